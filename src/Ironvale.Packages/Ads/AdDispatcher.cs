using System.Diagnostics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.Ads;

/// <summary>The network's one worker thread: runs load results and ad events after their latency, in the order they were due.</summary>
/// <remarks>
/// One thread rather than the thread pool, so the events of one ad can never overtake each other (opened before
/// impression before paid before closed). Tests can swap the wall clock for a manual one and advance it.
/// </remarks>
internal static class AdDispatcher
{
    private readonly record struct Item(double Due, long Sequence, int Generation, Action Work, string What);

    private static readonly object Gate = new();
    private static readonly PriorityQueue<Item, (double, long)> Queue = new();
    private static readonly Stopwatch Wall = Stopwatch.StartNew();
    private static Thread? _thread;
    private static long _sequence;
    private static int _generation;
    private static int _running;
    private static bool _manual;
    private static double _manualNow;

    /// <summary>The thread results arrive on (null until something was scheduled).</summary>
    public static int? ThreadId => _thread?.ManagedThreadId;

    private static double Now => _manual ? _manualNow : Wall.Elapsed.TotalSeconds;

    /// <summary>Runs <paramref name="work"/> on the network thread after <paramref name="delaySeconds"/>.</summary>
    public static void Schedule(double delaySeconds, string what, Action work)
    {
        if (work == null) return;
        double delay = double.IsFinite(delaySeconds) ? Math.Max(0.0, delaySeconds) : 0.0;
        lock (Gate)
        {
            EnsureThread();
            var item = new Item(Now + delay, ++_sequence, _generation, work, what);
            Queue.Enqueue(item, (item.Due, item.Sequence));
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Switches to a clock that only moves by <see cref="Advance"/>.</summary>
    public static void UseManualClock()
    {
        lock (Gate)
        {
            if (_manual) return;
            _manualNow = Wall.Elapsed.TotalSeconds;
            _manual = true;
        }
    }

    /// <summary>Moves the manual clock on (nothing happens on the wall clock).</summary>
    public static void Advance(double seconds)
    {
        lock (Gate)
        {
            if (!_manual || !(seconds > 0)) return;
            _manualNow += seconds;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>
    /// Waits until nothing is running and nothing is due: on the wall clock every scheduled item, on the manual
    /// clock every item due by its current time. False when <paramref name="timeout"/> ran out first.
    /// </summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        lock (Gate)
        {
            while (true)
            {
                bool busy = _running > 0 || (Queue.TryPeek(out var next, out _) && (!_manual || next.Due <= _manualNow));
                if (!busy) return true;
                var left = timeout - deadline.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
        }
    }

    /// <summary>Forgets everything still scheduled and goes back to the wall clock (tests between cases).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Queue.Clear();
            _generation++;
            _manual = false;
            Monitor.PulseAll(Gate);
        }
    }

    private static void EnsureThread()
    {
        if (_thread != null) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Ad network" };
        _thread.Start();
    }

    private static void Loop()
    {
        while (true)
        {
            Item item;
            lock (Gate)
            {
                while (true)
                {
                    if (Queue.TryPeek(out var next, out _))
                    {
                        if (next.Generation != _generation) { Queue.Dequeue(); continue; }
                        double wait = next.Due - Now;
                        if (wait <= 0) { item = Queue.Dequeue(); break; }
                        // The manual clock only moves with a pulse; the wall clock needs a timed wait.
                        if (_manual) Monitor.Wait(Gate);
                        else Monitor.Wait(Gate, TimeSpan.FromSeconds(Math.Min(wait, 1.0)));
                    }
                    else
                    {
                        Monitor.PulseAll(Gate);
                        Monitor.Wait(Gate);
                    }
                }
                _running++;
            }
            try { item.Work(); }
            catch (Exception e) { Log.Error($"Ad network: {item.What} failed: {e}"); }
            finally
            {
                lock (Gate)
                {
                    _running--;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}
