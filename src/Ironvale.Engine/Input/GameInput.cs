using System.Numerics;

namespace Ironvale.Engine.Input;

/// <summary>What game code reads input through: forwards to <see cref="InputSystem.Current"/>, and reads idle when there is none.</summary>
/// <remarks>
/// It also reads idle while <see cref="InputSystem.HeldByOverlay"/> is set: what the player does then is meant for the
/// overlay. A key or pad press the UI navigator took (it worked a dialog with it) is not seen here either.
/// </remarks>
public static class GameInput
{
    private static InputSystem? S => InputSystem.HeldByOverlay ? null : InputSystem.Current;

    /// <summary>Smoothed value of a named axis (keys ease in and out; sticks, mouse and on-screen sticks pass through).</summary>
    public static float GetAxis(string name) => S?.GetAxis(name) ?? 0f;

    /// <summary>Unsmoothed value of a named axis.</summary>
    public static float GetAxisRaw(string name) => S?.GetAxisRaw(name) ?? 0f;

    /// <summary>True while the named button is held by any of its sources.</summary>
    public static bool GetButton(string name) => S?.GetButton(name) ?? false;

    /// <summary>True in the frame the named button went down.</summary>
    public static bool GetButtonDown(string name) => S?.GetButtonDown(name) ?? false;

    /// <summary>True in the frame the named button came up.</summary>
    public static bool GetButtonUp(string name) => S?.GetButtonUp(name) ?? false;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => S is { } s && s.GetKey(key) && !s.IsTaken(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => S is { } s && s.GetKeyDown(key) && !s.IsTaken(key);

    /// <summary>True in the frame the key came up.</summary>
    public static bool GetKeyUp(Key key) => S is { } s && s.GetKeyUp(key) && !s.IsTaken(key);

    /// <summary>True while the mouse button is held.</summary>
    public static bool GetMouseButton(MouseButton button) => S?.GetMouseButton(button) ?? false;

    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(MouseButton button) => S?.GetMouseButtonDown(button) ?? false;

    /// <summary>True in the frame the mouse button came up.</summary>
    public static bool GetMouseButtonUp(MouseButton button) => S?.GetMouseButtonUp(button) ?? false;

    /// <summary>Cursor position in window pixels, origin top-left.</summary>
    public static Vector2 MousePosition => S?.MousePosition ?? Vector2.Zero;

    /// <summary>Mouse movement in pixels during the last frame (y down).</summary>
    public static Vector2 MouseDelta => S?.MouseDelta ?? Vector2.Zero;

    /// <summary>Wheel notches turned during the last frame.</summary>
    public static float MouseWheel => S?.MouseWheel ?? 0f;

    /// <summary>Some key, mouse button or pad button went down this frame.</summary>
    public static bool AnyKeyDown => S?.AnyKeyDown ?? false;

    /// <summary>The game's back key went down this frame (Escape, or the pad's back or right face button) and no dialog took it.</summary>
    public static bool BackPressed => S?.BackPressedForGame ?? false;
}
