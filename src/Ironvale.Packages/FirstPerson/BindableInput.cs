using Ironvale.Engine.Input;

namespace Ironvale.Packages.FirstPerson;

/// <summary>One key or mouse button a player can put on an action, or nothing.</summary>
public readonly record struct BindableInput
{
    private BindableInput(Key key, MouseButton? mouse)
    {
        Key = key;
        Mouse = mouse;
    }

    /// <summary>The key, or <see cref="Key.None"/> for a mouse button or nothing.</summary>
    public Key Key { get; }

    /// <summary>The mouse button, or null for a key or nothing.</summary>
    public MouseButton? Mouse { get; }

    /// <summary>No input: the slot is free.</summary>
    public static BindableInput None => default;

    /// <summary>True when this is neither a key nor a mouse button.</summary>
    public bool IsNone => Key == Key.None && Mouse == null;

    /// <summary>A keyboard key.</summary>
    public static BindableInput Of(Key key) => new(key, null);

    /// <summary>A mouse button.</summary>
    public static BindableInput Of(MouseButton button) => new(Key.None, button);

    /// <summary>What the player reads: "Space", "Left Ctrl", "Left Mouse", "—" for nothing.</summary>
    public string DisplayName => Mouse is { } m ? MouseName(m) : Key == Key.None ? "—" : KeyName(Key);

    /// <summary>The stable name the stored text uses ("Space", "LeftControl", "MouseLeft"; empty for nothing).</summary>
    public string Token => Mouse is { } m ? "Mouse" + m : Key == Key.None ? "" : Key.ToString();

    /// <summary>Reads a <see cref="Token"/> back; false for anything that names no key or mouse button.</summary>
    public static bool TryParse(string token, out BindableInput input)
    {
        input = None;
        token = token.Trim();
        if (token.Length == 0) return true;
        if (token.StartsWith("Mouse", StringComparison.Ordinal)
            && Enum.TryParse(token["Mouse".Length..], ignoreCase: false, out MouseButton m) && Enum.IsDefined(m))
        {
            input = Of(m);
            return true;
        }
        // Names only: a number would parse as any value of the enumeration.
        if (token.Length > 0 && !char.IsDigit(token[0]) && token[0] != '-'
            && Enum.TryParse(token, ignoreCase: false, out Key k) && Enum.IsDefined(k) && k != Key.None)
        {
            input = Of(k);
            return true;
        }
        return false;
    }

    public override string ToString() => DisplayName;

    /// <summary>The readable name of a key.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.Up => "Up Arrow",
        Key.Down => "Down Arrow",
        Key.Left => "Left Arrow",
        Key.Right => "Right Arrow",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.CapsLock => "Caps Lock",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadEnter => "Num Enter",
        Key.KeypadPlus => "Num +",
        Key.KeypadMinus => "Num -",
        _ => key.ToString(),
    };

    private static string MouseName(MouseButton button) => button switch
    {
        MouseButton.Left => "Left Mouse",
        MouseButton.Right => "Right Mouse",
        MouseButton.Middle => "Middle Mouse",
        _ => "Mouse " + (int)button,
    };
}
