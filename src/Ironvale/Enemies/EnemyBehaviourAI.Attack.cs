/*
 * Runs an enemy's attack as a coroutine: each pass of AttackPlayer steps out of cover if needed,
 * turns to the player, throws a grenade or fires one shot, then pauses. Walking is requested
 * through myAgentDestination and moveFlag, after which the routine waits for IsReachedToLocation
 * to become true. A throw is left to the animation, whose end signal clears isGernadeStart. The
 * counters shootCount and hideShootCount decide when the routine ends for a relocation and when it
 * goes back to cover.
 */
using System.Collections;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Enemies;

public partial class EnemyBehaviourAI
{
    /// <summary>Hit points a shot that hits takes from the player.</summary>
    public const float ShotDamage = 2f;

    private static readonly Wait WaitPeek = Wait.Seconds(2f);
    private static readonly Wait WaitArrival = Wait.Seconds(0.001f);
    private static readonly Wait WaitShot = Wait.Seconds(0.05f);
    private static readonly Wait WaitThrowEnd = Wait.Seconds(0.2f);
    private Wait? _shotDelayWait;
    private float _shotDelayOfWait = float.NaN;

    // One wait per delay value, so a steady burst allocates nothing.
    private Wait ShotDelayWait
    {
        get
        {
            float delay = Values.shotDelay;
            // Equals treats NaN as equal to NaN, which == does not, so even a NaN delay would not
            // build a new wait on each read.
            if (_shotDelayWait == null || !_shotDelayOfWait.Equals(delay))
            {
                _shotDelayWait = Wait.Seconds(delay);
                _shotDelayOfWait = delay;
            }
            return _shotDelayWait;
        }
    }

    /// <summary>The attack: fires and throws at the player, relocates after a burst, and from cover peeks out to fire.</summary>
    public IEnumerator AttackPlayer()
    {
        isStartGoingToShootPosition = false;
        var flags = Flags;
        var values = Values;
        while (true)
        {
            // Paused: hold fire until switched on again.
            while (!IsActiveAndEnabled) yield return null;
            if (LiveTarget == null || isStopAttack) yield break;

            // True only at the cover spot; isStartGoingToShootPosition then blocks a second step
            // out until the walk back clears it.
            if (flags.isHideable && flags.IsReachedToLocation && !isStartGoingToShootPosition)
            {
                SetAnimatorState("IsIdel", "IdelType", 0f);
                isStartGoingToShootPosition = true;
                yield return WaitPeek;
                // The target can go while it waits behind cover: it stays there.
                if (LiveTarget == null) yield break;
                SetWalkAndRunAnimation();
                // Remembers the cover spot before leaving it; the walk back below uses it as its
                // destination.
                tempstartpos = myTransform!.Position;
                myAgentDestination = ShootPosition;
                flags.moveFlag = true;
                ResumeAgent();
                // Still true from the arrival at cover; left set, it would end the wait below at
                // once.
                flags.IsReachedToLocation = false;
                while (!flags.IsReachedToLocation) yield return WaitArrival;
                flags.moveFlag = false;
                if (LiveTarget == null) yield break;
            }

            // LiveTarget was checked since the last yield, which TurnToTarget, ShouldThrow and
            // Shoot rely on.
            TurnToTarget();
            if (ShouldThrow())
            {
                isCheckForGernade = 0;
                isGernadeStart = true;
                SetAnimatorState("IsGernade", "", 0f);
                var gun = m_Data.Gun;
                var park = m_Data.GunPosition;
                if (gun != null && park != null) gun.SetPositionAndRotation(park.Position, park.Rotation);
                m_Data.InHandGernade?.SetActive(true);
                // A throw weighs as much as three shots that hit: after one such shot,
                // hideShootCount reaches 4 and sends the enemy back to cover.
                values.shootCount += 3;
                values.hideShootCount += 3;
                yield return WaitPeek;
                myAnimator?.SetBool("IsGernade", false);
            }
            else if (Shoot())
            {
                values.shootCount++;
                values.hideShootCount++;
                yield return WaitShot;
                myAnimator?.SetBool("IsShooting", false);
                m_Data.MuzzelFash?.SetActive(false);
            }

            while (isGernadeStart)
            {
                yield return WaitThrowEnd;
                // A hit or a death that cut the throw short never reaches its end signal.
                if (isGernadeStart && !InThrowPose()) ThrowInterrupted();
            }
            var heldGun = m_Data.Gun;
            if (heldGun != null)
            {
                heldGun.LocalPosition = tempgunposition;
                heldGun.LocalRotation = tempgunRotation;
            }
            // Drawn anew on each pass, so burst length varies; as the threshold is at least 6, no
            // relocation happens before a count of 7.
            int r = GameRandom.Range(6, 10);
            if (values.shootCount > r && m_Data.m_AttackType == AttackType.AttackFromDifferentPlaces)
            {
                flags.IsHuntPlayerStart = false;
                flags.moveFlag = true;
                flags.startChase = true;
                values.shootCount = 0;
                flags.IsReachedToLocation = false;
                values.hideShootCount = 0;
                tempstartpos = Vector3.Zero;
                flags.isStartShooting = false;
                yield break;
            }
            yield return ShotDelayWait;

            // On arrival the reached flag is true and the step-out flag false, so the next pass
            // waits behind cover and peeks again.
            if (values.hideShootCount >= 4 && flags.isHideable && flags.IsReachedToLocation)
            {
                isStartGoingToShootPosition = false;
                values.hideShootCount = 0;
                SetWalkAndRunAnimation();
                flags.IsReachedToLocation = false;
                myAgentDestination = tempstartpos;
                flags.moveFlag = true;
                ResumeAgent();
                while (!flags.IsReachedToLocation) yield return WaitArrival;
                flags.moveFlag = false;
            }
        }
    }

