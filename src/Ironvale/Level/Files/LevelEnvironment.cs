using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Level.Files;

/// <summary>The look of a level's sky, fog, sun and ambient light; anything left out keeps the clear-day default.</summary>
public sealed record LevelEnvironment
{
    public Color? SkyTop { get; set; }
    public Color? SkyHorizon { get; set; }

    /// <summary>The sky below the horizon (seen over the edge of a cliff).</summary>
    public Color? SkyGround { get; set; }

    public Color? FogColor { get; set; }

    /// <summary>Exp² fog density per metre; 0 turns fog off.</summary>
    public float? FogDensity { get; set; }

    /// <summary>The direction sunlight travels (pointing down into the level).</summary>
    public Vector3? SunDirection { get; set; }

    public Color? SunColor { get; set; }
    public float? SunIntensity { get; set; }

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color? Ambient { get; set; }

    /// <summary>Ambient light bounced from the ground onto surfaces facing down.</summary>
    public Color? AmbientGround { get; set; }

    /// <summary>How much of the sky clouds cover, 0 (clear) to 1 (overcast).</summary>
    public float? CloudCover { get; set; }

    /// <summary>The colour of the clouds' lit tops.</summary>
    public Color? CloudColor { get; set; }

    /// <summary>The sun (or moon) disc's angular radius in degrees; 0 hides it.</summary>
    public float? SunDiscSize { get; set; }

    /// <summary>How far ahead of the camera sun shadows reach, in metres.</summary>
    public float? ShadowDistance { get; set; }
}
