/*
 * Checks how an enemy's free-form JSON settings are read through typed getters with a fallback
 * value. Most cases parse one small level file and read its only enemy, while a memory sink
 * collects the log so that silence and single warnings can both be proved.
 */
using System.Text.Json;
using Ironvale.Engine.Core;
using Ironvale.Level.Files;

namespace Ironvale.Tests.Level;

public class EnemySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so a case starts with an empty sink, and Dispose
    /// takes it out of the shared log again.
    /// </summary>
    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());

    public void Dispose() => Log.RemoveSink(_log);

    private static EnemyPlacement Enemy()
    {
        // The last three settings are deliberately awkward: text where a number is wanted, 2.5
        // where an int is wanted, and 1e300, which is beyond the float range of about 3.4e38.
        string json = """
            { "mode": "FPSMod", "level": 1, "objective": "o",
              "enemies": [ { "kind": "heavy", "position": [0, 0, 0], "settings":
                { "health": 60, "shotDelay": 0.5, "isHideable": true, "guardType": "Idel", "wrong": "fast", "burst": 2.5, "big": 1e300 } } ] }
            """;
        Assert.True(LevelFileLoader.TryParse(json, "enemy.json", out var level));
        return level!.Enemies[0];
    }

    [Fact]
    public void Typed_getters_read_good_values_and_fall_back_silently_for_absent_keys()
    {
        var e = Enemy();

        Assert.Equal(60f, e.GetFloat("health", 30f));
        Assert.Equal(60, e.GetInt("health", 30));
        Assert.True(e.GetBool("isHideable", false));
        Assert.Equal("Idel", e.GetString("guardType", "RandomGuard"));
        Assert.Equal(7f, e.GetFloat("absent", 7f));
        Assert.False(e.Has("absent"));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("wrong", "number")]
    [InlineData("burst", "int")]
    [InlineData("big", "number")]
    [InlineData("health", "bool")]
    [InlineData("isHideable", "string")]
    public void A_wrong_type_falls_back_and_is_logged_once_with_its_path(string key, string getter)
    {
        var e = Enemy();

        // Three reads of the same key must give the fallback three times but leave one log line.
        for (int i = 0; i < 3; i++)
        {
            switch (getter)
            {
                case "number": Assert.Equal(1.25f, e.GetFloat(key, 1.25f)); break;
                case "int": Assert.Equal(3, e.GetInt(key, 3)); break;
                case "bool": Assert.False(e.GetBool(key, false)); break;
                default: Assert.Equal("x", e.GetString(key, "x")); break;
            }
        }

        var line = Assert.Single(_log.Lines);
        Assert.StartsWith($"Level file 'enemy.json': $.enemies[0].settings.{key}: expected", line.Message);
    }

    [Fact]
    public void An_enemy_made_in_code_reads_settings_too()
    {
        // Clone detaches the element from its JsonDocument, so it stays valid on its own.
        var e = new EnemyPlacement { Settings = { ["shotRange"] = JsonDocument.Parse("120").RootElement.Clone() } };
        Assert.Equal(120f, e.GetFloat("shotRange", 100f));
    }
}
