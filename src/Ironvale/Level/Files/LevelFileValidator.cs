/*
 * Checks a deserialised level for values the game could not build or play, and hands back the JSON
 * path and message of a single fault, or null when the level passes. LevelFileLoader.TryParse
 * calls FirstFault after parsing and refuses the file on any non-null result. FirstFault tests the
 * top-level values itself, then chains helpers with ??, so a helper runs only when those before it
 * found nothing. The null-entry check must lead that chain because the later helpers dereference
 * list entries. Small shared helpers for points, sizes, yaws and known names receive the path
 * built so far and return it with their message.
 */
using System.Numerics;

namespace Ironvale.Level.Files;

/// <summary>The checks a parsed level must pass before the game builds it; finds the first fault in file order.</summary>
internal static class LevelFileValidator
{
    public const int MinLevel = 1;
    public const int MaxLevel = 15;

    /// <summary>Longest countdown accepted (a day), so a typo cannot make a timer that never ends.</summary>
    public const float MaxTimerSeconds = 86_400f;

    /// <summary>Largest ground side and furthest placement from the origin, in metres.</summary>
    public const float MaxExtent = 1000f;

    /// <summary>Largest single piece or trigger side, in metres.</summary>
    public const float MaxPieceSize = 500f;

    /// <summary>
    /// Matched exactly, including case. The message for a bad mode spells these names out by hand,
    /// so a mode added here must be added there too.
    /// </summary>
    private static readonly string[] Modes = { MyGameConstants.FPSMod, MyGameConstants.SniperMod, MyGameConstants.FreeMod };

    /// <summary>
    /// Null means the level passed. The path uses the $.field[index] form that the loader copies
    /// straight into its log line.
    /// </summary>
    public static (string Path, string Message)? FirstFault(LevelFile f)
    {
        if (Array.IndexOf(Modes, f.Mode) < 0) return ("$.mode", $"expected \"FPSMod\", \"SniperMod\" or \"FreeMod\", found \"{f.Mode}\"");
        if (f.Level is < MinLevel or > MaxLevel) return ("$.level", $"expected a level from {MinLevel} to {MaxLevel}, found {f.Level}");
        if (string.IsNullOrWhiteSpace(f.Objective)) return ("$.objective", "expected the objective text");
        if (f.Reward < 0) return ("$.reward", $"expected a reward of 0 or more, found {f.Reward}");
        // A missing count is null, which does not match the pattern and passes;
        // TotalEnemiesOrDefault later fills it in. Zero passes here too, but FreeMode refuses it
        // for free mode.
        if (f.TotalEnemies is < 0) return ("$.totalEnemies", $"expected 0 or more, found {f.TotalEnemies}");
        // Comparing with the floor refuses fractions: 90.5 has floor 90 and fails, while 90
        // passes. Zero passes and means untimed.
        if (f.TimerSeconds < 0f || f.TimerSeconds > MaxTimerSeconds || f.TimerSeconds != MathF.Floor(f.TimerSeconds))
            // A fractional start never reaches exactly zero, so the countdown would never fail the level.
            return ("$.timerSeconds", $"expected whole seconds from 0 to {MaxTimerSeconds}, found {f.TimerSeconds}");

        // A new check belongs after NullEntries if it touches list entries. FreeMode and Sleepers
        // look across several parts of the level rather than at one list.
        return NullEntries(f)
            ?? Environment(f.Environment)
            ?? Ground(f.Ground)
            ?? Pieces(f.Static)
            ?? Point("$.player.position", f.Player.Position)
            ?? Weapons(f.Weapons)
            ?? Enemies(f.Enemies)
            ?? Placements("$.spawnPoints", f.SpawnPoints)
            ?? FreeMode(f)
            ?? Placements("$.hidePlaces", f.HidePlaces)
            ?? Pickups(f.Pickups)
            ?? Triggers(f.Triggers)
            ?? Companion(f.Companion)
            ?? Sleepers(f);
    }

