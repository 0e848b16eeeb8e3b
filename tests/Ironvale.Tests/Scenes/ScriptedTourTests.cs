/*
 * Plays the scripted tour against a gameplay rig and checks how it ended. Run starts the tour's
 * default mode and level, then alternates one tour step with one game frame until the tour
 * finishes or the frame limit is reached. The facts then read the tour's results, the captured log
 * and the state the controller was left in.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Scenes;
using Ironvale.Tests.Insertion;
using Ironvale.Tests.Level;

namespace Ironvale.Tests.Scenes;

/// <summary>The recorded desktop tour runs to its end on a fixed step, through the input device alone.</summary>
public class ScriptedTourTests
{
    /// <summary>
    /// 5400 frames, so a tour that gets stuck ends the loop and fails the Finished check instead of
    /// hanging the test.
    /// </summary>
    private const int MaxFrames = 60 * 90;

    private static (GameplayRig Rig, ScriptedTour Tour, int Frames) Run(Action<GameplayRig>? beforeTour = null)
    {
        var rig = GameplayRig.Start(ScriptedTour.DefaultMode, ScriptedTour.DefaultLevel);
        beforeTour?.Invoke(rig);
        var tour = new ScriptedTour(rig.Input);
        int frames = 0;
        for (; frames < MaxFrames && !tour.Finished; frames++)
        {
            // The step comes first so that the input it sets is there for the frame that follows.
            tour.Step();
            rig.Frames(1);
        }
        return (rig, tour, frames);
    }

    [Fact]
    public void The_tour_plays_the_opening_a_fight_with_hits_the_pause_and_the_resume_without_an_error()
    {
        // Capturing starts before Run, so errors logged while the rig starts count as well.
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
    public void The_pause_screens_settings_button_is_found_by_its_label_and_the_dialog_opened_and_closed_again()
    {
        var (rig, tour, _) = Run();
        Assert.True(tour.Finished);
        Assert.True(tour.SettingsOpened, $"skipped: {string.Join("; ", tour.Skipped)}");
        Assert.Empty(tour.Skipped);
        var dialogs = rig.Runtime.FindComponents<SettingsDialog>(includeInactive: true);
        // Assert.All passes on an empty list, so this check keeps the next one from passing with
        // no dialog found.
        Assert.NotEmpty(dialogs);
        Assert.All(dialogs, d => Assert.False(d.SceneObject.ActiveInHierarchy));
        Assert.True(tour.PausedAndResumed);
        Assert.False(rig.Controller.IsPaused);
    }
}
