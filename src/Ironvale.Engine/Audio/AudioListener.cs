using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>
/// The ears: 3D sources are heard from this object's position and orientation. The first live listener is used;
/// with none, 3D sources play as 2D. The static master volume and pause apply to every source, each group's volume to the sources in it.
/// </summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;
    private static float _effectsVolume = 1f, _musicVolume = 1f;

    /// <summary>Master volume 0..1; invalid values are refused with a log line.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Ignored invalid master volume {value}.");
                return;
            }
            _volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The volume 0..1 of a mixer group; <see cref="AudioGroup.None"/> is always 1.</summary>
    public static float GroupVolume(AudioGroup group) => group switch
    {
        AudioGroup.Effects => _effectsVolume,
        AudioGroup.Music => _musicVolume,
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
            case AudioGroup.Effects: _effectsVolume = value; break;
            case AudioGroup.Music: _musicVolume = value; break;
            default: Log.Warning($"The {group} group has no volume of its own; {value} ignored."); break;
        }
    }

    /// <summary>Holds every source where it is (pause menus); sources marked to ignore it keep playing.</summary>
    public static bool Paused { get; set; }

    /// <summary>Back to full master and group volumes and unpaused (start-up, restarts and tests).</summary>
    public static void ResetGlobals()
    {
        _volume = 1f;
        _effectsVolume = 1f;
        _musicVolume = 1f;
        Paused = false;
    }

    protected internal override void OnEnabled() => AudioRegistry.Of(Runtime).AddListener(this);

    protected internal override void OnDisabled() => AudioRegistry.Of(Runtime).RemoveListener(this);
}
