using System.Numerics;
using Ironvale.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Ironvale.Engine.Physics;

/// <summary>A box collider: a centre and full size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = CheckedPoint(value, _center, "centre"); ShapeChanged(); }
    }

    /// <summary>Full size of the box in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = CheckedSize(value, _size, "size"); ShapeChanged(); }
    }

    /// <summary>The box in world space, with the object's rotation and scale applied.</summary>
    public OrientedBox GetWorldBox()
    {
        var t = Transform;
        var half = _size * JitterMath.Abs(t.LossyScale) * 0.5f;
        return new OrientedBox(t.TransformPoint(_center), half, t.Rotation);
    }

    /// <inheritdoc />
    public override AxisAlignedBox GetWorldBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        GetWorldBox().GetCorners(corners);
        return AxisAlignedBox.FromPoints(corners);
    }

    internal override void BuildParts(in PartFrame bodyFrame, List<RigidBodyShape> parts)
    {
        var frame = bodyFrame.At(_center);
        var size = JitterMath.ToJ(SafeSize(_size * frame.Scale, Vector3.One));
        if (frame.IsIdentity) parts.Add(new BoxPart(this, size));
        else parts.Add(new OffsetPart(this, new BoxShape(size), JitterMath.ToJ(frame.Offset), JitterMath.RotationMatrix(frame.Rotation)));
    }
}
