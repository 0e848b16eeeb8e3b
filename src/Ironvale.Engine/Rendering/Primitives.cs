using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Low-poly meshes built in code: boxes, spheres, capsules, cylinders, cones, planes and quads, centred on the origin.</summary>
public static class Primitives
{
    private const int MinSegments = 3;

    /// <summary>A box of full edge lengths <paramref name="size"/>, each face mapped to the whole texture.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = Vector3.Abs(size) * 0.5f;
        var d = new MeshData();
        Face(d, new Vector3(1, 0, 0), new Vector3(0, 0, 1), MathUtil.WorldUp, h);
        Face(d, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), MathUtil.WorldUp, h);
        Face(d, MathUtil.WorldUp, new Vector3(1, 0, 0), new Vector3(0, 0, 1), h);
        Face(d, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h);
        Face(d, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), MathUtil.WorldUp, h);
        Face(d, new Vector3(0, 0, -1), new Vector3(1, 0, 0), MathUtil.WorldUp, h);
        return d.Build(name);
    }

    /// <summary>
    /// A box of full edge lengths <paramref name="size"/> whose texture repeats every <paramref name="tileSize"/> metres
    /// on every face, so long walls and small crates built from one material show blocks and planks of the same size.
    /// </summary>
    public static Mesh TiledBox(Vector3 size, float tileSize, string name = "TiledBox")
    {
        var h = Vector3.Abs(size) * 0.5f;
        float tile = Positive(tileSize, 1f);
        var d = new MeshData();
        Face(d, new Vector3(1, 0, 0), new Vector3(0, 0, 1), MathUtil.WorldUp, h, tile);
        Face(d, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), MathUtil.WorldUp, h, tile);
        Face(d, MathUtil.WorldUp, new Vector3(1, 0, 0), new Vector3(0, 0, 1), h, tile);
        Face(d, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h, tile);
        Face(d, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), MathUtil.WorldUp, h, tile);
        Face(d, new Vector3(0, 0, -1), new Vector3(1, 0, 0), MathUtil.WorldUp, h, tile);
        return d.Build(name);
    }

    /// <summary>A cube with edges of <paramref name="size"/>.</summary>
    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A latitude-longitude sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, string name = "Sphere")
    {
        radius = Positive(radius, 0.5f);
        segments = Math.Max(MinSegments, segments);
        rings = Math.Max(2, rings);
        var d = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                var n = RingDirection(u, MathF.Cos(phi), MathF.Sin(phi));
                d.Vertex(n * radius, n, new Vector2(u, v));
            }
        }
        Grid(d, 0, segments + 1, rings);
        return d.Build(name);
    }

    /// <summary>A capsule of total <paramref name="height"/> along Y (at least its diameter), hemispheres included.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8, string name = "Capsule")
    {
        radius = Positive(radius, 0.5f);
        height = MathF.Max(height, 2f * radius);
        segments = Math.Max(MinSegments, segments);
        int half = Math.Max(1, rings / 2);
        float straight = height - 2f * radius;
        var d = new MeshData();
        int rows = 0;
        // Top hemisphere ring by ring, then the same rings again shifted down, so the straight part is one band.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int r = 0; r <= half; r++)
            {
                float phi = (pass == 0 ? r : half + r) / (float)(2 * half) * MathF.PI;
                float offset = pass == 0 ? straight * 0.5f : -straight * 0.5f;
                float y = MathF.Cos(phi), ring = MathF.Sin(phi);
                for (int s = 0; s <= segments; s++)
                {
                    float u = s / (float)segments;
                    var n = RingDirection(u, y, ring);
                    var p = n * radius + new Vector3(0, offset, 0);
                    d.Vertex(p, n, new Vector2(u, 0.5f - p.Y / height));
                }
                rows++;
            }
        }
        Grid(d, 0, segments + 1, rows - 1);
        return d.Build(name);
    }

    /// <summary>A capped cylinder of <paramref name="height"/> along Y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cylinder")
    {
        radius = Positive(radius, 0.5f);
        height = Positive(height, 1f);
        segments = Math.Max(MinSegments, segments);
        var d = new MeshData();
        float h = height * 0.5f;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                var n = RingDirection(u, 0f, 1f);
                d.Vertex(n * radius + new Vector3(0, row == 0 ? h : -h, 0), n, new Vector2(u, row));
            }
        Grid(d, 0, segments + 1, 1);
        Cap(d, radius, h, segments, up: true);
        Cap(d, radius, -h, segments, up: false);
        return d.Build(name);
    }

    /// <summary>A cone with its base at −height/2 and its tip at +height/2 on Y.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cone")
    {
        radius = Positive(radius, 0.5f);
        height = Positive(height, 1f);
        segments = Math.Max(MinSegments, segments);
        var d = new MeshData();
        float h = height * 0.5f;
        float slope = radius / height;
        for (int s = 0; s < segments; s++)
        {
            // The tip is repeated per side so each side keeps its own normal.
            float u0 = s / (float)segments, u1 = (s + 1) / (float)segments, um = (s + 0.5f) / (float)segments;
            var r0 = RingDirection(u0, 0f, 1f);
            var r1 = RingDirection(u1, 0f, 1f);
            var rm = RingDirection(um, 0f, 1f);
            int a = d.Vertex(r0 * radius - new Vector3(0, h, 0), Vector3.Normalize(r0 + new Vector3(0, slope, 0)), new Vector2(u0, 1));
            int b = d.Vertex(r1 * radius - new Vector3(0, h, 0), Vector3.Normalize(r1 + new Vector3(0, slope, 0)), new Vector2(u1, 1));
            int c = d.Vertex(new Vector3(0, h, 0), Vector3.Normalize(rm + new Vector3(0, slope, 0)), new Vector2(um, 0));
            d.Triangle(a, b, c);
        }
        Cap(d, radius, -h, segments, up: false);
        return d.Build(name);
    }

    /// <summary>A flat ground plane on XZ facing up, split into cells, with the texture repeated <paramref name="uvTiling"/> times.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1, Vector2? uvTiling = null, string name = "Plane")
    {
        width = Positive(width, 10f);
        depth = Positive(depth, 10f);
        cellsX = Math.Clamp(cellsX, 1, 256);
        cellsZ = Math.Clamp(cellsZ, 1, 256);
        var tiling = uvTiling ?? Vector2.One;
        var d = new MeshData();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float fx = x / (float)cellsX, fz = z / (float)cellsZ;
                d.Vertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), MathUtil.WorldUp, new Vector2(fx * tiling.X, (1f - fz) * tiling.Y));
            }
        Grid(d, 0, cellsX + 1, cellsZ);
        return d.Build(name);
    }

    /// <summary>
    /// A water surface on XZ facing up, <paramref name="width"/>×<paramref name="depth"/> and centred on the origin, for a
    /// <see cref="Material.Water"/> material: its vertex alpha is 0 along the edges and rises to 1 at
    /// <paramref name="shoreWidth"/> metres in (the shader's foam band and stilled waves), and its texture repeats every
    /// <paramref name="tileSize"/> metres. Grid lines run along the shore band and about every
    /// <paramref name="cellSize"/> metres inside it, so the waves have vertices to move without many triangles.
    /// </summary>
    public static Mesh WaterSheet(float width, float depth, float shoreWidth = 1.5f, float tileSize = 6f, float cellSize = 6f, string name = "Water Sheet")
    {
        width = Positive(width, 10f);
        depth = Positive(depth, 10f);
        tileSize = Positive(tileSize, 6f);
        cellSize = Positive(cellSize, 6f);
        float shore = Math.Clamp(float.IsFinite(shoreWidth) ? shoreWidth : 1.5f, 0f, MathF.Min(width, depth) * 0.5f);
        var xs = SheetLines(width, shore, cellSize);
        var zs = SheetLines(depth, shore, cellSize);
        float hw = width * 0.5f, hd = depth * 0.5f;
        var d = new MeshData();
        var colours = new List<Color>(xs.Count * zs.Count);
        foreach (float z in zs)
            foreach (float x in xs)
            {
                d.Vertex(new Vector3(x, 0f, z), MathUtil.WorldUp, new Vector2((x + hw) / tileSize, (hd - z) / tileSize));
                float edge = MathF.Min(hw - MathF.Abs(x), hd - MathF.Abs(z));
                float open = shore > 1e-4f ? Math.Clamp(edge / shore, 0f, 1f) : 1f;
                colours.Add(new Color(1f, 1f, 1f, open));
            }
        Grid(d, 0, xs.Count, zs.Count - 1);
        return new Mesh(name, d.Positions.ToArray(), d.Normals.ToArray(), d.Uvs.ToArray(), d.Indices.ToArray(), colours.ToArray());
    }

    // The edge, the inner side of the shore band on each side, and even steps across the open water between.
    private static List<float> SheetLines(float size, float shore, float cell)
    {
        float h = size * 0.5f;
        var lines = new List<float> { -h };
        float inner = size - 2f * shore;
        if (shore > 1e-4f) lines.Add(-h + shore);
        int steps = Math.Clamp((int)MathF.Ceiling(inner / cell), 1, 64);
        for (int i = 1; i < steps; i++) lines.Add(-h + shore + inner * i / steps);
        if (shore > 1e-4f && inner > 1e-4f) lines.Add(h - shore);
        lines.Add(h);
        return lines;
    }

    /// <summary>
    /// A flat frame on XZ facing up: the ground around a <paramref name="width"/>×<paramref name="depth"/> rectangle
    /// centred on the origin, out to <paramref name="reach"/> beyond each edge, leaving the rectangle itself open.
    /// Its texture repeats every <paramref name="tileSize"/> metres in step with a <see cref="Plane"/> of the inner
    /// size tiled the same way, so the two meet without a seam in the pattern.
    /// </summary>
    public static Mesh GroundFrame(float width, float depth, float reach, float tileSize, string name = "Ground Frame")
    {
        width = Positive(width, 10f);
        depth = Positive(depth, 10f);
        reach = Positive(reach, 100f);
        tileSize = Positive(tileSize, 1f);
        float hw = width * 0.5f, hd = depth * 0.5f, ow = hw + reach, od = hd + reach;
        var d = new MeshData();
        // Far strips run the whole outer width; side strips fill between them.
        FrameStrip(d, -ow, ow, hd, od, hw, hd, tileSize);
        FrameStrip(d, -ow, ow, -od, -hd, hw, hd, tileSize);
        FrameStrip(d, hw, ow, -hd, hd, hw, hd, tileSize);
        FrameStrip(d, -ow, -hw, -hd, hd, hw, hd, tileSize);
        return d.Build(name);
    }

    // One rectangle of a ground frame, split so no triangle runs for kilometres across the view.
    private static void FrameStrip(MeshData d, float x0, float x1, float z0, float z1, float hw, float hd, float tile)
    {
        const float cell = 250f;
        int cx = Math.Clamp((int)MathF.Ceiling((x1 - x0) / cell), 1, 64), cz = Math.Clamp((int)MathF.Ceiling((z1 - z0) / cell), 1, 64);
        int start = d.Count;
        for (int z = 0; z <= cz; z++)
            for (int x = 0; x <= cx; x++)
            {
                float px = x0 + (x1 - x0) * x / cx, pz = z0 + (z1 - z0) * z / cz;
                // The inner plane's mapping: u from its −X edge, v from its +Z edge.
                d.Vertex(new Vector3(px, 0f, pz), MathUtil.WorldUp, new Vector2((px + hw) / tile, (hd - pz) / tile));
            }
        Grid(d, start, cx + 1, cz);
    }

    /// <summary>A rectangle on XY facing −Z, towards a viewer looking along +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        width = Positive(width, 1f);
        height = Positive(height, 1f);
        var d = new MeshData();
        float w = width * 0.5f, h = height * 0.5f;
        var n = new Vector3(0, 0, -1);
        int a = d.Vertex(new Vector3(-w, -h, 0), n, new Vector2(0, 1));
        int b = d.Vertex(new Vector3(w, -h, 0), n, new Vector2(1, 1));
        int c = d.Vertex(new Vector3(w, h, 0), n, new Vector2(1, 0));
        int e = d.Vertex(new Vector3(-w, h, 0), n, new Vector2(0, 0));
        d.Triangle(a, b, c);
        d.Triangle(a, c, e);
        return d.Build(name);
    }

    // A point on the unit sphere: y is the height, ring the radius of the ring at that height.
    private static Vector3 RingDirection(float u, float y, float ring)
    {
        float theta = u * MathF.Tau;
        return new Vector3(MathF.Sin(theta) * ring, y, MathF.Cos(theta) * ring);
    }

    // tileSize 0 maps the face onto the whole texture; otherwise the texture repeats every tileSize metres.
    private static void Face(MeshData d, Vector3 normal, Vector3 right, Vector3 up, Vector3 half, float tileSize = 0f)
    {
        var c = normal * half;
        var r = right * half;
        var u = up * half;
        float su = 1f, sv = 1f;
        if (tileSize > 0f)
        {
            su = 2f * r.Length() / tileSize;
            sv = 2f * u.Length() / tileSize;
        }
        int a = d.Vertex(c - r - u, normal, new Vector2(0, sv));
        int b = d.Vertex(c + r - u, normal, new Vector2(su, sv));
        int e = d.Vertex(c + r + u, normal, new Vector2(su, 0));
        int f = d.Vertex(c - r + u, normal, new Vector2(0, 0));
        d.Triangle(a, b, e);
        d.Triangle(a, e, f);
    }

    private static void Cap(MeshData d, float radius, float y, int segments, bool up)
    {
        var n = up ? MathUtil.WorldUp : new Vector3(0, -1, 0);
        int centre = d.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = d.Count;
        for (int s = 0; s < segments; s++)
        {
            var r = RingDirection(s / (float)segments, 0f, 1f);
            d.Vertex(r * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + r.X * 0.5f, 0.5f - r.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++) d.Triangle(centre, first + s, first + (s + 1) % segments);
    }

    // Two triangles per cell of a (columns × rows+1) vertex grid; degenerate cells at the poles are skipped.
    private static void Grid(MeshData d, int start, int columns, int rows)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns - 1; c++)
            {
                int a = start + r * columns + c, b = a + 1, e = a + columns, f = e + 1;
                d.Triangle(a, b, f);
                d.Triangle(a, f, e);
            }
    }

    private static float Positive(float v, float fallback)
    {
        if (float.IsFinite(v) && v > 1e-5f) return v;
        Log.Warning($"Primitive size {v} is not a positive number; using {fallback}.");
        return fallback;
    }
}

// Growing vertex and index lists; triangles are turned to face along their vertices' normals, so builders need
// not track winding by hand.
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int Count => Positions.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        // Zero-area triangles (sphere poles) add nothing to draw.
        if (cross.LengthSquared() < 1e-14f) return;
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, n) < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public Mesh Build(string name) => new(name, Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Indices.ToArray());
}
