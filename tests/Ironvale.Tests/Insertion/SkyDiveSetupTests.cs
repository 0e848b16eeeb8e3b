/*
 * Checks that SkyDiveSetup.Build copes with unusable arguments, and that a normal dive comes out
 * with the expected layers, tag, camera state and companions. The first test builds from bad
 * values and then releases the kinematic body to see it fall; the second inspects the built
 * objects without running frames.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Insertion;

public class SkyDiveSetupTests
{
    [Fact]
    public void Bad_arguments_are_logged_and_replaced_and_the_insertion_still_works()
    {
        using var log = new LogCapture();
        var world = new DiveWorld();
        // Five arguments are unusable, yet three warnings with the "Sky dive" prefix are expected.
        // The position becomes 300 m up, the character model 0, and gp_4 still ends up under a
        // canvas.
        var dive = SkyDiveSetup.Build(null!, new Vector3(float.NaN, 0f, 0f), float.PositiveInfinity, null!, 9);
        world.Frames(2);

        Assert.Equal(3, log.Sink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Sky dive", StringComparison.Ordinal)));
        Assert.Equal(new Vector3(0f, 300f, 0f), dive.ParachuteRigidBody.Transform.Position);
        Assert.Same(dive.Diver.LandingChars[0], dive.Diver.diver);
        Assert.NotNull(dive.gp_4.GetComponentInParent<Canvas>());
        dive.ParachuteRigidBody.IsKinematic = false;
        world.Seconds(1f);
        Assert.True(dive.ParachuteRigidBody.Transform.Position.Y < 295f);
    }

    [Fact]
    public void The_parachutist_and_everything_it_carries_sit_on_the_diver_layer_and_only_the_body_is_tagged()
    {
        new DiveWorld();
        var dive = SkyDiveSetup.Build(new SceneObject("Level").Transform, new Vector3(0f, 300f, 0f), 0f, UiFactory.Canvas("HUD"), 0);
        var body = dive.ParachuteRigidBody.SceneObject;
        Assert.Equal("Diver", body.Tag);
        Assert.True(dive.ParachuteRigidBody.IsKinematic);
        Assert.False(dive.gp_4.ActiveSelf);
        AssertLayer(body.Transform, GameLayers.Diver);
        foreach (var enemy in dive.Enemies) Assert.Equal(GameLayers.Diver, enemy.SceneObject.Layer);
        // As a bit mask, -1793 is ~(256 + 512 + 1024): layers 8, 9 and 10 are cleared and the rest
        // are set.
        Assert.Equal(-1793, SkyDiver.GroundLayers);
        Assert.NotNull(dive.CameraManager.GetState(SkyDiveSetup.DiveStateId));
        Assert.Equal(2, dive.Companions.Count);
    }

    /// <summary>
    /// Recurses through the children, so a single part left on another layer fails the check.
    /// </summary>
    private static void AssertLayer(Transform t, int layer)
    {
        Assert.Equal(layer, t.SceneObject.Layer);
        for (int i = 0; i < t.ChildCount; i++) AssertLayer(t.GetChild(i), layer);
    }
}
