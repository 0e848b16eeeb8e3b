using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Insertion;

/// <summary>
/// Carries one of the player's fellow jumpers through the drop on a path of its own: it keeps formation while the
/// player's body is held, jumps a moment after it is let go, falls at its own rate with its own drift and sway, opens
/// its canopy at its own height, glides down and lands standing.
/// </summary>
/// <remarks>
/// The jumper is only for show, so it has no rigid body: its fall is integrated here with the same kind of drag the
/// player's body has, so the two fall alike without falling together. Under the canopy it wakes the figure's sway
/// (<see cref="DummyCampanionHandler"/>, disabled until then), which leans the figure within this carrier.
/// </remarks>
public class DriftingParachutist : Component
{
    /// <summary>The hips stand this high above the feet; the landing probe puts the feet on the ground.</summary>
    public const float HipsAboveFeet = 0.9f;

    /// <summary>A jumper that has fallen this far below the levels' ground without finding it is put away.</summary>
    public const float LowestHeight = -30f;

    // The same drag the player's body has in each phase, so the speeds settle as quickly as his do.
    private const float FreeFallDrag = SkyDiveSetup.FreeFallDrag;
    private const float CanopyDrag = SkyDiveSetup.CanopyDragValue;

    // From the pull to a filled canopy, as for the player.
    private const float OpeningSeconds = 0.5f;

    // Nearer than this to the player (across, and within the height band) the jumper edges away from him.
    private const float Clearance = 5f;
    private const float ClearanceBand = 4f;
    private const float EdgeAwaySpeed = 3f;

    /// <summary>The player's body; its release starts the jump.</summary>
    public RigidBody? leader;

    /// <summary>Where the jumper hangs relative to the held body, in the body's facing.</summary>
    public Vector3 formationOffset;

    /// <summary>The drop's heading; the canopy glides along it.</summary>
    public Quaternion facing = Quaternion.Identity;

    /// <summary>Seconds after the player's release before this one jumps.</summary>
    public float delay;

    /// <summary>Fall speed it settles at in free fall (m/s).</summary>
    public float freeFallSpeed = 24.6f;

    /// <summary>Fall speed it settles at under the canopy (m/s).</summary>
    public float canopySpeed = 6.5f;

    /// <summary>Height above the ground at which its canopy opens (m).</summary>
    public float openHeight = 50f;

    /// <summary>Horizontal drift in free fall, in the drop's facing (m/s).</summary>
    public Vector3 drift;

    /// <summary>Forward glide under the canopy (m/s).</summary>
    public float glide = 2f;

    /// <summary>Side-to-side sway: its reach (m) and period (s).</summary>
    public float swayReach = 1f, swayPeriod = 6f;

    /// <summary>The canopy it opens, hidden in free fall.</summary>
    public SceneObject? canopy;

    /// <summary>The figure's sway, woken when the canopy opens and stilled on landing.</summary>
    public DummyCampanionHandler? sway;

    /// <summary>The figure's animator: free fall, canopy poses, the landing roll.</summary>
    public Animator? anim;

    /// <summary>Where this jumper is in its drop.</summary>
    public enum Phase
    {
        Held = 0,
        Waiting = 1,
        FreeFall = 2,
        Opening = 3,
        Canopy = 4,
        Landed = 5,
    }

    /// <summary>The current step of the drop.</summary>
    public Phase phase = Phase.Held;

    /// <summary>Its own velocity, world space (m/s).</summary>
    public Vector3 velocity;

    // The path without the sway; the sway is laid over it so it never adds up into a drift.
    private Vector3 _path;
    private float _clock, _waited, _opening;

