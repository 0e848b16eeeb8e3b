using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>
/// The ears: 3D sources are heard from this object's position and orientation. The first live listener is used;
/// with none, 3D sources play as 2D. The static master volume and pause apply to every source of the current engine,
/// each group's volume to the sources in it.
/// </summary>
public sealed class AudioListener : Component
{
    private sealed class Globals
    {
        public float Volume = 1f;
        public float EffectsVolume = 1f, MusicVolume = 1f;
        public bool Paused;
    }

    private static Globals G => EngineRuntime.Current.Local<Globals>();

    /// <summary>Master volume 0..1; invalid values are refused with a log line.</summary>
    public static float Volume
    {
        get => G.Volume;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Ignored invalid master volume {value}.");
                return;
            }
            G.Volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The volume 0..1 of a mixer group; <see cref="AudioGroup.None"/> is always 1.</summary>
    public static float GroupVolume(AudioGroup group) => group switch
    {
        AudioGroup.Effects => G.EffectsVolume,
        AudioGroup.Music => G.MusicVolume,
        _ => 1f,
    };

    /// <summary>Sets the volume of a mixer group, clamped to 0..1; invalid values and the ungrouped sources are refused with a log line.</summary>
    public static void SetGroupVolume(AudioGroup group, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Ignored invalid {group} volume {value}.");
            return;
        }
        value = Math.Clamp(value, 0f, 1f);
        switch (group)
        {
            case AudioGroup.Effects: G.EffectsVolume = value; break;
            case AudioGroup.Music: G.MusicVolume = value; break;
            default: Log.Warning($"The {group} group has no volume of its own; {value} ignored."); break;
        }
    }

    /// <summary>Holds every source where it is (pause menus); sources marked to ignore it keep playing.</summary>
    public static bool Paused
    {
        get => G.Paused;
        set => G.Paused = value;
    }

    /// <summary>Back to full master and group volumes and unpaused (start-up, restarts and tests).</summary>
    public static void ResetGlobals()
    {
        var g = G;
        g.Volume = 1f;
        g.EffectsVolume = 1f;
        g.MusicVolume = 1f;
        g.Paused = false;
    }

    protected internal override void OnEnabled() => AudioRegistry.Of(Runtime).AddListener(this);

    protected internal override void OnDisabled() => AudioRegistry.Of(Runtime).RemoveListener(this);
}
