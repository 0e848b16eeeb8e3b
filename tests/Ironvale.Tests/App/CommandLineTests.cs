/*
 * Covers the way from command-line text to a running game. CommandLine.Parse returns either
 * options or an error message, never both in the cases here; GameHost.Run and Program.Main turn
 * the outcome into an exit code, 0 for a clean end and 2 for a refused option or data folder.
 * DirectStart.Apply writes the mode, level and weapon that a direct start needs into shared game
 * state. Several tests replace console streams or environment variables, so they put the old ones
 * back in a finally block.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Tests.App;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// console streams and environment variables are shared by the process.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class CommandLineTests
{
    /// <summary>
    /// A value may follow its option as the next argument or after an equals sign. The seed shows
    /// that a negative number is read as a value.
    /// </summary>
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var (o, error) = CommandLine.Parse(new[]
        {
            "--fullscreen", "--width", "1920", "--height=1080", "--data-dir", "/tmp/x", "--headless",
            "--frames", "120", "--seed=-5", "--screenshot", "shot.png", "--quality", "3", "--mute", "--scene", "GamePlay",
        });
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Fullscreen);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(120, o.FrameLimit);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(3, o.Quality);
        Assert.True(o.Mute);
        Assert.Equal("GamePlay", o.StartScene);
    }

    [Fact]
    public void A_weapon_and_held_aim_go_with_a_direct_start()
    {
        var (o, error) = CommandLine.Parse(new[] { "--mode", "FPSMod", "--level", "3", "--weapon=6", "--aim" });
        Assert.Null(error);
        Assert.Equal((6, true), (o!.Weapon, o.HoldAim));
        // Leaving out --weapon gives null and not a number, so "no weapon asked for" stays
        // distinct from any weapon index.
        Assert.Equal((null, false), (CommandLine.Parse(new[] { "--mode", "FreeMod" }).Options!.Weapon, false));
    }

    /// <summary>
    /// Sixty frames make a second, so 0.5 becomes 30. The number is formatted with the invariant
    /// culture, because a local decimal comma would change the argument.
    /// </summary>
    [Theory]
    [InlineData(2.0, 120)]
    [InlineData(0.5, 30)]
    [InlineData(0.0, 0)]
    public void Seconds_become_frames_at_sixty_a_second(double seconds, int frames)
    {
        var (o, _) = CommandLine.Parse(new[] { "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        Assert.Equal(frames, o!.FrameLimit);
    }

    /// <summary>
    /// Rows fall into a few kinds: unknown or stray words, missing values, values out of range, and
    /// combinations that do not fit. In "--screenshot --mute" the second option is not swallowed as
    /// a file name. --level, --weapon and --aim are refused without --mode, --record cannot go with
    /// --headless, and --tour cannot go with --scene.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--quality", "9")]
    [InlineData("--width", "10")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "--mute")]
    [InlineData("stray")]
    [InlineData("--mode", "Arcade")]
    [InlineData("--mode")]
    [InlineData("--mode", "FPSMod", "--level", "16")]
    [InlineData("--mode", "FPSMod", "--level", "0")]
    [InlineData("--level", "3")]
    [InlineData("--record")]
    [InlineData("--record", "dir", "--record-every", "0")]
    [InlineData("--record", "dir", "--headless")]
    [InlineData("--tour", "--scene", "MainMenu")]
    [InlineData("--mode", "FPSMod", "--weapon", "8")]
    [InlineData("--mode", "FPSMod", "--weapon")]
    [InlineData("--aim")]
    [InlineData("--weapon", "5")]
    public void Mistakes_are_refused_with_a_message(params string[] args)
    {
        // A refusal gives no options at all, so a caller cannot go on with a half-read command
        // line.
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The added space stops a longer name from standing in for a shorter one: "--record-every"
    /// does not satisfy "--record ". The space after the help text lets an option match at its very
    /// end.
    /// </summary>
    [Theory]
    [InlineData("--windowed")]
    [InlineData("--fullscreen")]
    [InlineData("--width")]
    [InlineData("--height")]
    [InlineData("--data-dir")]
    [InlineData("--headless")]
    [InlineData("--frames")]
    [InlineData("--seconds")]
    [InlineData("--seed")]
    [InlineData("--screenshot")]
    [InlineData("--quality")]
    [InlineData("--mute")]
    [InlineData("--scene")]
    [InlineData("--mode")]
    [InlineData("--level")]
    [InlineData("--fixed-step")]
    [InlineData("--record")]
    [InlineData("--record-every")]
    [InlineData("--tour")]
    [InlineData("--weapon")]
    [InlineData("--aim")]
    [InlineData("--draw-each")]
    [InlineData("--help")]
    public void Help_lists_the_option(string option) => Assert.Contains(option + " ", CommandLine.HelpText + " ");

    [Fact]
    public void Unknown_options_exit_with_code_2_and_help_with_0()
    {
        var err = Console.Error;
        var output = Console.Out;
        try
        {
            Console.SetError(new StringWriter());
            Console.SetOut(new StringWriter());
            Assert.Equal(2, Program.Main(new[] { "--nope" }));
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally
        {
            Console.SetError(err);
            Console.SetOut(output);
        }
    }

    /// <summary>
    /// The log is read only after Run has returned, and has to hold both the first scene and the
    /// final frame count.
    /// </summary>
    [Fact]
    public void A_headless_run_of_120_frames_exits_cleanly_and_logs_to_the_data_folder()
    {
        using var dir = new TempFolder();
        var err = Console.Error;
        try
        {
            Console.SetError(new StringWriter());
            int code = GameHost.Run(new GameOptions { Headless = true, Frames = 120, DataDir = dir.Path, Seed = 1 });
            Assert.Equal(0, code);
        }
        finally { Console.SetError(err); }
        var log = File.ReadAllText(DataFolder.LogFile(dir.Path));
        Assert.Contains("Scene 'Splash' loaded.", log);
        Assert.Contains("after 120 frames", log);
    }

    /// <summary>
    /// Three kinds of unusable folder, each named once on the command line and once through the
    /// environment variable.
    /// </summary>
    public static TheoryData<string, bool> UnusableDataFolders => new()
    {
        { "a file", true },
        { "a folder under a file", true },
        { "a folder nothing can be written in", true },
        { "a file", false },
        { "a folder under a file", false },
        { "a folder nothing can be written in", false },
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void A_data_folder_that_cannot_be_used_stops_the_run_with_code_2_and_one_line(string what, bool onCommandLine)
    {
        using var dir = new TempFolder();
        var blocker = Path.Combine(dir.Path, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        // The tests run as root, whom no permission stops; the process file system takes no new files from anyone.
        string bad = what switch
        {
            "a file" => blocker,
            "a folder under a file" => Path.Combine(blocker, "data"),
            _ => "/proc/self",
        };
        // Not created here, so its existence after the run would mean that the game had fallen
        // back to the default location.
        var fallback = Path.Combine(dir.Path, "xdg");
        var saved = (Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        var err = Console.Error;
        var message = new StringWriter();
        try
        {
            // Only one source names the bad folder in a row. Setting the variable to null removes
            // it, so a value from the surrounding environment cannot interfere with the
            // command-line rows.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, onCommandLine ? null : bad);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", fallback);
            Console.SetError(message);
            int code = GameHost.Run(new GameOptions { Headless = true, Frames = 1, DataDir = onCommandLine ? bad : null, Seed = 1 });
            Assert.Equal(2, code);
        }
        finally
        {
            Console.SetError(err);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
        }
        // Empty entries are dropped, so the closing newline does not count as a second line. The
        // message must name both the folder and the setting it came from, so the user knows which
        // one to change.
        var line = Assert.Single(message.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ironvale: ", line);
        Assert.Contains(bad, line);
        Assert.Contains(onCommandLine ? "--data-dir" : DataFolder.EnvironmentVariable, line);
        Assert.False(Directory.Exists(fallback), "the run fell back to the default data folder");
    }
}

/// <summary>
/// Checks that mode and level are read from the command line and then carried into the selected
/// mode and the preferences, which are static state; hence the shared collection.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class DirectStartTests
{
    /// <summary>
    /// Mode names ignore case but come back in their standard spelling, so "fpsmod" becomes
    /// "FPSMod". A level left out stays null.
    /// </summary>
    [Theory]
    [InlineData("--mode=fpsmod", "FPSMod", null)]
    [InlineData("--mode SniperMod --level 4", "SniperMod", 4)]
    [InlineData("--mode FreeMod", "FreeMod", null)]
    public void Mode_and_level_are_read(string line, string mode, int? level)
    {
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(error);
        Assert.Equal(mode, o!.Mode);
        Assert.Equal(level, o.Level);
    }

    /// <summary>
    /// Starting a sniper level replaces the equipped weapon 4 with 7, while a later FPSMod start
    /// leaves the 7 alone and does not bring the 4 back. The fallbacks passed to GetInt, 1 and 2,
    /// differ from the expected numbers, so a preference that was never written fails the test.
    /// </summary>
    [Fact]
    public void Starting_a_sniper_level_sets_what_its_card_would()
    {
        GameFixture.Create();
        Ironvale.Engine.Storage.Preferences.SetInt(MyGameConstants.equippedWeapon, 4);
        DirectStart.Apply(MyGameConstants.SniperMod, 3);
        Assert.Equal(MyGameConstants.SniperMod, MyGameConstants.ModSelected);
        Assert.Equal(3, Ironvale.Engine.Storage.Preferences.GetInt(MyGameConstants.currentLevelPref, 1));
        Assert.Equal(7, Ironvale.Engine.Storage.Preferences.GetInt(MyGameConstants.equippedWeapon, 2));

        DirectStart.Apply(MyGameConstants.FPSMod, 2);
        Assert.Equal(7, Ironvale.Engine.Storage.Preferences.GetInt(MyGameConstants.equippedWeapon, 2));
    }
}
