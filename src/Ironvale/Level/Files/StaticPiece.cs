using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Level.Files;

/// <summary>One piece of static level geometry: a crate, wall, building, tower …, standing on its base point.</summary>
public sealed record StaticPiece
{
    /// <summary>One of <see cref="StaticPieceTypes"/>.</summary>
    public string Type { get; set; } = "";

    /// <summary>The middle of the piece's footprint at its base, in metres.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Full width (X), height (Y) and depth (Z) before the yaw; null takes the type's usual size.</summary>
    public Vector3? Size { get; set; }

    /// <summary>Turn about the vertical axis in degrees; positive turns the piece's front (+Z) towards +X.</summary>
    public float Yaw { get; set; }

    /// <summary>One of <see cref="StaticMaterials"/>; null takes the type's usual material.</summary>
    public string? Material { get; set; }

    /// <summary>Multiplied into the material; null takes the type's usual colour.</summary>
    public Color? Color { get; set; }

    /// <summary>Optional name for the piece's scene object.</summary>
    public string? Name { get; set; }
}
