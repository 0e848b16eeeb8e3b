using System.Numerics;

namespace Ironvale.Level.Files;

/// <summary>A point with a facing: a spawn point, or a hide place with the size of its cover box.</summary>
public sealed record Placement
{
    /// <summary>On the ground (or floor) under the point, in metres.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Facing in degrees about the vertical axis; 0 looks along +Z.</summary>
    public float Yaw { get; set; }

    /// <summary>Hide places: full size of the cover box standing on <see cref="Position"/>; null for plain points.</summary>
    public Vector3? Size { get; set; }
}
