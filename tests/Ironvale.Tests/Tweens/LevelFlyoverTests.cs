/*
 * Plays real levels through GameplayRig and checks the camera fly-over from its start to the
 * hand-over to the player. Flyover finds the component on the level's cutscene object, and the
 * tests let it run out or skip it by button or key. Both endings go through AssertBackInPlay, so
 * watching and skipping are held to the same final state. The last test covers levels that must
 * have no fly-over.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Scenes.GamePlay;
using Ironvale.Tests.Level;
using Xunit;

namespace Ironvale.Tests.Tweens;

/// <summary>The camera fly-over that opens levels without an intro of their own, and its skip.</summary>
public class LevelFlyoverTests
{
    /// <summary>
    /// Gives null when the level, its cutscene object or the component is missing, which the last
    /// test relies on.
    /// </summary>
    private static LevelFlyover? Flyover(GameplayRig rig) => rig.Level?.cutSceneObj?.GetComponent<LevelFlyover>();

    /// <summary>
    /// Inactive objects are included, so the lookup doesn't depend on whether the camera's object
    /// is on at that moment.
    /// </summary>
    private static Camera FlyoverCamera(LevelFlyover f) => f.SceneObject.GetComponentInChildren<Camera>(includeInactive: true)!;

    /// <summary>
    /// The state both endings must reach: objectives open, fly-over object off and finished,
    /// player, camera and HUD back on. The fade alpha must be 0, or the overlay would still cover
    /// the view.
    /// </summary>
    private static void AssertBackInPlay(GameplayRig rig, LevelFlyover flyover)
    {
        Assert.True(rig.Shown(rig.Controller.objective_dailoug));
        Assert.True(rig.Controller.showingPrimaryObjectives);
        Assert.False(flyover.SceneObject.ActiveSelf);
        Assert.True(flyover.Finished);
        Assert.True(rig.Player.Enabled);
        Assert.True(rig.Player.Camera.IsActiveAndEnabled);
        Assert.Same(rig.Player.Camera, Camera.Main);
        Assert.True(flyover.hud!.ActiveSelf);
        Assert.Equal(0f, flyover.SceneObject.GetComponent<CutsceneTweener>()!.fadeImage!.Color.A);
    }

    [Theory]
    [InlineData("FPSMod", 3)]
    [InlineData("FPSMod", 9)]
    [InlineData("SniperMod", 2)]
    public void A_level_without_an_intro_flies_over_its_ground_then_opens_the_objectives(string mode, int level)
    {
        var rig = GameplayRig.Start(mode, level);
        var flyover = Flyover(rig);
        Assert.NotNull(flyover);
        rig.Seconds(2.2f);
        var eye = rig.Player.Camera.Transform.Position;

        // Flying: the dialog waits, the HUD and the player's camera are off, the fly-over's camera moves.
        Assert.True(flyover!.Playing);
        Assert.False(rig.Shown(rig.Controller.objective_dailoug));
        Assert.False(rig.Player.Camera.Enabled);
        Assert.False(flyover.hud!.ActiveSelf);
        var camera = FlyoverCamera(flyover);
        Assert.True(camera.IsActiveAndEnabled);
        var before = camera.Transform.Position;
        rig.Seconds(1f);
        Assert.NotEqual(before, camera.Transform.Position);

        // About seven seconds in all, then straight into the objectives.
        float total = 0f;
        foreach (var s in LevelFlyover.ShotSeconds) total += s;
        // With 2.2 s and 1 s already run, this brings the wait to the total shot time plus 1.6 s,
        // where the flight must still be on. The objectives then have 1.5 s more in which to open.
        rig.Seconds(total - 1.6f);
        Assert.True(flyover.Playing);
        Assert.True(rig.WaitForObjectives(1.5f));
        AssertBackInPlay(rig, flyover);
        // The player's own view was left where it was: the fly-over flew a camera of its own.
        Assert.True(System.Numerics.Vector3.Distance(eye, rig.Player.Camera.Transform.Position) < 0.05f);

        // Confirming the dialog is the step after which the level's enemies must be active; two
        // frames let it take effect.
        rig.Controller.Ok_dailoug_pressed();
        rig.Frames(2);
        Assert.True(rig.Level!.Enemies!.ActiveSelf);
    }

    [Theory]
    [InlineData("FPSMod", 4, "button")]
    [InlineData("FPSMod", 4, "space")]
    [InlineData("SniperMod", 5, "enter")]
    public void Skipping_leaves_the_same_state_as_watching_it_out(string mode, int level, string how)
    {
        var rig = GameplayRig.Start(mode, level);
        var flyover = Flyover(rig)!;
        rig.Seconds(3f);
        Assert.True(flyover.Playing);
        // Takes the first button found under the fly-over as the skip button.
        var skip = flyover.SceneObject.GetComponentsInChildren<Button>()[0];
        if (how == "button")
        {
            Assert.True(skip.SceneObject.ActiveInHierarchy);
            GameFixture.Click(rig.Runtime, rig.Input, skip);
        }
        else
        {
            // Any value of how other than "button" or "space" means Enter. The frames after the
            // tap give the game a chance to read the key.
            rig.Input.Tap(how == "space" ? Key.Space : Key.Enter);
            rig.Frames(2);
        }
        AssertBackInPlay(rig, flyover);

        // Nothing of the fly-over comes back later.
        rig.Seconds(8f);
        Assert.False(flyover.SceneObject.ActiveSelf);
        Assert.True(rig.Player.Camera.Enabled);
    }

    [Theory]
    [InlineData("FPSMod", 1)]
    [InlineData("FPSMod", 2)]
    [InlineData("FreeMod", 1)]
    public void Levels_with_their_own_intro_and_the_arena_get_no_fly_over(string mode, int level)
    {
        var rig = GameplayRig.Start(mode, level);
        Assert.Null(Flyover(rig));
        // Looks beyond the level's own cutscene object. The class name is written in full because
        // a bare Scenes would bind to the Ironvale.Scenes namespace from inside Ironvale.Tests.
        Assert.Null(Ironvale.Engine.Core.Scenes.FindComponent<LevelFlyover>());
    }
}
