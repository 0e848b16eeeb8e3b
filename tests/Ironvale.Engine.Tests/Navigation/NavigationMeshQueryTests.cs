using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using static Ironvale.Engine.Tests.Navigation.NavFixtures;

namespace Ironvale.Engine.Tests.Navigation;

public class NavigationMeshQueryTests
{
    // A wall along Z at x = 0; grown by the agent radius its faces are at x = ±0.6.
    private static readonly NavigationMesh WallMesh = NavigationMesh.Bake(new[] { Floor(), Block(-0.2f, -3f, 0.2f, 3f) }, Settings());

    [Theory]
    [InlineData(2f, 0.3f, 1f, 1f, true, 2f, 0f, 1f)]       // just above the floor: straight down onto it
    [InlineData(0.3f, 0f, 0f, 2f, true, 0.6f, 0f, 0f)]     // inside the grown wall: out to its near face
    [InlineData(-0.1f, 1f, 1f, 2f, true, -0.6f, 0f, 1f)]   // on top of the wall: down beside it, on the nearer side
    [InlineData(2f, 5f, 1f, 2f, false, 0f, 0f, 0f)]        // too far above the floor
    [InlineData(30f, 0f, 0f, 5f, false, 0f, 0f, 0f)]       // beyond the edge of the level
    [InlineData(10.5f, 0f, 0f, 2f, true, 9.6f, 0f, 0f)]    // just past the floor's edge: back onto it
    public void Sampling_snaps_to_the_nearest_walkable_point_within_the_distance(
        float px, float py, float pz, float maxDistance, bool found, float ex, float ey, float ez)
    {
        bool ok = WallMesh.SampleNearest(new Vector3(px, py, pz), maxDistance, out var nearest);

        Assert.Equal(found, ok);
        if (!found) return;
        Assert.True(Vector3.Distance(nearest, new Vector3(ex, ey, ez)) < 0.08f, $"got {nearest}");
        Assert.True(WallMesh.IsWalkable(nearest));
    }

    [Theory]
    [InlineData(-3f, 1f, 3f, 1f, true, -0.6f)]   // through the wall: stops at its grown face
    [InlineData(-3f, 4f, 3f, 4f, false, 3f)]     // past the wall's end: clear
    [InlineData(-3f, 1f, -1f, 1f, false, -1f)]   // short of the wall
    public void A_surface_walk_stops_at_the_first_obstacle(float x0, float z0, float x1, float z1, bool blocked, float endX)
    {
        bool hitSomething = WallMesh.Raycast(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), out var hit);

        Assert.Equal(blocked, hitSomething);
        Assert.Equal(endX, hit.X, 0.1f);
        Assert.Equal(0f, hit.Y, 3);
    }

    [Theory]
    [InlineData(1.0f, false)]  // a table top: no head room under it
    [InlineData(2.5f, true)]   // a high roof: room enough
    public void Walking_under_a_slab_needs_the_agent_height(float slabBottom, bool walkable)
    {
        var slab = OrientedBox.Aligned(new Vector3(0f, slabBottom + 0.1f, 0f), new Vector3(4f, 0.2f, 4f));
        var mesh = NavigationMesh.Bake(new[] { Floor(), slab }, Settings());

        Assert.Equal(walkable, mesh.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(mesh.IsWalkable(new Vector3(0f, slabBottom + 0.2f, 0f)));
    }

    [Fact]
    public void A_turned_wall_is_an_obstacle_along_its_whole_length()
    {
        // Thinner than a grid cell and at 30 degrees to the grid: it must not slip between the samples.
        var wall = new OrientedBox(new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 0.05f), MathUtil.Euler(0f, 30f, 0f));
        var mesh = NavigationMesh.Bake(new[] { Floor(), wall }, Settings());
        var corners = new List<Vector3>();

        for (float t = -2.5f; t <= 2.5f; t += 0.1f)
        {
            var onWall = new Vector3(MathF.Cos(30f * MathUtil.Deg2Rad) * t, 0f, -MathF.Sin(30f * MathUtil.Deg2Rad) * t);
            Assert.False(mesh.IsWalkable(onWall), $"{onWall} is on the wall");
        }
        var across = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, 30f, 0f));
        Assert.True(mesh.FindPath(-across * 2f, across * 2f, corners));
        Assert.True(Length(corners) > 4.5f);
    }

    [Fact]
    public void Empty_or_broken_geometry_gives_an_empty_mesh_that_answers_every_query_with_no()
    {
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var broken = new OrientedBox(new Vector3(float.NaN, 0f, 0f), Vector3.One, Quaternion.Identity);
            foreach (var mesh in new[]
            {
                NavigationMesh.Bake(Array.Empty<OrientedBox>(), Settings()),
                NavigationMesh.Bake(null, null),
                NavigationMesh.Bake(new[] { broken }, Settings()),
            })
            {
                var corners = new List<Vector3> { Vector3.One };
                Assert.True(mesh.IsEmpty);
                Assert.False(mesh.FindPath(Vector3.Zero, Vector3.One, corners));
                Assert.Empty(corners);
                Assert.False(mesh.SampleNearest(Vector3.Zero, 10f, out _));
                Assert.False(mesh.IsWalkable(Vector3.Zero));
                Assert.True(mesh.Raycast(Vector3.Zero, Vector3.One, out _));
            }
            Assert.True(log.Contains("no geometry"));
            Assert.True(log.Contains("skipped 1 box"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    public static TheoryData<Vector3, Vector3> BadEnds => new()
    {
        { new Vector3(float.NaN, 0f, 0f), new Vector3(1f, 0f, 1f) },
        { new Vector3(1f, 0f, 1f), new Vector3(0f, float.PositiveInfinity, 0f) },
        { new Vector3(1f, 0f, 1f), new Vector3(500f, 0f, 500f) },
        { new Vector3(1f, 0f, 1f), new Vector3(0.1f, 0f, 0f) },   // inside the wall, beyond the snap distance of nothing
    };

    [Theory]
    [MemberData(nameof(BadEnds))]
    public void Bad_or_off_mesh_end_points_do_not_throw(Vector3 from, Vector3 to)
    {
        var corners = new List<Vector3>();
        bool found = WallMesh.FindPath(from, to, corners);

        if (found)
        {
            // Only a point near the surface is accepted, and then it is snapped onto it.
            Assert.True(WallMesh.IsWalkable(corners[^1]));
        }
        else Assert.Empty(corners);
        Assert.False(WallMesh.SampleNearest(from, float.NaN, out _));
        WallMesh.IsWalkable(to);
        WallMesh.Raycast(from, to, out _);
    }

    [Fact]
    public void Bad_settings_are_replaced_and_reported()
    {
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var mesh = NavigationMesh.Bake(new[] { Floor(4f) }, new NavBakeSettings { CellSize = float.NaN, AgentRadius = -1f });
            Assert.Equal(0.25f, mesh.Settings.CellSize);
            Assert.Equal(0f, mesh.Settings.AgentRadius);
            Assert.True(mesh.IsWalkable(Vector3.Zero));
            Assert.True(log.Contains("CellSize"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
