using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Enemies;

public partial class EnemyBehaviourAI
{
    /// <summary>Height above a candidate spot from which its view of the player is tested.</summary>
    private static readonly Vector3 ProbeLift = new(0f, 2f, 0f);

    // Per face (back, front, left, right): where to step out to fire, and the two candidate offsets from the corner.
    private static readonly Vector3[] ShootOffsets =
    {
        new(-3.8f, 0f, -3.8f), new(-3.8f, 0f, 3.8f), new(3.8f, 0f, -3.8f), new(3.8f, 0f, 3.8f),
    };
    private static readonly Vector3[] FirstCandidate =
    {
        new(-1f, 0f, 1f), new(-1f, 0f, -1f), new(1f, 0f, 1f), new(1f, 0f, -1f),
    };
    private static readonly Vector3[] SecondCandidate =
    {
        new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, -1f), new(-1f, 0f, 1f),
    };

    /// <summary>
    /// A hide spot beside the nearest free hiding place around the player, on the side away from the player, from
    /// which the place stands between the enemy and the player. Frees the previous place, takes the new one, and
    /// writes <see cref="ShootPosition"/> and <see cref="lasthideplace"/>. Zero and not found when there is none.
    /// </summary>
    public Vector3 FindHidePlace(out bool found)
    {
        if (lasthideplace != null)
        {
            var previous = lasthideplace.GetComponent<HideLocationScript>();
            if (previous != null) previous.IsOccupied = false;
        }
        found = false;
        HideLocations.Clear();
        var target = LiveTarget;
        if (target == null) return Vector3.Zero;
        var player = target.Position;
        var values = Values;
        PhysicsQueries.OverlapSphere(player, values.shotRange, HideLocations, values.HideLayer);
        if (HideLocations.Count == 0) return Vector3.Zero;

        var own = myTransform!.Position;
        float best = 10_000_000f;
        Collider? chosen = null;
        BoxCollider? chosenBox = null;
        HideLocationScript? chosenMarker = null;
        int i = 0;
        while (i < HideLocations.Count)
        {
            var entry = HideLocations[i];
            var box = entry.SceneObject.GetComponent<BoxCollider>();
            var marker = entry.SceneObject.GetComponent<HideLocationScript>();
            if (box == null || box == lasthideplace || marker == null || marker.IsOccupied)
            {
                if (box != null && marker == null) WarnNoMarker(entry.SceneObject);
                HideLocations.RemoveAt(i);
                continue;
            }
            float d = GetDistance(own, entry.Transform.Position);
            Dis.Add(d);
            if (d < best)
            {
                best = d;
                chosen = entry;
                chosenBox = box;
                chosenMarker = marker;
            }
            i++;
        }
        Dis.Clear();
        if (chosen == null) return Vector3.Zero;
        lasthideplace = chosenBox;

        var t = chosenBox!.Transform;
        var pos = t.Position;
        var right = t.Right;
        var up = t.Up;
        var forward = t.Forward;
        var half = chosenBox.Size * 0.5f;
        var minW = t.TransformPoint(chosenBox.Center - half);
        var maxW = t.TransformPoint(chosenBox.Center + half);
        float dy = minW.Y - pos.Y;
        float dzmin = minW.Z - pos.Z, dzmax = maxW.Z - pos.Z;
        float dxmin = minW.X - pos.X, dxmax = maxW.X - pos.X;

        Span<Vector3> faces = stackalloc Vector3[4];
        faces[0] = pos + up * dy + forward * dzmin;
        faces[1] = pos + up * dy + forward * dzmax;
        faces[2] = pos + right * dxmin + up * dy;
        faces[3] = pos + right * dxmax + up * dy;

        float farthest = 0f;
        int taken = -1;
        for (int f = 0; f < 4; f++)
        {
            float d = GetDistance(faces[f], player);
            if (d <= farthest) continue;
            farthest = d;
            taken = f;
            ShootPosition = faces[f] + ShootOffsets[f];
        }
        if (taken < 0) return Vector3.Zero;

        // Two coinciding face points (a flat box) are told apart the way the corners were first looked up: the
        // first face that matches supplies the corners, the face taken supplies the offsets.
        int cornerFace = taken;
        for (int f = 0; f < 4; f++)
            if (Approximately(faces[taken], faces[f])) { cornerFace = f; break; }
        Vector3 k1, k2;
        if (cornerFace < 2)
        {
            float dz = cornerFace == 0 ? dzmin : dzmax;
            k1 = pos + right * dxmin + up * dy + forward * dz;
            k2 = pos + right * dxmax + up * dy + forward * dz;
        }
        else
        {
            float dx = cornerFace == 2 ? dxmin : dxmax;
            k1 = pos + right * dx + up * dy + forward * dzmin;
            k2 = pos + right * dx + up * dy + forward * dzmax;
        }
        var corner = GetDistance(k1, player) > GetDistance(k2, player) ? k2 : k1;

        var first = corner + FirstCandidate[taken];
        if (Probe(first, player, chosen))
        {
            found = true;
            chosenMarker!.IsOccupied = true;
            return first;
        }
        var second = corner + SecondCandidate[taken];
        if (Probe(second, player, chosen))
        {
            found = true;
            chosenMarker!.IsOccupied = true;
            return second;
        }
        return Vector3.Zero;
    }

    // True when the hiding place is the first thing on the hiding layers seen from above the spot toward the player.
    // A probe that starts inside the place (a candidate corner offset can fall within a side face's footprint) does
    // not count: nobody can stand there.
    private bool Probe(Vector3 candidate, Vector3 player, Collider place)
    {
        var origin = candidate + ProbeLift;
        var toPlayer = player - origin;
        if (toPlayer.LengthSquared() < 1e-8f) return false;
        return PhysicsQueries.Raycast(origin, Vector3.Normalize(toPlayer), Values.shotRange, out var hit, Values.HideLayer)
            && hit.Collider == place && hit.Distance > MinProbeDistance;
    }

    private const float MinProbeDistance = 1e-3f;

    private static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private void WarnNoMarker(SceneObject place)
    {
        if (_warnedNoMarker) return;
        _warnedNoMarker = true;
        Log.Warning($"Hiding place '{place.Name}' has no {nameof(HideLocationScript)}; enemy '{Name}' leaves it out.");
    }
}
