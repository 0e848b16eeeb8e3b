using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Level.Files;

/// <summary>The look of a level's sky, fog, sun and ambient light; anything left out keeps the clear-day default.</summary>
public sealed record LevelEnvironment
{
    public Color? SkyTop { get; init; }
    public Color? SkyHorizon { get; init; }

    /// <summary>The sky below the horizon (seen over the edge of a cliff).</summary>
    public Color? SkyGround { get; init; }

    public Color? FogColor { get; init; }

    /// <summary>Exp² fog density per metre; 0 turns fog off.</summary>
    public float? FogDensity { get; init; }

    /// <summary>The direction sunlight travels (pointing down into the level).</summary>
    public Vector3? SunDirection { get; init; }

    public Color? SunColor { get; init; }
    public float? SunIntensity { get; init; }

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color? Ambient { get; init; }

    /// <summary>Ambient light bounced from the ground onto surfaces facing down.</summary>
    public Color? AmbientGround { get; init; }

    /// <summary>How far ahead of the camera sun shadows reach, in metres.</summary>
    public float? ShadowDistance { get; init; }
}
