/*
 * Checks KeyBindingTable, which gives each action two slots and keeps an input from being held
 * twice. Bind is tried with free, taken, reserved and unsuitable inputs, and its result is read
 * for acceptance and for the message shown to the player. ToText and FromText are checked as a
 * round trip and against damaged text, where bad entries are logged and skipped. One test carries
 * the table through ToInputBindings into a live InputSystem, to show that scripted key presses
 * follow it.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

/// <summary>The player's keys over the desktop defaults: conflicts swap, reserved keys are refused, the stored text survives damage.</summary>
public class KeyBindingTableTests
{
    private static BindableInput K(Key key) => BindableInput.Of(key);

    [Fact]
    public void The_defaults_mirror_the_desktop_table_with_the_arrows_as_the_movement_secondaries()
    {
        var t = new KeyBindingTable();
        Assert.True(t.IsDefault);
        // The text lists just the actions that differ from the defaults, so an untouched table
        // gives an empty string.
        Assert.Equal("", t.ToText());
        Assert.Equal(K(Key.W), t.Get(KeyBindingTable.MoveForward, 0));
        Assert.Equal(K(Key.Up), t.Get(KeyBindingTable.MoveForward, 1));
        Assert.Equal(K(Key.A), t.Get(KeyBindingTable.MoveLeft, 0));
        Assert.Equal(BindableInput.Of(MouseButton.Left), t.Get("Fire", 0));
        Assert.Equal(K(Key.C), t.Get("Crouch", 0));
        Assert.Equal(K(Key.LeftControl), t.Get("Crouch", 1));
        // Every key the desktop table gives a rebindable button is on the table, and none twice.
        var all = KeyBindingTable.Actions.SelectMany(a => new[] { t.Get(a.Id, 0), t.Get(a.Id, 1) }).Where(i => !i.IsNone).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // Looks up the holder of each default key, so a key that is missing, or that sits on
        // another action, fails.
        foreach (var b in FirstPersonBindings.Default.Buttons.Where(b => KeyBindingTable.Actions.Any(a => a.Id == b.Name)))
            foreach (var key in b.Keys) Assert.Equal(b.Name, t.Holder(K(key))?.Action);
    }

    [Fact]
    public void A_key_taken_by_another_action_swaps_and_says_so()
    {
        var t = new KeyBindingTable();
        var result = t.Bind("Reload", 0, K(Key.Space));
        Assert.True(result.Accepted);
        Assert.Equal(K(Key.Space), t.Get("Reload", 0));
        Assert.Equal(K(Key.R), t.Get("Jump", 0));
        Assert.Equal("Space was on Jump; Jump now uses R.", result.Message);
        // Each entry is the action, then its two slots split by a comma, with nothing where a slot
        // is empty. Both actions changed, so both are written, and Jump comes first although
        // Reload was the one bound.
        Assert.Equal("Jump=R,;Reload=Space,", t.ToText());
    }

    [Fact]
    public void A_key_from_an_empty_slot_leaves_the_other_action_a_key_short_and_a_mouse_button_never_lands_on_movement()
    {
        // A swap hands over whatever the target slot held. The cases here have nothing usable to
        // hand over, so the losing slot ends up as None.
        var t = new KeyBindingTable();
        // Fire's secondary is empty: Crouch loses C and is told so.
        var r = t.Bind("Fire", 1, K(Key.C));
        Assert.True(r.Accepted);
        Assert.Equal(BindableInput.None, t.Get("Crouch", 0));
        Assert.Contains("C was on Crouch", r.Message);
        // W onto Fire's primary would hand Move forward the left mouse button, which movement cannot take.
        r = t.Bind("Fire", 0, K(Key.W));
        Assert.True(r.Accepted);
        Assert.Equal(BindableInput.None, t.Get(KeyBindingTable.MoveForward, 0));
        Assert.Equal(K(Key.Up), t.Get(KeyBindingTable.MoveForward, 1));
        // The left button was pushed off Fire by W and refused by movement, so no action holds it.
        Assert.Null(t.Holder(BindableInput.Of(MouseButton.Left)));
    }

    [Fact]
    public void Moving_a_key_between_an_actions_own_slots_swaps_them()
    {
        var t = new KeyBindingTable();
        var r = t.Bind("Crouch", 0, K(Key.LeftControl));
        Assert.True(r.Accepted);
        // No other action lost a key, so there is nothing to tell the player and the message is
        // empty.
        Assert.Equal("", r.Message);
        Assert.Equal(K(Key.LeftControl), t.Get("Crouch", 0));
        Assert.Equal(K(Key.C), t.Get("Crouch", 1));
    }

    [Theory]
    [InlineData(Key.Escape, "Escape")]
    [InlineData(Key.Enter, "Enter")]
    [InlineData(Key.F3, "F3")]
    [InlineData(Key.F11, "F11")]
    [InlineData(Key.F12, "F12")]
    public void Keys_the_window_and_dialogs_keep_are_refused_with_a_message_and_change_nothing(Key key, string named)
    {
        var t = new KeyBindingTable();
        var r = t.Bind("Jump", 0, K(key));
        Assert.False(r.Accepted);
        // The message opens with the key's display name; the table must still be default, so a
        // refusal may not clear the slot it was aimed at.
        Assert.StartsWith(named + " is kept for", r.Message);
        Assert.True(t.IsDefault);
    }

    [Fact]
    public void Movement_refuses_mouse_buttons()
    {
        var t = new KeyBindingTable();
        var r = t.Bind(KeyBindingTable.MoveBack, 0, BindableInput.Of(MouseButton.Middle));
        // The refusal comes from the kind of action: the same button is accepted for Zoom in the
        // round-trip test.
        Assert.False(r.Accepted);
        Assert.Contains("keys only", r.Message);
        Assert.True(t.IsDefault);
    }

    [Fact]
    public void Reset_brings_every_slot_back()
    {
        var t = new KeyBindingTable();
        // Both primary and secondary slots are changed, and Fire's secondary starts out empty, so
        // the reset must also clear a slot and not just refill it.
        t.Bind("Jump", 0, K(Key.J));
        t.Bind(KeyBindingTable.MoveLeft, 1, K(Key.K));
        t.Bind("Fire", 1, K(Key.T));
        Assert.False(t.IsDefault);
        t.ResetToDefaults();
        Assert.True(t.IsDefault);
        Assert.Equal(K(Key.Space), t.Get("Jump", 0));
    }

    [Fact]
    public void The_text_gives_back_the_same_table()
    {
        // The bindings cover the forms the text must carry: a letter, a mouse button, a keypad
        // key, a slot emptied on purpose and a punctuation key. The emptied slot must come back
        // empty and not as its default.
        var t = new KeyBindingTable();
        t.Bind("Jump", 0, K(Key.J));
        t.Bind("Zoom", 1, BindableInput.Of(MouseButton.Middle));
        t.Bind(KeyBindingTable.MoveRight, 1, K(Key.Keypad6));
        t.Bind("Pause", 0, BindableInput.None);
        t.Bind("Use", 0, K(Key.LeftBracket));
        var back = KeyBindingTable.FromText(t.ToText());
        foreach (var a in KeyBindingTable.Actions)
            for (int s = 0; s < KeyBindingTable.SlotCount; s++) Assert.Equal(t.Get(a.Id, s), back.Get(a.Id, s));
        Assert.Equal(t.ToText(), back.ToText());
    }

    /// <summary>
    /// The values are the stored text, the text the table should then give, and the number of
    /// warnings. In "@@@;;=;Jump" the blank piece is passed over in silence and the other three
    /// each warn. In "Jump=Nope,J" the unreadable first slot keeps Space while J is still taken.
    /// "Jump=12," must not pass as an enum's number. With "Reload=Space," Jump loses its default
    /// and, unlike with Bind, is not given R in return.
    /// </summary>
    [Theory]
    // Garbage, unknown actions and unknown keys: skipped (a slot it names keeps its default), the rest stands.
    [InlineData("@@@;;=;Jump", "", 3)]
    [InlineData("Dance=K,;Jump=J,", "Jump=J,", 1)]
    [InlineData("Jump=Nope,J", "Jump=Space,J", 1)]
    [InlineData("Jump=12,", "", 1)]
    [InlineData("Jump=MouseSide,", "", 1)]
    // Reserved keys and mouse buttons on movement never come in from text either.
    [InlineData("Jump=Escape,;Reload=F12,", "", 2)]
    [InlineData("Move Forward=MouseLeft,Up", "", 1)]
    // More slots than two: the extra is dropped.
    [InlineData("Jump=J,K,L", "Jump=J,K", 1)]
    // A key named twice: the first entry keeps it; a key the text takes from a default is the text's.
    [InlineData("Jump=J,;Reload=J,", "Jump=J,;Reload=,", 1)]
    [InlineData("Reload=Space,", "Jump=,;Reload=Space,", 1)]
    // Spaces around names are forgiven.
    [InlineData(" Jump = J , ; ", "Jump=J,", 0)]
    public void Damaged_text_skips_what_it_cannot_read_with_a_log_line(string text, string expected, int warnings)
    {
        var engine = TestEngine.Create();
        // The sink is registered with the shared Log, so it is removed in the finally block; left
        // in place after a failed assertion it would go on collecting lines from later tests.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var t = KeyBindingTable.FromText(text);
            Assert.Equal(expected, t.ToText());
            Assert.Equal(warnings, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Key bindings:")));
            var all = KeyBindingTable.Actions.SelectMany(a => new[] { t.Get(a.Id, 0), t.Get(a.Id, 1) }).Where(i => !i.IsNone).ToList();
            // Whatever the text held, no input may end up in two slots.
            Assert.Equal(all.Count, all.Distinct().Count());
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void The_input_table_built_from_it_moves_and_fires_on_the_new_keys_only()
    {
        var engine = TestEngine.Create();
        var device = new ScriptedInputDevice();
        var input = new InputSystem(device, bindings: FirstPersonBindings.Default);
        engine.Input = input;
        var t = new KeyBindingTable();
        t.Bind(KeyBindingTable.MoveForward, 0, K(Key.I));
        t.Bind("Fire", 0, K(Key.F));
        // The new table replaces the bindings of an input system that is already running, so no
        // restart is involved.
        input.SetBindings(t.ToInputBindings());

        device.Press(Key.I);
        device.Press(Key.F);
        // Thirty frames, so that an axis that builds up gradually can reach its full value of 1;
        // the same wait after a release lets it return to 0 before the next keys are tried.
        for (int i = 0; i < 30; i++) engine.RunFrame(TestEngine.Step);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        // The look of the pad's axis must follow the keyboard too, so the rebound key has to drive
        // both axes.
        Assert.Equal(1f, input.GetAxis("Joystick Move Y"));
        Assert.True(input.GetButton("Fire"));
        device.ReleaseAll();
        for (int i = 0; i < 30; i++) engine.RunFrame(TestEngine.Step);

        // W and the left mouse button are free now; the pad and the arrows still drive what they drove.
        device.Press(Key.W);
        device.Press(MouseButton.Left);
        for (int i = 0; i < 30; i++) engine.RunFrame(TestEngine.Step);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.False(input.GetButton("Fire"));
        device.ReleaseAll();
        device.Press(Key.Up);
        for (int i = 0; i < 30; i++) engine.RunFrame(TestEngine.Step);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        // Rebinding keys must leave the gamepad side of Fire as the defaults have it.
        Assert.Equal(FirstPersonBindings.Default.Buttons.Single(b => b.Name == "Fire").PadButtons, input.Bindings.Buttons.Single(b => b.Name == "Fire").PadButtons);
    }

    [Theory]
    [InlineData(Key.LeftControl, "Left Ctrl")]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.Digit7, "7")]
    [InlineData(Key.Keypad3, "Num 3")]
    [InlineData(Key.Up, "Up Arrow")]
    [InlineData(Key.Grave, "`")]
    public void Keys_read_as_the_player_knows_them(Key key, string shown)
    {
        Assert.Equal(shown, K(key).DisplayName);
        Assert.Equal("Right Mouse", BindableInput.Of(MouseButton.Right).DisplayName);
    }
}
