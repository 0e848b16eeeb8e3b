/*
 * Loads small levels from inline JSON through LevelTestScene and checks the geometry built from
 * them: pieces, static boxes, meshes and the navigation mesh. A scene has to be built before any
 * ray is cast, because PhysicsQueries is static and is handed no world. Expected numbers come from
 * the sizes in the JSON, with a piece standing on its position's Y rather than centred on it.
 * HeightAt and AssertBox do the shared measuring. The environment test builds no level and works
 * on the static RenderSettings instead.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;
using Ironvale.Scenes.Levels;

namespace Ironvale.Tests.Level;

public class LevelGeometryBuilderTests
{
    /// <summary>
    /// These boxes come first in StaticBoxes, with the slab at index 0, so the pieces' own boxes
    /// start at this index.
    /// </summary>
    private const int GroundBoxes = 5; // the ground slab and its four edge walls

    /// <summary>
    /// The crate gives no size and comes out 1.2 on each side: half extents 0.6, centre 0.6 above
    /// its base. The third piece has its base at 1.5 and is 1 high, so its centre is at 2.
    /// </summary>
    [Fact]
    public void Pieces_and_collider_boxes_follow_the_file()
    {
        var scene = new LevelTestScene(LevelTestScene.With("""
            { "type": "crate", "position": [3, 0, 4] },
            { "type": "wall", "position": [-5, 0, 8], "size": [6, 3, 0.4], "yaw": 90, "name": "Long Wall" },
            { "type": "box", "position": [0, 1.5, -6], "size": [2, 1, 4], "yaw": 30 }
            """));
        var g = scene.Geometry;

        Assert.Equal(3, g.Pieces.Count);
        Assert.Equal("Long Wall", g.Pieces[1].Name);
        Assert.Equal(GroundBoxes + 3, g.StaticBoxes.Count);
        Assert.Same(NavigationMesh.Current, g.Navigation);
        AssertBox(g.StaticBoxes[GroundBoxes], new Vector3(3f, 0.6f, 4f), new Vector3(0.6f), 0f);
        // Half extents stay in the wall's own axes: 6 by 3 by 0.4 halves to 3, 1.5, 0.2, and the
        // yaw of 90 is held in the rotation instead of swapping X and Z.
        AssertBox(g.StaticBoxes[GroundBoxes + 1], new Vector3(-5f, 1.5f, 8f), new Vector3(3f, 1.5f, 0.2f), 90f);
        AssertBox(g.StaticBoxes[GroundBoxes + 2], new Vector3(0f, 2f, -6f), new Vector3(1f, 0.5f, 2f), 30f);
        // The ground's top is at height 0 and fills the file's size.
        Assert.Equal(0f, g.StaticBoxes[0].Center.Y + g.StaticBoxes[0].HalfExtents.Y, 4);
        // The file's 60 by 60 ground is 30 each way from its centre.
        Assert.Equal(new Vector2(30f, 30f), new Vector2(g.StaticBoxes[0].HalfExtents.X, g.StaticBoxes[0].HalfExtents.Z));
    }

    [Fact]
    public void A_ray_cast_down_onto_a_crate_stops_on_its_top()
    {
        var scene = new LevelTestScene(LevelTestScene.With("""{ "type": "crate", "position": [3, 0.5, 4], "size": [1, 1.5, 1] }"""));

        // The ray is off centre but inside the crate's footprint, which runs from 2.5 to 3.5 in X
        // and 3.5 to 4.5 in Z. The base at 0.5 plus the height of 1.5 puts the top at 2.
        Assert.True(PhysicsQueries.Raycast(new Vector3(3.2f, 10f, 4.1f), new Vector3(0f, -1f, 0f), 20f, out var hit));
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.Same(scene.Geometry.Pieces[0], hit.SceneObject);
        Assert.True(PhysicsQueries.Raycast(new Vector3(8f, 10f, 8f), new Vector3(0f, -1f, 0f), 20f, out var ground));
        Assert.Equal(0f, ground.Point.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Ramps_and_stairs_rise_towards_the_front_and_reach_their_height(float yaw)
    {
        // The front is local +Z turned by the yaw, so the sample points below turn with the pieces
        // and the same heights hold for each yaw.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
        // Stairs lead onto a platform, as levels use them.
        var deck = new Vector3(8f, 0f, 0f) + forward * 3f;
        // Stairs and platform are both 3 deep and their centres 3 apart, so their edges meet. At
        // yaw 0 the deck is at (8, 0, 3).
        var scene = new LevelTestScene(LevelTestScene.With($$"""
            { "type": "ramp", "position": [-8, 0, 0], "size": [3, 2, 6], "yaw": {{yaw}} },
            { "type": "stairs", "position": [8, 0, 0], "size": [1.5, 2, 3], "yaw": {{yaw}} },
            { "type": "platform", "position": [{{deck.X}}, 0, {{deck.Z}}], "size": [3, 2, 3], "yaw": {{yaw}} }
            """));

        // The ramp climbs 2 over a length of 6. Here the point is 0.5 in from the low end, so
        // about 0.17 high; the next one is 5.7 in, so 1.9.
        Assert.InRange(HeightAt(new Vector3(-8f, 0f, 0f) - forward * 2.5f), 0.1f, 0.6f);
        Assert.InRange(HeightAt(new Vector3(-8f, 0f, 0f) + forward * 2.7f), 1.7f, 2.05f);
        Assert.InRange(HeightAt(new Vector3(8f, 0f, 0f) - forward * 1.4f), 0.1f, 0.35f);
        // Just inside the far edge the top tread must already be level with the platform, hence an
        // exact height and not a range.
        Assert.Equal(2f, HeightAt(new Vector3(8f, 0f, 0f) + forward * 1.4f), 3);
        // Both are walkable from the ground to the top.
        var nav = scene.Geometry.Navigation!;
        var path = new List<Vector3>();
        // The goal's height follows the slope: 2.1 past the centre is 5.1 along the ramp, and 5.1
        // / 6 * 2 = 1.7.
        Assert.True(nav.FindPath(new Vector3(-8f, 0f, 0f) - forward * 5f, new Vector3(-8f, 1.7f, 0f) + forward * 2.1f, path));
        // Success alone would not show the climb; a path ending on the ground below the goal fails
        // here.
        Assert.True(path[^1].Y > 1.5f, $"the ramp path ends at {path[^1]}");
        Assert.True(nav.FindPath(new Vector3(8f, 0f, 0f) - forward * 4f, deck + new Vector3(0f, 2f, 0f), path));
        Assert.True(path[^1].Y > 1.9f, $"the stairs path ends at {path[^1]}");
    }

    [Fact]
    public void A_building_can_be_entered_through_its_door_only()
    {
        // Turned by 90, the width of 8 runs along Z and the depth of 6 along X, so the front is at
        // X = 3 and the sides at Z = 4 and -4. The rays start at 8 and are 6 long: they pass the
        // near wall and stop at 2, short of the far one.
        var scene = new LevelTestScene(LevelTestScene.With("""{ "type": "building", "position": [0, 0, 0], "size": [8, 3.4, 6], "yaw": 90 }"""));
        // Yaw 90 turns the front, and its door, to face +X.
        Assert.False(PhysicsQueries.Raycast(new Vector3(8f, 1f, 0f), new Vector3(-1f, 0f, 0f), 6f), "the doorway is blocked");
        Assert.True(PhysicsQueries.Raycast(new Vector3(8f, 1f, 2.5f), new Vector3(-1f, 0f, 0f), 6f), "the front wall beside the door is open");
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 1f, 8f), new Vector3(0f, 0f, -1f), 6f), "the side wall is open");
        // From above the ray meets the roof, 0.25 over the 3.4 given as the height.
        Assert.Equal(3.65f, HeightAt(new Vector3(0f, 0f, 0f)), 2);

        var nav = scene.Geometry.Navigation!;
        var path = new List<Vector3>();
        // The start is behind the building, so the path has to go round to the front to get in.
        Assert.True(nav.FindPath(new Vector3(-8f, 0f, 0f), new Vector3(0f, 0f, 0f), path), "the inside cannot be reached");
        // The goal is at X = 0, so a point beyond 2.5 shows the path came by the front.
        Assert.Contains(path, p => p.X > 2.5f);
    }

    /// <summary>
    /// Takes its cases from StaticPieceTypes.All, so a type added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Types => new(StaticPieceTypes.All);

    [Theory]
    [MemberData(nameof(Types))]
    public void Every_type_builds_drawn_parts_and_blocking_boxes_near_its_footprint(string type)
    {
        var scene = new LevelTestScene(LevelTestScene.With($$"""{ "type": "{{type}}", "position": [2, 0, 3], "yaw": 30 }"""));
        var piece = scene.Geometry.Pieces.Single();
        // The JSON gives no size, so the limits below rest on the size SizeOf reports for the
        // piece.
        var size = LevelGeometryBuilder.SizeOf(scene.Level.Static[0]);
        var boxes = scene.Geometry.StaticBoxes.Skip(GroundBoxes).ToList();

        Assert.NotEmpty(boxes);
        // The runtime's renderers are narrowed to those under the piece, leaving out whatever else
        // the scene draws.
        var renderers = scene.Runtime.FindComponents<MeshRenderer>().Where(r => r.Transform.IsChildOf(piece.Transform)).ToList();
        Assert.InRange(renderers.Count, 1, 5);
        Assert.All(renderers, r => Assert.True(r.Mesh!.TriangleCount > 0));
        // Nothing blocks far outside what the file says the piece covers (ladders and roofs overhang a little).
        float reach = MathF.Sqrt(size.X * size.X + size.Z * size.Z) * 0.5f + 0.8f;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var box in boxes)
        {
            box.GetCorners(corners);
            foreach (var c in corners)
            {
                // Distance is measured from the piece's position (2, 3) against half the
                // footprint's diagonal plus 0.8, a circle that holds at any yaw. A 3 by 4
                // footprint would give 2.5 + 0.8 = 3.3.
                Assert.InRange(new Vector2(c.X - 2f, c.Z - 3f).Length(), 0f, reach);
                Assert.InRange(c.Y, -0.6f, size.Y + 2.6f);
            }
        }
    }

    [Fact]
    public void The_environment_sets_what_the_level_gives_and_keeps_the_rest()
    {
        // RenderSettings is static, so it is reset before the default ambient colour is read for
        // the later comparison.
        RenderSettings.Reset();
        var defaultAmbient = RenderSettings.AmbientColor;
        // Zero density must switch the fog off, and the sun direction of length 2 must come back
        // with length 1.
        LevelEnvironmentApplier.Apply(new LevelEnvironment { FogDensity = 0f, SkyTop = Palette.Sand, SunDirection = new Vector3(0f, -2f, 0f) });

        Assert.False(RenderSettings.FogEnabled);
        Assert.Equal(Palette.Sand, RenderSettings.SkyTopColor);
        Assert.Equal(new Vector3(0f, -1f, 0f), RenderSettings.DefaultSunDirection);
        Assert.Equal(defaultAmbient, RenderSettings.AmbientColor);
        Assert.Equal(RenderSettings.DefaultCloudCover, RenderSettings.CloudCover);
        Assert.Equal(RenderSettings.DefaultSunDiscSize, RenderSettings.SunDiscSize);

        LevelEnvironmentApplier.Apply(new LevelEnvironment { CloudCover = 0.8f, CloudColor = Palette.Khaki, SunDiscSize = 3.5f });
        Assert.Equal(0.8f, RenderSettings.CloudCover);
        Assert.Equal(Palette.Khaki, RenderSettings.CloudColor);
        Assert.Equal(3.5f, RenderSettings.SunDiscSize);
        // The next level starts from the clear day again, not from the last level's clouds.
        LevelEnvironmentApplier.Apply(new LevelEnvironment());
        Assert.Equal(RenderSettings.DefaultCloudCover, RenderSettings.CloudCover);
        RenderSettings.Reset();
    }

    [Fact]
    public void Water_is_drawn_as_a_water_surface_that_casts_no_shadow_with_its_shore_marked()
    {
        var scene = new LevelTestScene(LevelTestScene.With("""{ "type": "water", "position": [2, 0, 3], "size": [12, 0.04, 8], "name": "Pool" }"""));
        var piece = scene.Geometry.Pieces.Single();
        var renderers = scene.Runtime.FindComponents<MeshRenderer>().Where(r => r.Transform.IsChildOf(piece.Transform)).ToList();

        // Exactly one renderer may carry a water material; the piece's other renderers are checked
        // for the opposite below.
        var water = Assert.Single(renderers, r => r.Material!.Water);
        Assert.False(water.CastShadows);
        Assert.All(renderers.Where(r => r != water), r => Assert.False(r.Material!.Water));
        // Open water (alpha 1) in the middle, the shore (alpha 0) all round the edge, at the pool's top.
        var mesh = water.Mesh!;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Positions are local to the pool, so its edges are at 6 and 4 either side of zero
            // although it stands at (2, 0, 3).
            var p = mesh.Positions[i];
            Assert.Equal(0.04f, p.Y, 4);
            bool edge = MathF.Abs(MathF.Abs(p.X) - 6f) < 1e-3f || MathF.Abs(MathF.Abs(p.Z) - 4f) < 1e-3f;
            if (edge) Assert.Equal(0f, mesh.Colors![i].A, 3);
        }
        // Needs a vertex away from the edge: a plain quad has only its corners, which are all
        // shore.
        Assert.Contains(mesh.Colors!, c => c.A > 0.999f);
    }

    [Fact]
    public void A_pool_can_be_stood_in_but_open_water_has_nothing_to_stand_on()
    {
        var scene = new LevelTestScene(LevelTestScene.With("""
            { "type": "water", "position": [-10, 0, 0], "size": [12, 0.04, 8], "name": "Pool" },
            { "type": "water", "position": [0, 0, 300], "size": [400, 0.1, 400], "name": "Sea" }
            """));
        var boxes = scene.Geometry.StaticBoxes.Skip(GroundBoxes).ToList();

        // The pool keeps its one walkable box; the sea adds none, so it leaves the navigation bake's reach alone.
        AssertBox(Assert.Single(boxes), new Vector3(-10f, 0.02f, 0f), new Vector3(6f, 0.02f, 4f), 0f);
        Assert.Empty(scene.Geometry.Pieces[1].GetComponents<BoxCollider>());
        var sea = scene.Runtime.FindComponents<MeshRenderer>().Single(r => r.Transform.IsChildOf(scene.Geometry.Pieces[1].Transform));
        Assert.True(sea.Material!.Water);
        // The upper limit keeps the triangle count from growing with the area of a 400 by 400 sea.
        Assert.InRange(sea.Mesh!.TriangleCount, 2, 1200);
    }

    /// <summary>
    /// Casts from 30 down to -10 and returns the first surface met, so under a roof it gives the
    /// roof. The Y of the argument is ignored, and meeting nothing fails the test.
    /// </summary>
    private static float HeightAt(Vector3 plan)
    {
        Assert.True(PhysicsQueries.Raycast(new Vector3(plan.X, 30f, plan.Z), new Vector3(0f, -1f, 0f), 40f, out var hit));
        return hit.Point.Y;
    }

    /// <summary>
    /// The yaw is in degrees, as in the file, and is compared as a rotation through the angle
    /// between the two.
    /// </summary>
    private static void AssertBox(OrientedBox box, Vector3 center, Vector3 half, float yaw)
    {
        Assert.True(Vector3.Distance(center, box.Center) < 1e-3f, $"centre {box.Center}");
        Assert.True(Vector3.Distance(half, box.HalfExtents) < 1e-3f, $"half extents {box.HalfExtents}");
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, yaw, 0f), box.Rotation) < 0.01f, $"rotation {box.Rotation}");
    }
}
