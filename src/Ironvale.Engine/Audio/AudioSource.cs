using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>
/// Plays a clip from a scene object, in 2D or (by <see cref="SpatialBlend"/>) in 3D from the object's position,
/// plus overlapping one-shots. It stops when disabled or destroyed. Playback follows real time, not the game's time
/// scale, so slow motion and a paused game clock do not stretch sounds; <see cref="AudioListener.Paused"/> holds them.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Most one-shots one source plays at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    /// <summary>Lowest and highest playback speed.</summary>
    public const float MinPitch = 0.1f, MaxPitch = 3f;

    private struct OneShot
    {
        public int Voice;
        public float Scale;
        public long Order;
    }

    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f, _blend, _minDistance = 1f, _maxDistance = 500f;
    private int _mainVoice;
    private AudioSystem? _owner;
    private readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    private long _oneShotCounter;
    private bool _warnedNoClip;
    internal int RegistryIndex = -1;
    internal bool PausedSelf;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Checked(value, 0f, 1f, _volume, "volume");
    }

    /// <summary>Playback speed, clamped to <see cref="MinPitch"/>..<see cref="MaxPitch"/>; 2 plays twice as fast and an octave up.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Checked(value, MinPitch, MaxPitch, _pitch, "pitch");
    }

    /// <summary>The mixer group whose volume scales this source (sound effects unless set).</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>The main clip starts over when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>The main clip starts whenever the source becomes live (on by default).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Plays at zero gain; playback still advances.</summary>
    public bool Mute { get; set; }

    /// <summary>Keeps playing while <see cref="AudioListener.Paused"/> is set (menu sounds under a pause menu).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>0 = plain 2D, 1 = fully 3D (attenuated by distance and panned); values between mix the two.</summary>
    public float SpatialBlend
    {
        get => _blend;
        set => _blend = Checked(value, 0f, 1f, _blend, "spatial blend");
    }

    /// <summary>Up to this distance a 3D sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Checked(value, 0.01f, 1e6f, _minDistance, "minimum distance");
    }

    /// <summary>From this distance on a 3D sound is silent (kept above <see cref="MinDistance"/> when mixing).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Checked(value, 0.02f, 1e7f, _maxDistance, "maximum distance");
    }

    /// <summary>How the volume falls between <see cref="MinDistance"/> and <see cref="MaxDistance"/>.</summary>
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>True while the main clip or a one-shot sounds; false while this source is paused.</summary>
    public bool IsPlaying => !PausedSelf && (Alive(_mainVoice) || AnyOneShot());

    /// <summary>True while the source is paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => PausedSelf && (Alive(_mainVoice) || AnyOneShot());

    /// <summary>Position of the main clip in seconds (0 when it is not playing).</summary>
    public float Time => Alive(_mainVoice) ? _owner!.Backend.GetTime(_mainVoice) : 0f;

    /// <summary>Gain last given to the main clip (after volume, group, master and distance).</summary>
    public float EffectiveGain { get; private set; }

    /// <summary>Pan last given to the main clip: -1 left … +1 right.</summary>
    public float EffectivePan { get; private set; }

    internal int MainVoice => _mainVoice;

    /// <summary>Starts the main clip from its beginning (restarting it if it plays) and lifts a pause.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            if (!_warnedNoClip) Log.Warning($"Audio source on '{Name}' was asked to play but has no clip.");
            _warnedNoClip = true;
            return;
        }
        if (!IsActiveAndEnabled) return;
        StopMain();
        Resume();
        _mainVoice = Start(_clip, 1f, Loop, main: true);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else the source plays; at most <see cref="MaxOneShots"/> at a time.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"Audio source on '{Name}' was asked to play a missing one-shot clip.");
            return;
        }
        if (!IsActiveAndEnabled) return;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        int free = -1, oldest = 0;
        for (int i = 0; i < _oneShots.Length; i++)
        {
            if (!Alive(_oneShots[i].Voice)) { free = i; break; }
            if (_oneShots[i].Order < _oneShots[oldest].Order) oldest = i;
        }
        if (free < 0)
        {
            free = oldest;
            StopVoice(_oneShots[free].Voice);
        }
        int voice = Start(clip, scale, false, main: false);
        _oneShots[free] = new OneShot { Voice = voice, Scale = scale, Order = ++_oneShotCounter };
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < _oneShots.Length; i++)
        {
            StopVoice(_oneShots[i].Voice);
            _oneShots[i].Voice = 0;
        }
        PausedSelf = false;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (PausedSelf) return;
        PausedSelf = true;
        PushNow();
    }

    /// <summary>Lets a paused source play on from where it was held.</summary>
    public void UnPause() => Resume();

    private void Resume()
    {
        if (!PausedSelf) return;
        PausedSelf = false;
        PushNow();
    }

    protected internal override void OnEnabled()
    {
        AudioRegistry.Of(Runtime).AddSource(this);
        if (PlayOnEnable && _clip != null) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        AudioRegistry.Of(Runtime).RemoveSource(this);
    }

    protected internal override void OnDestroyed() => Stop();

    private int Start(AudioClip clip, float scale, bool loop, bool main)
    {
        var system = AudioSystem.For(Runtime);
        if (system == null || system.IsDisposed) return 0;
        if (_owner != system) DropForeignVoices(system);
        var mix = system.MixFor(this, scale, loop, system.Ears(), out float pan);
        if (main) { EffectiveGain = mix.Gain; EffectivePan = pan; }
        return system.Backend.Play(clip, loop, mix);
    }

    // Handles belong to the back end that made them; after the engine's audio system was replaced they mean nothing.
    private void DropForeignVoices(AudioSystem system)
    {
        if (_owner != null && !_owner.IsDisposed)
        {
            _owner.Backend.Stop(_mainVoice);
            for (int i = 0; i < _oneShots.Length; i++) _owner.Backend.Stop(_oneShots[i].Voice);
        }
        _mainVoice = 0;
        for (int i = 0; i < _oneShots.Length; i++) _oneShots[i].Voice = 0;
        _owner = system;
    }

    internal void PushMixes(AudioSystem system, in AudioSystem.ListenerFrame ears)
    {
        if (_owner != system)
        {
            bool restartLoop = Loop && Alive(_mainVoice) && _clip != null;
            DropForeignVoices(system);
            if (restartLoop) _mainVoice = system.Backend.Play(_clip!, true, system.MixFor(this, 1f, true, ears, out _));
        }
        var backend = system.Backend;
        if (_mainVoice != 0)
        {
            if (!backend.IsPlaying(_mainVoice)) _mainVoice = 0;
            else
            {
                var mix = system.MixFor(this, 1f, Loop, ears, out float pan);
                EffectiveGain = mix.Gain;
                EffectivePan = pan;
                backend.SetMix(_mainVoice, mix);
            }
        }
        for (int i = 0; i < _oneShots.Length; i++)
        {
            ref var shot = ref _oneShots[i];
            if (shot.Voice == 0) continue;
            if (!backend.IsPlaying(shot.Voice)) { shot.Voice = 0; continue; }
            backend.SetMix(shot.Voice, system.MixFor(this, shot.Scale, false, ears, out _));
        }
    }

    private void PushNow()
    {
        if (_owner == null || _owner.IsDisposed) return;
        PushMixes(_owner, _owner.Ears());
    }

    private bool Alive(int voice) => voice != 0 && _owner != null && !_owner.IsDisposed && _owner.Backend.IsPlaying(voice);

    private bool AnyOneShot()
    {
        for (int i = 0; i < _oneShots.Length; i++)
            if (Alive(_oneShots[i].Voice)) return true;
        return false;
    }

    private void StopMain()
    {
        StopVoice(_mainVoice);
        _mainVoice = 0;
    }

    private void StopVoice(int voice)
    {
        if (voice != 0 && _owner != null && !_owner.IsDisposed) _owner.Backend.Stop(voice);
    }

    private float Checked(float value, float min, float max, float previous, string what)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, min, max);
        Log.Warning($"Audio source on '{Name}' ignored an invalid {what} of {value}.");
        return previous;
    }
}
