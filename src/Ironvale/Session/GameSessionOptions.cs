using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;

namespace Ironvale.Session;

/// <summary>
/// What differs between the runs a session is built for: the game itself, a headless test, a measurement. The
/// defaults are a headless run: manual clock, saves in memory, a scripted idle input device, no sound device.
/// </summary>
public sealed record GameSessionOptions
{
    /// <summary>Time from the wall clock (the game's own window) instead of a clock only frames move on.</summary>
    public bool RealClock { get; init; }

    /// <summary>
    /// The folder the run keeps its files in: the saves are read from its preferences file (unless <see cref="Store"/>
    /// is given) and screenshots go to its "screenshots" folder. Null: nothing is kept on disk.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>The preference store to use as given (tests hand in one they look into); null: from <see cref="DataFolder"/>, else in memory.</summary>
    public PreferenceStore? Store { get; init; }

    /// <summary>Seed of the game's random source; null: a different one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Where input comes from; null: the real devices when a window is open, else a scripted device nobody presses.</summary>
    public IInputDevice? InputDevice { get; init; }

    /// <summary>Opens the sound device (falling back to silence when there is none); otherwise sounds are tracked silently.</summary>
    public bool SoundDevice { get; init; }

    /// <summary>No sound at all: the sound device is not even opened.</summary>
    public bool Mute { get; init; }

    /// <summary>A window to open and draw the game in; null: none (a window that cannot be opened leaves the run without one).</summary>
    public WindowRequest? Window { get; init; }

    /// <summary>A renderer made elsewhere to attach when the session opens no window of its own; the session does not dispose it.</summary>
    public IRenderSystem? Renderer { get; init; }

    /// <summary>
    /// The app-open ad takes as long to arrive as on a real network unless the player has ad settings of their own,
    /// so the brand clip and the consent question are seen before it covers them (the game itself).
    /// </summary>
    public bool RealisticAdTimings { get; init; }

    /// <summary>Where level files are read from; null: the shipped levels.</summary>
    public string? LevelDirectory { get; init; }

    /// <summary>A graphics quality level (0–5) set before the window opens, which it decides how to set up; null: the player's stored level, else the default.</summary>
    public int? Quality { get; init; }

    /// <summary>Times the start-up from the process's start and logs where it went after the first drawn frame (the game itself).</summary>
    public bool TimeStartup { get; init; }
}

/// <summary>The window a session opens: its size, whether it fills the screen (null: as the player's settings say), and its title.</summary>
public sealed record WindowRequest(int Width, int Height, bool? Fullscreen, string Title);
