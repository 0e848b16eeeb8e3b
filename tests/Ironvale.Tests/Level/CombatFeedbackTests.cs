/*
 * Runs levels through the rig and compares the HUD's state with what was done to the player or a
 * target. Each test enters play through Playing, causes one kind of event with a shot, a direct
 * ApplyDamage or a set health value, steps a frame or more and reads the HUD component, often with
 * the images on screen as well. Objects that are moved by hand are followed by SyncTransforms, so
 * that the physics world knows their new place before anything is aimed at them.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;
using Ironvale.Packages.SquadAi;
using Xunit;
using SceneQuery = Ironvale.Engine.Core.Scenes;

namespace Ironvale.Tests.Level;

/// <summary>What the HUD tells the player in a fight: hits landed, where a hit came from, low health, the last stand, friend or foe.</summary>
public class CombatFeedbackTests
{
    private static GameplayRig Playing(string mode = "FPSMod", int level = 3)
    {
        var rig = GameplayRig.Start(mode, level);
        rig.IntoPlay();
        rig.Seconds(0.6f);
        return rig;
    }

    // A target of the package's kind right in front of the view, with one hit box of the given kind.
    private static EnemyDamage Dummy(GameplayRig rig, HitLocationKind kind, float hitPoints, float distance = 2.5f)
    {
        var view = rig.Player.Camera.Transform;
        var root = new SceneObject("Dummy") { Layer = GameLayers.Enemy };
        // On the camera's forward line, so a shot at the middle of the screen hits it without any
        // aiming.
        root.Transform.Position = view.Position + view.Forward * distance;
        root.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 0.6f, 0.3f));
        root.AddComponent<HitLocation>(h => h.kind = kind);
        // The points decide the outcome of a single shot: the tests give 1000 for a target that
        // survives it and 1 for one that dies.
        var d = root.AddComponent<EnemyDamage>(e => e.hitPoints = hitPoints);
        // Brings the new collider into the physics world at once; otherwise the next shot could be
        // tested against a world without it.
        PhysicsWorld.Current?.SyncTransforms();
        return d;
    }

    /// <summary>
    /// Press and release get a frame each, so the weapon sees the button go down and come up and a
    /// second call counts as a new press. Two frames have therefore passed when this returns.
    /// </summary>
    private static void Shoot(GameplayRig rig)
    {
        rig.Input.Press(MouseButton.Left);
        rig.Frames(1);
        rig.Input.Release(MouseButton.Left);
        rig.Frames(1);
    }

    private static Vector2 Centre(Graphic g)
    {
        // X and Y are the rectangle's corner, so half of its size leads to the middle.
        var r = g.RectTransform.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>
    /// The head row keeps 1000 points so that the target lives and the marker stays a head shot.
    /// The last row is the same torso hit as the first with 1 point left, so only the death can
    /// make the difference.
    /// </summary>
    [Theory]
    [InlineData(HitLocationKind.Torso, 1000f, HitMarkerKind.Hit, HitMarker.HitSound)]
    [InlineData(HitLocationKind.Head, 1000f, HitMarkerKind.HeadShot, HitMarker.HeadShotSound)]
    [InlineData(HitLocationKind.Torso, 1f, HitMarkerKind.Kill, HitMarker.KillSound)]
    public void A_shot_that_lands_shows_a_marker_of_its_kind_with_its_sound_and_it_fades(HitLocationKind where, float hitPoints, HitMarkerKind kind, string sound)
    {
        var rig = Playing();
        var marker = SceneQuery.FindComponent<HitMarker>()!;
        Dummy(rig, where, hitPoints);
        Shoot(rig);
        Assert.True(marker.Showing);
        Assert.Equal(1, marker.Count);
        Assert.Equal(kind, marker.Kind);
        Assert.Equal(sound, marker.LastSound);
        var expected = kind switch
        {
            HitMarkerKind.Kill => HitMarker.KillColor,
            HitMarkerKind.HeadShot => HitMarker.HeadShotColor,
            _ => HitMarker.HitColor,
        };
        Assert.Equal(expected, marker.ShownColor);
        var ticks = marker.SceneObject.GetComponentsInChildren<Image>();
        Assert.Equal(4, ticks.Count);
        // Shoot has already run two frames, so the fade may have begun; more than half visible is
        // enough.
        Assert.All(ticks, t => Assert.True(t.EffectiveAlpha > 0.5f));
        rig.Seconds(0.6f);
        Assert.False(marker.Showing);
        // After the fade the ticks must be switched off, not merely transparent.
        Assert.All(ticks, t => Assert.False(t.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_miss_shows_no_marker_and_a_shot_on_one_of_the_games_soldiers_marks_a_hit_then_a_kill()
    {
        var rig = Playing();
        var marker = SceneQuery.FindComponent<HitMarker>()!;
        // A pitch 80 degrees off level takes the soldiers out of the line of fire.
        rig.Player.Look.SetAngles(0f, -80f);
        rig.Frames(1);
        // The count proves that the weapon really fired, so no marker means a miss and not a
        // trigger that did nothing.
        int fired = rig.Player.Weapons.Current!.ShotsFired;
        Shoot(rig);
        Assert.Equal(fired + 1, rig.Player.Weapons.Current.ShotsFired);
        Assert.Equal(0, marker.Count);

        // One of the level's own soldiers, brought right in front of the view; each hit on him costs 5.
        var soldier = rig.LiveEnemies().OfType<EnemyBehaviourAI>().First();
        // With 8 points and 5 lost per hit, the first shot leaves 3 and the second kills, giving
        // one marker of each kind.
        soldier.m_Data.Health = 8f;
        rig.Player.Look.SetAngles(rig.Player.Look.Yaw, 0f);
        rig.Seconds(0.5f);
        var view = rig.Player.Camera.Transform;
        // Without its Y part the direction stays level, so the soldier is set exactly 3 m away
        // along the ground, with his feet at the player's height.
        var flat = Vector3.Normalize(view.Forward with { Y = 0f });
        soldier.Transform.Position = new Vector3(view.Position.X, rig.Player.Transform.Position.Y, view.Position.Z) + flat * 3f;
        PhysicsWorld.Current?.SyncTransforms();
        // The position is at his feet, so the aim goes 1.1 m higher, to the body.
        rig.LookAt(soldier.Transform.Position + new Vector3(0f, 1.1f, 0f));
        Shoot(rig);
        Assert.Equal(1, marker.Count);
        Assert.Equal(HitMarkerKind.Hit, marker.Kind);
        rig.Seconds(0.5f);
        // The earlier shots may have emptied the magazine; at least one round is needed for the
        // kill.
        rig.Player.Weapons.Current.bulletsLeft = Math.Max(1, rig.Player.Weapons.Current.bulletsLeft);
        // He is live and may have walked off during the half second, so he is put back before the
        // second shot.
        soldier.Transform.Position = new Vector3(view.Position.X, rig.Player.Transform.Position.Y, view.Position.Z) + flat * 3f;
        PhysicsWorld.Current?.SyncTransforms();
        rig.LookAt(soldier.Transform.Position + new Vector3(0f, 1.1f, 0f));
        Shoot(rig);
        Assert.Equal(2, marker.Count);
        Assert.Equal(HitMarkerKind.Kill, marker.Kind);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-90f)]
    public void A_hit_shows_a_wedge_pointing_to_the_soldier_who_fired_it(float bearing)
    {
        var rig = Playing();
        var wedges = SceneQuery.FindComponent<DamageIndicators>()!;
        var view = rig.Player.Camera.Transform;
        var ahead = Vector3.Normalize(view.Forward with { Y = 0f });
        var right = Vector3.Normalize(view.Right with { Y = 0f });
        float a = bearing * MathUtil.Deg2Rad;
        var attacker = new SceneObject("Shooter");
        // The bearing runs clockwise from straight ahead: 0 gives ahead, 90 gives right (cosine 0,
        // sine 1), 180 behind and -90 left. Both axes were flattened, so the shooter is 12 m off
        // at eye height.
        attacker.Transform.Position = view.Position + (ahead * MathF.Cos(a) + right * MathF.Sin(a)) * 12f;
        rig.Player.ApplyDamage(2f, attacker);
        rig.Frames(1);

        var shown = Assert.Single(wedges.Showing);
        Assert.Same(attacker, shown.Attacker);
        // DeltaAngle measures the short way round, so -90 and 270 count as the same direction.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(bearing, shown.Angle)), 0f, 2f);
        // On the screen: up is ahead, right is right.
        var image = wedges.SceneObject.GetComponentsInChildren<Image>().Single(i => i.SceneObject.ActiveInHierarchy);
        var offset = Centre(image) - new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // Screen Y grows downwards, hence the minus: a bearing of 0 expects (0, -1), the top, and
        // 90 expects (1, 0), the right. The limit of 0.98 on the dot product below allows about 11
        // degrees of error.
        var expected = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        Assert.True(Vector2.Dot(Vector2.Normalize(offset), expected) > 0.98f, $"wedge at {offset} for a bearing of {bearing}");

        // The wait is taken from the component's own fade time, with a small margin for the last
        // frame.
        rig.Seconds(DamageIndicators.FadeSeconds + 0.1f);
        Assert.Empty(wedges.Showing);
        Assert.False(image.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Two_attackers_show_two_wedges_and_a_second_hit_by_one_renews_his_own()
    {
        var rig = Playing();
        var wedges = SceneQuery.FindComponent<DamageIndicators>()!;
        var view = rig.Player.Camera.Transform;
        var left = new SceneObject("Left");
        left.Transform.Position = view.Position - view.Right * 10f;
        var behind = new SceneObject("Behind");
        behind.Transform.Position = view.Position - view.Forward * 10f;
        rig.Player.ApplyDamage(1f, left);
        rig.Player.ApplyDamage(1f, behind);
        rig.Frames(1);
        Assert.Equal(2, wedges.Showing.Count());
        // Both wedges start together and the left one is renewed after 1 s. At 1.7 s the one
        // behind has run out, while the left one is only 0.7 s old.
        rig.Seconds(1f);
        rig.Player.ApplyDamage(1f, left);
        rig.Seconds(0.7f);
        var still = Assert.Single(wedges.Showing);
        Assert.Same(left, still.Attacker);
    }

    [Theory]
    [InlineData("heal")]
    [InlineData("pause")]
    [InlineData("death")]
    [InlineData("level end")]
    public void Low_health_tints_the_edges_and_beats_a_heart_until_a_heal_the_pause_death_or_the_end(string stop)
    {
        var rig = Playing("FPSMod", 1);
        var warning = SceneQuery.FindComponent<LowHealthWarning>()!;
        var p = rig.Player;
        Assert.Equal(0f, warning.Intensity);
        Assert.False(warning.HeartbeatOn);
        // Three steps pin down the curve: 40 % of full health gives no warning, 20 % gives some,
        // and 5 % must give more than 20 % did.
        p.hitPoints = p.maximumHitPoints * 0.4f;
        rig.Frames(1);
        Assert.Equal(0f, warning.Intensity);
        p.hitPoints = p.maximumHitPoints * 0.2f;
        rig.Frames(1);
        float some = warning.Intensity;
        Assert.True(some > 0f);
        Assert.True(warning.HeartbeatOn);
        p.hitPoints = p.maximumHitPoints * 0.05f;
        rig.Frames(1);
        Assert.True(warning.Intensity > some, "the edges close in as health runs out");

        // Each case goes through the call the game itself would use, so the warning has to notice
        // the change on its own.
        switch (stop)
        {
            case "heal": p.HealPlayer(p.maximumHitPoints); break;
            case "pause": rig.Controller.pause_game_play(); break;
            case "death": p.ApplyDamage(p.maximumHitPoints); break;
            default: rig.Controller.level_fail_dailoug(); break;
        }
        rig.Frames(2);
        Assert.Equal(0f, warning.Intensity);
        Assert.False(warning.HeartbeatOn);
        // Only the pause is temporary. Health is still at 5 %, so the heartbeat has to come back
        // once play resumes.
        if (stop != "pause") return;
        rig.Controller.resume_game_play();
        rig.Frames(2);
        Assert.True(warning.HeartbeatOn);
    }

    [Theory]
    [InlineData("FPSMod", 2, true)]
    [InlineData("FPSMod", 4, true)]
    [InlineData("FPSMod", 1, false)]
    [InlineData("SniperMod", 1, false)]
    [InlineData("FreeMod", 1, false)]
    public void Last_stand_shows_exactly_while_the_rule_holds_the_player_up(string mode, int level, bool applies)
    {
        var rig = Playing(mode, level);
        var banner = SceneQuery.FindComponent<LastStandBanner>()!;
        var p = rig.Player;
        Assert.False(banner.Showing);
        // 25 is a health at which the rule must already hold; where it does not apply, the same
        // value must leave both the flag and the banner off.
        p.hitPoints = 25f;
        rig.Frames(1);
        Assert.Equal(applies, p.invulnerable);
        Assert.Equal(applies, banner.Showing);
        if (applies)
            Assert.Contains(banner.banner!.GetComponentsInChildren<Text>(), t => t.Value == LastStandBanner.Title);
        // Both signs of the last stand are taken away, the flag and the low health, by going one
        // point above 25. The banner must be gone a frame later.
        p.invulnerable = false;
        p.hitPoints = 26f;
        rig.Frames(1);
        Assert.False(banner.Showing);
    }

    [Fact]
    public void A_fight_down_to_the_last_stand_raises_the_banner_and_a_heal_takes_it_down()
    {
        var rig = Playing("FPSMod", 2);
        var banner = SceneQuery.FindComponent<LastStandBanner>()!;
        var p = rig.Player;
        var shooter = new SceneObject("Shooter");
        // The cap matters: once the rule makes the player invulnerable, his health can stop
        // falling above 20 and the first condition would never end the loop. From 100, for
        // example, 25 hits of 3 leave exactly 25.
        for (int i = 0; i < 100 && p.hitPoints > 20f; i++)
        {
            p.ApplyDamage(3f, shooter);
            rig.Frames(1);
        }
        Assert.False(p.IsDead);
        Assert.True(p.hitPoints <= 25f);
        Assert.True(banner.Showing);
        p.HealPlayer(50f);
        rig.Frames(1);
        Assert.False(banner.Showing);
    }

    [Fact]
    public void A_friend_wears_his_own_colours_carries_a_marker_in_view_and_turns_the_cross_hair_friendly()
    {
        var rig = Playing();
        var tint = SceneQuery.FindComponent<CrosshairTint>()!;
        var markers = SceneQuery.FindComponent<FriendlyMarkers>()!;
        var view = rig.Player.Camera.Transform;
        var flat = Vector3.Normalize(view.Forward with { Y = 0f });
        // His feet are 5 m ahead on the player's own level, whatever the pitch of the camera.
        var feet = new Vector3(view.Position.X, rig.Player.Transform.Position.Y, view.Position.Z) + flat * 5f;
        var friend = SquadSoldierBuilder.CreateCompanion(feet, 0f, null, 1);
        PhysicsWorld.Current?.SyncTransforms();
        var rig3d = friend.GetComponent<Ironvale.Engine.Animation.HumanoidRig>()!;
        Assert.Equal(SoldierKit.FriendlyUniform, rig3d.Uniform);
        Assert.Equal(SoldierKit.FriendlyTint, rig3d.ClothMaterial!.Color);
        // The friendly colour only tells the sides apart if no enemy wears it, so the level's
        // soldiers are checked too; one without a rig or cloth material is passed over.
        foreach (var enemy in SceneQuery.FindComponents<EnemyBehaviourAI>())
        {
            var look = enemy.GetComponent<Ironvale.Engine.Animation.HumanoidRig>();
            if (look?.ClothMaterial != null) Assert.NotEqual(SoldierKit.FriendlyTint, look.ClothMaterial.Color);
        }

        rig.LookAt(feet + new Vector3(0f, 1.2f, 0f));
        rig.Frames(2);
        Assert.Equal(CrosshairTarget.Friend, tint.Target);
        Assert.All(rig.Controller.CrossHair!.GetComponentsInChildren<Image>(), i => Assert.Equal(CrosshairTint.FriendColor, i.Color));
        var mark = friend.GetComponent<FriendlyMark>()!;
        // ShownFor and Markers run in parallel, so a friend's index in the one is the slot of his
        // marker in the other. The slot may change from frame to frame and is looked up again
        // below.
        int slot = markers.ShownFor.ToList().IndexOf(mark);
        Assert.True(slot >= 0, "no marker over the friend in view");
        var over = Centre(markers.Markers[slot]);
        var head = rig.Player.Camera.WorldToScreenPoint(mark.MarkerPoint);
        Assert.True(Vector2.Distance(over, new Vector2(head.X, head.Y)) < 3f);
        Assert.True(over.Y < Screen.Height * 0.5f, "the marker floats above the aim point at his chest");
        float nearSize = markers.Markers[slot].RectTransform.ScreenRect.Width;

        // Behind the camera: no marker, and the cross-hair is back to plain.
        rig.LookAt(view.Position - flat * 5f);
        rig.Frames(2);
        Assert.NotEqual(CrosshairTarget.Friend, tint.Target);
        Assert.DoesNotContain(mark, markers.ShownFor);

        // Farther off, a smaller marker; once he is down, none.
        friend.Transform.Position = feet + flat * 25f;
        PhysicsWorld.Current?.SyncTransforms();
        rig.LookAt(friend.Transform.Position + new Vector3(0f, 1.2f, 0f));
        rig.Frames(2);
        slot = markers.ShownFor.ToList().IndexOf(mark);
        Assert.True(slot >= 0);
        // He now stands 5 + 25 = 30 m away, against the 5 m at which nearSize was taken.
        Assert.True(markers.Markers[slot].RectTransform.ScreenRect.Width < nearSize);
        friend.GetComponent<SquadHealth>()!.ReceiveShot(10_000f, Vector3.UnitZ, false);
        rig.Frames(2);
        Assert.DoesNotContain(mark, markers.ShownFor);
    }

    [Fact]
    public void The_cross_hair_turns_red_over_a_standing_enemy()
    {
        var rig = Playing();
        var tint = SceneQuery.FindComponent<CrosshairTint>()!;
        // The view is levelled and given a frame first, because Dummy places its target along the
        // camera's current forward line.
        rig.Player.Look.SetAngles(rig.Player.Look.Yaw, 0f);
        rig.Frames(1);
        var dummy = Dummy(rig, HitLocationKind.Torso, 1000f);
        rig.Frames(1);
        Assert.Equal(CrosshairTarget.Enemy, tint.Target);
        // Ten times his 1000 points puts him down for certain; the red must depend on a standing
        // enemy, so it has to go within a frame.
        dummy.ReceiveShot(10_000f, Vector3.UnitZ, false);
        rig.Frames(1);
        Assert.NotEqual(CrosshairTarget.Enemy, tint.Target);
    }

    [Fact]
    public void Aiming_down_the_sights_fades_the_cross_hair_out_and_letting_go_brings_it_back()
    {
        var rig = Playing();
        var tint = SceneQuery.FindComponent<CrosshairTint>()!;
        var ticks = rig.Controller.CrossHair!.GetComponentsInChildren<Image>();
        rig.Frames(1);
        Assert.Equal(1f, tint.Visibility);
        Assert.All(ticks, i => Assert.True(i.Color.A > 0.8f));

        // The trigger stays held until it is set back to 0, and 60 frames give the aim and the
        // fade time to finish.
        rig.Input.SetPadAxis(Ironvale.Engine.Input.PadAxis.LeftTrigger, 1f);
        rig.Frames(60);
        Assert.True(rig.Player.Zoom.IsAiming);
        // Compared to three decimals, as a fade may end very near its goal without matching it to
        // the last bit.
        Assert.Equal(0f, tint.Visibility, 3);
        Assert.All(ticks, i => Assert.True(i.Color.A < 0.01f));

        rig.Input.SetPadAxis(Ironvale.Engine.Input.PadAxis.LeftTrigger, 0f);
        rig.Frames(60);
        Assert.Equal(1f, tint.Visibility, 3);
        Assert.All(ticks, i => Assert.True(i.Color.A > 0.8f));
    }
}
