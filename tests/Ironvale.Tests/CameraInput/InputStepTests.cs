/*
 * Checks when a press reaches the player and whether the UI can swallow it, using a whole scene of
 * ground, player, weapons and mapping. Make builds the rig in either update order and runs it
 * until the player stands on the ground with the M4 in hand. The tests then queue device input,
 * run frames and look at the effects on weapon, position and UI clicks, not only at the mapping's
 * fields.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.CameraInput;

/// <summary>The input mapping runs in the frame's input step: the player acts on a press in the frame after it, and never on a UI click.</summary>
public class InputStepTests
{
    private sealed class Rig
    {
        public required EngineRuntime Runtime;
        public required ScriptedInputDevice Input;
        public required FPSPlayer Player;
        public required InputControl Control;

        /// <summary>
        /// Read afresh on each use, so it follows a weapon switch; a test that needs the weapon
        /// from before a switch must keep it in a local.
        /// </summary>
        public WeaponBehavior Weapon => Player.Weapons.Current!;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Runtime.RunFrame(GameFixture.Frame);
        }
    }

    // A player on flat ground holding the M4 (the pistol owned too), past the first second's forced walk.
    // The scene adds the mapping after the rig, so the player updates before the mapping in every frame phase;
    // the other order is built by keeping the player switched off until the mapping is live.
    private static Rig Make(bool mappingFirst)
    {
        var runtime = GameFixture.Create(out var input);
        var ground = new SceneObject("Ground");
        // A box one unit high centred at −0.5 puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
        new SceneObject("Controller").AddComponent<Gameplay_Script_Handler>();

        FPSPlayer player;
        InputControl control;
        if (mappingFirst)
        {
            var holder = new SceneObject("Rig holder");
            holder.SetActive(false);
            player = FirstPersonRig.Create(holder.Transform);
            // Both switches are needed for this order: the inactive holder keeps the whole rig
            // dormant while the mapping is added, and the disabled player stays out when the
            // holder wakes. Enabling the player last puts it behind the mapping.
            player.Enabled = false;
            control = player.SceneObject.AddComponent<InputControl>(c => c.playerComponent = player);
            holder.SetActive(true);
            player.Enabled = true;
        }
        else
        {
            player = FirstPersonRig.Create();
            control = player.SceneObject.AddComponent<InputControl>(c => c.playerComponent = player);
        }
        var weapons = player.Weapons;
        weapons.weaponOrder[WeaponCatalog.M1911].haveWeapon = true;
        weapons.weaponOrder[WeaponCatalog.M4].haveWeapon = true;
        // Ownership and first weapon are set before any frame runs, so that the weapon chosen at
        // start-up is the M4.
        weapons.firstWeapon = WeaponCatalog.M4;
        CursorState.Locked = true;
        var rig = new Rig { Runtime = runtime, Input = input, Player = player, Control = control };
        rig.Frames(75);
        // Checks the starting state here, so a rig that failed to settle is reported as such and
        // not as a late jump or a missing shot.
        Assert.Same(weapons.weaponOrder[WeaponCatalog.M4], rig.Weapon);
        Assert.True(player.IsGrounded);
        return rig;
    }

    public enum Action { Fire, Jump, Reload, SelectWeapon }

    /// <summary>
    /// Each action runs in both build orders. If the mapping ran in the same phase as the player,
    /// one order would see the press a frame late and fail.
    /// </summary>
    [Theory]
    [InlineData(Action.Fire, false)]
    [InlineData(Action.Fire, true)]
    [InlineData(Action.Jump, false)]
    [InlineData(Action.Jump, true)]
    [InlineData(Action.Reload, false)]
    [InlineData(Action.Reload, true)]
    [InlineData(Action.SelectWeapon, false)]
    [InlineData(Action.SelectWeapon, true)]
    public void A_press_before_a_frame_acts_in_that_frame_whatever_order_the_rig_was_built_in(Action action, bool mappingFirst)
    {
        var rig = Make(mappingFirst);
        var weapon = rig.Weapon;
        // Baselines are taken after the settling frames, so the asserts measure only what the
        // single frame below changes.
        int shots = weapon.ShotsFired;
        float height = rig.Player.Transform.Position.Y;
        // Leaves the clip partly used, so there is room for a reload.
        if (action == Action.Reload) weapon.bulletsLeft = 3;

        switch (action)
        {
            // Fire is pressed and stays down, while the other actions are tapped, down and up
            // before the frame, so a tap shorter than a frame must still register.
            case Action.Fire: rig.Input.Press(MouseButton.Left); break;
            case Action.Jump: rig.Input.Tap(Key.Space); break;
            case Action.Reload: rig.Input.Tap(Key.R); break;
            case Action.SelectWeapon: rig.Input.Tap(Key.Digit2); break;
        }
        rig.Frames(1);

        switch (action)
        {
            case Action.Fire: Assert.Equal(shots + 1, weapon.ShotsFired); break;
            // The rise must exceed 0.03 units in one frame, about 1.8 units a second at 60 frames
            // a second, so small settling on the ground is not taken for a jump.
            case Action.Jump: Assert.True(rig.Player.Transform.Position.Y > height + 0.03f, $"rose to {rig.Player.Transform.Position.Y}"); break;
            case Action.Reload: Assert.True(weapon.IsReloading); break;
            case Action.SelectWeapon: Assert.Equal(WeaponCatalog.M1911, rig.Player.Weapons.currentWeapon); break;
        }
    }

    [Fact]
    public void A_click_on_a_button_never_fires_the_weapon_not_even_held_and_dragged_off_it()
    {
        var rig = Make(mappingFirst: false);
        // Make leaves the cursor locked; it is freed here so that the pointer can be over the HUD
        // button.
        CursorState.Locked = false;
        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        var rect = new SceneObject("Pause", canvas.Transform).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.SceneObject.AddComponent<Image>();
        int clicks = 0;
        rect.SceneObject.AddComponent<Button>().Clicked += () => clicks++;
        rig.Input.MoveMouseTo(640f, 360f);
        rig.Frames(2);
        // Counted after the pointer is in place, so that every later shot check compares with the
        // same number.
        int shots = rig.Weapon.ShotsFired;

        rig.Input.Tap(MouseButton.Left);
        rig.Frames(1);
        Assert.Equal(1, clicks);
        Assert.False(rig.Control.firePress);

        // The press starts on the button and the pointer then leaves it while still down.
        // Ownership of the press is settled where it began, so ten frames off the button must not
        // turn it into fire.
        rig.Input.Press(MouseButton.Left);
        rig.Frames(1);
        rig.Input.MoveMouseTo(100f, 100f);
        rig.Frames(10);
        Assert.False(rig.Control.fireHold);
        rig.Input.Release(MouseButton.Left);
        rig.Frames(2);
        Assert.Equal(shots, rig.Weapon.ShotsFired);

        // Away from the button the same click is a shot, in that very frame.
        rig.Input.Tap(MouseButton.Left);
        rig.Frames(1);
        // The positive half of the test: it shows that the weapon could fire all along and that
        // the earlier silence came from the button.
        Assert.Equal(shots + 1, rig.Weapon.ShotsFired);
        Assert.Equal(1, clicks);
    }
}
