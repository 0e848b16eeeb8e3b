using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, fog, sky colours and the sun used when no <see cref="Light"/> is live.</summary>
/// <remarks>Each engine has its own look.</remarks>
public static class RenderSettings
{
    private sealed class State
    {
        public Color AmbientColor, AmbientGroundColor;
        public bool FogEnabled;
        public Color FogColor;
        public float FogDensity;
        public Color SkyTopColor, SkyHorizonColor, SkyGroundColor;
        public Vector3 DefaultSunDirection;
        public Color DefaultSunColor;
        public float DefaultSunIntensity;
        public float ShadowDistance;
        public float CloudCover;
        public Color CloudColor;
        public float SunDiscSize;

        public State() => Reset();

        public void Reset()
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
            CloudCover = DefaultCloudCover;
            CloudColor = new Color(0.97f, 0.97f, 0.98f);
            SunDiscSize = DefaultSunDiscSize;
        }
    }

    /// <summary>The share of the sky clouds cover on a clear day.</summary>
    public const float DefaultCloudCover = 0.3f;

    /// <summary>The sun disc's angular radius on a clear day, in degrees (drawn larger than the real sun, so it reads).</summary>
    public const float DefaultSunDiscSize = 1.6f;

    /// <summary>The largest sun disc radius, in degrees.</summary>
    public const float MaxSunDiscSize = 10f;

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>Ambient light from above (surfaces facing up get this).</summary>
    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }

    /// <summary>Ambient light bounced from the ground (surfaces facing down get this).</summary>
    public static Color AmbientGroundColor { get => S.AmbientGroundColor; set => S.AmbientGroundColor = value; }

    public static bool FogEnabled { get => S.FogEnabled; set => S.FogEnabled = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    /// <summary>Density of exp² fog per world unit; invalid or negative values count as no fog.</summary>
    public static float FogDensity
    {
        get => S.FogDensity;
        set => S.FogDensity = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public static Color SkyTopColor { get => S.SkyTopColor; set => S.SkyTopColor = value; }
    public static Color SkyHorizonColor { get => S.SkyHorizonColor; set => S.SkyHorizonColor = value; }
    public static Color SkyGroundColor { get => S.SkyGroundColor; set => S.SkyGroundColor = value; }

    /// <summary>Direction the default sun's light travels.</summary>
    public static Vector3 DefaultSunDirection { get => S.DefaultSunDirection; set => S.DefaultSunDirection = value; }
    public static Color DefaultSunColor { get => S.DefaultSunColor; set => S.DefaultSunColor = value; }
    public static float DefaultSunIntensity { get => S.DefaultSunIntensity; set => S.DefaultSunIntensity = value; }

    /// <summary>How far ahead of the main camera the sun's shadow map reaches, in world units.</summary>
    public static float ShadowDistance
    {
        get => S.ShadowDistance;
        set => S.ShadowDistance = float.IsFinite(value) ? Math.Clamp(value, 5f, 500f) : 60f;
    }

    /// <summary>How much of the sky the clouds cover, 0 (clear) to 1 (overcast); invalid values count as clear.</summary>
    public static float CloudCover
    {
        get => S.CloudCover;
        set => S.CloudCover = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The colour of the clouds' lit tops; their undersides are a shade darker.</summary>
    public static Color CloudColor { get => S.CloudColor; set => S.CloudColor = value; }

    /// <summary>The sun disc's angular radius in degrees, 0 (none) to <see cref="MaxSunDiscSize"/>; its glow scales with it.</summary>
    public static float SunDiscSize
    {
        get => S.SunDiscSize;
        set => S.SunDiscSize = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxSunDiscSize) : DefaultSunDiscSize;
    }

    /// <summary>Back to the look of a clear day.</summary>
    public static void Reset() => S.Reset();

    /// <summary>The sun's travel direction, colour and intensity as used this frame.</summary>
    public static (Vector3 Direction, Color Color, float Intensity) CurrentSun()
    {
        var sun = Light.Sun;
        if (sun != null)
            return (Normalized(sun.Direction), sun.Color, sun.Intensity);
        var s = S;
        return (Normalized(s.DefaultSunDirection), s.DefaultSunColor, s.DefaultSunIntensity);
    }

    /// <summary>The sky colour seen along a direction (the same blend the sky pass draws).</summary>
    public static Color SkyColor(Vector3 direction)
    {
        float y = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction).Y : 0f;
        var s = S;
        if (y >= 0f) return Color.Lerp(s.SkyHorizonColor, s.SkyTopColor, MathF.Pow(y, 0.55f));
        return Color.Lerp(s.SkyHorizonColor, s.SkyGroundColor, MathF.Pow(-y, 0.35f));
    }

    private static Vector3 Normalized(Vector3 v) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Normalize(v) : new Vector3(0f, -1f, 0f);
}
