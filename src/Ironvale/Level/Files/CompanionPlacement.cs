using System.Numerics;

namespace Ironvale.Level.Files;

/// <summary>The friendly soldier of a level: where it starts and the points it moves through.</summary>
public sealed record CompanionPlacement
{
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }
    public List<Vector3> Waypoints { get; set; } = new();

    /// <summary>One of <see cref="CompanionRoles"/>: a squad follower who fights beside the player, or a courier who walks the waypoints with a bag.</summary>
    public string Role { get; set; } = CompanionRoles.Follower;

    /// <summary>Couriers: walking speed in metres per second.</summary>
    public float Speed { get; set; } = 1.6f;

    /// <summary>Couriers: indexes into the level's enemies of the soldiers the courier's path wakes; they sleep until then.</summary>
    public List<int> Ambushers { get; set; } = new();

    /// <summary>Couriers: what happens at waypoints of the path.</summary>
    public List<CompanionEvent> Events { get; set; } = new();

    /// <summary>True for a courier walking its waypoint path.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsCourier => Role == CompanionRoles.Courier;
}

/// <summary>
/// A courier's stop: on reaching <see cref="Waypoint"/> the ambusher <see cref="Alert"/> wakes and the courier takes
/// cover; once that ambusher is down, the courier is sent on (with <see cref="Resume"/> naming the ambusher whose
/// countdown, if he carries one, stops).
/// </summary>
public sealed record CompanionEvent
{
    /// <summary>Index into the courier's waypoints.</summary>
    public int Waypoint { get; set; }

    /// <summary>Index into <see cref="CompanionPlacement.Ambushers"/> of the soldier that appears.</summary>
    public int Alert { get; set; }

    /// <summary>Index into <see cref="CompanionPlacement.Ambushers"/> passed when the courier moves on; null is <see cref="Alert"/>.</summary>
    public int? Resume { get; set; }
}

/// <summary>What the companion of a level does.</summary>
public static class CompanionRoles
{
    public const string Follower = "follower";
    public const string Courier = "courier";

    public static readonly IReadOnlyList<string> All = new[] { Follower, Courier };
}
