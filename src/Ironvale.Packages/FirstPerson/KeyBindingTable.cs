using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Packages.FirstPerson;

/// <summary>An action the player can put keys on, with the label the settings show.</summary>
/// <param name="Id">The name of the button in <see cref="FirstPersonBindings"/>, or one of the four movement directions.</param>
/// <param name="Label">What the player reads.</param>
/// <param name="KeysOnly">Movement directions drive axes, which take keys only.</param>
public sealed record BindableAction(string Id, string Label, bool KeysOnly = false);

/// <summary>What a rebinding did: whether it took, and a line for the player when there is something to say.</summary>
public readonly record struct BindResult(bool Accepted, string Message);

/// <summary>
/// The player's keys over <see cref="FirstPersonBindings.Default"/>: a primary and a secondary key or mouse button
/// for every action a key drives, the four movement directions among them (the arrow keys are their secondary
/// slot). No key is on two slots at once: a key given to one action is taken from the other, which gets this
/// slot's old key instead. Pad, wheel and on-screen sources are not rebindable and stay as the defaults have them.
/// </summary>
/// <remarks>
/// Stored as text, one entry a changed action: <c>Jump=Space,;Fire=MouseLeft,F</c> (primary, secondary; empty for
/// none; key names as <see cref="Key"/> spells them). Actions left out keep their defaults, so actions added later
/// arrive with theirs. Entries that cannot be read are skipped with a log line.
/// </remarks>
public sealed class KeyBindingTable
{
    /// <summary>Slots per action.</summary>
    public const int SlotCount = 2;

    /// <summary>The movement directions, which feed the move axes.</summary>
    public const string MoveForward = "Move Forward", MoveBack = "Move Back", MoveLeft = "Move Left", MoveRight = "Move Right";

    /// <summary>Every bindable action, in the order the settings list them.</summary>
    public static IReadOnlyList<BindableAction> Actions { get; } =
    [
        new(MoveForward, "Move forward", KeysOnly: true),
        new(MoveBack, "Move back", KeysOnly: true),
        new(MoveLeft, "Move left", KeysOnly: true),
        new(MoveRight, "Move right", KeysOnly: true),
        new("Jump", "Jump"),
        new("Crouch", "Crouch"),
        new("Prone", "Go prone"),
        new("Lean Left", "Lean left"),
        new("Lean Right", "Lean right"),
        new("Fire", "Fire"),
        new("Zoom", "Aim down sights"),
        new("Reload", "Reload"),
        new("Fire Mode", "Fire mode"),
        new("Throw Grenade", "Throw grenade"),
        new("Select Next Grenade", "Next grenade"),
        new("Melee Attack", "Melee attack"),
        new("Select Next Weapon", "Next weapon"),
        new("Select Previous Weapon", "Previous weapon"),
        new("Select Weapon 1", "Weapon 1"),
        new("Select Weapon 2", "Weapon 2"),
        new("Select Weapon 3", "Weapon 3"),
        new("Select Weapon 4", "Weapon 4"),
        new("Select Weapon 5", "Weapon 5"),
        new("Select Weapon 6", "Weapon 6"),
        new("Select Weapon 7", "Weapon 7"),
        new("Select Weapon 8", "Weapon 8"),
        new("Select Weapon 9", "Weapon 9"),
        new("Select Weapon 0", "Weapon 0"),
        new("Use", "Use"),
        new("Toggle Flashlight", "Flashlight"),
        new("Holster Weapon", "Holster weapon"),
        new("Toggle Camera", "Switch camera"),
        new("Help", "Help"),
        new("Pause", "Pause"),
    ];

    /// <summary>Keys the window or the dialogs keep for themselves: closing and pausing, confirming, full screen, the frame-time overlay, screenshots.</summary>
    public static IReadOnlyList<Key> ReservedKeys { get; } = [Key.Escape, Key.Enter, Key.F3, Key.F11, Key.F12];

    private static readonly Dictionary<string, BindableAction> ById = Actions.ToDictionary(a => a.Id, StringComparer.Ordinal);
    private static readonly BindableInput[][] DefaultSlots = Actions.Select(a => DefaultsOf(a.Id)).ToArray();

    private readonly BindableInput[][] _slots;

    /// <summary>A table holding the defaults.</summary>
    public KeyBindingTable() => _slots = DefaultSlots.Select(s => (BindableInput[])s.Clone()).ToArray();

