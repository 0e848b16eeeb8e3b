using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Packages.SquadAi;

/// <summary>A squad soldier's rifle: rate of fire, aim, the ray of each shot and what it does to what it hits.</summary>
/// <remarks>
/// The shot's ray leaves from the eyes, along the soldier's line of sight, so a soldier that sees his target over a
/// crate also shoots over it; the tracer starts at the muzzle. With <see cref="accuracy"/> a shot is aimed at the
/// target, otherwise it goes wide by a body's width. A hit on the first-person player costs him
/// <see cref="damagePerHit"/> through his own damage call; a hit on anything with an <see cref="IShotReceiver"/> goes
/// through that. The rifle acts only when its soldier's behaviour calls <see cref="Fire"/>, and never while disabled.
/// </remarks>
public sealed class SquadRifle : Component
{
    /// <summary>Height of the eyes above the feet.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>What enemy soldiers' view and shots pass through: their own side and helper volumes.</summary>
    public static readonly int EnemySightMask = Layers.AllExcept(PackageLayers.Enemy, Layers.IgnoreRaycast);

    /// <summary>What friendly soldiers' view and shots pass through: their own side, the player and helper volumes.</summary>
    public static readonly int FriendlySightMask = Layers.AllExcept(PackageLayers.Friendly, PackageLayers.Player, Layers.IgnoreRaycast);

    /// <summary>Shots per second at most.</summary>
    public float fireRate = 1.5f;

    /// <summary>Share of shots, 0–1, aimed to hit; the others go wide.</summary>
    public float accuracy = 0.5f;

    public float damagePerHit = 2f;

    /// <summary>How far a shot reaches beyond its target, in metres.</summary>
    public float range = 120f;

    /// <summary>The layers a shot passes through, as a mask of those it stops at.</summary>
    public int shotMask = EnemySightMask;

    public Transform? muzzle;
    public ParticleEmitter? muzzleFlash;

    /// <summary>Where the spent case of each shot leaves; none is thrown when unset.</summary>
    public Transform? ejectionPort;

    public AudioSource? audioSource;

    private double _nextShot;

    /// <summary>Shots fired so far.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Shots that hurt the first-person player.</summary>
    public int PlayerHits { get; private set; }

    /// <summary>Shots that hurt something else through its receiver.</summary>
    public int ReceiverHits { get; private set; }

    /// <summary>True when the next shot may go now.</summary>
    public bool IsReady => IsActiveAndEnabled && Now >= _nextShot;

    /// <summary>Where the soldier's view and shots start.</summary>
    public Vector3 Eye => Transform.Position + MathUtil.WorldUp * EyeHeight;

    /// <summary>Makes the next shot wait at least <paramref name="seconds"/>, as a soldier takes aim before firing.</summary>
    public void Delay(float seconds)
    {
        double at = Now + MathF.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
        if (at > _nextShot) _nextShot = at;
    }

    /// <summary>Fires one shot at <paramref name="aimPoint"/> if the rate allows; true when it fired.</summary>
    public bool Fire(Vector3 aimPoint)
    {
        if (!IsReady || !float.IsFinite(aimPoint.X + aimPoint.Y + aimPoint.Z)) return false;
        double interval = fireRate > 0f && float.IsFinite(fireRate) ? 1.0 / fireRate : 1.0;
        _nextShot = Now + interval * (0.85 + 0.3 * GameRandom.Value);

        var eye = Eye;
        Vector3 aim;
        if (GameRandom.Value < Math.Clamp(accuracy, 0f, 1f)) aim = aimPoint + GameRandom.InsideUnitSphere * 0.1f;
        else
        {
            // Wide by a body's width or more, to either side or over the head.
            var side = Vector3.Cross(MathUtil.WorldUp, aimPoint - eye);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
            float sign = GameRandom.Value < 0.5f ? -1f : 1f;
            aim = aimPoint + side * (sign * GameRandom.Range(0.9f, 1.6f)) + MathUtil.WorldUp * GameRandom.Range(-0.2f, 0.9f);
        }
        var dir = aim - eye;
        float reach = dir.Length() + MathF.Max(5f, float.IsFinite(range) ? range : 120f);
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Transform.Forward;
        var end = eye + dir * reach;
        if (PhysicsQueries.Raycast(eye, dir, reach, out var hit, shotMask, ignoreTriggers: true))
        {
            end = hit.Point;
            Resolve(in hit, dir);
        }
        WeaponEffects.Tracer(muzzle != null ? muzzle.Position : eye, end, player: false);
        MuzzleStar.Fire(muzzleFlash);
        ShellCases.Eject(ejectionPort);
        PackageSounds.Play(audioSource, PackageSounds.Rifle, 0.9f);
        ShotsFired++;
        return true;
    }

    private void Resolve(in RaycastHit hit, Vector3 dir)
    {
        var obj = hit.SceneObject;
        var player = obj.GetComponentInParent<FPSPlayer>();
        if (player != null)
        {
            if (player.IsDead) return;
            player.ApplyDamage(damagePerHit, SceneObject, false);
            PlayerHits++;
            return;
        }
        var receiver = obj.GetComponentInParent<IShotReceiver>();
        bool flesh = receiver != null || obj.CompareTag("Flesh");
        if (receiver != null && !receiver.IsDead)
        {
            // Soldiers' hits never count as head shots: the close head-shot report is the player's alone.
            receiver.ReceiveShot(damagePerHit, dir, false);
            ReceiverHits++;
        }
        else if (receiver == null && Runtime.Local<Hook>().OtherHit is { } otherHit)
        {
            // Soldiers the game damages its own way (not through the receiver interface) are reached through the hook.
            try { otherHit(SceneObject, obj, damagePerHit); }
            catch (Exception e) { Log.Error($"Squad rifle hit hook failed: {e.Message}"); }
        }
        WeaponEffects.Instance.Impact(hit.Point, hit.Normal, flesh);
    }

    private double Now => Runtime.Time.ScaledTotal;

    private sealed class Hook
    {
        public Action<SceneObject, SceneObject, float>? OtherHit;
    }

    /// <summary>Called with (shooter, object hit, damage) when a shot hits something that has no shot receiver (the current engine's hook).</summary>
    public static Action<SceneObject, SceneObject, float>? OtherHit
    {
        get => EngineRuntime.Current.Local<Hook>().OtherHit;
        set => EngineRuntime.Current.Local<Hook>().OtherHit = value;
    }
}
