using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tweening;

/// <summary>A timed change played by a <see cref="TweenRunner"/>: the base of value tweens and of sequences.</summary>
/// <remarks>
/// <para>Settings are given with the fluent methods of <see cref="TweenExtensions"/> and are read while the
/// tween plays, never copied at creation, so settings given right after creating a tween always apply.
/// A tween is first advanced on the runner update after the one it was created in.</para>
/// <para>Timeline: the delay runs once, before the first play. When it has passed, the start value is read
/// and <c>OnStarted</c> fires; then the tween plays its loop count of plays of <see cref="Duration"/> each.
/// A single update can cross several plays; each is rendered in order so sequences fire their callbacks,
/// except that beyond 16 plays in one update the middle ones are skipped.</para>
/// <para>A zero duration tween takes its end value (the one at the end of its last play) on its first update
/// after the delay and completes there. An endless zero duration tween cannot repeat: it takes its end value
/// and stops, with a warning, without completing.</para>
/// <para>A tween whose target (or the transform it drives) is a destroyed <see cref="ILiveObject"/> stops at
/// its next update without touching the target and without callbacks.</para>
/// <para>Callbacks run on the main thread inside the runner update; one that throws is logged and play
/// goes on. A getter or setter that throws stops its tween, with an error in the log.</para>
/// </remarks>
public abstract class Tween
{
    // Rendering every crossed play keeps sequence callbacks exact, but a long stall over a very short
    // looping tween must not turn into thousands of renders in one frame.
    private const int MaxPlaysRenderedPerStep = 16;

    private readonly float _duration;
    private Ease _ease;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private TimeBase _timeBase;
    private object? _target;
    private Action? _onStarted;
    private Action? _onCompleted;
    private Action? _onUpdated;

    private bool _begun;
    private bool _stopped;
    private bool _finished;
    private bool _paused;
    private bool _locked;
    private bool _walking;
    private bool _completeRequested;
    private bool _includeNext;
    private bool _restingAtStart;
    private double _delayElapsed;
    private int _loopIndex;
    private double _loopTime;

    /// <summary>The sequence that owns and drives this tween, or null for a tween the runner plays directly.</summary>
    internal Sequence? Parent;

    /// <summary>An object besides <see cref="Target"/> whose destruction stops the tween (the transform an entry point drives).</summary>
    internal ILiveObject? Guard;

    private protected Tween(float duration)
    {
        _duration = ValidSeconds(duration, "duration");
    }

    /// <summary>Length in seconds of one play (for a sequence, of its whole timeline), without delay or loops.</summary>
    public float Duration => (float)PlayLength;

    /// <summary>Seconds played since the first play began, over all plays so far, without the delay.</summary>
    public float Elapsed => _begun ? (float)(_loopIndex * PlayLength + _loopTime) : 0f;

    /// <summary>The object this tween animates, used by <see cref="Tweens.StopAll"/>; null when none was given.</summary>
    public object? Target => _target;

    /// <summary>Plays fully completed so far.</summary>
    public int CompletedLoops => _finished ? Math.Max(_loops, 1) : _loopIndex;

    /// <summary>True while the tween is alive and not paused, including while its delay runs.</summary>
    /// <remarks>A tween inside a sequence reports the sequence's state.</remarks>
    public bool IsPlaying => Parent is { } p ? !_stopped && p.IsPlaying : IsLive && !_paused;

    /// <summary>True while the tween has neither completed nor been stopped (paused tweens are active).</summary>
    public bool IsActive => Parent is { } p ? !_stopped && p.IsActive : IsLive;

    /// <summary>True once the tween has played to its end (naturally or through <c>Stop(complete: true)</c>); never for an endless tween.</summary>
    public bool IsComplete => _finished;

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> it stays where it is and no callback fires.
    /// With it, a finite tween jumps to the end of its last play and fires <c>OnCompleted</c> (and first
    /// <c>OnStarted</c> if it had not begun, so listeners see a balanced pair); an endless tween jumps to the
    /// end of its current play and stops without <c>OnCompleted</c>. Does nothing on a finished tween; a tween
    /// inside a sequence is stopped through its sequence.
    /// </summary>
    public void Stop(bool complete = false)
    {
        if (Parent is not null)
        {
            Log.Warning($"{Describe()} belongs to a sequence; stop the sequence instead.");
            return;
        }
        if (!IsLive) return;
        if (!complete)
        {
            _stopped = true;
            return;
        }
        if (_walking)
        {
            // Called from one of this tween's own sequence callbacks: finish the step in progress first.
            _completeRequested = true;
            return;
        }
        try
        {
            CompleteNow();
        }
        catch (Exception ex)
        {
            Log.Error($"{Describe()} failed while completing and was stopped: {ex}");
            _stopped = true;
        }
    }

