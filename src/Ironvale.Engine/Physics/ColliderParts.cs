using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironvale.Engine.Physics;

// Shapes handed to the physics library remember the collider they stand for, so that query and contact
// results lead back to game objects without a lookup table.
internal interface IColliderPart
{
    Collider Collider { get; }
}

internal sealed class BoxPart : BoxShape, IColliderPart
{
    public BoxPart(Collider owner, JVector size) : base(size) => Collider = owner;
    public Collider Collider { get; }
}

internal sealed class SpherePart : SphereShape, IColliderPart
{
    public SpherePart(Collider owner, float radius) : base(radius) => Collider = owner;
    public Collider Collider { get; }
}

internal sealed class CapsulePart : CapsuleShape, IColliderPart
{
    public CapsulePart(Collider owner, float radius, float length) : base(radius, length) => Collider = owner;
    public Collider Collider { get; }
}

internal sealed class OffsetPart : TransformedShape, IColliderPart
{
    public OffsetPart(Collider owner, RigidBodyShape inner, JVector translation, JMatrix linear) : base(inner, translation, linear) => Collider = owner;
    public Collider Collider { get; }
}

internal sealed class TrianglePart : TriangleShape, IColliderPart
{
    public TrianglePart(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Collider = owner;
    public Collider Collider { get; }
}
