using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Enemies;

/// <summary>The enemy forces a level can field, each in the uniform of its ground.</summary>
public enum EnemyFaction
{
    Woodland,
    Desert,
    Urban,
    Snow,
    Night,
}

/// <summary>Which faction holds a level (from the words of its setting) and how each of its soldier kinds is dressed.</summary>
public static class EnemyFactions
{
    // Checked in this order, so "a desert outpost at night" fields the night force.
    private static readonly (EnemyFaction Faction, string[] Words)[] Keywords =
    {
        (EnemyFaction.Night, new[] { "night", "dusk", "midnight", "nocturnal", "dark", "moonlit" }),
        (EnemyFaction.Snow, new[] { "snow", "snowy", "frozen", "ice", "icy", "winter", "arctic", "glacier", "tundra" }),
        (EnemyFaction.Desert, new[] { "desert", "oasis", "canyon", "mesa", "dune", "dunes", "sand", "sandy", "scrub", "scrubland", "quarry", "refinery", "wadi" }),
        (EnemyFaction.Urban, new[] { "urban", "town", "city", "street", "streets", "square", "ruins", "docks", "dock", "harbour", "harbor", "port", "container", "rail", "dam", "rooftop", "factory", "yard" }),
    };

    /// <summary>The faction of a level from its free-text setting: the first keyword found decides; none (or no text) is woodland.</summary>
    public static EnemyFaction ForSetting(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return EnemyFaction.Woodland;
        var words = setting.ToLowerInvariant().Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        foreach (var (faction, keys) in Keywords)
            foreach (var w in words)
                if (Array.IndexOf(keys, w) >= 0) return faction;
        return EnemyFaction.Woodland;
    }

    private static readonly char[] Separators = { ' ', '-', ',', '.', ';', ':', '/', '(', ')', '\'', '"', '\t' };

    private readonly record struct Dress(int Camo, Color Gear, Color Headwear, Color Boots, Color Gloves, Color Skin, Headgear SniperHat);

    private static Dress DressOf(EnemyFaction faction) => faction switch
    {
        EnemyFaction.Desert => new(4, new Color(0.56f, 0.47f, 0.33f), new Color(0.62f, 0.54f, 0.40f), new Color(0.48f, 0.38f, 0.26f),
            new Color(0.52f, 0.44f, 0.31f), new Color(0.66f, 0.48f, 0.35f), Headgear.BoonieHat),
        EnemyFaction.Urban => new(6, new Color(0.19f, 0.20f, 0.22f), new Color(0.12f, 0.12f, 0.13f), new Color(0.09f, 0.09f, 0.10f),
            new Color(0.10f, 0.10f, 0.11f), new Color(0.78f, 0.60f, 0.47f), Headgear.Balaclava),
        EnemyFaction.Snow => new(7, new Color(0.80f, 0.82f, 0.83f), new Color(0.86f, 0.87f, 0.88f), new Color(0.22f, 0.22f, 0.23f),
            new Color(0.70f, 0.72f, 0.73f), new Color(0.84f, 0.66f, 0.54f), Headgear.Balaclava),
        EnemyFaction.Night => new(8, new Color(0.10f, 0.11f, 0.12f), new Color(0.07f, 0.07f, 0.08f), new Color(0.06f, 0.06f, 0.06f),
            new Color(0.07f, 0.07f, 0.07f), new Color(0.55f, 0.40f, 0.30f), Headgear.Balaclava),
        _ => new(5, new Color(0.26f, 0.27f, 0.17f), new Color(0.24f, 0.22f, 0.15f), new Color(0.16f, 0.13f, 0.10f),
            new Color(0.20f, 0.18f, 0.13f), new Color(0.74f, 0.56f, 0.43f), Headgear.BoonieHat),
    };

    private static readonly Dictionary<(EnemyFaction, string), SoldierLook> Looks = new();
    private static readonly object Gate = new();

    /// <summary>
    /// How a soldier of <paramref name="kind"/> ("rifleman", "sniper", "heavy", "grenadier", "officer"; others dress
    /// as riflemen) of <paramref name="faction"/> is dressed: the faction's camouflage and gear colours, the kind's kit.
    /// </summary>
    public static SoldierLook Look(EnemyFaction faction, string? kind)
    {
        kind = kind switch
        {
            "sniper" or "heavy" or "grenadier" or "officer" => kind,
            _ => "rifleman",
        };
        lock (Gate)
        {
            if (Looks.TryGetValue((faction, kind), out var found)) return found;
            var d = DressOf(faction);
            var look = new SoldierLook
            {
                Name = $"{faction} {kind}",
                Camo = d.Camo,
                Gear = d.Gear,
                Headwear = d.Headwear,
                Boots = d.Boots,
                Gloves = d.Gloves,
                Skin = d.Skin,
            };
            look = kind switch
            {
                "sniper" => look with { Headgear = d.SniperHat, Vest = VestKind.Webbing, KneePads = false, Bulk = 0.92f, Shoulders = 0.95f },
                "heavy" => look with { Headgear = Headgear.HelmetGoggles, Vest = VestKind.PlateCarrier, Bulk = 1.16f, Shoulders = 1.12f },
                "grenadier" => look with { Headgear = Headgear.Helmet, Vest = VestKind.Webbing, Backpack = true, Bulk = 1.04f },
                "officer" => look with { Headgear = Headgear.Beret, Vest = VestKind.Webbing, Radio = true, KneePads = false, Bulk = 0.96f },
                _ => look with { Headgear = Headgear.Helmet, Vest = VestKind.ChestRig },
            };
            Looks[(faction, kind)] = look;
            return look;
        }
    }
}
