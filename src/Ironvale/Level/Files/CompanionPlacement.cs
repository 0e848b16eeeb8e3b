using System.Numerics;

namespace Ironvale.Level.Files;

/// <summary>The friendly soldier of a level: where it starts and the points it moves through.</summary>
public sealed record CompanionPlacement
{
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }
    public List<Vector3> Waypoints { get; set; } = new();
}
