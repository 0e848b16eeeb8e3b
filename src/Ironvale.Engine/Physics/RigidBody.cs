using System.Numerics;
using Ironvale.Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironvale.Engine.Physics;

/// <summary>Puts an object under physical simulation: the colliders on it and below it become one moving body.</summary>
/// <remarks>
/// A dynamic body moves by gravity, forces and contacts and writes its pose to the transform after each physics
/// step. A kinematic body is moved by game code (its transform, or <see cref="MovePosition"/>) and pushes dynamic
/// bodies without being pushed back.
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _warnedDead;

    internal PhysicsWorld? World;
    internal JBody? JBody;
    internal readonly List<Collider> Colliders = new();
    internal int Slot = -1;
    internal Vector3 SyncPosition;
    internal Quaternion SyncRotation = Quaternion.Identity;
    internal bool HasTargetPosition;
    internal bool HasTargetRotation;
    internal Vector3 TargetPosition;
    internal Quaternion TargetRotation = Quaternion.Identity;
    internal float DampingStep = -1f;
    // Bodies sharing a non-zero group never collide with each other (the parts of one ragdoll).
    internal int CollisionGroup;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"RigidBody on '{Name}': mass {value} is not positive; kept {_mass}.");
                return;
            }
            _mass = value;
            World?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag per second; 0 means none.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = NonNegative(value, _drag, "drag"); DampingStep = -1f; }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = NonNegative(value, _angularDrag, "angular drag"); DampingStep = -1f; }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (JBody != null) JBody.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by game code and is not pushed by contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (JBody == null) return;
            JBody.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                JBody.Velocity = default;
                JBody.AngularVelocity = default;
            }
        }
    }

    /// <summary>Linear velocity in world space, metres per second.</summary>
    public Vector3 Velocity
    {
        get => JBody != null ? JitterMath.ToN(JBody.Velocity) : _velocity;
        set
        {
            if (!CheckVector(value, "velocity")) return;
            _velocity = value;
            if (JBody != null) JBody.Velocity = JitterMath.ToJ(value);
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody != null ? JitterMath.ToN(JBody.AngularVelocity) : _angularVelocity;
        set
        {
            if (!CheckVector(value, "angular velocity")) return;
            _angularVelocity = value;
            if (JBody != null) JBody.AngularVelocity = JitterMath.ToJ(value);
        }
    }

    /// <summary>World position of the body as the simulation sees it.</summary>
    public Vector3 Position => JBody != null ? JitterMath.ToN(JBody.Position) : Transform.Position;

    /// <summary>World rotation of the body as the simulation sees it.</summary>
    public Quaternion Rotation => JBody != null ? JitterMath.ToN(JBody.Orientation) : Transform.Rotation;

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => JBody != null && !JBody.IsActive;

    /// <summary>The colliders that make up this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>Pushes the body at its centre.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, "force")) return;
        var impulse = ToImpulse(force, mode);
        if (JBody == null) { _velocity += impulse / _mass; return; }
        var j = JitterMath.ToJ(impulse);
        JBody.ApplyImpulse(j, true);
    }

    /// <summary>Pushes the body at its centre along its own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, "force") || !CheckVector(position, "force position")) return;
        var impulse = ToImpulse(force, mode);
        if (JBody == null) { _velocity += impulse / _mass; return; }
        var j = JitterMath.ToJ(impulse);
        var p = JitterMath.ToJ(position);
        JBody.ApplyImpulse(j, p, true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>: full strength at the centre, falling linearly to nothing
    /// at <paramref name="radius"/> (measured to the nearest point of the body's colliders). A positive
    /// <paramref name="upwardsModifier"/> lowers the push's origin so bodies are thrown upwards too.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || radius <= 0f || !JitterMath.IsFinite(position))
        {
            Log.Warning($"RigidBody on '{Name}': explosion force {force} at {position} with radius {radius} ignored.");
            return;
        }
        var center = Position;
        float distance = Vector3.Distance(center, position);
        foreach (var c in Colliders)
            distance = MathF.Min(distance, Vector3.Distance(c.GetWorldBounds().ClosestPoint(position), position));
        if (distance > radius) return;
        var away = center - (position - new Vector3(0, upwardsModifier, 0));
        away = away.LengthSquared() < 1e-10f ? new Vector3(0, 1, 0) : Vector3.Normalize(away);
        AddForce(away * (force * (1f - distance / radius)), mode);
    }

    /// <summary>Moves a kinematic body to a world position during the next physics step, pushing what is in the way; other bodies are placed there at once.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!CheckVector(position, "target position")) return;
        if (!_isKinematic || JBody == null) { Transform.Position = position; return; }
        TargetPosition = position;
        HasTargetPosition = true;
    }

    /// <summary>Turns a kinematic body to a world rotation during the next physics step; other bodies are turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation))
        {
            Log.Warning($"RigidBody on '{Name}': target rotation {rotation} ignored.");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (!_isKinematic || JBody == null) { Transform.Rotation = rotation; return; }
        TargetRotation = rotation;
        HasTargetRotation = true;
    }

    /// <summary>Puts the body to sleep from the next step until something wakes it.</summary>
    public void Sleep() => JBody?.SetActivationState(false);

    /// <summary>Wakes the body from the next step on.</summary>
    public void WakeUp() => JBody?.SetActivationState(true);

    protected internal override void OnEnabled() => PhysicsWorld.For(Runtime)?.AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    internal void ApplySettings(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        if (!_isKinematic)
        {
            body.Velocity = JitterMath.ToJ(_velocity);
            body.AngularVelocity = JitterMath.ToJ(_angularVelocity);
        }
        DampingStep = -1f;
    }

    internal void ApplyDamping(float step)
    {
        if (JBody == null || DampingStep == step) return;
        DampingStep = step;
        // Drag per second becomes the per-step loss the solver expects: v' = v / (1 + drag * dt).
        float linear = _drag * step / (1f + _drag * step);
        float angular = _angularDrag * step / (1f + _angularDrag * step);
        JBody.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    internal void RememberVelocity()
    {
        if (JBody == null) return;
        _velocity = JitterMath.ToN(JBody.Velocity);
        _angularVelocity = JitterMath.ToN(JBody.AngularVelocity);
    }

    private Vector3 ToImpulse(Vector3 force, ForceMode mode)
    {
        float step = IsAlive ? Runtime.Time.PhysicsStep : FrameTime.DefaultPhysicsStep;
        return mode switch
        {
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * _mass,
            ForceMode.Acceleration => force * (_mass * step),
            _ => force * step,
        };
    }

    private bool CanPush(Vector3 force, string what)
    {
        if (!IsAlive)
        {
            if (!_warnedDead) Log.Warning($"A {what} was given to a rigid body of the destroyed object '{Name}'; ignored.");
            _warnedDead = true;
            return false;
        }
        return CheckVector(force, what);
    }

    private bool CheckVector(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v)) return true;
        Log.Warning($"RigidBody on '{Name}': {what} {v} is not finite; ignored.");
        return false;
    }

    private float NonNegative(float value, float old, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"RigidBody on '{Name}': {what} {value} must be zero or more; kept {old}.");
        return old;
    }
}