    protected override void OnFirstFrame()
    {
        _path = Transform.Position;
        if (canopy != null && canopy.IsAlive) canopy.SetActive(false);
        if (sway != null && sway.IsAlive) sway.Enabled = false;
        Hold();
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        switch (phase)
        {
            case Phase.Held:
                if (!leader.Exists())
                {
                    phase = Phase.Waiting;
                    break;
                }
                if (leader!.IsKinematic) Hold();
                else phase = Phase.Waiting;
                break;
            case Phase.Waiting:
                _waited += dt;
                if (_waited >= delay) phase = Phase.FreeFall;
                break;
            case Phase.FreeFall:
                Fall(dt, freeFallSpeed, FreeFallDrag, Vector3.Transform(drift, facing));
                if (GroundWithin(openHeight)) phase = Phase.Opening;
                break;
            case Phase.Opening:
                // The canopy takes as long to fill as the player's does, so the two slow down alike.
                Fall(dt, freeFallSpeed, FreeFallDrag, Vector3.Transform(drift, facing));
                _opening += dt;
                if (_opening >= OpeningSeconds) OpenCanopy();
                break;
            case Phase.Canopy:
                Fall(dt, canopySpeed, CanopyDrag, Vector3.Transform(new Vector3(0f, 0f, glide), facing));
                break;
        }
        if (phase is Phase.FreeFall or Phase.Opening or Phase.Canopy) TouchDownOrPutAway(dt);
    }

    // Keeps formation beside the held body, so the jump starts where the player saw the jumper stand.
    private void Hold()
    {
        if (!leader.Exists()) return;
        _path = leader!.Transform.Position + Vector3.Transform(formationOffset, facing);
        Transform.Position = _path;
    }

    private void Fall(float dt, float settleSpeed, float drag, Vector3 horizontal)
    {
        // Each axis eases toward the speed it settles at, at the rate the drag sets.
        float k = MathUtil.Clamp01(drag * dt);
        var target = new Vector3(horizontal.X, -settleSpeed, horizontal.Z) + EdgeAway();
        velocity += (target - velocity) * k;
        _path += velocity * dt;
        _clock += dt;
        float phaseAngle = _clock * MathF.Tau / MathF.Max(0.5f, swayPeriod);
        var side = Vector3.Transform(Vector3.UnitX, facing);
        Transform.Position = _path + side * (MathF.Sin(phaseAngle) * swayReach) + new Vector3(0f, MathF.Sin(phaseAngle * 2f) * 0.25f * swayReach, 0f);
    }

    // A jumper who strays near the player slides away across the fall, so the two never meet.
    private Vector3 EdgeAway()
    {
        if (!leader.Exists()) return Vector3.Zero;
        var away = _path - leader!.Transform.Position;
        if (MathF.Abs(away.Y) > ClearanceBand) return Vector3.Zero;
        away.Y = 0f;
        float d = away.Length();
        if (d >= Clearance) return Vector3.Zero;
        if (d < 1e-3f) away = Vector3.Transform(Vector3.UnitX, facing);
        return Vector3.Normalize(away) * (EdgeAwaySpeed * (1f - d / Clearance) + 0.5f);
    }

    private void OpenCanopy()
    {
        phase = Phase.Canopy;
        if (canopy != null && canopy.IsAlive) canopy.SetActive(true);
        if (sway != null && sway.IsAlive) sway.Enabled = true;
    }

    private void TouchDownOrPutAway(float dt)
    {
        float reach = HipsAboveFeet + MathF.Max(0f, -velocity.Y) * dt;
        if (PhysicsQueries.Raycast(Transform.Position + new Vector3(0f, 0.5f, 0f), -MathUtil.WorldUp, reach + 0.5f, out var hit, SkyDiver.GroundLayers))
        {
            Land(hit.Point.Y + HipsAboveFeet);
            return;
        }
        // Nothing below at all (it drifted past the level's ground): out of sight, out of the way.
        if (Transform.Position.Y < LowestHeight)
        {
            Log.Info($"Parachutist '{Name}' found no ground under it; put away.");
            SceneObject.SetActive(false);
        }
    }

    private void Land(float hipsHeight)
    {
        phase = Phase.Landed;
        velocity = Vector3.Zero;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, hipsHeight, p.Z);
        if (canopy != null && canopy.IsAlive) canopy.SetActive(false);
        if (sway != null && sway.IsAlive)
        {
            sway.StopAllRoutines();
            sway.Enabled = false;
            sway.Transform.LocalPosition = Vector3.Zero;
        }
        if (anim.Exists())
        {
            anim!.SetBool("isRight", false);
            anim.SetBool("isLeft", false);
            anim.SetBool("isIdle", false);
            anim.SetTrigger("Roll");
        }
        Enabled = false;
    }

    private bool GroundWithin(float distance) =>
        PhysicsQueries.Raycast(Transform.Position, -MathUtil.WorldUp, distance, SkyDiver.GroundLayers);
}
