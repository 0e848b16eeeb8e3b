using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>
/// The ears: 3D sources are heard from this object's position and orientation. The first live listener is used;
/// with none, 3D sources play as 2D. The static master volume and pause apply to every source.
/// </summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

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

    /// <summary>Holds every source where it is (pause menus); sources marked to ignore it keep playing.</summary>
    public static bool Paused { get; set; }

    /// <summary>Back to full master volume and unpaused (start-up, restarts and tests).</summary>
    public static void ResetGlobals()
    {
        _volume = 1f;
        Paused = false;
    }

    protected internal override void OnEnabled() => AudioRegistry.Of(Runtime).AddListener(this);

    protected internal override void OnDisabled() => AudioRegistry.Of(Runtime).RemoveListener(this);
}
