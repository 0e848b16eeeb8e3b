/*
 * Holds the shipped level files to rules on their data, such as rewards, objectives and set
 * pieces, and on the scenes built from them, such as standing ground, paths and cover. File names
 * come from the catalog's default directory; LevelTestScene.Shipped turns a name into level data,
 * and wrapping that in a LevelTestScene gives the boxes and navigation mesh that the spatial
 * checks probe. The nested classes Cover, Reach and Sleepers take their cases from the outer
 * class's Files and share its geometry helpers. The last class loads the preview scene through a
 * full runtime and compares it with its default level.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;

namespace Ironvale.Tests.Level;

public class ShippedLevelTests
{
    /// <summary>
    /// Highest number in the campaign and sniper modes. Checks that run per file pick up a level 16
    /// by themselves, but the loops over numbers stop here until this is raised.
    /// </summary>
    private const int LastLevel = 15;

    // Every file of the folder, so a level added later is held to the same checks without touching this list.
    public static TheoryData<string> Files
    {
        get
        {
            // Only names go into the data, so a case is listed by its file and loads its own level
            // when it runs.
            var data = new TheoryData<string>();
            foreach (var name in FileNames()) data.Add(name);
            return data;
        }
    }

    /// <summary>
    /// Ordinal order keeps the cases the same whatever order the file system returns and whatever
    /// the culture.
    /// </summary>
    private static IEnumerable<string> FileNames() =>
        Directory.GetFiles(LevelCatalog.DefaultDirectory, "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal);

    [Fact]
    public void The_catalog_finds_every_shipped_level_under_its_mode_and_number()
    {
        // Attached before loading, so whatever the catalog logs meanwhile is caught; any line at
        // all, even a harmless one, fails the test.
        var sink = Log.AddSink(new MemoryLogSink());
        var levels = LevelCatalog.LoadAll(LevelCatalog.DefaultDirectory);
        // Detached before the first assertion, so a failed check does not leave the sink behind
        // for other tests.
        Log.RemoveSink(sink);

        Assert.Empty(sink.Lines);
        // Equal counts mean that no file was dropped and no two files landed on the same mode and
        // number.
        Assert.Equal(Files.Count, levels.Count);
        for (int n = 1; n <= LastLevel; n++)
        {
            Assert.True(levels.TryGetValue((MyGameConstants.FPSMod, n), out var campaign), $"campaign level {n} is missing");
            // The number is padded to two digits, so campaign level 3 must come from fps-03.json.
            Assert.Equal($"fps-{n:00}.json", campaign!.SourceName);
            Assert.True(levels.TryGetValue((MyGameConstants.SniperMod, n), out var sniper), $"sniper level {n} is missing");
            Assert.Equal($"sniper-{n:00}.json", sniper!.SourceName);
        }
        Assert.True(levels.ContainsKey((MyGameConstants.FreeMod, 1)), "the free arena is missing");
    }

    [Theory]
    [InlineData("FPSMod")]
    [InlineData("SniperMod")]
    public void Rewards_rise_and_enemy_numbers_never_fall_from_one_level_of_a_mode_to_the_next(string mode)
    {
        var levels = LevelCatalog.LoadAll(LevelCatalog.DefaultDirectory);
        // Starts at 2 because each level is compared with the one before it. The reward must grow
        // strictly, while the enemy count may stay equal.
        for (int n = 2; n <= LastLevel; n++)
        {
            var before = levels[(mode, n - 1)];
            var level = levels[(mode, n)];
            Assert.True(level.Reward > before.Reward, $"{mode} {n} pays {level.Reward}, level {n - 1} {before.Reward}");
            Assert.True(level.TotalEnemiesOrDefault >= before.TotalEnemiesOrDefault,
                $"{mode} {n} has {level.TotalEnemiesOrDefault} enemies, level {n - 1} {before.TotalEnemiesOrDefault}");
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_level_has_a_feature_beyond_its_fight_and_every_hiding_place_covers_a_real_piece(string file)
    {
        var scene = new LevelTestScene(LevelTestScene.Shipped(file));
        var level = scene.Level;

        bool squad = level.Enemies.Exists(e => e.GetString("squad", "").Length > 0);
        // Any one of these is enough. Destination triggers are not in the list, so a landing level
        // needs another feature as well.
        bool feature = level.IsTimed || level.Pickups.Count > 0 || level.Companion != null || squad
            || level.Triggers.Exists(t => t.Kind is TriggerKinds.Checkpoint or TriggerKinds.Fail or TriggerKinds.Alert);
        Assert.True(feature, "no timer, checkpoint, fail zone, pickup, alert, companion or squad");
        int checkpoints = level.Triggers.Count(t => t.Kind == TriggerKinds.Checkpoint);
        // No checkpoints is fine and two to four make a chain; a single one fails.
        Assert.True(checkpoints == 0 || checkpoints is >= 2 and <= 4, $"a chain of {checkpoints} checkpoints");

        // A hiding place is a solid box on the hiding layer: where it misses its cover, or stands out above or beside it,
        // it is an invisible wall. So its corners (a hand's breadth in) and the middle of its top lie within the pieces.
        for (int i = 0; i < level.HidePlaces.Count; i++)
        {
            var h = level.HidePlaces[i];
            // A hiding place without a size counts as a cube of 1.2.
            var size = h.Size ?? new Vector3(1.2f);
            // Position is the middle of the box's base, so this point lies 30% of the way up: 0.36
            // above the base for a height of 1.2.
            var middle = h.Position + new Vector3(0f, size.Y * 0.3f, 0f);
            Assert.True(scene.Geometry.StaticBoxes.Exists(b => b.Contains(middle)), $"{file}: hiding place {i} at {h.Position} covers no piece");
            var turn = MathUtil.Euler(0f, h.Yaw, 0f);
            // Pulls the probes in by 0.1 on each side: a size of 1.2 gives 0.6 - 0.1 = 0.5, so a
            // box that overhangs its cover by less than that still passes.
            var half = size * 0.5f - new Vector3(0.1f);
            var centre = h.Position + new Vector3(0f, size.Y * 0.5f, 0f);
            // The middle of the top lies on the vertical axis through the centre, so the yaw does
            // not move it and no turn is applied.
            var probes = new List<Vector3> { centre + new Vector3(0f, half.Y, 0f) };
            // The three low bits of c choose the signs of X, Y and Z, which gives the eight
            // corners: c = 5 is +X, -Y, +Z.
            for (int c = 0; c < 8; c++)
                probes.Add(centre + Vector3.Transform(new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z), turn));
            // Different probes may lie in different pieces, so cover put together from several
            // boxes passes.
            foreach (var point in probes)
                Assert.True(scene.Geometry.StaticBoxes.Exists(b => b.Contains(point)), $"{file}: hiding place {i} at {h.Position} reaches out of its cover at {point}");
        }
    }

    // The start and the open ground a few steps round it on the same floor.
    private static IEnumerable<Vector3> StartArea(LevelTestScene scene)
    {
        var start = scene.Level.Player.Position;
        // Yielded without a check, so there is at least one point to test from; the Reach test
        // asserts that the start itself can be stood on.
        yield return start;
        for (int k = 0; k < 8; k++)
        {
            // Eight directions 45 degrees apart, three units out: k = 2 gives 90 degrees, which is
            // +X. Points that cannot be stood on are left out.
            float a = k * MathF.PI / 4f;
            var p = start + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 3f;
            if (Standable(scene, p)) yield return p;
        }
    }

    [Fact]
    public void No_two_levels_share_a_layout()
    {
        var layouts = new List<(string File, HashSet<string> Pieces)>();
        foreach (var file in FileNames())
        {
            // A piece is reduced to its type and its position rounded to whole units, so a small
            // nudge usually leaves it the same. Turn and size do not count, and pieces with the
            // same key count once.
            var pieces = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in LevelTestScene.Shipped(file).Static)
                pieces.Add($"{p.Type} {MathF.Round(p.Position.X)} {MathF.Round(p.Position.Y)} {MathF.Round(p.Position.Z)}");
            layouts.Add((file, pieces));
        }
        // Copies with a few pieces moved still share most of their placements, so half in common counts as the same.
        for (int i = 0; i < layouts.Count; i++)
            for (int k = i + 1; k < layouts.Count; k++)
            {
                var (a, pa) = layouts[i];
                var (b, pb) = layouts[k];
                // Both sides are sets, so counting in one direction gives the size of the overlap.
                int shared = pa.Count(pb.Contains);
                // Measured against the smaller level: with 40 and 100 entries, 19 shared pass and
                // 20 fail, since 20 * 2 is not below 40. A level without static pieces fails too,
                // as 0 is not below 0.
                Assert.True(shared * 2 < Math.Min(pa.Count, pb.Count), $"{a} and {b} share {shared} of their pieces");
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
        // One patrolling enemy is enough, and the free mode needs none; it must offer at least six
        // spawn points instead.
        Assert.True(level.Enemies.Exists(e => e.Patrol.Count > 0) || level.Mode == MyGameConstants.FreeMod, "nobody patrols");
        if (level.Mode == MyGameConstants.FreeMod) Assert.True(level.SpawnPoints.Count >= 6);
        else Assert.Equal(level.Enemies.Count, level.TotalEnemiesOrDefault);
        if (level.Mode == MyGameConstants.SniperMod)
        {
            Assert.True(level.Weapons.Sniper);
            Assert.True(level.Player.Position.Y > 5f, "the sniper's vantage point is not raised");
            // The distance is measured in three dimensions, so the height of the vantage point is
            // part of it.
            foreach (var e in level.Enemies) Assert.InRange(Vector3.Distance(e.Position, level.Player.Position), 50f, 120f);
        }
        // Every piece is merged per material, so a level stays at a few hundred draws however busy it is.
        int renderers = scene.Runtime.FindComponents<MeshRenderer>().Count;
        // Between one and four renderers per static piece, with one more allowed on top: 100
        // pieces may give 100 to 401. Fewer would mean that pieces are not drawn.
        Assert.InRange(renderers, level.Static.Count, 4 * level.Static.Count + 1);
        Assert.True(renderers < 600, $"{renderers} renderers");
    }

    [Fact]
    public void Every_level_has_a_light_of_its_own_with_a_dusk_and_a_dark_sky_among_them()
    {
        // Made into a list so the files are read once, though several checks below go over the
        // looks.
        var looks = FileNames().Select(f => (File: f, Look: LevelTestScene.Shipped(f).Environment)).ToList();

        // No two settings share a sky and a sun.
        var sameAs = looks.GroupBy(l => (l.Look.SkyTop, l.Look.SkyHorizon, l.Look.SunDirection, l.Look.SunColor)).Where(g => g.Count() > 1).ToList();
        // Two levels count as the same only when sky top, horizon, sun direction and sun colour
        // all agree; a difference in one of them is enough.
        Assert.True(sameAs.Count == 0, "the same light in " + string.Join("; ", sameAs.Select(g => string.Join(", ", g.Select(l => l.File)))));
        // The value has to be written down, so a clear sky must be stated as zero rather than left
        // out.
        Assert.All(looks, l => Assert.True(l.Look.CloudCover != null, l.File + " says nothing of its clouds"));

        // The sun direction is the way the light travels, so its Y is negated: straight down gives
        // 90 degrees, level light gives 0. A look without a sun direction throws here.
        static float Elevation(LevelEnvironment e) => MathF.Asin(-Vector3.Normalize(e.SunDirection!.Value).Y) * MathUtil.Rad2Deg;
        // The usual Rec. 709 weights, which add up to 1, so white gives 1 and the dark-sky limit
        // of 0.12 is a fraction of that.
        static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        // A dusk: the sun low over the roofs and orange.
        Assert.Contains(looks, l => Elevation(l.Look) < 10f && l.Look.SunColor is { } sun && sun.R > 1.6f * sun.B);
        // A dark sky overhead, under which the lamps read.
        Assert.Contains(looks, l => l.Look.SkyTop is { } top && Luminance(top) < 0.12f);
    }

    [Fact]
    public void The_campaign_levels_carry_their_set_pieces()
    {
        // These expectations are tied to file names and exact counts, so a deliberate change to
        // one of these levels has to be made here as well.
        var village = LevelTestScene.Shipped("fps-02.json");
        Assert.NotNull(village.Companion);
        Assert.Equal(6, village.Enemies.Count);
        Assert.All(village.Enemies, e => Assert.Equal(EnemyKinds.Rifleman, e.Kind));

        var docks = LevelTestScene.Shipped("fps-03.json");
        Assert.Equal(300f, docks.TimerSeconds);
        Assert.Equal(7, docks.Enemies.Count);
        // The pattern also fails when there is no companion, so no separate null check is needed.
        Assert.True(docks.Companion is { IsCourier: true, Ambushers.Count: 2 }, "the docks' courier with his two ambushers");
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
        // Compares order as well as content: the rifleman comes first.
        Assert.Equal(new[] { EnemyKinds.Rifleman, EnemyKinds.Heavy }, arena.EnemyTemplates);
    }

    /// <summary>
    /// A word's index is its value, so "six" must stay at index 6. Hyphens split words when the
    /// text is read: "twelve-man" yields 12, but "twenty-five" would yield 20 and 5. Numbers in
    /// digits are not seen.
    /// </summary>
    private static readonly string[] NumberWords =
        { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
          "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty" };

    // The numbers an objective names, as words ("six guards", "five minutes", "the twelve-man garrison").
    private static List<int> NumbersNamed(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text.ToLowerInvariant(), "[a-z]+")
            .Select(m => Array.IndexOf(NumberWords, m.Value)).Where(n => n >= 0).ToList();

    [Theory]
    [MemberData(nameof(Files))]
    public void The_objective_asks_for_what_wins_the_level(string file)
    {
        var level = LevelTestScene.Shipped(file);
        // Any number word counts, even in passing, so an objective that says "no one" names a 1
        // and may fail below.
        var named = NumbersNamed(level.Objective);
        if (level.Triggers.Exists(t => t.Kind == TriggerKinds.Destination))
        {
            // Won by landing: the objective is the landing, with no soldiers to count.
            Assert.Contains("land", level.Objective, StringComparison.OrdinalIgnoreCase);
            Assert.True(named.Count == 0, $"a landing level's objective names {string.Join(", ", named)}: {level.Objective}");
            return;
        }
        if (level.Mode == MyGameConstants.FreeMod)
        {
            // The free mode has no kill count to win by, so its objective may not name a number.
            Assert.Empty(named);
            return;
        }
        // Every number is the kills that win or the minutes on the clock.
        var allowed = new List<int> { level.TotalEnemiesOrDefault };
        // The cast drops part minutes, so 330 seconds allow "five".
        if (level.IsTimed) allowed.Add((int)(level.TimerSeconds / 60f));
        // Passes when nothing is named, so the objective may leave out the kill count but may not
        // state a wrong one.
        Assert.All(named, n => Assert.Contains(n, allowed));
        // Only a clock of whole minutes must be named: 300 seconds require "five", while 330 leave
        // it open.
        if (level.IsTimed && level.TimerSeconds % 60f == 0f)
            Assert.Contains((int)(level.TimerSeconds / 60f), named);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_player_starts_facing_the_enemies(string file)
    {
        var level = LevelTestScene.Shipped(file);
        // With no placed enemies there is no middle to face, and the division below would give
        // NaN.
        if (level.Enemies.Count == 0) return;
        var middle = Vector3.Zero;
        foreach (var e in level.Enemies) middle += e.Position;
        middle /= level.Enemies.Count;
        var start = level.Player.Position;
        // The arguments are X then Z because yaw 0 looks along +Z: enemies straight along +X give
        // 90 degrees.
        float toward = MathF.Atan2(middle.X - start.X, middle.Z - start.Z) * MathUtil.Rad2Deg;
        // Wraps the difference into -180 to 180 before taking its size. Toward -170 with a yaw of
        // 170 gives -340, then 200, then 20, so the two count as 20 degrees apart and not 340.
        float off = MathF.Abs(((toward - level.Player.Yaw) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 60f, $"the player faces {level.Player.Yaw}°, the enemies lie toward {toward:0}°");
    }

    [Fact]
    public void The_first_campaign_level_lands_the_player_in_an_open_ringed_zone_short_of_a_small_compound()
    {
        var scene = new LevelTestScene(LevelTestScene.Shipped("fps-01.json"));
        var level = scene.Level;
        Assert.False(level.HasCutScene);
        Assert.Equal(400, level.Reward);
        Assert.True(MathF.Max(level.Ground.Width, level.Ground.Depth) >= 140f, "the diver sees too small a map");

        // Fails unless there is exactly one destination, which the rest of the test measures from.
        var zone = Assert.Single(level.Triggers, t => t.Kind == TriggerKinds.Destination);
        Assert.InRange(zone.Size.X, 12f, 20f);
        Assert.InRange(zone.Size.Z, 12f, 20f);
        // Positions are flattened to the ground plane here, so the Y of these vectors holds the
        // world's Z.
        var centre = new Vector2(zone.Position.X, zone.Position.Z);
        var half = new Vector2(zone.Size.X, zone.Size.Z) * 0.5f;
        var start = new Vector2(level.Player.Position.X, level.Player.Position.Z);
        Assert.True(MathF.Abs(start.X - centre.X) < half.X && MathF.Abs(start.Y - centre.Y) < half.Y, "the player starts outside the landing zone");
        // Nothing solid stands in the zone, so a diver can come down anywhere in it.
        for (float x = -half.X; x <= half.X; x += 1f)
            for (float z = -half.Y; z <= half.Y; z += 1f)
            {
                // Probes a grid one unit apart at heights 0.5 and 2, so both low obstacles and
                // ones at head height are found.
                var p = new Vector3(centre.X + x, 0.5f, centre.Y + z);
                Assert.False(scene.Geometry.StaticBoxes.Exists(b => b.Contains(p) || b.Contains(p + new Vector3(0f, 1.5f, 0f))), $"the landing zone is blocked at {p}");
            }
        // Counts sandbags just outside the zone, going by half its X size: for a zone 16 wide,
        // those between 8 and 14 from the centre.
        int ring = level.Static.Count(p => p.Type == StaticPieceTypes.Sandbags
            && Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), centre) is var d && d > half.X && d < half.X + 6f);
        Assert.True(ring >= 6, $"{ring} rows of sandbags mark the zone");

        Assert.Equal(6, level.Enemies.Count);
        foreach (var e in level.Enemies)
            Assert.InRange(Vector2.Distance(new Vector2(e.Position.X, e.Position.Z), centre), 40f, 80f);
        Assert.InRange(level.Pickups.Count(p => p.Kind == PickupKinds.Health), 1, 2);
    }

    [Fact]
    public void The_desert_fail_zone_lies_below_the_ridge_where_only_a_fall_reaches_it()
    {
        var scene = new LevelTestScene(LevelTestScene.Shipped("fps-04.json"));
        var fail = scene.Level.Triggers.Single(t => t.Kind == TriggerKinds.Fail);
        // Lifted slightly off the base of the zone, so the point tested lies within the volume.
        var inside = fail.Position + new Vector3(0f, 0.1f, 0f);
        var nav = scene.Geometry.Navigation!;

        // This has to hold first: if the floor were not on the mesh, the missing path below would
        // prove nothing about the ridge.
        Assert.True(nav.SampleNearest(inside, 1f, out var floor), "the ravine floor is not ground");
        Assert.False(nav.FindPath(scene.Level.Player.Position, floor, new List<Vector3>()), "the player can walk into the ravine");
    }

    /// <summary>
    /// Follows the path leg by leg in steps of a quarter unit and asks Inside at each point, since
    /// a leg can cross a volume while both of its corners lie outside.
    /// </summary>
    private static bool PathEnters(List<Vector3> corners, TriggerPlacement volume)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            float length = Vector3.Distance(a, b);
            for (float d = 0f; d <= length; d += 0.25f)
                if (Inside(volume, Vector3.Lerp(a, b, length > 0f ? d / length : 0f))) return true;
        }
        // The steps may stop short of a leg's end: a leg of 1.1 is sampled up to 1.0. Testing the
        // last corner closes that gap and also covers a path of one corner; an empty path enters
        // nothing.
        return corners.Count > 0 && Inside(volume, corners[^1]);
    }

    /// <summary>
    /// Takes the point into the volume's own frame by undoing its yaw, then compares. Position is
    /// the middle of the base, so X and Z use half the size and Y the full height; feet up to one
    /// unit below the base still count.
    /// </summary>
    private static bool Inside(TriggerPlacement t, Vector3 feet)
    {
        var local = Vector3.Transform(feet - t.Position, Quaternion.Inverse(MathUtil.Euler(0f, t.Yaw, 0f)));
        return MathF.Abs(local.X) <= t.Size.X * 0.5f && MathF.Abs(local.Z) <= t.Size.Z * 0.5f && local.Y > -1f && local.Y < t.Size.Y;
    }

    /// <summary>
    /// Gives the answer that AssertStandable asserts, for callers that skip or report a bad spot
    /// instead of failing. Keep the limits of the two in step.
    /// </summary>
    private static bool Standable(LevelTestScene scene, Vector3 feet)
    {
        // A nearest point half a unit or more above or below means the mesh snapped to another
        // floor, so the spot is refused.
        if (!scene.Geometry.Navigation!.SampleNearest(feet, 1f, out var onMesh) || MathF.Abs(onMesh.Y - feet.Y) >= 0.5f) return false;
        foreach (var box in scene.Geometry.StaticBoxes)
            for (float h = 0.1f; h < 1.8f; h += 0.4f)
                if (box.Contains(feet + new Vector3(0f, h, 0f))) return false;
        return true;
    }

    // Feet on the walkable surface and no collider through the body from ankle to head.
    private static void AssertStandable(LevelTestScene scene, Vector3 feet, string what)
    {
        Assert.True(scene.Geometry.Navigation!.SampleNearest(feet, 1f, out var onMesh), $"{what} at {feet} is off the navigation mesh");
        Assert.True(MathF.Abs(onMesh.Y - feet.Y) < 0.5f, $"{what} at {feet} snaps to another floor at {onMesh}");
        // Probes the body at 0.1, 0.5, 0.9, 1.3 and 1.7 above the feet.
        foreach (var box in scene.Geometry.StaticBoxes)
            for (float h = 0.1f; h < 1.8f; h += 0.4f)
                Assert.False(box.Contains(feet + new Vector3(0f, h, 0f)), $"{what} at {feet} stands inside a box at {box.Center}");
    }

    /// <summary>The hiding places against the player's start area, apart so their long search runs beside the other checks.</summary>
    public class Cover
    {
        // The search tells cover apart by a probe from above a spot toward the player, and a place fails it when its box
        // is too low or something else on the hiding layers stands in the way. Every place must pass it against a player
        // anywhere about the start, where he stands when the fight opens.
        [Theory]
        [MemberData(nameof(Files), MemberType = typeof(ShippedLevelTests))]
        public void Every_hiding_place_hides_a_soldier_from_the_players_start_area(string file)
        {
            var scene = new LevelTestScene(LevelTestScene.Shipped(file));
            var level = scene.Level;
            // The built places stand in the same order as level.HidePlaces; the loop below relies
            // on one index fitting both lists.
            var places = Ironvale.Scenes.GamePlay.LevelObjectBuilder.HidePlaces(scene.Geometry.Root.Transform, level);
            var player = new SceneObject("Player");
            // The search under test is the soldier's own FindHidePlace, run on a real soldier with
            // the stand-alone player object as his target.
            var probe = EnemySoldierBuilder.Create(Vector3.Zero, 0f, null, player.Transform);
            // The place itself decides, not the soldier's reach: the whole level lies within the search and the probe.
            probe.m_Data.m_SetValues.shotRange = 2f * MathF.Max(level.Ground.Width, level.Ground.Depth);

            var nav = scene.Geometry.Navigation!;
            var corners = new List<Vector3>();
            var failures = new List<string>();
            for (int i = 0; i < places.Count; i++)
                foreach (var at in StartArea(scene))
                {
                    // Player and soldier are both moved before the search, the soldier onto the
                    // place itself, so that it is the nearest candidate.
                    player.Transform.Position = at;
                    probe.Transform.Position = level.HidePlaces[i].Position;
                    // The last place and the occupied flags are left over from the previous
                    // search; without clearing them one round could change the result of the next.
                    probe.lasthideplace = null;
                    foreach (var p in places) p.GetComponent<HideLocationScript>()!.IsOccupied = false;
                    var spot = probe.FindHidePlace(out bool found);
                    // Finding cover is not enough: choosing another place means that this one
                    // failed the probe.
                    if (!found || probe.lasthideplace != places[i])
                        failures.Add($"{file}: hiding place {i} at {level.HidePlaces[i].Position} gives no cover from {at}");
                    else if (!Standable(scene, spot) || !nav.FindPath(spot, level.Player.Position, corners))
                        failures.Add($"{file}: hiding place {i} at {level.HidePlaces[i].Position} hides a soldier at {spot}, where none can stand or walk to from {at}");
                    else continue;
                    // Reached only after a failure, since a success continues, so a bad place is
                    // reported once, with the first start point that shows it.
                    break;
                }
            // Failures are gathered and shown together, so one run names all the bad places of the
            // level.
            Assert.True(failures.Count == 0, string.Join(System.Environment.NewLine, failures));
        }
    }

    /// <summary>Standing ground and reachability, apart so their path searches run beside the other checks.</summary>
    public class Reach
    {
        [Theory]
        [MemberData(nameof(Files), MemberType = typeof(ShippedLevelTests))]
        public void Everyone_starts_on_open_walkable_ground_and_every_enemy_can_reach_the_player(string file)
        {
            var scene = new LevelTestScene(LevelTestScene.Shipped(file));
            var level = scene.Level;
            var nav = scene.Geometry.Navigation;
            Assert.NotNull(nav);
            // Bounds the longer side only; a narrow level passes if its length fits.
            Assert.InRange(MathF.Max(level.Ground.Width, level.Ground.Depth), 60f, 150f);

            var start = level.Player.Position;
            AssertStandable(scene, start, "player start");
            // One list serves all the path searches, so it has to be read before the next call.
            var corners = new List<Vector3>();
            for (int i = 0; i < level.Enemies.Count; i++)
            {
                var e = level.Enemies[i];
                AssertStandable(scene, e.Position, $"enemy {i}");
                for (int p = 0; p < e.Patrol.Count; p++) AssertStandable(scene, e.Patrol[p], $"enemy {i} patrol point {p}");
                Assert.True(nav!.FindPath(e.Position, start, corners), $"enemy {i} at {e.Position} has no way to the player");
                // A search may succeed and still end at the nearest reachable point, so the last
                // corner must lie within one unit of the start.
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
                // Only the waypoints are checked here; the ground between them is checked for
                // couriers, in Sleepers.
                foreach (var w in companion.Waypoints) AssertStandable(scene, w, $"companion waypoint {w}");
            }
        }
    }

    /// <summary>The sleeping soldiers' alert volumes against the player's walk, apart so they run beside the other checks.</summary>
    public class Sleepers
    {
        [Theory]
        [MemberData(nameof(Files), MemberType = typeof(ShippedLevelTests))]
        public void Every_sleeping_soldier_wakes_on_the_players_way_to_him(string file)
        {
            var scene = new LevelTestScene(LevelTestScene.Shipped(file));
            var level = scene.Level;
            var nav = scene.Geometry.Navigation!;
            var start = level.Player.Position;
            var corners = new List<Vector3>();
            // Wakes holds indices into level.Enemies, so reordering the enemies in a level file
            // changes who is woken.
            foreach (var t in level.Triggers)
                foreach (int index in t.Wakes)
                {
                    var sleeper = level.Enemies[index].Position;
                    Assert.True(nav.FindPath(start, sleeper, corners), $"sleeping enemy {index} cannot be walked to");
                    // The way in must cross the volume, or the player could reach him while he still sleeps and never wake him.
                    Assert.True(PathEnters(corners, t), $"the way to sleeping enemy {index} at {sleeper} misses its alert volume at {t.Position}");
                }
            // Other companions and levels without one end here; the rest concerns the courier's
            // walk.
            if (level.Companion is not { IsCourier: true } courier) return;
            // An ambusher is tied to a stop by his index: the event whose Alert equals k wakes
            // ambusher k.
            for (int k = 0; k < courier.Ambushers.Count; k++)
                Assert.True(courier.Events.Exists(e => e.Alert == k), $"ambusher {k} has no stop on the courier's path, so he never wakes");
            var from = courier.Position;
            foreach (var w in courier.Waypoints)
            {
                // He walks straight lines through the level, so nothing solid may stand on them.
                for (float f = 0f; f <= 1f; f += 0.25f / MathF.Max(0.25f, Vector3.Distance(from, w)))
                {
                    // The step is a quarter unit as a share of the leg: 10 units give 0.025. Legs
                    // shorter than 0.25 get a step of 1, which tests both ends and avoids dividing
                    // by zero.
                    var p = Vector3.Lerp(from, w, f);
                    // Tested at 0.3, 0.7, 1.1 and 1.5 above the line, so something lower than the
                    // first height does not count as in his way.
                    foreach (var box in scene.Geometry.StaticBoxes)
                        for (float h = 0.3f; h < 1.8f; h += 0.4f)
                            Assert.False(box.Contains(p + new Vector3(0f, h, 0f)), $"the courier walks into a box at {box.Center} near {p}");
                }
                // The next leg starts where this one ended, so the order of the waypoints matters.
                from = w;
            }
        }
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

        // Lines below warning level are allowed, unlike in the catalog test, because a whole
        // runtime starts here.
        Assert.DoesNotContain(sink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.NotNull(rt.FindObject("Level Geometry"));
        // The mesh is read from a static, so this shows that loading the scene also put its
        // navigation in place.
        Assert.NotNull(Ironvale.Engine.Navigation.NavigationMesh.Current);
    }

    [Fact]
    public void The_preview_scene_lights_the_level_from_the_level_s_own_sun()
    {
        var rt = GameFixture.Create();
        Assert.True(rt.Scenes.Load(Ironvale.Scenes.Levels.LevelPreviewScene.Name));
        rt.RunFrames(2);

        // Reads the same level file that the preview names as its default, so the expected light
        // follows the file when it changes.
        var environment = LevelTestScene.Shipped(Ironvale.Scenes.Levels.LevelPreviewScene.DefaultLevel).Environment;
        var sun = Light.Sun;
        Assert.NotNull(sun);
        var expected = Vector3.Normalize(environment.SunDirection!.Value);
        // Compares directions by their dot product: above 0.999 means less than about 2.6 degrees
        // apart, which leaves room for rounding in the light's rotation.
        Assert.True(Vector3.Dot(sun.Direction, expected) > 0.999f, $"the preview's sun shines along {sun.Direction}, the level's along {expected}");
        Assert.Equal(environment.SunIntensity!.Value, sun.Intensity, 3);
    }
}
