using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Level;

/// <summary>
/// Desktop keys for the HUD buttons ("Use" takes a medkit, "Fire Mode" toggles auto-fire), and the screen tint
/// that follows auto-fire.
/// </summary>
public class HudKeys : Component
{
    public Gameplay_Script_Handler? controller;
    public RatingPrompt? rating;
    private bool _boosted;

    protected override void OnFrame()
    {
        var c = controller;
        if (!c.Exists()) return;
        bool playing = c!.gp_3 != null && c.gp_3.ActiveInHierarchy;
        if (playing)
        {
            if (GameInput.GetButtonDown("Use")) c.HealthPackUsed();
            if (GameInput.GetButtonDown("Fire Mode")) c.AutoFireOnOff(c.autofireCheck);
        }
        rating?.Check();
        if (c.checkk != _boosted)
        {
            _boosted = c.checkk;
            if (_boosted) c.ScreenColorDown();
            else c.ScreenColorUp();
        }
    }
}
