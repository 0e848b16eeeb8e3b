using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>Whole levels played through the input layer: look at each enemy, hold the trigger, reload, win.</summary>
public class PlayThroughTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public PlayThroughTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    // Stands the player a few metres from the enemy with a clear line of sight, faces him and fires until he drops.
    internal static bool Engage(GameplayRig rig, Component enemy, int maxFrames = 2400)
    {
        var player = rig.Player;
        for (int frame = 0; frame < maxFrames && !GameplayRig.IsDown(enemy); frame++)
        {
            var eye = player.Camera.Transform.Position;
            var aim = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
            var d = aim - eye;
            rig.LookAt(aim);
            bool clear = !PhysicsQueries.Raycast(eye, Vector3.Normalize(d), d.Length() - 0.6f, out _, WeaponBehavior.ShotMask & ~Layers.Mask(GameLayers.Enemy));
            if (!clear || d.Length() > 12f)
            {
                // Walk up to him by standing close with a clear view: tests care about the fight, not the walk.
                player.Transform.Position = ClearSpot(enemy.Transform.Position, frame);
                (rig.Runtime.Physics as PhysicsWorld)?.SyncTransforms();
                rig.Input.Release(MouseButton.Left);
                rig.Frames(1);
                continue;
            }
            rig.FireOrReload(frame);
            rig.Frames(1);
        }
        rig.Input.Release(MouseButton.Left);
        return GameplayRig.IsDown(enemy);
    }

    // A spot a few metres from the soldier from which nothing stands between eye and chest; tries all round him.
    internal static Vector3 ClearSpot(Vector3 soldier, int attempt)
    {
        var chest = soldier + new Vector3(0f, 1.2f, 0f);
        int mask = WeaponBehavior.ShotMask & ~Layers.Mask(GameLayers.Enemy);
        for (int k = 0; k < 16; k++)
        {
            float angle = (k + attempt) * 45f * MathF.PI / 180f;
            float dist = k < 8 ? 4f : 2.2f;
            var stand = soldier + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * dist;
            var eye = stand + new Vector3(0f, 1.65f, 0f);
            var d = chest - eye;
            if (PhysicsQueries.Raycast(stand + new Vector3(0f, 0.5f, 0f), -MathUtil.WorldUp, 1f, out _)
                && !PhysicsQueries.Raycast(eye, Vector3.Normalize(d), d.Length() - 0.4f, out _, mask))
                return stand with { Y = soldier.Y + 0.05f };
        }
        return soldier + new Vector3(0f, 0.05f, -3f);
    }

    // Fights whoever stands; when nobody does but the level still counts soldiers, they are asleep: walk into the
    // alert volume that wakes them, or wait for the courier to reach the stop where his ambusher appears.
    internal static void FightToTheLast(GameplayRig rig, float maxWaitSeconds = 150f)
    {
        int guard = 0, waited = 0;
        while (guard++ < 60 && rig.Level!.RemainingNoEnemies > 0)
        {
            var live = rig.LiveEnemies();
            if (live.Count > 0)
            {
                var enemy = live[0];
                rig.Player.hitPoints = rig.Player.maximumHitPoints;
                Assert.True(Engage(rig, enemy), $"{enemy.Name} survived at {enemy.Transform.Position}, player at {rig.Player.Transform.Position}, health {(enemy as EnemyBehaviourAI)?.m_Data.Health}, ammo {rig.Player.Weapons.Current?.bulletsLeft}/{rig.Player.Weapons.Current?.ammo} {rig.Player.Weapons.Current?.displayName}");
                continue;
            }
            if (WalkIntoAnAlert(rig)) continue;
            guard--;
            rig.Seconds(1f);
            Assert.True(++waited < maxWaitSeconds, $"{rig.Level.RemainingNoEnemies} soldiers never woke");
        }
    }

    private static bool WalkIntoAnAlert(GameplayRig rig)
    {
        foreach (var alert in rig.Level!.SceneObject.GetComponentsInChildren<AIAlert>())
        {
            var volume = alert.GetComponent<BoxCollider>();
            if (volume == null || !volume.IsTrigger || !alert.enemies.Exists(e => e != null && !e.SceneObject.ActiveSelf)) continue;
            rig.Player.Transform.Position = alert.Transform.Position + new Vector3(0f, 0.05f, 0f);
            (rig.Runtime.Physics as PhysicsWorld)?.SyncTransforms();
            rig.Frames(3);
            return true;
        }
        return false;
    }

    public static IEnumerable<object[]> FightLevels()
    {
        for (int n = 2; n <= 15; n++) yield return new object[] { "FPSMod", n };
        for (int n = 1; n <= 15; n++) yield return new object[] { "SniperMod", n };
    }

    [Theory]
    [MemberData(nameof(FightLevels))]
    public void Every_enemy_falls_to_aimed_fire_and_the_level_completes(string mode, int level)
    {
        var rig = GameplayRig.Start(mode, level);
        rig.IntoPlay();
        // The report's figures swing with the dice; averaging a few seeds gives the curve (see the levels README).
        if (int.TryParse(Environment.GetEnvironmentVariable("IRONVALE_BALANCE_SEED"), out int seed)) GameRandom.Seed(seed);
        // Hit points to spare instead of invulnerability, so the damage the level deals is counted for the balance report.
        rig.Player.maximumHitPoints = rig.Player.hitPoints = 1e6f;
        float taken = 0f;
        rig.Player.Damaged += d => taken += d;
        double began = rig.Runtime.Time.ScaledTotal;
        FightToTheLast(rig);
        Report(mode, level, rig.Runtime.Time.ScaledTotal - began, taken);
        Assert.Empty(rig.LiveEnemies());
        int total = rig.Level!.TotalNoEnemies;
        Assert.Equal($"{total} / {total}", rig.Controller.TargetsKilled!.Value);
        rig.Seconds(2.2f);
        Assert.True(rig.Shown(rig.Controller.TrophyPanel));
        rig.Seconds(7f);
        Assert.True(rig.Shown(rig.Controller.level_complete));
        Assert.Equal(rig.Controller.LevelRewards[level], MyGameConstants.getCash());
    }

    // The bot stands a few metres from one soldier at a time while the rest may shoot too, so its figures compare levels
    // with each other (how long the soldiers take to kill, how hard they hit), not with a person's play.
    private void Report(string mode, int level, double seconds, float taken)
    {
        string line = FormattableString.Invariant($"{mode} {level,2}: won in {seconds,6:0.0} s of game time, {taken,5:0} hit points taken ({taken / Math.Max(seconds, 1.0),4:0.0} a second)");
        _output.WriteLine(line);
        if (Environment.GetEnvironmentVariable("IRONVALE_BALANCE_REPORT") is { Length: > 0 } file) File.AppendAllText(file, line + System.Environment.NewLine);
    }

    [Fact]
    public void Number_keys_switch_to_owned_weapons_only_and_reload_refills_the_magazine()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2, null, () =>
            Ironvale.Engine.Storage.Preferences.SetInt(MyGameConstants.weaponsPref + 5, 1));
        rig.IntoPlay();
        var weapons = rig.Player.Weapons;
        rig.Input.Tap(Key.Digit5);
        rig.Seconds(1f);
        Assert.Equal(5, weapons.currentWeapon);
        rig.Input.Tap(Key.Digit6);
        rig.Seconds(1f);
        Assert.Equal(5, weapons.currentWeapon);

        var gun = weapons.Current!;
        rig.Input.Press(MouseButton.Left);
        rig.Seconds(0.5f);
        rig.Input.Release(MouseButton.Left);
        rig.Frames(1);
        Assert.True(gun.bulletsLeft < gun.bulletsPerClip);
        int reserve = gun.ammo;
        rig.Input.Tap(Key.R);
        rig.Seconds(gun.reloadTime + 0.3f);
        Assert.Equal(gun.bulletsPerClip, gun.bulletsLeft);
        Assert.True(gun.ammo < reserve);
    }
}
