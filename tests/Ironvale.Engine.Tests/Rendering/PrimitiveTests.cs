/*
 * Checks the meshes that Primitives generates, how Mesh treats its index and version data, and how
 * MeshBuilder places and merges meshes. Make turns a shape name into one mesh of fixed size, so
 * tests driven by names look at the same shapes. Indices are read three at a time, and for corners
 * a, b and c the cross product of b - a and c - a must point out of the visible side, in agreement
 * with the stored normals. Several tests repeat that check because a generator or a placement can
 * break it without changing any count or size.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// Only closed shapes are listed here. The plane and the quad have no inside, so their facing
    /// is tested against a given direction.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "sphere", "capsule", "cylinder", "cone" };
    public static TheoryData<string> All => new() { "box", "sphere", "capsule", "cylinder", "cone", "plane", "quad" };

    /// <summary>
    /// The expected counts and bounds in the tests follow from these arguments, so both change
    /// together. The box has three different sides so that swapped axes show up in its bounds.
    /// </summary>
    internal static Mesh Make(string kind) => kind switch
    {
        "box" => Primitives.Box(new Vector3(2f, 1f, 3f)),
        "sphere" => Primitives.Sphere(0.5f, 16, 10),
        "capsule" => Primitives.Capsule(0.5f, 2f, 12, 8),
        "cylinder" => Primitives.Cylinder(0.5f, 1f, 16),
        "cone" => Primitives.Cone(0.5f, 1f, 16),
        "plane" => Primitives.Plane(10f, 6f, 4, 3, new Vector2(5f, 3f)),
        "quad" => Primitives.Quad(2f, 1f),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("box", 24, 36)]
    [InlineData("sphere", 17 * 11, (10 * 16 * 2 - 2 * 16) * 3)]
    [InlineData("cylinder", 34 + 2 * 17, (32 + 2 * 16) * 3)]
    [InlineData("cone", 48 + 17, (16 + 16) * 3)]
    [InlineData("plane", 5 * 4, 4 * 3 * 6)]
    [InlineData("quad", 4, 6)]
    public void Primitives_have_the_expected_vertex_and_index_counts(string kind, int vertices, int indices)
    {
        // The sphere has 16 segments and 10 rings. Its seam column is stored twice, giving 17 × 11
        // = 187 vertices, and the two pole rings have one triangle per segment instead of two,
        // giving 320 - 32 = 288 triangles. The cylinder has 34 side vertices and 17 for each cap.
        var m = Make(kind);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(indices, m.Indices.Length);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Normals_are_unit_length_and_indices_in_range(string kind)
    {
        var m = Make(kind);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // An index equal to VertexCount would already read past the end, hence the upper limit of
        // one less.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.Equal(m.Positions.Length, m.Uvs.Length);
    }

    [Theory]
    [InlineData("box", 2f, 1f, 3f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("cylinder", 1f, 1f, 1f)]
    [InlineData("cone", 1f, 1f, 1f)]
    [InlineData("plane", 10f, 0f, 6f)]
    [InlineData("quad", 2f, 1f, 0f)]
    public void Bounds_are_centred_and_sized(string kind, float x, float y, float z)
    {
        var b = Make(kind).Bounds;
        Assert.True(Vector3.Distance(b.Center, Vector3.Zero) < 1e-4f, $"centre {b.Center}");
        // The capsule's 2 is its full height with both round ends included, and the flat shapes
        // have exactly no thickness along one axis.
        Assert.True(Vector3.Distance(b.Size, new Vector3(x, y, z)) < 1e-3f, $"size {b.Size}");
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_triangles_wind_with_their_outward_face(string kind)
    {
        var m = Make(kind);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            // These solids are convex, so the line from the centre of the bounds to the middle of
            // a triangle leaves through its outer side. The strict comparison also catches a
            // triangle without area, whose cross product is zero.
            var outward = (a + b + c) / 3f - m.Bounds.Center;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"{kind} triangle {t / 3} faces inwards");
            // On curved shapes the corner normals lean away from the flat face, so their sum is
            // compared instead of a single one.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{kind} triangle {t / 3} disagrees with its normals");
        }
    }

    [Theory]
    [InlineData("plane", 0f, 1f, 0f)]
    [InlineData("quad", 0f, 0f, -1f)]
    public void Flat_primitives_face_their_documented_side(string kind, float x, float y, float z)
    {
        var m = Make(kind);
        var facing = new Vector3(x, y, z);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), facing) > 0f);
        }
        Assert.All(m.Normals, n => Assert.True(Vector3.Distance(n, facing) < 1e-5f));
    }

    [Fact]
    public void Plane_uvs_repeat_by_the_tiling()
    {
        // The plane was made with a tiling of 5 by 3, so its coordinates run from 0 to 5 and from
        // 0 to 3 whatever its size in the world.
        var uvs = Make("plane").Uvs;
        Assert.Equal(5f, uvs.Max(u => u.X), 3);
        Assert.Equal(3f, uvs.Max(u => u.Y), 3);
        Assert.Equal(0f, uvs.Min(u => u.X), 3);
    }

    [Fact]
    public void A_ground_frame_covers_the_ring_around_its_rectangle_and_carries_on_the_plane_s_pattern()
    {
        const float w = 150f, d = 90f, reach = 1000f, tile = 6f;
        var frame = Primitives.GroundFrame(w, d, reach, tile);
        // The tiling is 150 / 6 = 25 by 90 / 6 = 15, so the plane repeats its texture every 6
        // units, as the frame is asked to do.
        var plane = Primitives.Plane(w, d, 3, 3, new Vector2(w / tile, d / tile));
        float area = 0f;
        var p = frame.Positions;
        for (int i = 0; i < frame.Indices.Length; i += 3)
        {
            Vector3 a = p[frame.Indices[i]], b = p[frame.Indices[i + 1]], c = p[frame.Indices[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Y > 0f, "every triangle faces up");
            // Half the length of the cross product is the triangle's area, and the sum is compared
            // with the ring below.
            area += cross.Length() * 0.5f;
            // No triangle reaches into the open rectangle, where the level's own ground lies.
            var centre = (a + b + c) / 3f;
            Assert.False(MathF.Abs(centre.X) < w / 2 && MathF.Abs(centre.Z) < d / 2, $"a triangle inside the rectangle at {centre}");
        }
        // The outer rectangle is 2150 by 2090, and taking away 150 by 90 leaves 4,480,000. A gap
        // in the ring would lower the sum and an overlap would raise it; the small tolerance
        // covers float rounding.
        float ring = (w + 2 * reach) * (d + 2 * reach) - w * d;
        Assert.InRange(area, ring * 0.99999f, ring * 1.00001f);
        // Where the two meet, a point carries the same texture coordinate in both.
        for (int i = 0; i < plane.VertexCount; i++)
            for (int j = 0; j < frame.VertexCount; j++)
                if (Vector3.Distance(plane.Positions[i], p[j]) < 1e-3f)
                    Assert.True(Vector2.Distance(plane.Uvs[i], frame.Uvs[j]) < 1e-3f, $"the pattern jumps at {p[j]}");
        // A frame vertex must lie on the plane's corner at (75, 45). Without a shared point the
        // loop above would compare nothing and still pass.
        Assert.Contains(p, v => MathF.Abs(v.X - w / 2) < 1e-3f && MathF.Abs(v.Z - d / 2) < 1e-3f);
    }

    [Fact]
    public void A_capsule_shorter_than_its_diameter_becomes_a_sphere_of_that_size()
    {
        // A radius of 0.5 needs a height of at least 1 for the two round ends, so the requested
        // 0.2 gives way to 1.
        var b = Primitives.Capsule(0.5f, 0.2f).Bounds;
        Assert.Equal(1f, b.Size.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void Bad_sizes_fall_back_to_defaults_with_a_log_line(float size)
    {
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            // The fallback radius is 0.5, which makes the sphere 1 wide. NaN is among the cases
            // because it fails every comparison, so a plain check for zero or less would let it
            // through.
            var m = Primitives.Sphere(size);
            Assert.Equal(1f, m.Bounds.Size.X, 3);
            Assert.True(log.Contains("not a positive number"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_mesh_with_broken_indices_keeps_only_whole_triangles()
    {
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var p = new[] { Vector3.Zero, Vector3.UnitX, MathUtil.WorldUp };
            var n = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
            // Of the seven indices, 0, 1, 2 form a good triangle, 0, 1, 7 points past the three
            // vertices, and the last 2 has no partners. Only the first three may remain.
            var m = new Mesh("broken", p, n, new Vector2[3], new[] { 0, 1, 2, 0, 1, 7, 2 });
            Assert.Equal(new[] { 0, 1, 2 }, m.Indices);
            Assert.True(log.Contains("dropped"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Changing_a_mesh_raises_its_version_and_refreshes_bounds()
    {
        var m = Primitives.Box(1f);
        int v = m.Version;
        // Writing into the array does not tell the mesh anything. MarkChanged has to follow, as it
        // raises the version and makes the bounds match the new positions.
        for (int i = 0; i < m.Positions.Length; i++) m.Positions[i] *= 2f;
        m.MarkChanged();
        Assert.True(m.Version > v);
        Assert.Equal(2f, m.Bounds.Size.X, 4);
    }
}

public class MeshBuilderTests
{
    [Fact]
    public void Merged_meshes_keep_every_vertex_placed_and_tinted()
    {
        var box = Primitives.Box(1f);
        // Add returns the builder, so placements can be chained, and the same source mesh may be
        // added more than once.
        var merged = new MeshBuilder()
            .Add(box, new Vector3(-2f, 0f, 0f), Palette.Rust)
            .Add(box, new Vector3(2f, 0.5f, 0f), Quaternion.Identity, new Vector3(1f, 2f, 1f))
            .Build("pair");
        Assert.Equal(2 * box.VertexCount, merged.VertexCount);
        Assert.Equal(2 * box.Indices.Length, merged.Indices.Length);
        // The first box reaches from -2.5 to -1.5 on X. The second is stretched to a height of 2
        // around Y 0.5, so it spans -0.5 to 1.5 and sets the upper limit.
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(2.5f, 1.5f, 0.5f), merged.Bounds.Max);
        Assert.Equal(Palette.Rust, merged.Colors![0]);
        // Vertices are appended in the order of the Add calls, so the second box starts at
        // box.VertexCount. It was added without a tint and gets white.
        Assert.Equal(Color.White, merged.Colors![box.VertexCount]);
    }

    [Fact]
    public void A_mirroring_placement_keeps_faces_pointing_out()
    {
        // A scale of -1 on one axis reverses the winding of each triangle, so the builder has to
        // turn the index order back. The scale comes first in the product, which puts the mirrored
        // box around X 3.
        var merged = new MeshBuilder().Add(Primitives.Box(1f), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f)).Build();
        var centre = new Vector3(3f, 0f, 0f);
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[t]], merged.Positions[merged.Indices[t + 1]], merged.Positions[merged.Indices[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f);
            Assert.True(Vector3.Dot(merged.Normals[merged.Indices[t]], (a + b + c) / 3f - centre) > 0f);
        }
    }

    [Fact]
    public void Rotated_and_stretched_normals_stay_unit_and_perpendicular_to_faces()
    {
        // The stretch is applied before the rotation. A normal along Y that was merely multiplied
        // by this matrix would come out 4 long, so the builder must bring it back to unit length.
        var placement = Matrix4x4.CreateScale(1f, 4f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        var merged = new MeshBuilder().Add(Primitives.Box(1f), placement).Build();
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[t]], merged.Positions[merged.Indices[t + 1]], merged.Positions[merged.Indices[t + 2]]);
            // The face direction is worked out from the placed corners alone, which makes it
            // independent of the stored normals it is compared with.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var n = merged.Normals[merged.Indices[t]];
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            Assert.True(Vector3.Dot(face, n) > 0.999f);
        }
    }

    [Fact]
    public void A_tiled_box_repeats_its_texture_by_the_metre_on_every_face()
    {
        var m = Primitives.TiledBox(new Vector3(6f, 3f, 0.5f), 1.5f);

        Assert.Equal(24, m.VertexCount);
        // Faces are four vertices each, in the order +X, -X, +Y, -Y, +Z, -Z.
        var spans = new List<Vector2>();
        for (int f = 0; f < 6; f++)
        {
            var uv = m.Uvs.Skip(f * 4).Take(4).ToList();
            // The span between the lowest and highest coordinate is the number of repeats,
            // wherever the pattern starts. With a tile of 1.5 the width of 6 gives 4, the height
            // of 3 gives 2 and the depth of 0.5 gives a third.
            spans.Add(new Vector2(uv.Max(u => u.X) - uv.Min(u => u.X), uv.Max(u => u.Y) - uv.Min(u => u.Y)));
        }
        Assert.Equal(new Vector2(0.5f / 1.5f, 2f), spans[0]);   // side: depth × height
        Assert.Equal(new Vector2(4f, 0.5f / 1.5f), spans[2]);   // top: width × depth
        Assert.Equal(new Vector2(4f, 2f), spans[4]);            // front: width × height
    }
}
