using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;

namespace Ironvale.Engine.Tests.Navigation;

/// <summary>Small levels built from boxes, and geometry checks on paths.</summary>
internal static class NavFixtures
{
    public const float Radius = 0.4f;

    public static NavBakeSettings Settings() => new() { AgentRadius = Radius, AgentHeight = 1.8f, MaxSlope = 45f, StepHeight = 0.4f, CellSize = 0.25f };

    /// <summary>A square floor centred on the origin with its top at height 0.</summary>
    public static OrientedBox Floor(float size = 20f) => OrientedBox.Aligned(new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>An upright box standing on the floor, spanning [x0, x1] × [z0, z1] in the level plan.</summary>
    public static OrientedBox Block(float x0, float z0, float x1, float z1, float height = 2f) =>
        OrientedBox.Aligned(new Vector3((x0 + x1) * 0.5f, height * 0.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, height, z1 - z0));

    /// <summary>A 0.2 m thick slab rising along +X from (x0, 0) to (x1, height), spanning [-halfWidth, halfWidth] in Z.</summary>
    public static OrientedBox Ramp(float x0, float x1, float height, float halfWidth)
    {
        float run = x1 - x0;
        float angle = MathF.Atan2(height, run);
        float length = MathF.Sqrt(run * run + height * height);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var normal = Vector3.Transform(new Vector3(0f, 1f, 0f), rotation);
        var topMiddle = new Vector3((x0 + x1) * 0.5f, height * 0.5f, 0f);
        return new OrientedBox(topMiddle - normal * 0.1f, new Vector3(length * 0.5f + 0.05f, 0.1f, halfWidth), rotation);
    }

    /// <summary>Steps rising along +X from x0, each <paramref name="rise"/> high and 0.5 m deep, up to <paramref name="height"/>.</summary>
    public static IEnumerable<OrientedBox> Stairs(float x0, float height, float rise, float halfWidth)
    {
        int steps = (int)MathF.Ceiling(height / rise - 1e-4f);
        for (int i = 1; i <= steps; i++)
        {
            float top = MathF.Min(height, i * rise);
            float x = x0 + (i - 1) * 0.5f;
            yield return Block(x, -halfWidth, x + 0.5f, halfWidth, top);
        }
    }

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float total = 0f;
        for (int i = 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
        return total;
    }

    /// <summary>Level-plan distance from a point to an upright box (0 inside).</summary>
    public static float PlanDistance(Vector3 p, OrientedBox box)
    {
        float dx = MathF.Max(0f, MathF.Abs(p.X - box.Center.X) - box.HalfExtents.X);
        float dz = MathF.Max(0f, MathF.Abs(p.Z - box.Center.Z) - box.HalfExtents.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Points every few centimetres along a path's segments.</summary>
    public static IEnumerable<Vector3> Samples(IReadOnlyList<Vector3> corners, float spacing = 0.05f)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / spacing));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, (float)k / n);
        }
    }
}
