using System.Collections;

namespace Ironvale.Engine.Core;

/// <summary>What a timed routine waits for when it yields one of these.</summary>
public abstract class Wait
{
    private Wait() { }

    /// <summary>Resume in the next frame (the same as yielding null).</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Resume after <paramref name="seconds"/> of game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Resume after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Resume in the first routine phase in which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    /// <summary>Resume in the first routine phase in which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    internal sealed class NextFrameWait : Wait { }

    internal sealed class SecondsWait : Wait
    {
        public readonly float Duration;
        public readonly bool Real;
        public SecondsWait(float seconds, bool real)
        {
            Duration = float.IsFinite(seconds) ? seconds : 0f;
            Real = real;
        }
    }

    internal sealed class ConditionWait : Wait
    {
        public readonly Func<bool> Condition;
        public readonly bool Expected;
        public ConditionWait(Func<bool> condition, bool expected)
        {
            Condition = condition;
            Expected = expected;
        }
    }
}

/// <summary>Refers to a started timed routine: ask whether it still runs, stop it, or yield it to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Routine? routine) => Routine = routine;

    /// <summary>A handle of a routine that has already ended.</summary>
    public static RoutineHandle Finished { get; } = new(null);

    internal Routine? Routine { get; }

    /// <summary>The component that owns the routine.</summary>
    public Component? Owner => Routine?.Owner;

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => Routine is { IsRunning: true };

    /// <summary>Stops the routine; it will not resume again.</summary>
    public void Stop() => Routine?.Stop();
}

/// <summary>One running timed routine: a stack of iterators and what the top one waits for.</summary>
internal sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private double _resumeAt;
    private RoutineHandle? _waitingFor;
    private readonly EngineRuntime _runtime;

    public Routine(EngineRuntime runtime, Component owner, IEnumerator body, bool keepWhenInactive)
    {
        _runtime = runtime;
        Owner = owner;
        KeepWhenInactive = keepWhenInactive;
        _stack.Push(body);
        Handle = new RoutineHandle(this);
    }

    public Component Owner { get; }
    public bool KeepWhenInactive { get; }
    public RoutineHandle Handle { get; }
    public bool IsRunning { get; private set; } = true;
    public string? CallName { get; private set; }

    public void MarkAsCall(string name) => CallName = name;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner.Routines?.Remove(this);
    }

    /// <summary>True when the routine may resume in this routine phase.</summary>
    public bool IsDue()
    {
        switch (_wait)
        {
            case null:
            case Wait.NextFrameWait:
                return true;
            case Wait.SecondsWait s:
                // Small slack so a wait of exactly N fixed steps does not slip a frame on rounding.
                return (s.Real ? _runtime.Time.UnscaledTotal : _runtime.Time.ScaledTotal) + 1e-7 >= _resumeAt;
            case Wait.ConditionWait c:
                try { return c.Condition() == c.Expected; }
                catch (Exception e)
                {
                    Log.Error($"Wait condition of a routine of {Owner} failed: {e.Message}");
                    Stop();
                    return false;
                }
            default:
                return true;
        }
    }

    /// <summary>Runs the routine up to its next yield.</summary>
    public void Step()
    {
        if (_waitingFor != null)
        {
            if (_waitingFor.IsRunning) return;
            _waitingFor = null;
        }
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner} failed: {e}");
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            if (Accept(top.Current)) return;
        }
        if (_stack.Count == 0) Stop();
    }

    // Returns true when the routine now waits; false when a nested iterator was pushed and must run now.
    private bool Accept(object? yielded)
    {
        _wait = null;
        switch (yielded)
        {
            case null:
                return true;
            case Wait.SecondsWait s:
                _wait = s;
                _resumeAt = (s.Real ? _runtime.Time.UnscaledTotal : _runtime.Time.ScaledTotal) + s.Duration;
                return true;
            case Wait w:
                _wait = w;
                return true;
            case RoutineHandle h:
                if (h.IsRunning && h.Routine != this) _waitingFor = h;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            default:
                // Any other value means "next frame".
                return true;
        }
    }
}

/// <summary>Holds every running timed routine and resumes them once a frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Number of routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator? body, bool keepWhenInactive)
    {
        if (body == null) return RoutineHandle.Finished;
        if (!owner.IsAlive || (!keepWhenInactive && !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Warning($"Cannot start a routine on {owner}: its object is inactive or destroyed.");
            return RoutineHandle.Finished;
        }
        var routine = new Routine(_runtime, owner, body, keepWhenInactive);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        _routines.Add(routine);
        routine.Step();
        return routine.Handle;
    }

    internal void ResumeAll()
    {
        // Routines started while resuming have already run their first step; they resume next frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.IsDue()) r.Step();
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal static void StopFor(Component c, bool includeKept)
    {
        if (c.Routines == null || c.Routines.Count == 0) return;
        foreach (var r in c.Routines.ToArray())
            if (includeKept || !r.KeepWhenInactive) r.Stop();
    }
}
