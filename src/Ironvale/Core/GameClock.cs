using Ironvale.Session;

namespace Ironvale.Core;

/// <summary>
/// The wall clock the daily bonus and timed unlocks read; tests and a debugging session swap the provider to
/// travel in time. Each run has its own (<see cref="GameSession.Clock"/>).
/// </summary>
public static class GameClock
{
    /// <summary>The source of the current moment; the system clock unless replaced.</summary>
    public static TimeProvider Provider
    {
        get => GameSession.Current.Clock;
        set => GameSession.Current.Clock = value ?? TimeProvider.System;
    }

    /// <summary>The current moment as UTC, the time to measure waits in.</summary>
    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>The current moment as local time.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();
}
