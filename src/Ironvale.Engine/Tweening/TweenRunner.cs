using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tweening;

/// <summary>Holds the live tweens and sequences and advances them once a frame.</summary>
/// <remarks>
/// Main thread only: tweens are created, changed, stopped and advanced on the thread that runs the frame
/// loop, and their callbacks run there. A tween created during an update (from a callback) is first
/// advanced on the next one. Children of sequences are advanced by their sequence, not here.
/// </remarks>
public sealed class TweenRunner
{
    private sealed class Slot
    {
        public TweenRunner? Chosen;
    }

    private readonly List<Tween> _active = new();
    private readonly List<Tween> _incoming = new();
    private bool _updating;
    private bool _warnedBadDelta;

    /// <summary>
    /// The runner the static entry points of <see cref="Tweens"/> add to: the current engine's own
    /// (<see cref="EngineRuntime.Tweens"/>) unless another was set for it; setting null installs a fresh one.
    /// </summary>
    public static TweenRunner Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return runtime.Local<Slot>().Chosen ?? runtime.Tweens;
        }
        set => EngineRuntime.Current.Local<Slot>().Chosen = value ?? new TweenRunner();
    }

    /// <summary>Tweens and sequences still to finish, paused ones included (a sequence counts once, whatever it holds).</summary>
    public int ActiveCount => CountLive(_active) + CountLive(_incoming);

    /// <summary>
    /// Advances every tween by the delta of its clock: <paramref name="scaledDelta"/> (game time) or
    /// <paramref name="unscaledDelta"/> (real time), in seconds. NaN, infinite or negative deltas count as 0.
    /// </summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating)
        {
            Log.Warning("TweenRunner.Update was called from inside its own update; ignored.");
            return;
        }
        scaledDelta = ValidDelta(scaledDelta);
        unscaledDelta = ValidDelta(unscaledDelta);

        for (int i = 0; i < _incoming.Count; i++)
        {
            var tween = _incoming[i];
            if (tween.Parent is null && tween.IsLive) _active.Add(tween);
        }
        _incoming.Clear();

        _updating = true;
        try
        {
            // Tweens created meanwhile land in _incoming, so this pass sees only those present at its start.
            for (int i = 0; i < _active.Count; i++)
            {
                var tween = _active[i];
                if (tween.Parent is not null || !tween.IsLive) continue;
                try
                {
                    tween.Advance(tween.Clock == TimeBase.Unscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception ex)
                {
                    Log.Error($"{tween.Describe()} failed and was stopped: {ex}");
                    tween.Halt();
                }
            }
        }
        finally
        {
            _updating = false;
            RemoveFinished();
        }
    }

    /// <summary>Stops every tween and sequence without callbacks (scene changes, tests).</summary>
    public void Clear()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].Halt();
        for (int i = 0; i < _incoming.Count; i++) _incoming[i].Halt();
        _incoming.Clear();
        // During an update the pass in progress still indexes the list; it is emptied when the pass ends.
        if (!_updating) _active.Clear();
    }

    internal void Add(Tween tween) => _incoming.Add(tween);

    /// <summary>Stops the tweens and sequences whose target is <paramref name="target"/> (the same object); returns how many.</summary>
    internal int StopAll(object target, bool complete)
    {
        // Completing fires callbacks that may start new tweens on the same target; those are left alone.
        int activeCount = _active.Count;
        int incomingCount = _incoming.Count;
        int stopped = 0;
        for (int i = 0; i < activeCount && i < _active.Count; i++) stopped += StopIfTargeting(_active[i], target, complete);
        for (int i = 0; i < incomingCount && i < _incoming.Count; i++) stopped += StopIfTargeting(_incoming[i], target, complete);
        return stopped;
    }

    private static int StopIfTargeting(Tween tween, object target, bool complete)
    {
        if (tween.Parent is not null || !tween.IsLive || !ReferenceEquals(tween.Target, target)) return 0;
        tween.Stop(complete);
        return 1;
    }

    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (tween.Parent is null && tween.IsLive) _active[kept++] = tween;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    private float ValidDelta(float delta)
    {
        if (float.IsFinite(delta) && delta >= 0f) return delta;
        if (!_warnedBadDelta)
        {
            // Once per runner: a broken clock would otherwise write this every frame.
            _warnedBadDelta = true;
            Log.Warning($"TweenRunner.Update got a delta of {delta}; treating bad deltas as 0.");
        }
        return 0f;
    }

    private static int CountLive(List<Tween> tweens)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.Parent is null && tween.IsLive) n++;
        }
        return n;
    }
}
