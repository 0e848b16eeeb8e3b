using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Packages.SquadAi;

/// <summary>Line-of-sight tests shared by the squad's soldiers.</summary>
internal static class SquadSight
{
    /// <summary>
    /// True when nothing but the target itself stands between <paramref name="eye"/> and <paramref name="aimPoint"/>,
    /// which lies within <paramref name="range"/>; anything under <paramref name="targetRoot"/> counts as the target.
    /// </summary>
    public static bool Clear(Vector3 eye, Vector3 aimPoint, Transform targetRoot, int mask, float range)
    {
        var delta = aimPoint - eye;
        float distance = delta.Length();
        if (!(distance <= range) || distance < 1e-3f) return false;
        if (!PhysicsQueries.Raycast(eye, delta / distance, distance + 0.5f, out var hit, mask, ignoreTriggers: true)) return true;
        // A hit just past the aim point is the far side of the target or the ground behind it, not cover.
        return hit.SceneObject.Transform.IsChildOf(targetRoot) || hit.Distance >= distance - 0.25f;
    }

    /// <summary>Distance in the level plan.</summary>
    public static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Turns <paramref name="t"/> about the vertical towards <paramref name="point"/>; returns the degrees still left.</summary>
    public static float TurnTowards(Transform t, Vector3 point, float degreesPerSecond, float dt)
    {
        var flat = point - t.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-6f) return 0f;
        var want = MathUtil.LookRotation(flat);
        t.Rotation = MathUtil.RotateTowards(t.Rotation, want, MathF.Max(0f, degreesPerSecond) * dt);
        return MathUtil.Angle(t.Rotation, want);
    }
}
