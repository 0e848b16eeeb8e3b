/*
 * Checks what happens when the sky diver reaches the ground, and which character model the diver
 * and the landing figure show. A bare kinematic diver is moved by hand into range of the ground
 * probe, and the level controller's state and recorded events tell whether the level completed.
 * The character cases store a preference and select a level before the objects run their first
 * frame. LogCapture collects engine messages, for other tests in this namespace as well.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Insertion;

public class LandingTests
{
    /// <summary>
    /// When the target takes the diver: not at all, before the ground is found, or after the
    /// landing has begun but before it completes the level.
    /// </summary>
    public enum Target { None, BeforeTouchDown, DuringTheWait }

    [Theory]
    [InlineData(Target.None)]
    [InlineData(Target.BeforeTouchDown)]
    [InlineData(Target.DuringTheWait)]
    public void Touching_down_outside_the_target_completes_the_level_once_1_8_s_later_and_never_when_the_target_took_the_diver(Target target)
    {
        var world = new DiveWorld();
        var controller = world.AddController();
        // At 30 m above the ground box the canopy opens at once. The body is kinematic, so it
        // stays there until the test moves it to 4 m, where the landing probe finds the ground.
        var diver = DiveWorld.Diver<SkyDiver>(new Vector3(0f, 30f, 0f), d => d.Events = controller.Events);
        world.Frames(2);
        Assert.Equal(SkyDiver.DiveState.parachute, diver.curSate);
        Assert.True(controller.gp_4!.ActiveSelf);

        if (target == Target.BeforeTouchDown) controller.DiverInTrigger = true;
        diver.Transform.Position = new Vector3(0f, 4f, 0f);
        world.Frames(1);
        Assert.True(diver.parachuteGroundCheck);
        // The group is hidden at touch-down unless the target already has the diver. In the
        // DuringTheWait case it is hidden too, because the flag is set only later.
        Assert.Equal(target == Target.BeforeTouchDown, controller.gp_4.ActiveSelf);
        world.Frames(1);
        Assert.Equal(PoseNames.Roll, diver.anim!.CurrentPose);

        world.Seconds(1f);
        if (target == Target.DuringTheWait) controller.DiverInTrigger = true;
        // Counted from the landing frame, 1 + 60 + 45 = 106 frames have passed, about 1.77 s, so
        // nothing has completed yet. Six more make about 1.87 s, past the 1.8 s wait.
        world.Seconds(0.75f);
        Assert.False(controller.level_complete_or_fail_event);
        world.Seconds(0.1f);
        Assert.Equal(target == Target.None, controller.level_complete_or_fail_event);

        // The probe keeps finding the ground; the landing does not start again.
        world.Seconds(5f);
        Assert.Equal(target == Target.None ? 1 : 0, world.Ads!.Count(DiveWorld.CompleteEvent));
        Assert.Equal(SkyDiver.DiveState.parachute, diver.curSate);
    }

    [Fact]
    public void Without_a_level_controller_the_landing_does_nothing_and_play_goes_on()
    {
        var world = new DiveWorld();
        var diver = DiveWorld.Diver<SkyDiver>(new Vector3(0f, 4f, 0f));
        world.Seconds(3f);
        Assert.True(diver.landingStarted);
        Assert.True(diver.IsActiveAndEnabled);
    }

    /// <summary>
    /// Level 2 ignores the saved 3 and keeps model 1, the one passed to Build. On level 1, the
    /// saved 7 and -1 lie outside 0 to 3, so model 1 stays there too and a message is logged.
    /// </summary>
    [Theory]
    // selected level, saved character, the model and canopy the diver ends with
    [InlineData(1, 2, 2)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 3, 1)]
    [InlineData(1, 7, 1)]
    [InlineData(1, -1, 1)]
    public void On_level_1_the_diver_takes_the_saved_characters_model_and_canopy(int level, int saved, int expected)
    {
        using var log = new LogCapture();
        var world = new DiveWorld();
        Preferences.SetInt(MyGameConstants.characterPrefs, saved);
        world.AddController(level);
        var hud = UiFactory.Canvas("HUD");
        var dive = SkyDiveSetup.Build(new SceneObject("Level").Transform, new Vector3(0f, 300f, 0f), 0f, hud, 1);
        world.Frames(1);
        var diver = dive.Diver;

        Assert.Same(diver.LandingChars[expected], diver.diver);
        Assert.Same(diver.ParachuteList[expected], diver.Parachute);
        for (int i = 0; i < diver.LandingChars.Length; i++) Assert.Equal(i == expected, diver.LandingChars[i]!.ActiveSelf);
        Assert.Same(diver.diver!.GetComponentInChildren<HumanoidRig>(), diver.anim!.Rig);
        Assert.Equal(saved is < 0 or > 3 && level == 1, log.Sink.Contains("has no model for character"));
    }

    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, false)]
    [InlineData(1, 5, false)]
    public void The_landing_figure_shows_the_saved_character_on_level_1(int level, int saved, bool shown)
    {
        var world = new DiveWorld();
        Preferences.SetInt(MyGameConstants.characterPrefs, saved);
        world.AddController(level);
        // Four models give valid indices 0 to 3, so a saved 5 matches none. Model 0 must stay
        // hidden as well, which rules out falling back to the first.
        var models = new SceneObject?[4];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = new SceneObject($"Model {i}");
            models[i]!.SetActive(false);
        }
        new SceneObject("Landing Figure").AddComponent<LandingCharacter>(l => l.LandingChars = models);
        world.Frames(1);
        Assert.Equal(shown, models[2]!.ActiveSelf);
        Assert.False(models[0]!.ActiveSelf);
    }
}

/// <summary>Collects the engine log for one test.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// The sink is registered when the capture is constructed, so create it before the calls whose
    /// messages matter.
    /// </summary>
    public MemoryLogSink Sink { get; } = Log.AddSink(new MemoryLogSink());

    public void Dispose() => Log.RemoveSink(Sink);
}
