/*
 * Turns the program's arguments into one immutable GameOptions record, or into a message that
 * names the mistake. Parse starts from the record's defaults, walks the arguments once, and
 * replaces the record with a changed copy for each option it recognises. Values are checked as
 * they are read. Rules that involve two options are checked after the walk, so the order on the
 * command line does not matter. Nothing here opens a file or window; paths and scene names are
 * passed on as text.
 */
using System.Globalization;

namespace Ironvale;

/// <summary>The options the game was started with.</summary>
public sealed record GameOptions
{
    /// <summary>True for --fullscreen, false for --windowed, null when neither was given (the player's setting holds).</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// Parse accepts 320 to 16384 for the width and 240 to 16384 for the height; these defaults
    /// hold when the option is absent.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means not given, which differs from 0: FrameLimit prefers this value over Seconds
    /// whenever it is set, so --frames 0 gives a limit of 0 even beside --seconds 5.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// FrameLimit turns this into frames by multiplying by 60 and rounding up, so 0.51 s is 30.6
    /// and becomes 31 frames. The 1e-9 taken off first keeps a product that rounding error put a
    /// hair above a whole number from costing an extra frame.
    /// </summary>
    public double? Seconds { get; init; }
    public int? Seed { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Every frame of a windowed run lasts exactly 1/60 s of game time, however long it takes to draw.</summary>
    public bool FixedStep { get; init; }

    /// <summary>A folder that receives a numbered PNG every <see cref="RecordEvery"/> frames, or null.</summary>
    public string? RecordFolder { get; init; }

    /// <summary>Frames between two pictures of a recording.</summary>
    public int RecordEvery { get; init; } = 10;
    /// <summary>
    /// Null when --quality was not given; otherwise 0 to 5, as checked by Parse.
    /// </summary>
    public int? Quality { get; init; }
    public bool Mute { get; init; }

    /// <summary>Draws every piece on its own (no merged or instanced draws), to compare pictures and timings.</summary>
    public bool DrawEach { get; init; }
    public bool ShowHelp { get; init; }
    public string? StartScene { get; init; }

    /// <summary>Where to write the contact sheet of the levels (then quit), or null for a normal run.</summary>
    public string? ContactSheetPath { get; init; }

    /// <summary>Where to write the sheet of the operators and weapons (then quit), or null.</summary>
    public string? OperatorSheetPath { get; init; }

    /// <summary>The level files the contact sheet shows (names with or without ".json"); null shows them all.</summary>
    public IReadOnlyList<string>? SheetLevels { get; init; }

    /// <summary>The mode to play straight away ("FPSMod", "SniperMod" or "FreeMod"), skipping the menu.</summary>
    public string? Mode { get; init; }

    /// <summary>The level of <see cref="Mode"/> to play (1 when not given).</summary>
    public int? Level { get; init; }

    /// <summary>Plays the scripted desktop tour (<see cref="Scenes.ScriptedTour"/>) instead of taking the player's input, then quits.</summary>
    public bool Tour { get; init; }
    /// <summary>The weapon slot (2–7) put in the player's hands once play starts, for this run only; null keeps the level's.</summary>
    public int? Weapon { get; init; }

    /// <summary>Goes past the objectives into play on its own and holds aim down the sights (pictures of the sights).</summary>
    public bool HoldAim { get; init; }

    /// <summary>How many frames to run before stopping (from --frames or --seconds at 60 frames a second), or null for no limit.</summary>
    public int? FrameLimit => Frames ?? (Seconds is { } s ? (int)Math.Ceiling(s * 60.0 - 1e-9) : null);
}

/// <summary>Reads the command line; every option is listed by <see cref="HelpText"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// The ranges and defaults in this text are typed by hand, so a change to a limit in Parse or
    /// to a default in GameOptions must be repeated here. The indentation of the closing quotes is
    /// stripped from each line.
    /// </summary>
    public const string HelpText = """
        Ironvale — a first-person military shooter.

        Usage: Ironvale [options]

          --windowed            run in a window (for this run; the settings keep their choice)
          --fullscreen          run full screen (for this run; the settings keep their choice)
          --width N             window width in pixels (default 1280)
          --height N            window height in pixels (default 720)
          --data-dir PATH       keep saved progress, settings and logs in PATH
                                (default: the per-user data folder, or $IRONVALE_DATA_DIR)
          --headless            run without a window or sound, with a fixed 1/60 s frame
          --frames N            stop after N frames
          --seconds S           stop after S seconds (of game time, at 60 frames a second)
          --seed N              fix the random seed so a run repeats exactly
          --screenshot PATH     save a PNG of the last frame (with --frames/--seconds; else frame 60)
          --fixed-step          in a window too, every frame lasts exactly 1/60 s of game time
          --record DIR          save a numbered PNG into DIR every few frames (see --record-every)
          --record-every N      frames between two pictures of --record (default 10)
          --quality N           graphics quality 0 (fastest) to 5 (best), for this run only
          --mute                no sound
          --draw-each           draw every piece on its own, without merged or instanced draws
                                (slower; for comparing pictures and timings)
          --scene NAME          start in the named scene instead of the start-up scene
          --mode MODE           play straight away: FPSMod, SniperMod or FreeMod
          --level N             the level of --mode to play, 1 to 15 (default 1)
          --tour                play a scripted tour of a level (the opening, a fight, pause, the
                                settings, resume) on its own input, then quit; with --mode/--level
                                it plays that level (default FPSMod level 4)
          --weapon N            with --mode: hold weapon slot N (2 pistol to 7 sniper rifle) once play starts
          --aim                 with --mode: go past the objectives into play and hold aim down the sights
          --contact-sheet PATH  write one PNG with a labelled picture of every level, then quit
          --sheet-levels LIST   only these level files on the sheet, comma separated (fps-03,sniper-01)
          --operator-sheet PATH write one PNG with a picture of each operator and each weapon, then quit
          --help                show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null options and a message naming it.</summary>
    public static (GameOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each option replaces this with a copy, so when an option is repeated the last one wins:
        // --windowed --fullscreen ends with Fullscreen true.
        var o = new GameOptions();
        // Value() below also advances i when it takes the next argument, so one pass may consume
        // two arguments.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // Splits --name=value at the first equals sign, so --data-dir=a=b keeps "a=b" as its
            // value. Requiring eq above 2 demands at least one character of name: "--=5" has eq 2,
            // stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Fetches the current option's value, from the inline part if there is one, else from
            // the next argument. An argument starting with "--" is taken for another option and
            // left alone, so "--screenshot --mute" yields null here, while "--seed -5" works
            // because of its single dash. A value that really begins with "--" must use the inline
            // form. Call it once per option, since a second call could swallow a further argument.
            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // Names match exactly, including case.
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    // Parsing goes on after this, so a mistake later in the line still returns an
                    // error instead of the help request.
                    o = o with { ShowHelp = true };
                    break;
                case "--windowed":
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--mute":
                    o = o with { Mute = true };
                    break;
                case "--draw-each":
                    o = o with { DrawEach = true };
                    break;
                case "--width":
                    // A missing value arrives as null, which TryInt rejects, so absent, malformed
                    // and out-of-range numbers share one message.
                    if (!TryInt(Value(), 320, 16384, out int w)) return Fail("--width needs a whole number of pixels from 320 to 16384.");
                    o = o with { Width = w };
                    break;
                case "--height":
                    if (!TryInt(Value(), 240, 16384, out int h)) return Fail("--height needs a whole number of pixels from 240 to 16384.");
                    o = o with { Height = h };
                    break;
                case "--frames":
                    if (!TryInt(Value(), 0, int.MaxValue, out int f)) return Fail("--frames needs a whole number of frames (0 or more).");
                    o = o with { Frames = f };
                    break;
                case "--seconds":
                    var sv = Value();
                    // The invariant culture makes "1.5" mean the same on every machine. The finite
                    // test is needed for NaN, which passes both range comparisons because each of
                    // them is false for it. The upper bound keeps FrameLimit within an int:
                    // 10,000,000 s × 60 is 600,000,000 frames.
                    if (sv == null || !double.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0 || s > 10_000_000)
                        return Fail("--seconds needs a number of seconds (0 or more).");
                    o = o with { Seconds = s };
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out int seed)) return Fail("--seed needs a whole number.");
                    o = o with { Seed = seed };
                    break;
                case "--quality":
                    if (!TryInt(Value(), 0, 5, out int q)) return Fail("--quality needs a level from 0 to 5.");
                    o = o with { Quality = q };
                    break;
                case "--data-dir":
                    var dir = Value();
                    // Catches a missing value and a blank one such as "--data-dir=". The other
                    // path and name options test the same way, and none checks here that the
                    // target exists.
                    if (string.IsNullOrWhiteSpace(dir)) return Fail("--data-dir needs a folder path.");
                    o = o with { DataDir = dir };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) return Fail("--scene needs a scene name.");
                    o = o with { StartScene = scene };
                    break;
                case "--mode":
                    var mode = Value();
                    // Accepts any casing but stores the one fixed spelling, because
                    // MyGameConstants.IsMode compares modes by exact string: "fpsmod" becomes
                    // "FPSMod". A missing value matches no arm and gives null.
                    string? known = mode switch
                    {
                        _ when string.Equals(mode, "FPSMod", StringComparison.OrdinalIgnoreCase) => "FPSMod",
                        _ when string.Equals(mode, "SniperMod", StringComparison.OrdinalIgnoreCase) => "SniperMod",
                        _ when string.Equals(mode, "FreeMod", StringComparison.OrdinalIgnoreCase) => "FreeMod",
                        _ => null,
                    };
                    if (known == null) return Fail("--mode needs FPSMod, SniperMod or FreeMod.");
                    o = o with { Mode = known };
                    break;
                case "--level":
                    if (!TryInt(Value(), 1, 15, out int level)) return Fail("--level needs a whole number from 1 to 15.");
                    o = o with { Level = level };
                    break;
                case "--weapon":
                    if (!TryInt(Value(), 2, 7, out int weapon)) return Fail("--weapon needs a weapon slot from 2 to 7.");
                    o = o with { Weapon = weapon };
                    break;
                case "--aim":
                    o = o with { HoldAim = true };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) return Fail("--screenshot needs a file path.");
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--fixed-step":
                    o = o with { FixedStep = true };
                    break;
                case "--tour":
                    o = o with { Tour = true };
                    break;
                case "--record":
                    var record = Value();
                    if (string.IsNullOrWhiteSpace(record)) return Fail("--record needs a folder path.");
                    o = o with { RecordFolder = record };
                    break;
                case "--record-every":
                    // The minimum of 1 keeps the interval between pictures from being zero or
                    // negative.
                    if (!TryInt(Value(), 1, 100_000, out int every)) return Fail("--record-every needs a whole number of frames from 1.");
                    o = o with { RecordEvery = every };
                    break;
                case "--contact-sheet":
                    var sheet = Value();
                    if (string.IsNullOrWhiteSpace(sheet)) return Fail("--contact-sheet needs a file path.");
                    o = o with { ContactSheetPath = sheet };
                    break;
                case "--operator-sheet":
                    var models = Value();
                    if (string.IsNullOrWhiteSpace(models)) return Fail("--operator-sheet needs a file path.");
                    o = o with { OperatorSheetPath = models };
                    break;
                case "--sheet-levels":
                    // Blank entries are dropped and names trimmed, so "fps-03, sniper-01," gives
                    // two names, and "," gives none and is refused.
                    var names = Value()?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (names == null || names.Length == 0) return Fail("--sheet-levels needs level file names, comma separated.");
                    o = o with { SheetLevels = names };
                    break;
                default:
                    // Quotes args[i] rather than arg, which may have lost its "=value" part, so
                    // the message shows what was typed. Stray words without dashes end up here
                    // too.
                    return Fail($"Unknown option '{args[i]}'. Try --help.");
            }
        }
        // The checks from here on need the finished record: "--level 3 --mode FreeMod" is as good
        // as the reverse. Level and Weapon are nullable so that "not given" can be told from a
        // number. Only the first broken rule is reported.
        if (o.Level != null && o.Mode == null) return Fail("--level needs --mode as well.");
        if ((o.Weapon != null || o.HoldAim) && o.Mode == null) return Fail("--weapon and --aim need --mode as well.");
        if (o.SheetLevels != null && o.ContactSheetPath == null) return Fail("--sheet-levels needs --contact-sheet as well.");
        if (o.ContactSheetPath != null && o.Headless) return Fail("--contact-sheet needs a window; leave out --headless.");
        if (o.OperatorSheetPath != null && o.Headless) return Fail("--operator-sheet needs a window; leave out --headless.");
        if (o.OperatorSheetPath != null && o.ContactSheetPath != null) return Fail("--operator-sheet and --contact-sheet each write a sheet of their own; give one a run.");
        if (o.RecordFolder != null && o.Headless) return Fail("--record needs a window; leave out --headless.");
        // A tour may be combined with --mode and --level, which choose its level, but not with
        // options that start somewhere else or write a sheet.
        if (o.Tour && (o.StartScene != null || o.ContactSheetPath != null || o.OperatorSheetPath != null))
            return Fail("--tour plays a level; leave out --scene, --contact-sheet and --operator-sheet.");
        // Exactly one half of the returned pair is null, here the error and in Fail the options.
        return (o, null);
    }

    private static (GameOptions?, string?) Fail(string message) => (null, message);

    /// <summary>
    /// Allows a leading sign but no spaces, decimal point or digit grouping. Null, malformed or
    /// overflowing text returns false instead of throwing. Both bounds are inclusive. After a range
    /// failure value still holds the parsed number, for instance 16385 against a maximum of 16384,
    /// so use it only when the result is true.
    /// </summary>
    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
