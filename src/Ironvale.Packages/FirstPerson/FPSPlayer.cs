using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The first-person player: hit points, damage and death, and each frame its look, movement, aim and weapons.</summary>
/// <remarks>
/// Every frame it reads the <see cref="IFirstPersonInput"/> on its object and drives, in this order, the mouse look,
/// the body (through the <see cref="CharacterMover"/>), the zoom, the weapons, and the head bob and weapon sway.
/// While the component is disabled, paused, restarting or dead nothing moves or fires. The first live player
/// publishes itself as <see cref="Current"/> for enemies and damage code.
/// </remarks>
public sealed class FPSPlayer : Component
{
    public const string PlayerTag = "Player";
    public const float StandingHeight = 1.8f;
    public const float CrouchHeight = 1.2f;
    public const float StandingEyeHeight = 1.65f;
    public const float CrouchEyeHeight = 1.05f;

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public bool paused;
    public bool restarting;
    public float lookSensitivity = 1f;

    public float walkSpeed = 4.5f;
    public float sprintSpeed = 7f;
    public float crouchSpeed = 2.2f;
    public float jumpHeight = 0.6f;
    public float gravity = 15f;

    /// <summary>Metres per second squared the player speeds up and slows down on the ground, and in the air.</summary>
    public float groundAcceleration = 40f;
    public float airAcceleration = 6f;

    /// <summary>Metres of camera bob per stride at walking pace.</summary>
    public float headBob = 0.035f;

    private static readonly Color HurtFlash = new(0.75f, 0.02f, 0.02f, 0.45f);

    private IFirstPersonInput? _input;
    private Vector3 _horizontal;
    private float _vertical;
    private bool _crouched;
    private float _eyeHeight = StandingEyeHeight;
    private float _bobPhase;
    private float _stride;
    private float _deathTime;
    private bool _inputDisabled;
    private bool _dead;

    private sealed class InPlay
    {
        public FPSPlayer? Player;
    }

    /// <summary>The player in play in the running engine, or null; the first player created claims it until destroyed.</summary>
    public static FPSPlayer? Current => EngineRuntime.CurrentIfAny is { } runtime ? InPlayOf(runtime) : null;

    private static FPSPlayer? InPlayOf(EngineRuntime runtime) =>
        runtime.Local<InPlay>().Player is { IsAlive: true } player ? player : null;

    public PlayerWeapons Weapons { get; internal set; } = null!;
    public SmoothMouseLook Look { get; internal set; } = null!;
    public Camera Camera { get; internal set; } = null!;
    public ScopeZoom Zoom { get; internal set; } = null!;
    public CharacterMover Mover { get; internal set; } = null!;

    /// <summary>The player's look preferences; after changing them call <see cref="ApplyLookSettings"/>.</summary>
    public LookSettings LookSettings { get; } = new();

    /// <summary>The weapon holder under the camera that sways and bobs, or null.</summary>
    public WeaponSway? Sway { get; internal set; }

    /// <summary>True once the hit points ran out.</summary>
    public bool IsDead => _dead;

    /// <summary>True while the player reacts to input: live, not paused, restarting or dead.</summary>
    public bool CanAct => IsActiveAndEnabled && !paused && !restarting && !_dead && !_inputDisabled;

    /// <summary>True while crouching.</summary>
    public bool IsCrouching => _crouched;

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool IsGrounded => Mover != null && Mover.IsGrounded;

    /// <summary>What hurt the player last (null for no one or unknown).</summary>
    public SceneObject? LastAttacker { get; private set; }

    /// <summary>Raised once, when the player dies.</summary>
    public event Action? Died;

    /// <summary>Raised after every hit that landed, with the damage taken.</summary>
    public event Action<float>? Damaged;

    protected override void OnCreated()
    {
        if (InPlayOf(Runtime) == null) Runtime.Local<InPlay>().Player = this;
        Mover ??= GetComponent<CharacterMover>() ?? AddComponent<CharacterMover>();
        Camera ??= GetComponentInChildren<Camera>(includeInactive: true) ?? MakeCamera();
        Look ??= GetComponent<SmoothMouseLook>() ?? AddComponent<SmoothMouseLook>();
        Look.pitchTransform ??= Camera.Transform;
        Zoom ??= GetComponent<ScopeZoom>() ?? AddComponent<ScopeZoom>();
        Zoom.camera ??= Camera;
        Zoom.settings ??= LookSettings;
        Weapons ??= GetComponent<PlayerWeapons>() ?? AddComponent<PlayerWeapons>();
        Weapons.Player = this;
        Weapons.aimTransform ??= Camera.Transform;
        Sway ??= GetComponentInChildren<WeaponSway>(includeInactive: true);
        ApplyLookSensitivity();
    }

