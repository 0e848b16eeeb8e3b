using System.Diagnostics;

namespace Ironvale.Engine.Core;

/// <summary>A monotonic source of real time in seconds; the frame loop measures frame times with it.</summary>
public interface IFrameClock
{
    double Seconds { get; }
}

/// <summary>The wall clock, for real play.</summary>
public sealed class StopwatchClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; tests and headless runs drive time exactly with it.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Seconds { get; private set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0 && double.IsFinite(seconds)) Seconds += seconds;
    }
}
