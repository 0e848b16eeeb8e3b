/*
 * Checks the tweens that move, scale, turn and shake a Transform. Each test creates scene objects,
 * starts tweens through the Transform methods and advances the test's own Runner with Step, then
 * compares the transform with a value worked out by hand. The rotation tests tell the RotateMode
 * values apart by looking at points along the way, because different paths can end on the same
 * rotation. The engine is asked for a frame only where an object has to be destroyed.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

public sealed class TransformTweenTests : TweenTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the engine exists before
    /// TweenTestBase makes its own Runner current. Moving this into a constructor body would
    /// reverse that order.
    /// </summary>
    private readonly EngineRuntime _engine = TestEngine.Create();

    private static Transform NewTransform(string name = "x") => new SceneObject(name).Transform;

    /// <summary>
    /// Compares by the angle between the rotations, since q and -q have different components but
    /// are the same rotation.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(MathUtil.Angle(expected, actual) < degrees, $"expected {MathUtil.ToEuler(expected)}, got {MathUtil.ToEuler(actual)}");

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Position_and_scale_tweens_move_their_transform()
    {
        var parent = NewTransform("parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        var t = new SceneObject("child", parent).Transform;
        var other = NewTransform("other");
        // The child sits at its parent's origin, world (10, 0, 0), so only y has to move. Checking
        // both Position and LocalPosition halfway shows that the world target was converted
        // through the parent.
        t.TweenPosition(new Vector3(10f, 4f, 0f), 1f);
        other.TweenLocalPosition(new Vector3(2f, 0f, 0f), 1f);
        other.TweenLocalScale(3f, 1f);
        Step(0.5f);
        Near(new Vector3(10f, 2f, 0f), t.Position);
        Near(new Vector3(0f, 2f, 0f), t.LocalPosition);
        Near(new Vector3(1f, 0f, 0f), other.LocalPosition);
        Near(new Vector3(2f), other.LocalScale);
        Step(0.5f);
        Assert.Equal(new Vector3(3f), other.LocalScale);
    }

    [Fact]
    public void Transform_tweens_target_their_transform()
    {
        var t = NewTransform();
        var tweens = new[]
        {
            t.TweenLocalPosition(Vector3.One, 1f),
            t.TweenPosition(Vector3.One, 1f),
            t.TweenLocalScale(Vector3.One, 1f),
            t.TweenLocalScale(2f, 1f),
            t.TweenLocalRotation(Vector3.One, 1f),
            t.TweenRotation(Vector3.One, 1f, RotateMode.WorldAxisAdd),
            t.ShakeLocalPosition(1f),
            t.ShakeLocalRotation(1f),
        };
        Assert.All(tweens, tween => Assert.Same(t, tween.Target));
        Step(0.1f);
        // All of them are still running, including those that write the same property, so each is
        // found by its target and newer ones do not replace older ones.
        Assert.Equal(tweens.Length, Tweens.StopAll(t));
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_tween_on_a_destroyed_transform_stops_without_touching_it_even_with_another_target()
    {
        var obj = new SceneObject("doomed");
        var t = obj.Transform;
        int completed = 0;
        // The string replaces the transform as target and has no lifetime to check, so the tween
        // must also watch the transform it writes to.
        t.TweenLocalPosition(new Vector3(10f, 0f, 0f), 1f).WithTarget("something else").OnCompleted(() => completed++);
        Step(0.5f);
        SceneObject.Destroy(obj);
        // The object is reported dead only after this frame is run; the zero delta lets no time
        // pass in it.
        _engine.RunFrame(0.0);
        Assert.False(obj.IsAlive);
        var frozen = t.LocalPosition;
        Step(1f);
        Assert.Equal(frozen, t.LocalPosition);
        Assert.Equal(0, completed);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_missing_transform_gives_an_inert_tween()
    {
        Transform missing = null!;
        // The call works on null because it is an extension method. It must still return a tween,
        // so that chained settings such as WithLoops do not throw.
        var tween = missing.TweenLocalPosition(Vector3.One, 1f).WithLoops(2);
        Step(1f);
        Assert.False(tween.IsActive);
        Assert.True(Logged.Contains("missing transform"));
    }

    [Fact]
    public void Fast_rotation_takes_the_shortest_path_to_the_end_rotation()
    {
        var t = NewTransform();
        t.LocalEulerAngles = new Vector3(0f, 300f, 0f);
        t.TweenLocalRotation(new Vector3(0f, 30f, 0f), 1f);
        Step(0.5f);
        Near(MathUtil.Euler(0f, 345f, 0f), t.LocalRotation); // 90 degrees the short way, not 270 the long way
        Step(0.5f);
        Near(MathUtil.Euler(0f, 30f, 0f), t.LocalRotation, 0.01f);
    }

    [Fact]
    public void FastBeyond360_interpolates_the_angles_literally()
    {
        var t = NewTransform();
        t.TweenLocalRotation(new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360);
        // 720 degrees in one second is 90 per eighth of a second. Angles are listed modulo 360,
        // and the second round shows that the whole two turns are made.
        var expected = new[] { 90f, 180f, 270f, 0f, 90f, 180f, 270f, 0f };
        for (int i = 0; i < expected.Length; i++)
        {
            Step(0.125f);
            Near(MathUtil.Euler(0f, expected[i], 0f), t.LocalRotation);
        }
    }

    [Fact]
    public void FastBeyond360_starts_from_the_current_angles()
    {
        var t = NewTransform();
        t.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        t.TweenLocalRotation(new Vector3(0f, 10f, 0f), 1f, RotateMode.FastBeyond360);
        Step(0.5f);
        Near(MathUtil.Euler(0f, 180f, 0f), t.LocalRotation); // back round through 180, not forward through 0
    }

    [Fact]
    public void LocalAxisAdd_turns_about_the_objects_own_axes_from_its_start()
    {
        var t = NewTransform();
        // The start is tipped about X so that the object's own Y axis and the world's point
        // different ways; from an untilted start, local and world adding would give the same
        // result.
        var start = MathUtil.AngleAxis(90f, Vector3.UnitX);
        t.LocalRotation = start;
        t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1f, RotateMode.LocalAxisAdd);
        Step(0.5f);
        // The added turn stands on the right of the start for the object's own axes; the
        // world-axis tests put it on the left.
        Near(start * MathUtil.AngleAxis(45f, MathUtil.WorldUp), t.LocalRotation);
        Step(0.5f);
        Near(start * MathUtil.AngleAxis(90f, MathUtil.WorldUp), t.LocalRotation);
    }

    [Fact]
    public void WorldAxisAdd_turns_about_the_world_axes_from_its_start()
    {
        var t = NewTransform();
        var start = MathUtil.AngleAxis(90f, Vector3.UnitX);
        t.Rotation = start;
        t.TweenRotation(new Vector3(0f, 90f, 0f), 1f, RotateMode.WorldAxisAdd);
        Step(1f);
        Near(MathUtil.AngleAxis(90f, MathUtil.WorldUp) * start, t.Rotation);
    }

    [Fact]
    public void WorldAxisAdd_on_a_local_rotation_still_uses_world_axes()
    {
        var parent = NewTransform("parent");
        // The tilted parent makes local Y differ from world Y. The tween writes the local
        // rotation, but the result is checked in world space, where the turn has to be about world
        // Y.
        parent.LocalRotation = MathUtil.AngleAxis(90f, Vector3.UnitZ);
        var t = new SceneObject("child", parent).Transform;
        var worldStart = t.Rotation;
        t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1f, RotateMode.WorldAxisAdd);
        Step(1f);
        Near(MathUtil.AngleAxis(90f, MathUtil.WorldUp) * worldStart, t.Rotation);
    }

    [Theory]
    [InlineData(RotateMode.LocalAxisAdd)]
    [InlineData(RotateMode.WorldAxisAdd)]
    [InlineData(RotateMode.FastBeyond360)]
    public void Adding_a_whole_turn_spins_once(RotateMode mode)
    {
        var t = NewTransform();
        // A whole turn ends on the rotation it began with, so blending between the two end
        // rotations would not move at all. The quarter and half points prove the spin, and Fast is
        // not among the cases because it takes the shortest path.
        t.TweenRotation(new Vector3(0f, 360f, 0f), 1f, mode);
        Step(0.25f);
        Near(MathUtil.Euler(0f, 90f, 0f), t.Rotation);
        Step(0.25f);
        Near(MathUtil.Euler(0f, 180f, 0f), t.Rotation);
        Step(0.5f);
        Near(Quaternion.Identity, t.Rotation);
    }

    [Theory]
    [InlineData(RotateMode.Fast)]
    [InlineData(RotateMode.FastBeyond360)]
    [InlineData(RotateMode.LocalAxisAdd)]
    [InlineData(RotateMode.WorldAxisAdd)]
    public void Incremental_rotation_loops_keep_turning(RotateMode mode)
    {
        var t = NewTransform();
        // Each loop adds another 60 degrees: two and a half loops give 150 and four give 240. The
        // last figure is past 180, so a mode that went back to the shortest path from the start
        // would fail.
        t.TweenLocalRotation(new Vector3(0f, 60f, 0f), 1f, mode).WithLoops(4, LoopType.Incremental);
        Step(2.5f);
        Near(MathUtil.Euler(0f, 150f, 0f), t.LocalRotation);
        Step(1.5f);
        Near(MathUtil.Euler(0f, 240f, 0f), t.LocalRotation);
    }

    [Fact]
    public void A_yoyo_rotation_returns_to_its_start()
    {
        var t = NewTransform();
        var start = MathUtil.Euler(10f, 20f, 30f);
        t.LocalRotation = start;
        // Two plays of half a second, there and back. The ease changes the pace but not the ends,
        // so the checks at the end of each play need no eased value.
        t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 0.5f, RotateMode.LocalAxisAdd).WithLoops(2, LoopType.Yoyo).WithEase(Ease.InOutSine);
        Step(0.5f);
        Near(start * MathUtil.Euler(0f, 90f, 0f), t.LocalRotation);
        Step(0.5f);
        Near(start, t.LocalRotation, 0.01f);
    }

    [Fact]
    public void A_rotation_shake_wobbles_within_its_strength_and_ends_on_its_start()
    {
        var t = NewTransform();
        var start = MathUtil.Euler(0f, 45f, 0f);
        t.LocalRotation = start;
        t.ShakeLocalRotation(1f, strength: 10f);
        float widest = 0f;
        // 59 steps of a sixtieth stay just short of the one-second duration, so every sample is
        // taken while the shake runs; the 0.1 s afterwards carries it past the end.
        for (int i = 0; i < 59; i++)
        {
            Step(1f / 60f);
            float angle = MathUtil.Angle(start, t.LocalRotation);
            Assert.True(angle <= 10.05f, $"shaken {angle} degrees away");
            widest = MathF.Max(widest, angle);
        }
        // Guards against a shake that hardly moves, which would pass the upper limit. The fixed
        // random seed from the base class keeps the result repeatable.
        Assert.True(widest > 5f);
        Step(0.1f);
        Near(start, t.LocalRotation, 0.001f);
    }

    [Fact]
    public void A_position_shake_centres_on_the_transform()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(0f, 5f, 0f);
        t.ShakeLocalPosition(0.5f, strength: 0.5f);
        // Twenty steps are a third of a second, inside the 0.5 s duration.
        for (int i = 0; i < 20; i++)
        {
            Step(1f / 60f);
            Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), t.LocalPosition) <= 0.5001f);
        }
        Step(1f);
        Assert.Equal(new Vector3(0f, 5f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Transform_tweens_can_be_sequenced()
    {
        var t = NewTransform();
        // One play lasts 0.5 s: scale up to 1.2, then back to 1 with the rotation joined to that
        // second tween.
        Tweens.Sequence()
            .Append(t.TweenLocalScale(1.2f, 0.25f))
            .Append(t.TweenLocalScale(1f, 0.25f))
            .Join(t.TweenLocalRotation(new Vector3(0f, 0f, 10f), 0.25f))
            .WithLoops(-1, LoopType.Yoyo);
        Step(0.25f);
        Near(new Vector3(1.2f), t.LocalScale);
        Step(0.25f);
        Near(Vector3.One, t.LocalScale);
        Near(MathUtil.Euler(0f, 0f, 10f), t.LocalRotation);
        // The second play runs backwards through both parts, so rotation returns to the identity
        // and scale ends on its starting 1.
        Step(0.5f);
        Near(Vector3.One, t.LocalScale);
        Near(Quaternion.Identity, t.LocalRotation);
    }
}
