using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Scenes;
using Ironvale.Tests.Insertion;
using Ironvale.Tests.Level;

namespace Ironvale.Tests.Scenes;

/// <summary>The recorded desktop tour runs to its end on a fixed step, through the input device alone.</summary>
public class ScriptedTourTests
{
    private const int MaxFrames = 60 * 90;

    private static (GameplayRig Rig, ScriptedTour Tour, int Frames) Run(Action<GameplayRig>? beforeTour = null)
    {
        var rig = GameplayRig.Start(ScriptedTour.DefaultMode, ScriptedTour.DefaultLevel);
        beforeTour?.Invoke(rig);
        var tour = new ScriptedTour(rig.Input);
        int frames = 0;
        for (; frames < MaxFrames && !tour.Finished; frames++)
        {
            tour.Step();
            rig.Frames(1);
        }
        return (rig, tour, frames);
    }

    [Fact]
    public void The_tour_plays_the_opening_a_fight_with_hits_the_pause_and_the_resume_without_an_error()
    {
        using var log = new LogCapture();
        var (rig, tour, frames) = Run();
        Assert.True(tour.Finished, $"the tour was still running after {frames} frames");
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= LogLevel.Error);
        Assert.True(tour.Hits > 0, "the fight hit no soldier");
        Assert.True(tour.PausedAndResumed);
        Assert.False(rig.Controller.IsPaused);
        Assert.True(rig.Player.SceneObject.ActiveSelf && rig.Player.Enabled);
        // Without a settings button the step is skipped, said in the log, and nothing else is.
        if (ScriptedTour.FindButton(rig.Controller.pause_dailoug, "SETTINGS") == null && !tour.SettingsOpened)
            Assert.All(tour.Skipped, s => Assert.Contains("SETTINGS", s));
        Assert.Contains(log.Sink.Lines, l => l.Message.StartsWith("Tour: done", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_button_on_the_pause_dialog_is_found_by_its_label_opened_and_closed_by_its_back_button()
    {
        SceneObject? panel = null;
        int opened = 0, closed = 0;
        var (rig, tour, _) = Run(rig =>
        {
            // A stand-in settings dialog: a panel beside the pause dialog with a BACK button.
            var pause = rig.Controller.pause_dailoug!;
            var canvas = pause.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
            var p = UiFactory.Panel(canvas, 400f, 300f, null, "Settings Stand-in");
            panel = p.SceneObject;
            UiFactory.SecondaryButton(p, "BACK", () => { closed++; panel.SetActive(false); });
            panel.SetActive(false);
            var settings = UiFactory.SecondaryButton(pause.GetComponent<RectTransform>()!, "Settings", () => { opened++; panel.SetActive(true); panel.Transform.SetAsLastSibling(); });
            settings.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0f, -200f);
        });
        Assert.True(tour.Finished);
        Assert.True(tour.SettingsOpened);
        Assert.True((opened, closed) == (1, 1), $"opened {opened}, closed {closed}; skipped: {string.Join("; ", tour.Skipped)}");
        Assert.False(panel!.ActiveSelf);
        Assert.True(tour.PausedAndResumed);
        Assert.Empty(tour.Skipped);
    }
}
