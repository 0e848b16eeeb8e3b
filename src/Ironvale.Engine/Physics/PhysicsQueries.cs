using System.Numerics;

namespace Ironvale.Engine.Physics;

/// <summary>Ray, sphere and overlap queries against the current physics world; usable at any time of the frame.</summary>
/// <remarks>
/// Layer masks are bit masks of <see cref="Core.SceneObject.Layer"/>. Colliders of inactive objects and disabled
/// colliders are never found. Without a physics world every query finds nothing. Transforms moved by game code are
/// taken in before each physics step and before the first query after a step or frame; code that moves a collider
/// and queries again in the same frame calls <see cref="PhysicsWorld.SyncTransforms"/> in between.
/// Triangles of a <see cref="MeshCollider"/> are hit from their front side only.
/// </remarks>
public static class PhysicsQueries
{
    /// <summary>A mask that lets every layer through.</summary>
    public const int AllLayers = -1;

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool ignoreTriggers = true)
    {
        var world = PhysicsWorld.Current;
        if (world != null) return world.Raycast(origin, direction, maxDistance, out hit, layerMask, ignoreTriggers);
        hit = default;
        return false;
    }

    /// <summary>True when a ray hits anything within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool ignoreTriggers = true) =>
        Raycast(origin, direction, maxDistance, out _, layerMask, ignoreTriggers);

    /// <summary>Every collider a ray hits (its nearest point each), nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = AllLayers, bool ignoreTriggers = true)
    {
        results.Clear();
        return PhysicsWorld.Current?.RaycastAll(origin, direction, maxDistance, results, layerMask, ignoreTriggers) ?? 0;
    }

    /// <summary>Every collider touching the sphere, in the order found, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool ignoreTriggers = true)
    {
        results.Clear();
        return PhysicsWorld.Current?.OverlapSphere(center, radius, results, layerMask, ignoreTriggers, firstOnly: false) ?? 0;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool ignoreTriggers = true) =>
        (PhysicsWorld.Current?.OverlapSphere(center, radius, null, layerMask, ignoreTriggers, firstOnly: true) ?? 0) > 0;

    /// <summary>
    /// The first collider a sphere meets when swept from <paramref name="origin"/> along <paramref name="direction"/>;
    /// a sphere that starts overlapping something reports it at distance zero.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool ignoreTriggers = true)
    {
        var world = PhysicsWorld.Current;
        if (world != null) return world.SphereCast(origin, radius, direction, maxDistance, out hit, layerMask, ignoreTriggers);
        hit = default;
        return false;
    }
}
