using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using M = Ironvale.Level.Files.StaticMaterials;

namespace Ironvale.Scenes.Levels;

// Landforms: cliffs, boulders and pools.
internal static partial class PieceShapes
{
    private const int RockVariants = 4;
    private static readonly Mesh?[] RockMeshes = new Mesh?[RockVariants];

    // A cliff blocks as one box (its top is walkable to the edge), but is drawn as a darker core faced with layers of
    // slightly turned rock slabs that step out towards the foot, so its edges break up and its faces show strata.
    // Sand stays sand (a dune steps out wider and smoother); a very pale colour reads as snow lying on grey rock.
    private static void Cliff(Vector3 s, PieceBuilder b, int seed)
    {
        var rng = new PieceRandom(seed);
        string top = b.Surface;
        bool sandy = top == M.Sand;
        bool snowy = !sandy && b.Tint.R + b.Tint.G + b.Tint.B > 2.5f;
        string face = sandy ? M.Sand : M.Rock;
        var faceTint = snowy ? new Color(0.66f, 0.7f, 0.76f) : b.Tint;

        b.Collider(new Vector3(0f, s.Y * 0.5f, 0f), s);
        float inset = MathF.Min(0.5f, MathF.Min(s.X, s.Z) * 0.1f);
        b.Box(new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(s.X - 2f * inset, s.Y - 0.02f, s.Z - 2f * inset), null, face, faceTint, collide: false, shade: new Color(0.7f, 0.7f, 0.7f));
        // A bare rock top shows earth (or snow) instead of the faces' bedding.
        var topTint = b.Tint;
        if (snowy) (top, topTint) = (M.Paint, new Color(0.9f, 0.93f, 0.96f));
        else if (top == M.Rock) (top, topTint) = (M.Dirt, new Color(b.Tint.R * 1.1f, b.Tint.G * 1.05f, b.Tint.B * 0.95f));
        const float cap = 0.3f;
        b.Box(new Vector3(0f, s.Y - cap * 0.5f, 0f), new Vector3(s.X, cap, s.Z), null, top, topTint, collide: false);

        int layers = Math.Clamp((int)MathF.Round(s.Y / 2.6f), 1, 6);
        float layerHeight = s.Y / layers;
        float depth = MathF.Min(1.4f, MathF.Min(s.X, s.Z) * 0.25f);
        float stepOut = sandy ? 1.4f : 0.9f;
        float turn = sandy ? 2f : 9f, tilt = sandy ? 1f : 5f, jitter = sandy ? 0.1f : 0.4f;
        Span<float> bounds = stackalloc float[layers + 2];
        for (int side = 0; side < 4; side++)
        {
            // Sides in turn: +Z, −Z, +X, −X; `along` runs the face's length, `outward` its normal.
            bool onZ = side < 2;
            float sign = (side & 1) == 0 ? 1f : -1f;
            var outward = onZ ? new Vector3(0f, 0f, sign) : new Vector3(sign, 0f, 0f);
            var along = onZ ? new Vector3(1f, 0f, 0f) : new Vector3(0f, 0f, 1f);
            float length = onZ ? s.X : s.Z, half = (onZ ? s.Z : s.X) * 0.5f;
            float at = -length * 0.5f;
            while (at < length * 0.5f - 0.2f)
            {
                float width = MathF.Min(Math.Clamp(layerHeight * rng.Range(0.8f, 2.6f) * (sandy ? 2f : 1f), 1.6f, 9f), length * 0.5f - at + 0.3f);
                // Each run of the face gets its own number of layers, so the joints never line up into courses.
                int n = Math.Max(1, layers + (int)MathF.Floor(rng.Range(-1f, 2f)));
                float h0 = s.Y / n;
                bounds[0] = -0.1f;
                bounds[n] = s.Y - rng.Range(0.02f, 0.6f);
                for (int k = 1; k < n; k++) bounds[k] = h0 * (k + rng.Range(-0.3f, 0.3f));
                float runOut = rng.Range(-jitter, jitter);
                for (int k = 0; k < n; k++)
                {
                    float h = bounds[k + 1] - bounds[k];
                    if (h < 0.2f) continue;
                    float foot = 1f - k / (float)n;
                    float outBy = runOut + rng.Range(-jitter, jitter) * 0.6f + stepOut * foot * foot;
                    float w = width * rng.Range(0.85f, 1.2f);
                    var centre = along * (at + width * 0.5f + rng.Range(-0.2f, 0.2f) * width) + outward * (half + outBy - depth * 0.5f) + new Vector3(0f, bounds[k] + h * 0.5f, 0f);
                    var size = onZ ? new Vector3(w, h, depth) : new Vector3(depth, h, w);
                    float dark = 0.66f + 0.26f * (k + 1f) / n + rng.Range(-0.08f, 0.08f);
                    var rotation = MathUtil.Euler(rng.Range(-tilt, tilt), rng.Range(-turn, turn), rng.Range(-tilt, tilt));
                    b.Box(centre, size, rotation, face, faceTint, collide: false, shade: new Color(dark, dark, dark * 0.97f));
                }
                at += width;
            }
        }

        // Fallen boulders along the foot.
        int boulders = sandy ? 0 : Math.Clamp((int)((s.X + s.Z) / 6f), 2, 14);
        for (int i = 0; i < boulders; i++)
        {
            float alongAt = rng.Range(-0.45f, 0.45f);
            bool onX = (i & 1) == 0;
            float side = (i & 2) == 0 ? 1f : -1f;
            float r = rng.Range(0.7f, 1.5f);
            var foot = onX ? new Vector3(alongAt * s.X, 0f, side * (s.Z * 0.5f + stepOut + r * 0.5f)) : new Vector3(side * (s.X * 0.5f + stepOut + r * 0.5f), 0f, alongAt * s.Z);
            b.Mesh(RockMesh(rng.Next()), foot + new Vector3(0f, r * 0.4f, 0f), MathUtil.Euler(0f, rng.Range(0f, 360f), 0f), new Vector3(r * 2f, r * 1.3f, r * 1.8f), face, faceTint);
        }
    }

