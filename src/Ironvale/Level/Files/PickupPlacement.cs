using System.Numerics;

namespace Ironvale.Level.Files;

/// <summary>A pickup lying in the level from the start.</summary>
public sealed record PickupPlacement
{
    /// <summary>One of <see cref="PickupKinds"/>.</summary>
    public string Kind { get; set; } = "";

    public Vector3 Position { get; set; }
    public float Yaw { get; set; }
}
