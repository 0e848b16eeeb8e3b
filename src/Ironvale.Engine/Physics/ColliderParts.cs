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
    // Barycentric slack: the library's own test leaves a hairline crack along edges shared by two triangles,
    // which a bullet aimed exactly at a seam of the terrain went through.
    private const float EdgeSlack = 1e-5f;

    public TrianglePart(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Collider = owner;
    public Collider Collider { get; }

    /// <summary>Ray against the front face (the side (B − A) × (C − A) points to), edges included.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[tri.IndexA];
        var e1 = vertices[tri.IndexB] - a;
        var e2 = vertices[tri.IndexC] - a;
        var n = JVector.Cross(e1, e2);
        float facing = JVector.Dot(n, direction);
        if (!(facing < 0f)) return false;

        // Möller–Trumbore; a front-facing ray has a positive determinant.
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = JVector.Normalize(n);
        return true;
    }
}
