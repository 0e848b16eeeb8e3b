using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>One weapon of the player: its magazine and reserve, firing, reloading and the feel of each shot.</summary>
/// <remarks>
/// Guns fire rays from the player's camera. Automatic weapons keep firing while the trigger is held; the others
/// fire once per pull, and a trigger held down repeats at half their rate so a held touch button still works.
/// The weapon is driven by its <see cref="PlayerWeapons"/> list while it is the one in hand; alone it does nothing.
/// </remarks>
public sealed class WeaponBehavior : Component
{
    /// <summary>Layers a player's shot passes through: the player itself, friends and helper volumes.</summary>
    public static readonly int ShotMask = Layers.AllExcept(PackageLayers.Player, PackageLayers.Friendly, Layers.IgnoreRaycast);

    private const float MeleeRadius = 0.3f;
    private const float KickRecovery = 9f;

    public string displayName = "Weapon";
    public WeaponKind kind = WeaponKind.Rifle;
    public WeaponSoundClass sound = WeaponSoundClass.Rifle;

    /// <summary>The slot of this weapon in the player's list.</summary>
    public int slot;

    /// <summary>The player owns this weapon and may select it.</summary>
    public bool haveWeapon;

    /// <summary>Shots per second at most.</summary>
    public float fireRate = 10f;
    public int bulletsPerClip = 30;
    public int bulletsLeft = 30;

    /// <summary>Reserve rounds outside the magazine; for the grenade, the grenades left.</summary>
    public int ammo = 90;

    public float reloadTime = 2f;

    /// <summary>Half-angle in degrees of the cone a hip-fired shot leaves in.</summary>
    public float spread = 1f;

    /// <summary>Degrees the view kicks up per shot.</summary>
    public float recoil = 1f;

    /// <summary>How fast the kick settles back to the point of aim, per second (see <see cref="WeaponStats.RecoilRecovery"/>).</summary>
    public float recoilRecovery = 8f;

    /// <summary>Degrees a shot may throw the view sideways, at most.</summary>
    public float recoilWobble;

    /// <summary>Hit points a hit takes before its hit-location multiplier (per pellet for the shotgun).</summary>
    public float damage = 10f;

    /// <summary>How far a shot reaches, in metres; for the grenade, its blast radius.</summary>
    public float range = 100f;
    public int pellets = 1;
    public bool automatic = true;

    /// <summary>Plays this weapon's sounds; the shared weapon source of the rig.</summary>
    public AudioSource? audioSource;

    /// <summary>Where tracers start and the muzzle flash shows; the camera when unset.</summary>
    public Transform? muzzle;

    public ParticleEmitter? muzzleFlash;

    /// <summary>Where the spent case of each shot leaves; none is thrown when unset.</summary>
    public Transform? ejectionPort;

    /// <summary>The visible model, kicked by recoil and dipped while reloading.</summary>
    public Transform? model;

    /// <summary>Where the weapon holder puts this weapon's grip at the hip and when aimed (camera space); the holder's own places when unset.</summary>
    public Vector3? hipPosition, aimPosition;

    private double _nextShot;
    private double _reloadEnd = -1;
    private bool _wasHeld;
    private bool _clicked;
    private float _kick;
    private Vector3 _modelRestPosition;
    private Quaternion _modelRestRotation = Quaternion.Identity;
    private bool _restKnown;

    internal PlayerWeapons? Owner;

    /// <summary>Raised after every shot, swing or throw.</summary>
    public event Action? Fired;

    /// <summary>Shots (swings, throws) made so far.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>True while a reload is under way.</summary>
    public bool IsReloading => _reloadEnd >= 0;

    /// <summary>True when a press of the trigger now would fire.</summary>
    public bool CanFire
    {
        get
        {
            if (!haveWeapon || IsReloading || !IsAlive) return false;
            if (Owner != null && !Owner.ReadyToFire) return false;
            if (Now < _nextShot - 1e-6) return false;
            return kind switch
            {
                WeaponKind.Melee => true,
                WeaponKind.Grenade => ammo > 0,
                _ => bulletsLeft > 0,
            };
        }
    }

    /// <summary>Takes the tuning of a catalogue entry; the magazine starts full and the reserve at the entry's start ammo.</summary>
    public void ApplyStats(WeaponStats stats)
    {
        displayName = stats.DisplayName;
        kind = stats.Kind;
        sound = stats.Sound;
        fireRate = stats.FireRate;
        bulletsPerClip = stats.BulletsPerClip;
        bulletsLeft = stats.Kind is WeaponKind.Melee or WeaponKind.Grenade ? 0 : stats.BulletsPerClip;
        ammo = stats.StartAmmo;
        reloadTime = stats.ReloadTime;
        spread = stats.Spread;
        recoil = stats.Recoil;
        recoilRecovery = stats.RecoilRecovery;
        recoilWobble = stats.RecoilWobble;
        damage = stats.Damage;
        range = stats.Range;
        pellets = stats.Pellets;
        automatic = stats.Automatic;
    }

