using System.Numerics;

namespace Ironvale.Engine.Physics;

/// <summary>Ray, sphere and overlap queries against the current physics world; usable at any time of the frame.</summary>
/// <remarks>
/// Layer masks are bit masks of <see cref="Core.SceneObject.Layer"/>. Colliders of inactive objects and disabled
/// colliders are never found. Without a physics world every query finds nothing. A query sees colliders where their
/// transforms are at the moment of the call, so code may move an object and query again in the same callback.
/// Triangles of a <see cref="MeshCollider"/> are hit from their front side only. A ray's maximum distance is part of its
/// reach: a surface exactly that far away is hit; one any further is not. A collider made of several parts (a mesh's
/// triangles) is one result of a query, however many of its parts are met. Bad input (a zero, infinite or NaN
/// direction or origin, a NaN or negative distance) finds nothing and is logged once.
/// The overloads that take an array fill it and never allocate; the list overloads allocate only when a list grows.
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

    /// <summary>
    /// Every collider a ray hits, nearest first, into <paramref name="results"/>; returns how many were written (at most
    /// its length, the nearest ones). Allocates nothing.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, Span<RaycastHit> results, int layerMask = AllLayers, bool ignoreTriggers = true) =>
        PhysicsWorld.Current?.RaycastAll(origin, direction, maxDistance, results, layerMask, ignoreTriggers) ?? 0;

    /// <summary>Colliders touching the sphere into <paramref name="results"/>; returns how many were written (at most its length). Allocates nothing.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers, bool ignoreTriggers = true) =>
        PhysicsWorld.Current?.OverlapSphere(center, radius, results, layerMask, ignoreTriggers) ?? 0;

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