    protected override void OnFirstFrame()
    {
        float m = FirstPersonHooks.AskFloat(FirstPersonHooks.HealthMultiplier, 1f, "HealthMultiplier");
        if (m <= 0f)
        {
            Log.Warning($"Health multiplier {m} is not positive; the player keeps {maximumHitPoints} hit points.");
            m = 1f;
        }
        hitPoints *= m;
        maximumHitPoints *= m;
        _eyeHeight = Camera.Transform.LocalPosition.Y;
    }

    protected override void OnDisabled()
    {
        // Let go of the scope so a paused game does not stay zoomed behind its dialog.
        Zoom?.Release(Weapons?.Current);
    }

    protected override void OnDestroyed()
    {
        var inPlay = Runtime.Local<InPlay>();
        if (inPlay.Player == this) inPlay.Player = null;
    }

    /// <summary>Gives back <paramref name="amount"/> hit points, up to the maximum; a dead player stays dead.</summary>
    public void HealPlayer(float amount)
    {
        if (_dead || !float.IsFinite(amount) || amount <= 0f) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + amount);
    }

    /// <summary>Takes <paramref name="damage"/> hit points (not while invulnerable or dead); at zero the player dies, once.</summary>
    public void ApplyDamage(float damage, SceneObject? attacker = null, bool isMelee = false)
    {
        if (invulnerable || _dead) return;
        if (!float.IsFinite(damage) || damage <= 0f)
        {
            if (!float.IsFinite(damage)) Log.Warning($"The player ignored a damage of {damage}.");
            return;
        }
        LastAttacker = attacker;
        hitPoints = MathF.Max(0f, hitPoints - damage);
        ScreenFader.Flash(isMelee ? HurtFlash.WithAlpha(0.6f) : HurtFlash, 0.4f);
        try { Damaged?.Invoke(damage); }
        catch (Exception e) { Log.Error($"A player damage handler failed: {e.Message}"); }
        if (hitPoints > 0f) return;
        Die();
    }

    /// <summary>Gives the mouse look the player's current <see cref="lookSensitivity"/>.</summary>
    public void ApplyLookSensitivity()
    {
        if (Look == null) return;
        if (!float.IsFinite(lookSensitivity) || lookSensitivity < 0f)
        {
            Log.Warning($"Look sensitivity {lookSensitivity} is not usable; using 1.");
            lookSensitivity = 1f;
        }
        Look.sensitivity = lookSensitivity;
    }

    /// <summary>Puts <see cref="LookSettings"/> into effect: the field of view at once (outside the scope), the look speeds from the next frame.</summary>
    public void ApplyLookSettings()
    {
        if (Zoom == null) return;
        Zoom.normalFieldOfView = LookSettings.FieldOfView;
        if (!Zoom.IsAiming && Camera != null && Camera.IsAlive) Camera.FieldOfView = Zoom.normalFieldOfView;
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (_dead)
        {
            DeathFall(dt);
            return;
        }
        if (!CanAct) return;
        _input ??= GetComponent<IFirstPersonInput>();
        var input = _input;
        if (input == null) return;

        Look.Tick(input, dt);
        Move(input, dt);
        Zoom.Tick(input.ZoomHold, Weapons.Current, Look, dt);

        float spreadScale = Zoom.SpreadScale;
        if (_stride > 0.2f) spreadScale *= 1.4f;
        if (_crouched) spreadScale *= 0.75f;
        if (!Mover.IsGrounded) spreadScale *= 1.6f;
        Weapons.Tick(input, spreadScale);

        Bob(input, dt);
    }

    private void Move(IFirstPersonInput input, float dt)
    {
        var move = new Vector2(Finite(input.MoveX), Finite(input.MoveY));
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        SetCrouch(input.CrouchHold);

        bool sprint = input.SprintHold && move.Y > 0.1f && !_crouched && !Zoom.IsAiming;
        float speed = _crouched ? crouchSpeed : sprint ? sprintSpeed : walkSpeed;
        if (Zoom.IsAiming) speed *= 0.6f;

        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var wish = (right * move.X + forward * move.Y) * speed;

        bool grounded = Mover.IsGrounded;
        _horizontal = MathUtil.MoveTowards(_horizontal, wish, (grounded ? groundAcceleration : airAcceleration) * dt);
        if (grounded)
        {
            if (_vertical < 0f) _vertical = -2f;
            if (input.JumpPress && !_crouched) _vertical = MathF.Sqrt(2f * gravity * MathF.Max(0f, jumpHeight));
        }
        _vertical -= gravity * dt;

        var flags = Mover.Move((_horizontal + MathUtil.WorldUp * _vertical) * dt);
        if ((flags & CollisionFlags.Above) != 0 && _vertical > 0f) _vertical = 0f;
        if ((flags & CollisionFlags.Sides) != 0)
        {
            // A wall takes the speed into it, so the player does not stick and then shoot off along it.
            var v = Mover.Velocity;
            _horizontal = new Vector3(v.X, 0f, v.Z);
        }
        if (Mover.IsGrounded && _vertical < 0f) _vertical = -2f;

        var planar = Mover.Velocity;
        planar.Y = 0f;
        _stride = Mover.IsGrounded ? planar.Length() / MathF.Max(0.1f, walkSpeed) : 0f;
    }

    private void SetCrouch(bool wanted)
    {
        if (wanted == _crouched) return;
        if (!wanted && !HeadRoom()) return;
        _crouched = wanted;
        float height = wanted ? CrouchHeight : StandingHeight;
        Mover.Height = height;
        Mover.Center = new Vector3(0f, height * 0.5f, 0f);
    }

    private bool HeadRoom()
    {
        float r = Mover.Radius * 0.9f;
        var top = Transform.Position + MathUtil.WorldUp * (StandingHeight - Mover.Radius);
        return !PhysicsQueries.CheckSphere(top, r, Layers.AllExcept(PackageLayers.Player, Layers.IgnoreRaycast), ignoreTriggers: true);
    }

    private void Bob(IFirstPersonInput input, float dt)
    {
        float targetEye = _crouched ? CrouchEyeHeight : StandingEyeHeight;
        _eyeHeight = MathUtil.MoveTowards(_eyeHeight, targetEye, 4f * dt);
        // Strides come quicker the faster the player goes, as steps do.
        _bobPhase = (_bobPhase + dt * (5f + 4f * MathF.Min(_stride, 2f)) * MathF.Min(_stride, 1f) * 2f) % (MathF.PI * 4f);
        float aim = Zoom.AimBlend;
        float bob = headBob * MathF.Min(_stride, 1.6f) * (1f - 0.85f * aim);
        Camera.Transform.LocalPosition = new Vector3(MathF.Cos(_bobPhase * 0.5f) * bob * 0.5f, _eyeHeight + MathF.Sin(_bobPhase) * bob * 0.5f, 0f);
        Sway?.Tick(Finite(input.LookX), Finite(input.LookY), _stride, _bobPhase * 0.5f, aim, dt);
    }

    private void Die()
    {
        hitPoints = 0f;
        _dead = true;
        _inputDisabled = true;
        _deathTime = 0f;
        Zoom?.Release(Weapons?.Current);
        try { Died?.Invoke(); }
        catch (Exception e) { Log.Error($"A player death handler failed: {e.Message}"); }
        FirstPersonHooks.Raise(FirstPersonHooks.PlayerDied, "PlayerDied");
    }

    // The view sinks to the ground and tips over, so death reads at once without a body to show.
    private void DeathFall(float dt)
    {
        if (_deathTime >= 1f || Camera == null) return;
        _deathTime = MathF.Min(1f, _deathTime + dt / 0.8f);
        float t = 1f - (1f - _deathTime) * (1f - _deathTime);
        var p = Camera.Transform.LocalPosition;
        Camera.Transform.LocalPosition = new Vector3(p.X, MathUtil.Lerp(_eyeHeight, 0.35f, t), p.Z);
        Camera.Transform.LocalRotation = MathUtil.Euler(MathUtil.Lerp(Look.Pitch, -10f, t), 0f, 25f * t);
    }

    private Camera MakeCamera()
    {
        var obj = new SceneObject("PlayerCamera", Transform) { Tag = Camera.MainCameraTag, Layer = SceneObject.Layer };
        obj.Transform.LocalPosition = new Vector3(0f, StandingEyeHeight, 0f);
        return obj.AddComponent<Camera>();
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
