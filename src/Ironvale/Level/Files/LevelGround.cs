using Ironvale.Engine.Core;

namespace Ironvale.Level.Files;

/// <summary>The level's ground: a flat textured rectangle centred on the origin with its top at height 0.</summary>
public sealed record LevelGround
{
    /// <summary>Extent along X, in metres.</summary>
    public float Width { get; set; } = 120f;

    /// <summary>Extent along Z, in metres.</summary>
    public float Depth { get; set; } = 120f;

    /// <summary>One of the texture names of <see cref="StaticMaterials"/>: ground, dirt, sand, concrete ….</summary>
    public string Texture { get; set; } = StaticMaterials.Ground;

    /// <summary>Metres covered by one repeat of the texture.</summary>
    public float TileSize { get; set; } = 6f;

    /// <summary>Multiplied into the texture; null leaves it as painted.</summary>
    public Color? Tint { get; set; }
}
