using Ironvale.Engine.Core;

namespace Ironvale.Engine.Animation;

/// <summary>Drives a humanoid rig's pose from named parameters through an <see cref="AnimatorController"/>, cross-fading between poses and raising their signals.</summary>
/// <remarks>
/// The pose updates in the late frame phase, after per-frame updates and routines, so parameters set anywhere in a
/// frame show in that frame; it runs on scaled time times <see cref="Speed"/>. Parameters:
/// unknown names are logged once per controller and read as 0/false; a value of the wrong kind is converted (with a
/// log line once); NaN and infinite values are refused. Triggers: a trigger lasts until the next pose update — a rule
/// that starts from it consumes it, and otherwise that update clears it. A trigger set again before every update counts
/// as one: the pose it started is not restarted while it stays set. Signals: each pose signal is raised once per play
/// of its pose (once per cycle of a loop) when the pose's normalised time passes it, never after the pose was left;
/// handlers subscribed by name run, then <see cref="Signal"/>, then (with <see cref="CallHandlerMethods"/>) the
/// parameterless method of that name on each other component of this object.
/// A finished one-shot chosen by a bool (death, a flinch, a throw) holds its last frame while the bool stays set;
/// one started by a trigger gives way to whatever the rules pick then.
/// </remarks>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private float[] _values = Array.Empty<float>();
    private bool[] _triggerHeld = Array.Empty<bool>();
    private readonly Dictionary<string, List<Action>> _subscribers = new(StringComparer.Ordinal);

    private readonly HumanoidPose _target = new();
    private readonly HumanoidPose _output = new();
    private readonly HumanoidPose _fadeFrom = new();

    private PoseDefinition? _pose;
    private AnimatorController.CompiledRule? _override;
    private bool _overrideLatched;
    private double _normalized;
    private float _seconds;
    private float _fadeLength;
    private float _fadeElapsed;
    private bool _fading;
    private bool _rigSearched;

    private sealed class Shared
    {
        public readonly AnimatorController Humanoid = AnimatorController.Humanoid();
    }

    // One shared soldier controller per engine, so a misspelt name used by a whole squad is still logged once (and
    // another engine's squad, logging its own line, never shares the controller's bookkeeping).
    private AnimatorController SharedHumanoid => Runtime.Local<Shared>().Humanoid;

    /// <summary>The rules and parameters; defaults to the shared soldier controller. Changing it resets the parameters.</summary>
    public AnimatorController Controller
    {
        get => _controller ?? Bind(SharedHumanoid);
        set => Bind(value ?? SharedHumanoid);
    }

    /// <summary>The rig posed; found on this object or below it when not set.</summary>
    public HumanoidRig? Rig { get; set; }

    /// <summary>Playback rate: 1 normal, 0 frozen; negative or NaN counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>With this set, a signal also calls the same-named parameterless method of this object's other components.</summary>
    public bool CallHandlerMethods { get; set; } = true;

    /// <summary>Raised with the signal's name when a pose reaches one of its signals.</summary>
    public event Action<string>? Signal;

    /// <summary>Raised right after each update has written the pose to the rig, for corrections on top of it (hands on a weapon).</summary>
    public event Action? PoseApplied;

    /// <summary>The pose playing now (the one being faded into during a cross-fade).</summary>
    public string CurrentPose => _pose?.Name ?? Controller.DefaultPose;

    /// <summary>How far the current pose has played: 0 at its start, 1 at its end (beyond 1 counts loop cycles).</summary>
    public float NormalizedTime => (float)_normalized;

    /// <summary>True while a cross-fade into <see cref="CurrentPose"/> is under way.</summary>
    public bool IsInTransition => _fading;

    /// <summary>Weight of the current pose during a cross-fade (1 when none is under way).</summary>
    public float TransitionWeight => _fading ? Math.Clamp(_fadeElapsed / _fadeLength, 0f, 1f) : 1f;

    /// <summary>The pose last written to the rig.</summary>
    public HumanoidPose OutputPose => _output;

    /// <summary>The rig's head bone (aiming, head shots), or null.</summary>
    public Transform? Head => FindRig()?.Head;

    /// <summary>A bone of the rig by its <see cref="HumanoidBones"/> name, or null.</summary>
    public Transform? GetBone(string name) => FindRig()?.GetBone(name);

    // ---- Parameters ---------------------------------------------------------------------------

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Reads a bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Sets a float parameter at once.</summary>
    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);

    /// <summary>
    /// Moves a float parameter towards <paramref name="value"/> over <paramref name="deltaTime"/> seconds with an
    /// exponential approach of time constant <paramref name="dampTime"/>: the remaining gap shrinks by the factor
    /// e^(−Δt/dampTime) each call, so after one damp time 63.2 % of the gap is covered, after three 95 %. It never
    /// overshoots, snaps to the target once within 0.0001 of it, and a non-positive damp time sets the value at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!float.IsFinite(value) || !float.IsFinite(deltaTime))
        {
            if (Controller.FirstReport(name ?? "", 1)) Log.Warning($"Animator on '{Name}': float '{name}' was given a value that is not a number; it was ignored.");
            return;
        }
        if (!float.IsFinite(dampTime) || dampTime <= 0f) { SetFloat(name, value); return; }
        if (deltaTime <= 0f) return;
        float current = GetFloat(name);
        float next = current + (value - current) * (1f - MathF.Exp(-deltaTime / dampTime));
        if (MathF.Abs(value - next) <= 1e-4f) next = value;
        SetFloat(name, next);
    }

    /// <summary>Reads a float parameter (0 when unknown).</summary>
    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);

    /// <summary>Reads an int parameter (0 when unknown).</summary>
    public int GetInteger(string name) => (int)MathF.Round(Read(name, AnimatorParameterType.Int));

    /// <summary>Sets a trigger; it lasts until the next pose update consumes or clears it.</summary>
    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);

    /// <summary>Clears a trigger that has not fired yet.</summary>
    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>True while a trigger is set and waiting for the next pose update.</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>True when the controller has this parameter.</summary>
    public bool HasParameter(string name) => Controller.HasParameter(name);

    private void Write(string name, AnimatorParameterType type, float value)
    {
        var c = Controller;
        if (!Lookup(c, name, type, out int slot)) return;
        if (!float.IsFinite(value))
        {
            if (c.FirstReport(name, 1)) Log.Warning($"Animator on '{Name}': parameter '{name}' was given a value that is not a number; it was ignored.");
            return;
        }
        _values[slot] = c.Parameters[slot].Type switch
        {
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0f ? 1f : 0f,
            AnimatorParameterType.Int => MathF.Round(value),
            _ => value,
        };
    }

    private float Read(string name, AnimatorParameterType type)
    {
        var c = Controller;
        return Lookup(c, name, type, out int slot) ? _values[slot] : 0f;
    }

    private bool Lookup(AnimatorController c, string name, AnimatorParameterType type, out int slot)
    {
        if (name == null || !c.Slots.TryGetValue(name, out slot))
        {
            slot = -1;
            string key = name ?? "(null)";
            if (c.FirstReport(key, 0)) Log.Warning($"Animator controller '{c.Name}' has no parameter '{key}'; it reads as 0/false and setting it does nothing.");
            return false;
        }
        var actual = c.Parameters[slot].Type;
        if (actual != type)
            if (c.FirstReport(name, 2)) Log.Warning($"Animator controller '{c.Name}': '{name}' is a {actual} parameter but was used as a {type}; the value is converted.");
        return true;
    }

    private AnimatorController Bind(AnimatorController controller)
    {
        controller.Freeze();
        _controller = controller;
        int n = controller.Parameters.Count;
        _values = new float[n];
        _triggerHeld = new bool[n];
        for (int i = 0; i < n; i++) _values[i] = controller.Parameters[i].Default;
        _pose = null;
        _override = null;
        _fading = false;
        return controller;
    }

    // ---- Signals ------------------------------------------------------------------------------

    /// <summary>Calls <paramref name="handler"/> whenever the signal of this name is raised.</summary>
    public void Subscribe(string signal, Action handler)
    {
        if (string.IsNullOrEmpty(signal) || handler == null) return;
        if (!_subscribers.TryGetValue(signal, out var list)) _subscribers[signal] = list = new List<Action>();
        list.Add(handler);
    }

    /// <summary>Removes a handler added with <see cref="Subscribe"/>.</summary>
    public void Unsubscribe(string signal, Action handler)
    {
        if (signal != null && handler != null && _subscribers.TryGetValue(signal, out var list)) list.Remove(handler);
    }

    private void Raise(string signal)
    {
        if (_subscribers.TryGetValue(signal, out var list))
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](); }
                catch (Exception e) { Log.Error($"Handler of animation signal '{signal}' on '{Name}' failed: {e}"); }
            }
        try { Signal?.Invoke(signal); }
        catch (Exception e) { Log.Error($"Handler of animation signal '{signal}' on '{Name}' failed: {e}"); }
        if (!CallHandlerMethods) return;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp == this || !comp.IsAlive) continue;
            var method = MethodLookup.Find(comp.GetType(), signal);
            if (method == null) continue;
            try { method.Invoke(comp, null); }
            catch (Exception e) { Log.Error($"'{signal}' of {comp.GetType().Name} on '{Name}' failed: {e.InnerException ?? e}"); }
        }
    }

    // ---- Pose update --------------------------------------------------------------------------

    /// <summary>Shows <paramref name="pose"/> now, over the rules, until a rule listed before every trigger rule (death) holds or another trigger fires.</summary>
    public void Play(string pose, float fadeTime = -1f)
    {
        var def = PoseLibrary.Get(pose);
        _override = new AnimatorController.CompiledRule(int.MaxValue, def, Array.Empty<int>(), Array.Empty<PoseCondition>(), -1, true, null, fadeTime);
        _overrideLatched = true;
        _forcedOrder = true;
        Switch(def, fadeTime, restart: true);
    }

    private bool _forcedOrder;

    protected internal override void OnLateFrame() => Advance(Runtime.Time.FrameDelta);

    /// <summary>Runs one pose update of <paramref name="deltaTime"/> seconds now (the engine does this every late frame).</summary>
    public void Advance(float deltaTime)
    {
        var c = Controller;
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        float rate = float.IsFinite(Speed) && Speed > 0f ? Speed : 0f;
        dt *= rate;

        var rules = c.Compiled;
        // The first rule without a trigger that holds is the base pose.
        AnimatorController.CompiledRule? baseRule = null;
        for (int i = 0; i < rules.Length; i++)
        {
            var r = rules[i];
            if (r.TriggerSlot < 0 && Holds(r)) { baseRule = r; break; }
        }

        // A fresh trigger starts its pose over the base; the first trigger rule in order wins. A trigger that was
        // also set at the previous update is the same request repeated and starts nothing.
        AnimatorController.CompiledRule? fired = null;
        for (int i = 0; i < rules.Length && fired == null; i++)
        {
            var r = rules[i];
            int slot = r.TriggerSlot;
            if (slot < 0 || _values[slot] == 0f || _triggerHeld[slot]) continue;
            if (Holds(r)) fired = r;
        }
        // Every trigger ends with this update: the one that fired is consumed, the others expire unused.
        var parameters = c.Parameters;
        for (int i = 0; i < _values.Length; i++)
        {
            if (parameters[i].Type != AnimatorParameterType.Trigger) continue;
            _triggerHeld[i] = _values[i] != 0f;
            _values[i] = 0f;
        }

        if (fired != null && baseRule is { } br0 && br0.Order < fired.Order) fired = null;
        if (fired != null)
        {
            _override = fired;
            _overrideLatched = fired.Latch;
            _forcedOrder = false;
            Switch(fired.Pose, fired.FadeTime, restart: fired.Pose.IsOneShot);
        }
        else if (_override != null)
        {
            bool beaten = baseRule != null && (_forcedOrder ? baseRule.Order < FirstTriggerOrder(rules) : baseRule.Order < _override.Order);
            if (beaten) _override = null;
            else if (!_overrideLatched && _pose != null && _pose.IsOneShot && _normalized >= 1.0)
            {
                if (_override.Then != null)
                {
                    _override = _override with { Pose = _override.Then };
                    _overrideLatched = true;
                    Switch(_override.Pose, _override.FadeTime);
                }
                else _override = null;
            }
        }

        var wanted = _override?.Pose ?? baseRule?.Pose ?? c.DefaultDefinition;
        if (wanted != _pose) Switch(wanted, (_override ?? baseRule)?.FadeTime ?? -1f);

        var input = ReadInput(c);
        var pose = _pose!;
        float speedUp = pose.Rate == null ? 1f : pose.Rate(input);
        if (!float.IsFinite(speedUp) || speedUp < 0f) speedUp = 1f;
        double before = _normalized;
        double after = before + dt * speedUp / pose.Length;
        if (pose.IsOneShot && after > 1.0) after = 1.0;
        _normalized = after;
        _seconds += dt;
        if (after > before) RaiseCrossed(pose, before, after);
        if (_pose != pose) return; // a signal handler changed the pose; the new one draws next update

        input.Time = _seconds;
        float phase = pose.IsOneShot ? (float)Math.Min(_normalized, 1.0) : (float)(_normalized - Math.Floor(_normalized));
        PoseLibrary.Evaluate(pose, _target, phase, input);
        if (_fading)
        {
            _fadeElapsed += dt;
            float w = Math.Clamp(_fadeElapsed / _fadeLength, 0f, 1f);
            _output.Blend(_fadeFrom, _target, w);
            if (w >= 1f) _fading = false;
        }
        else _output.CopyFrom(_target);
        var rig = FindRig();
        if (rig == null) return;
        rig.ApplyPose(_output);
        PoseApplied?.Invoke();
    }

    private static int FirstTriggerOrder(AnimatorController.CompiledRule[] rules)
    {
        for (int i = 0; i < rules.Length; i++)
            if (rules[i].TriggerSlot >= 0) return rules[i].Order;
        return int.MaxValue;
    }

    private bool Holds(AnimatorController.CompiledRule rule)
    {
        var slots = rule.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            float v = _values[slots[i]];
            var cond = rule.Conditions[i];
            bool ok = cond.Test switch
            {
                ConditionTest.IsTrue => v != 0f,
                ConditionTest.IsFalse => v == 0f,
                ConditionTest.Above => v > cond.Value,
                _ => v < cond.Value,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Switch(PoseDefinition pose, float fadeTime, bool restart = false)
    {
        if (pose == _pose && !restart) return;
        float fade = fadeTime >= 0f ? fadeTime : Controller.CrossFadeTime;
        if (_pose == null || !(fade > 0f))
        {
            _fading = false;
        }
        else
        {
            _fadeFrom.CopyFrom(_output);
            _fadeLength = fade;
            _fadeElapsed = 0f;
            _fading = true;
        }
        _pose = pose;
        _normalized = 0.0;
        _seconds = 0f;
        // Marks the start as just before 0 so a signal placed at 0 is raised on the first update.
        _startPending = true;
    }

    private bool _startPending;

    private void RaiseCrossed(PoseDefinition pose, double before, double after)
    {
        var signals = pose.Signals;
        if (signals.Count == 0) { _startPending = false; return; }
        bool fromStart = _startPending;
        _startPending = false;
        long firstCycle = (long)Math.Floor(before);
        long lastCycle = Math.Min((long)Math.Floor(after), firstCycle + 4);
        for (long cycle = firstCycle; cycle <= lastCycle; cycle++)
            for (int i = 0; i < signals.Count; i++)
            {
                double at = cycle + Math.Clamp(signals[i].At, 0f, 1f);
                bool passed = (at > before || (fromStart && at == before)) && at <= after;
                if (!passed) continue;
                Raise(signals[i].Name);
                if (_pose != pose) return;
            }
    }

    private PoseInput ReadInput(AnimatorController c)
    {
        var input = new PoseInput();
        float speed = 0f;
        var speedSlots = c.SpeedSlots;
        for (int i = 0; i < speedSlots.Length; i++) speed = MathF.Max(speed, _values[speedSlots[i]]);
        input.Speed = speed;
        input.Vertical = c.VerticalSlot >= 0 ? _values[c.VerticalSlot] : 0f;
        input.AimPitch = c.AimSlot >= 0 ? _values[c.AimSlot] : 0f;
        input.Variant = c.VariantSlot >= 0 ? (int)_values[c.VariantSlot] : 0;
        return input;
    }

    private HumanoidRig? FindRig()
    {
        if (Rig != null || _rigSearched) return Rig;
        _rigSearched = true;
        Rig = GetComponent<HumanoidRig>() ?? GetComponentInChildren<HumanoidRig>();
        return Rig;
    }
}
