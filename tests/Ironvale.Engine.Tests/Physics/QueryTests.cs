/*
 * Pins down what the static physics queries report: rays, sphere casts and sphere overlaps against
 * boxes, balls, capsules and meshes. Each test creates a fresh scene before placing colliders,
 * because the queries take no world argument. Expected values come from the geometry by hand,
 * often with one case just inside a limit and one just outside. Later tests cover bad input,
 * fixed-size buffers, exact maximum distances and moves made between or during frames.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_enters_the_back_face_of_an_offset_box_and_a_ray_beside_it_misses()
    {
        var scene = new PhysicsScene();
        var box = PhysicsScene.Box("crate", Vector3.Zero, new Vector3(4, 2, 4));
        // The offset lifts the box so that it spans y = 0 to 2, with x and z from −2 to 2. A query
        // that ignored Center would see it from y = −1 to 1 and miss the entry point checked
        // below.
        box.Center = new Vector3(0, 1, 0);
        var target = new Vector3(0, 0, 20);

        var origin = new Vector3(-1, 2, -3);
        Assert.True(PhysicsQueries.Raycast(origin, target - origin, 100f, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Same(box.SceneObject, hit.SceneObject);
        Assert.Null(hit.RigidBody);
        // The direction is (1, −2, 23), and the face z = −2 is reached after 1/23 of it: x = −1 +
        // 1/23 ≈ −0.9565 and y = 2 − 2/23 ≈ 1.913. The distance is that share of the full length,
        // √534 / 23 ≈ 1.005.
        AssertNear(new Vector3(-0.9565f, 1.913f, -2f), hit.Point, 0.01f);
        AssertNear(new Vector3(0, 0, -1), hit.Normal, 0.01f);
        Assert.Equal(MathF.Sqrt(534f) / 23f, hit.Distance, 0.01f);

        // This ray reaches x = −2 only after a third of its length, at z = −1 + 7 = 6, well past
        // the box's end at z = 2.
        var beside = new Vector3(-3, 2, -1);
        Assert.False(PhysicsQueries.Raycast(beside, target - beside, 100f, out var miss));
        Assert.Null(miss.Collider);
        _ = scene;
    }

    // The box is 1 m, scaled to 2 m along its own X and turned 90° about Y, so its own X lies along world −Z.
    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, 4.5f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, 4f, 0f, 0f, -1f)]
    [InlineData(0f, 5f, 0.9f, 0f, -1f, 0f, 4.5f, 0f, 1f, 0f)]
    public void A_ray_hits_the_right_face_of_a_rotated_scaled_box(float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        _ = new PhysicsScene();
        var box = PhysicsScene.Box("crate", Vector3.Zero, Vector3.One, rotation: MathUtil.Euler(0, 90, 0));
        // In world space the box now reaches ±0.5 in X and Y and ±1 in Z. That gives 5 − 0.5 = 4.5
        // along X and 5 − 1 = 4 along Z. The downward ray at z = 0.9 hits only if scale and
        // rotation are applied in the right order.
        box.Transform.LocalScale = new Vector3(2, 1, 1);

        Assert.True(PhysicsQueries.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 50f, out var hit));
        Assert.Equal(distance, hit.Distance, 0.01f);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal, 0.01f);
        // The same ray cut 5 cm short must miss, which shows that the maximum distance is measured
        // in world units despite the scale.
        Assert.False(PhysicsQueries.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), distance - 0.05f, out _));
    }

    [Theory]
    [InlineData(PhysicsQueries.AllLayers, true, "near")]
    [InlineData(PhysicsQueries.AllLayers, false, "trigger")]
    [InlineData(1 << 3, true, "near")]
    [InlineData(1 << 0, true, "far")]
    [InlineData(0, true, null)]
    public void Layer_masks_and_ignore_triggers_choose_what_a_ray_can_hit(int mask, bool ignoreTriggers, string? expected)
    {
        _ = new PhysicsScene();
        // The three boxes line up on the ray, with the trigger and "far" on layer 0 and "near" on
        // layer 3. With mask 1 << 0 and triggers ignored, the first two are passed over for
        // different reasons and "far" is hit. Mask 0 matches no layer.
        PhysicsScene.Box("trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        PhysicsScene.Box("near", new Vector3(0, 0, 5), Vector3.One, layer: 3);
        PhysicsScene.Box("far", new Vector3(0, 0, 10), Vector3.One);

        bool found = PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 1), 100f, out var hit, mask, ignoreTriggers);
        Assert.Equal(expected != null, found);
        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Fact]
    public void Raycast_all_lists_each_collider_once_nearest_first_and_honours_the_mask()
    {
        _ = new PhysicsScene();
        // Boxes are created out of distance order, so a result in creation order would fail.
        PhysicsScene.Box("c", new Vector3(0, 0, 9), Vector3.One);
        PhysicsScene.Box("a", new Vector3(0, 0, 3), Vector3.One);
        PhysicsScene.Box("skipped", new Vector3(0, 0, 5), Vector3.One, layer: 4);
        PhysicsScene.Sphere("b", new Vector3(0, 0, 6), 0.5f);
        var terrain = new SceneObject("terrain").AddComponent<MeshCollider>();
        terrain.SetMesh(new[] { new Vector3(-1, -1, 12), new Vector3(1, -1, 12), new Vector3(1, 1, 12), new Vector3(-1, 1, 12) }, new[] { 0, 2, 1, 0, 3, 2 });

        var hits = new List<RaycastHit>();
        // The mask is every layer but 4, which drops "skipped", and the 11 m limit stops short of
        // the terrain at z = 12. Distances run to the near surfaces, such as 3 − 0.5 = 2.5 for
        // "a".
        int n = PhysicsQueries.RaycastAll(Vector3.Zero, new Vector3(0, 0, 1), 11f, hits, ~(1 << 4));
        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(3, n);
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 2)));

        // The list is reused without clearing and must hold this call's hits only. The ray meets
        // the terrain on the diagonal shared by its two triangles, yet the collider may appear
        // just once.
        PhysicsQueries.RaycastAll(Vector3.Zero, new Vector3(0, 0, 1), 100f, hits);
        Assert.Equal(new[] { "a", "skipped", "b", "c", "terrain" }, hits.Select(h => h.Collider.Name));
    }

    // Crate: 2 m box at the origin. Ball: radius 1 at (5, 0, 0). Pole: capsule, radius 0.5, 4 m tall, at (0, 0, 5).
    [Theory]
    [InlineData(1.49f, 0f, 0f, 0.5f, "crate")]
    [InlineData(1.51f, 0f, 0f, 0.5f, "")]
    [InlineData(1.33f, 1.33f, 0f, 0.5f, "crate")]
    [InlineData(1.37f, 1.37f, 0f, 0.5f, "")]
    [InlineData(5f, 1.49f, 0f, 0.5f, "ball")]
    [InlineData(5f, 1.51f, 0f, 0.5f, "")]
    [InlineData(0f, 2.49f, 5f, 0.5f, "pole")]
    [InlineData(0f, 2.51f, 5f, 0.5f, "")]
    [InlineData(0.99f, 0f, 5f, 0.5f, "pole")]
    [InlineData(1.01f, 0f, 5f, 0.5f, "")]
    [InlineData(2.5f, 0f, 0f, 1.55f, "ball,crate")]
    [InlineData(2.5f, 0f, 0f, 1.45f, "")]
    public void A_sphere_overlap_finds_exactly_the_colliders_it_touches(float x, float y, float z, float radius, string expected)
    {
        // Each pair of rows straddles a contact distance. Near the crate's edge, (1.33, 1.33) is
        // 0.33 × √2 ≈ 0.47 away and touches, while (1.37, 1.37) is about 0.52 away and does not; a
        // test against a box grown by the radius would wrongly accept both. At x = 2.5 the crate
        // and the ball are both 1.5 away, so radius 1.55 finds two and 1.45 none.
        _ = new PhysicsScene();
        PhysicsScene.Box("crate", Vector3.Zero, new Vector3(2));
        PhysicsScene.Sphere("ball", new Vector3(5, 0, 0), 1f);
        var pole = new SceneObject("pole");
        pole.Transform.Position = new Vector3(0, 0, 5);
        pole.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4f; });

        var found = new List<Collider>();
        int n = PhysicsQueries.OverlapSphere(new Vector3(x, y, z), radius, found);
        // Names are sorted before joining, so the test does not depend on the order in which an
        // overlap returns its colliders.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name).Order()));
        Assert.Equal(n, found.Count);
        Assert.Equal(n > 0, PhysicsQueries.CheckSphere(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Colliders_of_inactive_or_disabled_objects_are_not_found_until_they_come_back()
    {
        var scene = new PhysicsScene();
        var box = PhysicsScene.Box("crate", new Vector3(0, 0, 5), Vector3.One);
        // A delegate, so the same ray is cast afresh after each change of state.
        var ray = () => PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 1), 10f, out _);

        box.SceneObject.SetActive(false);
        Assert.False(ray());
        box.SceneObject.SetActive(true);
        Assert.True(ray());
        box.Enabled = false;
        Assert.False(PhysicsQueries.CheckSphere(new Vector3(0, 0, 5), 0.1f));
        // Enabled again before the object is destroyed; otherwise the last miss could come from
        // the disabled collider and prove nothing about Destroy.
        box.Enabled = true;
        SceneObject.Destroy(box.SceneObject);
        scene.Frames(1);
        Assert.False(ray());
    }

    [Fact]
    public void Queries_see_a_static_collider_moved_by_game_code_after_a_sync_or_in_the_next_frame()
    {
        var scene = new PhysicsScene();
        var box = PhysicsScene.Box("door", new Vector3(0, 0, 5), Vector3.One);
        // Door and hatch start in the same place, so each way of updating gets its own collider:
        // the door moves with an explicit sync, the hatch with a frame. The ray through the old
        // place can miss only once both have gone.
        var second = PhysicsScene.Box("hatch", new Vector3(0, 0, 5), Vector3.One, layer: 2);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 1), 10f, out _));

        box.Transform.Position = new Vector3(3, 0, 5);
        scene.World.SyncTransforms();
        Assert.True(PhysicsQueries.Raycast(new Vector3(3, 0, 0), new Vector3(0, 0, 1), 10f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 0.01f);

        second.Transform.Position = new Vector3(-3, 0, 5);
        scene.Frames(1);
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 1), 10f, out _));
        Assert.True(PhysicsQueries.Raycast(new Vector3(-3, 0, 0), new Vector3(0, 0, 1), 10f, out hit));
        Assert.Same(second, hit.Collider);
    }

    [Fact]
    public void A_sphere_cast_reports_the_first_collider_in_its_path()
    {
        _ = new PhysicsScene();
        PhysicsScene.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        PhysicsScene.Box("beyond", new Vector3(0, 0, 9), new Vector3(4, 4, 1));

        Assert.True(PhysicsQueries.SphereCast(new Vector3(1.2f, 0, 0), 0.5f, new Vector3(0, 0, 1), 20f, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        // The distance is how far the sphere's centre travels, not how far the surface is: the
        // wall's face is at z = 4.5 and the radius is 0.5, so contact comes after 4 m.
        Assert.Equal(4f, hit.Distance, 0.02f);
        AssertNear(new Vector3(0, 0, -1), hit.Normal, 0.02f);
        // The sphere's edge passes at x = 2.6 − 0.5 = 2.1, just outside both walls, which end at x
        // = 2.
        Assert.False(PhysicsQueries.SphereCast(new Vector3(2.6f, 0, 0), 0.5f, new Vector3(0, 0, 1), 20f, out _));
    }

    /// <summary>
    /// In order: zero direction, NaN origin, infinite direction, NaN distance and negative
    /// distance.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadRays => new()
    {
        { Vector3.Zero, Vector3.Zero, 10f },
        { new Vector3(float.NaN, 0, 0), new Vector3(0, 0, 1), 10f },
        { Vector3.Zero, new Vector3(0, float.PositiveInfinity, 0), 10f },
        { Vector3.Zero, new Vector3(0, 0, 1), float.NaN },
        { Vector3.Zero, new Vector3(0, 0, 1), -1f },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void Bad_rays_find_nothing_and_say_why(Vector3 origin, Vector3 direction, float distance)
    {
        _ = new PhysicsScene();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            // The crate stands on the +Z line from the origin, so rows that spoil only the
            // distance would hit it if the bad value were let through.
            PhysicsScene.Box("crate", new Vector3(0, 0, 5), Vector3.One);
            var hits = new List<RaycastHit>();
            Assert.False(PhysicsQueries.Raycast(origin, direction, distance, out _));
            Assert.Equal(0, PhysicsQueries.RaycastAll(origin, direction, distance, hits));
            Assert.False(PhysicsQueries.SphereCast(origin, 0.5f, direction, distance, out _));
            Assert.Equal(0, PhysicsQueries.RaycastAll(origin, direction, distance, new RaycastHit[4]));
            Assert.True(sink.Contains("ignored"));
        }
        finally { Log.RemoveSink(sink); }
    }

    // Two triangles facing −Z at z = 12 share the diagonal from (−1, −1) to (1, 1).
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(0.5f, 0.5f, 0f, 1f, true)]
    [InlineData(0.3f, -0.6f, 0f, 1f, true)]
    [InlineData(1f, 1f, 0f, 1f, true)]
    [InlineData(0f, 0f, 24f, -1f, false)]
    [InlineData(1.01f, 0f, 0f, 1f, false)]
    public void Mesh_triangles_are_hit_on_their_front_even_along_shared_edges(float x, float y, float z, float dz, bool hits)
    {
        _ = new PhysicsScene();
        var terrain = new SceneObject("terrain").AddComponent<MeshCollider>();
        // The winding sets the front: for indices 0, 2, 1 the cross product of the two edges from
        // the first vertex points to −Z, and so it does for 0, 3, 2. Reversing the order would
        // swap which rays hit. The points (0, 0) and (0.5, 0.5) lie on the shared diagonal, where
        // a gap between triangles would show.
        terrain.SetMesh(new[] { new Vector3(-1, -1, 12), new Vector3(1, -1, 12), new Vector3(1, 1, 12), new Vector3(-1, 1, 12) }, new[] { 0, 2, 1, 0, 3, 2 });

        Assert.Equal(hits, PhysicsQueries.Raycast(new Vector3(x, y, z), new Vector3(0, 0, dz), 30f, out var hit));
        if (!hits) return;
        Assert.Equal(12f, hit.Distance, 0.001f);
        AssertNear(new Vector3(0, 0, -1), hit.Normal, 0.001f);
    }

    [Fact]
    public void A_buffer_overload_keeps_the_nearest_hits_that_fit()
    {
        _ = new PhysicsScene();
        for (int i = 1; i <= 5; i++) PhysicsScene.Box($"box{i}", new Vector3(0, 0, i * 3), Vector3.One);
        var hits = new RaycastHit[3];
        // Five boxes are on the ray but the buffer holds three, so the return value is the number
        // written, not the number met.
        Assert.Equal(3, PhysicsQueries.RaycastAll(Vector3.Zero, new Vector3(0, 0, 1), 100f, hits));
        Assert.Equal(new[] { "box1", "box2", "box3" }, hits.Select(h => h.Collider.Name));

        var found = new Collider[2];
        // The sphere covers z = −1 to 19 and so touches all five boxes. Which two are kept is left
        // open; only the count and the filled slots are checked. An empty buffer gives 0.
        Assert.Equal(2, PhysicsQueries.OverlapSphere(new Vector3(0, 0, 9), 10f, found));
        Assert.All(found, Assert.NotNull);
        Assert.Equal(0, PhysicsQueries.OverlapSphere(new Vector3(0, 0, 9), 10f, Span<Collider>.Empty));
    }

    // Four targets in lanes along x, each with its near surface on the plane z = 5: a box, a ball, a standing
    // capsule and a mesh facing the rays. The distances are exact in binary, so "exactly" means exactly.
    [Theory]
    [InlineData("box", 0f)]
    [InlineData("ball", 3f)]
    [InlineData("pole", 6f)]
    [InlineData("terrain", 9f)]
    public void A_hit_exactly_at_the_maximum_distance_is_reported_and_one_just_beyond_it_is_not(string target, float lane)
    {
        _ = new PhysicsScene();
        PhysicsScene.Box("box", new Vector3(0, 0, 5.5f), Vector3.One);
        PhysicsScene.Sphere("ball", new Vector3(3, 0, 5.5f), 0.5f);
        var pole = new SceneObject("pole");
        pole.Transform.Position = new Vector3(6, 0, 5.5f);
        pole.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4f; });
        var terrain = new SceneObject("terrain").AddComponent<MeshCollider>();
        terrain.SetMesh(new[] { new Vector3(8, -1, 5), new Vector3(10, -1, 5), new Vector3(10, 1, 5), new Vector3(8, 1, 5) }, new[] { 0, 2, 1, 0, 3, 2 });
        var list = new List<RaycastHit>();
        var span = new RaycastHit[4];

        // The starts give distances of 5, 7.5, 3.75 and 64.75, multiples of a quarter that a float
        // holds exactly. This is what allows the equality checks below to go without a tolerance.
        foreach (float start in new[] { 0f, -2.5f, 1.25f, -59.75f })
        {
            var origin = new Vector3(lane, 0, start);
            float distance = 5f - start;

            Assert.True(PhysicsQueries.Raycast(origin, Vector3.UnitZ, distance, out var hit), $"{target} at {distance}");
            Assert.Equal(target, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance);
            Assert.True(PhysicsQueries.Raycast(origin, Vector3.UnitZ, distance));
            // A count of one also shows that the terrain is not listed twice, as its lane runs
            // through the diagonal between its triangles.
            Assert.Equal(1, PhysicsQueries.RaycastAll(origin, Vector3.UnitZ, distance, list));
            Assert.Equal(distance, list[0].Distance);
            Assert.Equal(1, PhysicsQueries.RaycastAll(origin, Vector3.UnitZ, distance, span));

            // BitDecrement gives the next smaller float, the tightest possible miss. The second
            // value is a millimetre short, for an ordinary one.
            foreach (float shorter in new[] { MathF.BitDecrement(distance), distance - 0.001f })
            {
                Assert.False(PhysicsQueries.Raycast(origin, Vector3.UnitZ, shorter, out _), $"{target} beyond {shorter}");
                Assert.Equal(0, PhysicsQueries.RaycastAll(origin, Vector3.UnitZ, shorter, list));
                Assert.Equal(0, PhysicsQueries.RaycastAll(origin, Vector3.UnitZ, shorter, span));
            }
        }
    }

    [Fact]
    public void A_collider_of_many_parts_touched_by_a_sphere_is_found_once_beside_the_other_colliders_of_its_object()
    {
        _ = new PhysicsScene();
        // One object: a floor of 8 × 8 quads (128 triangles, each its own part) and a box collider on top of it.
        var floor = new SceneObject("floor");
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int z = 0; z <= 8; z++)
            for (int x = 0; x <= 8; x++)
                vertices.Add(new Vector3(x - 4, 0, z - 4));
        for (int z = 0; z < 8; z++)
            for (int x = 0; x < 8; x++)
            {
                // Vertices are stored nine to a row, so a + 1 is the next along X and a + 9 the
                // next along Z. The first quad uses 0, 1, 9 and 10, the last 70, 71, 79 and 80.
                // Both triangles are wound to face up.
                int a = z * 9 + x, b = a + 1, c = a + 9, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices.ToArray(), triangles.ToArray());
        var box = floor.AddComponent<BoxCollider>(b => { b.Size = Vector3.One; b.Center = new Vector3(0, 0.5f, 0); });
        PhysicsScene.Sphere("ball", new Vector3(2, 0.5f, 0), 0.5f);

        var found = new List<Collider>();
        int n = PhysicsQueries.OverlapSphere(new Vector3(0, 0, 0), 3f, found);

        Assert.Equal(3, n);
        Assert.Equal(1, found.Count(c => c == mesh));
        Assert.Equal(1, found.Count(c => c == box));
        Assert.Single(found, c => c.Name == "ball");
        var buffer = new Collider[8];
        Assert.Equal(3, PhysicsQueries.OverlapSphere(new Vector3(0, 0, 0), 3f, buffer));
        Assert.Equal(3, buffer.Take(3).Distinct().Count());
        // Only the floor's triangles within reach: still the floor once.
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(-3, 0, -3), 1.5f, found));
        Assert.Same(mesh, found[0]);
    }

    [Fact]
    public void A_callback_that_moves_an_object_and_queries_at_once_sees_the_new_place()
    {
        var scene = new PhysicsScene();
        var door = PhysicsScene.Box("door", new Vector3(0, 0, 5), Vector3.One);
        // The crate waits at x = 10, away from the ray, and has no gravity, so it does not fall
        // between being placed and being queried.
        var crate = PhysicsScene.Crate("crate", new Vector3(10, 0, 0), gravity: false);
        var probe = new SceneObject("probe").AddComponent<Probe>();
        var seen = new List<string>();
        probe.OnFrameAction = _ =>
        {
            seen.Add(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 1), 10f, out var h) ? h.Collider.Name : "-");
            // No sync is called after this move or the crate's, so the queries themselves have to
            // pick up the changed transforms in the middle of a frame.
            door.Transform.Position = new Vector3(0, 20, 5);
            seen.Add(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 1), 10f, out h) ? h.Collider.Name : "-");
            crate.Transform.Position = new Vector3(0, 0, 3);
            seen.Add(PhysicsQueries.CheckSphere(new Vector3(0, 0, 3), 0.1f) ? "crate" : "-");
            seen.Add(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 1), 10f, out h) ? h.Collider.Name : "-");
        };
        scene.Frames(2);
        // Only the first four entries count: in a later run the door has already left and the
        // crate already stands in the ray.
        Assert.Equal(new[] { "door", "-", "crate", "crate" }, seen.Take(4));
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        // Compares the length of the whole difference, not each component. A NaN in either vector
        // makes the comparison false, so it fails the assertion.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
