using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Level;

/// <summary>
/// Asks for a rating once per installation, in place of the level-complete dialog of the first campaign level
/// won from level 3 on; the prompt's buttons lead back to the dialog.
/// </summary>
public class RatingPrompt : Component
{
    public const string AskedKey = PlayerProgress.Keys.RatingPromptShown;

    public Gameplay_Script_Handler? controller;

    // Watches the dialog from the prompt's own (hidden) object, so it needs no change to the win flow.
    private bool _wasShown;

    /// <summary>Called every frame by the controller's HUD helper; swaps the dialog for the prompt when due.</summary>
    public void Check()
    {
        var c = controller;
        if (!c.Exists() || c!.level_complete == null) return;
        bool shown = c.level_complete.ActiveSelf;
        if (shown && !_wasShown && Due(c))
        {
            PlayerProgress.Current.RatingPromptShown = true;
            c.level_complete.SetActive(false);
            SceneObject.SetActive(true);
        }
        _wasShown = shown;
    }

    private static bool Due(Gameplay_Script_Handler c) =>
        MyGameConstants.ModSelected == MyGameConstants.FPSMod && c.selectedLevel_Prefs >= 3
        && !PlayerProgress.Current.RatingPromptShown;
}
