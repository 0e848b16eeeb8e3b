using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Animation;

/// <summary>The playing state of one clip of a <see cref="LegacyAnimationPlayer"/>.</summary>
public sealed class LegacyAnimationState
{
    internal float FadeStartWeight;

    internal LegacyAnimationState(LegacyAnimationClip clip) => Clip = clip;

    /// <summary>The clip.</summary>
    public LegacyAnimationClip Clip { get; }

    /// <summary>The clip's name.</summary>
    public string Name => Clip.Name;

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>The clip's wrap mode.</summary>
    public WrapMode WrapMode => Clip.Wrap;

    /// <summary>Rate of play: 1 normal, 2 twice as fast, 0 paused (NaN counts as 0).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds played since it started.</summary>
    public float Time { get; set; }

    /// <summary>Time as a fraction of the length (beyond 1 for loops that went round).</summary>
    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = float.IsFinite(value) ? value * Clip.Length : 0f;
    }

    /// <summary>Share of the final placement, 0–1; the weights of the playing states sum to 1.</summary>
    public float Weight { get; internal set; }

    /// <summary>True while it plays.</summary>
    public bool Enabled { get; internal set; }
}

/// <summary>Plays and cross-fades named clips on its object (and on the humanoid rig of its object, for pose clips).</summary>
/// <remarks>
/// Clips advance in the late frame phase on scaled time. <see cref="Play"/> starts a clip alone at full weight;
/// <see cref="CrossFade"/> raises a clip's weight linearly to 1 over the fade while the others share what is left in
/// their proportions, so the weights always sum to 1, and stops the others when the fade ends. A clip already playing
/// is not rewound by a cross-fade. Placements of transform clips and poses of rig clips are blended by weight.
/// Unknown clip names are logged once and ignored.
/// </remarks>
public sealed class LegacyAnimationPlayer : Component
{
    private readonly List<LegacyAnimationState> _states = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HumanoidPose _pose = new();
    private readonly HumanoidPose _sample = new();
    private LegacyAnimationState? _fadeTarget;
    private float _fadeLength;
    private float _fadeElapsed;
    private bool _rigSearched;

    /// <summary>Clip started when the component first runs, or null.</summary>
    public string? PlayAutomatically { get; set; }

    /// <summary>The rig that pose clips drive; found on this object or below it when not set.</summary>
    public HumanoidRig? Rig { get; set; }

    /// <summary>The states of every clip, in the order they were added.</summary>
    public IReadOnlyList<LegacyAnimationState> States => _states;

