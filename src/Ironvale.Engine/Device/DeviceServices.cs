using Ironvale.Engine.Core;

namespace Ironvale.Engine.Device;

/// <summary>What the game asks of the machine it runs on: vibration, memory size, screen sleep.</summary>
/// <remarks>Counts and overrides belong to the current engine.</remarks>
public static class DeviceServices
{
    private sealed class State
    {
        public int VibrationCount;
        public int? SystemMemoryOverrideMB;
        public bool ScreenSleepAllowed = true;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>How many times the game asked for a vibration (desktops have no motor; tests read this).</summary>
    public static int VibrationCount => S.VibrationCount;

    /// <summary>Overrides the reported memory size (tests of low-memory paths); null reports the machine's own.</summary>
    public static int? SystemMemoryOverrideMB
    {
        get => S.SystemMemoryOverrideMB;
        set => S.SystemMemoryOverrideMB = value;
    }

    /// <summary>The machine's memory in megabytes, as the runtime sees it.</summary>
    public static int SystemMemorySizeMB =>
        SystemMemoryOverrideMB ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Whether the screen may dim while the game runs.</summary>
    public static bool ScreenSleepAllowed
    {
        get => S.ScreenSleepAllowed;
        set => S.ScreenSleepAllowed = value;
    }

    /// <summary>A short buzz where the device has a motor; counted everywhere.</summary>
    public static void Vibrate() => S.VibrationCount++;

    /// <summary>Forgets counts and overrides (tests and fresh sessions).</summary>
    public static void Reset()
    {
        var s = S;
        s.VibrationCount = 0;
        s.SystemMemoryOverrideMB = null;
        s.ScreenSleepAllowed = true;
    }
}
