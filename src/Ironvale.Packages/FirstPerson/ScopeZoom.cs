using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Aiming: holding zoom narrows the view; the sniper rifle looks through its scope, the other guns down their sights.</summary>
/// <remarks>
/// Scoped, the field of view drops to <see cref="scopedFieldOfView"/>, the weapon model hides, the scope overlay
/// shows and the look slows to match; aiming down the sights zooms by <see cref="sightZoom"/> and centres the gun.
/// Both tighten the weapon's spread. Melee weapons and grenades do not aim, nor does a weapon being reloaded.
/// </remarks>
public sealed class ScopeZoom : Component
{
    public float normalFieldOfView = 65f;
    public float scopedFieldOfView = 15f;

    /// <summary>How much aiming down the sights magnifies.</summary>
    public float sightZoom = 1.35f;

    /// <summary>Degrees of field of view the zoom changes per second.</summary>
    public float zoomSpeed = 300f;

    public float scopedSensitivity = 0.25f;
    public float sightSensitivity = 0.65f;

    /// <summary>Spread multipliers while scoped and while aiming down the sights.</summary>
    public float scopedSpread = 0.0125f;
    public float sightSpread = 0.4f;

    public Camera? camera;
    public SceneObject? overlay;

    /// <summary>The player's own multipliers on the aiming and scoped look speeds; none when unset.</summary>
    public LookSettings? settings;

    private float _blend;

    /// <summary>True while zoom is held with a weapon that aims.</summary>
    public bool IsAiming { get; private set; }

    /// <summary>True while looking through the sniper scope (overlay shown, model hidden).</summary>
    public bool IsScoped { get; private set; }

    /// <summary>0 at the hip, 1 fully aimed; the weapon sway moves the gun by it.</summary>
    public float AimBlend => _blend;

    /// <summary>The spread multiplier aiming gives now.</summary>
    public float SpreadScale => IsScoped ? scopedSpread : IsAiming ? sightSpread : 1f;

    protected override void OnFirstFrame()
    {
        if (camera != null) camera.FieldOfView = normalFieldOfView;
    }

    protected override void OnDisabled() => Release(null);

    /// <summary>One frame of aiming with the weapon now in hand (or none).</summary>
    internal void Tick(bool zoomHeld, WeaponBehavior? weapon, SmoothMouseLook? look, float dt)
    {
        bool canAim = weapon != null && weapon.kind is not (WeaponKind.Melee or WeaponKind.Grenade) && !weapon.IsReloading;
        IsAiming = zoomHeld && canAim;
        bool sniper = IsAiming && weapon!.kind == WeaponKind.Sniper;
        float target = !IsAiming ? normalFieldOfView : sniper ? scopedFieldOfView : normalFieldOfView / MathF.Max(1f, sightZoom);
        if (camera != null)
        {
            camera.FieldOfView = MathUtil.MoveTowards(camera.FieldOfView, target, zoomSpeed * dt);
            // The scope shows once the view is nearly in; until then the gun is still seen coming up.
            IsScoped = sniper && camera.FieldOfView <= scopedFieldOfView + 5f;
        }
        else IsScoped = sniper;
        _blend = MathUtil.MoveTowards(_blend, IsAiming ? 1f : 0f, dt * 6f);

        if (overlay != null && overlay.IsAlive && overlay.ActiveSelf != IsScoped) overlay.SetActive(IsScoped);
        if (weapon?.model != null)
        {
            var m = weapon.model.SceneObject;
            if (m.ActiveSelf == IsScoped) m.SetActive(!IsScoped);
        }
        if (look != null)
        {
            look.SensitivityScale = IsScoped ? scopedSensitivity * (settings?.ScopeSensitivity ?? 1f)
                : IsAiming ? sightSensitivity * (settings?.AimSensitivity ?? 1f) : 1f;
        }
    }

    /// <summary>Drops out of the scope at once (weapon switch, pause, death), showing <paramref name="weapon"/>'s model again.</summary>
    public void Release(WeaponBehavior? weapon)
    {
        IsAiming = IsScoped = false;
        _blend = 0f;
        if (camera != null && camera.IsAlive) camera.FieldOfView = normalFieldOfView;
        if (overlay != null && overlay.IsAlive && overlay.ActiveSelf) overlay.SetActive(false);
        if (weapon?.model != null && weapon.model.IsAlive && !weapon.model.SceneObject.ActiveSelf) weapon.model.SceneObject.SetActive(true);
        var look = GetComponent<SmoothMouseLook>();
        if (look != null) look.SensitivityScale = 1f;
    }
}
