/*
 * Checks the placement rules of Transform: Euler angles, the parent chain, reparenting, looking at
 * a point and sibling order, with one further test for the seeded random source. Tests that build
 * objects call TestEngine.Create first, even when they ignore its result, because new SceneObjects
 * need a runtime to live in. Vectors are compared through Near, as rotations leave small float
 * errors.
 */
using System.Numerics;
using CsCheck;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Passes when the two points lie closer than eps, measured as one distance and not per
    /// component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // yaw right turns forward to +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // pitch down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_the_documented_way(float x, float y, float z, float fx, float fy, float fz)
    {
        TestEngine.Create();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_angles_round_trip_through_rotations()
    {
        // Pitch stops short of 90 degrees, where yaw and roll turn about the same axis and cannot
        // be told apart. Rotations are compared rather than angles, because 720 and 0 degrees of
        // yaw are the same turn.
        Gen.Select(Gen.Float[-89f, 89f], Gen.Float[-720f, 720f], Gen.Float[-720f, 720f]).Sample((x, y, z) =>
        {
            var q = MathUtil.Euler(x, y, z);
            var back = MathUtil.Euler(MathUtil.ToEuler(q));
            return MathUtil.Angle(q, back) < 0.01f;
        });
    }

    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        TestEngine.Create();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position);           // one unit forward, scaled by 2, turned to +X
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        parent.Position = new Vector3(0, 5, 0);                // moving the parent moves the cached child
        // The child keeps its offset of 2 along +X from the parent, now at (0, 5, 0).
        Near(new Vector3(2, 5, 0), child.Position);

        child.Position = new Vector3(0, 5, 4);                 // setting world position solves for local
        // The wanted offset is 4 along world +Z. With the parent turned 90 degrees, its local +X
        // points to world -Z, so that is -4 on local X, and the scale of 2 halves it to -2.
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_told_otherwise()
    {
        TestEngine.Create();
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.EulerAngles = new Vector3(0, 45, 0);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);
        b.EulerAngles = new Vector3(0, 10, 0);

        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Position);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 10, 0), b.Rotation) < 0.01f);

        var c = new SceneObject("c").Transform;
        c.LocalPosition = new Vector3(0, 1, 0);
        c.SetParent(a, worldPositionStays: false);
        Near(new Vector3(0, 1, 0), c.LocalPosition);
        // The local offset lies along Y, which a's turn about Y leaves unchanged, so only a's
        // position is added.
        Near(new Vector3(5, 1, 0), c.Position);
        Assert.Equal(2, a.ChildCount);
        Assert.Same(c, a.Find("c"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        TestEngine.Create();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            // Parent b is already a child of a, so accepting this would close a loop. The call is
            // refused with a log entry and both links stay as they were.
            a.SetParent(b);
            Assert.Null(a.Parent);
            Assert.Same(a, b.Parent);
            Assert.True(log.Contains("own descendant"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var obj = new SceneObject("obj");
        obj.AddComponent<Probe>(p => p.Journal = journal);
        // Drops what was recorded while the component was being added, leaving only the effects of
        // reparenting.
        journal.Clear();
        obj.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "probe:disabled" }, journal);
        obj.Transform.SetParent(null);
        Assert.Equal(new[] { "probe:disabled", "probe:enabled" }, journal);
        // Clearing the parent must also put the object back among the scene's roots, not just
        // detach it.
        Assert.Contains(obj, rt.ActiveScene.RootObjects);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_ignores_a_zero_direction()
    {
        TestEngine.Create();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(MathUtil.WorldUp, t.Up);
        var before = t.Rotation;
        // Looking at its own position gives a zero direction, which cannot be normalised, so the
        // rotation must stay exactly as it was.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
        t.LookAt(new Vector3(1, 10, 1)); // straight up: must still give a valid rotation
        Near(MathUtil.WorldUp, t.Forward);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        TestEngine.Create();
        var p = new SceneObject("p").Transform;
        var a = new SceneObject("a", p).Transform;
        var b = new SceneObject("b", p).Transform;
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, a }, p.Children);
        // Indices start at 0, so the last of two siblings is 1.
        Assert.Equal(1, a.GetSiblingIndex());
    }

    [Fact]
    public void Random_source_repeats_for_a_seed()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0f, 10f)).ToArray();
        var sphere = GameRandom.InsideUnitSphere;
        GameRandom.Seed(42);
        var second = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0f, 10f)).ToArray();
        Assert.Equal(first, second);
        // All draws come from one sequence, so the sphere point repeats only because five ranges
        // were drawn before it both times.
        Assert.Equal(sphere, GameRandom.InsideUnitSphere);
        Assert.True(sphere.Length() <= 1f);
        // An empty integer range returns its lower bound instead of throwing.
        Assert.Equal(3, GameRandom.Range(3, 3));
    }
}
