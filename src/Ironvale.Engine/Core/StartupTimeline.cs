using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ironvale.Engine.Core;

/// <summary>
/// Where a run's start-up time goes: named phases marked as they end, told in one log line once the first frame is
/// drawn ("Start-up: runtime 70 ms, window 280 ms, …, first frame 120 ms; 900 ms in all").
/// </summary>
/// <remarks>
/// Only a timeline that was begun records and tells anything, so the engines tests build stay quiet. Marks after the
/// line was told cost a field read and allocate nothing. Main thread only, like the frame it ends with.
/// </remarks>
public sealed class StartupTimeline
{
    /// <summary>How many phases are kept; marks past this are dropped.</summary>
    public const int Capacity = 32;

    private readonly string[] _names = new string[Capacity];
    private readonly long[] _ends = new long[Capacity];
    private readonly Func<long> _now;
    private readonly long _frequency;
    private int _count;
    private long _origin;
    private long _last;
    private bool _recording;
    private bool _countCompiled;

    /// <summary>A timeline on the process's high-resolution clock.</summary>
    public StartupTimeline() : this(Stopwatch.GetTimestamp, Stopwatch.Frequency) { }

    /// <summary>A timeline on the given clock (ticks, and ticks per second).</summary>
    public StartupTimeline(Func<long> now, long ticksPerSecond)
    {
        _now = now ?? Stopwatch.GetTimestamp;
        _frequency = ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency;
    }

    /// <summary>True between <see cref="Begin"/> and the first drawn frame.</summary>
    public bool Recording => _recording;

    /// <summary>The line told after the first frame; null before then, or when the timeline was never begun.</summary>
    public string? Summary { get; private set; }

    /// <summary>Starts recording. <paramref name="alreadyRunning"/> is the time spent before this call (the runtime's own start), told as the first phase.</summary>
    public void Begin(TimeSpan alreadyRunning = default)
    {
        if (_recording || Summary != null) return;
        _recording = true;
        _last = _now();
        long before = (long)(Math.Max(0, alreadyRunning.TotalSeconds) * _frequency);
        _origin = _last - before;
        if (before > 0) Add("runtime", _last);
    }

    /// <summary>Starts recording with the time since the process started as its first phase.</summary>
    public void BeginFromProcessStart()
    {
        TimeSpan running = default;
        try
        {
            using var self = Process.GetCurrentProcess();
            running = DateTime.Now - self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // No start time to be had: the timeline starts from here.
        }
        _countCompiled = true;
        Begin(running);
    }

    /// <summary>Ends the phase called <paramref name="phase"/> now: the time since the previous mark is its length.</summary>
    public void Mark(string phase)
    {
        if (!_recording) return;
        Add(phase, _now());
    }

    /// <summary>Ends the last phase as "first frame" and logs the summary once; later calls do nothing.</summary>
    public void FirstFrameDrawn()
    {
        if (!_recording) return;
        Add("first frame", _now());
        _recording = false;
        Summary = Describe();
        Log.Info(Summary);
    }

    /// <summary>The length of the phase called <paramref name="phase"/> in milliseconds (phases of one name add up); null when never marked.</summary>
    public double? Milliseconds(string phase)
    {
        double? total = null;
        long start = _origin;
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_names[i], phase, StringComparison.Ordinal)) total = (total ?? 0) + ToMs(_ends[i] - start);
            start = _ends[i];
        }
        return total;
    }

    private void Add(string phase, long at)
    {
        if (_count == Capacity) return;
        _names[_count] = string.IsNullOrEmpty(phase) ? "?" : phase;
        _ends[_count] = at;
        _count++;
        _last = at;
    }

    private string Describe()
    {
        var text = new StringBuilder("Start-up: ");
        long start = _origin;
        for (int i = 0; i < _count; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(_names[i]).Append(' ').Append(ToMs(_ends[i] - start).ToString("0", CultureInfo.InvariantCulture)).Append(" ms");
            start = _ends[i];
        }
        text.Append("; ").Append(ToMs(_last - _origin).ToString("0", CultureInfo.InvariantCulture)).Append(" ms in all");
        // Methods the runtime had to compile before the frame: what ahead-of-time compilation did not cover.
        if (_countCompiled)
            text.Append(", ").Append(System.Runtime.JitInfo.GetCompiledMethodCount().ToString(CultureInfo.InvariantCulture))
                .Append(" methods compiled at run time (").Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)).Append(" ms)");
        text.Append('.');
        return text.ToString();
    }

    private double ToMs(long ticks) => ticks * 1000.0 / _frequency;
}
