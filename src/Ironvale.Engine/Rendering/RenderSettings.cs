using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, fog, sky colours and the sun used when no <see cref="Light"/> is live.</summary>
public static class RenderSettings
{
    /// <summary>Ambient light from above (surfaces facing up get this).</summary>
    public static Color AmbientColor { get; set; }

    /// <summary>Ambient light bounced from the ground (surfaces facing down get this).</summary>
    public static Color AmbientGroundColor { get; set; }

    public static bool FogEnabled { get; set; }
    public static Color FogColor { get; set; }

    /// <summary>Density of exp² fog per world unit; invalid or negative values count as no fog.</summary>
    public static float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
    private static float _fogDensity;

    public static Color SkyTopColor { get; set; }
    public static Color SkyHorizonColor { get; set; }
    public static Color SkyGroundColor { get; set; }

    /// <summary>Direction the default sun's light travels.</summary>
    public static Vector3 DefaultSunDirection { get; set; }
    public static Color DefaultSunColor { get; set; }
    public static float DefaultSunIntensity { get; set; }

    /// <summary>How far ahead of the main camera the sun's shadow map reaches, in world units.</summary>
    public static float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = float.IsFinite(value) ? Math.Clamp(value, 5f, 500f) : 60f;
    }
    private static float _shadowDistance;

    static RenderSettings() => Reset();

    /// <summary>Back to the look of a clear day.</summary>
    public static void Reset()
    {
        AmbientColor = new Color(0.50f, 0.55f, 0.62f);
        AmbientGroundColor = new Color(0.28f, 0.26f, 0.22f);
        FogEnabled = true;
        FogColor = Palette.SkyHaze;
        FogDensity = 0.006f;
        SkyTopColor = Palette.SkyBlue;
        SkyHorizonColor = Palette.SkyHaze;
        SkyGroundColor = new Color(0.42f, 0.43f, 0.38f);
        DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.35f));
        DefaultSunColor = new Color(1f, 0.95f, 0.85f);
        DefaultSunIntensity = 1.05f;
        ShadowDistance = 60f;
    }

    /// <summary>The sun's travel direction, colour and intensity as used this frame.</summary>
    public static (Vector3 Direction, Color Color, float Intensity) CurrentSun()
    {
        var sun = Light.Sun;
        if (sun != null)
            return (Normalized(sun.Direction), sun.Color, sun.Intensity);
        return (Normalized(DefaultSunDirection), DefaultSunColor, DefaultSunIntensity);
    }

    /// <summary>The sky colour seen along a direction (the same blend the sky pass draws).</summary>
    public static Color SkyColor(Vector3 direction)
    {
        float y = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction).Y : 0f;
        if (y >= 0f) return Color.Lerp(SkyHorizonColor, SkyTopColor, MathF.Pow(y, 0.55f));
        return Color.Lerp(SkyHorizonColor, SkyGroundColor, MathF.Pow(-y, 0.35f));
    }

    private static Vector3 Normalized(Vector3 v) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Normalize(v) : new Vector3(0f, -1f, 0f);
}