    /// <summary>Starts refilling the magazine from the reserve; does nothing when full, empty in reserve or already reloading.</summary>
    public void Reload()
    {
        if (kind is WeaponKind.Melee or WeaponKind.Grenade || IsReloading) return;
        if (bulletsLeft >= bulletsPerClip || ammo <= 0) return;
        _reloadEnd = Now + MathF.Max(0f, SafeTime(reloadTime));
        PlaySound(PackageSounds.Clip(PackageSounds.Reload), 0.8f);
    }

    /// <summary>Drops a reload under way (the weapon was put away); nothing is refilled.</summary>
    public void CancelReload() => _reloadEnd = -1;

    /// <summary>One frame of the weapon in hand: reload progress, the trigger and the model's motion.</summary>
    internal void Tick(IFirstPersonInput input, float spreadScale)
    {
        FinishReloadIfDue();
        if (input.ReloadPress) Reload();

        bool held = input.FireHold;
        bool pull = input.FirePress || (held && !_wasHeld);
        _wasHeld = held;
        if (!held && !input.FirePress) _clicked = false;

        bool wants;
        if (automatic) wants = held || input.FirePress;
        else wants = pull || (held && Now >= _nextShot + IntervalOf(fireRate) - 1e-6);
        if (wants) Trigger(spreadScale, pull);

        Animate(Runtime.Time.DeltaTime);
    }

    /// <summary>Fires once now if the weapon can, with the hip spread times <paramref name="spreadScale"/>.</summary>
    public bool Fire(float spreadScale = 1f)
    {
        if (!CanFire) return false;
        var aim = Owner?.AimTransform ?? Transform;
        switch (kind)
        {
            case WeaponKind.Melee: Swing(aim); break;
            case WeaponKind.Grenade: Throw(aim); break;
            default: Shoot(aim, spreadScale); break;
        }
        double interval = IntervalOf(fireRate);
        // Keep the average rate exact when frames do not divide the interval, without banking shots after a pause.
        _nextShot = Now - _nextShot < interval ? _nextShot + interval : Now + interval;
        ShotsFired++;
        _kick = 1f;
        Fired?.Invoke();
        if (kind is not (WeaponKind.Melee or WeaponKind.Grenade) && bulletsLeft == 0 && ammo > 0) Reload();
        return true;
    }

    private void Trigger(float spreadScale, bool pull)
    {
        if (IsReloading) return;
        bool empty = kind switch
        {
            WeaponKind.Melee => false,
            WeaponKind.Grenade => ammo <= 0,
            _ => bulletsLeft <= 0,
        };
        if (!empty)
        {
            Fire(spreadScale);
            return;
        }
        if (kind is not (WeaponKind.Melee or WeaponKind.Grenade) && ammo > 0)
        {
            Reload();
            return;
        }
        // One click per pull, not one per frame of a held trigger.
        if (pull || !_clicked) PlaySound(PackageSounds.Clip(PackageSounds.EmptyClick), 0.7f);
        _clicked = true;
    }

    private void Shoot(Transform aim, float spreadScale)
    {
        bulletsLeft--;
        var origin = aim.Position;
        var forward = aim.Forward;
        var right = aim.Right;
        var up = aim.Up;
        float cone = MathF.Max(0f, SafeTime(spread) * (float.IsFinite(spreadScale) ? MathF.Max(0f, spreadScale) : 1f));
        int count = Math.Max(1, pellets);
        var from = muzzle != null ? muzzle.Position : origin;
        for (int i = 0; i < count; i++)
        {
            var dir = SpreadDirection(forward, right, up, cone);
            Vector3 end;
            if (PhysicsQueries.Raycast(origin, dir, range, out var hit, ShotMask, ignoreTriggers: true))
            {
                ResolveHit(in hit, dir, damage);
                end = hit.Point;
            }
            else end = origin + dir * range;
            WeaponEffects.Tracer(from, end, player: true);
        }
        MuzzleStar.Fire(muzzleFlash);
        ShellCases.Eject(ejectionPort);
        PlaySound(PackageSounds.Shot(sound), 1f);
        Owner?.Player?.Look?.AddRecoil(recoil, recoilWobble, recoilRecovery);
    }

