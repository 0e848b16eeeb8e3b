using Ironvale.Engine.Core;
using RlMesh = Raylib_cs.Mesh;

namespace Ironvale.Engine.Rendering;

/// <summary>Uploads meshes to the graphics card on first use and again after they change (window back end only).</summary>
/// <remarks>The card's index format is 16-bit, so a mesh with more vertices is split into parts on upload.</remarks>
public static class RaylibMeshCache
{
    private const int MaxPartVertices = 65535;

    private static readonly Dictionary<Mesh, (int Version, RlMesh[] Parts)> Uploaded = new();

    /// <summary>The uploaded parts of <paramref name="mesh"/>, uploading them now if needed.</summary>
    public static RlMesh[] Get(Mesh mesh)
    {
        if (Uploaded.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Parts;
        if (entry.Parts != null) Unload(entry.Parts);
        var parts = Upload(mesh);
        Uploaded[mesh] = (mesh.Version, parts);
        return parts;
    }

    /// <summary>Frees every uploaded mesh (before the window closes).</summary>
    public static void Clear()
    {
        foreach (var (_, parts) in Uploaded.Values) Unload(parts);
        Uploaded.Clear();
    }

    /// <summary>Frees one mesh's upload (a mesh that will not be drawn again).</summary>
    public static void Forget(Mesh mesh)
    {
        if (!Uploaded.Remove(mesh, out var entry)) return;
        Unload(entry.Parts);
    }

    private static void Unload(RlMesh[] parts)
    {
        foreach (var p in parts) Raylib_cs.Raylib.UnloadMesh(p);
    }

    private static RlMesh[] Upload(Mesh mesh)
    {
        if (mesh.TriangleCount == 0) return Array.Empty<RlMesh>();
        if (mesh.VertexCount <= MaxPartVertices) return new[] { UploadPart(mesh, null, mesh.Indices, 0, mesh.Indices.Length) };

        // Too many vertices for one part: gather whole triangles into parts, each with its own vertex list.
        Log.Info($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; uploading it in parts.");
        var parts = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var local = new List<int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            if (remap.Count + 3 > MaxPartVertices)
            {
                parts.Add(UploadPart(mesh, order.ToArray(), local.ToArray(), 0, local.Count));
                remap.Clear();
                order.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[t + k];
                if (!remap.TryGetValue(v, out int li))
                {
                    li = order.Count;
                    remap[v] = li;
                    order.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0) parts.Add(UploadPart(mesh, order.ToArray(), local.ToArray(), 0, local.Count));
        return parts.ToArray();
    }

    // vertexOrder maps part vertices to mesh vertices (null: all of them, in order).
    private static RlMesh UploadPart(Mesh mesh, int[]? vertexOrder, int[] indices, int start, int count)
    {
        var part = FillPart(mesh, vertexOrder, indices, start, count);
        Raylib_cs.Raylib.UploadMesh(ref part, false);
        return part;
    }

    /// <summary>A part of <paramref name="mesh"/> in the library's arrays, filled but not yet uploaded (a caller may add arrays of its own first).</summary>
    internal static RlMesh FillPart(Mesh mesh, int[]? vertexOrder, int[] indices, int start, int count)
    {
        int n = vertexOrder?.Length ?? mesh.VertexCount;
        var part = new RlMesh(n, count / 3);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocTexCoords();
        part.AllocColors();
        part.AllocIndices();
        var pos = part.VerticesAs<float>();
        var nor = part.NormalsAs<float>();
        var uv = part.TexCoordsAs<float>();
        var col = part.ColorsAs<byte>();
        var idx = part.IndicesAs<ushort>();
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            int v = vertexOrder?[i] ?? i;
            var p = mesh.Positions[v];
            var nm = mesh.Normals[v];
            var t = mesh.Uvs[v];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            nor[i * 3] = nm.X; nor[i * 3 + 1] = nm.Y; nor[i * 3 + 2] = nm.Z;
            uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
            var c = colors?[v] ?? Color.White;
            col[i * 4] = ToByte(c.R); col[i * 4 + 1] = ToByte(c.G); col[i * 4 + 2] = ToByte(c.B); col[i * 4 + 3] = ToByte(c.A);
        }
        for (int k = 0; k + 2 < count; k += 3)
        {
            var (a, b, c) = RenderMath.GpuIndexOrder(indices[start + k], indices[start + k + 1], indices[start + k + 2]);
            idx[k] = (ushort)a;
            idx[k + 1] = (ushort)b;
            idx[k + 2] = (ushort)c;
        }
        return part;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
