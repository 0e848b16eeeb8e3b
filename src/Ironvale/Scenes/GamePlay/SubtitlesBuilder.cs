using Ironvale.Engine.UI;

namespace Ironvale.Scenes.GamePlay;

/// <summary>The gameplay scene's subtitles: a canvas of their own above the HUD and beneath the dialogs.</summary>
internal static class SubtitlesBuilder
{
    /// <summary>Between the HUD (0) and the dialogs (10): the intros' black fader and every dialog cover the lines.</summary>
    public const int SortOrder = 5;

    public static Subtitles Build(Gameplay_Script_Handler gsh)
    {
        var canvas = UiFactory.Canvas("Subtitles", SortOrder);
        return canvas.SceneObject.AddComponent<Subtitles>(s =>
        {
            s.controller = gsh;
            // The intros' own box of dialogue sits at the bottom; the lines keep above it while it shows.
            s.keepAbove.Add(gsh.ConversationDialogue);
        });
    }
}