    private void Swing(Transform aim)
    {
        var origin = aim.Position;
        var forward = aim.Forward;
        bool found = PhysicsQueries.Raycast(origin, forward, range, out var hit, ShotMask, ignoreTriggers: true)
            || PhysicsQueries.SphereCast(origin, MeleeRadius, forward, MathF.Max(0f, range - MeleeRadius), out hit, ShotMask, ignoreTriggers: true);
        if (found) ResolveHit(in hit, forward, damage);
        PlaySound(PackageSounds.Shot(sound), 0.9f);
    }

    private void Throw(Transform aim)
    {
        ammo--;
        var forward = aim.Forward;
        var start = aim.Position + forward * 0.6f + aim.Right * 0.15f - aim.Up * 0.1f;
        // Thrown forward and a little up from the view, plus whatever the player was moving at.
        var velocity = forward * ThrownGrenade.ThrowSpeed + MathUtil.WorldUp * ThrownGrenade.ThrowLift;
        if (Owner?.Player?.Mover is { } mover) velocity += mover.Velocity;
        ThrownGrenade.Throw(start, velocity, damage, range, Owner?.Player);
        PlaySound(PackageSounds.Clip(PackageSounds.Whoosh), 0.8f);
    }

    /// <summary>What one ray of a player weapon does to what it hit: damage, hooks, a hit mark and a push.</summary>
    internal static void ResolveHit(in RaycastHit hit, Vector3 direction, float damage)
    {
        var obj = hit.SceneObject;
        if (obj == null) return;
        var location = obj.GetComponent<HitLocation>();
        var where = location?.kind ?? HitLocationKind.Torso;
        var receiver = obj.GetComponentInParent<IShotReceiver>();
        var target = FirstPersonHooks.LiveTarget(obj, receiver);
        if (receiver != null && !receiver.IsDead) receiver.ReceiveShot(damage * HitLocation.MultiplierOf(where), direction, where == HitLocationKind.Head);
        if (obj.Layer == PackageLayers.Enemy) FirstPersonHooks.Raise(FirstPersonHooks.EnemyLayerHit, obj, "EnemyLayerHit");
        FirstPersonHooks.ReportLanding(obj, target, damage * HitLocation.MultiplierOf(where), where == HitLocationKind.Head);
        bool flesh = location != null || receiver != null || obj.CompareTag("Flesh");
        WeaponEffects.Instance.Impact(hit.Point, hit.Normal, flesh);
        var body = hit.RigidBody;
        if (body != null && !body.IsKinematic) body.AddForceAtPosition(direction * (damage * 0.05f), hit.Point, ForceMode.Impulse);
    }

    private void FinishReloadIfDue()
    {
        if (!IsReloading || Now < _reloadEnd) return;
        _reloadEnd = -1;
        int taken = Math.Clamp(bulletsPerClip - bulletsLeft, 0, Math.Max(0, ammo));
        bulletsLeft += taken;
        ammo -= taken;
    }

    private void Animate(float dt)
    {
        if (model == null) return;
        if (!_restKnown)
        {
            _modelRestPosition = model.LocalPosition;
            _modelRestRotation = model.LocalRotation;
            _restKnown = true;
        }
        _kick = MathF.Max(0f, _kick - dt * KickRecovery);
        float dip = 0f;
        if (IsReloading && reloadTime > 0f)
        {
            float t = Math.Clamp(1f - (float)((_reloadEnd - Now) / reloadTime), 0f, 1f);
            dip = MathF.Sin(t * MathF.PI);
        }
        float kickBack = _kick * _kick;
        model.LocalPosition = _modelRestPosition + new Vector3(0f, -0.12f * dip, -0.05f * kickBack);
        model.LocalRotation = MathUtil.Euler(-MathF.Min(12f, recoil * 2.5f) * kickBack + 25f * dip, 0f, -20f * dip) * _modelRestRotation;
    }

    private void PlaySound(AudioClip? clip, float volume)
    {
        if (clip != null) PackageSounds.Play(audioSource ?? GetComponent<AudioSource>(), clip, volume);
    }

    private static Vector3 SpreadDirection(Vector3 forward, Vector3 right, Vector3 up, float coneDegrees)
    {
        if (coneDegrees <= 0f) return forward;
        // Square root keeps the shots spread evenly over the cone's disc instead of bunched in its middle.
        float angle = coneDegrees * MathUtil.Deg2Rad * MathF.Sqrt(GameRandom.Value);
        float turn = GameRandom.Value * MathF.PI * 2f;
        float t = MathF.Tan(angle);
        return Vector3.Normalize(forward + right * (t * MathF.Cos(turn)) + up * (t * MathF.Sin(turn)));
    }

    private static double IntervalOf(float rate) => rate > 0f && float.IsFinite(rate) ? 1.0 / rate : 1.0;

    private static float SafeTime(float v) => float.IsFinite(v) ? v : 0f;

    private double Now => Runtime.Time.ScaledTotal;
}
