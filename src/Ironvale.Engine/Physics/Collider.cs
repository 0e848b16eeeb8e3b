using System.Numerics;
using Ironvale.Engine.Core;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironvale.Engine.Physics;

/// <summary>Base of every collider: a shape on a scene object that physics queries and trigger volumes see.</summary>
/// <remarks>
/// A collider joins the physics world while it is live. With a <see cref="RigidBody"/> on its object or an ancestor it
/// is a part of that body; without one it is static and only moves when game code moves its transform.
/// Sizes are in the object's local space and scale with its lossy scale.
/// </remarks>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal JBody? OwnBody;
    internal readonly List<RigidBodyShape> Parts = new();
    internal int Slot = -1;
    internal int TriggerSlot = -1;
    // The pose and scale last pushed into the world: the world pose for a collider with its own body, the pose
    // relative to the body for a part. A difference means game code moved something.
    internal Vector3 SyncPosition;
    internal Quaternion SyncRotation = Quaternion.Identity;
    internal Vector3 SyncScale;
    internal bool WarnedBadPose;

    /// <summary>A trigger collider reports overlaps instead of blocking movement.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnColliderChanged(this);
        }
    }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>The box in world space that holds the whole collider.</summary>
    public abstract AxisAlignedBox GetWorldBounds();

    /// <summary>Some colliders never join a rigid body (terrain meshes, the character mover's capsule).</summary>
    internal virtual bool NeedsOwnBody => false;

    /// <summary>Moves on its own (kinematic) rather than standing still (static) when it has its own body.</summary>
    internal virtual bool OwnBodyIsKinematic => false;

    /// <summary>Builds the physics shapes of this collider in the frame of the body that will carry them.</summary>
    internal abstract void BuildParts(in PartFrame frame, List<RigidBodyShape> parts);

    /// <summary>Tells the world that a size changed, so its shapes are rebuilt.</summary>
    protected void ShapeChanged() => World?.OnColliderChanged(this);

    protected internal override void OnEnabled() => PhysicsWorld.For(Runtime)?.AddCollider(this);

    protected internal override void OnDisabled() => World?.RemoveCollider(this);

    internal static float SafeSize(float v, float fallback) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-3f) : fallback;

    internal static Vector3 SafeSize(Vector3 v, Vector3 fallback) =>
        new(SafeSize(v.X, fallback.X), SafeSize(v.Y, fallback.Y), SafeSize(v.Z, fallback.Z));

    internal Vector3 CheckedSize(Vector3 value, Vector3 old, string what)
    {
        if (JitterMath.IsFinite(value) && value.X > 0 && value.Y > 0 && value.Z > 0) return value;
        var fixedValue = SafeSize(value, old);
        Log.Warning($"{GetType().Name} on '{Name}': {what} {value} is not a positive size; using {fixedValue}.");
        return fixedValue;
    }

    internal float CheckedSize(float value, float old, string what)
    {
        if (float.IsFinite(value) && value > 0) return value;
        var fixedValue = SafeSize(value, old);
        Log.Warning($"{GetType().Name} on '{Name}': {what} {value} is not a positive size; using {fixedValue}.");
        return fixedValue;
    }

    internal Vector3 CheckedPoint(Vector3 value, Vector3 old, string what)
    {
        if (JitterMath.IsFinite(value)) return value;
        Log.Warning($"{GetType().Name} on '{Name}': {what} {value} is not a finite point; kept {old}.");
        return old;
    }
}

/// <summary>Where a collider sits inside the body that carries its shapes.</summary>
internal readonly struct PartFrame
{
    public readonly Vector3 Offset;
    public readonly Quaternion Rotation;
    public readonly Vector3 Scale;
    public readonly Matrix4x4 LocalToBody;

    private PartFrame(Vector3 offset, Quaternion rotation, Vector3 scale, Matrix4x4 localToBody)
    {
        Offset = offset;
        Rotation = rotation;
        Scale = scale;
        LocalToBody = localToBody;
    }

    /// <summary>The same frame, shifted to a collider's local centre.</summary>
    public PartFrame At(Vector3 center) => new(Vector3.Transform(center, LocalToBody), Rotation, Scale, LocalToBody);

    public bool IsIdentity => JitterMath.NearlyIdentity(Offset, Rotation);

    public static PartFrame Of(Collider c, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var t = c.Transform;
        var inverseBody = Quaternion.Conjugate(Quaternion.Normalize(bodyRotation));
        var toBody = Matrix4x4.CreateTranslation(-bodyPosition) * Matrix4x4.CreateFromQuaternion(inverseBody);
        var localToBody = t.LocalToWorld * toBody;
        var rotation = Quaternion.Normalize(inverseBody * t.Rotation);
        return new PartFrame(localToBody.Translation, rotation, JitterMath.Abs(t.LossyScale), localToBody);
    }

    public static Vector3 MaxComponent(Vector3 v) => new(MathF.Max(v.X, MathF.Max(v.Y, v.Z)));
}