    private static void Rock(Vector3 s, PieceBuilder b, int seed)
    {
        b.Mesh(RockMesh(seed), new Vector3(0f, s.Y * 0.5f, 0f), Quaternion.Identity, s);
        b.Collider(new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(s.X * 0.85f, s.Y, s.Z * 0.85f));
    }

    /// <summary>Water at least this wide both ways is open water (a harbour basin, a lake): the level builds its shore.</summary>
    public const float OpenWaterSize = 30f;

    // A pool: a moving sheet (walkable, as shallow swamp water is) with a muddy lip and clumps of reeds round its edge.
    // Open water is deep: a sheet with its foam line and nothing to stand on, leaving the banks, quays and fail zones
    // to the pieces around it; without a collider it also stays out of the navigation mesh's reach.
    private static void Water(Vector3 s, PieceBuilder b, int seed)
    {
        var rng = new PieceRandom(seed);
        bool open = s.X >= OpenWaterSize && s.Z >= OpenWaterSize;
        if (!open) b.Collider(new Vector3(0f, s.Y * 0.5f, 0f), s);
        var sheet = Primitives.WaterSheet(s.X, s.Z, open ? 2.5f : 0.9f, LevelSurfaces.TileSize(LevelSurfaces.Water), open ? MathF.Max(10f, MathF.Max(s.X, s.Z) / 8f) : 4f);
        b.Mesh(sheet, new Vector3(0f, s.Y, 0f), Quaternion.Identity, Vector3.One);
        if (open) return;
        const float lip = 0.5f;
        float hx = s.X * 0.5f, hz = s.Z * 0.5f, y = s.Y * 0.5f;
        var mud = new Color(0.45f, 0.4f, 0.3f);
        var lipHeight = s.Y + 0.012f;
        b.Block(new Vector3(0f, 0f, hz + lip * 0.5f - 0.1f), new Vector3(s.X + 2f * lip - 0.2f, lipHeight, lip), M.Dirt, mud, collide: false);
        b.Block(new Vector3(0f, 0f, -hz - lip * 0.5f + 0.1f), new Vector3(s.X + 2f * lip - 0.2f, lipHeight, lip), M.Dirt, mud, collide: false);
        b.Block(new Vector3(hx + lip * 0.5f - 0.1f, 0f, 0f), new Vector3(lip, lipHeight, s.Z), M.Dirt, mud, collide: false);
        b.Block(new Vector3(-hx - lip * 0.5f + 0.1f, 0f, 0f), new Vector3(lip, lipHeight, s.Z), M.Dirt, mud, collide: false);

        float perimeter = 2f * (s.X + s.Z);
        int clumps = Math.Clamp((int)(perimeter / 2.6f), 3, 60);
        for (int i = 0; i < clumps; i++)
        {
            if (rng.Range(0f, 1f) < 0.3f) continue;
            float t = (i + rng.Range(0f, 0.8f)) / clumps * perimeter;
            Vector3 at;
            if (t < s.X) at = new Vector3(-hx + t, 0f, hz);
            else if (t < s.X + s.Z) at = new Vector3(hx, 0f, hz - (t - s.X));
            else if (t < 2f * s.X + s.Z) at = new Vector3(hx - (t - s.X - s.Z), 0f, -hz);
            else at = new Vector3(-hx, 0f, -hz + (t - 2f * s.X - s.Z));
            Reeds(at + new Vector3(rng.Range(-0.3f, 0.3f), y, rng.Range(-0.3f, 0.3f)), rng.Range(1f, 1.8f), b, ref rng);
        }
    }

