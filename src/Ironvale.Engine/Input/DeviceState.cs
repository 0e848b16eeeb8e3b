using System.Numerics;

namespace Ironvale.Engine.Input;

/// <summary>One frame's raw reading of a device: what is held, what went down since the last reading, the mouse, touches and the pad.</summary>
/// <remarks>
/// "Tapped" flags keep a press that went down since the last reading, even one that is already up again, so a
/// quick tap is never lost; touch taps do the same for a finger that touched and lifted between two readings.
/// Arrays are allocated once; devices overwrite them every frame.
/// </remarks>
public sealed class DeviceState
{
    /// <summary>Most touch contacts reported in one frame; further contacts are ignored.</summary>
    public const int MaxTouches = 10;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    internal static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;

    internal readonly bool[] KeyHeld = new bool[KeyCount];
    internal readonly bool[] KeyTapped = new bool[KeyCount];
    internal readonly bool[] MouseHeld = new bool[MouseButtonCount];
    internal readonly bool[] MouseTapped = new bool[MouseButtonCount];
    internal readonly bool[] PadHeld = new bool[PadButtonCount];
    internal readonly bool[] PadTapped = new bool[PadButtonCount];
    internal readonly float[] PadAxes = new float[PadAxisCount];
    internal readonly int[] TouchIds = new int[MaxTouches];
    internal readonly Vector2[] TouchPositions = new Vector2[MaxTouches];
    internal readonly int[] TouchTapIds = new int[MaxTouches];
    internal readonly Vector2[] TouchTapPositions = new Vector2[MaxTouches];

    /// <summary>The window has the keyboard focus (always true headless unless a script says otherwise).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The cursor is inside the window.</summary>
    public bool MouseOverWindow { get; set; } = true;

    /// <summary>Cursor position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement in pixels since the last reading (y down).</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel notches since the last reading, away from the player positive.</summary>
    public float Wheel { get; set; }

    /// <summary>A game pad is connected as pad 0.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Number of touch contacts reported this frame.</summary>
    public int TouchCount { get; private set; }

    /// <summary>Number of touches that began and ended since the last reading.</summary>
    public int TouchTapCount { get; private set; }

    /// <summary>Marks a key held now.</summary>
    public void SetKey(Key key, bool held)
    {
        if ((uint)key < (uint)KeyCount) KeyHeld[(int)key] = held;
    }

    /// <summary>Records that a key went down since the last reading, even if it is already up again.</summary>
    public void TapKey(Key key)
    {
        if ((uint)key < (uint)KeyCount) KeyTapped[(int)key] = true;
    }

    /// <summary>Marks a mouse button held now.</summary>
    public void SetMouseButton(MouseButton button, bool held)
    {
        if ((uint)button < (uint)MouseButtonCount) MouseHeld[(int)button] = held;
    }

    /// <summary>Records that a mouse button went down since the last reading.</summary>
    public void TapMouseButton(MouseButton button)
    {
        if ((uint)button < (uint)MouseButtonCount) MouseTapped[(int)button] = true;
    }

    /// <summary>Marks a pad button held now.</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        if ((uint)button < (uint)PadButtonCount) PadHeld[(int)button] = held;
    }

    /// <summary>Records that a pad button went down since the last reading.</summary>
    public void TapPadButton(PadButton button)
    {
        if ((uint)button < (uint)PadButtonCount) PadTapped[(int)button] = true;
    }

    /// <summary>Sets a pad axis (non-finite values read as 0).</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        if ((uint)axis < (uint)PadAxisCount) PadAxes[(int)axis] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Adds a touch contact with the device's own id; false when the table is full.</summary>
    public bool AddTouch(int deviceId, Vector2 position)
    {
        if (TouchCount >= MaxTouches) return false;
        TouchIds[TouchCount] = deviceId;
        TouchPositions[TouchCount] = position;
        TouchCount++;
        return true;
    }

    /// <summary>Adds a touch that went down and up again since the last reading, where it lifted; false when the table is full.</summary>
    public bool AddTouchTap(int deviceId, Vector2 position)
    {
        if (TouchTapCount >= MaxTouches) return false;
        TouchTapIds[TouchTapCount] = deviceId;
        TouchTapPositions[TouchTapCount] = position;
        TouchTapCount++;
        return true;
    }

    /// <summary>True while the key is held in this reading.</summary>
    public bool IsKeyHeld(Key key) => (uint)key < (uint)KeyCount && KeyHeld[(int)key];

    internal void Clear()
    {
        Array.Clear(KeyHeld);
        Array.Clear(KeyTapped);
        Array.Clear(MouseHeld);
        Array.Clear(MouseTapped);
        Array.Clear(PadHeld);
        Array.Clear(PadTapped);
        Array.Clear(PadAxes);
        TouchCount = 0;
        TouchTapCount = 0;
        Focused = true;
        MouseOverWindow = true;
        MouseDelta = default;
        Wheel = 0f;
        PadConnected = false;
    }
}
