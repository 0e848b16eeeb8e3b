using Ironvale.Engine.Core;

namespace Ironvale.Engine.Input;

/// <summary>The cursor the game asks for: locked to the window for mouse look, and shown or hidden.</summary>
/// <remarks>
/// The input system hands changes to its device at the start of the next frame; headless runs only store them.
/// A locked cursor is always hidden by the window, whatever <see cref="Visible"/> says. Each engine has its own cursor.
/// </remarks>
public static class CursorState
{
    private sealed class State
    {
        public bool Locked;
        public bool Visible = true;
        public bool DragLook;
        public int Version;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>Locked cursors stay in the window and feed raw movement to "Mouse X" / "Mouse Y".</summary>
    public static bool Locked
    {
        get => S.Locked;
        set { var s = S; s.Locked = value; s.Version++; }
    }

    /// <summary>Whether the cursor is drawn while it is not locked.</summary>
    public static bool Visible
    {
        get => S.Visible;
        set { var s = S; s.Visible = value; s.Version++; }
    }

    /// <summary>
    /// While set, a free cursor dragged with the right mouse button feeds "Mouse X" / "Mouse Y" as a locked one does,
    /// for views that turn with the mouse while the pointer must stay free for on-screen controls.
    /// </summary>
    public static bool DragLook
    {
        get => S.DragLook;
        set => S.DragLook = value;
    }

    // Tells the input system that game code chose a cursor after focus was lost, so it must not re-lock on its own.
    internal static int Version => S.Version;

    /// <summary>Unlocked and visible (start-up and tests).</summary>
    public static void Reset()
    {
        var s = S;
        s.Locked = false;
        s.Visible = true;
        s.DragLook = false;
        s.Version++;
    }

    internal static void ReleaseLockForFocusLoss() => S.Locked = false;

    internal static void RestoreLock() => S.Locked = true;
}
