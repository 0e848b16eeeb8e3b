/*
 * Resets the renderer's shared settings, then overwrites only the values the level gives, so a
 * missing one keeps its default instead of the previous level's. The sun's values go into the
 * settings first and from there to the live light, if there is one. The gameplay scene calls this
 * before it creates its own sun, which reads them back through CurrentSun.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;

namespace Ironvale.Scenes.Levels;

/// <summary>Puts a level's sky, clouds, fog, sun and ambient light into the renderer's scene-wide settings.</summary>
public static class LevelEnvironmentApplier
{
    /// <summary>Starts from the clear-day defaults and applies what the level gives; a live sun light is turned and tinted too.</summary>
    public static void Apply(LevelEnvironment environment)
    {
        RenderSettings.Reset();
        // Without an environment the defaults stand and a live sun is left as it is.
        if (environment == null) return;
        if (environment.SkyTop is { } top) RenderSettings.SkyTopColor = top;
        if (environment.SkyHorizon is { } horizon) RenderSettings.SkyHorizonColor = horizon;
        if (environment.SkyGround is { } below) RenderSettings.SkyGroundColor = below;
        if (environment.FogColor is { } fog) RenderSettings.FogColor = fog;
        if (environment.FogDensity is { } density)
        {
            RenderSettings.FogDensity = density;
            // A density of 0 switches fog off and 0.02 switches it on; with none given, the
            // reset's choice stays.
            RenderSettings.FogEnabled = density > 0f;
        }
        if (environment.Ambient is { } ambient) RenderSettings.AmbientColor = ambient;
        if (environment.AmbientGround is { } bounced) RenderSettings.AmbientGroundColor = bounced;
        if (environment.ShadowDistance is { } shadows) RenderSettings.ShadowDistance = shadows;
        // Skips directions of length 0.001 or less, since normalizing a zero vector gives NaN; (0,
        // -2, 0) becomes (0, -1, 0).
        if (environment.SunDirection is { } dir && dir.LengthSquared() > 1e-6f)
            RenderSettings.DefaultSunDirection = System.Numerics.Vector3.Normalize(dir);
        if (environment.SunColor is { } sunColour) RenderSettings.DefaultSunColor = sunColour;
        if (environment.SunIntensity is { } intensity) RenderSettings.DefaultSunIntensity = intensity;
        if (environment.CloudCover is { } cover) RenderSettings.CloudCover = cover;
        if (environment.CloudColor is { } clouds) RenderSettings.CloudColor = clouds;
        if (environment.SunDiscSize is { } disc) RenderSettings.SunDiscSize = disc;

        var sun = Light.Sun;
        if (sun == null) return;
        // Reads the setting, not the level's raw vector, so the light gets the normalized
        // direction, or the default if the level's was too short.
        if (environment.SunDirection != null) sun.Transform.Rotation = MathUtil.LookRotation(RenderSettings.DefaultSunDirection);
        if (environment.SunColor != null) sun.Color = RenderSettings.DefaultSunColor;
        if (environment.SunIntensity != null) sun.Intensity = RenderSettings.DefaultSunIntensity;
    }
}
