using Ironvale.Engine.Input;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>Short names the player reads for keys, mouse buttons and the wheel, and what a named button is bound to now.</summary>
public static class KeyNames
{
    /// <summary>The bindings the input system holds now, so a rebinding shows at once; empty without an input system.</summary>
    public static InputBindings Current => InputSystem.Current?.Bindings ?? InputBindings.Empty;

    /// <summary>
    /// What presses <paramref name="button"/> on mouse and keyboard: its first key, else its mouse button, else the
    /// wheel; "—" when nothing on the desktop does.
    /// </summary>
    public static string Of(InputBindings bindings, string button)
    {
        var b = bindings.FindButton(button);
        if (b == null) return Unbound;
        if (b.Keys.Length > 0) return Of(b.Keys[0]);
        if (b.MouseButtons.Length > 0) return Of(b.MouseButtons[0]);
        if (b.WheelDirection != 0) return "WHEEL";
        return Unbound;
    }

    /// <summary>Shown for an action no key presses.</summary>
    public const string Unbound = "—";

    /// <summary>A mouse button's short name.</summary>
    public static string Of(MouseButton button) => button switch
    {
        MouseButton.Left => "LMB",
        MouseButton.Right => "RMB",
        MouseButton.Middle => "MMB",
        _ => Unbound,
    };

    /// <summary>A key's short name, as printed on most keyboards: the settings' name in capitals, shortened where a keycap is.</summary>
    public static string Of(Key key) => key switch
    {
        Key.None => Unbound,
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Escape => "ESC",
        Key.Backspace => "BKSP",
        Key.Insert => "INS",
        Key.Delete => "DEL",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DN",
        Key.LeftShift or Key.RightShift => "SHIFT",
        Key.LeftControl or Key.RightControl => "CTRL",
        Key.LeftAlt or Key.RightAlt => "ALT",
        Key.CapsLock => "CAPS",
        _ => BindableInput.KeyName(key).ToUpperInvariant(),
    };
}
