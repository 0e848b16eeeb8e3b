/*
 * Checks that input stays usable when names, bindings, the engine setup or the device are not as
 * expected. Such cases read as idle, zero for axes and false for buttons, and each cause is logged
 * once however often it recurs. Other tests cover the back key, the names that the default
 * bindings must contain and the replacing of bindings while a key is held. The log sink of the
 * fixture supplies the counts.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Input;

public class RobustnessTests : InputTestBase
{
    [Fact]
    public void Unknown_names_read_idle_and_are_logged_once_each()
    {
        Frame();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0f, GameInput.GetAxis("Warp Drive"));
            Assert.Equal(0f, GameInput.GetAxisRaw("Warp Drive"));
            Assert.False(GameInput.GetButton("Self Destruct"));
            Assert.False(GameInput.GetButtonDown("Self Destruct"));
            Assert.False(GameInput.GetButtonUp("Self Destruct"));
            Assert.False(GameInput.GetButton(null!));
            Assert.Equal(0f, GameInput.GetAxis(null!));
            Frame();
        }
        // The axis was asked for six times and the button nine times, through different queries,
        // yet each name gives one line. The null button and the null axis share a single line too.
        Assert.Equal(1, LogSink.Count("'Warp Drive'"));
        Assert.Equal(1, LogSink.Count("'Self Destruct'"));
        Assert.Equal(1, LogSink.Count("without a name"));
    }

    [Fact]
    public void A_button_name_asked_for_as_an_axis_is_unknown_there()
    {
        Frame();
        // Axes and buttons are looked up separately, so a name bound as a button does not exist as
        // an axis.
        Assert.Equal(0f, GameInput.GetAxis("Fire"));
        Assert.Equal(1, LogSink.Count("no axis is named 'Fire'"));
    }

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(Key.None, PadButton.Back)]
    [InlineData(Key.None, PadButton.FaceRight)]
    public void The_back_key_is_pressed_for_one_frame_from_escape_or_the_pad(Key key, PadButton? pad)
    {
        // Key.None and a null pad button mean that the row does not use that source, so each row
        // tests one source alone.
        if (key != Key.None) Device.Press(key);
        if (pad is PadButton p) Device.Press(p);
        Frame();
        Assert.True(GameInput.BackPressed);
        Frame();
        Assert.False(GameInput.BackPressed);
    }

    [Fact]
    public void Other_keys_are_not_the_back_key()
    {
        Device.Press(Key.Backspace);
        Device.Press(PadButton.Start);
        Frame();
        Assert.False(GameInput.BackPressed);
        Assert.True(GameInput.AnyKeyDown);
        Assert.True(GameInput.GetButtonDown("Pause"));
    }

    [Fact]
    public void Every_name_the_game_reads_is_bound()
    {
        string[] axes =
        [
            "Joystick Move X", "Joystick Move Y", "Joystick Look X", "Joystick Look Y", "Mouse X", "Mouse Y",
            "Mouse Scroll Wheel", "Xbox R Trigger", "Xbox L Trigger", "Xbox Dpad X", "Xbox Dpad Y", "Horizontal", "Vertical",
        ];
        string[] buttons =
        [
            "Left", "Right", "Forward", "Back", "Fire", "Zoom", "Reload", "Fire Mode", "Jump", "Crouch", "Prone",
            "Lean Left", "Lean Right", "Use", "Toggle Camera", "Throw Grenade", "Melee Attack", "Toggle Flashlight",
            "Holster Weapon", "Drop Weapon", "Bullet Time", "Toggle Deadzone Aiming", "Help", "Main Menu", "Pause",
            "Select Next Weapon", "Select Previous Weapon", "Select Next Grenade",
            .. Enumerable.Range(0, 10).Select(n => $"Select Weapon {n}"),
        ];
        Assert.All(axes, a => Assert.True(System.HasAxis(a), a));
        Assert.All(buttons, b => Assert.True(System.HasButton(b), b));
        // An empty log also shows that loading the default bindings and looking up these names
        // raised no complaint.
        Assert.Empty(LogSink.Lines);
    }

    [Fact]
    public void Bindings_replaced_at_run_time_take_effect_and_keep_what_is_held()
    {
        Device.Press(Key.Space);
        Frame();
        // The set holds two deliberate mistakes, a second Jump and a button with an empty name.
        // Each must cost one log line and leave the rest of the set working.
        System.SetBindings(new InputBindings(
            [new AxisBinding("Turn") { PositiveKeys = [Key.T] }],
            [new ButtonBinding("Jump") { Keys = [Key.Space, Key.J] }, new ButtonBinding("Jump") { Keys = [Key.K] }, new ButtonBinding("")]));
        Frame();
        // Space was already down and belongs to the first Jump, so the button stays held across
        // the swap without a new down edge.
        Assert.True(GameInput.GetButton("Jump"));
        Assert.False(GameInput.GetButtonDown("Jump"));

        Device.Press(Key.T);
        Frame();
        Assert.Equal(1f, GameInput.GetAxisRaw("Turn"));
        // The new set replaces the old one as a whole, so an axis that only the old set had reads
        // zero.
        Assert.Equal(0f, GameInput.GetAxis("Joystick Move X"));
        Assert.Equal(1, LogSink.Count("'Jump' is bound twice"));
        Assert.Equal(1, LogSink.Count("without a name"));
    }

    [Fact]
    public void Without_an_input_system_everything_reads_idle()
    {
        // The fixture's engine has one; an engine made afterwards has none of its own.
        Device.Press(Key.Escape);
        Frame();
        // Creating this engine takes the place of the fixture's one for the static readers. Escape
        // was pressed in the earlier engine, so a false BackPressed shows that its state is not
        // carried over.
        var bare = TestEngine.Create();
        Assert.Null(InputSystem.Current);
        bare.RunFrame(Step);
        Assert.Equal(0f, GameInput.GetAxis("Mouse X"));
        Assert.False(GameInput.GetButtonDown("Fire"));
        Assert.False(GameInput.BackPressed);
    }

    [Fact]
    public void A_failing_device_is_reported_once_and_reads_idle()
    {
        var rt = TestEngine.Create();
        rt.Input = new InputSystem(new BrokenDevice(), bindings: FirstPersonBindings.Default);
        // The device throws on each sample, yet the exception must not leave the frame, and three
        // frames must give one log line.
        rt.RunFrames(3);
        Assert.False(GameInput.AnyKeyDown);
        Assert.Equal(1, LogSink.Count("reading the device failed"));
    }

    /// <summary>
    /// Fails only when sampled. ApplyCursor does nothing, so the logged failure can come from
    /// reading alone.
    /// </summary>
    private sealed class BrokenDevice : IInputDevice
    {
        public void Sample(DeviceState state) => throw new InvalidOperationException("unplugged");
        public void ApplyCursor(bool locked, bool visible) { }
    }
}
