/*
 * Builds small levels, merges them with Combine, and checks which pieces the batches take over,
 * what the merged meshes hold and what breaks them up again. Level is the shared fixture: Piece
 * adds children under the root before Combine, and Batches, Surfaces and Casters read the outcome
 * afterwards. Drawing and shadow casting are judged separately, through IsDrawnByBatch and
 * IsCastByBatch, because a piece can be merged for one and not for the other.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

/// <summary>A level's fixed pieces merged into a few meshes: by surface and chunk for the view, by chunk for the shadow map.</summary>
public class StaticGeometryTests
{
    /// <summary>
    /// Red and Blue share a name and differ only in colour, so they count as one surface and can
    /// merge, with the colours moved into the vertices.
    /// </summary>
    private static readonly Material Red = new("paint", new Color(0.8f, 0.1f, 0.1f));
    private static readonly Material Blue = new("paint", new Color(0.1f, 0.2f, 0.9f));

    private sealed class Level
    {
        public readonly SceneObject Root;
        public readonly StaticGeometry Geometry;

        /// <summary>
        /// With the default chunk of 10, pieces at x 2 and x 6 fall together while one at x 25
        /// falls elsewhere.
        /// </summary>
        public Level(float chunk = 10f)
        {
            TestEngine.Create();
            Root = new SceneObject("Level");
            Geometry = Root.AddComponent<StaticGeometry>(g => g.ChunkSize = chunk);
        }

        /// <summary>
        /// Adds a piece below the root, where the geometry component looks for it. Without a mesh
        /// argument each piece gets its own 1 by 2 by 1 box; yaw is in degrees.
        /// </summary>
        public MeshRenderer Piece(Vector3 at, Material material, float yaw = 0f, Mesh? mesh = null)
        {
            var o = new SceneObject("piece", Root.Transform);
            o.Transform.LocalPosition = at;
            o.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
            return o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh ?? Primitives.Box(new Vector3(1f, 2f, 1f));
                r.Material = material;
            });
        }

        public MeshRenderer[] Batches => Geometry.BatchRenderers.ToArray();

        /// <summary>
        /// Single throws unless there is exactly one such batch, so reading Surfaces or Casters
        /// also checks the count.
        /// </summary>
        public MeshRenderer Surfaces => Batches.Single(b => !b.ShadowsOnly);

        public MeshRenderer Casters => Batches.Single(b => b.ShadowsOnly);
    }

    [Fact]
    public void Pieces_of_one_surface_in_a_chunk_share_a_mesh_with_their_colours_in_its_vertices()
    {
        var level = new Level();
        var a = level.Piece(new Vector3(2f, 0f, 2f), Red);
        // Raised and turned as well as moved, so a merge that ignored height or rotation would
        // fail the vertex checks.
        var b = level.Piece(new Vector3(6f, 1f, 3f), Blue, yaw: 90f);
        // It has no partner in its chunk, so there is nothing to merge it with.
        var lone = level.Piece(new Vector3(25f, 0f, 2f), Red);

        level.Geometry.Combine();

        Assert.True(a.IsDrawnByBatch && b.IsDrawnByBatch && a.IsCastByBatch && b.IsCastByBatch);
        Assert.False(lone.IsDrawnByBatch || lone.IsCastByBatch);
        var merged = level.Surfaces.Mesh!;
        Assert.Equal(a.Mesh!.VertexCount + b.Mesh!.VertexCount, merged.VertexCount);
        // The vertices carry the piece colours, so the shared material must add no tint of its
        // own.
        Assert.Equal(Color.White, level.Surfaces.Material!.Color);
        // Casting belongs to the separate shadow mesh; if this batch cast too, the same shapes
        // would enter the shadow map twice.
        Assert.False(level.Surfaces.CastShadows);
        Assert.True(level.Casters.CastShadows);
        // Every vertex sits where its piece put it in the world, coloured by its piece's material.
        int n = a.Mesh.VertexCount;
        for (int i = 0; i < merged.VertexCount; i++)
        {
            var source = i < n ? a : b;
            // Vertices are expected in the order the pieces were added: the first n come from a,
            // and vertex n is the first one of b.
            var expected = Vector3.Transform(source.Mesh!.Positions[i < n ? i : i - n], source.Transform.LocalToWorld);
            Assert.True(Vector3.Distance(expected, merged.Positions[i]) < 1e-4f, $"vertex {i} at {merged.Positions[i]}, expected {expected}");
            Assert.Equal(source.Material!.Color, merged.Colors![i]);
        }
        // The turned piece's normals turn with it.
        var turned = Vector3.TransformNormal(b.Mesh.Normals[0], b.Transform.LocalToWorld);
        Assert.True(Vector3.Distance(turned, merged.Normals[n]) < 1e-4f);
    }

    public static TheoryData<string> Loners => new() { "transparent", "hidden", "disabled", "shadows only", "other surface" };

    [Theory]
    [MemberData(nameof(Loners))]
    public void What_cannot_share_a_draw_is_left_to_draw_itself(string what)
    {
        var level = new Level();
        var plain = level.Piece(new Vector3(2f, 0f, 2f), Red);
        // Cases that depend on the material are set here; those that depend on the renderer's
        // state are set by the next switch. Both must come before Combine, which reads them.
        var odd = level.Piece(new Vector3(4f, 0f, 2f), what switch
        {
            "transparent" => new Material("glass", new Color(0.5f, 0.7f, 0.9f, 0.4f)),
            "other surface" => new Material("lamp", Color.White) { Unlit = true },
            _ => Blue,
        });
        switch (what)
        {
            case "hidden": odd.Visible = false; break;
            case "disabled": odd.Enabled = false; break;
            case "shadows only": odd.ShadowsOnly = true; break;
        }

        level.Geometry.Combine();

        // The plain piece draws itself too, because losing its only partner leaves it alone in its
        // surface and chunk.
        Assert.False(plain.IsDrawnByBatch || odd.IsDrawnByBatch);
        Assert.DoesNotContain(level.Batches, b => !b.ShadowsOnly);
        // An unlit lamp still casts like any other shape; the rest are out of the shadow map too.
        Assert.Equal(what == "other surface", plain.IsCastByBatch && odd.IsCastByBatch);
    }

    [Fact]
    public void An_over_bright_colour_keeps_its_material_instead_of_going_into_the_vertices()
    {
        var level = new Level();
        // Channels above 1 set this material apart from Red although both are named "paint".
        var glowing = new Material("paint", new Color(2f, 1.5f, 1f));
        var a = level.Piece(new Vector3(2f, 0f, 2f), glowing);
        level.Piece(new Vector3(4f, 0f, 2f), glowing);
        var normal = level.Piece(new Vector3(6f, 0f, 2f), Red);

        level.Geometry.Combine();

        Assert.True(a.IsDrawnByBatch);
        // Only the two glowing pieces merge; Red finds no other piece of its kind in the chunk.
        Assert.False(normal.IsDrawnByBatch);
        Assert.Equal(glowing.Color, level.Surfaces.Material!.Color);
        // The colour stays in the material, so white vertices leave it unchanged.
        Assert.All(level.Surfaces.Mesh!.Colors!, c => Assert.Equal(Color.White, c));
    }

    public static TheoryData<string> Changes => new() { "hide", "disable", "deactivate", "material", "mesh", "shadows off" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_piece_breaks_its_batches_and_every_piece_in_them_draws_itself_again(string change)
    {
        var level = new Level();
        var a = level.Piece(new Vector3(2f, 0f, 2f), Red);
        var b = level.Piece(new Vector3(4f, 0f, 2f), Blue);
        level.Geometry.Combine();
        // Taken before the change, so that the same two renderers are checked afterwards whatever
        // BatchRenderers lists by then.
        var (surfaces, casters) = (level.Surfaces, level.Casters);

        switch (change)
        {
            case "hide": a.Visible = false; break;
            case "disable": a.Enabled = false; break;
            case "deactivate": a.SceneObject.SetActive(false); break;
            case "material": a.Material = Blue; break;
            case "mesh": a.Mesh = Primitives.Box(0.5f); break;
            case "shadows off": a.CastShadows = false; break;
        }

        // Nothing is called between the change and this check, so the change itself must break the
        // batches. Even a change to shadows alone ends both the surface and the caster batch, and
        // the untouched b returns to drawing itself.
        Assert.False(a.IsDrawnByBatch || b.IsDrawnByBatch || a.IsCastByBatch || b.IsCastByBatch);
        // The old batches must be hidden, or the pieces would be drawn twice.
        Assert.False(surfaces.Visible || casters.Visible);
    }

    [Fact]
    public void Pieces_wider_than_a_chunk_share_a_batch_of_their_own()
    {
        var level = new Level(chunk: 10f);
        // Four chunks wide, with centres 60 apart: sorted by position the two slabs would land in
        // different chunks and never merge.
        var slab = Primitives.Box(new Vector3(40f, 1f, 40f));
        var east = level.Piece(new Vector3(30f, 0f, 0f), Red, mesh: slab);
        var west = level.Piece(new Vector3(-30f, 0f, 0f), Blue, mesh: slab);

        level.Geometry.Combine();

        Assert.True(east.IsDrawnByBatch && west.IsDrawnByBatch);
        Assert.Contains("wide", level.Surfaces.Mesh!.Name);
    }

    [Fact]
    public void No_batch_outgrows_one_upload_and_together_they_hold_every_piece()
    {
        var level = new Level(chunk: 100f);
        var dense = Primitives.Sphere(0.5f, 64, 48);
        // Places the pieces in five rows of eight, so i = 13 stands at (5, 0, 1). They span only 7
        // by 4 units of a 100-unit chunk, which leaves the vertex limit as the reason for a split.
        var pieces = Enumerable.Range(0, 40).Select(i => level.Piece(new Vector3(i % 8, 0f, i / 8), Red, mesh: dense)).ToArray();

        level.Geometry.Combine();
        // The second run must replace the batches of the first; if it added to them, the vertex
        // sum would double and the merged count would be 80 instead of 40.
        level.Geometry.Combine();

        var surfaces = level.Batches.Where(b => !b.ShadowsOnly).ToArray();
        Assert.True(surfaces.Length > 1);
        Assert.All(level.Batches, b => Assert.True(b.Mesh!.VertexCount <= StaticGeometry.MaxBatchVertices));
        Assert.Equal(pieces.Sum(p => p.Mesh!.VertexCount), surfaces.Sum(b => b.Mesh!.VertexCount));
        Assert.All(pieces, p => Assert.True(p.IsDrawnByBatch));
        Assert.Equal(pieces.Length, level.Geometry.MergedRenderers);
    }
}
