/*
 * Feeds level texts to LevelFileLoader and checks what it reads or refuses. Good is a valid level,
 * and Broken derives each bad case from it by replacing one piece of text, paired with the JSON
 * path that the refusal must name. Messages arrive in a memory sink that is attached for each test
 * and removed in Dispose.
 */
using Ironvale.Engine.Core;
using Ironvale.Level.Files;

namespace Ironvale.Tests.Level;

/// <summary>How level files name sleeping soldiers and a courier's path, and what the loader refuses.</summary>
public class SleeperFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the sink starts without lines from
    /// earlier cases.
    /// </summary>
    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// Each of the three enemies has exactly one waker: the volume wakes 2, the courier 0 and 1.
    /// Broken matches this text literally, so changing its spacing can turn a replacement into no
    /// change at all.
    /// </summary>
    private const string Good = """
        {
          "mode": "FPSMod", "level": 3, "objective": "o",
          "enemies": [
            { "kind": "rifleman", "position": [5, 0, 5] },
            { "kind": "rifleman", "position": [-5, 0, 5] },
            { "kind": "heavy", "position": [0, 0, 20] }
          ],
          "triggers": [ { "kind": "alert", "position": [0, 0, 10], "wakes": [2] } ],
          "companion": {
            "role": "courier", "position": [0, 0, -10], "speed": 2,
            "waypoints": [[0, 0, -5], [0, 0, 0]],
            "ambushers": [0, 1],
            "events": [ { "waypoint": 0, "alert": 0 }, { "waypoint": 1, "alert": 1, "resume": 0 } ]
          }
        }
        """;

    [Fact]
    public void A_courier_and_an_alert_volume_read_with_their_sleepers()
    {
        Assert.True(LevelFileLoader.TryParse(Good, "good.json", out var level));
        var c = level!.Companion!;
        Assert.True(c.IsCourier);
        Assert.Equal(new[] { 0, 1 }, c.Ambushers);
        Assert.Null(c.Events[0].Resume);
        Assert.Equal(0, c.Events[1].Resume);
        Assert.Equal(new[] { 2 }, level.Triggers[0].Wakes);
        // The order is part of the result: those woken by triggers come first, then the courier's
        // ambushers.
        Assert.Equal(new[] { 2, 0, 1 }, Ironvale.Scenes.GamePlay.LevelObjectBuilder.SleeperIndexes(level));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Indexes count from zero, so 3 is the first past three enemies and waypoint 2 the first past
    /// two. When a soldier is claimed twice, the blame falls on the courier's entry, not the
    /// trigger's.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "volume wakes nobody there", Good.Replace("\"wakes\": [2]", "\"wakes\": [3]"), "$.triggers[0].wakes[0]" },
        { "woken twice", Good.Replace("\"wakes\": [2]", "\"wakes\": [0]"), "$.companion.ambushers[0]" },
        { "checkpoint that wakes", Good.Replace("\"kind\": \"alert\"", "\"kind\": \"checkpoint\""), "$.triggers[0].wakes" },
        { "sleeper in a squad", Good.Replace("[0, 0, 20] }", "[0, 0, 20], \"settings\": { \"squad\": \"a\" } }"), "$.triggers[0].wakes[0]" },
        { "stop past the path", Good.Replace("\"waypoint\": 1", "\"waypoint\": 2"), "$.companion.events[1].waypoint" },
        { "stop with no such ambusher", Good.Replace("\"alert\": 1", "\"alert\": 2"), "$.companion.events[1].alert" },
        { "resume with no such ambusher", Good.Replace("\"resume\": 0", "\"resume\": -1"), "$.companion.events[1].resume" },
        { "courier without a path", Good.Replace("[[0, 0, -5], [0, 0, 0]]", "[]"), "$.companion.waypoints" },
        { "courier standing still", Good.Replace("\"speed\": 2", "\"speed\": 0"), "$.companion.speed" },
        { "unknown role", Good.Replace("\"courier\"", "\"medic\""), "$.companion.role" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_sleeper_that_could_never_wake_is_refused_with_its_path(string what, string json, string path)
    {
        Assert.False(LevelFileLoader.TryParse(json, "broken.json", out _), what);
        // Exactly one line is allowed, even where an edit upsets more: emptying the waypoints also
        // leaves both events without a target.
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("Level file 'broken.json': " + path, line.Message);
    }
}
