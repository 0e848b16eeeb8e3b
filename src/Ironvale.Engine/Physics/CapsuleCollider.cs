using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironvale.Engine.Physics;

/// <summary>A capsule collider along local Y: centre, radius and total height (caps included) in local space.</summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Centre of the capsule in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = CheckedPoint(value, _center, "centre"); ShapeChanged(); }
    }

    /// <summary>Radius in local space; follows the larger of the X and Z scales.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = CheckedSize(value, _radius, "radius"); ShapeChanged(); }
    }

    /// <summary>Total height along local Y, both caps included; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set { _height = CheckedSize(value, _height, "height"); ShapeChanged(); }
    }

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>Radius and total height in world space, after scaling.</summary>
    public (float Radius, float Height) WorldSize
    {
        get
        {
            var s = JitterMath.Abs(Transform.LossyScale);
            return ScaledSize(s);
        }
    }

    private (float Radius, float Height) ScaledSize(Vector3 scale)
    {
        float r = SafeSize(_radius * MathF.Max(scale.X, scale.Z), 0.5f);
        float h = MathF.Max(SafeSize(_height * scale.Y, 2f), 2f * r);
        return (r, h);
    }

    /// <inheritdoc />
    public override AxisAlignedBox GetWorldBounds()
    {
        var (r, h) = WorldSize;
        var axis = Transform.TransformDirection(new Vector3(0, 1, 0)) * (h * 0.5f - r);
        var c = WorldCenter;
        var a = c - axis;
        var b = c + axis;
        return new AxisAlignedBox(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    internal override void BuildParts(in PartFrame bodyFrame, List<RigidBodyShape> parts)
    {
        var frame = bodyFrame.At(_center);
        var (r, h) = ScaledSize(frame.Scale);
        float length = h - 2f * r;
        RigidBodyShape inner;
        if (frame.IsIdentity)
        {
            parts.Add(length < 1e-4f ? new SpherePart(this, r) : new CapsulePart(this, r, length));
            return;
        }
        inner = length < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, length);
        parts.Add(new OffsetPart(this, inner, JitterMath.ToJ(frame.Offset), JitterMath.RotationMatrix(frame.Rotation)));
    }
}
