using System.Diagnostics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.Ads;

/// <summary>The network's worker thread for one engine: runs load results and ad events after their latency, in the order they were due.</summary>
/// <remarks>
/// One thread rather than the thread pool, so the events of one ad can never overtake each other (opened before
/// impression before paid before closed). Tests can swap the wall clock for a manual one and advance it.
/// Each engine has its own thread and queue, so one engine's results can never arrive in another. The thread runs
/// each item in the logical flow that scheduled it (its log sinks, its data folder) with its engine current, and
/// ends after a while with nothing to do; the next item starts a new one.
/// </remarks>
internal sealed class AdDispatcher
{
    private readonly record struct Item(double Due, long Sequence, int Generation, Action Work, string What, ExecutionContext? Flow);

    // How long an idle thread waits for work before it ends.
    private static readonly TimeSpan IdleLife = TimeSpan.FromSeconds(2);

    private readonly EngineRuntime _runtime;
    private readonly object _gate = new();
    private readonly PriorityQueue<Item, (double, long)> _queue = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private Thread? _thread;
    private int? _threadId;
    private long _sequence;
    private int _generation;
    private int _running;
    private bool _manual;
    private double _manualNow;

    public AdDispatcher(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The thread results arrive on (the latest one; null until something was scheduled).</summary>
    public int? ThreadId
    {
        get { lock (_gate) return _threadId; }
    }

    private double Now => _manual ? _manualNow : _wall.Elapsed.TotalSeconds;

    /// <summary>Runs <paramref name="work"/> on the network thread after <paramref name="delaySeconds"/>.</summary>
    public void Schedule(double delaySeconds, string what, Action work)
    {
        if (work == null) return;
        double delay = double.IsFinite(delaySeconds) ? Math.Max(0.0, delaySeconds) : 0.0;
        var flow = ExecutionContext.Capture();
        lock (_gate)
        {
            var item = new Item(Now + delay, ++_sequence, _generation, work, what, flow);
            _queue.Enqueue(item, (item.Due, item.Sequence));
            EnsureThread();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Switches to a clock that only moves by <see cref="Advance"/>.</summary>
    public void UseManualClock()
    {
        lock (_gate)
        {
            if (_manual) return;
            _manualNow = _wall.Elapsed.TotalSeconds;
            _manual = true;
        }
    }

    /// <summary>Moves the manual clock on (nothing happens on the wall clock).</summary>
    public void Advance(double seconds)
    {
        lock (_gate)
        {
            if (!_manual || !(seconds > 0)) return;
            _manualNow += seconds;
            if (_queue.Count > 0) EnsureThread();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until nothing is running and nothing is due: on the wall clock every scheduled item, on the manual
    /// clock every item due by its current time. False when <paramref name="timeout"/> ran out first.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        lock (_gate)
        {
            while (true)
            {
                bool busy = _running > 0 || (_queue.TryPeek(out var next, out _) && (!_manual || next.Due <= _manualNow));
                if (!busy) return true;
                var left = timeout - deadline.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                EnsureThread();
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
        }
    }

    /// <summary>Forgets everything still scheduled and goes back to the wall clock (tests between cases).</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _queue.Clear();
            _generation++;
            _manual = false;
            Monitor.PulseAll(_gate);
        }
    }

    // Under the gate.
    private void EnsureThread()
    {
        if (_thread != null) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Ad network" };
        _threadId = _thread.ManagedThreadId;
        // The thread carries no flow of its own: each item brings the one that scheduled it.
        _thread.UnsafeStart();
    }

    private void Loop()
    {
        while (true)
        {
            Item item;
            lock (_gate)
            {
                while (true)
                {
                    if (_queue.TryPeek(out var next, out _))
                    {
                        if (next.Generation != _generation) { _queue.Dequeue(); continue; }
                        double wait = next.Due - Now;
                        if (wait <= 0) { item = _queue.Dequeue(); break; }
                        // The manual clock only moves with a pulse; the wall clock needs a timed wait.
                        if (!_manual) Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(wait, 1.0)));
                        else if (!Monitor.Wait(_gate, IdleLife) && StopWhenIdle()) return;
                    }
                    else
                    {
                        Monitor.PulseAll(_gate);
                        if (!Monitor.Wait(_gate, IdleLife) && StopWhenIdle()) return;
                    }
                }
                _running++;
            }
            try { Run(item); }
            catch (Exception e) { Log.Error($"Ad network: {item.What} failed: {e}"); }
            finally
            {
                lock (_gate)
                {
                    _running--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    // Under the gate, after an idle wait ran out: nothing can become due without a new call, which starts a new thread.
    private bool StopWhenIdle()
    {
        if (_running > 0) return false;
        if (_queue.TryPeek(out var next, out _) && (!_manual || next.Due <= _manualNow)) return false;
        _thread = null;
        return true;
    }

    private void Run(Item item)
    {
        if (item.Flow == null)
        {
            RunAsOwnEngine(item);
            return;
        }
        ExecutionContext.Run(item.Flow, static state =>
        {
            var (dispatcher, work) = ((AdDispatcher, Item))state!;
            dispatcher.RunAsOwnEngine(work);
        }, (this, item));
    }

    private void RunAsOwnEngine(Item item)
    {
        // Whatever flow scheduled it, the item reaches this engine (only inside this item: the flow is a copy).
        if (EngineRuntime.CurrentIfAny != _runtime) _runtime.MakeCurrent();
        try { item.Work(); }
        catch (Exception e) { Log.Error($"Ad network: {item.What} failed: {e}"); }
    }
}
