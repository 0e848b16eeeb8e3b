/*
 * Feeds level JSON to LevelFileLoader and whole folders to LevelCatalog, and checks both what is
 * read and what is refused. Nearly all documents derive from Minimal by replacing a piece of its
 * text, so a case differs from a good level in a known place. A refusal must return false, give a
 * null level and log one line with the file name and JSON path, which the tests read back through
 * the shared in-memory sink.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Level.Files;

namespace Ironvale.Tests.Level;

public class LevelFileLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty sink.
    /// Log is static, which is why Dispose has to take the sink out again.
    /// </summary>
    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());

    public void Dispose() => Log.RemoveSink(_log);

    // The smallest level that passes, with one of everything that has a path worth breaking.
    internal const string Minimal = """
        {
          "mode": "FPSMod", "level": 3, "title": "T", "objective": "Kill them all", "reward": 800,
          "timerSeconds": 300,
          "ground": { "width": 60, "depth": 60, "texture": "dirt" },
          "static": [ { "type": "crate", "position": [2, 0, 3] }, { "type": "wall", "position": [0, 0, 10], "size": [6, 3, 0.4], "yaw": 90 } ],
          "player": { "position": [0, 0, -20], "yaw": 0 },
          "enemies": [
            { "kind": "rifleman", "position": [5, 0, 5], "patrol": [[5, 0, 5], [8, 0, 5]], "settings": { "hitPoints": 40 } },
            { "kind": "heavy", "position": [-5, 0, 5] }
          ],
          "triggers": [ { "kind": "checkpoint", "position": [0, 0, 0], "size": [3, 3, 3], "order": 0 } ]
        }
        """;

    [Fact]
    public void A_good_file_reads_into_the_records_with_defaults_filled_in()
    {
        Assert.True(LevelFileLoader.TryParse(Minimal, "mini.json", out var level));

        Assert.NotNull(level);
        Assert.Equal("FPSMod", level!.Mode);
        Assert.Equal(new Vector3(0f, 0f, 10f), level.Static[1].Position);
        Assert.Equal(new Vector3(6f, 3f, 0.4f), level.Static[1].Size);
        // The crate gives no size, and that must read as null, not as a zero vector.
        Assert.Null(level.Static[0].Size);
        Assert.Equal(2, level.Enemies[0].Patrol.Count);
        // The file's 40 wins over the fallback of 30 passed here.
        Assert.Equal(40f, level.Enemies[0].GetFloat("hitPoints", 30f));
        // Minimal states no totalEnemies, so the number comes from the two enemies listed.
        Assert.Equal(2, level.TotalEnemiesOrDefault);
        // There is no weapons block in Minimal either; 7 and 8 are defaults.
        Assert.Equal(7, level.Weapons.SniperIndex);
        Assert.Equal(8, level.Weapons.GernadesIndex);
        Assert.Equal("mini.json", level.SourceName);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each row holds a label, a document and the start of the path to be reported. Replace must
    /// find its text exactly: if Minimal is reworded and a search no longer matches, the document
    /// stays valid and the row fails. Some cases are about limits, such as 99999999999, which
    /// exceeds the largest int, 2147483647, and 1e300, which exceeds the float range. Null entries
    /// are put at the front of their list and expect index 0, except the trigger that follows an
    /// edge climb and expects index 1.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "not json", "{ mode: FPSMod }", "$" },
        { "truncated", Minimal[..(Minimal.Length / 2)], "$." },
        { "empty", "", "$" },
        { "only null", "null", "$" },
        { "an array", "[1, 2]", "$" },
        { "level is text", Minimal.Replace("\"level\": 3", "\"level\": \"three\""), "$.level" },
        { "level too big for an int", Minimal.Replace("\"level\": 3", "\"level\": 99999999999"), "$.level" },
        { "level out of range", Minimal.Replace("\"level\": 3", "\"level\": 16"), "$.level" },
        { "unknown mode", Minimal.Replace("FPSMod", "ArcadeMod"), "$.mode" },
        { "vector of two", Minimal.Replace("\"position\": [5, 0, 5]", "\"position\": [5, 0]"), "$.enemies[0].position" },
        { "vector of four", Minimal.Replace("\"position\": [-5, 0, 5]", "\"position\": [-5, 0, 5, 1]"), "$.enemies[1].position" },
        { "vector of text", Minimal.Replace("[8, 0, 5]", "[8, \"0\", 5]"), "$.enemies[0].patrol" },
        { "NaN as a name", Minimal.Replace("[2, 0, 3]", "[NaN, 0, 3]"), "$.static[0]" },
        { "NaN as text", Minimal.Replace("\"yaw\": 90", "\"yaw\": \"NaN\""), "$.static[1].yaw" },
        { "huge number", Minimal.Replace("[2, 0, 3]", "[1e300, 0, 3]"), "$.static[0].position" },
        { "far away", Minimal.Replace("[2, 0, 3]", "[100000, 0, 3]"), "$.static[0].position" },
        { "unknown static type", Minimal.Replace("\"crate\"", "\"spaceship\""), "$.static[0].type" },
        { "negative size", Minimal.Replace("[6, 3, 0.4]", "[6, -3, 0.4]"), "$.static[1].size" },
        { "unknown trigger kind", Minimal.Replace("\"checkpoint\"", "\"teleport\""), "$.triggers[0].kind" },
        { "unknown enemy kind", Minimal.Replace("\"heavy\"", "\"dragon\""), "$.enemies[1].kind" },
        { "misspelt field", Minimal.Replace("\"yaw\": 90", "\"jaw\": 90"), "$.static[1]" },
        { "null list", Minimal.Replace("\"enemies\": [", "\"pickups\": null, \"enemies\": ["), "$.pickups" },
        { "negative enemy count", Minimal.Replace("\"reward\": 800", "\"reward\": 800, \"totalEnemies\": -1"), "$.totalEnemies" },
        { "fractional timer", Minimal.Replace("\"timerSeconds\": 300", "\"timerSeconds\": 30.5"), "$.timerSeconds" },
        { "free mode without spawn points", Minimal.Replace("FPSMod", "FreeMod").Replace("\"level\": 3", "\"level\": 1"), "$.spawnPoints" },
        { "deep nesting", Minimal.Replace("\"hitPoints\": 40", "\"deep\": " + new string('[', 200) + new string(']', 200)), "$.enemies[0].settings" },
        { "patrol of objects", Minimal.Replace("[[5, 0, 5], [8, 0, 5]]", "[{\"x\": 5}]"), "$.enemies[0].patrol[0]" },
        { "null enemy", Minimal.Replace("\"enemies\": [", "\"enemies\": [null, "), "$.enemies[0]" },
        { "null static piece", Minimal.Replace("\"static\": [", "\"static\": [null, "), "$.static[0]" },
        { "null trigger after an edge climb", Minimal.Replace("\"triggers\": [", "\"triggers\": [{ \"kind\": \"edgeclimb\", \"position\": [0, 0, 0], \"size\": [1, 1, 1], \"activates\": \"x\" }, null, "), "$.triggers[1]" },
        { "null hiding place", Minimal.Replace("\"enemies\": [", "\"hidePlaces\": [null], \"enemies\": ["), "$.hidePlaces[0]" },
        { "null pickup", Minimal.Replace("\"enemies\": [", "\"pickups\": [null], \"enemies\": ["), "$.pickups[0]" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_document_is_refused_with_one_line_naming_the_file_and_the_path(string what, string json, string path)
    {
        bool ok = LevelFileLoader.TryParse(json, "broken-level.json", out var level);

        // The label serves as the failure message, so a failing run names the broken row.
        Assert.False(ok, what);
        Assert.Null(level);
        // Exactly one line is allowed, so reporting the same fault twice fails as well.
        var line = Assert.Single(_log.Lines);
        // Only the start is compared: "$" accepts any path, and "$.enemies[0].patrol" also accepts
        // an index after it.
        Assert.StartsWith("Level file 'broken-level.json': " + path, line.Message);
    }

    // Shadows are drawn out to at least 5 m and at most 500 m; a file asking for less or more is refused, not clamped.
    [Theory]
    [InlineData("4.99", false)]
    [InlineData("0", false)]
    [InlineData("-5", false)]
    [InlineData("5", true)]
    [InlineData("500", true)]
    [InlineData("500.5", false)]
    public void A_shadow_distance_outside_five_to_five_hundred_metres_is_refused(string distance, bool accepted)
    {
        // The value is spliced in as raw JSON, so it reaches the loader as a number and not as
        // text. Both limits are inclusive: 5 and 500 pass, 4.99 and 500.5 do not.
        string json = Minimal.Replace("\"timerSeconds\": 300", "\"timerSeconds\": 300, \"environment\": { \"shadowDistance\": " + distance + " }");

        bool ok = LevelFileLoader.TryParse(json, "shadows.json", out var level);

        Assert.Equal(accepted, ok);
        if (accepted)
        {
            Assert.Equal(float.Parse(distance, System.Globalization.CultureInfo.InvariantCulture), level!.Environment.ShadowDistance);
            Assert.Empty(_log.Lines);
        }
        else
        {
            Assert.Null(level);
            Assert.StartsWith("Level file 'shadows.json': $.environment.shadowDistance", Assert.Single(_log.Lines).Message);
        }
    }

    // Cloud cover is a share of the sky and the sun disc an angle of at most ten degrees; the rest is refused, not clamped.
    [Theory]
    [InlineData("cloudCover", "0", true)]
    [InlineData("cloudCover", "1", true)]
    [InlineData("cloudCover", "1.01", false)]
    [InlineData("cloudCover", "-0.1", false)]
    [InlineData("sunDiscSize", "0", true)]
    [InlineData("sunDiscSize", "10", true)]
    [InlineData("sunDiscSize", "10.5", false)]
    [InlineData("sunDiscSize", "-1", false)]
    public void Cloud_cover_and_sun_disc_size_outside_their_ranges_are_refused(string field, string value, bool accepted)
    {
        // Doubled braces stand for literal ones in an interpolated string. The valid cloud colour
        // is present in every case, so accepted files also prove that it is read.
        string json = Minimal.Replace("\"timerSeconds\": 300", $"\"timerSeconds\": 300, \"environment\": {{ \"{field}\": {value}, \"cloudColor\": \"#ffeedd\" }}");

        bool ok = LevelFileLoader.TryParse(json, "sky.json", out var level);

        Assert.Equal(accepted, ok);
        if (accepted)
        {
            float expected = float.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, field == "cloudCover" ? level!.Environment.CloudCover : level!.Environment.SunDiscSize);
            Assert.NotNull(level.Environment.CloudColor);
            Assert.Empty(_log.Lines);
        }
        else
        {
            Assert.Null(level);
            Assert.StartsWith("Level file 'sky.json': $.environment." + field, Assert.Single(_log.Lines).Message);
        }
    }

    /// <summary>
    /// Water is accepted for the ground alongside a material such as concrete, while an unknown
    /// name is refused under the texture's own path.
    /// </summary>
    [Theory]
    [InlineData("water", true)]
    [InlineData("concrete", true)]
    [InlineData("lava", false)]
    public void The_ground_may_be_water_as_well_as_any_material(string texture, bool accepted)
    {
        string json = Minimal.Replace("\"texture\": \"dirt\"", $"\"texture\": \"{texture}\"");

        Assert.Equal(accepted, LevelFileLoader.TryParse(json, "ground.json", out _));
        if (!accepted) Assert.StartsWith("Level file 'ground.json': $.ground.texture", Assert.Single(_log.Lines).Message);
    }

    [Fact]
    public void Files_that_are_missing_or_too_big_are_refused_before_reading()
    {
        using var folder = new TempFolder();
        string big = Path.Combine(folder.Path, "huge.json");
        // Ten MiB of text plus the JSON around it lands just above 10 MiB. The content is well
        // formed, so size is the only reason to refuse it.
        File.WriteAllText(big, "{\"title\": \"" + new string('x', 10 * 1024 * 1024) + "\"}");

        Assert.False(LevelFileLoader.TryLoad(Path.Combine(folder.Path, "gone.json"), out _));
        Assert.False(LevelFileLoader.TryLoad(big, out _));

        Assert.Equal(2, _log.Lines.Count);
        // The messages carry the bare file name, not the folder, and follow the order of the two
        // calls.
        Assert.StartsWith("Level file 'gone.json': $: file not found", _log.Lines[0].Message);
        Assert.StartsWith("Level file 'huge.json': $: file is", _log.Lines[1].Message);
    }

    [Fact]
    public void The_catalog_keeps_good_levels_by_mode_and_number_and_skips_broken_and_duplicate_ones()
    {
        using var folder = new TempFolder();
        // Files a and b hold the same mode and number, c differs by its level, d is cut off after
        // one brace, and the text file must be passed over without a log line.
        File.WriteAllText(Path.Combine(folder.Path, "a.json"), Minimal);
        File.WriteAllText(Path.Combine(folder.Path, "b.json"), Minimal);
        File.WriteAllText(Path.Combine(folder.Path, "c.json"), Minimal.Replace("\"level\": 3", "\"level\": 4"));
        File.WriteAllText(Path.Combine(folder.Path, "d.json"), "{");
        File.WriteAllText(Path.Combine(folder.Path, "notes.txt"), "not a level");

        var levels = LevelCatalog.LoadAll(folder.Path);

        Assert.Equal(2, levels.Count);
        // The first file to claim a mode and number keeps it. The log names b as the duplicate and
        // then d as broken, so the files have to be handled in name order.
        Assert.Equal("a.json", levels[("FPSMod", 3)].SourceName);
        Assert.Equal("c.json", levels[("FPSMod", 4)].SourceName);
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("'b.json'", _log.Lines[0].Message);
        Assert.Contains("'d.json'", _log.Lines[1].Message);
        // A folder that does not exist yields an empty catalog, not an exception.
        Assert.Empty(LevelCatalog.LoadAll(Path.Combine(folder.Path, "nowhere")));
    }
}
