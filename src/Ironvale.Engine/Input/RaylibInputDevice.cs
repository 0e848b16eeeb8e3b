using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Raylib_cs;

namespace Ironvale.Engine.Input;

/// <summary>The window's keyboard, mouse, touch points and game pad 0, read through the graphics library; use only while a window is open.</summary>
/// <remarks>
/// Held states are read at the sample; what went down comes from the events the window gathered over all its
/// polls since the last sample (<see cref="RaylibWindow"/> polls before drawing, after it and while it waits), so
/// a key, button or pad button pressed and released between two frames still counts once. Of a press that went
/// down and up within one single poll, the library keeps a key press, and a mouse click only as far as
/// <see cref="RaylibInputLatch"/> can recognise it (a left click of a free pointer); a pad press it loses.
/// </remarks>
public sealed class RaylibInputDevice : IInputDevice
{
    private const int Pad = RaylibInputLatch.Pad;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static readonly Raylib_cs.MouseButton[] MouseMap = RaylibInputLatch.MouseMap;
    private static readonly GamepadButton[] PadMap = RaylibInputLatch.PadMap;

    private readonly RaylibInputLatch _latch;
    private readonly bool _collectsItself;
    private int _ignoreDeltaFrames;
    private bool _locked;
    private bool _padReported;

    /// <summary>Reads the input of <paramref name="window"/>, which gathers its events between frames; without one, only the last poll of each frame is seen.</summary>
    public RaylibInputDevice(RaylibWindow? window = null)
    {
        _latch = window?.InputLatch ?? new RaylibInputLatch();
        _collectsItself = window == null;
    }

    /// <inheritdoc />
    public void Sample(DeviceState state)
    {
        if (_collectsItself) _latch.Collect();
        state.Focused = Raylib.IsWindowFocused();
        ReadKeys(state);
        ReadMouse(state);
        ReadPad(state);
        ReadTouches(state);
        _latch.ClearInput();
    }

    private void ReadKeys(DeviceState state)
    {
        for (int i = 1; i < KeyMap.Length; i++)
        {
            var key = KeyMap[i];
            if (key == KeyboardKey.Null) continue;
            if (Raylib.IsKeyDown(key)) state.SetKey((Key)i, true);
            // The press queue keeps keys that went down and up again between two polls, which the held state misses.
            if (_latch.KeyWentDown(key)) state.TapKey((Key)i);
        }
    }

    private void ReadMouse(DeviceState state)
    {
        state.MouseOverWindow = Raylib.IsCursorOnScreen();
        state.MousePosition = Raylib.GetMousePosition();
        // Locking recentres the cursor, which would read as one large jerk of the view.
        if (_ignoreDeltaFrames > 0) _ignoreDeltaFrames--;
        else state.MouseDelta = _latch.MouseDelta;
        state.Wheel = _latch.Wheel;
        for (int i = 0; i < MouseMap.Length; i++)
        {
            if (Raylib.IsMouseButtonDown(MouseMap[i])) state.SetMouseButton((MouseButton)i, true);
            if (_latch.MouseWentDown(i)) state.TapMouseButton((MouseButton)i);
        }
    }

    private void ReadPad(DeviceState state)
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        if (connected != _padReported)
        {
            _padReported = connected;
            Log.Info(connected ? $"Game pad connected: {Raylib.GetGamepadName_(Pad)}." : "Game pad disconnected.");
        }
        state.PadConnected = connected;
        if (!connected) return;
        for (int i = 0; i < PadMap.Length; i++)
        {
            if (Raylib.IsGamepadButtonDown(Pad, PadMap[i])) state.SetPadButton((PadButton)i, true);
            if (_latch.PadWentDown(i)) state.TapPadButton((PadButton)i);
        }
        state.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
        state.SetPadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        state.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX));
        state.SetPadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        // The library reports triggers from −1 (released) to 1 (pulled).
        state.SetPadAxis(PadAxis.LeftTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger)));
        state.SetPadAxis(PadAxis.RightTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger)));
    }

    private static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static void ReadTouches(DeviceState state)
    {
        int count = Raylib.GetTouchPointCount();
        if (count <= 0) return;
        // On the desktop the library mirrors the held left button as touch point 0; the mouse already reports it.
        bool mirrored = count == 1 && state.MouseHeld[(int)MouseButton.Left]
            && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), state.MousePosition) < 1f;
        if (mirrored) return;
        for (int i = 0; i < count; i++)
            if (!state.AddTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i))) break;
    }

    /// <inheritdoc />
    public void ApplyCursor(bool locked, bool visible)
    {
        if (locked != _locked)
        {
            // Locking hides the cursor too; unlocking shows it, so visibility is set again below.
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _locked = locked;
            _ignoreDeltaFrames = 2;
            _latch.RecogniseQuickClicks = !locked;
        }
        if (locked) return;
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[DeviceState.KeyCount];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i;
        void Set(Key k, KeyboardKey r) => map[(int)k] = r;
        Set(Key.Up, KeyboardKey.Up); Set(Key.Down, KeyboardKey.Down); Set(Key.Left, KeyboardKey.Left); Set(Key.Right, KeyboardKey.Right);
        Set(Key.Space, KeyboardKey.Space); Set(Key.Enter, KeyboardKey.Enter); Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Tab, KeyboardKey.Tab); Set(Key.Backspace, KeyboardKey.Backspace); Set(Key.Insert, KeyboardKey.Insert);
        Set(Key.Delete, KeyboardKey.Delete); Set(Key.Home, KeyboardKey.Home); Set(Key.End, KeyboardKey.End);
        Set(Key.PageUp, KeyboardKey.PageUp); Set(Key.PageDown, KeyboardKey.PageDown);
        Set(Key.LeftShift, KeyboardKey.LeftShift); Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.LeftControl, KeyboardKey.LeftControl); Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt); Set(Key.RightAlt, KeyboardKey.RightAlt);
        Set(Key.CapsLock, KeyboardKey.CapsLock); Set(Key.Minus, KeyboardKey.Minus); Set(Key.Equals, KeyboardKey.Equal);
        Set(Key.LeftBracket, KeyboardKey.LeftBracket); Set(Key.RightBracket, KeyboardKey.RightBracket);
        Set(Key.Semicolon, KeyboardKey.Semicolon); Set(Key.Apostrophe, KeyboardKey.Apostrophe); Set(Key.Comma, KeyboardKey.Comma);
        Set(Key.Period, KeyboardKey.Period); Set(Key.Slash, KeyboardKey.Slash); Set(Key.Backslash, KeyboardKey.Backslash);
        Set(Key.Grave, KeyboardKey.Grave);
        Set(Key.KeypadEnter, KeyboardKey.KpEnter); Set(Key.KeypadPlus, KeyboardKey.KpAdd); Set(Key.KeypadMinus, KeyboardKey.KpSubtract);
        return map;
    }
}
