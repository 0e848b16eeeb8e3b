using System.Numerics;

namespace Ironvale.Engine.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A rectangle in fractions of the window (0–1), measured from its top-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole window.</summary>
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);
}

/// <summary>View and projection matrices that carry the world's left-handed axes into the graphics pipeline's right-handed ones.</summary>
/// <remarks>
/// Matrices are row-vector (System.Numerics): clip = world × view × projection. The view turns +Z forward into the
/// pipeline's −Z, a mirror, so triangles that wind clockwise seen from the front in the world reach the pipeline
/// counter-clockwise only after their second and third indices swap (see <see cref="GpuIndexOrder"/>).
/// </remarks>
public static class RenderMath
{
    /// <summary>World to eye space for an eye at <paramref name="position"/> looking with <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inverse);
        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>A perspective projection to the pipeline's clip space (depth −1 at near, +1 at far).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>An orthographic projection of a box <paramref name="halfWidth"/>×<paramref name="halfHeight"/> around the eye's axis.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>The index order handed to the pipeline for a triangle authored as (a, b, c).</summary>
    public static (int A, int B, int C) GpuIndexOrder(int a, int b, int c) => (a, c, b);

    /// <summary>Column-vector form of a row-vector matrix, as the graphics library's matrix arguments expect.</summary>
    public static Matrix4x4 ToColumnMajor(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
