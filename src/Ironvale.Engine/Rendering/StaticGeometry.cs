using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>
/// Marks an object whose renderers below it never move, so they are drawn merged: one mesh per kind of surface,
/// shadow setting and square chunk of the ground, each chunk keeping its own bounds so culling still drops what is out
/// of view.
/// </summary>
/// <remarks>
/// The window back end merges on the first frame that draws the object (<see cref="Combine"/> does it at once); headless
/// runs never pay for it. The pieces keep their renderers, which stop drawing while their batch stands. A piece that is
/// hidden, disabled, or given another mesh or material breaks its batch: the batch stops drawing and every piece in it
/// draws itself again, so a change is never lost, only drawn the slower way. Moving a piece does not break its batch:
/// mark only what stays put. Surfaces that differ in colour alone share a batch, their colours baked into its vertex
/// colours, so the colour a piece's material has when merging is the colour it keeps.
/// </remarks>
public sealed class StaticGeometry : Component
{
    internal static readonly LiveRegistry<StaticGeometry> Registry = new();

    /// <summary>Edge of the square chunks the ground is cut into, in metres.</summary>
    public const float DefaultChunkSize = 64f;

    /// <summary>Most vertices one merged mesh takes (below the card's 16-bit index limit, so it uploads as one part).</summary>
    public const int MaxBatchVertices = 60000;

    // What must match for two surfaces to share a draw: everything but the colour, which goes into the vertices.
    // A colour outside 0–1 (an over-bright tint) cannot go into byte vertex colours; such a surface keeps its colour.
    private readonly record struct Surface(Texture? Texture, Vector2 Tiling, Color Emission, bool Unlit, bool Fog, bool Flat, bool DoubleSided, bool Water, Color Kept)
    {
        public static Surface Of(Material m) =>
            new(m.Texture, m.Tiling, m.Emission, m.Unlit, m.ReceiveFog, m.FlatShading, m.DoubleSided, m.Water, Bakeable(m.Color) ? Color.White : m.Color);
    }

    private static bool Bakeable(Color c) => c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f;


    private readonly List<StaticBatch> _batches = new();
    private bool _combined;

    /// <summary>Edge of the chunks, in metres (read when merging).</summary>
    public float ChunkSize { get; set; } = DefaultChunkSize;

    /// <summary>True once the renderers below have been merged.</summary>
    public bool IsCombined => _combined;

    /// <summary>The merged meshes' renderers, one per batch.</summary>
    public IEnumerable<MeshRenderer> BatchRenderers => _batches.Select(b => b.Renderer);

    /// <summary>How many renderers the surface batches draw for.</summary>
    public int MergedRenderers { get; private set; }

    protected internal override void OnEnabled() => Registry.Add(this, Runtime);

    protected internal override void OnDisabled() => Registry.Remove(this);

    protected internal override void OnDestroyed()
    {
        // Merged meshes belong to this level alone: their uploads go with it.
        foreach (var b in _batches) RaylibMeshCache.Forget(b.Renderer.Mesh!);
    }

