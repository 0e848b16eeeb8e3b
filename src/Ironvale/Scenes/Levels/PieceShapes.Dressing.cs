using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using M = Ironvale.Level.Files.StaticMaterials;

namespace Ironvale.Scenes.Levels;

// Dressing that gives a setting its character: palms, scrub, a well, wrecks, a conveyor, lamps, targets.
internal static partial class PieceShapes
{
    private static Mesh? _trunk, _lump, _wheel;

    private static Mesh TrunkSegment() => _trunk ??= Primitives.Cylinder(0.5f, 1f, 7, "Trunk");

    private static Mesh Lump() => _lump ??= Primitives.Sphere(0.5f, 6, 4, "Lump");

    private static Mesh Wheel() => _wheel ??= Primitives.Cylinder(0.48f, 0.35f, 10, "Wheel");

    // Turns +Y onto the direction from a to b.
    private static Quaternion Along(Vector3 a, Vector3 b)
    {
        var d = Vector3.Normalize(b - a);
        var axis = Vector3.Cross(MathUtil.WorldUp, d);
        float s = axis.Length();
        if (s < 1e-5f) return d.Y >= 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(new Vector3(1f, 0f, 0f), MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, Vector3.Dot(MathUtil.WorldUp, d)));
    }

    // A palm: a ringed trunk curving towards the front (+Z) and a crown of long fronds that arch up and droop.
    private static void Palm(Vector3 s, PieceBuilder b, int seed)
    {
        var rng = new PieceRandom(seed);
        float height = s.Y * 0.9f, lean = s.Y * rng.Range(0.08f, 0.16f);
        float radius = MathF.Max(0.14f, s.X * 0.045f);
        const int segments = 6;
        var bark = new Color(0.62f, 0.5f, 0.36f);
        var previous = Vector3.Zero;
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments;
            var point = new Vector3(0f, height * t, lean * t * t);
            float r = radius * (1.15f - 0.35f * t);
            float ring = (i & 1) == 0 ? 0.82f : 1f;
            b.Mesh(TrunkSegment(), (previous + point) * 0.5f, Along(previous, point), new Vector3(r * 2f, Vector3.Distance(previous, point) * 1.04f, r * 2f), LevelSurfaces.Timber, bark, new Color(ring, ring, ring));
            previous = point;
        }
        var crown = previous;
        int fronds = 9;
        float reach = s.X * 0.5f;
        for (int i = 0; i < fronds; i++)
        {
            float yaw = i * 360f / fronds + rng.Range(-12f, 12f);
            float shade = rng.Range(0.78f, 1.05f);
            var tint = new Color(shade, shade, shade);
            var heading = MathUtil.Euler(0f, yaw, 0f);
            // Inner half rises a little, outer half hangs down: two flat leaves joined at the knee.
            var knee = crown + Vector3.Transform(new Vector3(0f, reach * 0.18f, reach * 0.5f), heading);
            var tip = knee + Vector3.Transform(new Vector3(0f, -reach * rng.Range(0.35f, 0.55f), reach * 0.45f), heading);
            Frond(crown, knee, reach * 0.32f, heading, b, tint);
            Frond(knee, tip, reach * 0.24f, heading, b, tint);
        }
        for (int i = 0; i < 3; i++)
        {
            var nut = crown + Vector3.Transform(new Vector3(0f, -0.25f, radius * 1.4f), MathUtil.Euler(0f, i * 120f + 30f, 0f));
            b.Mesh(Lump(), nut, Quaternion.Identity, new Vector3(0.26f), LevelSurfaces.Timber, Palette.Earth);
        }
        b.Collider(new Vector3(0f, height * 0.3f, lean * 0.1f), new Vector3(radius * 2.4f, height * 0.6f, radius * 2.4f));
    }

    // One flat leaf from a to b, widest in its middle, lying across the frond's heading.
    private static void Frond(Vector3 a, Vector3 b, float width, Quaternion heading, PieceBuilder builder, Color shade)
    {
        var forward = b - a;
        float length = forward.Length();
        var turn = MathUtil.LookRotation(forward / length, Vector3.Transform(MathUtil.WorldUp, heading));
        builder.Box((a + b) * 0.5f, new Vector3(width, 0.05f, length), turn, collide: false, shade: shade);
        builder.Box((a + b) * 0.5f, new Vector3(width * 0.45f, 0.07f, length * 1.08f), turn, collide: false, shade: new Color(shade.R * 0.8f, shade.G * 0.8f, shade.B * 0.8f));
    }

    // Dry scrub: a low cluster of faceted lumps of brush, about as solid as it looks.
    private static void Bush(Vector3 s, PieceBuilder b, int seed)
    {
        var rng = new PieceRandom(seed);
        int lumps = 5;
        for (int i = 0; i < lumps; i++)
        {
            float angle = i * MathF.PI * 2f / lumps + rng.Range(-0.4f, 0.4f);
            float out_ = i == 0 ? 0f : rng.Range(0.18f, 0.3f);
            var size = new Vector3(s.X * rng.Range(0.5f, 0.7f), s.Y * rng.Range(0.6f, 1f), s.Z * rng.Range(0.5f, 0.7f));
            var at = new Vector3(MathF.Sin(angle) * s.X * out_, size.Y * 0.42f, MathF.Cos(angle) * s.Z * out_);
            float shade = rng.Range(0.75f, 1.05f);
            b.Mesh(RockMesh(rng.Next()), at, MathUtil.Euler(0f, rng.Range(0f, 360f), 0f), size, shade: new Color(shade, shade, shade));
        }
        // A few bare twigs poking out of the top.
        for (int i = 0; i < 4; i++)
        {
            var rotation = MathUtil.Euler(rng.Range(-35f, 35f), rng.Range(0f, 180f), rng.Range(-35f, 35f));
            var at = new Vector3(rng.Range(-0.25f, 0.25f) * s.X, s.Y * 0.7f, rng.Range(-0.25f, 0.25f) * s.Z);
            b.Mesh(Blade(), at, rotation, new Vector3(0.04f, s.Y * 0.6f, 0.04f), LevelSurfaces.Timber, Palette.Earth);
        }
        b.Collider(new Vector3(0f, s.Y * 0.4f, 0f), new Vector3(s.X * 0.6f, s.Y * 0.8f, s.Z * 0.6f));
    }

    // A village well: a ring of stone courses round dark water, two posts with a windlass and a little gable roof.
    private static void Well(Vector3 s, PieceBuilder b)
    {
        float r = MathF.Min(s.X, s.Z) * 0.5f;
        const int stones = 8;
        const float course = 0.3f;
        float stone = 2f * r * MathF.Sin(MathF.PI / stones) * 1.08f;
        for (int layer = 0; layer < 3; layer++)
        {
            float offset = layer % 2 == 0 ? 0f : 180f / stones;
            float dark = layer == 0 ? 0.8f : 1f;
            for (int i = 0; i < stones; i++)
            {
                float yaw = i * 360f / stones + offset;
                var rotation = MathUtil.Euler(0f, yaw, 0f);
                var at = Vector3.Transform(new Vector3(0f, 0f, r * 0.86f), rotation) + new Vector3(0f, layer * course + course * 0.5f, 0f);
                b.Box(at, new Vector3(stone, course * 0.94f, r * 0.3f), rotation, collide: false, shade: new Color(dark, dark, dark));
            }
        }
        b.Mesh(Primitives.Cylinder(r * 0.72f, 0.04f, 10), new Vector3(0f, course * 2.2f, 0f), Quaternion.Identity, Vector3.One, LevelSurfaces.Water, Palette.SwampWater);
        float postX = r * 0.9f, roofAt = s.Y - 0.45f;
        b.Block(new Vector3(-postX, 0f, 0f), new Vector3(0.14f, roofAt, 0.14f), LevelSurfaces.Timber, Palette.Wood, collide: false);
        b.Block(new Vector3(postX, 0f, 0f), new Vector3(0.14f, roofAt, 0.14f), LevelSurfaces.Timber, Palette.Wood, collide: false);
        b.Mesh(Primitives.Cylinder(0.09f, postX * 2f, 8), new Vector3(0f, roofAt - 0.5f, 0f), MathUtil.Euler(0f, 0f, 90f), Vector3.One, LevelSurfaces.Timber, Palette.Earth);
        b.Mesh(Primitives.Cylinder(0.14f, 0.22f, 8), new Vector3(0.1f, roofAt - 1.05f, 0f), Quaternion.Identity, Vector3.One, M.Metal, Palette.DarkGrey);
        b.Mesh(Prism(), new Vector3(0f, roofAt, 0f), MathUtil.Euler(0f, 90f, 0f), new Vector3(r * 1.3f, 0.45f, postX * 2f + 0.5f), LevelSurfaces.Timber, Palette.Earth);
        b.Collider(new Vector3(0f, course * 1.5f, 0f), new Vector3(r * 1.9f, course * 3f, r * 1.9f));
    }

    // A burnt-out truck facing +Z: a gutted cab without glass, the bed's frame and one fallen side board, wheels
    // missing on one side, so it sits low and askew. Blocks as two boxes, like a whole truck.
    private static void Wreck(Vector3 s, PieceBuilder b, int seed)
    {
        var rng = new PieceRandom(seed);
        float hz = s.Z * 0.5f, hx = s.X * 0.5f;
        float cabLength = s.Z * 0.3f, bedLength = s.Z - cabLength - 0.1f;
        var rust = Palette.Rust;
        // The whole body leans onto the corner that lost its wheels.
        var sag = MathUtil.Euler(rng.Range(-2f, 2f), 0f, -rng.Range(3f, 6f));
        var pivot = new Vector3(-hx, 0f, 0f);
        void Part(Vector3 centre, Vector3 size, Color? tint = null) =>
            b.Box(pivot + Vector3.Transform(centre - pivot, sag), size, sag, tint: tint, collide: false);
        const float frameY = 0.45f;
        // Chassis rails.
        Part(new Vector3(-hx * 0.6f, frameY, 0f), new Vector3(0.18f, 0.22f, s.Z));
        Part(new Vector3(hx * 0.6f, frameY, 0f), new Vector3(0.18f, 0.22f, s.Z));
        // The cab shell: roof, sides, back and a low front with an empty windscreen.
        float cabZ = hz - cabLength * 0.5f, cabTop = s.Y;
        float cabBase = frameY + 0.15f, cabHeight = cabTop - cabBase;
        Part(new Vector3(0f, cabTop - 0.05f, cabZ), new Vector3(s.X * 0.98f, 0.08f, cabLength * 0.95f));
        Part(new Vector3(-hx + 0.04f, cabBase + cabHeight * 0.5f, cabZ), new Vector3(0.06f, cabHeight, cabLength));
        Part(new Vector3(hx - 0.04f, cabBase + cabHeight * 0.25f, cabZ), new Vector3(0.06f, cabHeight * 0.5f, cabLength), rust);
        Part(new Vector3(0f, cabBase + cabHeight * 0.5f, cabZ - cabLength * 0.5f), new Vector3(s.X, cabHeight, 0.06f));
        Part(new Vector3(0f, cabBase + cabHeight * 0.22f, hz - 0.05f), new Vector3(s.X, cabHeight * 0.44f, 0.08f), rust);
        Part(new Vector3(-hx + 0.06f, cabBase + cabHeight * 0.7f, hz - 0.05f), new Vector3(0.1f, cabHeight * 0.6f, 0.1f));
        Part(new Vector3(hx - 0.06f, cabBase + cabHeight * 0.7f, hz - 0.05f), new Vector3(0.1f, cabHeight * 0.6f, 0.1f));
        // The bed: floor, front board, the near side board and the far one lying on the ground beside it.
        float bedZ = -hz + bedLength * 0.5f, bedTop = cabBase + 0.15f;
        Part(new Vector3(0f, bedTop, bedZ), new Vector3(s.X * 0.96f, 0.1f, bedLength), rust);
        Part(new Vector3(-hx + 0.05f, bedTop + 0.3f, bedZ), new Vector3(0.06f, 0.55f, bedLength));
        b.Box(new Vector3(hx + 0.5f, 0.04f, bedZ + 0.3f), new Vector3(0.55f, 0.06f, bedLength * 0.9f), MathUtil.Euler(0f, rng.Range(-8f, 8f), 0f), tint: rust, collide: false);
        // Two bent tarpaulin hoops, the canvas long gone.
        for (int i = 0; i < 2; i++)
        {
            float z = bedZ - bedLength * 0.25f + i * bedLength * 0.45f;
            b.Box(pivot + Vector3.Transform(new Vector3(-hx * 0.7f, bedTop + 0.75f, z) - pivot, sag), new Vector3(0.05f, 1.3f, 0.05f), sag * MathUtil.Euler(0f, 0f, 12f + i * 8f), collide: false);
            b.Box(pivot + Vector3.Transform(new Vector3(-hx * 0.1f, bedTop + 1.35f, z) - pivot, sag), new Vector3(s.X * 0.6f, 0.05f, 0.05f), sag * MathUtil.Euler(0f, 0f, -10f - i * 6f), collide: false);
        }
        // Wheels on the near side only; the far corner rests on its axle.
        var onSide = MathUtil.Euler(0f, 0f, 90f);
        foreach (float z in new[] { cabZ, -hz + bedLength * 0.3f })
            b.Mesh(Wheel(), new Vector3(-hx + 0.12f, 0.44f, z), onSide, new Vector3(0.95f), M.Metal, Palette.Gunmetal);
        b.Mesh(Wheel(), new Vector3(hx + 1.3f, 0.17f, -hz + 0.6f), Quaternion.Identity, new Vector3(0.95f), M.Metal, Palette.Gunmetal);
        b.Collider(new Vector3(0f, cabTop * 0.5f, cabZ), new Vector3(s.X, cabTop, cabLength));
        b.Collider(new Vector3(0f, (bedTop + 0.6f) * 0.5f, bedZ), new Vector3(s.X, bedTop + 0.6f, bedLength));
    }

    // A belt conveyor rising towards the front (+Z) on trestles to a head house, with a feed hopper at its foot.
    // Only the trestle legs and the hopper block; the belt overhead is drawn only.
    private static void Conveyor(Vector3 s, PieceBuilder b)
    {
        float hz = s.Z * 0.5f;
        const float low = 1.2f, frame = 0.35f;
        var foot = new Vector3(0f, low, -hz + 1.5f);
        var head = new Vector3(0f, s.Y - 0.9f, hz - 1f);
        // The belt's boxes lie along their local Y, turned onto the line from foot to head.
        var rotation = Along(foot, head);
        float length = Vector3.Distance(foot, head);
        b.Box((foot + head) * 0.5f, new Vector3(s.X, length, frame), rotation, collide: false);
        var beltUp = Vector3.Transform(new Vector3(0f, 0f, 1f), rotation);
        if (beltUp.Y < 0f) beltUp = -beltUp;
        b.Box((foot + head) * 0.5f + beltUp * (frame * 0.5f + 0.03f), new Vector3(s.X * 0.8f, length, 0.06f), rotation, LevelSurfaces.Glass, collide: false);
        // Side rails.
        b.Box((foot + head) * 0.5f + beltUp * 0.25f + new Vector3(s.X * 0.5f, 0f, 0f), new Vector3(0.06f, length, 0.3f), rotation, M.Metal, Palette.Gunmetal, collide: false);
        b.Box((foot + head) * 0.5f + beltUp * 0.25f - new Vector3(s.X * 0.5f, 0f, 0f), new Vector3(0.06f, length, 0.3f), rotation, M.Metal, Palette.Gunmetal, collide: false);

        int trestles = Math.Max(2, (int)(s.Z / 5f));
        for (int i = 0; i < trestles; i++)
        {
            float t = (i + 0.5f) / trestles;
            var on = Vector3.Lerp(foot, head, t);
            float legHeight = on.Y - frame * 0.5f;
            foreach (float x in new[] { -s.X * 0.5f - 0.1f, s.X * 0.5f + 0.1f })
                b.Block(new Vector3(x, 0f, on.Z), new Vector3(0.2f, legHeight, 0.2f), M.Metal, Palette.Gunmetal);
            b.Block(new Vector3(0f, legHeight * 0.45f, on.Z), new Vector3(s.X + 0.4f, 0.12f, 0.12f), M.Metal, Palette.Gunmetal, collide: false);
        }
        // Head house on its own legs, and the hopper at the foot.
        b.Block(head + new Vector3(0f, -0.2f, 0.2f), new Vector3(s.X + 0.8f, 1.6f, 2f), collide: false);
        foreach (float x in new[] { -s.X * 0.5f - 0.3f, s.X * 0.5f + 0.3f })
            b.Block(new Vector3(x, 0f, head.Z + 0.2f), new Vector3(0.22f, head.Y - 0.2f, 0.22f), M.Metal, Palette.Gunmetal);
        b.Block(new Vector3(0f, 0f, -hz + 1f), new Vector3(s.X + 1f, low + 0.6f, 2f), M.Metal, Palette.Gunmetal);
        b.Block(new Vector3(0f, low + 0.6f, -hz + 1f), new Vector3(s.X + 1.6f, 0.7f, 2.4f), collide: false);
    }

    // A street lamp: a post with an arm reaching towards the front (+Z) and a hooded head whose glass glows.
    // Only the post blocks; the arm and head overhang where people walk.
    private static void Lamp(Vector3 s, PieceBuilder b)
    {
        float post = MathF.Max(0.1f, MathF.Min(s.X, 0.3f) * 0.5f);
        float reach = MathF.Max(0.3f, s.Z - 0.2f), armAt = s.Y - 0.15f;
        b.Mesh(Primitives.Cylinder(post * 0.5f, s.Y, 8), new Vector3(0f, s.Y * 0.5f, 0f), Quaternion.Identity, Vector3.One);
        b.Mesh(Primitives.Cylinder(post * 0.8f, 0.5f, 8), new Vector3(0f, 0.25f, 0f), Quaternion.Identity, Vector3.One, shade: new Color(0.8f, 0.8f, 0.8f));
        b.Box(new Vector3(0f, armAt, reach * 0.5f), new Vector3(0.07f, 0.07f, reach), collide: false);
        b.Box(new Vector3(0f, armAt - 0.02f, reach), new Vector3(0.42f, 0.14f, 0.34f), collide: false);
        b.Box(new Vector3(0f, armAt - 0.14f, reach), new Vector3(0.34f, 0.14f, 0.26f), surface: LevelSurfaces.Glow, tint: Palette.MuzzleYellow, collide: false);
        b.Collider(new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(post, s.Y, post));
    }

    // A shooting target: a board with painted rings facing the front (+Z) on two splayed legs. The board blocks
    // (shots hit it); the legs are drawn only.
    private static void Target(Vector3 s, PieceBuilder b)
    {
        const float board = 0.05f;
        float bottom = s.Y * 0.4f, height = s.Y - bottom;
        b.Box(new Vector3(0f, bottom + height * 0.5f, 0f), new Vector3(s.X, height, board));
        var face = MathUtil.Euler(90f, 0f, 0f);
        float r = MathF.Min(s.X, height) * 0.45f, mid = bottom + height * 0.5f;
        var rings = new[] { new Color(0.92f, 0.9f, 0.84f), new Color(0.12f, 0.12f, 0.12f), new Color(0.92f, 0.9f, 0.84f), Palette.SignalRed };
        for (int i = 0; i < rings.Length; i++)
            b.Mesh(Primitives.Cylinder(r * (1f - i * 0.24f), 0.01f, 16), new Vector3(0f, mid, board * 0.5f + 0.006f * (i + 1)), face, Vector3.One, M.Paint, rings[i]);
        foreach (float x in new[] { -s.X * 0.35f, s.X * 0.35f })
        {
            b.Box(new Vector3(x, s.Y * 0.3f, -s.Z * 0.25f), new Vector3(0.07f, s.Y * 0.62f, 0.07f), MathUtil.Euler(18f, 0f, 0f), LevelSurfaces.Timber, Palette.Wood, collide: false);
            b.Box(new Vector3(x, s.Y * 0.3f, s.Z * 0.2f), new Vector3(0.07f, s.Y * 0.62f, 0.07f), MathUtil.Euler(-14f, 0f, 0f), LevelSurfaces.Timber, Palette.Wood, collide: false);
        }
    }

    private static readonly Color HayStraw = new(0.72f, 0.61f, 0.34f);

    // A dry-stone field wall along X: one solid core of the wall's size under two courses of odd stones, so it reads
    // as stones but blocks as one low box (waist-high cover, not a hiding place).
    private static void StoneWall(Vector3 s, PieceBuilder b, int seed)
    {
        var rng = new PieceRandom(seed);
        b.Block(new Vector3(0f, 0f, 0f), new Vector3(s.X, s.Y * 0.82f, s.Z * 0.8f), shade: new Color(0.7f, 0.7f, 0.68f));
        int courses = s.Y > 0.7f ? 2 : 1;
        float course = s.Y / courses;
        for (int c = 0; c < courses; c++)
        {
            float x = -s.X * 0.5f;
            while (x < s.X * 0.5f - 0.05f)
            {
                float w = MathF.Min(rng.Range(0.45f, 0.85f), s.X * 0.5f - x);
                float h = course * rng.Range(0.85f, 1.05f), d = s.Z * rng.Range(0.85f, 1f);
                float grey = rng.Range(0.8f, 1.05f);
                b.Mesh(RockMesh(rng.Next()), new Vector3(x + w * 0.5f, c * course + h * 0.5f, rng.Range(-0.04f, 0.04f)), MathUtil.Euler(0f, rng.Range(-8f, 8f), 0f),
                    new Vector3(w * 1.1f, h, d), shade: new Color(grey, grey, grey * 0.97f));
                x += w * 0.92f;
            }
        }
    }

    // Round hay bales lying in a row along X, their flat ends to the sides; each bale blocks as a box.
    private static void HayBales(Vector3 s, PieceBuilder b)
    {
        float r = MathF.Min(s.Y, s.Z) * 0.5f;
        int count = Math.Max(1, (int)MathF.Round(s.X / (r * 2.2f)));
        float width = s.X / count;
        var lying = MathUtil.Euler(0f, 0f, 90f);
        for (int i = 0; i < count; i++)
        {
            float x = -s.X * 0.5f + width * (i + 0.5f);
            float shade = i % 2 == 0 ? 1f : 0.9f;
            b.Mesh(Primitives.Cylinder(r, width * 0.92f, 12), new Vector3(x, r, 0f), lying, Vector3.One, shade: new Color(shade, shade, shade));
            // The spiral of the roll on each flat end.
            b.Mesh(Primitives.Cylinder(r * 0.55f, width * 0.94f, 12), new Vector3(x, r, 0f), lying, Vector3.One, shade: new Color(0.78f, 0.72f, 0.6f));
        }
        b.Collider(new Vector3(0f, r, 0f), new Vector3(s.X, r * 2f, s.Z * 0.9f));
    }

    // A telegraph pole: a timber post with a cross-arm along Z near the top and its insulators; only the post blocks.
    private static void Pole(Vector3 s, PieceBuilder b)
    {
        float post = MathF.Max(0.12f, MathF.Min(s.X, 0.4f));
        b.Mesh(Primitives.Cylinder(post * 0.5f, s.Y, 8), new Vector3(0f, s.Y * 0.5f, 0f), Quaternion.Identity, Vector3.One);
        float armAt = s.Y - 0.5f;
        b.Box(new Vector3(0f, armAt, 0f), new Vector3(0.12f, 0.12f, MathF.Max(0.6f, s.Z)), collide: false, shade: new Color(0.85f, 0.85f, 0.85f));
        foreach (float z in new[] { -s.Z * 0.42f, -s.Z * 0.15f, s.Z * 0.15f, s.Z * 0.42f })
            b.Box(new Vector3(0f, armAt + 0.12f, z), new Vector3(0.07f, 0.14f, 0.07f), surface: M.Paint, tint: Palette.ConcreteGrey, collide: false);
        b.Collider(new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(post, s.Y, post));
    }
}
