namespace Ironvale.Engine.Input;

/// <summary>The cursor the game asks for: locked to the window for mouse look, and shown or hidden.</summary>
/// <remarks>
/// The input system hands changes to its device at the start of the next frame; headless runs only store them.
/// A locked cursor is always hidden by the window, whatever <see cref="Visible"/> says.
/// </remarks>
public static class CursorState
{
    private static bool _locked;
    private static bool _visible = true;

    /// <summary>Locked cursors stay in the window and feed raw movement to "Mouse X" / "Mouse Y".</summary>
    public static bool Locked
    {
        get => _locked;
        set { _locked = value; Version++; }
    }

    /// <summary>Whether the cursor is drawn while it is not locked.</summary>
    public static bool Visible
    {
        get => _visible;
        set { _visible = value; Version++; }
    }

    /// <summary>
    /// While set, a free cursor dragged with the right mouse button feeds "Mouse X" / "Mouse Y" as a locked one does,
    /// for views that turn with the mouse while the pointer must stay free for on-screen controls.
    /// </summary>
    public static bool DragLook { get; set; }

    // Tells the input system that game code chose a cursor after focus was lost, so it must not re-lock on its own.
    internal static int Version { get; private set; }

    /// <summary>Unlocked and visible (start-up and tests).</summary>
    public static void Reset()
    {
        _locked = false;
        _visible = true;
        DragLook = false;
        Version++;
    }

    internal static void ReleaseLockForFocusLoss() => _locked = false;

    internal static void RestoreLock() => _locked = true;
}
