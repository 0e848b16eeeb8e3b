/*
 * Converts vectors, quaternions and boxes between System.Numerics and the Jitter types component
 * by component, and supplies the finiteness and near-identity tests used on poses.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ironvale.Engine.Physics;

// The physics library has its own vector types; every crossing between the two goes through here.
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix RotationMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(Quaternion.Normalize(q)));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The length test also turns down a zero quaternion, whose components are finite but which
    /// cannot be normalized to a rotation.
    /// </summary>
    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// W is compared by magnitude because q and -q are the same rotation; the limit allows about
    /// 0.002 radians (2·acos W).
    /// </summary>
    public static bool NearlyIdentity(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999995f;

    public static AxisAlignedBox ToBox(in JBoundingBox box) => new(ToN(box.Min), ToN(box.Max));
}
