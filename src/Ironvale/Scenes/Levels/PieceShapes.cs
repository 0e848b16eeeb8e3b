/*
 * Turns a static piece's type, size and seed into the boxes, meshes and colliders that a
 * PieceBuilder collects. The three Default lookups answer for values the level file leaves out,
 * and Build then switches on the type to run one shape method. A Block is placed by the centre of
 * its base, while a Box, Mesh or Collider is placed by its own centre, so heights are halved only
 * for the latter. Detailed shapes draw parts with collide: false and add a few plain colliders
 * instead. Variation comes from a PieceRandom seeded per piece, so the order of draws decides the
 * look.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;
using M = Ironvale.Level.Files.StaticMaterials;
using T = Ironvale.Level.Files.StaticPieceTypes;

namespace Ironvale.Scenes.Levels;

/// <summary>How each static piece type is made of boxes and primitives, in the piece's own frame (base centre at the origin, front +Z).</summary>
internal static partial class PieceShapes
{
    /// <summary>
    /// The opening is this wide only in walls of at least 2.5 m, because WallWithDoor limits it to
    /// 60% of the wall's length.
    /// </summary>
    public const float DoorWidth = 1.5f;
    /// <summary>
    /// Measured from the ground; a wall no taller than this is open to its top.
    /// </summary>
    public const float DoorHeight = 2.3f;

    /// <summary>The size a piece of <paramref name="type"/> has when the file gives none.</summary>
    public static Vector3 DefaultSize(string type) => type switch
    {
        T.Box => new(2f, 1f, 2f),
        T.Crate => new(1.2f, 1.2f, 1.2f),
        T.CrateStack => new(2.4f, 2.4f, 2.4f),
        T.Wall or T.WallWithDoor => new(8f, 3f, 0.4f),
        T.Building => new(8f, 3.4f, 6f),
        T.Tower => new(3f, 6f, 3f),
        T.Barrel => new(0.7f, 1f, 0.7f),
        T.Sandbags => new(3f, 0.9f, 0.7f),
        T.Container => new(2.44f, 2.6f, 6.06f),
        T.Tree => new(3f, 7f, 3f),
        T.Rock => new(2f, 1.2f, 2f),
        T.Cliff => new(20f, 8f, 20f),
        T.Fence => new(6f, 1.3f, 0.15f),
        T.Ramp => new(2.5f, 1.5f, 5f),
        T.Stairs => new(1.5f, 2f, 3f),
        T.Platform => new(4f, 2f, 4f),
        T.Tent => new(3f, 2.2f, 4f),
        T.Vehicle => new(2.3f, 2.6f, 5.5f),
        T.Palm => new(4f, 8f, 4f),
        T.Bush => new(1.6f, 1f, 1.6f),
        T.Well => new(1.8f, 2.4f, 1.8f),
        T.Wreck => new(2.3f, 2f, 5.5f),
        T.Water => new(10f, 0.04f, 8f),
        T.Conveyor => new(1.4f, 6f, 20f),
        T.Lamp => new(0.3f, 4.5f, 1.2f),
        T.Target => new(1f, 1.8f, 0.4f),
        T.StoneWall => new(6f, 1f, 0.7f),
        T.HayBale => new(3.2f, 1.3f, 1.4f),
        T.Pole => new(0.3f, 7f, 1.8f),
        _ => Vector3.One,
    };

    /// <summary>The surface a piece of <paramref name="type"/> is made of when the file names none.</summary>
    public static string DefaultSurface(string type) => type switch
    {
        T.Crate or T.CrateStack => M.Wood,
        T.Wall or T.WallWithDoor or T.Building => M.Wall,
        T.Tower or T.Fence => LevelSurfaces.Timber,
        T.Barrel or T.Vehicle => M.Paint,
        T.Sandbags or T.Tent => M.Canvas,
        T.Container => M.Metal,
        T.Tree or T.Palm or T.Bush => LevelSurfaces.Leaves,
        T.Rock or T.Cliff or T.Well or T.StoneWall => M.Rock,
        T.Pole => LevelSurfaces.Timber,
        T.HayBale => M.Paint,
        T.Wreck or T.Conveyor or T.Lamp => M.Metal,
        T.Target => M.Paint,
        T.Water => LevelSurfaces.Water,
        _ => M.Concrete,
    };

    /// <summary>The colour a piece of <paramref name="type"/> has when the file gives none.</summary>
    public static Color DefaultTint(string type) => type switch
    {
        T.Barrel => Palette.Rust,
        T.Vehicle => Palette.OliveDrab,
        T.Container => Palette.Rust,
        T.Tent => Palette.OliveDrab,
        T.Tree => Palette.DarkOlive,
        T.Palm => Palette.PalmGreen,
        T.Bush => Palette.DryBrush,
        T.Well => Palette.Stone,
        T.Wreck => Palette.Charred,
        T.Water => Palette.SwampWater,
        T.Conveyor => Palette.SignalOrange,
        T.Lamp => Palette.DarkGrey,
        T.Target => Palette.Khaki,
        T.StoneWall => Palette.Stone,
        T.HayBale => HayStraw,
        T.Pole => Palette.Wood,
        _ => Color.White,
    };

    /// <summary>Adds the parts of one piece of size <paramref name="s"/> to <paramref name="b"/>.</summary>
    public static void Build(string type, Vector3 s, PieceBuilder b, int seed)
    {
        // Only the shapes that vary from piece to piece take the seed; the others give the same
        // parts for the same size and builder settings. A new type needs a case here and, unless
        // the fallbacks suit it, an entry in each Default lookup.
        switch (type)
        {
            case T.Crate: b.Block(Vector3.Zero, s); break;
            case T.CrateStack: CrateStack(s, b, seed); break;
            case T.Wall: b.Block(Vector3.Zero, s); break;
            case T.WallWithDoor: WallWithDoor(s, b, 0f); break;
            case T.Building: Building(s, b); break;
            case T.Tower: Tower(s, b); break;
            case T.Barrel: Barrel(s, b); break;
            case T.Sandbags: Sandbags(s, b, seed); break;
            case T.Container: Container(s, b); break;
            case T.Tree: Tree(s, b, seed); break;
            case T.Rock: Rock(s, b, seed); break;
            case T.Cliff: Cliff(s, b, seed); break;
            case T.Fence: Fence(s, b); break;
            case T.Ramp: Ramp(s, b); break;
            case T.Stairs: Stairs(s, b); break;
            case T.Platform: Platform(s, b); break;
            case T.Tent: Tent(s, b); break;
            case T.Vehicle: Vehicle(s, b); break;
            case T.Palm: Palm(s, b, seed); break;
            case T.Bush: Bush(s, b, seed); break;
            case T.Well: Well(s, b); break;
            case T.Wreck: Wreck(s, b, seed); break;
            case T.Water: Water(s, b, seed); break;
            case T.Conveyor: Conveyor(s, b); break;
            case T.Lamp: Lamp(s, b); break;
            case T.Target: Target(s, b); break;
            case T.StoneWall: StoneWall(s, b, seed); break;
            case T.HayBale: HayBales(s, b); break;
            case T.Pole: Pole(s, b); break;
            // T.Box lands here too, as does a type name that matches no case, so an unknown piece
            // still shows up as a solid block of its size.
            default: b.Block(Vector3.Zero, s); break;
        }
    }

    // ---- Structures -----------------------------------------------------------------------

    // A wall along X with a doorway; the lintel only where the wall is taller than the door.
    private static void WallWithDoor(Vector3 s, PieceBuilder b, float z)
    {
        // The 60% limit leaves a solid stretch on both sides of the door however short the wall
        // is: a 2 m wall gets a 1.2 m opening between two 0.4 m ends.
        float door = MathF.Min(DoorWidth, s.X * 0.6f);
        // For the default 8 m wall, door is 1.5 and side is 3.25, so the two blocks are centred at
        // x = ±2.375 and run from the wall's ends to x = ±0.75.
        float side = (s.X - door) * 0.5f;
        b.Block(new Vector3(-(door + side) * 0.5f, 0f, z), new Vector3(side, s.Y, s.Z));
        b.Block(new Vector3((door + side) * 0.5f, 0f, z), new Vector3(side, s.Y, s.Z));
        float doorHeight = MathF.Min(DoorHeight, s.Y);
        // A 3 m wall gets a 0.7 m lintel starting at 2.3 m; a remainder of 5 cm or less is dropped
        // rather than drawn as a sliver.
        if (s.Y - doorHeight > 0.05f)
            b.Block(new Vector3(0f, doorHeight, z), new Vector3(door, s.Y - doorHeight, s.Z));
    }

    // Four walls with a doorway in the front (+Z), a roof slab with an overhang and dark window panes.
    private static void Building(Vector3 s, PieceBuilder b)
    {
        // Wall thickness. The walls stay inside the footprint given by s, but the roof slab and
        // parapet add 0.5 m on top of s.Y.
        const float t = 0.3f;
        float hw = s.X * 0.5f, hd = s.Z * 0.5f;
        b.Block(new Vector3(0f, 0f, -hd + t * 0.5f), new Vector3(s.X, s.Y, t));
        // The side walls are shortened by both thicknesses to fit between the back and front
        // walls, so no faces overlap at the corners.
        b.Block(new Vector3(-hw + t * 0.5f, 0f, 0f), new Vector3(t, s.Y, s.Z - 2f * t));
        b.Block(new Vector3(hw - t * 0.5f, 0f, 0f), new Vector3(t, s.Y, s.Z - 2f * t));
        // The front reuses the doorway wall, moved so that its outer face lies at z = hd like the
        // rest of the footprint.
        WallWithDoor(new Vector3(s.X, s.Y, t), b, hd - t * 0.5f);
        // The slab sits on top of the walls and reaches 0.25 m past them on each side. It
        // collides, so the roof can carry things, while the parapet strips on it are drawn only.
        b.Block(new Vector3(0f, s.Y, 0f), new Vector3(s.X + 0.5f, 0.25f, s.Z + 0.5f), M.Concrete, Palette.ConcreteGrey);
        // A low parapet makes the flat roof read as a roof from the ground.
        b.Block(new Vector3(0f, s.Y + 0.25f, hd + 0.15f), new Vector3(s.X + 0.5f, 0.25f, 0.2f), M.Concrete, Palette.ConcreteGrey, collide: false);
        b.Block(new Vector3(0f, s.Y + 0.25f, -hd - 0.15f), new Vector3(s.X + 0.5f, 0.25f, 0.2f), M.Concrete, Palette.ConcreteGrey, collide: false);

        // Both the sill and the pane height shrink with a low building, so a pane's top stays at
        // or below 65% of the wall height. At the default 3.4 m the pane runs from 1.1 to 2.0 m.
        float windowY = MathF.Min(1.1f, s.Y * 0.35f);
        var pane = new Vector3(1.1f, MathF.Min(0.9f, s.Y * 0.3f), 0.04f);
        // About one window per 3.5 m of wall, at least one: the default depth of 6 m gives one
        // pane at z = 0.
        int perSide = Math.Max(1, (int)(s.Z / 3.5f));
        for (int i = 0; i < perSide; i++)
        {
            // Puts each pane in the middle of an equal share of the wall, which keeps the spacing
            // even for any count.
            float z = -hd + s.Z * (i + 0.5f) / perSide;
            // Half the pane's thickness is added outside the wall, so its back touches the wall
            // face and the pane isn't buried in it. X and Z of the pane are swapped because this
            // wall runs along Z.
            b.Block(new Vector3(-hw - 0.02f, windowY, z), new Vector3(0.04f, pane.Y, pane.X), LevelSurfaces.Glass, collide: false);
            b.Block(new Vector3(hw + 0.02f, windowY, z), new Vector3(0.04f, pane.Y, pane.X), LevelSurfaces.Glass, collide: false);
        }
        // The back wall follows the same rule: a width of 8 m gives two panes, at x = -2 and x =
        // 2. The front has none, since the door is there.
        int back = Math.Max(1, (int)(s.X / 3.5f));
        for (int i = 0; i < back; i++)
        {
            float x = -hw + s.X * (i + 0.5f) / back;
            b.Block(new Vector3(x, windowY, -hd - 0.02f), pane, LevelSurfaces.Glass, collide: false);
        }
        // A dark doorway frame so the opening reads from afar.
        b.Block(new Vector3(0f, MathF.Min(DoorHeight, s.Y), hd + 0.03f), new Vector3(DoorWidth + 0.3f, 0.12f, 0.06f), LevelSurfaces.Timber, collide: false);
    }

    // A watchtower: legs, a deck with a railing all round, a small roof on posts and a ladder at the back (−Z).
    private static void Tower(Vector3 s, PieceBuilder b)
    {
        // The top of the deck is at s.Y, so the size gives the standing height; railing, posts and
        // roof rise above it, to s.Y + 2.38.
        const float leg = 0.25f, deck = 0.25f, rail = 1.05f;
        float hx = s.X * 0.5f - leg * 0.5f, hz = s.Z * 0.5f - leg * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i pick the corner: bit 0 chooses the X side and bit 1 the Z
            // side, so 0 to 3 visits all four.
            float x = (i & 1) == 0 ? -hx : hx, z = (i & 2) == 0 ? -hz : hz;
            // Legs stop at the underside of the deck, and the thinner roof posts start at its top,
            // on the same corners.
            b.Block(new Vector3(x, 0f, z), new Vector3(leg, s.Y - deck, leg));
            b.Block(new Vector3(x, s.Y, z), new Vector3(0.15f, 2.2f, 0.15f));
        }
        // Cross braces on the sides, drawn only: they would make the bake see walls where agents can pass.
        float braceLength = MathF.Sqrt(s.X * s.X + (s.Y - deck) * (s.Y - deck)) * 0.95f;
        // The brace follows the diagonal of the open side below the deck. At the default 3 by 6 m
        // that is a rise of 5.75 over 3, about 62 degrees; the positive and negative angles
        // together make the X.
        float braceAngle = MathF.Atan2(s.Y - deck, s.X) * MathUtil.Rad2Deg;
        foreach (float z in new[] { -hz - 0.12f, hz + 0.12f })
        {
            b.Box(new Vector3(0f, (s.Y - deck) * 0.5f, z), new Vector3(braceLength, 0.12f, 0.06f), MathUtil.Euler(0f, 0f, braceAngle), collide: false);
            b.Box(new Vector3(0f, (s.Y - deck) * 0.5f, z), new Vector3(braceLength, 0.12f, 0.06f), MathUtil.Euler(0f, 0f, -braceAngle), collide: false);
        }
        b.Block(new Vector3(0f, s.Y - deck, 0f), new Vector3(s.X + 0.3f, deck, s.Z + 0.3f));
        float top = s.Y;
        float ex = s.X * 0.5f + 0.1f, ez = s.Z * 0.5f + 0.1f;
        // The railing collides all round, without a gap on the ladder's side.
        b.Block(new Vector3(0f, top, ez), new Vector3(s.X + 0.3f, rail, 0.1f));
        b.Block(new Vector3(0f, top, -ez), new Vector3(s.X + 0.3f, rail, 0.1f));
        b.Block(new Vector3(ex, top, 0f), new Vector3(0.1f, rail, s.Z + 0.1f));
        b.Block(new Vector3(-ex, top, 0f), new Vector3(0.1f, rail, s.Z + 0.1f));
        b.Block(new Vector3(0f, top + 2.2f, 0f), new Vector3(s.X + 0.8f, 0.18f, s.Z + 0.8f), M.Metal, Palette.DarkGrey);

        // The ladder: two rails and rungs, one thin blocking box.
        float lz = -s.Z * 0.5f - 0.35f;
        // The ladder stands clear of the deck's edge and reaches the top of the railing, not just
        // the deck.
        b.Block(new Vector3(-0.25f, 0f, lz), new Vector3(0.07f, top + rail, 0.07f), collide: false);
        b.Block(new Vector3(0.25f, 0f, lz), new Vector3(0.07f, top + rail, 0.07f), collide: false);
        // Rungs are 0.35 m apart and stop less than 0.5 m above the deck; a 6 m tower gets 18, the
        // last at 6.25 m.
        for (float y = 0.3f; y < top + 0.5f; y += 0.35f)
            b.Block(new Vector3(0f, y, lz), new Vector3(0.5f, 0.05f, 0.05f), collide: false);
        // Rungs and rails are drawn only, so this box alone gives the ladder its collision, from
        // the ground to the railing's top.
        b.Collider(new Vector3(0f, (top + rail) * 0.5f, lz), new Vector3(0.6f, top + rail, 0.12f));
    }

    // Solid steps, each no taller than an agent steps up without a ramp.
    private static void Stairs(Vector3 s, PieceBuilder b)
    {
        // Rounding up keeps a step at 0.25 m or less, and the small subtraction stops float noise
        // from adding a step when the height divides evenly: 2 m gives 8 steps, even if the
        // division comes out slightly over 8.
        int steps = Math.Max(1, (int)MathF.Ceiling(s.Y / 0.25f - 1e-4f));
        float rise = s.Y / steps, run = s.Z / steps;
        // Each step is a full column from the ground, so there is no hollow below. They climb
        // towards +Z, and the last one ends exactly at s.Y.
        for (int i = 1; i <= steps; i++)
            b.Block(new Vector3(0f, 0f, -s.Z * 0.5f + (i - 0.5f) * run), new Vector3(s.X, i * rise, run));
    }

    // A slab rising along +Z from the ground to the piece's height, on a support wall at its high end.
    private static void Ramp(Vector3 s, PieceBuilder b)
    {
        const float t = 0.25f;
        float angle = MathF.Atan2(s.Y, s.Z);
        // The slab is as long as the slope, not the footprint: the default rise of 1.5 over 5 m
        // needs about 5.22 m.
        float length = MathF.Sqrt(s.Y * s.Y + s.Z * s.Z);
        // A positive turn about X would tip +Z downwards, so the angle is negated to make the +Z
        // end the high one.
        var rotation = Quaternion.CreateFromAxisAngle(new Vector3(1f, 0f, 0f), -angle);
        var normal = Vector3.Transform(MathUtil.WorldUp, rotation);
        var topMiddle = new Vector3(0f, s.Y * 0.5f, 0f);
        // Moving the slab down its own normal by half its thickness puts the walking surface, not
        // the slab's middle, on the line from the ground at the back edge to s.Y at the front
        // edge.
        b.Box(topMiddle - normal * (t * 0.5f), new Vector3(s.X, t, length), rotation);
        // Low ramps go without the support. Its top stops at s.Y - t so that it ends against the
        // slab instead of rising to the walking surface.
        if (s.Y > 0.6f)
            b.Block(new Vector3(0f, 0f, s.Z * 0.5f - 0.2f), new Vector3(s.X, s.Y - t, 0.3f));
    }

    // A raised deck on four posts.
    private static void Platform(Vector3 s, PieceBuilder b)
    {
        const float deck = 0.3f, post = 0.3f;
        // At 0.35 m or lower there is no useful room for posts under the deck, so the platform
        // becomes one solid block.
        if (s.Y <= deck + 0.05f)
        {
            b.Block(Vector3.Zero, s);
            return;
        }
        float hx = s.X * 0.5f - post * 0.5f, hz = s.Z * 0.5f - post * 0.5f;
        for (int i = 0; i < 4; i++)
            b.Block(new Vector3((i & 1) == 0 ? -hx : hx, 0f, (i & 2) == 0 ? -hz : hz), new Vector3(post, s.Y - deck, post));
        b.Block(new Vector3(0f, s.Y - deck, 0f), new Vector3(s.X, deck, s.Z));
    }

    private static void Fence(Vector3 s, PieceBuilder b)
    {
        // One post at each end and no more than 2 m between neighbours: 6 m gives 4 posts. The
        // minimum of two also keeps the divisor posts - 1 from reaching zero.
        int posts = Math.Max(2, (int)MathF.Ceiling(s.X / 2f) + 1);
        for (int i = 0; i < posts; i++)
            b.Block(new Vector3(-s.X * 0.5f + s.X * i / (posts - 1), 0f, 0f), new Vector3(0.12f, s.Y, 0.12f), collide: false);
        b.Block(new Vector3(0f, s.Y * 0.35f, 0f), new Vector3(s.X, 0.1f, 0.05f), collide: false);
        b.Block(new Vector3(0f, s.Y * 0.8f, 0f), new Vector3(s.X, 0.1f, 0.05f), collide: false);
        // One box stands in for the open posts and rails, so the gaps block as well. It is at
        // least 0.15 m deep even if the piece is given a thinner size.
        b.Collider(new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(s.X, s.Y, MathF.Max(s.Z, 0.15f)));
    }

    // ---- Props ----------------------------------------------------------------------------

    // Crates of about 1.2 m in layers; the top layer is one short, so the stack steps and can be climbed over.
    private static void CrateStack(Vector3 s, PieceBuilder b, int seed)
    {
        // The counts are rounded and the crates then stretched to fill the size exactly, so a
        // crate is only roughly 1.2 m: a 2 m side gets two crates of 1 m.
        int nx = Math.Max(1, (int)MathF.Round(s.X / 1.2f)), nz = Math.Max(1, (int)MathF.Round(s.Z / 1.2f));
        int layers = Math.Max(1, (int)MathF.Round(s.Y / 1.2f));
        var crate = new Vector3(s.X / nx, s.Y / layers, s.Z / nz);
        var rng = new PieceRandom(seed);
        for (int l = 0; l < layers; l++)
        {
            // Only the top of a stack with several layers loses a column, and only if one remains.
            // The missing column is at the +X end, so the step is always on that side.
            int columns = l > 0 && l == layers - 1 && nx > 1 ? nx - 1 : nx;
            for (int i = 0; i < columns; i++)
                for (int k = 0; k < nz; k++)
                {
                    var at = new Vector3(-s.X * 0.5f + (i + 0.5f) * crate.X, l * crate.Y + crate.Y * 0.5f, -s.Z * 0.5f + (k + 0.5f) * crate.Z);
                    // Slightly turned crates look stacked by hand; the collider stays square to the layer.
                    b.Box(at, crate * 0.98f, MathUtil.Euler(0f, rng.Range(-4f, 4f), 0f), collide: false);
                }
            float width = columns * crate.X;
            // One box per layer, as wide as the columns present. In the default stack the upper
            // box is 1.2 m wide, centred at x = -0.6, which leaves the lower layer's top free as a
            // step.
            b.Collider(new Vector3(-s.X * 0.5f + width * 0.5f, l * crate.Y + crate.Y * 0.5f, 0f), new Vector3(width, crate.Y, s.Z));
        }
    }

    private static void Barrel(Vector3 s, PieceBuilder b)
    {
        // The smaller of the two widths sets the radius, so the barrel stays round and inside its
        // footprint when X and Z differ.
        float r = MathF.Min(s.X, s.Z) * 0.5f;
        b.Mesh(Primitives.Cylinder(r, s.Y, 12), new Vector3(0f, s.Y * 0.5f, 0f), Quaternion.Identity, Vector3.One);
        // Slightly wider than the body so the hoops stand out from it; one mesh serves both
        // heights.
        var ring = Primitives.Cylinder(r * 1.04f, 0.06f, 12);
        b.Mesh(ring, new Vector3(0f, s.Y * 0.25f, 0f), Quaternion.Identity, Vector3.One, M.Metal, Palette.DarkGrey);
        b.Mesh(ring, new Vector3(0f, s.Y * 0.75f, 0f), Quaternion.Identity, Vector3.One, M.Metal, Palette.DarkGrey);
        b.Collider(new Vector3(0f, s.Y * 0.5f, 0f), new Vector3(r * 2f, s.Y, r * 2f));
    }

    // Rows of bags laid in a running bond, each a little askew.
    private static void Sandbags(Vector3 s, PieceBuilder b, int seed)
    {
        var rng = new PieceRandom(seed);
        // The default 0.9 m wall gives 3 rows of 0.3 m, and its 3 m length gives 5 bags of 0.6 m.
        int rows = Math.Max(1, (int)MathF.Round(s.Y / 0.28f));
        float bagHeight = s.Y / rows;
        int perRow = Math.Max(1, (int)MathF.Round(s.X / 0.6f));
        float bagLength = s.X / perRow;
        for (int row = 0; row < rows; row++)
        {
            float shift = row % 2 == 0 ? 0f : bagLength * 0.5f;
            // Odd rows start half a bag in and hold one bag fewer, so they end half a bag short at
            // both ends instead of sticking out. With a single bag per row, odd rows are empty.
            int count = row % 2 == 0 ? perRow : perRow - 1;
            float shrink = 1f - 0.06f * row;
            for (int i = 0; i < count; i++)
            {
                var at = new Vector3(-s.X * 0.5f + shift + (i + 0.5f) * bagLength, row * bagHeight + bagHeight * 0.5f, 0f);
                var size = new Vector3(bagLength * 0.97f, bagHeight * 0.95f, s.Z * shrink);
                // The tint takes three draws before the turn below takes three more; swapping or
                // adding draws changes how every later bag looks for the same seed.
                var tint = new Color(rng.Range(0.88f, 1f), rng.Range(0.88f, 1f), rng.Range(0.84f, 0.96f));
                b.Box(at, size, MathUtil.Euler(rng.Range(-3f, 3f), rng.Range(-5f, 5f), rng.Range(-3f, 3f)), collide: false, shade: tint);
            }
        }
        // The collider ignores the narrowing rows and the short odd rows and fills the whole size,
        // which keeps cover even.
        b.Collider(new Vector3(0f, s.Y * 0.5f, 0f), s);
    }

    // A shipping container: ribbed sides, door bars at the front, darker corner posts.
    private static void Container(Vector3 s, PieceBuilder b)
    {
        b.Block(Vector3.Zero, s);
        float hx = s.X * 0.5f, hz = s.Z * 0.5f;
        // This counts the gaps between ribs, so the loop starts at 1 and stops before ribs: the
        // default length gives 10 gaps and 9 ribs, with none at the ends where the corner posts
        // stand.
        int ribs = Math.Max(2, (int)(s.Z / 0.6f));
        var ribShade = new Color(0.85f, 0.85f, 0.85f);
        for (int i = 1; i < ribs; i++)
        {
            float z = -hz + s.Z * i / ribs;
            b.Block(new Vector3(-hx - 0.03f, 0.15f, z), new Vector3(0.06f, s.Y - 0.3f, 0.12f), collide: false, shade: ribShade);
            b.Block(new Vector3(hx + 0.03f, 0.15f, z), new Vector3(0.06f, s.Y - 0.3f, 0.12f), collide: false, shade: ribShade);
        }
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -hx : hx, z = (i & 2) == 0 ? -hz : hz;
            // The extra 2 cm of height keeps the posts' tops from lying in the same plane as the
            // container's roof, where the two surfaces would flicker.
            b.Block(new Vector3(x, 0f, z), new Vector3(0.2f, s.Y + 0.02f, 0.2f), M.Metal, Palette.Gunmetal, collide: false);
        }
        for (int i = 0; i < 4; i++)
        {
            // Four bars at -0.75, -0.25, 0.25 and 0.75 of the half width, so they are evenly
            // spaced across the front.
            float x = -hx * 0.75f + i * hx * 0.5f;
            b.Block(new Vector3(x, 0.1f, hz + 0.04f), new Vector3(0.05f, s.Y - 0.2f, 0.05f), M.Metal, Palette.Gunmetal, collide: false);
        }
    }

    // A pine: trunk and three stacked cone crowns; only the trunk blocks.
    private static void Tree(Vector3 s, PieceBuilder b, int seed)
    {
        var rng = new PieceRandom(seed);
        float trunkHeight = s.Y * 0.45f;
        // The lower limit keeps narrow trees from getting a trunk too thin to see or hit.
        float trunkRadius = MathF.Max(0.12f, s.X * 0.06f);
        b.Mesh(Primitives.Cylinder(trunkRadius, trunkHeight, 7), new Vector3(0f, trunkHeight * 0.5f, 0f), Quaternion.Identity, Vector3.One, LevelSurfaces.Timber, Palette.Earth);
        float crownBase = s.Y * 0.25f;
        float crownSpan = s.Y - crownBase;
        for (int i = 0; i < 3; i++)
        {
            // Cones shrink while their bases rise by 0.28 of the crown, less than a cone's height,
            // so each starts inside the one below and no gap shows. For a 7 m tree they span about
            // 1.75 to 4.64, 3.22 to 5.58 and 4.69 to 6.53 m, which also hides the trunk's top at
            // 3.15 m.
            float h = crownSpan * (0.55f - i * 0.1f);
            float y = crownBase + crownSpan * i * 0.28f;
            float r = s.X * 0.5f * (1f - i * 0.25f);
            var shade = new Color(rng.Range(0.8f, 1f), rng.Range(0.85f, 1f), rng.Range(0.8f, 1f));
            b.Mesh(Primitives.Cone(r, h, 8), new Vector3(0f, y + h * 0.5f, 0f), MathUtil.Euler(0f, rng.Range(0f, 45f), 0f), Vector3.One, shade: shade);
        }
        b.Collider(new Vector3(0f, trunkHeight * 0.5f, 0f), new Vector3(trunkRadius * 2.2f, trunkHeight, trunkRadius * 2.2f));
    }

    // A ridge tent along Z: a closed triangular prism of canvas with a dark door flap at the front.
    private static void Tent(Vector3 s, PieceBuilder b)
    {
        // The shared prism is one unit in each direction with its base on y = 0, so the piece's
        // size serves directly as the scale and no lift by half the height is needed.
        b.Mesh(Prism(), new Vector3(0f, 0f, 0f), Quaternion.Identity, s);
        b.Block(new Vector3(0f, 0f, s.Z * 0.5f + 0.01f), new Vector3(s.X * 0.3f, s.Y * 0.6f, 0.02f), LevelSurfaces.Glass, collide: false);
        // The collider follows the canvas's mean width, so shots and walkers meet the tent about where it shows.
        b.Collider(new Vector3(0f, s.Y * 0.45f, 0f), new Vector3(s.X * 0.6f, s.Y * 0.9f, s.Z));
    }

    // A military truck facing +Z: cab at the front, a tarpaulin-covered bed behind, six wheels.
    private static void Vehicle(Vector3 s, PieceBuilder b)
    {
        float hz = s.Z * 0.5f;
        const float wheelR = 0.48f;
        // The bed gives up 0.1 m so that a gap shows between it and the cab.
        float cabLength = s.Z * 0.3f, bedLength = s.Z - cabLength - 0.1f;
        b.Block(new Vector3(0f, wheelR * 0.9f, 0f), new Vector3(s.X * 0.9f, 0.35f, s.Z), M.Metal, Palette.Gunmetal, collide: false);
        // Height of the cab's roof above the ground, not of the cab block, which starts on top of
        // the chassis at about 0.78 m.
        float cabHeight = s.Y * 0.78f;
        b.Block(new Vector3(0f, wheelR * 0.9f + 0.35f, hz - cabLength * 0.5f), new Vector3(s.X, cabHeight - wheelR * 0.9f - 0.35f, cabLength), collide: false);
        b.Block(new Vector3(0f, cabHeight * 0.62f, hz + 0.01f), new Vector3(s.X * 0.85f, cabHeight * 0.28f, 0.03f), LevelSurfaces.Glass, collide: false);
        b.Block(new Vector3(0f, wheelR * 0.9f + 0.35f, -hz + bedLength * 0.5f), new Vector3(s.X, 0.5f, bedLength), collide: false);
        // The cover fills the space from the bed's sides up to s.Y, so it is the part that reaches
        // the piece's full height. Its colour is derived from the piece's tint, so repainting the
        // truck changes the canvas too.
        b.Block(new Vector3(0f, wheelR * 0.9f + 0.85f, -hz + bedLength * 0.5f), new Vector3(s.X * 0.96f, s.Y - wheelR * 0.9f - 0.85f, bedLength * 0.98f), M.Canvas, Multiply(b.Tint, new Color(0.9f, 0.92f, 0.8f)), collide: false);
        var wheel = Primitives.Cylinder(wheelR, 0.35f, 10);
        // The cylinder stands upright as built, so a quarter turn about Z lays its axis along X
        // like an axle.
        var onSide = MathUtil.Euler(0f, 0f, 90f);
        // One axle under the cab and two under the bed, each measured from its own section so they
        // keep their place when the truck is stretched; the wheels themselves keep a fixed size.
        foreach (float z in new[] { hz - cabLength * 0.5f, -hz + bedLength * 0.55f, -hz + bedLength * 0.2f })
            foreach (float x in new[] { -s.X * 0.5f + 0.12f, s.X * 0.5f - 0.12f })
                b.Mesh(wheel, new Vector3(x, wheelR, z), onSide, Vector3.One, M.Metal, Palette.Gunmetal);
        // Blocking boxes reach the ground, so nobody crawls under the chassis.
        b.Collider(new Vector3(0f, cabHeight * 0.5f, hz - cabLength * 0.5f), new Vector3(s.X, cabHeight, cabLength));
        // The bed's box rises to the canvas top while the cab's stops at the lower cab roof, so
        // shots can pass over the cab.
        b.Collider(new Vector3(0f, s.Y * 0.5f, -hz + bedLength * 0.5f), new Vector3(s.X, s.Y, bedLength));
    }

    // ---- Meshes -----------------------------------------------------------------------------

    // A unit ridge prism: base 1 wide (X) and 1 deep (Z) on y = 0, ridge at y = 1.
    private static Mesh Prism() => _prism ??= BuildPrism();

    /// <summary>
    /// Filled on first use and then shared by the tents, so the mesh has to stay a unit shape; size
    /// belongs in the scale.
    /// </summary>
    private static Mesh? _prism;

    /// <summary>
    /// Builds the two triangular ends and the two slopes; the base gets no triangles, as it lies on
    /// the ground.
    /// </summary>
    private static Mesh BuildPrism()
    {
        Vector3 lf = new(-0.5f, 0f, 0.5f), rf = new(0.5f, 0f, 0.5f), tf = new(0f, 1f, 0.5f);
        Vector3 lb = new(-0.5f, 0f, -0.5f), rb = new(0.5f, 0f, -0.5f), tb = new(0f, 1f, -0.5f);
        // Corners are repeated for each face (3 front, 3 back, 4 left, 4 right) because a vertex
        // holds only one normal, and shared corners would shade the ridge and edges as if they
        // were rounded.
        var positions = new[] { lf, rf, tf, lb, tb, rb, lf, tf, tb, lb, rf, rb, tb, tf };
        // A slope runs 0.5 across for 1 up, so the direction at right angles to it is 1 across for
        // 0.5 up.
        var left = Vector3.Normalize(new Vector3(-1f, 0.5f, 0f));
        var right = Vector3.Normalize(new Vector3(1f, 0.5f, 0f));
        var normals = new[]
        {
            new Vector3(0, 0, 1), new Vector3(0, 0, 1), new Vector3(0, 0, 1),
            new Vector3(0, 0, -1), new Vector3(0, 0, -1), new Vector3(0, 0, -1),
            left, left, left, left, right, right, right, right,
        };
        var uvs = new Vector2[positions.Length];
        // The texture's u runs along the tent's depth and its v from 0 at the ridge to 1 at the
        // ground.
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(positions[i].Z + 0.5f, 1f - positions[i].Y);
        // Wound so each face's cross product points outwards.
        var indices = new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 6, 8, 9, 10, 11, 12, 10, 12, 13 };
        return new Mesh("Tent", positions, normals, uvs, indices);
    }

    /// <summary>
    /// Scales channel by channel, alpha included, so factors below 1 darken or shift a tint.
    /// </summary>
    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>A tiny deterministic random source per piece, so a level looks the same on every build without touching the game's random.</summary>
internal struct PieceRandom
{
    /// <summary>
    /// As a struct this is copied when passed by value, and the copy's draws don't advance the
    /// caller's state; a helper that should continue the sequence has to take it by ref, as Reeds
    /// does.
    /// </summary>
    private uint _state;

    /// <summary>
    /// The multiplication spreads neighbouring seeds apart, wrapping on overflow. The added
    /// constant gives seed 0 a non-zero state; from zero, the shifts and XORs in Next would yield
    /// nothing but zeros.
    /// </summary>
    public PieceRandom(int seed) => _state = (uint)seed * 2654435761u + 0x9E3779B9u;

    /// <summary>
    /// Advances the state with a 32-bit xorshift and drops the top bit, so the result is never
    /// negative and lies between 0 and int.MaxValue.
    /// </summary>
    public int Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (int)(_state & 0x7FFFFFFF);
    }

    /// <summary>
    /// Uses one draw. The largest draws round to exactly 1 as a float, so max itself can come out,
    /// and code that turns the result into an index has to allow for it.
    /// </summary>
    public float Range(float min, float max) => min + (max - min) * (Next() / (float)int.MaxValue);

    /// <summary>
    /// Keeps no state: the same three integers give the same value from 0 to 1, whatever was drawn
    /// before. BuildRockMesh depends on this to move vertices at the same spot by the same amount.
    /// </summary>
    public static float Hash01(int x, int y, int z)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)z * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits because a float holds integers of that size exactly, so both ends of the
        // range, 0 and 1, are reached without rounding.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
