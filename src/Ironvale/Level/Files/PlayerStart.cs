using System.Numerics;

namespace Ironvale.Level.Files;

/// <summary>Where the player stands when the level starts and which way they face.</summary>
public sealed record PlayerStart
{
    /// <summary>The player's feet, in metres.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Facing in degrees about the vertical axis; 0 looks along +Z, 90 along +X.</summary>
    public float Yaw { get; set; }
}
