/*
 * Holds fixed colours that code reads directly as static fields and data can look up by text. The
 * name table is filled once from those fields when the class initialises, and both the lookup and
 * the list of names read that one table, so they agree on which names exist. A new colour needs a
 * field and a table entry; with the field alone, code can use it but the lookup by name fails.
 */
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>The game's colours: muted military greens, browns and greys with a few bright signal accents.</summary>
public static class Palette
{
    /// <summary>
    /// Components are red, green and blue as fractions of 1, so this one is roughly 92, 102, 56 on
    /// a 0–255 scale.
    /// </summary>
    public static readonly Color OliveDrab = new(0.36f, 0.40f, 0.22f);
    public static readonly Color DarkOlive = new(0.22f, 0.26f, 0.14f);
    public static readonly Color Khaki = new(0.70f, 0.64f, 0.45f);
    public static readonly Color Sand = new(0.83f, 0.74f, 0.55f);
    public static readonly Color Earth = new(0.42f, 0.33f, 0.22f);
    public static readonly Color Rust = new(0.55f, 0.27f, 0.15f);
    public static readonly Color ConcreteGrey = new(0.58f, 0.58f, 0.55f);
    public static readonly Color DarkGrey = new(0.25f, 0.26f, 0.27f);
    public static readonly Color Gunmetal = new(0.20f, 0.22f, 0.24f);
    public static readonly Color Wood = new(0.55f, 0.40f, 0.24f);
    public static readonly Color Grass = new(0.33f, 0.45f, 0.20f);
    public static readonly Color SkyBlue = new(0.38f, 0.58f, 0.82f);
    public static readonly Color SkyHaze = new(0.74f, 0.80f, 0.84f);
    public static readonly Color SignalOrange = new(1.00f, 0.50f, 0.08f);
    public static readonly Color SignalRed = new(0.85f, 0.12f, 0.10f);
    public static readonly Color MuzzleYellow = new(1.00f, 0.85f, 0.45f);
    public static readonly Color Skin = new(0.80f, 0.62f, 0.48f);
    public static readonly Color Stone = new(0.62f, 0.58f, 0.52f);
    public static readonly Color Slate = new(0.42f, 0.45f, 0.48f);
    public static readonly Color PalmGreen = new(0.36f, 0.52f, 0.20f);
    public static readonly Color DryBrush = new(0.55f, 0.50f, 0.30f);
    public static readonly Color Reed = new(0.52f, 0.55f, 0.30f);
    public static readonly Color SwampWater = new(0.16f, 0.21f, 0.17f);
    public static readonly Color Charred = new(0.17f, 0.15f, 0.14f);

    /// <summary>
    /// Must stay below the colour fields: static initialisers run in textual order, so a field
    /// declared later would be copied here before it is set. Keys that differ only in case count as
    /// one, and a repeated key silently replaces the earlier entry.
    /// </summary>
    private static readonly Dictionary<string, Color> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["OliveDrab"] = OliveDrab, ["DarkOlive"] = DarkOlive, ["Khaki"] = Khaki, ["Sand"] = Sand, ["Earth"] = Earth,
        ["Rust"] = Rust, ["ConcreteGrey"] = ConcreteGrey, ["DarkGrey"] = DarkGrey, ["Gunmetal"] = Gunmetal,
        ["Wood"] = Wood, ["Grass"] = Grass, ["SkyBlue"] = SkyBlue, ["SkyHaze"] = SkyHaze,
        ["SignalOrange"] = SignalOrange, ["SignalRed"] = SignalRed, ["MuzzleYellow"] = MuzzleYellow, ["Skin"] = Skin,
        ["Stone"] = Stone, ["Slate"] = Slate, ["PalmGreen"] = PalmGreen, ["DryBrush"] = DryBrush, ["Reed"] = Reed,
        ["SwampWater"] = SwampWater, ["Charred"] = Charred,
    };

    /// <summary>The palette colour called <paramref name="name"/> (case ignored), as data files name them.</summary>
    public static bool TryGet(string? name, out Color color)
    {
        color = Color.White;
        // The null test comes first because a dictionary lookup throws on a null key; a null name
        // therefore just returns false.
        return name != null && ByName.TryGetValue(name, out color);
    }

    /// <summary>Every colour name <see cref="TryGet"/> knows.</summary>
    public static IEnumerable<string> Names => ByName.Keys;
}
