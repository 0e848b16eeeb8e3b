using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Level;

/// <summary>The way home from the notice of a mission that could not be loaded: its button, Enter or Escape.</summary>
public class MissionUnavailableNotice : Component
{
    public Gameplay_Script_Handler? controller;

    private bool _leaving;

    protected override void OnFrame()
    {
        if (GameInput.BackPressed || GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.KeypadEnter)) GoHome();
    }

    /// <summary>Back to the main menu, once however often it is asked.</summary>
    public void GoHome()
    {
        if (_leaving || !controller.Exists()) return;
        _leaving = true;
        controller!.home();
    }
}
