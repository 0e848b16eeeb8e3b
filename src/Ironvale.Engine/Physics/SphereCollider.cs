using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironvale.Engine.Physics;

/// <summary>A sphere collider: a centre and radius in local space; the radius follows the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = CheckedPoint(value, _center, "centre"); ShapeChanged(); }
    }

    /// <summary>Radius in local space.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = CheckedSize(value, _radius, "radius"); ShapeChanged(); }
    }

    /// <summary>The radius in world space.</summary>
    public float WorldRadius => _radius * PartFrame.MaxComponent(JitterMath.Abs(Transform.LossyScale)).X;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <inheritdoc />
    public override AxisAlignedBox GetWorldBounds() => AxisAlignedBox.FromCenterSize(WorldCenter, new Vector3(WorldRadius * 2f));

    internal override void BuildParts(in PartFrame bodyFrame, List<RigidBodyShape> parts)
    {
        var frame = bodyFrame.At(_center);
        float r = SafeSize(_radius * PartFrame.MaxComponent(frame.Scale).X, 0.5f);
        if (frame.Offset.LengthSquared() < 1e-12f) parts.Add(new SpherePart(this, r));
        else parts.Add(new OffsetPart(this, new SphereShape(r), JitterMath.ToJ(frame.Offset), JMatrix.Identity));
    }
}
