using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Animation;

/// <summary>What a soldier wears on his head.</summary>
public enum Headgear
{
    /// <summary>A combat helmet with a chin strap.</summary>
    Helmet,
    /// <summary>A helmet with goggles over its brim.</summary>
    HelmetGoggles,
    /// <summary>A peaked cap.</summary>
    Cap,
    /// <summary>A soft wide-brimmed hat in the uniform's camouflage.</summary>
    BoonieHat,
    /// <summary>A knitted mask over the whole head with goggles over the eyes.</summary>
    Balaclava,
    /// <summary>A beret pulled to one side.</summary>
    Beret,
}

/// <summary>What a soldier carries over his chest.</summary>
public enum VestKind
{
    /// <summary>Front and back plates with magazine pouches.</summary>
    PlateCarrier,
    /// <summary>A row of pouches across the chest on crossed straps.</summary>
    ChestRig,
    /// <summary>Shoulder straps down to the belt, with an ammunition bandolier.</summary>
    Webbing,
}

/// <summary>
/// How one soldier looks: build, camouflage, headgear, vest, extra gear and colours. Looks with equal values share
/// one body mesh, built on first use (see <see cref="SoldierBody"/>).
/// </summary>
public sealed record SoldierLook
{
    /// <summary>A name for logs and mesh names.</summary>
    public string Name { get; init; } = "Soldier";

    /// <summary>The camouflage of torso and limbs (see <see cref="ProceduralTextures.Camo"/>).</summary>
    public int Camo { get; init; }

    /// <summary>How thick torso and limbs are (1 is an average build; about 0.85–1.2 reads well).</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>How broad the shoulders and chest are (1 average).</summary>
    public float Shoulders { get; init; } = 1f;

    /// <summary>What covers the head.</summary>
    public Headgear Headgear { get; init; } = Headgear.Helmet;

    /// <summary>What is carried over the chest.</summary>
    public VestKind Vest { get; init; } = VestKind.PlateCarrier;

    /// <summary>A pack on the back.</summary>
    public bool Backpack { get; init; }

    /// <summary>A radio with an aerial on the back (on the pack when there is one).</summary>
    public bool Radio { get; init; }

    /// <summary>Pads over the knees.</summary>
    public bool KneePads { get; init; } = true;

    /// <summary>Vest, helmet, belt and pouches.</summary>
    public Color Gear { get; init; } = Palette.DarkOlive;

    /// <summary>Soft headgear that is not camouflage (cap, beret) and the balaclava.</summary>
    public Color Headwear { get; init; } = new(0.16f, 0.17f, 0.15f);

    /// <summary>Face and neck.</summary>
    public Color Skin { get; init; } = Palette.Skin;

    /// <summary>Boots.</summary>
    public Color Boots { get; init; } = new(0.12f, 0.11f, 0.10f);

    /// <summary>Gloves.</summary>
    public Color Gloves { get; init; } = new(0.14f, 0.13f, 0.12f);

    /// <summary>How many operator looks <see cref="Operator"/> knows.</summary>
    public const int OperatorCount = 4;

    private static readonly SoldierLook[] Operators =
    {
        // A rifleman in full kit: helmet, plate carrier, knee pads.
        new() { Name = "Operator 0", Camo = 0, Headgear = Headgear.Helmet, Vest = VestKind.PlateCarrier, Radio = true },
        // A lean scout in a boonie hat and chest rig, pack on his back, sleeves of the desert pattern.
        new()
        {
            Name = "Operator 1", Camo = 1, Bulk = 0.9f, Shoulders = 0.94f, Headgear = Headgear.BoonieHat, Vest = VestKind.ChestRig,
            Backpack = true, KneePads = false, Gear = new Color(0.52f, 0.45f, 0.32f), Skin = new Color(0.62f, 0.45f, 0.33f),
            Boots = new Color(0.45f, 0.36f, 0.25f), Gloves = new Color(0.50f, 0.42f, 0.30f),
        },
        // A heavy breacher: broad, masked, goggles, dark plates.
        new()
        {
            Name = "Operator 2", Camo = 2, Bulk = 1.12f, Shoulders = 1.1f, Headgear = Headgear.Balaclava, Vest = VestKind.PlateCarrier,
            Gear = new Color(0.17f, 0.18f, 0.19f), Headwear = new Color(0.10f, 0.10f, 0.11f), Skin = new Color(0.86f, 0.68f, 0.56f),
        },
        // A veteran in a cap and webbing, radio on his back.
        new()
        {
            Name = "Operator 3", Camo = 3, Bulk = 1.02f, Headgear = Headgear.Cap, Vest = VestKind.Webbing, Radio = true,
            Gear = new Color(0.30f, 0.24f, 0.16f), Headwear = new Color(0.26f, 0.22f, 0.16f), Skin = new Color(0.46f, 0.32f, 0.24f),
            Gloves = new Color(0.30f, 0.22f, 0.15f),
        },
    };

    /// <summary>The look of the menu's operator <paramref name="index"/> (0–3, wraps): each differs in build, headgear, vest and gear.</summary>
    public static SoldierLook Operator(int index) =>
        Operators[((index % OperatorCount) + OperatorCount) % OperatorCount];
}