    // The reader refuses a null where an object belongs, but not a null among a list's entries; every later check
    // (and the builders) may then take each entry as there.
    private static (string, string)? NullEntries(LevelFile f) =>
        NullEntry("$.static", f.Static)
        ?? NullEntry("$.enemies", f.Enemies)
        ?? NullEntry("$.spawnPoints", f.SpawnPoints)
        ?? NullEntry("$.hidePlaces", f.HidePlaces)
        ?? NullEntry("$.pickups", f.Pickups)
        ?? NullEntry("$.triggers", f.Triggers)
        ?? (f.Companion is { } c ? NullEntry("$.companion.events", c.Events) : null);

    /// <summary>
    /// Reports the lowest null index. The list itself must not be null, and an empty one passes.
    /// </summary>
    private static (string, string)? NullEntry<T>(string at, List<T> list) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is null) return ($"{at}[{i}]", "expected an object, found null");
        return null;
    }

    /// <summary>
    /// Each setting is optional: a null fails the "is { }" pattern, skips its range test and so
    /// keeps the default look.
    /// </summary>
    private static (string, string)? Environment(LevelEnvironment e)
    {
        if (e.FogDensity is { } fog && fog is < 0f or > 1f) return ("$.environment.fogDensity", $"expected 0 to 1, found {fog}");
        if (e.SunIntensity is { } sun && sun is < 0f or > 10f) return ("$.environment.sunIntensity", $"expected 0 to 10, found {sun}");
        // The squared length is compared, so 1e-6 refuses vectors shorter than 0.001. The
        // direction need not be of unit length: (0, -2, 0) passes.
        if (e.SunDirection is { } dir && dir.LengthSquared() < 1e-6f) return ("$.environment.sunDirection", "expected a direction, found a zero vector");
        if (e.ShadowDistance is { } sd && sd is < 5f or > 500f) return ("$.environment.shadowDistance", $"expected 5 to 500 metres, found {sd}");
        if (e.CloudCover is { } cover && cover is < 0f or > 1f) return ("$.environment.cloudCover", $"expected 0 to 1, found {cover}");
        // The upper limit is read from the renderer's settings, so test and message both follow a
        // change made there.
        if (e.SunDiscSize is { } disc && (disc < 0f || disc > Engine.Rendering.RenderSettings.MaxSunDiscSize))
            return ("$.environment.sunDiscSize", $"expected 0 to {Engine.Rendering.RenderSettings.MaxSunDiscSize} degrees, found {disc}");
        return null;
    }

    private static (string, string)? Ground(LevelGround g)
    {
        // Written as a negated "greater than" so that zero, negatives and NaN all fail; a plain
        // "<= 0" would let NaN through. Exactly MaxExtent is accepted.
        if (!(g.Width > 0f) || g.Width > MaxExtent) return ("$.ground.width", $"expected a size from 0 to {MaxExtent} metres, found {g.Width}");
        if (!(g.Depth > 0f) || g.Depth > MaxExtent) return ("$.ground.depth", $"expected a size from 0 to {MaxExtent} metres, found {g.Depth}");
        if (!(g.TileSize > 0f)) return ("$.ground.tileSize", $"expected a positive size, found {g.TileSize}");
        return Known("$.ground.texture", g.Texture, StaticMaterials.GroundSurfaces, "texture");
    }

    private static (string, string)? Pieces(List<StaticPiece> pieces)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            string at = $"$.static[{i}]";
            // Size and material are optional and are checked only when the file gives them; type,
            // position and yaw are checked for every piece.
            var fault = Known(at + ".type", p.Type, StaticPieceTypes.All, "static piece type")
                ?? Point(at + ".position", p.Position)
                ?? (p.Size is { } s ? Size(at + ".size", s) : null)
                ?? Yaw(at + ".yaw", p.Yaw)
                ?? (p.Material != null ? Known(at + ".material", p.Material, StaticMaterials.All, "material") : null);
            if (fault != null) return fault;
        }
        return null;
    }

    private static (string, string)? Weapons(LevelWeapons w)
    {
        if (w.SniperIndex is < 0 or > LevelWeapons.MaxSlot) return ("$.weapons.sniperIndex", SlotMessage(w.SniperIndex));
        if (w.MGIndex is < 0 or > LevelWeapons.MaxSlot) return ("$.weapons.mgIndex", SlotMessage(w.MGIndex));
        if (w.GernadesIndex is < 0 or > LevelWeapons.MaxSlot) return ("$.weapons.gernadesIndex", SlotMessage(w.GernadesIndex));
        if (w.GernadesValue < 0) return ("$.weapons.gernadesValue", $"expected 0 or more grenades, found {w.GernadesValue}");
        var names = LevelWeapons.WeaponNames;
        // A match returns success at once, so any further weapon check has to go above this loop
        // or it would run only for unknown weapons.
        for (int i = 0; i < names.Count; i++)
            if (names[i] == w.FirstWeapon) return null;
        return ("$.weapons.firstWeapon", $"expected one of {string.Join(", ", names)}, found \"{w.FirstWeapon}\"");
    }

    private static string SlotMessage(int slot) => $"expected a weapon slot from 0 to {LevelWeapons.MaxSlot}, found {slot}";

    /// <summary>
    /// The free-form settings are not checked here, since EnemyPlacement's getters fall back on bad
    /// values when read. Only the squad setting matters to validation, in SleeperFault.
    /// </summary>
    private static (string, string)? Enemies(List<EnemyPlacement> enemies)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            string at = $"$.enemies[{i}]";
            var fault = Known(at + ".kind", e.Kind, EnemyKinds.All, "enemy kind")
                ?? Point(at + ".position", e.Position)
                ?? Yaw(at + ".yaw", e.Yaw)
                ?? Points(at + ".patrol", e.Patrol);
            if (fault != null) return fault;
        }
        return null;
    }

    private static (string, string)? FreeMode(LevelFile f)
    {
        if (f.Mode != MyGameConstants.FreeMod) return null;
        if (f.SpawnPoints.Count == 0) return ("$.spawnPoints", "free mode needs at least one spawn point");
        if (f.EnemyTemplates.Count == 0) return ("$.enemyTemplates", "free mode needs at least one enemy template");
        for (int i = 0; i < f.EnemyTemplates.Count; i++)
        {
            var fault = Known($"$.enemyTemplates[{i}]", f.EnemyTemplates[i], EnemyKinds.All, "enemy kind");
            if (fault != null) return fault;
        }
        // A null total is not equal to 0 and passes: it defaults to the number of spawn points,
        // which the check above has already made at least 1.
        if (f.TotalEnemies == 0) return ("$.totalEnemies", "free mode needs at least one enemy per wave cycle");
        return null;
    }

    /// <summary>
    /// Serves both spawn points and hide places; the caller's prefix makes the path, such as
    /// $.hidePlaces[2].size. A placement without a size skips the size test.
    /// </summary>
    private static (string, string)? Placements(string at, List<Placement> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            string here = $"{at}[{i}]";
            var fault = Point(here + ".position", p.Position) ?? Yaw(here + ".yaw", p.Yaw) ?? (p.Size is { } s ? Size(here + ".size", s) : null);
            if (fault != null) return fault;
        }
        return null;
    }

    private static (string, string)? Pickups(List<PickupPlacement> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            string at = $"$.pickups[{i}]";
            var fault = Known(at + ".kind", list[i].Kind, PickupKinds.All, "pickup kind") ?? Point(at + ".position", list[i].Position) ?? Yaw(at + ".yaw", list[i].Yaw);
            if (fault != null) return fault;
        }
        return null;
    }

    private static (string, string)? Triggers(List<TriggerPlacement> list)
    {
        var checkpointOrders = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            string at = $"$.triggers[{i}]";
            var fault = Known(at + ".kind", t.Kind, TriggerKinds.All, "trigger kind")
                ?? Point(at + ".position", t.Position)
                ?? Size(at + ".size", t.Size)
                ?? Yaw(at + ".yaw", t.Yaw)
                ?? (t.Target is { } target ? Point(at + ".target", target) : null);
            if (fault != null) return fault;
            if (t.Kind == TriggerKinds.Checkpoint)
            {
                if (t.Order < 0) return (at + ".order", $"expected 0 or more, found {t.Order}");
                // Add returns false for an order already taken, so the later of two equal
                // checkpoints is blamed. Gaps are fine: orders 0, 2 and 5 pass.
                if (!checkpointOrders.Add(t.Order)) return (at + ".order", $"another checkpoint already has order {t.Order}");
            }
            // The name is looked up in the whole list, so an edge climb may refer to a trigger
            // that comes later in the file.
            if (t.Kind == TriggerKinds.EdgeClimb && !NamedTriggerExists(list, t.Activates))
                return (at + ".activates", $"expected the name of another trigger, found \"{t.Activates}\"");
        }
        return null;
    }

    private static bool NamedTriggerExists(List<TriggerPlacement> list, string? name)
    {
        // Without this, a missing name would equal the name of a trigger that has none, and the
        // lookup would succeed.
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var t in list)
            if (t.Name == name) return true;
        return false;
    }

    private static (string, string)? Companion(CompanionPlacement? c)
    {
        if (c == null) return null;
        var fault = Point("$.companion.position", c.Position) ?? Yaw("$.companion.yaw", c.Yaw) ?? Points("$.companion.waypoints", c.Waypoints)
            ?? Known("$.companion.role", c.Role, CompanionRoles.All, "companion role");
        // Returns the fault if there is one, otherwise null for a follower. Everything below
        // therefore applies to couriers only, and a follower's speed and events go unchecked.
        if (fault != null || !c.IsCourier) return fault;
        if (c.Waypoints.Count == 0) return ("$.companion.waypoints", "a courier needs a path of at least one waypoint");
        if (!(c.Speed > 0f) || c.Speed > 10f) return ("$.companion.speed", $"expected 0 to 10 metres a second, found {c.Speed}");
        for (int i = 0; i < c.Events.Count; i++)
        {
            var e = c.Events[i];
            string at = $"$.companion.events[{i}]";
            if (e.Waypoint < 0 || e.Waypoint >= c.Waypoints.Count) return (at + ".waypoint", $"expected a waypoint index below {c.Waypoints.Count}, found {e.Waypoint}");
            // Alert indexes the ambusher list, whose entries in turn index the level's enemies:
            // with ambushers [5, 7], alert 1 means enemy 7. With no ambushers, any event fails
            // here. The enemy indexes themselves are checked in Sleepers.
            if (e.Alert < 0 || e.Alert >= c.Ambushers.Count) return (at + ".alert", $"expected an ambusher index below {c.Ambushers.Count}, found {e.Alert}");
            // Null is allowed and stands for the alert's own ambusher, which has just been
            // checked.
            if (e.Resume is { } r && (r < 0 || r >= c.Ambushers.Count)) return (at + ".resume", $"expected an ambusher index below {c.Ambushers.Count}, found {r}");
        }
        return null;
    }

    // A sleeping soldier must exist, be woken by exactly one volume or courier, and fight alone: a level whose last
    // enemy can never wake could never be won.
    private static (string, string)? Sleepers(LevelFile f)
    {
        // One set serves all triggers and the courier, which is how a soldier claimed twice is
        // found. If trigger 0 wakes [2] and trigger 1 wakes [3, 2], the fault is at
        // $.triggers[1].wakes[1].
        var woken = new HashSet<int>();
        for (int i = 0; i < f.Triggers.Count; i++)
        {
            var t = f.Triggers[i];
            string at = $"$.triggers[{i}].wakes";
            if (t.Wakes.Count > 0 && t.Kind != TriggerKinds.Alert) return (at, "only alert volumes wake soldiers");
            for (int k = 0; k < t.Wakes.Count; k++)
                if (SleeperFault(f, t.Wakes[k], woken) is { } m) return ($"{at}[{k}]", m);
        }
        // A follower's ambusher list is ignored, so it neither claims soldiers nor causes faults.
        if (f.Companion is { IsCourier: true } c)
            for (int k = 0; k < c.Ambushers.Count; k++)
                if (SleeperFault(f, c.Ambushers[k], woken) is { } m) return ($"$.companion.ambushers[{k}]", m);
        return null;
    }

    /// <summary>
    /// Returns only the message, as the caller knows the path. A valid index is also recorded in
    /// the set, so each reference must be passed in exactly once.
    /// </summary>
    private static string? SleeperFault(LevelFile f, int index, HashSet<int> woken)
    {
        // Must stay first: the squad test below uses the index to reach into the enemy list.
        if (index < 0 || index >= f.Enemies.Count) return $"expected an enemy index below {f.Enemies.Count}, found {index}";
        if (!woken.Add(index)) return $"enemy {index} is already woken by another volume or the courier";
        // A missing squad reads as empty text and passes. One that is not a string is logged by
        // the getter and also counts as no squad.
        if (f.Enemies[index].GetString("squad", "").Length > 0) return $"enemy {index} belongs to a squad, which cannot sleep";
        return null;
    }

    /// <summary>
    /// An empty list passes; a caller that needs at least one point, as the courier does, checks
    /// the count itself.
    /// </summary>
    private static (string, string)? Points(string at, List<Vector3> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var fault = Point($"{at}[{i}]", points[i]);
            if (fault != null) return fault;
        }
        return null;
    }

    // The reader already refused non-finite numbers; what is left is keeping the level within a sane world.
    private static (string, string)? Point(string at, Vector3 p)
    {
        // Each axis is limited on its own, so the allowed space is a cube: (1000, 1000, 1000)
        // passes although it lies about 1732 metres from the origin.
        if (MathF.Abs(p.X) > MaxExtent || MathF.Abs(p.Y) > MaxExtent || MathF.Abs(p.Z) > MaxExtent)
            return (at, $"expected a point within {MaxExtent} metres of the origin, found [{p.X}, {p.Y}, {p.Z}]");
        return null;
    }

    private static (string, string)? Size(string at, Vector3 s)
    {
        // All three sides must be above zero, so a flat piece such as (10, 0, 10) is refused.
        if (!(s.X > 0f && s.Y > 0f && s.Z > 0f) || s.X > MaxPieceSize || s.Y > MaxPieceSize || s.Z > MaxPieceSize)
            return (at, $"expected 3 positive sizes up to {MaxPieceSize} metres, found [{s.X}, {s.Y}, {s.Z}]");
        return null;
    }

    private static (string, string)? Yaw(string at, float yaw)
    {
        // Allows ten full turns either way and leaves the angle as written: 725 passes and is not
        // wrapped to 5.
        if (MathF.Abs(yaw) > 3600f) return (at, $"expected an angle in degrees, found {yaw}");
        return null;
    }

    /// <summary>
    /// Names must match exactly, including case. A null matches nothing and is refused, which
    /// covers null entries in string lists such as the enemy templates that NullEntries does not
    /// visit.
    /// </summary>
    private static (string, string)? Known(string at, string? value, IReadOnlyList<string> known, string what)
    {
        for (int i = 0; i < known.Count; i++)
            if (known[i] == value) return null;
        return (at, $"unknown {what} \"{value}\"; expected one of {string.Join(", ", known)}");
    }
}
