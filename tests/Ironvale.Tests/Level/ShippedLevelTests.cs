using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;

namespace Ironvale.Tests.Level;

public class ShippedLevelTests
{
    // Every file of the folder, so a level added later is held to the same checks without touching this list.
    public static TheoryData<string> Files
    {
        get
        {
            var data = new TheoryData<string>();
            var names = Directory.GetFiles(LevelCatalog.DefaultDirectory, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal);
            foreach (var name in names) data.Add(name!);
            return data;
        }
    }

    [Fact]
    public void The_catalog_finds_every_shipped_level_under_its_mode_and_number()
    {
        var sink = Log.AddSink(new MemoryLogSink());
        var levels = LevelCatalog.LoadAll(LevelCatalog.DefaultDirectory);
        Log.RemoveSink(sink);

        Assert.Empty(sink.Lines);
        Assert.Equal(Files.Count, levels.Count);
        foreach (var key in new[] { ("FPSMod", 2), ("FPSMod", 3), ("FPSMod", 4), ("FPSMod", 5), ("SniperMod", 1), ("FreeMod", 1) })
            Assert.True(levels.ContainsKey(key), $"{key} is missing");
        // Rewards rise with the campaign.
        Assert.True(levels[("FPSMod", 2)].Reward < levels[("FPSMod", 3)].Reward);
        Assert.True(levels[("FPSMod", 3)].Reward < levels[("FPSMod", 4)].Reward);
        Assert.True(levels[("FPSMod", 4)].Reward < levels[("FPSMod", 5)].Reward);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Everyone_starts_on_open_walkable_ground_and_every_enemy_can_reach_the_player(string file)
    {
        var scene = new LevelTestScene(LevelTestScene.Shipped(file));
        var level = scene.Level;
        var nav = scene.Geometry.Navigation;
        Assert.NotNull(nav);
        Assert.InRange(MathF.Max(level.Ground.Width, level.Ground.Depth), 60f, 150f);

        var start = level.Player.Position;
        AssertStandable(scene, start, "player start");
        var corners = new List<Vector3>();
        for (int i = 0; i < level.Enemies.Count; i++)
        {
            var e = level.Enemies[i];
            AssertStandable(scene, e.Position, $"enemy {i}");
            for (int p = 0; p < e.Patrol.Count; p++) AssertStandable(scene, e.Patrol[p], $"enemy {i} patrol point {p}");
            Assert.True(nav!.FindPath(e.Position, start, corners), $"enemy {i} at {e.Position} has no way to the player");
            Assert.True(Vector3.Distance(corners[^1], start) < 1f, $"enemy {i}'s path ends at {corners[^1]}");
        }
        for (int i = 0; i < level.SpawnPoints.Count; i++)
        {
            AssertStandable(scene, level.SpawnPoints[i].Position, $"spawn point {i}");
            Assert.True(nav!.FindPath(level.SpawnPoints[i].Position, start, corners), $"spawn point {i} has no way to the player");
        }
        for (int i = 0; i < level.Pickups.Count; i++) AssertStandable(scene, level.Pickups[i].Position, $"pickup {i}");
        if (level.Companion is { } companion)
        {
            AssertStandable(scene, companion.Position, "companion");
            foreach (var w in companion.Waypoints) AssertStandable(scene, w, $"companion waypoint {w}");
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_level_has_what_its_mode_needs_and_stays_within_a_sane_draw_count(string file)
    {
        var scene = new LevelTestScene(LevelTestScene.Shipped(file));
        var level = scene.Level;

        Assert.False(string.IsNullOrWhiteSpace(level.Title));
        Assert.True(level.Reward > 0);
        Assert.NotEmpty(level.HidePlaces);
        Assert.True(level.Enemies.Exists(e => e.Patrol.Count > 0) || level.Mode == MyGameConstants.FreeMod, "nobody patrols");
        if (level.Mode == MyGameConstants.FreeMod) Assert.True(level.SpawnPoints.Count >= 6);
        else Assert.Equal(level.Enemies.Count, level.TotalEnemiesOrDefault);
        if (level.Mode == MyGameConstants.SniperMod)
        {
            Assert.True(level.Weapons.Sniper);
            foreach (var e in level.Enemies) Assert.InRange(Vector3.Distance(e.Position, level.Player.Position), 50f, 120f);
        }
        // Every piece is merged per material, so a level stays at a few hundred draws however busy it is.
        int renderers = scene.Runtime.FindComponents<MeshRenderer>().Count;
        Assert.InRange(renderers, level.Static.Count, 4 * level.Static.Count + 1);
        Assert.True(renderers < 600, $"{renderers} renderers");
    }

    [Fact]
    public void The_campaign_levels_carry_their_set_pieces()
    {
        var village = LevelTestScene.Shipped("fps-02.json");
        Assert.NotNull(village.Companion);
        Assert.Equal(5, village.Enemies.Count);
        Assert.All(village.Enemies, e => Assert.Equal(EnemyKinds.Rifleman, e.Kind));

        var docks = LevelTestScene.Shipped("fps-03.json");
        Assert.Equal(300f, docks.TimerSeconds);
        Assert.Equal(6, docks.Enemies.Count);
        Assert.True(docks.Triggers.Count(t => t.Kind == TriggerKinds.Checkpoint) >= 3);
        Assert.Contains(docks.Static, p => p.Type == StaticPieceTypes.Container);

        var desert = LevelTestScene.Shipped("fps-04.json");
        Assert.Equal(7, desert.Enemies.Count);
        Assert.Contains(desert.Enemies, e => e.Kind == EnemyKinds.Grenadier);
        Assert.Contains(desert.Triggers, t => t.Kind == TriggerKinds.Fail);

        var forest = LevelTestScene.Shipped("fps-05.json");
        Assert.Equal(8, forest.Enemies.Count);
        Assert.Contains(forest.Pickups, p => p.Kind == PickupKinds.Health);

        var sniper = LevelTestScene.Shipped("sniper-01.json");
        Assert.Equal(5, sniper.Enemies.Count);
        Assert.True(sniper.Player.Position.Y > 5f, "the sniper's vantage point is not raised");

        var arena = LevelTestScene.Shipped("free-01.json");
        Assert.Equal(new[] { EnemyKinds.Rifleman, EnemyKinds.Heavy }, arena.EnemyTemplates);
    }

    [Fact]
    public void The_desert_fail_zone_lies_below_the_ridge_where_only_a_fall_reaches_it()
    {
        var scene = new LevelTestScene(LevelTestScene.Shipped("fps-04.json"));
        var fail = scene.Level.Triggers.Single(t => t.Kind == TriggerKinds.Fail);
        var inside = fail.Position + new Vector3(0f, 0.1f, 0f);
        var nav = scene.Geometry.Navigation!;

        Assert.True(nav.SampleNearest(inside, 1f, out var floor), "the ravine floor is not ground");
        Assert.False(nav.FindPath(scene.Level.Player.Position, floor, new List<Vector3>()), "the player can walk into the ravine");
    }

    // Feet on the walkable surface and no collider through the body from ankle to head.
    private static void AssertStandable(LevelTestScene scene, Vector3 feet, string what)
    {
        Assert.True(scene.Geometry.Navigation!.SampleNearest(feet, 1f, out var onMesh), $"{what} at {feet} is off the navigation mesh");
        Assert.True(MathF.Abs(onMesh.Y - feet.Y) < 0.5f, $"{what} at {feet} snaps to another floor at {onMesh}");
        foreach (var box in scene.Geometry.StaticBoxes)
            for (float h = 0.1f; h < 1.8f; h += 0.4f)
                Assert.False(box.Contains(feet + new Vector3(0f, h, 0f)), $"{what} at {feet} stands inside a box at {box.Center}");
    }
}

public class LevelPreviewSceneTests
{
    [Fact]
    public void The_preview_scene_shows_the_default_level_without_complaint()
    {
        var sink = Log.AddSink(new MemoryLogSink());
        var rt = GameFixture.Create();
        Assert.True(rt.Scenes.Load(Ironvale.Scenes.Levels.LevelPreviewScene.Name));
        rt.RunFrames(3);
        Log.RemoveSink(sink);

        Assert.DoesNotContain(sink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.NotNull(rt.FindObject("Level Geometry"));
        Assert.NotNull(Ironvale.Engine.Navigation.NavigationMesh.Current);
    }
}
