using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Physics;

/// <summary>
/// The first-person body of a walking character: an upright capsule moved by <see cref="Move"/> that slides along
/// walls, climbs steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>.
/// </summary>
/// <remarks>
/// It is moved by its own sweeps, not by the solver: static and kinematic colliders block it, dynamic bodies do
/// not (they are pushed by its kinematic capsule instead). Trigger volumes see it like any other collider.
/// Rotation of the object does not tilt the capsule.
/// </remarks>
public sealed class CharacterMover : CapsuleCollider
{
    private const int MaxSlides = 4;
    private float _stepOffset = 0.3f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.02f;

    /// <summary>Creates a mover with a 2 m tall capsule of radius 0.5 whose centre is 1 m above the object's origin.</summary>
    public CharacterMover()
    {
        Center = new Vector3(0, 1, 0);
    }

    /// <summary>The highest step the mover walks up, in metres.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = float.IsFinite(value) && value >= 0f ? value : _stepOffset;
    }

    /// <summary>The steepest slope, in degrees from flat, that the mover walks up and stands on.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : _slopeLimit;
    }

    /// <summary>Gap kept between the capsule and what it touches, so the next sweep does not start inside it.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = float.IsFinite(value) && value > 0f ? value : _skinWidth;
    }

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The velocity the last move achieved (its actual displacement over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Which sides touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    internal override bool NeedsOwnBody => true;
    internal override bool OwnBodyIsKinematic => true;

    /// <summary>Moves by <paramref name="displacement"/> (world space, metres), sliding around what is in the way.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!JitterMath.IsFinite(displacement))
        {
            Log.Warning($"CharacterMover on '{Name}': move {displacement} is not finite; ignored.");
            return CollisionFlags = CollisionFlags.None;
        }
        var world = World;
        if (world == null || !IsActiveAndEnabled)
        {
            Transform.Position += displacement;
            return CollisionFlags = CollisionFlags.None;
        }

        var (radius, height) = WorldSize;
        float halfLength = MathF.Max(0f, height * 0.5f - radius);
        var start = WorldCenter;
        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        bool tryStep = _stepOffset > 0f && horizontal.LengthSquared() > 1e-12f;

        var end = Attempt(world, start, horizontal, displacement.Y, tryStep ? _stepOffset : 0f, radius, halfLength, out var flags);
        // A step-up that found no walkable ground to land on (a steep slope, the edge of something too tall) does not count.
        if (tryStep && (flags & CollisionFlags.Below) == 0 && end.Y > start.Y + 1e-4f)
            end = Attempt(world, start, horizontal, displacement.Y, 0f, radius, halfLength, out flags);

        Transform.Position += end - start;
        world.TeleportOwnBody(this);
        float dt = Runtime.Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return CollisionFlags = flags;
    }

    private Vector3 Attempt(PhysicsWorld world, Vector3 start, Vector3 horizontal, float vertical, float step, float radius, float halfLength, out CollisionFlags flags)
    {
        var p = start;
        flags = CollisionFlags.None;
        var up = MathUtil.WorldUp;

        // Up: the step height plus any upward part of the move.
        float rise = step + MathF.Max(vertical, 0f);
        float risen = 0f;
        if (rise > 0f)
        {
            if (world.SweepMover(this, p, radius, halfLength, up, rise + _skinWidth, out float d, out _, out _))
            {
                risen = MathF.Max(0f, d - _skinWidth);
                if (vertical > 0f) flags |= CollisionFlags.Above;
            }
            else risen = rise;
            p += up * risen;
        }

        // Sideways: walls are walls, whatever their slope; climbing is done by the step-up and the drop below.
        p = Slide(world, p, horizontal, radius, halfLength, ref flags, sideways: true, float.NegativeInfinity);

        // Down: undo the step and apply any downward part of the move, landing on what is below.
        float drop = MathF.Max(0f, risen - MathF.Max(vertical, 0f)) + MathF.Max(-vertical, 0f);
        // An edge can only be stood on if it is no higher than a step above where the feet started.
        float ledgeTop = start.Y - halfLength - radius + _stepOffset + _skinWidth;
        if (drop > 0f) p = Slide(world, p, -up * drop, radius, halfLength, ref flags, sideways: false, ledgeTop);
        else if (world.SweepMover(this, p, radius, halfLength, -up, _skinWidth * 2f, out _, out var n, out _) && Walkable(n))
            flags |= CollisionFlags.Below;
        return p;
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 p, Vector3 motion, float radius, float halfLength, ref CollisionFlags flags, bool sideways, float ledgeTop)
    {
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = motion.Length();
            if (length < 1e-6f) break;
            var dir = motion / length;
            if (!world.SweepMover(this, p, radius, halfLength, dir, length + _skinWidth, out float d, out var n, out var point))
            {
                p += motion;
                break;
            }
            float travel = MathF.Max(0f, d - _skinWidth);
            p += dir * travel;
            var rest = motion - dir * travel;

            bool walkable = Walkable(n) || (!sideways && point.Y <= ledgeTop && OnLedge(world, p, point));
            if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else if (walkable) flags |= CollisionFlags.Below;
            else flags |= CollisionFlags.Sides;

            if (!sideways && walkable) break;
            var plane = n;
            if (sideways)
            {
                plane = new Vector3(n.X, 0f, n.Z);
                if (plane.LengthSquared() < 1e-8f) break;
                plane = Vector3.Normalize(plane);
            }
            motion = rest - plane * Vector3.Dot(rest, plane);
            if (sideways) motion.Y = 0f;
        }
        return p;
    }

    // Coming down onto the edge of a step, the capsule's round bottom meets the corner with a slanted normal that
    // says nothing about the ground; what counts is whether the surface just past that edge (away from the capsule's
    // axis, where the solid is) is walkable. On a steep slope the probe finds the slope itself and says no.
    private bool OnLedge(PhysicsWorld world, Vector3 center, Vector3 contact)
    {
        var outward = new Vector3(contact.X - center.X, 0f, contact.Z - center.Z);
        float length = outward.Length();
        if (length < 1e-5f) return false;
        var probe = contact + outward / length * 0.03f + MathUtil.WorldUp * 0.05f;
        return world.RaycastMover(this, probe, -MathUtil.WorldUp, 0.1f, out var surface) && Walkable(surface);
    }

    private bool Walkable(Vector3 normal) => MathUtil.Angle(normal, MathUtil.WorldUp) <= _slopeLimit + 0.01f;
}
