/*
 * Tests both ends of the link between a level's pieces and the gameplay controller, which is a
 * LevelEvents object. The first half builds single pieces without a controller, triggers them by
 * hand and reads what a Recorder heard. The second half starts a full level, raises reports on the
 * controller's own events and checks the dialogs, texts and flags that follow. The last tests
 * cover how long the link lasts: reports held during a pause, a controller replaced by a restart,
 * and the events object shared by the level's pieces.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;
using Ironvale.Tests.Insertion;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>
/// Level pieces report what happened through their level's events, which the gameplay controller answers: each piece
/// says the right thing with nobody listening, and the controller does with each report what the piece's direct call
/// did before.
/// </summary>
public class LevelEventsTests
{
    /// <summary>Everything a level's events carried, in order, one line per report.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Lines = new();

        /// <summary>
        /// Subscribes on construction, so it must be created before the piece under test acts;
        /// earlier reports would be missed.
        /// </summary>
        public Recorder(LevelEvents e)
        {
            e.LevelWon += c => Lines.Add("won " + c);
            e.LevelFailed += c => Lines.Add("failed " + c);
            e.PlayerDown += () => Lines.Add("player down");
            e.CompanionLost += () => Lines.Add("companion lost");
            e.PickupTaken += (k, n) => Lines.Add($"pickup {k} {n}");
            // The total comes first and the number remaining second, so "kills 2/1" means one of
            // two is still standing.
            e.KillsChanged += (t, r) => Lines.Add($"kills {t}/{r}");
            e.DiverArrived += () => Lines.Add("diver arrived");
            e.DiverTouchedDown += () => Lines.Add("touched down");
            e.GroundReached += () => Lines.Add("ground reached");
            e.CheckpointReached += (i, n) => Lines.Add($"checkpoint {i}/{n}");
            e.WavesStarted += () => Lines.Add("waves started");
        }
    }

    public enum Piece { Medkit, AmmoBox, DroppedMedkit, FailZone, LandingZone, Timer, CheckpointChain, LastKill, ArenaWaves, ParachuteLanding }

    private static void Run(EngineRuntime runtime, float seconds)
    {
        // Part frames are rounded up: 0.12 seconds is 7.2 frames, so 8 are run.
        for (int i = 0, n = (int)MathF.Ceiling(seconds * 60f); i < n; i++) runtime.RunFrame(GameFixture.Frame);
    }

    /// <summary>
    /// Makes a body known only by its tag. The tests hand it straight to SendTriggerEntered, so
    /// nothing has to move or overlap for a trigger to fire.
    /// </summary>
    private static Collider Tagged(string tag) =>
        new SceneObject(tag + " Body") { Tag = tag }.AddComponent<BoxCollider>(b => b.Size = Vector3.One);

    [Theory]
    [InlineData(Piece.Medkit, new[] { "pickup HealthPack 1" })]
    [InlineData(Piece.AmmoBox, new[] { "pickup Ammo 14" })]
    [InlineData(Piece.DroppedMedkit, new[] { "pickup HealthPack 1" })]
    [InlineData(Piece.FailZone, new[] { "failed FailZone" })]
    [InlineData(Piece.LandingZone, new[] { "diver arrived", "won DestinationReached" })]
    [InlineData(Piece.Timer, new[] { "failed TimeUp" })]
    [InlineData(Piece.CheckpointChain, new[] { "checkpoint 0/2", "checkpoint 1/2" })]
    [InlineData(Piece.LastKill, new[] { "kills 2/2", "kills 2/1", "kills 2/0", "won AllEnemiesKilled" })]
    [InlineData(Piece.ArenaWaves, new[] { "waves started" })]
    [InlineData(Piece.ParachuteLanding, new[] { "touched down", "won Landed" })]
    public void Each_piece_reports_to_its_level_with_nobody_listening_and_nothing_logged(Piece piece, string[] expected)
    {
        using var log = new LogCapture();
        // A runtime has to exist before any scene object is made. The parachute case takes the one
        // from DiveWorld, whose helpers it uses further down.
        var runtime = piece == Piece.ParachuteLanding ? new DiveWorld().Runtime : GameFixture.Create();
        // The selected mode is static, so it is set for every case rather than left as an earlier
        // test had it.
        MyGameConstants.ModSelected = piece == Piece.ArenaWaves ? MyGameConstants.FreeMod : MyGameConstants.FPSMod;
        var events = new LevelEvents();
        var heard = new Recorder(events);
        switch (piece)
        {
            case Piece.Medkit:
            {
                var pack = new SceneObject("Medkit").AddComponent<HealthPickUp>(p => p.Events = events);
                pack.SceneObject.SendTriggerEntered(Tagged("Player"));
                runtime.RunFrame(GameFixture.Frame);
                // The pack must be gone one frame after it was taken.
                Assert.False(pack.Exists());
                break;
            }
            case Piece.AmmoBox:
            {
                var player = FirstPersonRig.Create();
                // The pistol is marked as owned, and a frame run, before it is selected, because
                // the box is expected to fill the weapon in hand.
                player.Weapons.weaponOrder[WeaponCatalog.M1911].haveWeapon = true;
                runtime.RunFrame(GameFixture.Frame);
                Assert.True(player.Weapons.SelectWeapon(WeaponCatalog.M1911));
                var gun = player.Weapons.Current!;
                int before = gun.ammo;
                new SceneObject("AmmoBox").AddComponent<AmmoPickUp>(p => p.Events = events).SceneObject
                    .SendTriggerEntered(player.GetComponent<CharacterMover>()!);
                // Two magazines of the pistol's seven rounds.
                Assert.Equal(14, gun.ammo - before);
                break;
            }
            case Piece.DroppedMedkit:
            {
                var spawner = new SceneObject("Spawner").AddComponent<PickupSpawner>(s =>
                {
                    s.Events = events;
                    s.isRandom = false;
                    // The template's pack is given no events of its own, so its report can be
                    // heard only if the spawner passes on the ones it holds.
                    s.pickups.Add(new ObjectTemplate("Medkit", o => o.AddComponent<HealthPickUp>()));
                });
                spawner.SpawnPickup();
                // Single throws unless exactly one pack was dropped.
                var dropped = Ironvale.Engine.Core.Scenes.FindComponents<HealthPickUp>().Single();
                dropped.SceneObject.SendTriggerEntered(Tagged("Player"));
                break;
            }
            case Piece.FailZone:
            {
                var zone = new SceneObject("Water").AddComponent<LevelFail>(f => f.Events = events);
                zone.SceneObject.SendTriggerEntered(Tagged("Enemy"));
                zone.SceneObject.SendTriggerEntered(Tagged("Diver"));
                break;
            }
            case Piece.LandingZone:
            {
                var zone = new SceneObject("Zone").AddComponent<DestinationTriggered>(d => d.Events = events);
                zone.SceneObject.SendTriggerEntered(Tagged("Player"));
                zone.SceneObject.SendTriggerEntered(Tagged("Diver"));
                // The exact list shows that the player's body raised nothing and that the win does
                // not come together with the arrival; it follows within the next 0.12 seconds.
                Assert.Equal(new[] { "diver arrived" }, heard.Lines);
                Run(runtime, 0.12f);
                break;
            }
            case Piece.Timer:
            {
                new SceneObject("Timer").AddComponent<TimeScript>(t =>
                {
                    t.Events = events;
                    t.TimerVal = 2f;
                });
                // Stops just short of the two seconds on the clock, when nothing may be reported
                // yet. The further 1.2 seconds carry it well past zero.
                Run(runtime, 1.9f);
                Assert.Empty(heard.Lines);
                Run(runtime, 1.2f);
                break;
            }
            case Piece.CheckpointChain:
            {
                var level = new SceneObject("Level");
                var chain = level.AddComponent<CheckpointController>(c => c.Events = events);
                for (int i = 0; i < 2; i++) chain.CheckpointsList.Add(new SceneObject("Checkpoint " + i, level.Transform).AddComponent<Checkpoint>());
                // Gives the chain a frame to set itself up before its checkpoints are touched in
                // list order. The reported index counts from zero, so the second of two reads 1/2.
                runtime.RunFrame(GameFixture.Frame);
                chain.CheckpointsList[0].SceneObject.SendTriggerEntered(Tagged("Player"));
                chain.CheckpointsList[1].SceneObject.SendTriggerEntered(Tagged("Player"));
                break;
            }
            case Piece.LastKill:
            {
                var model = new SceneObject("Level").AddComponent<LevelModel>(m =>
                {
                    m.Events = events;
                    m.TotalNoEnemies = 2;
                });
                // The expected list opens with "kills 2/2", a report made before any kill, so the
                // level gets its first frame here.
                runtime.RunFrame(GameFixture.Frame);
                model.EnemiesKilled();
                model.EnemiesKilled();
                break;
            }
            case Piece.ArenaWaves:
                // The waves are started by a direct call, and the report is expected without a
                // frame being run.
                new SceneObject("Arena").AddComponent<LevelModel>(m => m.Events = events).SetupFreeMod();
                break;
            case Piece.ParachuteLanding:
            {
                // With its follow camera, which it asks for a second after it starts.
                DiveWorld.CameraRig();
                var diver = DiveWorld.Diver<SkyDiver>(new Vector3(0f, 30f, 0f), d => d.Events = events);
                Run(runtime, 0.05f);
                // Moves the diver from a height of 30 to 4 instead of waiting for the fall.
                // Touching down is reported within the next three frames, and the win only during
                // the 1.8 seconds after that.
                diver.Transform.Position = new Vector3(0f, 4f, 0f);
                Run(runtime, 0.05f);
                Assert.Equal(new[] { "touched down" }, heard.Lines);
                Run(runtime, 1.8f);
                break;
            }
        }
        // The timer keeps reporting while it reads zero; everything else reports each thing once.
        Assert.Equal(expected, heard.Lines.Distinct());
        // A warning or error in the log fails the case, and the captured lines become the failure
        // message.
        Assert.True(!log.Sink.Lines.Any(l => l.Level >= LogLevel.Warning), string.Join("\n", log.Sink.Lines));
    }

    /// <summary>
    /// None of these pieces is given events, so their reports have nowhere to go; they must still
    /// finish their work and log no warning.
    /// </summary>
    [Fact]
    public void A_piece_built_on_its_own_reports_to_no_one_and_goes_on()
    {
        using var log = new LogCapture();
        var runtime = GameFixture.Create();
        var pack = new SceneObject("Medkit").AddComponent<HealthPickUp>();
        var zone = new SceneObject("Zone").AddComponent<DestinationTriggered>();
        new SceneObject("Timer").AddComponent<TimeScript>(t => t.TimerVal = 1f);
        var model = new SceneObject("Level").AddComponent<LevelModel>(m => m.TotalNoEnemies = 1);
        runtime.RunFrame(GameFixture.Frame);
        pack.SceneObject.SendTriggerEntered(Tagged("Player"));
        zone.SceneObject.SendTriggerEntered(Tagged("Diver"));
        model.EnemiesKilled();
        model.OnReachedGround();
        // Long enough for the one-second timer to run out and for the zone's delayed win to come
        // due.
        Run(runtime, 2f);
        Assert.False(pack.Exists());
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= LogLevel.Warning);
    }

    public enum Report { Medkit, Ammo, Destination, Landing, LastKill, FailZone, TimeUp, PlayerDown, CompanionLost, Kills, Waves, GroundReached }

    /// <summary>
    /// Each case raises a report straight on the controller's events, with no piece involved, so a
    /// failure here points to the controller's answer and not to the piece that would normally send
    /// it.
    /// </summary>
    [Theory]
    [InlineData(Report.Medkit)]
    [InlineData(Report.Ammo)]
    [InlineData(Report.Destination)]
    [InlineData(Report.Landing)]
    [InlineData(Report.LastKill)]
    [InlineData(Report.FailZone)]
    [InlineData(Report.TimeUp)]
    [InlineData(Report.PlayerDown)]
    [InlineData(Report.CompanionLost)]
    [InlineData(Report.Kills)]
    [InlineData(Report.Waves)]
    [InlineData(Report.GroundReached)]
    public void The_controller_answers_each_report_as_it_answered_the_direct_call(Report report)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.IntoPlay();
        var c = rig.Controller;
        var events = c.Events;
        switch (report)
        {
            case Report.Medkit:
                events.ReportPickup(PickupKind.HealthPack, 2);
                Assert.Equal(2, c.healthsPacks);
                Assert.Equal("2", c.healthPacksText!.Value);
                break;
            case Report.Ammo:
                events.ReportPickup(PickupKind.Ammo, 60);
                // An ammunition report must not be counted as health packs, whatever amount it
                // carries.
                Assert.Equal(0, c.healthsPacks);
                break;
            case Report.Destination:
                events.ReportDiverArrived();
                Assert.True(c.DiverInTrigger);
                events.ReportWin(LevelWinCause.DestinationReached);
                // Straight to the trophy, without the kill grace.
                Assert.True(c.level_complete_or_fail_event);
                Assert.True(rig.Shown(c.TrophyPanel));
                break;
            case Report.Landing:
                events.ReportDiverArrived();
                events.ReportWin(LevelWinCause.Landed);
                // While the diver is inside the landing zone, a plain landing does not win,
                // because the zone reports its own win. With the flag cleared, the same report
                // ends the level.
                Assert.False(c.level_complete_or_fail_event);
                c.DiverInTrigger = false;
                events.ReportWin(LevelWinCause.Landed);
                Assert.True(c.level_complete_or_fail_event);
                break;
            case Report.LastKill:
                events.ReportWin(LevelWinCause.AllEnemiesKilled);
                // The last kill hides the play controls at once but leaves the level open for a
                // grace of about two seconds, after which the trophy shows.
                Assert.False(c.level_complete_or_fail_event);
                Assert.False(rig.Shown(c.gp_1));
                rig.Seconds(2.05f);
                Assert.True(rig.Shown(c.TrophyPanel));
                break;
            case Report.FailZone:
            case Report.TimeUp:
                var cause = report == Report.FailZone ? LevelFailCause.FailZone : LevelFailCause.TimeUp;
                events.ReportFail(cause);
                Assert.True(rig.Shown(c.level_fail));
                Assert.Equal(LevelFailReasons.For(cause), c.LevelFailText!.Value);
                break;
            case Report.PlayerDown:
                events.ReportPlayerDown();
                // The player's death does not end the level at once either; the fail dialog waits
                // for the same length of time.
                Assert.False(c.level_complete_or_fail_event);
                rig.Seconds(2.05f);
                Assert.True(rig.Shown(c.level_fail));
                Assert.Equal(LevelFailReasons.PlayerDown, c.LevelFailText!.Value);
                break;
            case Report.CompanionLost:
                events.ReportCompanionLost();
                // The notice under the fail dialog is switched on at once; the dialog follows after the grace.
                Assert.True(c.LevelFailReason!.ActiveSelf);
                rig.Seconds(2.05f);
                Assert.Equal(LevelFailReasons.CompanionDown, c.LevelFailText!.Value);
                break;
            case Report.Kills:
                events.ReportKills(5, 2);
                // The label shows kills, not survivors: a total of 5 with 2 remaining gives 3.
                Assert.Equal("3 / 5", c.TargetsKilled!.Value);
                break;
            case Report.Waves:
                // Switched off first, so that finding it on afterwards can only be the work of the
                // report. The objectives dialog below is treated the same way.
                c.MiniMap!.SetActive(false);
                events.ReportWavesStarted();
                Assert.True(c.MiniMap.ActiveSelf);
                break;
            case Report.GroundReached:
                c.objective_dailoug!.SetActive(false);
                events.ReportGroundReached();
                Assert.True(rig.Shown(c.objective_dailoug));
                break;
        }
    }

    [Fact]
    public void A_report_made_while_paused_opens_its_dialog_at_the_resume()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var c = rig.Controller;
        c.pause_game_play();
        c.Events.ReportFail(LevelFailCause.TimeUp);
        rig.Frames(2);
        // The report is held back, not lost: two frames into the pause there is still no dialog,
        // and the resume call opens it without a further frame.
        Assert.False(rig.Shown(c.level_fail));
        c.resume_game_play();
        Assert.True(rig.Shown(c.level_fail));
        Assert.Equal(LevelFailReasons.TimeUp, c.LevelFailText!.Value);
    }

    [Fact]
    public void The_level_timer_asks_its_level_whether_the_game_is_paused()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var timer = rig.Level!.SceneObject.GetComponentInChildren<TimeScript>()!;
        // The timer learns of the pause through this shared object, so holding a different one
        // would let it run on.
        Assert.Same(rig.Controller.Events, timer.Events);
        float left = timer.TimerVal;
        rig.Controller.pause_game_play();
        rig.Seconds(3f);
        Assert.Equal(left, timer.TimerVal);
    }

    [Fact]
    public void A_controller_that_is_gone_no_longer_answers_its_levels_reports()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var old = rig.Controller;
        var oldEvents = old.Events;
        old.restart_game_play();
        // The restart needs a few frames to load the scene again and put a new controller in
        // place.
        rig.Frames(3);
        Assert.NotSame(old, rig.Controller);
        // The old controller has let go of its events, so the reports below reach neither it nor
        // its successor. Both are checked, since the old object can still be read here.
        Assert.Null(oldEvents.State);
        oldEvents.ReportFail(LevelFailCause.FailZone);
        oldEvents.ReportPickup(PickupKind.HealthPack, 1);
        Assert.False(rig.Controller.level_complete_or_fail_event);
        Assert.False(old.level_complete_or_fail_event);
        Assert.Equal(0, rig.Controller.healthsPacks);
    }

    [Fact]
    public void The_scene_hands_its_controllers_events_to_every_piece_of_the_level_it_builds()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 5);
        rig.IntoPlay();
        var events = rig.Controller.Events;
        var level = rig.Level!;
        Assert.Same(events, level.Events);
        // Inactive pieces are included, because one that is still asleep needs the same events
        // when it wakes.
        var pieces = level.SceneObject.GetComponentsInChildren<ILevelPiece>(includeInactive: true);
        // Assert.All would pass on an empty list, so two known kinds of piece must be found first.
        Assert.Contains(pieces, p => p is HealthPickUp);
        Assert.Contains(pieces, p => p is PickupSpawner);
        Assert.All(pieces, p => Assert.Same(events, p.Events));
    }
}
