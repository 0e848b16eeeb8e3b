/*
 * Once, on creation, uses the saved character number to pick one model, provided a level
 * controller exists with level 1 selected.
 */
using Ironvale.Engine.Core;

namespace Ironvale.Insertion;

/// <summary>Shows the selected character's model on a landing figure of the first campaign level.</summary>
public class LandingCharacter : Component
{
    /// <summary>
    /// Indexed by character number, so order matters; a null entry only logs a warning.
    /// </summary>
    public SceneObject?[] LandingChars = Array.Empty<SceneObject?>();

    protected override void OnCreated()
    {
        var controller = Gameplay_Script_Handler.gsh;
        if (!controller.Exists() || controller!.selectedLevel_Prefs != 1) return;
        int c = PlayerProgress.Current.Character;
        if (c < 0 || c >= LandingChars.Length || LandingChars[c] == null)
        {
            Log.Warning($"LandingCharacter on '{Name}' has no model for character {c} ({LandingChars.Length} models).");
            return;
        }
        // The other entries are not hidden here, so they must start inactive for a single model to
        // show.
        LandingChars[c]!.SetActive(true);
    }
}
