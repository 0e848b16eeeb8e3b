using System.Numerics;

namespace Ironvale.Engine.Core;

/// <summary>A box in world space: centre, half extents along its own axes, and rotation.</summary>
/// <remarks>The common currency between static colliders and the navigation baker.</remarks>
public readonly record struct OrientedBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    /// <summary>An axis-aligned box.</summary>
    public static OrientedBox Aligned(Vector3 center, Vector3 size) => new(center, size * 0.5f, Quaternion.Identity);

    /// <summary>The eight corners in world space.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        int i = 0;
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                    corners[i++] = Center + Vector3.Transform(new Vector3(x * HalfExtents.X, y * HalfExtents.Y, z * HalfExtents.Z), Rotation);
    }

    /// <summary>True when the world point lies inside the box (edges included).</summary>
    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= HalfExtents.X && MathF.Abs(local.Y) <= HalfExtents.Y && MathF.Abs(local.Z) <= HalfExtents.Z;
    }
}
