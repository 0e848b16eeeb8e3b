/*
 * Covers what the player sees of a weapon: the scope overlay and sight zoom, the built models and
 * their camouflage. The zoom tests hold ZoomHold, wait for the blend to finish and compare
 * overlay, model, field of view and sensitivity in both states. The model tests create a scene
 * without a player and then call WeaponModels or the rig directly.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class ScopeAndModelTests
{
    [Theory]
    [InlineData(WeaponCatalog.Sniper, true)]
    [InlineData(WeaponCatalog.M4, false)]
    public void Holding_zoom_scopes_the_sniper_and_aims_the_other_guns_down_their_sights(int slot, bool scoped)
    {
        var s = new FirstPersonScene();
        var w = s.Arm(slot);
        var zoom = s.Player.Zoom;
        // The overlay is a child of the player that exists from the start and is only switched on
        // and off, so it can be looked up before any zoom.
        var overlay = s.Player.SceneObject.Transform.Find("ScopeOverlay")!.SceneObject;
        Assert.False(overlay.ActiveSelf);

        s.Input.ZoomHold = true;
        s.Seconds(0.6);
        Assert.True(zoom.IsAiming);
        Assert.Equal(scoped, zoom.IsScoped);
        Assert.Equal(scoped, overlay.ActiveSelf);
        // The scope hides the gun's model, while aiming down plain sights needs it in view.
        Assert.Equal(!scoped, w.model!.SceneObject.ActiveSelf);
        float fov = s.Player.Camera.FieldOfView;
        if (scoped) Assert.Equal(zoom.scopedFieldOfView, fov, 2);
        else Assert.InRange(fov, 40f, 55f);
        Assert.True(s.Player.Look.SensitivityScale < 1f);
        Assert.True(zoom.SpreadScale < 1f);
        // Inactive children are included because the overlay is off in the M4 row, yet its sprite
        // must be present there as well.
        Assert.NotNull(overlay.GetComponentInChildren<Image>(includeInactive: true)!.Sprite);

        s.Input.ZoomHold = false;
        s.Seconds(0.6);
        Assert.False(zoom.IsAiming || zoom.IsScoped || overlay.ActiveSelf);
        Assert.True(w.model.SceneObject.ActiveSelf);
        Assert.Equal(FirstPersonRig.FieldOfView, s.Player.Camera.FieldOfView, 2);
        Assert.Equal(1f, s.Player.Look.SensitivityScale);
    }

    [Fact]
    public void The_knife_does_not_aim_and_pausing_drops_the_scope()
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        s.Input.ZoomHold = true;
        s.Seconds(0.3);
        Assert.False(s.Player.Zoom.IsAiming);

        // ZoomHold is still set from the knife's turn, so arming the sniper is enough to bring up
        // the scope.
        var sniper = s.Arm(WeaponCatalog.Sniper);
        s.Seconds(0.6);
        Assert.True(s.Player.Zoom.IsScoped);
        // The zoom button stays held here, so it is the disabled player that drops the scope. One
        // frame must restore model and field of view, with no easing.
        s.Player.Enabled = false;
        s.Frames(1);
        Assert.False(s.Player.Zoom.IsScoped);
        Assert.True(sniper.model!.SceneObject.ActiveSelf);
        Assert.Equal(FirstPersonRig.FieldOfView, s.Player.Camera.FieldOfView, 2);
    }

    [Fact]
    public void Every_weapon_has_a_model_and_every_gun_a_muzzle()
    {
        _ = new FirstPersonScene(withPlayer: false);
        var stand = new SceneObject("Stand");
        for (int slot = 0; slot < WeaponCatalog.SlotCount; slot++)
        {
            var model = WeaponModels.Build(slot, 1, stand.Transform);
            var parts = model.GetComponentsInChildren<MeshRenderer>();
            var kind = WeaponCatalog.Get(slot).Kind;
            // The empty hands still get a model object, but one without any mesh.
            if (slot == WeaponCatalog.Hands) Assert.Empty(parts);
            else
            {
                // Shaped from many parts, drawn in a few calls: one per material.
                int triangles = parts.Sum(p => p.Mesh!.TriangleCount);
                Assert.True(triangles >= 150, $"{WeaponCatalog.Get(slot).DisplayName}: {triangles} triangles");
                Assert.InRange(parts.Count, 1, 3);
                // The reported count has to agree with the meshes that were really built.
                Assert.Equal(triangles, WeaponModels.TriangleCount(slot));
            }
            bool gun = kind is not (WeaponKind.Melee or WeaponKind.Grenade);
            Assert.Equal(gun, model.Transform.Find(WeaponModels.MuzzleName) != null);
        }
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            // A slot without a model gives an empty object and a log line naming the slot, not an
            // exception.
            var none = WeaponModels.Build(12, 0, stand.Transform);
            Assert.Empty(none.GetComponentsInChildren<MeshRenderer>());
            Assert.True(log.Contains("slot 12"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 0)]
    public void The_skin_hook_dresses_the_weapon_models_in_their_camouflage(int hookSkin, int expected)
    {
        _ = new FirstPersonScene(withPlayer: false);
        // Set before the rig is created, because the models take their skin while they are built.
        // Other slots get skin 1, so a mixed-up slot would show; the unusable skin 7 must fall
        // back to 0.
        FirstPersonHooks.WeaponSkin = slot => slot == WeaponCatalog.M4 ? hookSkin : 1;
        var player = FirstPersonRig.Create();
        var m4 = player.Weapons.weaponOrder[WeaponCatalog.M4].model!;
        // Inactive renderers are included, since the M4 is not the weapon in hand and its model
        // may be switched off.
        var textures = m4.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Material?.Texture).ToList();
        Assert.Contains(ProceduralTextures.Camouflage(WeaponCatalog.M4, expected), textures);
    }
}
