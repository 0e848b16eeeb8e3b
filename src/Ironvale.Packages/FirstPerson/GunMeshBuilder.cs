using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>
/// Gathers a weapon's shaped parts (chamfered blocks, tapered tubes, any placed mesh) into one mesh, each face with
/// its own normal for the faceted look and its part's colour in the vertex colours, so a whole gun of one material
/// costs one draw.
/// </summary>
/// <remarks>
/// Texture coordinates are projected from the model's own axes (side faces from the side, top faces from above), so a
/// camouflage runs on across the parts it covers instead of starting over on every piece.
/// </remarks>
internal sealed class GunMeshBuilder
{
    // One repeat of the texture every quarter metre.
    private const float UvScale = 4f;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<Vector3> _ring = new();

    public int TriangleCount => _indices.Count / 3;

    /// <summary>A block of full <paramref name="size"/> whose four long edges (along Z) are cut by <paramref name="chamfer"/>.</summary>
    public void Block(Vector3 size, Matrix4x4 place, Color tint, float chamfer, Vector2 backScale, Vector2 frontScale, Vector2 frontShift)
    {
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        float c = Math.Clamp(chamfer, 0f, MathF.Min(hx, hy) * 0.95f);
        Span<Vector2> profile = stackalloc Vector2[8];
        int n;
        if (c <= 1e-5f)
        {
            profile[0] = new(hx, hy); profile[1] = new(hx, -hy); profile[2] = new(-hx, -hy); profile[3] = new(-hx, hy);
            n = 4;
        }
        else
        {
            profile[0] = new(hx - c, hy); profile[1] = new(hx, hy - c); profile[2] = new(hx, -hy + c); profile[3] = new(hx - c, -hy);
            profile[4] = new(-hx + c, -hy); profile[5] = new(-hx, -hy + c); profile[6] = new(-hx, hy - c); profile[7] = new(-hx + c, hy);
            n = 8;
        }
        Prism(profile[..n], MathF.Abs(size.Z), place, tint, backScale, frontScale, frontShift);
    }

    /// <summary>A tube of <paramref name="segments"/> sides along Z, its radius going from <paramref name="back"/> to <paramref name="front"/>.</summary>
    public void Tube(float back, float front, float length, int segments, Matrix4x4 place, Color tint)
    {
        segments = Math.Clamp(segments, 3, 32);
        float r = MathF.Max(1e-4f, back);
        Span<Vector2> profile = stackalloc Vector2[segments];
        // Half a step of turn puts a flat face on top, which reads better from the eye's side of the gun.
        for (int i = 0; i < segments; i++)
        {
            float a = -(i + 0.5f) / segments * MathF.Tau;
            profile[i] = new Vector2(MathF.Sin(a), MathF.Cos(a)) * r;
        }
        float k = MathF.Max(1e-4f, front) / r;
        Prism(profile, length, place, tint, Vector2.One, new Vector2(k, k), Vector2.Zero);
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> placed by <paramref name="place"/>, faceted.</summary>
    public void Mesh(Mesh mesh, Matrix4x4 place, Color tint)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            _ring.Clear();
            _ring.Add(Vector3.Transform(p[idx[t]], place));
            _ring.Add(Vector3.Transform(p[idx[t + 1]], place));
            _ring.Add(Vector3.Transform(p[idx[t + 2]], place));
            Polygon(_ring, tint, outward: null);
        }
    }

    /// <summary>
    /// A convex <paramref name="profile"/> (on XY, around the origin) swept along Z over <paramref name="length"/>,
    /// scaled at each end and shifted at the front: tapers, wedges and bevelled blocks from one routine.
    /// </summary>
    public void Prism(ReadOnlySpan<Vector2> profile, float length, Matrix4x4 place, Color tint, Vector2 backScale, Vector2 frontScale, Vector2 frontShift)
    {
        int n = profile.Length;
        if (n < 3) return;
        float h = MathF.Abs(length) * 0.5f;
        Span<Vector3> back = stackalloc Vector3[n];
        Span<Vector3> front = stackalloc Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var q = profile[i];
            back[i] = Vector3.Transform(new Vector3(q.X * backScale.X, q.Y * backScale.Y, -h), place);
            front[i] = Vector3.Transform(new Vector3(q.X * frontScale.X + frontShift.X, q.Y * frontScale.Y + frontShift.Y, h), place);
        }
        var centre = Vector3.Transform(new Vector3(frontShift.X * 0.5f, frontShift.Y * 0.5f, 0f), place);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            _ring.Clear();
            _ring.Add(back[i]);
            _ring.Add(back[j]);
            _ring.Add(front[j]);
            _ring.Add(front[i]);
            Polygon(_ring, tint, (back[i] + back[j] + front[i] + front[j]) * 0.25f - centre);
        }
        _ring.Clear();
        for (int i = 0; i < n; i++) _ring.Add(back[i]);
        Polygon(_ring, tint, Vector3.Transform(new Vector3(0f, 0f, -1f), Rotation(place)));
        _ring.Clear();
        for (int i = 0; i < n; i++) _ring.Add(front[i]);
        Polygon(_ring, tint, Vector3.Transform(new Vector3(0f, 0f, 1f), Rotation(place)));
    }

    /// <summary>The mesh of everything added, or null when nothing was.</summary>
    public Mesh? Build(string name) => _positions.Count == 0
        ? null
        : new Mesh(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), _colors.ToArray());

    private static Quaternion Rotation(Matrix4x4 m) =>
        Matrix4x4.Decompose(m, out _, out var r, out _) ? r : Quaternion.Identity;

    // A flat convex polygon as a fan, wound so its normal points along outward (or as given, when null).
    private void Polygon(List<Vector3> ring, Color tint, Vector3? outward)
    {
        var normal = Vector3.Zero;
        for (int i = 1; i + 1 < ring.Count; i++) normal += Vector3.Cross(ring[i] - ring[0], ring[i + 1] - ring[0]);
        if (normal.LengthSquared() < 1e-20f) return; // squashed flat: nothing to see
        bool flip = outward is { } o && Vector3.Dot(normal, o) < 0f;
        if (flip) normal = -normal;
        normal = Vector3.Normalize(normal);
        int start = _positions.Count;
        var a = Vector3.Abs(normal);
        foreach (var p in ring)
        {
            _positions.Add(p);
            _normals.Add(normal);
            var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Z, -p.Y) : a.Y >= a.Z ? new Vector2(p.Z, p.X) : new Vector2(p.X, -p.Y);
            _uvs.Add(uv * UvScale);
            _colors.Add(tint);
        }
        for (int i = 1; i + 1 < ring.Count; i++)
        {
            _indices.Add(start);
            _indices.Add(start + (flip ? i + 1 : i));
            _indices.Add(start + (flip ? i : i + 1));
        }
    }
}