    private void TurnToTarget()
    {
        var flat = LiveTarget!.Position - myTransform!.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-8f) return;
        var look = MathUtil.LookRotation(flat);
        // Covers a share of the remaining angle per call: about 0.83 of it at 60 frames a second,
        // all of it once a frame takes 0.02 s or longer.
        myTransform.Rotation = Quaternion.Slerp(myTransform.Rotation, look, Math.Clamp(Runtime.Time.DeltaTime * 50f, 0f, 1f));
    }

    private bool ShouldThrow()
    {
        var values = Values;
        if (!Flags.isUseGernede) return false;
        if (GetDistance(LiveTarget!.Position, myTransform!.Position) > values.GernadeRange) return false;
        // Needs four shots since the last throw, hit or miss, unless the chance is 9 or more.
        if (!(isCheckForGernade > 3 || values.GernadeThrowChance >= 9)) return false;
        // With a chance of 3 the roll must exceed 6; with 10 it need only exceed -1, so any roll
        // passes.
        return GameRandom.Range(0, 10) > 9 - values.GernadeThrowChance;
    }

    // Fires one shot; true when the ray hit anything (only those shots count and pause).
    private bool Shoot()
    {
        isCheckForGernade++;
        SetAnimatorState("IsShooting", "ShootType", 0f);
        PlayClip(m_Data.m_MyAudio.ShootSound);
        ShellCases.Eject(EjectionPort);
        IsFirstFire = true;
        var target = LiveTarget!;
        // shotAccuracy scales the scatter around the player, so a larger value means wilder shots.
        var aim = target.Position + GameRandom.InsideUnitSphere * Values.shootAccuracy;
        var from = m_Data.shotPos != null ? m_Data.shotPos.Position : myTransform!.Position + MathUtil.WorldUp * 1.4f;
        var toAim = aim - from;
        if (toAim.LengthSquared() < 1e-8f) return false;
        if (!PhysicsQueries.Raycast(from, Vector3.Normalize(toAim), Values.shotRange + 20f, out var hit)) return false;

        // A ray stopped by anything else leaves this null: no damage, flash or tracer, yet the
        // shot still counts.
        var player = hit.Collider.Transform == target ? hit.SceneObject.GetComponent<FPSPlayer>() : null;
        if (player != null)
        {
            var flash = m_Data.MuzzelFash;
            flash?.SetActive(true);
            player.ApplyDamage(ShotDamage, SceneObject, false);
            var head = myAnimator?.Head;
            rayOrigin = head != null ? head.Position : myTransform!.Position + MathUtil.WorldUp * 1.6f;
            var toPlayer = target.Position - rayOrigin;
            // The tracer takes its direction from the head but starts at the muzzle; a zero
            // direction gives it no length.
            targetDir = toPlayer.LengthSquared() > 1e-8f ? Vector3.Normalize(toPlayer) : Vector3.Zero;
            var start = flash != null ? flash.Transform.Position : from;
            WeaponEffects.Tracer(start, start + targetDir * Vector3.Distance(start, hit.Point), player: false);
        }
        return true;
    }

    private Transform? _ejectionPort;
    private Transform? _portOf;

    // The held weapon's port, looked up again only when the gun is another.
    private Transform? EjectionPort
    {
        get
        {
            var gun = m_Data.Gun;
            // A gun without a HeldWeapon stores a null port, so it too is searched only once.
            if (gun != _portOf)
            {
                _portOf = gun;
                _ejectionPort = gun?.SceneObject.GetComponentInChildren<HeldWeapon>(includeInactive: true)?.ejectionPort;
            }
            return _ejectionPort;
        }
    }

    /// <summary>
    /// False without an animator, so such a throw is ended at the first check.
    /// </summary>
    private bool InThrowPose() =>
        myAnimator != null && myAnimator.CurrentPose == Ironvale.Engine.Animation.PoseNames.ThrowGrenade;

    /// <summary>
    /// Stands in for the missing end signal, and clears isgernadethrow so that a launch still
    /// pending does not follow.
    /// </summary>
    private void ThrowInterrupted()
    {
        isGernadeStart = false;
        isgernadethrow = false;
        m_Data.InHandGernade?.SetActive(false);
    }
}
