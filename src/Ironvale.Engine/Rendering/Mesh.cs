using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>An axis-aligned box in a mesh's own space.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    /// <summary>The middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Full edge lengths.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>Half edge lengths.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>True when <paramref name="p"/> lies inside or on the box (with a small tolerance).</summary>
    public bool Contains(Vector3 p, float tolerance = 1e-4f) =>
        p.X >= Min.X - tolerance && p.Y >= Min.Y - tolerance && p.Z >= Min.Z - tolerance &&
        p.X <= Max.X + tolerance && p.Y <= Max.Y + tolerance && p.Z <= Max.Z + tolerance;
}

/// <summary>Triangles kept in memory: positions, normals, texture coordinates, optional vertex colours and indices.</summary>
/// <remarks>
/// Front faces wind so that cross(b − a, c − a) points out of the surface, which is clockwise when seen from the
/// front in the world's left-handed axes. The window back end reorders indices on upload for its right-handed
/// pipeline; meshes are uploaded on first use and again after <see cref="Version"/> changes, never in headless runs.
/// </remarks>
public sealed class Mesh
{
    /// <summary>Creates a mesh from its arrays; mismatched or out-of-range data is repaired with a log line.</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        Name = name;
        Positions = positions ?? Array.Empty<Vector3>();
        Normals = normals ?? Array.Empty<Vector3>();
        Uvs = uvs ?? Array.Empty<Vector2>();
        Indices = indices ?? Array.Empty<int>();
        Colors = colors;
        Repair();
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }

    /// <summary>Per-vertex colours multiplied into the material colour; null means white.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around every vertex.</summary>
    public MeshBounds Bounds { get; private set; }

    /// <summary>Goes up whenever the data changes, so back ends know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        Repair();
        RecalculateBounds();
        Version++;
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetVertexColors(Color color)
    {
        var colors = new Color[VertexCount];
        Array.Fill(colors, color);
        Colors = colors;
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = new MeshBounds(min, max);
    }

    private void Repair()
    {
        int n = Positions.Length;
        if (Normals.Length != n)
        {
            Log.Warning($"Mesh '{Name}' has {Normals.Length} normals for {n} vertices; missing ones point up.");
            var fixedNormals = new Vector3[n];
            for (int i = 0; i < n; i++) fixedNormals[i] = i < Normals.Length ? Normals[i] : MathUtil.WorldUp;
            Normals = fixedNormals;
        }
        if (Uvs.Length != n)
        {
            var fixedUvs = new Vector2[n];
            Array.Copy(Uvs, fixedUvs, Math.Min(n, Uvs.Length));
            Uvs = fixedUvs;
        }
        if (Colors != null && Colors.Length != n)
        {
            var fixedColors = new Color[n];
            for (int i = 0; i < n; i++) fixedColors[i] = i < Colors.Length ? Colors[i] : Color.White;
            Colors = fixedColors;
        }
        bool bad = Indices.Length % 3 != 0;
        foreach (var i in Indices)
            if ((uint)i >= (uint)n) { bad = true; break; }
        if (bad)
        {
            Log.Warning($"Mesh '{Name}' has indices that are not whole triangles of its {n} vertices; the bad triangles are dropped.");
            var kept = new List<int>(Indices.Length);
            for (int t = 0; t + 2 < Indices.Length; t += 3)
            {
                int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
                if ((uint)a < (uint)n && (uint)b < (uint)n && (uint)c < (uint)n) kept.AddRange(new[] { a, b, c });
            }
            Indices = kept.ToArray();
        }
    }
}
