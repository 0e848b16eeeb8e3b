namespace Ironvale.Level.Files;

/// <summary>The static piece types a level file may use.</summary>
public static class StaticPieceTypes
{
    public const string Box = "box";
    public const string Crate = "crate";
    public const string CrateStack = "crate_stack";
    public const string Wall = "wall";
    public const string WallWithDoor = "wall_with_door";
    public const string Building = "building";
    public const string Tower = "tower";
    public const string Barrel = "barrel";
    public const string Sandbags = "sandbags";
    public const string Container = "container";
    public const string Tree = "tree";
    public const string Rock = "rock";
    public const string Cliff = "cliff";
    public const string Fence = "fence";
    public const string Ramp = "ramp";
    public const string Stairs = "stairs";
    public const string Platform = "platform";
    public const string Tent = "tent";
    public const string Vehicle = "vehicle";
    public const string Palm = "palm";
    public const string Bush = "bush";
    public const string Well = "well";
    public const string Wreck = "wreck";
    public const string Water = "water";
    public const string Conveyor = "conveyor";
    public const string Lamp = "lamp";
    public const string Target = "target";
    public const string StoneWall = "stone_wall";
    public const string HayBale = "hay_bale";
    public const string Pole = "pole";

    /// <summary>Every type, in the order the format's description lists them.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Box, Crate, CrateStack, Wall, WallWithDoor, Building, Tower, Barrel, Sandbags, Container,
        Tree, Rock, Cliff, Fence, Ramp, Stairs, Platform, Tent, Vehicle, Palm, Bush, Well, Wreck, Water, Conveyor, Lamp, Target,
        StoneWall, HayBale, Pole,
    };
}

/// <summary>The surface names a level file may give a piece or the ground.</summary>
public static class StaticMaterials
{
    public const string Ground = "ground";
    public const string Dirt = "dirt";
    public const string Sand = "sand";
    public const string Concrete = "concrete";
    public const string Wall = "wall";
    public const string Wood = "wood";
    public const string Metal = "metal";
    public const string Rock = "rock";
    public const string Canvas = "canvas";
    public const string Paint = "paint";

    public static readonly IReadOnlyList<string> All = new[] { Ground, Dirt, Sand, Concrete, Wall, Wood, Metal, Rock, Canvas, Paint };

    /// <summary>Open water: the ground alone may be made of it (a harbour or river level whose land is built on it).</summary>
    public const string Water = "water";

    /// <summary>What the ground may be made of: any material, or water.</summary>
    public static readonly IReadOnlyList<string> GroundSurfaces = new[] { Ground, Dirt, Sand, Concrete, Wall, Wood, Metal, Rock, Canvas, Paint, Water };
}

/// <summary>The kinds of trigger volume a level file may place.</summary>
public static class TriggerKinds
{
    /// <summary>Reaching it completes the level (the parachutist's landing zone).</summary>
    public const string Destination = "destination";

    /// <summary>Entering it fails the level (a cliff edge, deep water).</summary>
    public const string Fail = "fail";

    /// <summary>Entering it wakes the sleeping soldiers it names.</summary>
    public const string Alert = "alert";

    /// <summary>One link of the checkpoint chain the guide arrow leads through.</summary>
    public const string Checkpoint = "checkpoint";

    /// <summary>The auto-aim cone's volume.</summary>
    public const string AutoAim = "autoaim";

    /// <summary>Entering it enables the trigger it names.</summary>
    public const string EdgeClimb = "edgeclimb";

    public static readonly IReadOnlyList<string> All = new[] { Destination, Fail, Alert, Checkpoint, AutoAim, EdgeClimb };
}

/// <summary>The kinds of pickup a level file may place.</summary>
public static class PickupKinds
{
    public const string Health = "health";
    public const string Ammo = "ammo";
    public const string Grenade = "grenade";

    public static readonly IReadOnlyList<string> All = new[] { Health, Ammo, Grenade };
}

/// <summary>The kinds of enemy soldier a level file may place or name as a wave template.</summary>
public static class EnemyKinds
{
    public const string Rifleman = "rifleman";
    public const string Sniper = "sniper";
    public const string Heavy = "heavy";
    public const string Grenadier = "grenadier";
    public const string Officer = "officer";

    public static readonly IReadOnlyList<string> All = new[] { Rifleman, Sniper, Heavy, Grenadier, Officer };
}
