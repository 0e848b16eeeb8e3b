/*
 * Runs sessions one after another on the same temporary folder and checks which settings are in
 * effect in each. Run creates a session on the folder, the test writes through Progress or the
 * menu, and End closes it before the next one opens, so that only what was stored passes between
 * them. A quality given to Run stands for the command line. The last two tests check the defaults
 * of a fresh session and how the parser reads the full screen options.
 */
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes;
using Ironvale.Session;

namespace Ironvale.Tests.Session;

/// <summary>Keys, display and quality chosen in one run are in effect from the start of the next on the same data folder; the command line wins for its run only.</summary>
public class StoredSettingsTests
{
    private static GameSession Run(string folder, ScriptedInputDevice input, int? quality = null) =>
        GameSession.Create(new GameSessionOptions { DataFolder = folder, InputDevice = input, Seed = 7, Quality = quality });

    private static void End(GameSession session)
    {
        session.Shutdown();
        session.Dispose();
    }

    [Fact]
    public void Settings_chosen_in_one_run_apply_at_the_start_of_the_next()
    {
        using var dir = new TempFolder();
        var first = Run(dir.Path, new ScriptedInputDevice());
        // The menu has to be loaded and run a frame first, since msh below is the menu component's
        // own reference.
        first.Runtime.Scenes.Load(GameScenes.MainMenuIndex);
        first.Runtime.RunFrame(GameFixture.Frame);
        // The high quality button, as the settings dialog presses it, and the rest as the dialog's controls write them.
        Menus_Script_Handler.msh!.changeQuality_Settings(3);
        var p = first.Progress;
        p.Fullscreen = true;
        p.VSync = true;
        p.FrameCap = 144;
        p.ResolutionScale = 0.7f;
        // FromText builds a table apart from the save, so the new keys are stored only when ToText
        // is assigned back to KeyBindings.
        var keys = KeyBindingTable.FromText(p.KeyBindings);
        keys.Bind("Jump", 0, BindableInput.Of(Key.J));
        keys.Bind(KeyBindingTable.MoveForward, 0, BindableInput.Of(Key.I));
        p.KeyBindings = keys.ToText();
        End(first);

        var input = new ScriptedInputDevice();
        var second = Run(dir.Path, input);
        Assert.Equal(new DisplayState(true, true, 144, 0.7f), second.Settings!.Display);
        // The button's argument is not the level: changeQuality_Settings(3) leads to level 5.
        Assert.Equal(5, QualitySettings.Level);
        // The button's own sample count over the level's comes back with it.
        Assert.Equal(1, QualitySettings.AntiAliasing);
        Assert.Equal(1, QualitySettings.VSyncCount);
        Assert.Equal(0.7f, QualitySettings.RenderScale, 3);
        Assert.Equal(KeyBindingTable.FromText(second.Progress.KeyBindings).ToText(), second.Settings.Keys.ToText());
        input.Press(Key.J);
        input.Press(Key.I);
        for (int i = 0; i < 30; i++) second.Runtime.RunFrame(GameFixture.Frame);
        Assert.True(GameInput.GetButton("Jump"));
        Assert.Equal(1f, GameInput.GetAxis("Vertical"));
        input.ReleaseAll();
        // Space alone must not jump: binding J to slot 0 has to replace what was there, not add to
        // it.
        input.Press(Key.Space);
        second.Runtime.RunFrame(GameFixture.Frame);
        Assert.False(GameInput.GetButton("Jump"));
        End(second);
    }

    [Fact]
    public void The_command_line_wins_for_its_run_and_is_never_written_back()
    {
        using var dir = new TempFolder();
        var first = Run(dir.Path, new ScriptedInputDevice());
        first.Progress.GraphicsQuality = 5;
        first.Progress.Fullscreen = true;
        End(first);

        var second = Run(dir.Path, new ScriptedInputDevice(), quality: 0);
        Assert.Equal(0, QualitySettings.Level);
        // --windowed over a stored full screen: the window is asked for a window.
        Assert.False(SettingsApplier.BeforeWindow(second.Progress, quality: 0, fullscreen: false));
        // With null the command line says nothing, and the stored full screen applies.
        Assert.True(SettingsApplier.BeforeWindow(second.Progress, quality: 0, fullscreen: null));
        End(second);

        var third = Run(dir.Path, new ScriptedInputDevice());
        // No quality is passed to this run, so a 0 written back by the second one would show up in
        // both quality checks.
        Assert.Equal(5, third.Progress.GraphicsQuality);
        Assert.Equal(5, QualitySettings.Level);
        Assert.True(third.Progress.Fullscreen);
        End(third);
    }

    [Fact]
    public void A_fresh_save_keeps_the_runs_defaults()
    {
        var session = GameFixture.CreateSession(out _);
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.Level);
        Assert.Equal(new DisplayState(false, false, 60, 1f), session.Settings!.Display);
        Assert.True(session.Settings.Keys.IsDefault);
        // Keys and buttons are joined to text because collections inside a tuple would be compared
        // by reference. If the input is not an InputSystem, the empty list makes the comparison
        // fail.
        Assert.Equal(FirstPersonBindings.Default.Buttons.Select(b => (b.Name, string.Join(",", b.Keys), string.Join(",", b.MouseButtons))),
            session.Runtime.Input is InputSystem s ? s.Bindings.Buttons.Select(b => (b.Name, string.Join(",", b.Keys), string.Join(",", b.MouseButtons))) : []);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--fullscreen" }, true)]
    [InlineData(new[] { "--windowed" }, false)]
    public void The_command_line_says_full_screen_or_window_only_when_asked(string[] args, bool? fullscreen)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        // Null is a third answer, distinct from false: no option was given, so the stored choice
        // can stand.
        Assert.Equal(fullscreen, o!.Fullscreen);
    }
}
