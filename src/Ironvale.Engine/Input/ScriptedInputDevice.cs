using System.Numerics;

namespace Ironvale.Engine.Input;

/// <summary>
/// A device driven by code, for tests and headless runs. What it is told persists until changed, so a key pressed
/// before one frame stays held through the following frames; mouse movement and wheel turns are consumed by the
/// next reading. A key, button or finger that goes down and up again before a reading is reported to it as a tap.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly bool[] _keys = new bool[DeviceState.KeyCount];
    private readonly bool[] _keyTaps = new bool[DeviceState.KeyCount];
    private readonly bool[] _mouse = new bool[DeviceState.MouseButtonCount];
    private readonly bool[] _mouseTaps = new bool[DeviceState.MouseButtonCount];
    private readonly bool[] _pad = new bool[DeviceState.PadButtonCount];
    private readonly bool[] _padTaps = new bool[DeviceState.PadButtonCount];
    private readonly float[] _padAxes = new float[DeviceState.PadAxisCount];
    // Reported: the finger has been in a reading; one that lifts before that is a tap.
    private readonly List<(int Id, Vector2 Position, bool Reported)> _touches = new(DeviceState.MaxTouches);
    private readonly List<(int Id, Vector2 Position)> _touchTaps = new(DeviceState.MaxTouches);
    private Vector2 _mouseDelta;
    private float _wheel;

    /// <summary>The window has focus; set false to script the player switching away.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The cursor is inside the window.</summary>
    public bool MouseOverWindow { get; set; } = true;

    /// <summary>Cursor position in window pixels.</summary>
    public Vector2 MousePosition { get; private set; } = new(640f, 360f);

    /// <summary>A game pad is connected; its buttons and axes are ignored while it is not.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The cursor lock the input system last asked for.</summary>
    public bool CursorLocked { get; private set; }

    /// <summary>The cursor visibility the input system last asked for.</summary>
    public bool CursorVisible { get; private set; } = true;

    /// <summary>How many times the input system changed the cursor.</summary>
    public int CursorChanges { get; private set; }

    /// <summary>Holds a key down.</summary>
    public void Press(Key key) => Set(_keys, _keyTaps, (int)key, true);

    /// <summary>Lets a key up.</summary>
    public void Release(Key key) => Set(_keys, _keyTaps, (int)key, false);

    /// <summary>Presses and releases a key before the next reading.</summary>
    public void Tap(Key key) { Press(key); Release(key); }

    /// <summary>Holds a mouse button down.</summary>
    public void Press(MouseButton button) => Set(_mouse, _mouseTaps, (int)button, true);

    /// <summary>Lets a mouse button up.</summary>
    public void Release(MouseButton button) => Set(_mouse, _mouseTaps, (int)button, false);

    /// <summary>Clicks a mouse button before the next reading.</summary>
    public void Tap(MouseButton button) { Press(button); Release(button); }

    /// <summary>Holds a pad button down (connects the pad).</summary>
    public void Press(PadButton button)
    {
        PadConnected = true;
        Set(_pad, _padTaps, (int)button, true);
    }

    /// <summary>Lets a pad button up.</summary>
    public void Release(PadButton button) => Set(_pad, _padTaps, (int)button, false);

    /// <summary>Presses and releases a pad button before the next reading (connects the pad).</summary>
    public void Tap(PadButton button) { Press(button); Release(button); }

    /// <summary>Sets a pad axis and keeps it there (connects the pad).</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        PadConnected = true;
        if ((uint)axis < (uint)_padAxes.Length) _padAxes[(int)axis] = value;
    }

    /// <summary>Moves the cursor by a number of pixels (y down).</summary>
    public void MoveMouseBy(float dx, float dy)
    {
        _mouseDelta += new Vector2(dx, dy);
        MousePosition += new Vector2(dx, dy);
    }

    /// <summary>Moves the cursor to a window position, counting the movement as mouse delta.</summary>
    public void MoveMouseTo(float x, float y) => MoveMouseBy(x - MousePosition.X, y - MousePosition.Y);

    /// <summary>Turns the wheel by a number of notches (away from the player positive).</summary>
    public void Scroll(float notches) => _wheel += notches;

    /// <summary>Puts a finger down, or moves it if it is already down.</summary>
    public void TouchDown(int id, Vector2 position)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id != id) continue;
            _touches[i] = (id, position, _touches[i].Reported);
            return;
        }
        _touches.Add((id, position, false));
    }

    /// <summary>Lifts a finger; one that no reading has seen yet is reported to the next as a tap.</summary>
    public void TouchUp(int id)
    {
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            if (_touches[i].Id != id) continue;
            if (!_touches[i].Reported && _touchTaps.Count < DeviceState.MaxTouches) _touchTaps.Add((id, _touches[i].Position));
            _touches.RemoveAt(i);
        }
    }

    /// <summary>Touches and lifts a finger before the next reading.</summary>
    public void TouchTap(int id, Vector2 position) { TouchDown(id, position); TouchUp(id); }

    /// <summary>Releases every key, button, pad control and finger.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        Array.Clear(_padAxes);
        _touches.Clear();
    }

    /// <inheritdoc />
    public void Sample(DeviceState state)
    {
        state.Focused = Focused;
        state.MouseOverWindow = MouseOverWindow;
        state.MousePosition = MousePosition;
        state.MouseDelta = _mouseDelta;
        state.Wheel = _wheel;
        _mouseDelta = default;
        _wheel = 0f;
        Copy(_keys, _keyTaps, state.KeyHeld, state.KeyTapped);
        Copy(_mouse, _mouseTaps, state.MouseHeld, state.MouseTapped);
        state.PadConnected = PadConnected;
        if (PadConnected)
        {
            Copy(_pad, _padTaps, state.PadHeld, state.PadTapped);
            for (int i = 0; i < _padAxes.Length; i++) state.SetPadAxis((PadAxis)i, _padAxes[i]);
        }
        Array.Clear(_padTaps);
        for (int i = 0; i < _touches.Count; i++)
        {
            var (id, position, _) = _touches[i];
            state.AddTouch(id, position);
            _touches[i] = (id, position, true);
        }
        for (int i = 0; i < _touchTaps.Count; i++) state.AddTouchTap(_touchTaps[i].Id, _touchTaps[i].Position);
        _touchTaps.Clear();
    }

    /// <inheritdoc />
    public void ApplyCursor(bool locked, bool visible)
    {
        CursorLocked = locked;
        CursorVisible = visible;
        CursorChanges++;
    }

    private static void Set(bool[] held, bool[] taps, int index, bool down)
    {
        if ((uint)index >= (uint)held.Length) return;
        if (down && !held[index]) taps[index] = true;
        held[index] = down;
    }

    private static void Copy(bool[] held, bool[] taps, bool[] toHeld, bool[] toTaps)
    {
        Array.Copy(held, toHeld, held.Length);
        Array.Copy(taps, toTaps, taps.Length);
        Array.Clear(taps);
    }
}