    /// <summary>Adds a clip (replacing one of the same name) and returns its state.</summary>
    public LegacyAnimationState AddClip(LegacyAnimationClip clip)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == clip.Name) { _states.RemoveAt(i); break; }
        var state = new LegacyAnimationState(clip);
        _states.Add(state);
        return state;
    }

    /// <summary>The state of a clip by name, or null (logged once) when there is none.</summary>
    public LegacyAnimationState? this[string name] => Find(name, report: true);

    /// <summary>True while the named clip plays.</summary>
    public bool IsPlaying(string name) => Find(name, report: false)?.Enabled == true;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states) if (s.Enabled) return true;
            return false;
        }
    }

    /// <summary>Starts the named clip from its beginning at full weight and stops every other; false for an unknown name.</summary>
    public bool Play(string name)
    {
        var state = Find(name, report: true);
        if (state == null) return false;
        foreach (var s in _states)
        {
            s.Enabled = false;
            s.Weight = 0f;
        }
        state.Time = 0f;
        state.Enabled = true;
        state.Weight = 1f;
        _fadeTarget = null;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds while the others fade out; false for an unknown name.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Find(name, report: true);
        if (state == null) return false;
        bool othersPlaying = false;
        foreach (var s in _states)
            if (s != state && s.Enabled && s.Weight > 0f) othersPlaying = true;
        if (!othersPlaying || !float.IsFinite(fadeLength) || fadeLength <= 0f)
        {
            bool keepTime = state.Enabled;
            float time = state.Time;
            Play(name);
            if (keepTime) state.Time = time;
            return true;
        }
        if (!state.Enabled)
        {
            state.Time = 0f;
            state.Enabled = true;
            state.Weight = 0f;
        }
        foreach (var s in _states) s.FadeStartWeight = s.Enabled ? s.Weight : 0f;
        _fadeTarget = state;
        _fadeLength = fadeLength;
        _fadeElapsed = 0f;
        return true;
    }

    /// <summary>Stops every clip; the object keeps its last placement.</summary>
    public void Stop()
    {
        foreach (var s in _states) { s.Enabled = false; s.Weight = 0f; s.Time = 0f; }
        _fadeTarget = null;
    }

    /// <summary>Stops one clip.</summary>
    public void Stop(string name)
    {
        var s = Find(name, report: true);
        if (s == null) return;
        s.Enabled = false;
        s.Weight = 0f;
        s.Time = 0f;
        if (_fadeTarget == s) _fadeTarget = null;
        Renormalise();
    }

    protected internal override void OnFirstFrame()
    {
        if (!string.IsNullOrEmpty(PlayAutomatically) && !IsPlayingAny) Play(PlayAutomatically);
    }

    protected internal override void OnLateFrame() => Advance(Runtime.Time.FrameDelta);

    /// <summary>Advances the clips by <paramref name="deltaTime"/> seconds and applies them now (the engine does this every late frame).</summary>
    public void Advance(float deltaTime)
    {
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        UpdateFade(dt);

        Vector3 position = Vector3.Zero, scale = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        float placed = 0f, posed = 0f;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            float speed = float.IsFinite(s.Speed) ? s.Speed : 0f;
            s.Time += dt * speed;
            if (s.Time < 0f && s.WrapMode is WrapMode.Once or WrapMode.ClampForever) s.Time = 0f;
            float u = s.Clip.WrapTime(s.Time);
            float w = s.Weight;
            if (w > 0f && s.Clip.Sample is { } sample)
            {
                var t = sample(u);
                placed += w;
                position += t.Position * w;
                scale += t.Scale * w;
                rotation = placed <= w ? t.Rotation : Quaternion.Slerp(rotation, t.Rotation, w / placed);
            }
            if (w > 0f && s.Clip.Pose is { } pose)
            {
                var input = s.Clip.Input;
                input.Time = s.Time;
                PoseLibrary.Evaluate(pose, _sample, u, input);
                posed += w;
                if (posed <= w) _pose.CopyFrom(_sample);
                else _pose.BlendTowards(_sample, w / posed);
            }
            // A clip played once has left its last frame in place; now it stops.
            if (s.WrapMode == WrapMode.Once && s.Time >= s.Length)
            {
                s.Enabled = false;
                s.Weight = 0f;
            }
        }
        if (placed > 0f)
        {
            Transform.LocalPosition = position / placed;
            Transform.LocalRotation = rotation;
            Transform.LocalScale = scale / placed;
        }
        if (posed > 0f) FindRig()?.ApplyPose(_pose);
    }

    private void UpdateFade(float dt)
    {
        var target = _fadeTarget;
        if (target == null) return;
        if (!target.Enabled) { _fadeTarget = null; Renormalise(); return; }
        _fadeElapsed += dt;
        float u = Math.Clamp(_fadeElapsed / _fadeLength, 0f, 1f);
        float start = target.FadeStartWeight;
        target.Weight = start + (1f - start) * u;
        float rest = 1f - target.Weight;
        float othersStart = 0f;
        foreach (var s in _states) if (s != target) othersStart += s.FadeStartWeight;
        foreach (var s in _states)
        {
            if (s == target || !s.Enabled) continue;
            s.Weight = othersStart > 1e-6f ? s.FadeStartWeight / othersStart * rest : 0f;
        }
        if (u < 1f) return;
        foreach (var s in _states)
            if (s != target) { s.Enabled = false; s.Weight = 0f; }
        target.Weight = 1f;
        _fadeTarget = null;
    }

    // After a clip drops out, the rest keep their proportions and sum to 1 again.
    private void Renormalise()
    {
        float sum = 0f;
        foreach (var s in _states) if (s.Enabled) sum += s.Weight;
        if (sum <= 1e-6f) return;
        foreach (var s in _states) if (s.Enabled) s.Weight /= sum;
    }

    private LegacyAnimationState? Find(string? name, bool report)
    {
        if (name != null)
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].Name == name) return _states[i];
        string key = name ?? "(null)";
        if (report && _reported.Add(key)) Log.Warning($"Animation player on '{Name}' has no clip '{key}'.");
        return null;
    }

    private HumanoidRig? FindRig()
    {
        if (Rig != null || _rigSearched) return Rig;
        _rigSearched = true;
        Rig = GetComponent<HumanoidRig>() ?? GetComponentInChildren<HumanoidRig>();
        return Rig;
    }
}