    /// <summary>Merges the renderers below now; a second call does nothing. Returns the number of batches made.</summary>
    public int Combine()
    {
        if (_combined) return _batches.Count;
        _combined = true;
        float chunk = ChunkSize > 0.5f ? ChunkSize : DefaultChunkSize;
        var surfaces = new Dictionary<(Surface, bool, int, int), List<(MeshRenderer R, Matrix4x4 ToBatch)>>();
        var casters = new Dictionary<(int, int), List<(MeshRenderer R, Matrix4x4 ToBatch)>>();
        var materials = new Dictionary<Surface, Material>();
        var toLocal = Transform.WorldToLocal;
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(r)) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(r.Mesh!.Bounds.Center, world);
            var material = r.Material ?? Material.Default;
            var surface = Surface.Of(material);
            if (!materials.ContainsKey(surface)) materials[surface] = Twin(material, surface.Kept);
            var cell = ((int)MathF.Floor(centre.X / chunk), (int)MathF.Floor(centre.Z / chunk));
            var entry = (r, world * toLocal);
            // Something wider than a chunk (the ground, a long quay) would make its chunk as wide as itself: the wide
            // pieces of a surface share a batch of their own, which is in view nearly always anyway.
            var size = r.Mesh.Bounds.Size * r.Transform.LossyScale;
            var surfaceCell = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)) > chunk ? (int.MinValue, int.MinValue) : cell;
            Add(surfaces, (surface, r.ReceiveShadows, surfaceCell.Item1, surfaceCell.Item2), entry);
            if (r.CastShadows) Add(casters, cell, entry);
        }
        foreach (var (key, list) in surfaces)
        {
            string cell = key.Item3 == int.MinValue ? "wide" : $"{key.Item3},{key.Item4}";
            var material = materials[key.Item1];
            ForEachBatch(list, (start, end) => MakeBatch($"Static batch {material.Name} {cell}", material, key.Item2, casters: false, list, start, end));
        }
        // The shadow map sees shape alone, so every caster of a chunk, whatever its surface, goes into one mesh.
        foreach (var (key, list) in casters)
            ForEachBatch(list, (start, end) => MakeBatch($"Static casters {key.Item1},{key.Item2}", Material.Default, receive: false, casters: true, list, start, end));
        return _batches.Count;
    }

    private static void Add<TKey>(Dictionary<TKey, List<(MeshRenderer, Matrix4x4)>> groups, TKey key, (MeshRenderer, Matrix4x4) entry) where TKey : notnull
    {
        if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
        list.Add(entry);
    }

    // Cuts a group into runs that fit one mesh; a lone piece gains nothing from a copy of itself.
    private static void ForEachBatch(List<(MeshRenderer R, Matrix4x4 ToBatch)> list, Action<int, int> make)
    {
        int start = 0;
        while (start < list.Count)
        {
            int end = start, vertices = 0;
            while (end < list.Count && (end == start || vertices + list[end].R.Mesh!.VertexCount <= MaxBatchVertices))
                vertices += list[end++].R.Mesh!.VertexCount;
            if (end - start >= 2) make(start, end);
            start = end;
        }
    }

    private static bool Mergeable(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (!r.IsActiveAndEnabled || !r.Visible || r.ShadowsOnly || r.BatchedIn != null || r.CasterBatchedIn != null || r.IsBatch) return false;
        return mesh != null && mesh.TriangleCount > 0 && !(r.Material ?? Material.Default).IsTransparent && mesh.VertexCount <= MaxBatchVertices;
    }

    // The batch's own material: the pieces' look without their colour, which each piece brings in its vertices.
    private static Material Twin(Material m, Color kept) => new(m.Name, kept, m.Texture)
    {
        Tiling = m.Tiling,
        Emission = m.Emission,
        Unlit = m.Unlit,
        ReceiveFog = m.ReceiveFog,
        FlatShading = m.FlatShading,
        DoubleSided = m.DoubleSided,
        Water = m.Water,
    };

    // One merged mesh for the run: a surface batch draws the pieces in their colours (its own shadow left to the
    // chunk's caster batch, or to the pieces themselves); a caster batch only casts their shadows.
    private void MakeBatch(string name, Material material, bool receive, bool casters, List<(MeshRenderer R, Matrix4x4 ToBatch)> list, int start, int end)
    {
        var builder = new MeshBuilder();
        var sources = new MeshRenderer[end - start];
        for (int i = start; i < end; i++)
        {
            var (r, toBatch) = list[i];
            var own = (r.Material ?? Material.Default).Color;
            builder.Add(r.Mesh!, toBatch, casters || !Bakeable(own) ? Color.White : own with { A = 1f });
            sources[i - start] = r;
        }
        var mesh = builder.Build(name);
        var renderer = new SceneObject(name, Transform).AddComponent<MeshRenderer>(b =>
        {
            b.IsBatch = true;
            b.Mesh = mesh;
            b.Material = material;
            b.CastShadows = casters;
            b.ReceiveShadows = receive;
            b.ShadowsOnly = casters;
        });
        var batch = new StaticBatch(renderer, sources, casters);
        foreach (var s in sources)
        {
            if (casters) s.CasterBatchedIn = batch;
            else s.BatchedIn = batch;
        }
        _batches.Add(batch);
        if (!casters) MergedRenderers += sources.Length;
    }
}

/// <summary>One merged mesh and the renderers it draws for.</summary>
internal sealed class StaticBatch
{
    public StaticBatch(MeshRenderer renderer, MeshRenderer[] sources, bool casters)
    {
        Renderer = renderer;
        Sources = sources;
        Casters = casters;
    }

    /// <summary>True for a batch that only casts the pieces' shadows.</summary>
    public bool Casters { get; }

    public MeshRenderer Renderer { get; }

    public MeshRenderer[] Sources { get; }

    /// <summary>False once a piece changed: the batch no longer draws and its pieces draw themselves.</summary>
    public bool Intact { get; private set; } = true;

    public void Break()
    {
        if (!Intact) return;
        Intact = false;
        Renderer.Visible = false;
        foreach (var s in Sources)
        {
            if (Casters) s.CasterBatchedIn = null;
            else s.BatchedIn = null;
        }
    }
}
