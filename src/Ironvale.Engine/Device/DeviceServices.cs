using Ironvale.Engine.Core;

namespace Ironvale.Engine.Device;

/// <summary>What the game asks of the machine it runs on: vibration, memory size, screen sleep.</summary>
public static class DeviceServices
{
    /// <summary>How many times the game asked for a vibration (desktops have no motor; tests read this).</summary>
    public static int VibrationCount { get; private set; }

    /// <summary>Overrides the reported memory size (tests of low-memory paths); null reports the machine's own.</summary>
    public static int? SystemMemoryOverrideMB { get; set; }

    /// <summary>The machine's memory in megabytes, as the runtime sees it.</summary>
    public static int SystemMemorySizeMB =>
        SystemMemoryOverrideMB ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Whether the screen may dim while the game runs.</summary>
    public static bool ScreenSleepAllowed { get; set; } = true;

    /// <summary>A short buzz where the device has a motor; counted everywhere.</summary>
    public static void Vibrate() => VibrationCount++;

    /// <summary>Forgets counts and overrides (tests and fresh sessions).</summary>
    public static void Reset()
    {
        VibrationCount = 0;
        SystemMemoryOverrideMB = null;
        ScreenSleepAllowed = true;
    }
}
