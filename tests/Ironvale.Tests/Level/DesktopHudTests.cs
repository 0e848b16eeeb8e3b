/*
 * Runs simulated levels and checks what the HUD shows for mouse and keys as against touch.
 * GameplayRig starts a mode and level and steps its frames; the tests then look up HUD components
 * in the running scene and read their alpha, active state, captions and raycast hits. Settings and
 * bindings live in shared objects such as PlayerProgress.Current and InputSystem.Current, so a
 * change made there is followed by a frame or two before the HUD is read again. The key names and
 * tutorial hints are checked by direct calls, with no level running.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Packages.Joystick;
using Ironvale.Tests.Scenes;
using Xunit;
using SceneQuery = Ironvale.Engine.Core.Scenes;

namespace Ironvale.Tests.Level;

/// <summary>The HUD with mouse and keys: touch controls out of sight and out of the way, a key strip in their place.</summary>
public class DesktopHudTests
{
    /// <summary>
    /// The search covers inactive objects, so the button is found even while its group is switched
    /// off. First throws when no button is named "Fire".
    /// </summary>
    private static OnScreenButton FireButton() =>
        SceneQuery.FindComponents<OnScreenButton>(includeInactive: true).First(b => b.ButtonName == "Fire");

    // What a click at the middle of the fire button lands on.
    private static Graphic? ClickOn(GameplayRig rig, Component control)
    {
        // The point is the centre of the control's screen rectangle: X 100 and width 40 give 120.
        // It only asks the UI what lies there and presses nothing; null means that no graphic was
        // met.
        var r = control.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        return ((UiSystem)rig.Runtime.Ui!).Raycast(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }

    [Fact]
    public void Touch_controls_are_out_of_sight_and_of_the_way_by_default_return_with_the_setting_and_the_flow_still_switches_them()
    {
        var rig = GameplayRig.Start("FPSMod", 3);
        rig.IntoPlay();
        // Past the start's flicker, which hides the groups for half a second.
        rig.Seconds(0.6f);
        // The controller and HUD parts are looked up once and reused below, so the later checks
        // follow the same objects through the changes of setting.
        var c = rig.Controller;
        var fire = FireButton();
        var strip = SceneQuery.FindComponent<KeyStrip>(includeInactive: true)!;
        var fireImage = fire.GetComponent<Image>()!;
        Assert.False(PlayerProgress.Current.ShowTouchControls);
        // The flow has shown the groups; they are simply not seen, and a click there goes to the game.
        Assert.True(c.gp_1!.ActiveSelf && c.gp_2!.ActiveSelf && c.gp_3!.ActiveSelf);
        Assert.Equal(0f, fireImage.EffectiveAlpha);
        Assert.NotSame(fireImage, ClickOn(rig, fire));
        Assert.True(strip.SceneObject.ActiveInHierarchy);
        // Kept as the baseline: the touch layout is judged by how far the counter moves from here,
        // not by a fixed position.
        var ammoDesktop = c.AmmoCounterBg!.GetComponent<RectTransform>()!.AnchoredPosition;

        PlayerProgress.Current.ShowTouchControls = true;
        // The setting is only a stored value; one frame must run before the HUD shows it.
        rig.Frames(1);
        Assert.True(fireImage.EffectiveAlpha > 0.3f);
        Assert.Same(fireImage, ClickOn(rig, fire));
        Assert.False(strip.SceneObject.ActiveInHierarchy);
        // The ammunition makes room for the touch buttons again.
        Assert.True(c.AmmoCounterBg.GetComponent<RectTransform>()!.AnchoredPosition.X < ammoDesktop.X - 100f);

        // The level's own switching works whatever the setting.
        c.hide_all_game_play_buttons();
        // No frame runs between these calls and their checks, so the groups have to switch inside
        // the call itself. The last alpha check shows that the touch look survives being hidden
        // and shown.
        Assert.False(c.gp_2.ActiveSelf);
        c.show_all_game_play_buttons();
        Assert.True(c.gp_2.ActiveSelf);
        Assert.True(fireImage.EffectiveAlpha > 0.3f);

        // Switching back within the same level shows that the setting works both ways and is not
        // read only at load.
        PlayerProgress.Current.ShowTouchControls = false;
        rig.Frames(1);
        Assert.Equal(0f, fireImage.EffectiveAlpha);
        Assert.True(strip.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_saved_choice_of_touch_controls_shows_them_from_the_start()
    {
        // The callback runs before the scene loads, so the HUD finds the choice already made and
        // no later change is needed to bring the buttons up.
        var rig = GameplayRig.Start("FPSMod", 3, beforeLoad: () => PlayerProgress.Current.ShowTouchControls = true);
        rig.IntoPlay();
        rig.Seconds(0.6f);
        Assert.True(FireButton().GetComponent<Image>()!.EffectiveAlpha > 0.3f);
        Assert.False(SceneQuery.FindComponent<KeyStrip>(includeInactive: true)!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_key_strip_shows_the_keys_in_force_a_rebinding_and_the_counts()
    {
        var rig = GameplayRig.Start("FPSMod", 3);
        rig.IntoPlay();
        rig.Seconds(0.6f);
        var strip = SceneQuery.FindComponent<KeyStrip>()!;
        Assert.Equal("G", strip.KeyShownFor(KeyStrip.Grenade));
        Assert.Equal("F", strip.KeyShownFor(KeyStrip.Medkit));
        Assert.Equal("B", strip.KeyShownFor(KeyStrip.AutoFire));
        Assert.Equal("WHEEL", strip.KeyShownFor(KeyStrip.Weapon));
        Assert.Equal("ESC", strip.KeyShownFor(KeyStrip.PauseKey));
        // The expected number is read from the grenade weapon itself, so the check holds whatever
        // starting ammunition the level gives.
        var grenade = rig.Player.Weapons.weaponOrder[rig.Level!.GernadesIndex];
        Assert.Equal("GRENADE " + grenade.ammo.ToString(System.Globalization.CultureInfo.InvariantCulture), strip.CaptionFor(KeyStrip.Grenade));
        Assert.Equal("MEDKIT 0", strip.CaptionFor(KeyStrip.Medkit));

        var input = InputSystem.Current!;
        var now = input.Bindings;
        // Builds a fresh set of bindings: the axes are passed on, two buttons are copied with a
        // new key list and the others go in unchanged. The strip's constants serve as the button
        // names here, so they must match the names in the bindings.
        input.SetBindings(new InputBindings(now.Axes, now.Buttons.Select(b => b.Name switch
        {
            KeyStrip.Grenade => b with { Keys = [Key.T] },
            KeyStrip.Weapon => b with { Keys = [Key.Tab] },
            _ => b,
        })));
        rig.Controller.PickUpHealthPack();
        // One wait covers both changes, the new bindings and the medkit count going from 0 to 1.
        rig.Frames(2);
        Assert.Equal("T", strip.KeyShownFor(KeyStrip.Grenade));
        Assert.Equal("TAB", strip.KeyShownFor(KeyStrip.Weapon));
        Assert.Equal("MEDKIT 1", strip.CaptionFor(KeyStrip.Medkit));
    }

    [Fact]
    public void Through_the_scope_the_key_strip_and_friend_markers_go_and_a_hit_marker_still_shows()
    {
        var rig = GameplayRig.Start("SniperMod", 1);
        rig.IntoPlay();
        rig.Seconds(0.6f);
        var strip = SceneQuery.FindComponent<KeyStrip>()!;
        // Collected before aiming, so the same graphics are compared on both sides. The next check
        // also proves the list is not empty, without which the later Assert.All would pass with
        // nothing to test.
        var stripGraphics = strip.SceneObject.GetComponentsInChildren<Graphic>();
        Assert.Contains(stripGraphics, g => g.EffectiveAlpha > 0.5f);
        // The button is pressed and not released, so it stays down while the scope comes up and
        // during the shot below.
        rig.Input.Press(MouseButton.Right);
        rig.Seconds(0.6f);
        Assert.True(rig.Player.Zoom.IsScoped);
        Assert.All(stripGraphics, g => Assert.Equal(0f, g.EffectiveAlpha));
        var friends = SceneQuery.FindComponent<FriendlyMarkers>()!;
        Assert.All(friends.Markers, m => Assert.Equal(0f, m.EffectiveAlpha));

        var view = rig.Player.Camera.Transform;
        var dummy = new SceneObject("Dummy") { Layer = GameLayers.Enemy };
        // The target stands 6 units straight ahead along the camera's own forward direction, so
        // the shot meets it wherever the level has placed the player.
        dummy.Transform.Position = view.Position + view.Forward * 6f;
        dummy.AddComponent<Ironvale.Engine.Physics.BoxCollider>(b => b.Size = new Vector3(1f, 1f, 0.3f));
        // Plenty of hit points, so that the shot marks a hit without having to kill the target.
        dummy.AddComponent<Ironvale.Packages.FirstPerson.EnemyDamage>(e => e.hitPoints = 1000f);
        // The dummy was placed by code between frames; its collider has to reach the physics world
        // before the shot is cast.
        Ironvale.Engine.Physics.PhysicsWorld.Current?.SyncTransforms();
        rig.Input.Press(MouseButton.Left);
        // A frame runs with the button down so that the press is seen, and another after the
        // release before the marker is read.
        rig.Frames(1);
        rig.Input.Release(MouseButton.Left);
        rig.Frames(1);
        var marker = SceneQuery.FindComponent<HitMarker>()!;
        Assert.True(marker.Showing);
        Assert.All(marker.SceneObject.GetComponentsInChildren<Image>(), t => Assert.True(t.EffectiveAlpha > 0.5f));
    }

    /// <summary>
    /// The rows cover the different kinds of name: a digit from the top row is shown bare while a
    /// keypad digit gets "NUM", and the left control key loses its side.
    /// </summary>
    [Theory]
    [InlineData(Key.G, "G")]
    [InlineData(Key.Digit7, "7")]
    [InlineData(Key.Keypad3, "NUM 3")]
    [InlineData(Key.F11, "F11")]
    [InlineData(Key.LeftControl, "CTRL")]
    [InlineData(Key.Space, "SPACE")]
    [InlineData(Key.Backslash, "\\")]
    public void Keys_read_as_printed_on_the_keyboard(Key key, string shown) => Assert.Equal(shown, KeyNames.Of(key));

    [Theory]
    [InlineData(800, 450, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(800, 450, true)]
    public void The_hud_in_play_keeps_its_texts_apart_and_inside_the_window(int width, int height, bool lastStand)
    {
        var rig = GameplayRig.Start("FPSMod", 3, beforeLoad: () =>
        {
            // The window size is set before the scene loads, so the HUD is laid out for it from
            // the beginning.
            LayoutProbe.UseWindow(width, height);
            Preferences.SetInt(MyGameConstants.unlockedLevelPref, 3);
        });
        using var probe = new LayoutProbe(rig.Runtime);
        probe.ShowTopBanner();
        rig.IntoPlay();
        rig.Seconds(0.6f);
        rig.Controller.PickUpHealthPack();
        // 20 lies under the 25 hit points at which last stand begins on campaign levels, so the
        // banner joins the texts that must not collide.
        if (lastStand) rig.Player.hitPoints = 20f;
        probe.Look("play", lastStand ? LastStandBanner.Title : "MEDKIT 1");
        probe.AssertClean();
        probe.AssertSpelledRight();
    }

    [Fact]
    public void The_tutorial_cards_name_the_keys_in_force_on_the_desktop_and_the_buttons_with_touch_controls()
    {
        // The hints are built straight from a binding table with two keys changed, so the text
        // must come from the bindings and not from fixed default letters.
        var table = new Ironvale.Packages.FirstPerson.KeyBindingTable();
        table.Bind("Fire Mode", 0, Ironvale.Packages.FirstPerson.BindableInput.Of(Key.N));
        table.Bind("Throw Grenade", 0, Ironvale.Packages.FirstPerson.BindableInput.Of(Key.T));
        var (auto, weapons) = Ironvale.Scenes.GamePlay.GameplayHudBuilder.TutorialHints(touch: false, table.ToInputBindings());
        // The space after N matters: it rules out a longer key name that merely begins with that
        // letter.
        Assert.StartsWith("Press N ", auto);
        Assert.Contains("T throws a grenade", weapons);
        Assert.DoesNotContain("Tap", auto + weapons);

        (auto, weapons) = Ironvale.Scenes.GamePlay.GameplayHudBuilder.TutorialHints(touch: true, table.ToInputBindings());
        // The same bindings go in, yet with touch on the text names the on-screen buttons instead
        // of N and T.
        Assert.StartsWith("Tap AUTO", auto);
        Assert.StartsWith("Tap SWITCH", weapons);
    }
}
