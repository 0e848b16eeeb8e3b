using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;

namespace Ironvale.Packages.SquadAi;

/// <summary>Finds a spot to hide behind a static box from a threat, and a spot beside it to fire from.</summary>
/// <remarks>
/// Candidates are the static (bodiless, non-trigger) box colliders near the soldier that stand on his floor and reach
/// at least <see cref="MinCoverHeight"/> above it. The hiding spot lies on the far side of a box from the threat; it
/// counts only when a ray from the threat towards a crouching soldier there meets that very box. The firing spot is
/// the hiding spot itself when a standing soldier sees over the box, otherwise a step out past the box's nearer side
/// from which the threat is in view. Spots other soldiers already hold are skipped. The nearest good box wins.
/// </remarks>
internal static class CoverFinder
{
    public const float MinCoverHeight = 0.9f;
    private const float CrouchChest = 0.8f;
    private const float Gap = 0.35f;
    private const float MaxHalfSize = 6f;

    /// <summary>What can be cover: the level's own layers, not soldiers, the player or helper volumes.</summary>
    public static readonly int CoverMask = Layers.AllExcept(PackageLayers.Enemy, PackageLayers.Friendly, PackageLayers.Player, Layers.IgnoreRaycast, PackageLayers.Pickup);

    public static bool Find(FormationFollower self, Vector3 from, Vector3 threatFeet, Vector3 threatAim, Transform threatRoot,
        float radius, Collider[] buffer, out Vector3 cover, out Vector3 firing)
    {
        cover = firing = default;
        int n = PhysicsQueries.OverlapSphere(from, radius, buffer, CoverMask, ignoreTriggers: true);
        float best = float.MaxValue;
        var mesh = NavigationMesh.Current;
        for (int i = 0; i < n; i++)
        {
            if (buffer[i] is not BoxCollider box || box.AttachedRigidBody != null || box.IsTrigger) continue;
            var b = box.GetWorldBounds();
            if (b.Max.Y < from.Y + MinCoverHeight || b.Min.Y > from.Y + 0.5f) continue;
            var half = b.Size * 0.5f;
            if (half.X > MaxHalfSize || half.Z > MaxHalfSize) continue;
            var center = new Vector3(b.Center.X, from.Y, b.Center.Z);
            var away = center - new Vector3(threatFeet.X, from.Y, threatFeet.Z);
            if (away.LengthSquared() < 1e-4f) continue;
            away = Vector3.Normalize(away);
            float depth = half.X * MathF.Abs(away.X) + half.Z * MathF.Abs(away.Z);
            var spot = center + away * (depth + Gap + 0.3f);
            if (mesh != null)
            {
                if (!mesh.SampleNearest(spot, 0.6f, out var onMesh)) continue;
                spot = onMesh;
            }
            float cost = SquadSight.Flat(from, spot);
            if (cost >= best || Claimed(self, spot)) continue;
            if (!Hidden(box, threatAim, spot + MathUtil.WorldUp * CrouchChest)) continue;
            if (!FiringSpot(box, spot, away, half, from, threatAim, threatRoot, mesh, out var fire)) continue;
            best = cost;
            cover = spot;
            firing = fire;
        }
        return best < float.MaxValue;
    }

    private static bool Hidden(BoxCollider box, Vector3 threatAim, Vector3 chest)
    {
        var d = chest - threatAim;
        float dist = d.Length();
        if (dist < 1e-3f) return false;
        return PhysicsQueries.Raycast(threatAim, d / dist, dist, out var hit, CoverMask, ignoreTriggers: true) && hit.Collider == box;
    }

    private static bool FiringSpot(BoxCollider box, Vector3 spot, Vector3 away, Vector3 half, Vector3 from, Vector3 threatAim,
        Transform threatRoot, NavigationMesh? mesh, out Vector3 firing)
    {
        var eye = MathUtil.WorldUp * SquadRifle.EyeHeight;
        if (SquadSight.Clear(spot + eye, threatAim, threatRoot, CoverMask, float.MaxValue))
        {
            firing = spot;
            return true;
        }
        var side = new Vector3(away.Z, 0f, -away.X);
        float reach = half.X * MathF.Abs(side.X) + half.Z * MathF.Abs(side.Z) + Gap + 0.35f;
        // Try the side nearer the soldier first, so he steps out the way he came.
        float first = Vector3.Dot(from - spot, side) >= 0f ? 1f : -1f;
        for (int k = 0; k < 2; k++)
        {
            var p = spot + side * (k == 0 ? first : -first) * reach;
            if (mesh != null)
            {
                if (!mesh.SampleNearest(p, 0.6f, out var onMesh)) continue;
                p = onMesh;
            }
            if (!SquadSight.Clear(p + eye, threatAim, threatRoot, CoverMask, float.MaxValue)) continue;
            firing = p;
            return true;
        }
        firing = default;
        return false;
    }

    private static bool Claimed(FormationFollower self, Vector3 spot)
    {
        var all = FormationFollower.Roster;
        for (int i = 0; i < all.Count; i++)
        {
            var f = all[i];
            if (f != self && f.HasCover && SquadSight.Flat(f.CoverPoint, spot) < 1f) return true;
        }
        return false;
    }
}
