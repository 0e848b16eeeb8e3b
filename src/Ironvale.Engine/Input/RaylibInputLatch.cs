using System.Numerics;
using Raylib_cs;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Ironvale.Engine.Input;

/// <summary>
/// Gathers what the graphics library reported over every event poll since it was last read: keys and buttons that
/// went down, wheel turns, mouse movement and a close request.
/// </summary>
/// <remarks>
/// The library keeps only the last poll's edges, and of the mouse buttons and pad keeps no press that went down and
/// up within one poll (its key press queue does keep those). So the window polls more than once a frame (before
/// drawing, after it, and while it waits for the next frame) and collects here after each poll; the input device
/// takes the input at the start of the next frame and the window takes its own keys when it draws. A mouse click
/// within one poll is recognised from the library's gesture tracking (see <see cref="Collect"/>). Main thread only.
/// </remarks>
internal sealed class RaylibInputLatch
{
    internal const int Pad = 0;

    // Above the largest key code the library defines.
    private const int KeyCodeLimit = 400;

    internal static readonly RlMouseButton[] MouseMap = [RlMouseButton.Left, RlMouseButton.Right, RlMouseButton.Middle];

    internal static readonly GamepadButton[] PadMap =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
        GamepadButton.MiddleLeft, GamepadButton.MiddleRight, GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    private readonly bool[] _keys = new bool[KeyCodeLimit];
    private readonly bool[] _windowKeys = new bool[KeyCodeLimit];
    private readonly bool[] _mouse = new bool[MouseMap.Length];
    private readonly bool[] _pad = new bool[PadMap.Length];
    private Vector2 _mouseDelta;
    private float _wheel;
    private Vector2 _lastDrag;

    /// <summary>Whether a click within one poll counts as a left click (see <see cref="Collect"/>); off while the cursor is locked.</summary>
    public bool RecogniseQuickClicks { get; set; } = true;

    /// <summary>The window's close button was pressed at some poll (the library forgets it at the next poll).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads what the poll that just ran reported and adds it to what is gathered.</summary>
    public void Collect()
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code >= KeyCodeLimit) continue;
            _keys[code] = true;
            _windowKeys[code] = true;
        }
        bool anyDown = false;
        for (int i = 0; i < MouseMap.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(MouseMap[i])) _mouse[i] = true;
            anyDown |= Raylib.IsMouseButtonDown(MouseMap[i]);
        }
        // A click that went down and up within one poll leaves the button states as they were. The one trace it
        // leaves is in the library's gesture tracking: every press zeroes the drag vector, and only movement sets
        // it again (to the pointer's offset from the last press, or from the corner once released). So a drag
        // vector that has just fallen to zero while no button is down, with the pointer away from the corner, is
        // such a click. It cannot say which button, so it counts as a left click, and only for a free pointer
        // (menus and dialogs): with the cursor locked for aiming, a quick right click must not fire.
        var drag = Raylib.GetGestureDragVector();
        if (RecogniseQuickClicks && drag == Vector2.Zero && _lastDrag != Vector2.Zero && !anyDown
            && Raylib.GetMousePosition() != Vector2.Zero)
            _mouse[0] = true;
        _lastDrag = drag;
        _mouseDelta += Raylib.GetMouseDelta();
        _wheel += Raylib.GetMouseWheelMove();
        if (Raylib.IsGamepadAvailable(Pad))
            for (int i = 0; i < PadMap.Length; i++)
                if (Raylib.IsGamepadButtonPressed(Pad, PadMap[i])) _pad[i] = true;
        if (Raylib.WindowShouldClose()) CloseRequested = true;
    }

    /// <summary>True if the key went down since the device last took its input.</summary>
    public bool KeyWentDown(KeyboardKey key) => (uint)key < KeyCodeLimit && _keys[(int)key];

    /// <summary>True if mouse button <paramref name="index"/> (left, right, middle) went down since the device last took its input.</summary>
    public bool MouseWentDown(int index) => _mouse[index];

    /// <summary>True if pad button <paramref name="index"/> went down since the device last took its input.</summary>
    public bool PadWentDown(int index) => _pad[index];

    /// <summary>Mouse movement in pixels since the device last took its input.</summary>
    public Vector2 MouseDelta => _mouseDelta;

    /// <summary>Wheel notches since the device last took its input.</summary>
    public float Wheel => _wheel;

    /// <summary>Forgets what the device has now taken.</summary>
    public void ClearInput()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        _mouseDelta = default;
        _wheel = 0f;
    }

    /// <summary>True once if the key went down since the window last asked about it.</summary>
    public bool TakeWindowKey(KeyboardKey key)
    {
        if ((uint)key >= KeyCodeLimit || !_windowKeys[(int)key]) return false;
        _windowKeys[(int)key] = false;
        return true;
    }

    /// <summary>Forgets the window keys nobody asked about.</summary>
    public void ClearWindowKeys() => Array.Clear(_windowKeys);
}
