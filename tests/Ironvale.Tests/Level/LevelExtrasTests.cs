/*
 * Plays levels through GameplayRig, or builds single components on a bare GameFixture, and checks
 * what surrounds the shooting: fail zones, medkits, checkpoints, drops, auto fire, chest rewards,
 * ratings and statistics. A typical rig test starts a mode and level, calls IntoPlay, moves the
 * player or calls a controller handler, and then steps frames or seconds before it asserts, since
 * triggers and timed dialogs need the runtime to advance. Preferences and ModSelected are static
 * state, so a test that writes them does so after creating its rig or fixture.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Storage;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.Level;

public class LevelExtrasTests
{
    /// <summary>
    /// Moves the player without walking: the new position is pushed into the physics world first,
    /// and three frames then let trigger overlaps be noticed. The sync is skipped when the
    /// runtime's physics is not a PhysicsWorld.
    /// </summary>
    private static void Teleport(GameplayRig rig, Vector3 to)
    {
        rig.Player.Transform.Position = to;
        (rig.Runtime.Physics as PhysicsWorld)?.SyncTransforms();
        rig.Frames(3);
    }

    /// <summary>
    /// No fail handler is called here. The overlap alone has to bring up the fail screen within the
    /// three frames that Teleport runs, which is what "at once" means in this test.
    /// </summary>
    [Fact]
    public void Walking_into_a_fail_zone_fails_the_level_at_once()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 4);
        rig.IntoPlay();
        var zone = rig.Level!.SceneObject.GetComponentInChildren<LevelFail>()!;
        Teleport(rig, zone.Transform.Position + new Vector3(0f, 0.5f, 0f));
        Assert.True(rig.Shown(rig.Controller.level_fail));
    }

    [Fact]
    public void Medkits_picked_up_heal_fifty_each_and_the_button_does_nothing_without_one()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 5);
        rig.IntoPlay();
        var packs = rig.Level!.SceneObject.GetComponentsInChildren<HealthPickUp>();
        // Two packs are collected below, so the level has to offer at least that many.
        Assert.True(packs.Count >= 2);
        foreach (var pack in packs.Take(2))
        {
            Teleport(rig, pack.Transform.Position);
            // A pack that has been collected must be gone from the scene, or it could be counted
            // again.
            Assert.False(pack.Exists());
        }
        Assert.Equal(2, rig.Controller.healthsPacks);
        Assert.Equal("2", rig.Controller.healthPacksText!.Value);
        var p = rig.Player;
        p.invulnerable = false;
        p.hitPoints = 30f;
        rig.Controller.HealthPackUsed();
        // 30 + 50 = 80, and one of the two packs is spent.
        Assert.Equal(80f, p.hitPoints);
        p.hitPoints = 10f;
        // The first of these two calls spends the last pack, 10 + 50 = 60. The second finds none
        // left and must change neither the hit points nor the count, which stays at 0 instead of
        // going negative.
        rig.Controller.HealthPackUsed();
        rig.Controller.HealthPackUsed();
        Assert.Equal(60f, p.hitPoints);
        Assert.Equal(0, rig.Controller.healthsPacks);
    }

    [Fact]
    public void The_checkpoint_chain_moves_the_arrow_and_ends_hidden()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var chain = rig.Level!.SceneObject.GetComponent<CheckpointController>()!;
        Assert.Equal(3, chain.CheckpointsList.Count);
        // At the top of pass i the chain must stand at checkpoint i. The Teleport at the end of
        // the pass is what advances it, so the checks have to come before the move.
        for (int i = 0; i < 3; i++)
        {
            var point = chain.CheckpointsList[i];
            Assert.Same(point, chain.CurrentCheckpoint);
            Assert.Same(point.Transform, chain.Arrow!.Target);
            // Exactly one checkpoint is active at a time: in pass 1 the expected states are false,
            // true, false.
            for (int j = 0; j < 3; j++) Assert.Equal(j == i, chain.CheckpointsList[j].SceneObject.ActiveSelf);
            Teleport(rig, point.Transform.Position + new Vector3(0f, 0.1f, 0f));
        }
        // The third teleport reached the last checkpoint, so there is no next one to activate and
        // nothing left for the arrow to point at.
        Assert.All(chain.CheckpointsList, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.False(chain.Arrow!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_arrow_turns_toward_its_target()
    {
        GameFixture.Create();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var arrow = new SceneObject("Arrow").AddComponent<LookAtTargetController>(l => l.Target = target.Transform);
        Ironvale.Engine.Core.EngineRuntime.Current.RunFrame(GameFixture.Frame);
        // The arrow keeps its default position and the target lies along +X. A dot product above
        // 0.999 between unit vectors allows an error of about 2.5 degrees after a single frame.
        Assert.True(Vector3.Dot(arrow.Transform.Forward, new Vector3(1f, 0f, 0f)) > 0.999f);
    }

    /// <summary>
    /// The fixed case must yield template 1 on three spawns in a row. The random case offers a
    /// single template, so the draw can only be 0 and the expected list stays deterministic.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 3, new[] { 1, 1, 1 })]
    [InlineData(true, 0, 1, new[] { 0, 0, 0 })]
    public void The_spawner_drops_the_chosen_or_a_random_template(bool random, int index, int templates, int[] expected)
    {
        GameFixture.Create();
        var made = new List<int>();
        var spawner = new SceneObject("Spawner").AddComponent<PickupSpawner>(s =>
        {
            s.isRandom = random;
            s.pickupIndex = index;
        });
        for (int i = 0; i < templates; i++)
        {
            // The callback runs after the loop has ended and would see the final value of i, so
            // each template captures its own copy.
            int id = i;
            spawner.pickups.Add(new ObjectTemplate("T" + i, _ => made.Add(id)));
        }
        for (int i = 0; i < expected.Length; i++) spawner.SpawnPickup();
        Assert.Equal(expected, made);
    }

    [Fact]
    public void An_index_out_of_range_is_redrawn_and_kept_and_an_empty_list_drops_nothing()
    {
        GameFixture.Create();
        var spawner = new SceneObject("Spawner").AddComponent<PickupSpawner>(s => { s.isRandom = false; s.pickupIndex = 5; });
        for (int i = 0; i < 3; i++) spawner.pickups.Add(new ObjectTemplate("T" + i, _ => { }));
        // Index 5 does not fit three templates, so this spawn has to draw a new one from 0 to 2
        // and write it back to pickupIndex.
        spawner.SpawnPickup();
        int kept = spawner.pickupIndex;
        Assert.InRange(kept, 0, 2);
        // The index is now in range, so a second spawn must use it as it is and not draw again.
        spawner.SpawnPickup();
        Assert.Equal(kept, spawner.pickupIndex);
        var empty = new SceneObject("Empty").AddComponent<PickupSpawner>();
        // Nothing is asserted afterwards: the test passes when spawning from an empty list returns
        // without throwing.
        empty.SpawnPickup();
    }

    [Fact]
    public void Heavies_drop_a_pickup_where_they_fall()
    {
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, 1);
        rig.IntoPlay();
        var soldier = EnemySoldier.Create(new Vector3(5f, 0f, 5f), 0f, rig.Level!.Enemies!.Transform, new EnemySoldierSettings());
        Ironvale.Scenes.GamePlay.EnemyFactory.WireDrop(soldier.SceneObject, "heavy", null);
        rig.Frames(2);
        // Both pickup kinds are counted, because the drop may be either one and the level may
        // already contain some. Only the rise by one matters.
        int before = Ironvale.Engine.Core.Scenes.FindComponents<HealthPickUp>().Count + Ironvale.Engine.Core.Scenes.FindComponents<AmmoPickUp>().Count;
        rig.Kill(soldier.GetComponent<EnemyDamage>()!);
        rig.Frames(2);
        Assert.Equal(before + 1, Ironvale.Engine.Core.Scenes.FindComponents<HealthPickUp>().Count + Ironvale.Engine.Core.Scenes.FindComponents<AmmoPickUp>().Count);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Auto_aim_fires_only_while_auto_fire_is_earned(int autoFire, bool fires)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.IntoPlay();
        // Written after IntoPlay, so the firing case relies on the preference being read while
        // play is running.
        Preferences.SetInt(MyGameConstants.AutoFireKey, autoFire);
        var eye = rig.Player.Camera.Transform;
        // The soldier stands 8 units along the view direction, with its origin 1.3 lower so that
        // the line of sight meets the body and not the feet.
        var soldier = EnemySoldier.Create(eye.Position + eye.Forward * 8f - new Vector3(0f, 1.3f, 0f), 0f, null, new EnemySoldierSettings());
        // With its own behaviour switched off the soldier stays in front of the camera for the six
        // frames.
        soldier.Enabled = false;
        rig.Frames(6);
        Assert.Equal(fires, rig.Player.GetComponent<InputControl>()!.autoFire);
    }

    [Fact]
    public void Auto_fire_is_earned_by_the_video_and_cleared_by_the_toggle_and_by_the_outcome()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.IntoPlay();
        var c = rig.Controller;
        c.AutoFireOnOff(c.autofireCheck);
        Assert.False(c.checkk);
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.AutoFireKey, 0));
        c.AutoFireTurnON(c.autofireCheck);
        Assert.True(c.checkk);
        Assert.True(c.autofireCheck!.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(MyGameConstants.AutoFireKey, 0));
        c.level_fail_dailoug();
        // The fallback here is 1, so a missing key would fail the check: the outcome has to store
        // an explicit 0.
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.AutoFireKey, 1));
    }

    [Theory]
    [InlineData(2, "GunGroup", "New Weapon Available")]
    [InlineData(3, "GernadeGroup", "Grenade Available")]
    public void The_chest_after_levels_two_and_three_reveals_its_reward(int level, string reward, string caption)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, level);
        rig.IntoPlay();
        var c = rig.Controller;
        c.level_complete_dailoug();
        // The completion sequence is timed, and the Next button is pressed only after it has had
        // seven seconds to play out.
        rig.Seconds(7f);
        c.NextButtonNewForChest();
        rig.Frames(1);
        Assert.True(rig.Shown(c.ChestBox));
        Assert.False(rig.Shown(c.level_complete));
        // Chest items are indexed by the level number itself, with no offset.
        var item = c.ChestBoxItems[level]!;
        Assert.Equal(reward, item.Name);
        Assert.True(item.ActiveInHierarchy);
        c.ChestBoxOpener();
        Assert.Equal(caption, c.TapToOpen!.Value);
        // The opening is checked at two moments: at 1.7 seconds the sunshine is visible, and at
        // 1.7 + 3.1 = 4.8 seconds it is gone, the reward has grown to scale 3 and the claim button
        // is offered.
        rig.Seconds(1.7f);
        Assert.True(rig.Shown(c.Sunshine));
        rig.Seconds(3.1f);
        Assert.False(rig.Shown(c.Sunshine));
        Assert.False(rig.Shown(c.ChestBoxHead));
        Assert.Equal(new Vector3(3f), item.Transform.LocalScale);
        if (reward == "GunGroup") Assert.Equal(90f, item.Transform.GetChild(1).LocalEulerAngles.Y, 1);
        Assert.True(rig.Shown(c.ClaimButton));
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(5, 5, false)]
    public void Rating_shows_the_stars_and_thanks_low_marks(int stars, int lit, bool thanks)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.Frames(2);
        var c = rig.Controller;
        c.rateUSbtn();
        Assert.True(c.rate_img!.ActiveSelf);
        // Differs from rateUSbtn, which only opens the panel: this call submits the mark, lights
        // that many stars and closes the panel. Three stars bring up the thank-you image, five do
        // not.
        c.rateUSButton(stars);
        Assert.Equal(lit, c.star_img.Count(s => s!.ActiveSelf));
        Assert.Equal(thanks, c.thankyou_img!.ActiveSelf);
        Assert.False(c.rate_img.ActiveSelf);
    }

    [Fact]
    public void The_statistics_show_kills_a_head_shot_figure_and_an_accuracy()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 5);
        rig.IntoPlay();
        // The completion dialog is still hidden at this point, so the search has to include
        // inactive objects.
        var stats = rig.Controller.level_complete!.GetComponentInChildren<StatsValueScriptOnLevComplete>(includeInactive: true)!;
        int n = rig.Level!.TotalNoEnemies;
        var heads = new HashSet<string>();
        // The head shot figure is drawn at random when the dialog is activated, so it is switched
        // on and off 40 times to collect the different values.
        for (int i = 0; i < 40; i++)
        {
            rig.Controller.level_complete.SetActive(true);
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), stats.KillCountText!.Value);
            int accuracy = int.Parse(stats.AccuracyText!.Value.Replace(" % ", ""), System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(accuracy, 62, 90);
            Assert.EndsWith(" % ", stats.HealthText!.Value);
            heads.Add(stats.HeadShotText!.Value);
            rig.Controller.level_complete.SetActive(false);
        }
        var allowed = new HashSet<string> { "0" };
        // Integer division gives the possible figures: for n = 5 the draws 1 to 4 give 5, 2, 1 and
        // 1.
        for (int r = 1; r < n; r++) allowed.Add((n / r).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Subset(allowed, heads);
        // More than one distinct value shows that the figure is redrawn and not fixed.
        Assert.True(heads.Count > 1);
    }

    [Theory]
    [InlineData(MyGameConstants.SniperMod, 2)]
    [InlineData(MyGameConstants.SniperMod, 6)]
    [InlineData(MyGameConstants.FPSMod, 4)]
    public void The_statistics_count_the_soldiers_of_the_level_that_was_played(string mode, int levelNumber)
    {
        var rig = GameplayRig.Start(mode, levelNumber);
        rig.IntoPlay();
        int n = rig.Level!.TotalNoEnemies;
        Assert.True(n > 0);
        rig.KillAll();
        rig.Seconds(9f);
        Assert.True(rig.Shown(rig.Controller.level_complete));
        var stats = rig.Controller.level_complete!.GetComponentInChildren<StatsValueScriptOnLevComplete>()!;
        Assert.Equal(Dec(n), stats.KillCountText!.Value);
        AssertHeadShotFigureOf(n, stats);
    }

    /// <summary>
    /// The run is the same for both level numbers, which shows that the kill count comes from the
    /// run and not from the level selected last.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Free_mode_statistics_count_the_soldiers_killed_in_the_run(int lastSelectedLevel)
    {
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, lastSelectedLevel);
        rig.IntoPlay();
        // The player has to survive four waves of 5.5 seconds; the protection is lifted afterwards
        // so that the damage can end the run, which leads to the completion dialog.
        rig.Player.invulnerable = true;
        int killed = 0;
        for (int wave = 0; wave < 4; wave++)
        {
            rig.Seconds(5.5f);
            foreach (var e in rig.LiveEnemies())
            {
                rig.Kill(e);
                killed++;
            }
            rig.Frames(1);
        }
        Assert.True(killed >= 4);
        rig.Player.invulnerable = false;
        rig.Player.ApplyDamage(100000f);
        rig.Seconds(9f);
        Assert.True(rig.Shown(rig.Controller.level_complete));
        var stats = rig.Controller.level_complete!.GetComponentInChildren<StatsValueScriptOnLevComplete>()!;
        Assert.Equal(Dec(killed), stats.KillCountText!.Value);
        AssertHeadShotFigureOf(killed, stats);
    }

    // Head shots are not counted in play: the figure is the kill count divided by a draw below it (0 for a draw of 0).
    private static void AssertHeadShotFigureOf(int kills, StatsValueScriptOnLevComplete stats)
    {
        // With a single kill the loop adds nothing, and 0 is the only figure accepted.
        var allowed = new HashSet<string> { "0" };
        for (int r = 1; r < kills; r++) allowed.Add(Dec(kills / r));
        Assert.Contains(stats.HeadShotText!.Value, allowed);
    }

    private static string Dec(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Level_one_shows_no_statistics()
    {
        GameFixture.Create();
        MyGameConstants.ModSelected = MyGameConstants.FPSMod;
        Preferences.SetInt(MyGameConstants.currentLevelPref, 1);
        new SceneObject("Controller").AddComponent<Gameplay_Script_Handler>();
        var row = new SceneObject("Row");
        row.SetActive(false);
        var dialog = new SceneObject("Dialog");
        // The dialog is inactive while the component is added and its row registered, so
        // activating it below is the moment the script reacts with everything in place.
        dialog.SetActive(false);
        dialog.AddComponent<StatsValueScriptOnLevComplete>(s => s.Stats.Add(row));
        dialog.SetActive(true);
        Assert.False(row.ActiveSelf);
    }

    [Fact]
    public void The_rating_prompt_stands_in_for_the_dialog_once_and_not_now_leads_back_to_it()
    {
        // Both rigs share this store. The rating is reported as due each time, so what the first
        // run saved is what keeps the second from prompting again.
        var store = PreferenceStore.InMemory();
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3, store, ratingDue: true);
        rig.IntoPlay();
        var c = rig.Controller;
        c.level_complete_dailoug();
        rig.Seconds(7f);
        Assert.True(rig.Shown(c.rate_us_dialoug));
        Assert.False(rig.Shown(c.level_complete));
        c.not_now_rate();
        rig.Frames(2);
        Assert.True(rig.Shown(c.level_complete));
        Assert.False(rig.Shown(c.rate_us_dialoug));

        var again = GameplayRig.Start(MyGameConstants.FPSMod, 4, store, ratingDue: true);
        again.IntoPlay();
        again.Controller.level_complete_dailoug();
        again.Seconds(7f);
        Assert.True(again.Shown(again.Controller.level_complete));
        Assert.False(again.Shown(again.Controller.rate_us_dialoug));
    }
}
