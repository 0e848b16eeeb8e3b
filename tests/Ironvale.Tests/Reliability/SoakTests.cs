using System.Diagnostics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Tests.Level;
using Xunit.Abstractions;

namespace Ironvale.Tests.Reliability;

// Long headless runs at the fixed step: whatever the game holds must stay bounded however long it is played.
// IRONVALE_SOAK_MINUTES sets the simulated length of the free-mode soak with deaths and restarts (CI default below).
[Collection(ProcessMemoryCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    private const int DefaultMinutes = 6;
    private const int FramesPerMinute = 60 * 60;

    private static int Minutes =>
        int.TryParse(Environment.GetEnvironmentVariable("IRONVALE_SOAK_MINUTES"), out int m) && m >= 3 ? m : DefaultMinutes;

    [Fact]
    public void Free_mode_played_for_many_minutes_with_deaths_and_restarts_holds_a_bounded_scene()
    {
        int minutes = Minutes;
        using var log = new LogWatch();
        var clock = Stopwatch.StartNew();
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, 1);
        var samples = new List<EngineCensus>();
        int sessions = 1, kills = 0, frame = 0;
        int endedAt = -1;
        rig.IntoPlay();
        for (int m = 0; m < minutes; m++)
        {
            for (int f = 0; f < FramesPerMinute; f++, frame++)
            {
                var c = rig.Controller;
                bool over = rig.Shown(c.level_complete) || rig.Shown(c.level_fail);
                if (over)
                {
                    // A few seconds on the end dialog, then the restart button, as a player would.
                    if (endedAt < 0) endedAt = frame;
                    else if (frame - endedAt > 4 * 60)
                    {
                        c.restart_game_play();
                        rig.Frames(2);
                        rig.IntoPlay();
                        sessions++;
                        endedAt = -1;
                    }
                }
                else if (frame % 90 == 0)
                {
                    // A steady player: one kill every 1.5 s while more than three soldiers are up, so the waves
                    // outgrow him in the end and he dies, and the arena starts again.
                    var live = rig.LiveEnemies();
                    if (live.Count > 3)
                    {
                        rig.Kill(live[0]);
                        kills++;
                    }
                }
                rig.Runtime.RunFrame(GameFixture.Frame);
            }
            samples.Add(EngineCensus.Take(rig.Runtime, collect: true));
            output.WriteLine($"minute {m + 1}: {samples[^1]}, live enemies {rig.LiveEnemies().Count}, sessions {sessions}");
        }
        output.WriteLine($"{minutes} simulated minutes in {clock.Elapsed.TotalSeconds:0.0} s of wall time; {sessions} sessions, {kills} kills.");

        log.AssertNoErrors();
        Assert.True(sessions >= 2, "the player never died, so the run never restarted the arena");
        AssertBounded(samples, output);
    }

    // Half an hour at 60 frames a second, whatever IRONVALE_SOAK_MINUTES says: the growth this watches for took three
    // minutes to bring frames to a crawl, and a slower leak would only show late.
    private const int FastKillMinutes = 30;

    // Measured over the half hour: at most 1,324 scene objects (1,012 at the first minute), 10 routines and 133 bodies.
    private const int ObjectCeiling = 1800, RoutineCeiling = 24, BodyCeiling = 200;

    [Fact]
    public void Free_mode_against_a_player_who_drops_every_soldier_as_it_stands_stays_under_fixed_ceilings()
    {
        using var log = new LogWatch();
        var clock = Stopwatch.StartNew();
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, 1);
        rig.IntoPlay();
        rig.Player.invulnerable = true;
        int kills = 0;
        for (int m = 1; m <= FastKillMinutes; m++)
        {
            for (int f = 0; f < FramesPerMinute; f++)
            {
                rig.Runtime.RunFrame(GameFixture.Frame);
                // A soldier a spawner stood up in this frame goes down before the next, through its damage. Every
                // arena soldier joins the registry as it stands, so that is where the player looks for them.
                var standing = EnemyManager.instance!.enemyList;
                for (int i = 0; i < standing.Count; i++)
                {
                    if (GameplayRig.IsDown(standing[i])) continue;
                    rig.Kill(standing[i]);
                    kills++;
                }
            }
            var census = EngineCensus.Take(rig.Runtime);
            int drops = PickupSpawner.DroppedCount(rig.Runtime);
            output.WriteLine($"minute {m}: {census}, {kills} kills, {rig.Level!.SpawnersStarted} spawners, {drops} drops lying");
            Assert.True(census.Objects < ObjectCeiling, $"minute {m}: {census.Objects} scene objects (ceiling {ObjectCeiling})");
            Assert.True(census.Routines < RoutineCeiling, $"minute {m}: {census.Routines} routines running (ceiling {RoutineCeiling})");
            Assert.True(census.Bodies < BodyCeiling, $"minute {m}: {census.Bodies} physics bodies (ceiling {BodyCeiling})");
            Assert.True(drops <= PickupSpawner.MaxDroppedPickups, $"minute {m}: {drops} dropped pickups lying");
        }
        output.WriteLine($"{FastKillMinutes} simulated minutes in {clock.Elapsed.TotalSeconds:0.0} s of wall time; {kills} kills.");
        // Every minute of the half hour the player kept pace: far more soldiers fell than the arena can hold at once.
        Assert.True(kills > FastKillMinutes * LevelModel.MaxArenaSoldiers, $"only {kills} kills in {FastKillMinutes} minutes");
        log.AssertNoErrors();
    }

    // IRONVALE_SOAK_LEVELS=all cycles through every campaign and sniper level; CI plays a handful.
    private static IEnumerable<(string Mode, int Level)> CycleLevels()
    {
        bool all = Environment.GetEnvironmentVariable("IRONVALE_SOAK_LEVELS") == "all";
        for (int n = 2; n <= (all ? GamePlayLevels : 6); n++) yield return (MyGameConstants.FPSMod, n);
        for (int n = 1; n <= (all ? GamePlayLevels : 3); n++) yield return (MyGameConstants.SniperMod, n);
    }

    private const int GamePlayLevels = Ironvale.Scenes.GamePlayScene.LevelsPerMode;

    [Fact]
    public void A_bot_fighting_level_after_level_in_one_run_leaves_nothing_behind_between_levels()
    {
        using var log = new LogWatch();
        var clock = Stopwatch.StartNew();
        var levels = CycleLevels().ToList();
        var samples = new List<EngineCensus>();
        GameplayRig? rig = null;
        foreach (var (mode, level) in levels)
        {
            if (rig == null)
            {
                rig = GameplayRig.Start(mode, level);
            }
            else
            {
                // One engine for the whole run, reloading the scene as the next-level button does.
                DirectStart.Apply(mode, level);
                rig.Runtime.Scenes.LoadAsync(Ironvale.Scenes.GameScenes.GamePlayIndex);
                rig.Frames(2);
            }
            rig.IntoPlay();
            rig.Player.invulnerable = true;
            // Sleepers and ambushers included: the bot walks into their alert volumes or waits for the courier.
            PlayThroughTests.FightToTheLast(rig);
            Assert.Empty(rig.LiveEnemies());
            rig.Seconds(10f);
            Assert.True(rig.Shown(rig.Controller.level_complete), $"{mode} {level} did not complete");
            samples.Add(EngineCensus.Take(rig.Runtime, collect: true));
            output.WriteLine($"{mode} {level}: {samples[^1]}");
        }
        output.WriteLine($"{levels.Count} levels in {clock.Elapsed.TotalSeconds:0.0} s of wall time.");
        log.AssertNoErrors();

        // Levels differ in size, so compare what is left once each is over with a fresh run of the same level.
        var (lastMode, lastLevel) = levels[^1];
        rig!.Runtime.Shutdown();
        rig = null;
        var fresh = GameplayRig.Start(lastMode, lastLevel);
        fresh.IntoPlay();
        fresh.KillAll();
        fresh.Seconds(10f);
        var baseline = EngineCensus.Take(fresh.Runtime, collect: true);
        output.WriteLine($"fresh {lastMode} {lastLevel}: {baseline}");
        var end = samples[^1];
        Assert.True(end.Objects <= baseline.Objects + 20, $"objects {end.Objects} after the run, {baseline.Objects} fresh");
        Assert.True(end.Routines <= baseline.Routines + 5, $"routines {end.Routines} after the run, {baseline.Routines} fresh");
        Assert.True(end.Tweens <= baseline.Tweens + 5, $"tweens {end.Tweens} after the run, {baseline.Tweens} fresh");
        Assert.True(end.Bodies <= baseline.Bodies + 5, $"bodies {end.Bodies} after the run, {baseline.Bodies} fresh");
        Assert.True(end.Colliders <= baseline.Colliders + 10, $"colliders {end.Colliders} after the run, {baseline.Colliders} fresh");
        Assert.True(end.ManagedBytes <= baseline.ManagedBytes + 24 * 1024 * 1024, $"managed memory {end} after the run, {baseline} fresh");
    }

    /// <summary>The last third of the samples stays within a small margin of the largest value seen before it.</summary>
    internal static void AssertBounded(IReadOnlyList<EngineCensus> samples, ITestOutputHelper output)
    {
        int split = samples.Count - samples.Count / 3;
        var early = samples.Take(split).ToList();
        var late = samples.Skip(split).ToList();
        void Check(string what, Func<EngineCensus, double> of, double margin, double slack)
        {
            double before = early.Max(of), after = late.Max(of);
            Assert.True(after <= before * (1 + margin) + slack, $"{what} grew from at most {before} to {after}");
        }
        Check("scene objects", s => s.Objects, 0.1, 50);
        Check("components", s => s.Components, 0.1, 100);
        Check("routines", s => s.Routines, 0.1, 10);
        Check("tweens", s => s.Tweens, 0.1, 10);
        Check("physics bodies", s => s.Bodies, 0.1, 10);
        Check("colliders", s => s.Colliders, 0.1, 20);
        Check("managed memory", s => s.ManagedBytes, 0.15, 16 * 1024 * 1024);
    }
}
