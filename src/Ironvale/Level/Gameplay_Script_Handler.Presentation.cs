using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

public partial class Gameplay_Script_Handler
{
    /// <summary>The level-fail dialog's line, which names what ended the level.</summary>
    public Text? LevelFailText;

    /// <summary>
    /// The notice shown, instead of the level and its objectives, when the level to play could not be loaded; set by
    /// the scene only then. Its button (and Enter or Escape) leads home.
    /// </summary>
    public SceneObject? MissionUnavailable;

    private void ShowFailReason(LevelFailCause cause)
    {
        if (LevelFailText != null) LevelFailText.Value = LevelFailReasons.For(cause);
        // The companion's notice belongs to his death: an outcome of another kind that came first keeps its own line.
        if (cause is not (LevelFailCause.CompanionDown or LevelFailCause.Unspecified)) LevelFailReason?.SetActive(false);
    }
}
