using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Builds the whole first-person player: body, camera, look, aim, the nine weapons with their models, and sound.</summary>
/// <remarks>
/// Object tree: "Player" (tag Player, layer Player: mover, player, weapons, look, zoom, listener)
/// → "PlayerCamera" (tag MainCamera) → "WeaponAudio" and "WeaponHolder" (sway) → one object per weapon slot with its
/// model. Only the knife is owned until the game grants more; a weapon object is active only while in hand.
/// The input component is the game's to add (any <see cref="IFirstPersonInput"/> on the player object).
/// </remarks>
public static class FirstPersonRig
{
    public const float CapsuleRadius = 0.35f;
    public const float StepOffset = 0.4f;
    public const float SlopeLimit = 45f;
    public const float FieldOfView = 65f;

    /// <summary>Builds the player under <paramref name="parent"/> (or as a root) at the parent's origin.</summary>
    public static FPSPlayer Create(Transform? parent = null)
    {
        var root = new SceneObject("Player", parent) { Tag = FPSPlayer.PlayerTag, Layer = PackageLayers.Player };
        // Everything is wired before any callback runs, so the player starts complete.
        root.SetActive(false);

        var mover = root.AddComponent<CharacterMover>(m =>
        {
            m.Radius = CapsuleRadius;
            m.Height = FPSPlayer.StandingHeight;
            m.Center = new Vector3(0f, FPSPlayer.StandingHeight * 0.5f, 0f);
            m.StepOffset = StepOffset;
            m.SlopeLimit = SlopeLimit;
        });

        var camObj = new SceneObject("PlayerCamera", root.Transform) { Tag = Camera.MainCameraTag, Layer = PackageLayers.Player };
        camObj.Transform.LocalPosition = new Vector3(0f, FPSPlayer.StandingEyeHeight, 0f);
        var camera = camObj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FieldOfView;
            // Close enough for the held weapon, which sits a few centimetres in front of the eye.
            c.NearClip = 0.03f;
            c.FarClip = 800f;
        });
        root.AddComponent<AudioListener>();

        var audioObj = new SceneObject("WeaponAudio", camObj.Transform) { Layer = PackageLayers.Player };
        var weaponAudio = audioObj.AddComponent<AudioSource>(s => s.PlayOnEnable = false);

        var holderObj = new SceneObject("WeaponHolder", camObj.Transform) { Layer = PackageLayers.Player };
        var sway = holderObj.AddComponent<WeaponSway>();
        holderObj.Transform.LocalPosition = sway.hipPosition;

        var look = root.AddComponent<SmoothMouseLook>(l =>
        {
            l.body = root.Transform;
            l.pitchTransform = camObj.Transform;
        });
        var overlay = ScopeOverlay.Create(root.Transform);
        var zoom = root.AddComponent<ScopeZoom>(z =>
        {
            z.camera = camera;
            z.normalFieldOfView = FieldOfView;
            z.overlay = overlay;
        });

        var weapons = root.AddComponent<PlayerWeapons>(w => w.aimTransform = camObj.Transform);
        for (int slot = 0; slot < WeaponCatalog.SlotCount; slot++)
            weapons.weaponOrder.Add(MakeWeapon(slot, holderObj.Transform, weaponAudio));
        weapons.weaponOrder[WeaponCatalog.Knife].haveWeapon = true;
        // The spent cases' pool is made with the player, not at the first shot.
        _ = ShellCases.Instance;

        var player = root.AddComponent<FPSPlayer>(p =>
        {
            p.Mover = mover;
            p.Camera = camera;
            p.Look = look;
            p.Zoom = zoom;
            p.Weapons = weapons;
            p.Sway = sway;
        });
        weapons.Player = player;
        root.SetActive(true);
        return player;
    }

    private static WeaponBehavior MakeWeapon(int slot, Transform holder, AudioSource audio)
    {
        var stats = WeaponCatalog.Get(slot);
        var obj = new SceneObject(stats.DisplayName, holder) { Layer = PackageLayers.Player };
        obj.SetActive(false);
        var model = WeaponModels.Build(slot, FirstPersonHooks.SkinOf(slot), obj.Transform);
        var muzzle = model.Transform.Find(WeaponModels.MuzzleName);
        var view = WeaponCatalog.ViewOf(slot);
        // Aimed, the grip drops by the sights' height so their line runs along the view's axis.
        var front = model.Transform.Find(WeaponModels.FrontSightName);
        Vector3? aim = front != null ? new Vector3(-front.LocalPosition.X, -front.LocalPosition.Y, view.AimDistance) : null;
        ParticleEmitter? flash = null;
        if (muzzle != null)
        {
            flash = muzzle.SceneObject.AddComponent<ParticleEmitter>(ParticlePresets.MuzzleFlashClose);
            MuzzleStar.AddStar(muzzle.SceneObject, 0.055f);
            muzzle.SceneObject.Layer = Layers.IgnoreRaycast;
        }
        var port = model.Transform.Find(WeaponModels.EjectionPortName);
        return obj.AddComponent<WeaponBehavior>(w =>
        {
            w.ApplyStats(stats);
            w.slot = slot;
            w.audioSource = audio;
            w.muzzle = muzzle;
            w.muzzleFlash = flash;
            w.ejectionPort = port;
            w.model = model.Transform;
            w.hipPosition = view.Hip;
            w.aimPosition = aim;
        });
    }
}
