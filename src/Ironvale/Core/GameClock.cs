namespace Ironvale.Core;

/// <summary>
/// The wall clock the daily bonus and timed unlocks read; tests and a debugging session swap the provider to
/// travel in time.
/// </summary>
public static class GameClock
{
    /// <summary>The source of the current moment; the system clock unless replaced.</summary>
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>The current moment as UTC, the time to measure waits in.</summary>
    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>The current moment as local time.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Back to the system clock.</summary>
    public static void Reset() => Provider = TimeProvider.System;
}
