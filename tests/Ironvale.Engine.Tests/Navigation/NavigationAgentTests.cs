/*
 * These tests drive navigation agents over small box levels and check where they end up, how they
 * turn and what they allocate. A test bakes a mesh into the shared NavigationMesh.Current, spawns
 * agents through Spawn, gives them destinations and then advances the engine by frames or seconds,
 * because an agent moves only while frames run. The mesh has to be in place before SetDestination,
 * which otherwise refuses and logs. Results are read from the transform, HasPath, Velocity and
 * RemainingDistance after the frames have run.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using static Ironvale.Engine.Tests.Navigation.NavFixtures;

namespace Ironvale.Engine.Tests.Navigation;

public sealed class NavigationAgentTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no two cases
    /// share a runtime. The field is set before the test body runs, and Spawn relies on that: it
    /// passes no runtime, yet its agents are counted in ActiveAgents(_rt).
    /// </summary>
    private readonly EngineRuntime _rt = TestEngine.Create();

    /// <summary>
    /// The position is set before the component is added, so the agent already stands at its start
    /// when it is created. The optional configure action goes to AddComponent instead of being
    /// applied to the returned agent.
    /// </summary>
    private static NavigationAgent Spawn(Vector3 at, Action<NavigationAgent>? configure = null)
    {
        var obj = new SceneObject("soldier");
        obj.Transform.Position = at;
        return obj.AddComponent<NavigationAgent>(configure);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_arrives_within_its_stopping_distance_and_stays(float stoppingDistance)
    {
        NavigationMesh.Current = NavigationMesh.Bake(new[] { Floor(), Block(-0.2f, -3f, 0.2f, 3f) }, Settings());
        var agent = Spawn(new Vector3(-4f, 0f, 0f), a => a.StoppingDistance = stoppingDistance);
        var goal = new Vector3(4f, 0f, 0f);

        // The wall grown by the 0.4 m radius has corners at (±0.6, ±3.4), so the way round is
        // about 4.8 + 1.2 + 4.8 = 10.8 m against 8 m straight. RemainingDistance above 8 therefore
        // shows that it follows the path and is not the direct distance.
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.True(agent.RemainingDistance > 8f);
        _rt.RunSeconds(6);

        float left = Vector3.Distance(agent.Transform.Position, goal);
        // For a stopping distance of 1.5 the agent must end 1.35 to 1.55 m from the goal. For 0
        // the lower bound is negative, which a distance always meets, so only the 0.05 m upper
        // bound counts.
        Assert.InRange(left, stoppingDistance - 0.15f, stoppingDistance + 0.05f);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The comparison after another second is exact, so even a tiny drift or jitter after
        // arrival fails.
        var parked = agent.Transform.Position;
        _rt.RunSeconds(1);
        Assert.Equal(parked, agent.Transform.Position);
    }

    [Fact]
    public void An_agent_walks_round_a_wall_and_up_a_ramp_following_the_surface()
    {
        // The ramp climbs 1.5 m over 4 m, about 21 degrees and under the 45 degree limit, and ends
        // at the platform's near face. The last block stands between the start and the ramp and
        // forces a detour first.
        var level = new List<OrientedBox> { Floor(), Block(4f, -2f, 8f, 2f, 1.5f), Ramp(0f, 4f, 1.5f, 1f), Block(-3f, -0.2f, -1f, 6f) };
        NavigationMesh.Current = NavigationMesh.Bake(level, Settings());
        var agent = Spawn(new Vector3(-5f, 0f, 3f), a => a.Speed = 4f);

        Assert.True(agent.SetDestination(new Vector3(7f, 1.5f, 0f)));
        // The cap of 600 frames is ten seconds at 60 frames a second, so an agent that gets stuck
        // ends the loop and fails the distance check instead of hanging the test.
        for (int f = 0; f < 600 && agent.HasPath; f++)
        {
            _rt.RunFrame(TestEngine.Step);
            // Checking each frame catches an agent that cuts a corner or leaves the ramp's surface
            // on the way, which a check of the end point alone would miss.
            Assert.True(NavigationMesh.Current.IsWalkable(agent.Transform.Position), $"off the surface at {agent.Transform.Position}");
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(7f, 1.5f, 0f)) < 0.05f);
    }

    [Fact]
    public void An_agent_turns_to_face_the_way_it_walks()
    {
        NavigationMesh.Current = NavigationMesh.Bake(new[] { Floor() }, Settings());
        var agent = Spawn(new Vector3(0f, 0f, -5f), a => a.AngularSpeed = 180f);
        agent.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);

        agent.SetDestination(new Vector3(5f, 0f, -5f));
        _rt.RunFrames(10);
        float early = MathUtil.Angle(agent.Transform.Forward, Vector3.UnitX);
        // 10 frames at 180 degrees a second is 30 degrees of the 90 needed.
        Assert.InRange(early, 55f, 65f);
        // One more second allows up to 180 degrees of turning, well over the 60 or so still left.
        _rt.RunSeconds(1);
        Assert.True(MathUtil.Angle(agent.Transform.Forward, Vector3.UnitX) < 1f);
        // Forward stays level, so the turn must be about the vertical axis alone.
        Assert.Equal(0f, agent.Transform.Forward.Y, 3);
    }

    [Fact]
    public void A_stopped_agent_holds_still_and_keeps_its_path()
    {
        NavigationMesh.Current = NavigationMesh.Bake(new[] { Floor() }, Settings());
        var agent = Spawn(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        _rt.RunFrames(20);

        agent.IsStopped = true;
        // One frame runs before the position is noted, so the stop has taken effect and the exact
        // comparison two seconds later is fair.
        _rt.RunFrame(TestEngine.Step);
        var held = agent.Transform.Position;
        _rt.RunSeconds(2);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Clearing the flag is enough to go on: no new destination is set, so the agent must
        // finish on the path it kept.
        agent.IsStopped = false;
        _rt.RunSeconds(5);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.05f);
    }

    [Fact]
    public void Two_agents_crossing_paths_pass_without_overlapping_and_stay_on_the_surface()
    {
        // A corridor 3 m wide, so there is room to pass but not to go far round.
        var level = new[] { Floor(), Block(-8f, 1.5f, 8f, 1.9f), Block(-8f, -1.9f, 8f, -1.5f) };
        // Grown by 0.4 m, the corridor walls leave agent centres a strip from z = -1.1 to 1.1.
        // Both agents start on its middle line and head straight at each other, so at least one
        // has to step aside.
        var mesh = NavigationMesh.Current = NavigationMesh.Bake(level, Settings());
        var a = Spawn(new Vector3(-6f, 0f, 0f));
        var b = Spawn(new Vector3(6f, 0f, 0f));
        Assert.Equal(2, NavigationAgent.ActiveAgents(_rt).Count);
        a.SetDestination(new Vector3(6f, 0f, 0f));
        b.SetDestination(new Vector3(-6f, 0f, 0f));

        float closest = float.MaxValue;
        for (int f = 0; f < 60 * 10; f++)
        {
            _rt.RunFrame(TestEngine.Step);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            Assert.True(mesh.IsWalkable(a.Transform.Position) && mesh.IsWalkable(b.Transform.Position));
        }
        // The bodies may come 20% closer than touching; with two radii of 0.4 m the limit is 0.64
        // m between centres.
        Assert.True(closest >= (a.Radius + b.Radius) * 0.8f, $"closest {closest:0.00} m");
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(6f, 0f, 0f)) < 0.5f);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-6f, 0f, 0f)) < 0.5f);

        SceneObject.Destroy(a.SceneObject);
        // The count is read after one more frame, giving the destruction time to take effect.
        _rt.RunFrame(TestEngine.Step);
        Assert.Single(NavigationAgent.ActiveAgents(_rt));
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        NavigationMesh.Current = NavigationMesh.Bake(new[] { Floor(), Block(-0.2f, -3f, 0.2f, 3f) }, Settings());
        var agents = new[] { Spawn(new Vector3(-6f, 0f, 1f)), Spawn(new Vector3(-6f, 0f, -1f)), Spawn(new Vector3(6f, 0f, 0f)) };
        agents[0].SetDestination(new Vector3(6f, 0f, 1f));
        agents[1].SetDestination(new Vector3(6f, 0f, -1f));
        agents[2].SetDestination(new Vector3(-6f, 0f, 0f));
        // Ten frames run before the mark, which keeps one-off allocations from starting to walk
        // out of the measured window.
        _rt.RunFrames(10);

        long before = TestEngine.AllocationMark();
        _rt.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // All agents must still have a path, or the 60 measured frames might have covered idle
        // agents.
        Assert.All(agents, a => Assert.True(a.HasPath));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bad_or_unreachable_destinations_leave_the_agent_where_it_is()
    {
        // The log is shared beyond this test, so the sink is removed in the finally block even
        // when an assertion fails.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var start = new Vector3(-4f, 0f, 0f);
            var agent = Spawn(start);
            // This has to come before the bake below, since it expects the refusal given when
            // there is no mesh.
            Assert.False(agent.SetDestination(new Vector3(1f, 0f, 1f)));
            Assert.True(log.Contains("no navigation mesh"));

            NavigationMesh.Current = NavigationMesh.Bake(new[] { Floor() }, Settings());
            Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
            Assert.True(log.Contains("not a number"));
            // The floor reaches only 10 m from the origin, so 200 m is far off it. The property
            // returns nothing, so the refusal shows only in HasPath.
            agent.Destination = new Vector3(200f, 0f, 0f);
            Assert.False(agent.HasPath);
            Assert.False(agent.Warp(new Vector3(0f, float.NegativeInfinity, 0f)));
            _rt.RunSeconds(1);
            Assert.Equal(start, agent.Transform.Position);
            Assert.Equal(0f, agent.RemainingDistance);

            // A warp from half a metre up is accepted and lands on the floor at height 0.
            Assert.True(agent.Warp(new Vector3(2f, 0.5f, 2f)));
            Assert.Equal(new Vector3(2f, 0f, 2f), agent.Transform.Position);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