    /// <summary>Holds the tween where it is (its delay too) until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (Parent is not null)
        {
            Log.Warning($"{Describe()} belongs to a sequence; pause the sequence instead.");
            return;
        }
        _paused = true;
    }

    /// <summary>Resumes a paused tween; does nothing on a stopped or completed one.</summary>
    public void Play()
    {
        if (Parent is not null)
        {
            Log.Warning($"{Describe()} belongs to a sequence; play the sequence instead.");
            return;
        }
        _paused = false;
    }

    // ---- settings, reached through TweenExtensions ----

    internal Ease EaseSetting => _ease;
    internal LoopType LoopKind => _loopType;
    internal int LoopCount => _loops;
    internal TimeBase Clock => _timeBase;
    internal bool HasBegun => _begun;
    internal bool IsLive => !_stopped && !_finished;

    internal void ChangeEase(Ease ease) => _ease = ease;

    internal void ChangeDelay(float seconds)
    {
        if (_locked)
        {
            Log.Warning($"{Describe()}: the delay of a tween inside a started sequence cannot change.");
            return;
        }
        _delay = ValidSeconds(seconds, "delay");
    }

    internal void ChangeLoops(int count, LoopType type)
    {
        if (_locked)
        {
            Log.Warning($"{Describe()}: the loops of a tween inside a started sequence cannot change.");
            return;
        }
        if (count == 0)
        {
            Log.Warning($"{Describe()}: a loop count of 0 plays once.");
            count = 1;
        }
        else if (count < -1)
        {
            Log.Warning($"{Describe()}: loop count {count} is taken as endless (-1).");
            count = -1;
        }
        if (!Enum.IsDefined(type))
        {
            Log.Warning($"{Describe()}: unknown loop type {(int)type}; using Restart.");
            type = LoopType.Restart;
        }
        _loops = count;
        _loopType = type;
    }

    internal void ChangeTimeBase(TimeBase timeBase) => _timeBase = timeBase;
    internal void ChangeTarget(object? target) => _target = target;
    internal void ListenStarted(Action? callback) => _onStarted = callback;
    internal void ListenCompleted(Action? callback) => _onCompleted = callback;
    internal void ListenUpdated(Action? callback) => _onUpdated = callback;

    /// <summary>Stops without callbacks and without touching the target.</summary>
    internal void Halt() => _stopped = true;

    // ---- what the kinds of tween provide ----

    /// <summary>Length of one play in seconds.</summary>
    internal virtual double PlayLength => _duration;

    /// <summary>Length in seconds of the tween as a child of a sequence: delay plus all its plays.</summary>
    internal double Span => _delay + (_loops < 0 ? 1 : _loops) * PlayLength;

    /// <summary>Reads start values (value tweens) or fixes the timeline (sequences); runs once, when the first play begins.</summary>
    private protected virtual void OnBegin() { }

    /// <summary>
    /// Shows play <paramref name="loop"/> at <paramref name="to"/> seconds into it, having come from
    /// <paramref name="from"/> in the same play. <paramref name="includeFrom"/> is true when nothing was
    /// shown at <paramref name="from"/> yet (a sequence then also fires callbacks sitting exactly there).
    /// </summary>
    private protected abstract void RenderSegment(int loop, double from, double to, bool includeFrom);

    /// <summary>Called between two plays, after leaving one and before entering the next.</summary>
    private protected virtual void OnLoopBoundary(bool forward) { }

    /// <summary>Shows the start of the first play, firing nothing.</summary>
    private protected virtual void RestAtStart() { }

    /// <summary>Shows the end of the last play, firing nothing.</summary>
    private protected virtual void RestAtEnd() { }

    /// <summary>Runs just before <c>OnCompleted</c>.</summary>
    private protected virtual void OnFinishing() { }

    /// <summary>A short name for log lines.</summary>
    internal virtual string Describe() => _target is null ? GetType().Name : $"{GetType().Name} on {_target}";

    // ---- playing on its own, driven by the runner ----

    /// <summary>Advances a tween the runner plays directly by <paramref name="delta"/> seconds of its clock.</summary>
    internal void Advance(float delta)
    {
        if (!IsLive) return;
        if (TargetGone())
        {
            _stopped = true;
            return;
        }
        if (_paused) return;
        // A frozen clock (paused game for scaled tweens) leaves the value alone, so other code may move it meanwhile.
        if (_begun && !(delta > 0f)) return;

        double dt = delta;
        if (!_begun)
        {
            _delayElapsed += dt;
            double delay = _delay;
            if (_delayElapsed < delay - Tolerance(delay)) return;
            dt = Math.Max(0.0, _delayElapsed - delay);
            if (!BeginPlay()) return;
        }

        bool reachedEnd = StepForward(dt);
        AfterStep(reachedEnd);
    }

    private bool StepForward(double dt)
    {
        double d = PlayLength;
        bool endless = _loops < 0;
        if (d <= 0.0)
        {
            RenderSegment(endless ? 0 : _loops - 1, 0.0, 0.0, true);
            _includeNext = false;
            return true;
        }

        int lastLoop = endless ? int.MaxValue - 1 : _loops - 1;
        if (_loopIndex > lastLoop)
        {
            // The loop count was lowered below the plays already made: end where the last play ends.
            _loopIndex = lastLoop;
            _loopTime = 0.0;
            RestAtEnd();
            _loopTime = d;
            return true;
        }

        double x = _loopTime + dt;
        double plays = Math.Floor(x / d);
        double into = x - plays * d;
        if (d - into <= Tolerance(d))
        {
            plays += 1.0;
            into = 0.0;
        }
        double target = _loopIndex + plays;
        if (target > lastLoop)
        {
            Walk(lastLoop, d);
            return !endless;
        }
        Walk((int)target, into);
        return false;
    }

    private void AfterStep(bool reachedEnd)
    {
        if (_completeRequested)
        {
            _completeRequested = false;
            if (IsLive) CompleteNow();
            return;
        }
        if (!IsLive) return;
        Invoke(_onUpdated, "OnUpdated");
        if (!IsLive || !reachedEnd) return;
        if (_loops < 0)
        {
            Log.Warning($"{Describe()} loops endlessly with no duration, so it cannot repeat; it stops at its end value.");
            _stopped = true;
            return;
        }
        Finish();
    }

    private void CompleteNow()
    {
        if (!IsLive) return;
        if (TargetGone())
        {
            _stopped = true;
            return;
        }
        if (!_begun && !BeginPlay()) return;

        double d = PlayLength;
        bool endless = _loops < 0;
        if (d <= 0.0)
        {
            RenderSegment(endless ? 0 : _loops - 1, 0.0, 0.0, true);
        }
        else if (endless)
        {
            Walk(_loopIndex, d);
        }
        else if (_loopIndex >= _loops)
        {
            _loopIndex = _loops - 1;
            RestAtEnd();
            _loopTime = d;
        }
        else
        {
            Walk(_loops - 1, d);
        }
        _completeRequested = false;
        if (!IsLive) return;
        Invoke(_onUpdated, "OnUpdated");
        if (!IsLive) return;
        if (endless) _stopped = true;
        else Finish();
    }

    // ---- playing as a child, driven by the owning sequence ----

    /// <summary>Freezes the settings that decide where the tween sits in its sequence's timeline.</summary>
    internal virtual void LockIntoSequence()
    {
        if (_locked) return;
        _locked = true;
        if (_loops < 0)
        {
            Log.Warning($"{Describe()} loops endlessly inside a sequence; it plays once there.");
            _loops = 1;
        }
    }

    /// <summary>Shows the tween at <paramref name="t"/> seconds into its span (delay included) within its sequence.</summary>
    internal void RenderAt(double t)
    {
        if (_stopped) return;
        if (TargetGone())
        {
            _stopped = true;
            return;
        }
        double delay = _delay;
        if (t < delay)
        {
            if (!_begun || _restingAtStart) return;
            Rewind();
            Invoke(_onUpdated, "OnUpdated");
            return;
        }
        if (!_begun && !BeginPlay()) return;
        _restingAtStart = false;

        double u = t - delay;
        double d = PlayLength;
        int loops = Math.Max(_loops, 1);
        bool atEnd;
        if (d <= 0.0)
        {
            RenderSegment(loops - 1, 0.0, 0.0, true);
            _includeNext = false;
            atEnd = true;
        }
        else
        {
            double total = loops * d;
            int ti;
            double tt;
            if (u >= total - Tolerance(total))
            {
                ti = loops - 1;
                tt = d;
            }
            else
            {
                double plays = Math.Floor(u / d);
                tt = u - plays * d;
                ti = (int)plays;
                if (d - tt <= Tolerance(d))
                {
                    ti++;
                    tt = 0.0;
                }
            }
            Walk(ti, tt);
            atEnd = ti == loops - 1 && tt >= d;
        }
        if (_stopped) return;
        Invoke(_onUpdated, "OnUpdated");
        if (atEnd && !_finished && !_stopped) Finish();
    }

    /// <summary>Puts a child that has begun back at its start, firing nothing (a restarting sequence rewinds).</summary>
    internal void Rewind()
    {
        if (!_begun || _stopped) return;
        RestAtStart();
        _loopIndex = 0;
        _loopTime = 0.0;
        _includeNext = true;
        _restingAtStart = true;
    }

    /// <summary>Puts a child that has begun at its end, firing nothing (a sequence playing backwards re-enters a play from its end).</summary>
    internal void FastForward()
    {
        if (!_begun || _stopped) return;
        RestAtEnd();
        _loopIndex = Math.Max(_loops, 1) - 1;
        _loopTime = PlayLength;
        _includeNext = false;
        _restingAtStart = false;
    }

    // ---- shared machinery ----

    private bool BeginPlay()
    {
        _begun = true;
        _loopIndex = 0;
        _loopTime = 0.0;
        _includeNext = true;
        OnBegin();
        Invoke(_onStarted, "OnStarted");
        return IsLive;
    }

    private void Finish()
    {
        _finished = true;
        OnFinishing();
        Invoke(_onCompleted, "OnCompleted");
    }

    /// <summary>Moves the playhead from where it is to time <paramref name="tt"/> of play <paramref name="ti"/>, rendering every play crossed.</summary>
    private void Walk(int ti, double tt)
    {
        double d = PlayLength;
        int i = _loopIndex;
        double cur = _loopTime;
        bool include = _includeNext;
        _includeNext = false;
        // A restart jumps from the end of one play to the start of the next, so whatever sits at the
        // start is reached fresh; a yo-yo turns round on the spot and must not fire it twice.
        bool boundaryIncludes = _loopType != LoopType.Yoyo;
        bool wasWalking = _walking;
        _walking = true;
        try
        {
            int rendered = 0;
            if (ti > i || (ti == i && tt >= cur))
            {
                while (i < ti)
                {
                    if (++rendered > MaxPlaysRenderedPerStep && ti - i > 1)
                    {
                        i = ti - 1;
                        cur = 0.0;
                        include = true;
                        OnLoopBoundary(true);
                        continue;
                    }
                    Segment(i, cur, d, include);
                    if (Interrupted()) return;
                    i++;
                    cur = 0.0;
                    include = boundaryIncludes;
                    _loopIndex = i;
                    _loopTime = 0.0;
                    OnLoopBoundary(true);
                }
            }
            else
            {
                while (i > ti)
                {
                    if (++rendered > MaxPlaysRenderedPerStep && i - ti > 1)
                    {
                        i = ti + 1;
                        cur = d;
                        include = true;
                        OnLoopBoundary(false);
                        continue;
                    }
                    Segment(i, cur, 0.0, include);
                    if (Interrupted()) return;
                    i--;
                    cur = d;
                    include = boundaryIncludes;
                    _loopIndex = i;
                    _loopTime = d;
                    OnLoopBoundary(false);
                }
            }
            Segment(ti, cur, tt, include);
        }
        finally
        {
            _walking = wasWalking;
        }
    }

    private void Segment(int loop, double from, double to, bool include)
    {
        RenderSegment(loop, from, to, include);
        _loopIndex = loop;
        _loopTime = to;
    }

    /// <summary>True when this tween or a sequence above it was stopped or asked to complete mid-step.</summary>
    private protected bool Interrupted()
    {
        for (Tween? t = this; t is not null; t = t.Parent)
        {
            if (t._stopped || t._completeRequested) return true;
        }
        return false;
    }

    private bool TargetGone() =>
        (_target is ILiveObject live && !live.IsAlive) || (Guard is not null && !Guard.IsAlive);

    /// <summary>Runs a user callback; one that throws is logged and play goes on.</summary>
    private protected void Invoke(Action? callback, string name)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error($"{Describe()}: {name} callback threw: {ex}");
        }
    }

    // Delta times arrive as floats; without a little slack a 1 s tween fed 0.7 s then 0.3 s would stop a
    // hair short of its end and finish a frame late. A microsecond is far below anything visible.
    private static double Tolerance(double length) => Math.Min(1e-6 * Math.Max(1.0, length), length * 0.25);

    /// <summary>A duration or delay that is safe to use: NaN, infinite and negative values become 0, with a warning.</summary>
    internal static float ValidSeconds(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Warning($"Tween {what} {seconds} is not a valid number of seconds; using 0.");
        return 0f;
    }
}
