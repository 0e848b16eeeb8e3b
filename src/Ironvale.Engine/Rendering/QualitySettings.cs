using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>What one quality level costs and shows.</summary>
/// <param name="RenderScale">Share of the window's pixels the 3D pass draws (scaled up afterwards).</param>
/// <param name="ShadowMapSize">Edge of the sun's shadow map in texels; 0 means no shadows.</param>
/// <param name="SoftShadows">Filters shadow edges over 2×2 samples.</param>
/// <param name="AntiAliasing">Multisample count hinted to the window before it opens (0 or 4).</param>
/// <param name="FogDistance">Multiplies how far one sees through the fog.</param>
/// <param name="ParticleBudget">Most particles alive at once across every emitter.</param>
public readonly record struct QualityLevel(string Name, float RenderScale, int ShadowMapSize, bool SoftShadows, int AntiAliasing, float FogDistance, int ParticleBudget)
{
    /// <summary>True when the sun casts shadows at this level.</summary>
    public bool Shadows => ShadowMapSize > 0;
}

/// <summary>The quality level (0–5) and what it sets: render scale, shadows, anti-aliasing, fog distance, particle budget; vertical sync and anti-aliasing can be set apart from it.</summary>
public static class QualitySettings
{
    /// <summary>The level the game starts at.</summary>
    public const int DefaultLevel = 3;

    /// <summary>Every level, lowest first.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new QualityLevel[]
    {
        new("Lowest", 0.5f, 0, false, 0, 0.6f, 150),
        new("Low", 0.75f, 0, false, 0, 0.75f, 300),
        new("Medium", 1f, 1024, false, 0, 0.9f, 600),
        new("High", 1f, 2048, false, 4, 1f, 1200),
        new("Very High", 1f, 2048, true, 4, 1.15f, 2500),
        new("Ultra", 1f, 4096, true, 4, 1.3f, 4000),
    };

    /// <summary>The most anti-aliasing samples asked for.</summary>
    public const int MaxAntiAliasing = 8;

    // Each engine has its own choice.
    private sealed class State
    {
        public int Level = DefaultLevel;
        public int VSync = 1;
        public int AntiAliasing = Levels[DefaultLevel].AntiAliasing;
        public float ResolutionScale = 1f;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>The level in use; values outside 0–5 are clamped with a log line. Setting it also applies the level's own anti-aliasing.</summary>
    public static int Level
    {
        get => S.Level;
        set
        {
            int clamped = Math.Clamp(value, 0, Levels.Count - 1);
            if (clamped != value) Log.Warning($"Quality level {value} is outside 0–{Levels.Count - 1}; using {clamped}.");
            var s = S;
            s.Level = clamped;
            s.AntiAliasing = Levels[clamped].AntiAliasing;
        }
    }

    /// <summary>The settings of the level in use.</summary>
    public static QualityLevel Current => Levels[S.Level];

    /// <summary>Share of the window's pixels the 3D pass draws: the level's own times <see cref="ResolutionScale"/>, never below <see cref="MinRenderScale"/>.</summary>
    public static float RenderScale => Math.Max(MinRenderScale, Current.RenderScale * S.ResolutionScale);

    /// <summary>The smallest share of the window the 3D pass is drawn at, whatever the level and the player's scale.</summary>
    public const float MinRenderScale = 0.25f;

    /// <summary>The player's own scale of the 3D pass over the level's (0.25–1, clamped; 1 by default); the UI is drawn at full size whatever it is.</summary>
    public static float ResolutionScale
    {
        get => S.ResolutionScale;
        set => S.ResolutionScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }
    public static bool ShadowsEnabled => Current.Shadows;
    public static int ShadowMapSize => Current.ShadowMapSize;
    public static bool SoftShadows => Current.SoftShadows;

    /// <summary>
    /// Anti-aliasing samples per pixel (0–8, clamped): the level's own until set after the level. 0 and 1 both mean a
    /// single sample, no multisampling. The window takes it as a hint when it opens; the graphics library cannot
    /// change the multisampling of an open window.
    /// </summary>
    public static int AntiAliasing
    {
        get => S.AntiAliasing;
        set => S.AntiAliasing = Math.Clamp(value, 0, MaxAntiAliasing);
    }

    /// <summary>True when <see cref="AntiAliasing"/> asks for more than one sample per pixel.</summary>
    public static bool Multisampling => S.AntiAliasing > 1;

    /// <summary>
    /// True when the sky is shaded (sun disc, glow, clouds, stars): from Medium up. The two lowest levels, made for
    /// slow machines, keep the plain gradient, which costs next to nothing.
    /// </summary>
    public static bool ShadedSky => S.Level >= 2;

    public static float FogDistanceMultiplier => Current.FogDistance;
    public static int ParticleBudget => Current.ParticleBudget;

    /// <summary>0 draws as fast as possible, 1 waits for every display refresh, 2 for every second one (0–4, clamped).</summary>
    public static int VSyncCount
    {
        get => S.VSync;
        set => S.VSync = Math.Clamp(value, 0, 4);
    }

    /// <summary>Sets the level from command-line text; anything that is not a whole number keeps the level and logs.</summary>
    public static bool TrySetLevel(string? text)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int level))
        {
            Level = level;
            return true;
        }
        Log.Warning($"Quality level '{text}' is not a number; keeping {Level}.");
        return false;
    }

    /// <summary>Back to the default level, vertical sync and resolution scale (tests).</summary>
    public static void Reset()
    {
        var s = S;
        s.Level = DefaultLevel;
        s.VSync = 1;
        s.AntiAliasing = Levels[DefaultLevel].AntiAliasing;
        s.ResolutionScale = 1f;
    }
}