    /// <summary>True when every slot holds its default.</summary>
    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < _slots.Length; i++)
                if (!_slots[i].AsSpan().SequenceEqual(DefaultSlots[i])) return false;
            return true;
        }
    }

    /// <summary>What <paramref name="action"/> has in <paramref name="slot"/> (0 primary, 1 secondary); nothing for an unknown action or slot.</summary>
    public BindableInput Get(string action, int slot) =>
        IndexOf(action) is int i and >= 0 && (uint)slot < SlotCount ? _slots[i][slot] : BindableInput.None;

    /// <summary>The action and slot holding <paramref name="input"/>, or null when it is free.</summary>
    public (string Action, int Slot)? Holder(BindableInput input)
    {
        if (input.IsNone) return null;
        for (int i = 0; i < _slots.Length; i++)
            for (int s = 0; s < SlotCount; s++)
                if (_slots[i][s] == input) return (Actions[i].Id, s);
        return null;
    }

    /// <summary>
    /// Puts <paramref name="input"/> on <paramref name="action"/>'s <paramref name="slot"/>. Reserved keys are refused,
    /// and so are mouse buttons on movement. A key held elsewhere is swapped: its old holder gets this slot's old key
    /// (or nothing, when that cannot go there), and the message says so.
    /// </summary>
    public BindResult Bind(string action, int slot, BindableInput input)
    {
        int i = IndexOf(action);
        if (i < 0 || (uint)slot >= SlotCount) return new(false, $"There is no action called \"{action}\" to bind.");
        var target = Actions[i];
        if (input.IsNone)
        {
            _slots[i][slot] = BindableInput.None;
            return new(true, "");
        }
        if (Refusal(target, input) is { } refused) return new(false, refused);
        var old = _slots[i][slot];
        if (old == input) return new(true, "");
        string message = "";
        if (Holder(input) is var (otherId, otherSlot))
        {
            int o = IndexOf(otherId);
            var other = Actions[o];
            bool fits = !old.IsNone && Refusal(other, old) == null;
            _slots[o][otherSlot] = fits ? old : BindableInput.None;
            if (o != i)
                message = fits
                    ? $"{input.DisplayName} was on {other.Label}; {other.Label} now uses {old.DisplayName}."
                    : $"{input.DisplayName} was on {other.Label}, which now has one key less.";
        }
        _slots[i][slot] = input;
        return new(true, message);
    }

    /// <summary>Why <paramref name="input"/> can never go on <paramref name="action"/>, or null when it can.</summary>
    public static string? Refusal(BindableAction action, BindableInput input)
    {
        if (input.Mouse != null && action.KeysOnly) return $"{action.Label} takes keys only, not mouse buttons.";
        if (input.Mouse == null && ReservedKeys.Contains(input.Key))
            return input.Key switch
            {
                Key.Escape => "Escape is kept for closing dialogs and pausing.",
                Key.Enter => "Enter is kept for confirming in dialogs.",
                Key.F11 => "F11 is kept for switching full screen.",
                Key.F12 => "F12 is kept for screenshots.",
                _ => $"{input.DisplayName} is kept for the frame-time overlay.",
            };
        return null;
    }

    /// <summary>Every slot back to its default.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < _slots.Length; i++) DefaultSlots[i].CopyTo(_slots[i], 0);
    }

    /// <summary>The stored form: the changed actions only; empty when everything is the default.</summary>
    public string ToText()
    {
        var parts = new List<string>();
        for (int i = 0; i < _slots.Length; i++)
            if (!_slots[i].AsSpan().SequenceEqual(DefaultSlots[i]))
                parts.Add($"{Actions[i].Id}={_slots[i][0].Token},{_slots[i][1].Token}");
        return string.Join(";", parts);
    }

    /// <summary>
    /// Reads stored text; whatever cannot be read (an unknown action or key, a reserved key, a key named twice) is
    /// skipped with a log line and leaves the default, so damaged text never costs more than the entries it spoils.
    /// </summary>
    public static KeyBindingTable FromText(string? text)
    {
        var table = new KeyBindingTable();
        if (string.IsNullOrWhiteSpace(text)) return table;
        // Slots the text set, in its order: they win over defaults left in place when a key turns up twice.
        var named = new List<(int Action, int Slot)>();
        foreach (var raw in text.Split(';'))
        {
            string entry = raw.Trim();
            if (entry.Length == 0) continue;
            int eq = entry.IndexOf('=');
            int i = eq > 0 ? IndexOf(entry[..eq].Trim()) : -1;
            if (i < 0)
            {
                Log.Warning($"Key bindings: skipped \"{entry}\", which names no action.");
                continue;
            }
            var tokens = entry[(eq + 1)..].Split(',');
            if (tokens.Length > SlotCount) Log.Warning($"Key bindings: \"{entry}\" names more than {SlotCount} keys; the rest are skipped.");
            for (int s = 0; s < Math.Min(SlotCount, tokens.Length); s++)
            {
                if (!BindableInput.TryParse(tokens[s], out var input))
                {
                    Log.Warning($"Key bindings: skipped \"{tokens[s].Trim()}\" for {Actions[i].Id}, which names no key.");
                    continue;
                }
                if (!input.IsNone && Refusal(Actions[i], input) is { } why)
                {
                    Log.Warning($"Key bindings: skipped {input.Token} for {Actions[i].Id}: {why}");
                    continue;
                }
                table._slots[i][s] = input;
                named.Remove((i, s));
                named.Add((i, s));
            }
        }
        table.ClearDuplicates(named);
        return table;
    }

    // Keeps each key on one slot: the first the text set, else the first in the table; the others lose it.
    private void ClearDuplicates(List<(int Action, int Slot)> named)
    {
        var order = named.Concat(
            Enumerable.Range(0, _slots.Length).SelectMany(i => Enumerable.Range(0, SlotCount).Select(s => (i, s))).Except(named));
        var seen = new HashSet<BindableInput>();
        foreach (var (i, s) in order)
        {
            var input = _slots[i][s];
            if (input.IsNone || seen.Add(input)) continue;
            Log.Warning($"Key bindings: {input.Token} was on more than one action; {Actions[i].Id} loses it.");
            _slots[i][s] = BindableInput.None;
        }
    }

    /// <summary>The input table with these keys: <see cref="FirstPersonBindings.Default"/> with its keys and mouse buttons replaced by this table's.</summary>
    public InputBindings ToInputBindings()
    {
        var defaults = FirstPersonBindings.Default;
        var axes = defaults.Axes.Select(a => a.Name switch
        {
            "Joystick Move X" or "Horizontal" => a with { PositiveKeys = KeysOf(MoveRight), NegativeKeys = KeysOf(MoveLeft) },
            "Joystick Move Y" or "Vertical" => a with { PositiveKeys = KeysOf(MoveForward), NegativeKeys = KeysOf(MoveBack) },
            _ => a,
        });
        var buttons = defaults.Buttons.Select(b => ById.ContainsKey(b.Name)
            ? b with { Keys = KeysOf(b.Name), MouseButtons = MouseOf(b.Name) }
            : b);
        return new InputBindings(axes, buttons);
    }

    private Key[] KeysOf(string action) =>
        _slots[IndexOf(action)].Where(s => s.Mouse == null && !s.IsNone).Select(s => s.Key).ToArray();

    private MouseButton[] MouseOf(string action) =>
        _slots[IndexOf(action)].Where(s => s.Mouse != null).Select(s => s.Mouse!.Value).ToArray();

    private static int IndexOf(string action)
    {
        for (int i = 0; i < Actions.Count; i++)
            if (string.Equals(Actions[i].Id, action, StringComparison.Ordinal)) return i;
        return -1;
    }

    // The defaults come from the desktop table itself, so the two cannot drift apart.
    private static BindableInput[] DefaultsOf(string action)
    {
        var d = FirstPersonBindings.Default;
        IEnumerable<BindableInput> inputs = action switch
        {
            MoveForward => Axis(d, "Joystick Move Y").PositiveKeys.Select(BindableInput.Of),
            MoveBack => Axis(d, "Joystick Move Y").NegativeKeys.Select(BindableInput.Of),
            MoveLeft => Axis(d, "Joystick Move X").NegativeKeys.Select(BindableInput.Of),
            MoveRight => Axis(d, "Joystick Move X").PositiveKeys.Select(BindableInput.Of),
            _ => Button(d, action).MouseButtons.Select(BindableInput.Of).Concat(Button(d, action).Keys.Select(BindableInput.Of)),
        };
        var slots = new BindableInput[SlotCount];
        int n = 0;
        foreach (var input in inputs)
            if (n < SlotCount) slots[n++] = input;
        return slots;
    }

    private static AxisBinding Axis(InputBindings d, string name) => d.Axes.First(a => a.Name == name);

    private static ButtonBinding Button(InputBindings d, string name) =>
        d.FindButton(name) ?? throw new InvalidOperationException($"The default bindings have no button \"{name}\".");
}