    // A clump of thin blades leaning out from one root point; drawn only.
    private static void Reeds(Vector3 root, float height, PieceBuilder b, ref PieceRandom rng)
    {
        int blades = 7;
        for (int j = 0; j < blades; j++)
        {
            float h = height * rng.Range(0.6f, 1f);
            var rotation = MathUtil.Euler(rng.Range(-14f, 14f), rng.Range(0f, 180f), rng.Range(-14f, 14f));
            var centre = root + new Vector3(rng.Range(-0.25f, 0.25f), 0f, rng.Range(-0.25f, 0.25f)) + Vector3.Transform(new Vector3(0f, h * 0.5f, 0f), rotation);
            float shade = rng.Range(0.75f, 1.05f);
            b.Mesh(Blade(), centre, rotation, new Vector3(0.05f, h, 0.03f), LevelSurfaces.Leaves, Palette.Reed, new Color(shade, shade, shade * 0.9f));
        }
        if (rng.Range(0f, 1f) < 0.5f)
        {
            // A seed head on the tallest stem.
            var top = root + new Vector3(0f, height * 1.02f, 0f);
            b.Mesh(Blade(), top, Quaternion.Identity, new Vector3(0.09f, 0.28f, 0.09f), LevelSurfaces.Leaves, Palette.Reed, new Color(0.45f, 0.35f, 0.25f));
        }
    }

    private static Mesh Blade() => _blade ??= Primitives.Box(Vector3.One, "Blade");

    private static Mesh? _blade;

    // A unit lump with flat facets, one of a few shared variants: a coarse sphere whose vertices are pushed in and out
    // by a hash of where they sit (so seams stay closed), then split per triangle so every facet catches the light.
    private static Mesh RockMesh(int seed)
    {
        int variant = (int)((uint)seed % RockVariants);
        return RockMeshes[variant] ??= BuildRockMesh(variant * 7919 + 17);
    }

    private static Mesh BuildRockMesh(int seed)
    {
        var sphere = Primitives.Sphere(0.5f, 7, 5);
        var src = sphere.Positions;
        var moved = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            int hx = (int)MathF.Round(p.X * 1000f), hy = (int)MathF.Round(p.Y * 1000f), hz = (int)MathF.Round(p.Z * 1000f);
            float k = 0.78f + 0.4f * PieceRandom.Hash01(hx, hy, hz ^ seed);
            // Flatten the underside so rocks sit on the ground rather than on a point.
            moved[i] = new Vector3(p.X * k, MathF.Max(p.Y * k, -0.42f), p.Z * k);
        }
        var indices = sphere.Indices;
        var positions = new Vector3[indices.Length];
        var normals = new Vector3[indices.Length];
        var uvs = new Vector2[indices.Length];
        var order = new int[indices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector3 a = moved[indices[t]], c1 = moved[indices[t + 1]], c2 = moved[indices[t + 2]];
            var n = Vector3.Cross(c1 - a, c2 - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : MathUtil.WorldUp;
            if (Vector3.Dot(n, a + c1 + c2) < 0f) n = -n;
            for (int j = 0; j < 3; j++)
            {
                var p = moved[indices[t + j]];
                positions[t + j] = p;
                normals[t + j] = n;
                // Planar mapping from the side keeps the rock texture's strata running level.
                uvs[t + j] = new Vector2(p.X + p.Z, p.Y);
                order[t + j] = t + j;
            }
        }
        return new Mesh("Rock", positions, normals, uvs, order);
    }
}
