namespace Ironvale.Engine.Input;

/// <summary>A table of named axes and buttons and what feeds each; the names are the program's own.</summary>
/// <remarks>
/// On-screen controls are not listed: whatever the UI writes into the on-screen control values under a name of
/// this table joins that name's sources. Names with no device source below are fed by on-screen controls only.
/// </remarks>
public sealed class InputBindings
{
    /// <summary>
    /// "Mouse X" / "Mouse Y" units per pixel of mouse movement in one frame: 10 pixels read as 1, the size of a full
    /// stick deflection, so look code can treat both alike. The value is per frame, not per second.
    /// </summary>
    public const float MouseUnitsPerPixel = 0.1f;

    /// <summary>"Mouse Scroll Wheel" units per wheel notch.</summary>
    public const float WheelUnitsPerNotch = 0.1f;

    /// <summary>Creates a table; names must be unique within axes and within buttons (the input system reports clashes).</summary>
    public InputBindings(IEnumerable<AxisBinding> axes, IEnumerable<ButtonBinding> buttons)
    {
        Axes = axes.Where(a => a != null).ToArray();
        Buttons = buttons.Where(b => b != null).ToArray();
    }

    /// <summary>Named axes.</summary>
    public IReadOnlyList<AxisBinding> Axes { get; }

    /// <summary>Named buttons.</summary>
    public IReadOnlyList<ButtonBinding> Buttons { get; }

    /// <summary>The button called <paramref name="name"/>, or null when the table has none.</summary>
    public ButtonBinding? FindButton(string name)
    {
        for (int i = 0; i < Buttons.Count; i++)
            if (string.Equals(Buttons[i].Name, name, StringComparison.Ordinal)) return Buttons[i];
        return null;
    }

    /// <summary>A table with no names at all (what an input system starts with until it is given one).</summary>
    public static InputBindings Empty { get; } = new([], []);
}
