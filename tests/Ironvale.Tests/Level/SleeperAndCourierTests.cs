/*
 * Checks two ways an inactive soldier is woken: by the player entering a volume, and by a walking
 * companion reaching a stop on his path. Two tests play real levels through GameplayRig, with the
 * player invulnerable so that enemy fire cannot end the run; two use a bare world from Path, where
 * stops and indexes can be chosen freely. On a path, a stop pauses the WaypointMover and activates
 * a soldier through AIAlert, and his death lets the mover go on.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>Soldiers that sleep until the player walks into their alert volume, and the docks' courier with his ambushes.</summary>
public class SleeperAndCourierTests
{
    /// <summary>
    /// Returns all soldiers under the level's Enemies, awake or not; leaving out inactive objects
    /// would drop the sleepers themselves.
    /// </summary>
    private static List<EnemySoldier> Sleepers(GameplayRig rig) =>
        rig.Level!.Enemies!.GetComponentsInChildren<EnemySoldier>(includeInactive: true);

    /// <summary>
    /// Writes the transform directly, 5 cm above the given feet point, then syncs the physics world
    /// so that overlaps are judged from the new place and not the old one.
    /// </summary>
    private static void Teleport(GameplayRig rig, Vector3 feet, float yaw)
    {
        rig.Player.Transform.Position = feet + new Vector3(0f, 0.05f, 0f);
        rig.Player.Look.SetAngles(yaw, 0f);
        (rig.Runtime.Physics as PhysicsWorld)?.SyncTransforms();
    }

    [Fact]
    public void A_sleeper_stays_asleep_until_the_player_walks_into_his_volume_then_turns_on_him_and_fires()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 9);
        rig.IntoPlay();
        rig.Player.invulnerable = true;
        var sleepers = Sleepers(rig);
        Assert.Equal(2, sleepers.Count);
        rig.Seconds(5f);
        Assert.All(sleepers, s => Assert.False(s.SceneObject.ActiveSelf));
        // Standing next to a sleeper outside the volume wakes nobody: only the volume does.
        Teleport(rig, sleepers[1].Transform.Position + new Vector3(0f, 0f, -6f), 0f);
        rig.Seconds(2f);
        Assert.All(sleepers, s => Assert.False(s.SceneObject.ActiveSelf));

        // Single throws unless exactly one active alert has both enemies and a box collider, so a
        // second such volume in this level would break the test.
        var volume = rig.Level!.SceneObject.GetComponentsInChildren<AIAlert>().Single(a => a.enemies.Count > 0 && a.GetComponent<BoxCollider>() != null);
        Teleport(rig, volume.Transform.Position, 0f);
        // A few frames let physics report the overlap. The volume must then be gone too, so it
        // cannot wake the same soldiers again.
        rig.Frames(3);
        Assert.False(volume.Exists());
        Assert.All(sleepers, s => Assert.True(s.SceneObject.ActiveSelf));

        // Awake, he turns to the player in his sight and fires.
        var soldier = sleepers[0];
        Teleport(rig, PlayThroughTests.ClearSpot(soldier.Transform.Position, 0), 0f);
        rig.Seconds(4f);
        Assert.True(soldier.IsAlerted, "the woken soldier did not notice the player");
        Assert.True(soldier.ShotsFired > 0, "the woken soldier never fired");
    }

    [Fact]
    public void The_courier_walks_his_path_stops_where_an_ambusher_wakes_and_moves_on_once_he_is_down()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        rig.Player.invulnerable = true;
        var courier = rig.Level!.CompanionObj!;
        Assert.True(courier.ActiveInHierarchy);
        var mover = courier.GetComponent<WaypointMover>()!;
        var clips = courier.GetComponent<LegacyAnimationPlayer>()!;
        var radio = courier.GetComponentInChildren<AIAlert>()!;
        Assert.True(clips.IsPlaying("WalkWithBag"));
        Assert.All(radio.enemies, e => Assert.False(e!.SceneObject.ActiveSelf));
        var start = courier.Transform.Position;
        rig.Seconds(1f);
        Assert.True(Vector3.Distance(start, courier.Transform.Position) > 1f, "the courier does not walk");

        // Pausing the game holds him where he is.
        rig.Controller.pause_game_play();
        var held = courier.Transform.Position;
        rig.Seconds(1f);
        Assert.Equal(held, courier.Transform.Position);
        rig.Controller.resume_game_play();

        for (int stop = 0; stop < 2; stop++)
        {
            // Goes a frame at a time so that the checks run right at the stop; 60 * 60 frames, a
            // minute of play, bounds the wait if he never pauses.
            for (int i = 0; i < 60 * 60 && !mover.IsPaused; i++) rig.Frames(1);
            Assert.True(mover.IsPaused, $"the courier never reached stop {stop}");
            var ambusher = radio.enemies[stop]!;
            Assert.True(ambusher.SceneObject.ActiveSelf, $"ambusher {stop} did not appear");
            if (stop == 0) Assert.False(radio.enemies[1]!.SceneObject.ActiveSelf);
            // His pose at a stop depends on Rand, so the expected clip is derived from it: 1 gives
            // Crouch, anything else IdleBag.
            Assert.True(clips.IsPlaying(radio.Rand == 1 ? "Crouch" : "IdleBag"));
            var pinned = courier.Transform.Position;
            rig.Seconds(3f);
            Assert.Equal(pinned, courier.Transform.Position);

            rig.Kill(ambusher.GetComponent<EnemyDamage>()!);
            rig.Frames(2);
            Assert.False(mover.IsPaused, $"the courier stays pinned after ambusher {stop} fell");
            Assert.True(clips.IsPlaying("WalkWithBag"));
        }
        for (int i = 0; i < 60 * 60 && !mover.IsFinished; i++) rig.Frames(1);
        Assert.True(mover.IsFinished, "the courier never reached the quay");
        rig.Frames(30);
        Assert.True(clips.IsPlaying("IdleBag"));
    }

    private sealed class PathWorld
    {
        public required EngineRuntime Runtime;
        public required AIAlert Alert;
        public required WaypointMover Mover;
        public required List<EnemySoldier> Soldiers;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Runtime.RunFrame(GameFixture.Frame);
        }
    }

    /// <summary>
    /// Builds two sleeping soldiers at x = -20 and x = 20, and a companion walking along z at 4
    /// units a second. At 60 frames a second his waypoints at z = 4, 8 and 12 are 60, 120 and 180
    /// frames away; the frame counts in the tests using this world rest on that.
    /// </summary>
    private static PathWorld Path(params CompanionPathEvents.Stop[] stops)
    {
        var runtime = GameFixture.Create();
        var soldiers = new List<EnemySoldier>();
        for (int i = 0; i < 2; i++)
        {
            var s = EnemySoldier.Create(new Vector3(-20f + 40f * i, 0f, 20f), 180f, null, new EnemySoldierSettings());
            s.SceneObject.SetActive(false);
            soldiers.Add(s);
        }
        var companion = new SceneObject("Companion");
        var clips = companion.AddComponent<LegacyAnimationPlayer>();
        foreach (var name in new[] { "WalkWithBag", "Crouch", "IdleBag" })
            clips.AddClip(LegacyAnimationClip.FromPose(name, PoseNames.Idle));
        var mover = companion.AddComponent<WaypointMover>(m => { m.Speed = 4f; m.Mode = WaypointLoop.Once; });
        mover.Waypoints.AddRange(new[] { new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 12f) });
        var alert = companion.AddComponent<AIAlert>(a =>
        {
            a.CampanionOnWP = companion;
            a.enemies.AddRange(soldiers);
        });
        companion.AddComponent<CompanionPathEvents>(e =>
        {
            e.alert = alert;
            e.mover = mover;
            e.stops.AddRange(stops);
        });
        return new PathWorld { Runtime = runtime, Alert = alert, Mover = mover, Soldiers = soldiers };
    }

    [Fact]
    public void A_path_stop_wakes_its_own_ambusher_only_and_his_death_resumes_the_walk_and_stops_the_named_countdown()
    {
        // Waypoint 1 is z = 8, reached after 120 frames, so 150 leave half a second to spare.
        // Alert and Resume name different soldiers to show that each index is followed separately:
        // soldier 0 wakes, soldier 1's countdown stops.
        var w = Path(new CompanionPathEvents.Stop(Waypoint: 1, Alert: 0, Resume: 1));
        // Sixty seconds is far longer than this test runs, so the countdown cannot end by running
        // out.
        var countdown = w.Soldiers[1].SceneObject.AddComponent<TimeScript>(t => t.TimerVal = 60f);
        w.Frames(150);
        Assert.True(w.Mover.IsPaused);
        Assert.Equal(8f, w.Mover.Transform.Position.Z, 2);
        Assert.True(w.Soldiers[0].SceneObject.ActiveSelf);
        Assert.False(w.Soldiers[1].SceneObject.ActiveSelf);
        Assert.False(countdown.Stop);

        w.Soldiers[0].GetComponent<EnemyDamage>()!.ReceiveShot(1000f, Vector3.UnitZ, false);
        w.Frames(1);
        Assert.False(w.Mover.IsPaused);
        Assert.True(countdown.Stop);
        w.Frames(90);
        Assert.True(w.Mover.IsFinished);
    }

    [Fact]
    public void A_stop_whose_ambusher_is_missing_does_not_strand_the_companion()
    {
        // Index 5 lies past the two soldiers. The whole walk takes 180 frames, so finishing within
        // 240 shows that he was not held waiting for a death that cannot come.
        var w = Path(new CompanionPathEvents.Stop(Waypoint: 0, Alert: 5, Resume: 5));
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            w.Frames(240);
            Assert.True(w.Mover.IsFinished);
            Assert.True(sink.Count("no soldier at index") >= 1);
        }
        finally
        {
            // The log is shared by all tests, so the sink must come off even when an assertion
            // throws.
            Log.RemoveSink(sink);
        }
    }
}
