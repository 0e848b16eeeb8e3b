/*
 * Drives an AIAlert through its two ways of waking soldiers: the player entering its trigger
 * volume, and direct calls that carry a soldier index. Make builds a fresh scene for each test,
 * with three inactive soldiers, a companion who has clips and waypoints, and the volume that
 * refers to them all. The tests then step frames through World and read the results from the
 * soldiers' active state, the companion's mover and clips, and the log.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.Enemies;

public class AIAlertTests
{
    private sealed class World
    {
        public required EngineRuntime Runtime;
        public required AIAlert Alert;
        public required List<EnemySoldier> Soldiers;
        public required LegacyAnimationPlayer CompanionClips;
        public required WaypointMover Mover;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Runtime.RunFrame(GameFixture.Frame);
        }
    }

    private static World Make()
    {
        var runtime = GameFixture.Create();
        var ground = new SceneObject("Ground");
        // The box is 1 m thick and centred half a metre down, so its top lies at y = 0, where
        // everything stands.
        ground.AddComponent<BoxCollider>(b => { b.Size = new Vector3(80f, 1f, 80f); b.Center = new Vector3(0f, -0.5f, 0f); });
        var soldiers = new List<EnemySoldier>();
        for (int i = 0; i < 3; i++)
        {
            // Places them at x = -10, 0 and 10. They are switched off straight away, so an active
            // soldier later on can only have been woken by the alert.
            var s = EnemySoldier.Create(new Vector3(-10f + 10f * i, 0f, 25f), 180f, null, new EnemySoldierSettings());
            s.SceneObject.SetActive(false);
            soldiers.Add(s);
        }
        var companion = new SceneObject("Companion");
        var clips = companion.AddComponent<LegacyAnimationPlayer>();
        // The names must match those the alert plays on the companion; the pose is the same for
        // all three because only the playing clip's name is checked.
        foreach (var name in new[] { "WalkWithBag", "Crouch", "IdleBag" })
            clips.AddClip(LegacyAnimationClip.FromPose(name, PoseNames.Idle));
        var mover = companion.AddComponent<WaypointMover>();
        mover.Waypoints.Add(new Vector3(0f, 0f, 10f));
        mover.Waypoints.Add(new Vector3(0f, 0f, 20f));

        var volume = new SceneObject("Alert") { Layer = Layers.IgnoreRaycast };
        volume.Transform.Position = new Vector3(0f, 1f, 5f);
        // Centred at (0, 1, 5), the trigger covers x -3 to 3, y 0 to 2 and z 4 to 6, across the
        // player's way forward.
        volume.AddComponent<BoxCollider>(b => { b.Size = new Vector3(6f, 2f, 2f); b.IsTrigger = true; });
        var alert = volume.AddComponent<AIAlert>(a =>
        {
            a.enemies.AddRange(soldiers);
            a.CampanionOnWP = companion;
        });
        return new World { Runtime = runtime, Alert = alert, Soldiers = soldiers, CompanionClips = clips, Mover = mover };
    }

    [Fact]
    public void The_player_walking_in_wakes_every_listed_soldier_once()
    {
        var w = Make();
        var player = FirstPersonRig.Create();
        var input = player.SceneObject.AddComponent<ScriptedFirstPersonInput>();
        w.Frames(5);
        Assert.All(w.Soldiers, s => Assert.False(s.SceneObject.ActiveSelf));
        input.MoveY = 1f;
        // Stops as soon as the alert is gone, with 240 frames as the limit. The alert removes
        // itself when it fires, so it cannot wake the soldiers a second time.
        for (int i = 0; i < 240 && w.Alert.Exists(); i++) w.Frames(1);
        Assert.False(w.Alert.Exists());
        Assert.All(w.Soldiers, s => Assert.True(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Something_else_walking_in_wakes_nobody()
    {
        var w = Make();
        var crate = new SceneObject("Crate");
        // Starts above the volume and falls into it, so a body does enter the trigger, only not
        // the player.
        crate.Transform.Position = new Vector3(0f, 4f, 5f);
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        crate.AddComponent<RigidBody>();
        w.Frames(120);
        Assert.True(w.Alert.Exists());
        Assert.All(w.Soldiers, s => Assert.False(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Waypoint_alerts_wake_one_soldier_and_hold_the_companion_until_he_is_sent_on()
    {
        var w = Make();
        w.Frames(2);
        w.Alert.AlertEnemiesOnWayPoints(1);
        w.Frames(1);
        Assert.True(w.Soldiers[1].SceneObject.ActiveSelf);
        Assert.False(w.Soldiers[0].SceneObject.ActiveSelf);
        Assert.True(w.Mover.IsPaused);
        // The alert picks one of two waiting clips at random and leaves its pick in Rand: 1 means
        // Crouch, any other value IdleBag.
        Assert.True(w.CompanionClips.IsPlaying(w.Alert.Rand == 1 ? "Crouch" : "IdleBag"));
        // A long wait shows that the hold does not run out by itself; only AlertCampanion ends it.
        w.Frames(300);
        Assert.True(w.Mover.IsPaused);

        var timer = w.Soldiers[2].SceneObject.AddComponent<TimeScript>(t => t.TimerVal = 30f);
        w.Alert.AlertCampanion(2);
        w.Frames(1);
        // Sending the companion on also stops the TimeScript found on the soldier at the given
        // index, here 2.
        Assert.True(timer.Stop);
        Assert.False(w.Mover.IsPaused);
        Assert.True(w.CompanionClips.IsPlaying("WalkWithBag"));
    }

    [Fact]
    public void A_bad_index_from_a_scene_event_is_reported_not_thrown()
    {
        var w = Make();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            // Valid indexes are 0 to 2, so 7 is past the end and -1 before the start; each must
            // log one line.
            w.Alert.AlertEnemiesOnWayPoints(7);
            w.Alert.AlertCampanion(-1);
            Assert.Equal(2, sink.Count("no soldier at index"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
