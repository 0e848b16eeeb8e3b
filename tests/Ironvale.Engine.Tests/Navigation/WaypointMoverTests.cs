/*
 * These tests run a WaypointMover through a fixed three-point patrol and check the order of
 * arrivals, its facing, its pauses and its behaviour on empty or invalid input. Each test creates
 * the engine first, because Patrol makes its scene object without being handed a runtime, and then
 * advances time. The expected results come from distance over speed, so changing the waypoints or
 * a speed means reworking the run times.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;

namespace Ironvale.Engine.Tests.Navigation;

public class WaypointMoverTests
{
    /// <summary>
    /// The mover starts at the origin, so its first three legs are 2 m each. The returned list is
    /// filled by the event while frames run and is empty until then.
    /// </summary>
    private static (WaypointMover Mover, List<int> Reached) Patrol(WaypointLoop mode, float speed = 4f)
    {
        var reached = new List<int>();
        var mover = new SceneObject("sentry").AddComponent<WaypointMover>(m =>
        {
            m.Waypoints.AddRange(new[] { new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 2f), new Vector3(0f, 0f, 2f) });
            m.Speed = speed;
            m.Mode = mode;
        });
        mover.WaypointReached += (_, i) => reached.Add(i);
        return (mover, reached);
    }

    [Theory]
    [InlineData(WaypointLoop.Loop, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(WaypointLoop.PingPong, new[] { 0, 1, 2, 1, 0, 1 })]
    [InlineData(WaypointLoop.Once, new[] { 0, 1, 2 })]
    public void Waypoints_are_reached_in_order(WaypointLoop mode, int[] expected)
    {
        var rt = TestEngine.Create();
        var (mover, reached) = Patrol(mode);
        // 13.6 m at 4 m/s: legs of 2 m, and 2.83 m from the last waypoint back to the first when looping.
        rt.RunSeconds(3.4);
        // Looping arrivals fall at 2, 4, 6, 8.83, 10.83 and 12.83 m, and ping-pong ones at each 2
        // m up to 12. The next would come at 15.66 and 14 m, beyond the 13.6 m travelled.
        Assert.Equal(expected, reached);
        if (mode == WaypointLoop.Once)
        {
            Assert.True(mover.IsFinished);
            Assert.Equal(new Vector3(0f, 0f, 2f), mover.Transform.Position);
        }
    }

    [Fact]
    public void The_mover_faces_its_direction_of_travel()
    {
        var rt = TestEngine.Create();
        var (mover, _) = Patrol(WaypointLoop.Loop, speed: 1f);
        // With a turn speed of 0 the mover is expected to face its way at once instead of turning
        // gradually.
        mover.TurnSpeed = 0f;
        rt.RunFrames(5);
        Assert.True(MathUtil.Angle(mover.Transform.Forward, Vector3.UnitX) < 0.5f);
        // About 2.6 m have now been covered, past the corner at 2 m and onto the leg along +Z.
        rt.RunSeconds(2.5);
        Assert.True(MathUtil.Angle(mover.Transform.Forward, Vector3.UnitZ) < 0.5f);
    }

    [Fact]
    public void A_timed_pause_holds_for_its_duration_and_an_open_pause_until_resumed()
    {
        var rt = TestEngine.Create();
        var (mover, _) = Patrol(WaypointLoop.Loop, speed: 1f);
        rt.RunFrames(6);
        var held = mover.Transform.Position;

        mover.Pause(1f);
        Assert.True(mover.IsPaused);
        // The checks at 0.95 and 1.15 s bracket the one second pause from both sides.
        rt.RunSeconds(0.95);
        Assert.Equal(held, mover.Transform.Position);
        rt.RunSeconds(0.2);
        Assert.False(mover.IsPaused);
        Assert.NotEqual(held, mover.Transform.Position);

        // A duration of 0 means a pause without an end, so five seconds change nothing until
        // Resume.
        mover.Pause(0f);
        held = mover.Transform.Position;
        rt.RunSeconds(5);
        Assert.Equal(held, mover.Transform.Position);
        mover.Resume();
        rt.RunFrames(2);
        Assert.NotEqual(held, mover.Transform.Position);
    }

    [Fact]
    public void The_mover_waits_at_each_waypoint_when_asked()
    {
        var rt = TestEngine.Create();
        var (mover, reached) = Patrol(WaypointLoop.Loop);
        mover.WaitAtWaypoint = 1f;
        // The first waypoint is reached at 0.5 s. The wait then lasts to 1.5 s and the next leg to
        // 2.0 s, so the second check at 2.1 s finds exactly one more arrival.
        rt.RunSeconds(0.55);
        Assert.Equal(new[] { 0 }, reached);
        Assert.True(mover.IsPaused);
        Assert.Equal(new Vector3(2f, 0f, 0f), mover.Transform.Position);
        rt.RunSeconds(1.55);
        Assert.Equal(new[] { 0, 1 }, reached);
    }

    [Fact]
    public void A_mover_with_no_waypoints_or_a_bad_speed_stays_put()
    {
        var rt = TestEngine.Create();
        var empty = new SceneObject("idle").AddComponent<WaypointMover>();
        // A NaN speed would spread into the position if used, so the mover must stay exactly at
        // the origin.
        var (broken, _) = Patrol(WaypointLoop.Loop, speed: float.NaN);
        rt.RunSeconds(1);
        Assert.Equal(Vector3.Zero, empty.Transform.Position);
        Assert.Equal(Vector3.Zero, broken.Transform.Position);
    }
}
