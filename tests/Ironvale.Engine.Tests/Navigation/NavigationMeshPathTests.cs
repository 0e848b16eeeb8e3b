/*
 * These tests bake box levels and examine the corner list that FindPath fills: its clearance from
 * walls, its length, the slopes and steps it climbs, and the areas it avoids. Each test keeps its
 * mesh in a local variable and queries it directly, so no engine runtime, agent or frame is
 * involved. FindPath returns whether the goal can be reached and leaves the list empty when it
 * can't. Samples turns the corners into closely spaced points, so that whole legs are checked and
 * not just their ends.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using static Ironvale.Engine.Tests.Navigation.NavFixtures;

namespace Ironvale.Engine.Tests.Navigation;

public class NavigationMeshPathTests
{
    // A bar across the middle with an arm going up from its right end: the short way round is past the bar's left end.
    private static readonly OrientedBox Bar = Block(-2f, -0.2f, 4f, 0.2f);
    /// <summary>
    /// It starts at z = 0.2, exactly on the bar's upper face, so the two join with no gap for a
    /// path to slip through.
    /// </summary>
    private static readonly OrientedBox Arm = Block(3.8f, 0.2f, 4.2f, 6f);

    [Fact]
    public void A_path_round_an_L_shaped_wall_keeps_the_agent_radius_and_is_near_shortest()
    {
        var mesh = NavigationMesh.Bake(new[] { Floor(), Bar, Arm }, Settings());
        var corners = new List<Vector3>();
        var from = new Vector3(0f, 0f, -3f);
        var to = new Vector3(0f, 0f, 3f);

        Assert.True(mesh.FindPath(from, to, corners));

        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        foreach (var p in Samples(corners))
        {
            // The 0.05 m allowance lets the path come as near as 0.35 m, leaving room for grid
            // rounding.
            Assert.True(PlanDistance(p, Bar) >= Radius - 0.05f, $"{p} is {PlanDistance(p, Bar):0.00} m from the bar");
            Assert.True(PlanDistance(p, Arm) >= Radius - 0.05f, $"{p} is {PlanDistance(p, Arm):0.00} m from the arm");
        }
        // Round the bar's left end, where the grown wall's corners are (-2.4, ±0.2).
        float shortest = 2f * Vector2.Distance(new Vector2(0f, -3f), new Vector2(-2.4f, -0.2f)) + 0.4f;
        // Each slanted leg is about 3.69 m, so the shortest way is 2 × 3.69 + 0.4 = 7.78 m and
        // lengths from about 7.39 to 8.55 m pass.
        float length = Length(corners);
        Assert.InRange(length, shortest * 0.95f, shortest * 1.1f);
        // Two ends and at least one turn make three corners; the upper limit catches a path that
        // zigzags from cell to cell.
        Assert.InRange(corners.Count, 3, 6);
    }

    [Theory]
    [InlineData("gentle ramp", true)]
    [InlineData("steep ramp", false)]
    [InlineData("low steps", true)]
    [InlineData("tall steps", false)]
    public void A_platform_is_reached_only_over_a_walkable_ramp_or_stairs(string wayUp, bool reachable)
    {
        const float height = 1.5f;
        var level = new List<OrientedBox> { Floor(), Block(4f, -2f, 8f, 2f, height) };
        // The limits are 45 degrees and 0.4 m. A rise of 1.5 m over 4 m is about 21 degrees and
        // over 1 m about 56, while steps of 0.25 m pass and steps of 0.75 m don't. The six low
        // steps run from x = 1 to 4 and meet the platform's face.
        switch (wayUp)
        {
            case "gentle ramp": level.Add(Ramp(0f, 4f, height, 1f)); break;
            case "steep ramp": level.Add(Ramp(3f, 4f, height, 1f)); break;
            case "low steps": level.AddRange(Stairs(1f, height, 0.25f, 1f)); break;
            case "tall steps": level.AddRange(Stairs(2.5f, height, 0.75f, 1f)); break;
        }
        var mesh = NavigationMesh.Bake(level, Settings());
        var corners = new List<Vector3>();
        var top = new Vector3(7f, height, 0f);

        bool found = mesh.FindPath(new Vector3(-4f, 0f, 5f), top, corners);

        Assert.Equal(reachable, found);
        if (!reachable)
        {
            Assert.Empty(corners);
            return;
        }
        Assert.Equal(height, corners[^1].Y, 2);
        // A surface walk between neighbouring corners must not be stopped, so each leg can be
        // followed in a straight line.
        for (int i = 1; i < corners.Count; i++)
            Assert.False(mesh.Raycast(corners[i - 1], corners[i], out var hit), $"the walk from {corners[i - 1]} to {corners[i]} stops at {hit}");
        // Where the way up is taller than a step, the path must be on it, not beside it.
        Assert.All(Samples(corners), p => Assert.True(p.X < 1.5f || p.X > 4f || MathF.Abs(p.Z) <= 1f, $"{p} is beside the way up"));
        // This keeps the check above from passing emptily: some sample must really lie on the way
        // up.
        Assert.Contains(Samples(corners), p => p.X > 1.5f && p.X < 4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Turned_steps_whose_faces_lie_on_sample_lines_leave_no_seam(float yaw)
    {
        // Steps 0.375 m deep put every third face exactly on a sample line; turned, rounding must not open a gap there.
        const float run = 0.375f, rise = 0.25f;
        var turn = MathUtil.Euler(0f, yaw, 0f);
        var level = new List<OrientedBox> { Floor(), Block(3.5f, -1f, 6f, 1f, 8 * rise) };
        for (int i = 1; i <= 8; i++)
        {
            // Local Z is the run; the turn by ±90° lays it along world X, as a yawed stairs piece does.
            var half = MathF.Abs(yaw) > 1f ? new Vector3(1f, i * rise * 0.5f, run * 0.5f) : new Vector3(run * 0.5f, i * rise * 0.5f, 1f);
            // Step i is a solid box from the floor up to i × 0.25 m. The eighth spans x = 3.125 to
            // 3.5 with its top at 2 m, so it meets the platform edge at the same height.
            level.Add(new OrientedBox(new Vector3(0.5f + (i - 0.5f) * run, i * rise * 0.5f, 0f), half, turn));
        }
        var mesh = NavigationMesh.Bake(level, Settings());
        var corners = new List<Vector3>();

        Assert.True(mesh.FindPath(new Vector3(-3f, 0f, 0f), new Vector3(5f, 2f, 0f), corners));
        Assert.Equal(2f, corners[^1].Y, 2);
    }

    [Fact]
    public void A_walled_in_area_is_unreachable_and_its_inside_is_still_walkable()
    {
        var level = new[]
        {
            Floor(), Block(2f, 2f, 6f, 2.4f), Block(2f, 5.6f, 6f, 6f), Block(2f, 2.4f, 2.4f, 5.6f), Block(5.6f, 2.4f, 6f, 5.6f),
        };
        var mesh = NavigationMesh.Bake(level, Settings());
        // The list starts with a stray point to prove that a failed search clears it.
        var corners = new List<Vector3> { Vector3.One };
        var inside = new Vector3(4f, 0f, 4f);

        // The grown walls still leave 2.8 to 5.2 open on both axes, so the centre is walkable
        // though cut off.
        Assert.True(mesh.IsWalkable(inside));
        Assert.False(mesh.FindPath(new Vector3(-5f, 0f, -5f), inside, corners));
        Assert.Empty(corners);
        Assert.True(mesh.FindPath(inside, inside + new Vector3(0.5f, 0f, 0.5f), corners));
    }

    [Fact]
    public void A_bridge_is_walkable_on_top_and_underneath()
    {
        // A deck 2.5 m up: room to walk under it, and its own surface joins nothing on the floor.
        var deck = OrientedBox.Aligned(new Vector3(0f, 2.6f, 0f), new Vector3(3f, 0.2f, 10f));
        // The deck's underside at 2.5 m clears the 1.8 m agent, and its top at 2.7 m is far above
        // the 0.4 m step, so it can't be reached from the floor.
        var mesh = NavigationMesh.Bake(new[] { Floor(), deck }, Settings());
        var corners = new List<Vector3>();

        Assert.True(mesh.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(mesh.IsWalkable(new Vector3(0f, 2.7f, 0f)));
        Assert.True(mesh.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), corners));
        Assert.All(corners, c => Assert.Equal(0f, c.Y, 2));
        Assert.Equal(10f, Length(corners), 1);
        Assert.False(mesh.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(0f, 2.7f, 0f), corners));
    }

    [Fact]
    public void A_costly_area_is_walked_round_when_a_cheap_way_exists()
    {
        // The slab's top is only 0.05 m up, well within a step, so it costs nothing special to
        // cross until its area is given a price.
        var level = new[] { Floor(), OrientedBox.Aligned(new Vector3(0f, 0f, 0f), new Vector3(4f, 0.1f, 6f)) };
        // Areas are matched to the boxes by position: the floor gets the default and the slab gets
        // 3.
        var mesh = NavigationMesh.Bake(level, Settings(), new[] { NavigationMesh.DefaultArea, 3 });
        var corners = new List<Vector3>();
        var from = new Vector3(-5f, 0f, 0f);
        var to = new Vector3(5f, 0f, 0f);

        Assert.True(mesh.FindPath(from, to, corners));
        Assert.Equal(10f, Length(corners), 1);

        // The new cost applies to the mesh already baked. Going round the slab's corners at (±2,
        // 3) is about 12.5 m against 10 m straight, a small price beside a cost of 10.
        mesh.SetAreaCost(3, 10f);
        Assert.True(mesh.FindPath(from, to, corners));
        // The 0.1 m margin inside the slab's edges at 2 and 3 lets a path run along its border.
        Assert.All(Samples(corners), p => Assert.False(MathF.Abs(p.X) < 1.9f && MathF.Abs(p.Z) < 2.9f, $"{p} crosses the costly area"));
    }
}
