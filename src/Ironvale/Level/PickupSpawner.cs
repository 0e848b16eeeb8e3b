using Ironvale.Engine.Core;
using Ironvale.Session;

namespace Ironvale.Level;

/// <summary>Drops one pickup where it stands when its enemy dies; a drop nobody takes goes after a while.</summary>
public class PickupSpawner : Component, ILevelPiece
{
    /// <summary>Seconds of game time a dropped pickup lies before it goes.</summary>
    public const float PickupLifetime = 30f;

    /// <summary>The most dropped pickups lying at once; a new drop beyond it takes the place of the oldest.</summary>
    public const int MaxDroppedPickups = 16;

    // Shared by every spawner of the run, oldest first: an arena where soldiers fall faster than the player walks
    // over their drops would otherwise pile them up without end.
    private static List<SceneObject> Dropped => GameSession.Current.DroppedPickups;

    public bool isRandom = true;
    public int pickupIndex;
    public List<ObjectTemplate?> pickups = new();

    /// <summary>Handed on to every pickup dropped, so taking it is reported to the level.</summary>
    public LevelEvents? Events { get; set; }

    /// <summary>Dropped pickups still lying in this engine's scenes.</summary>
    public static int DroppedCount(EngineRuntime runtime)
    {
        Prune(runtime);
        return Dropped.Count;
    }

    public void SpawnPickup()
    {
        // An empty list has nothing to drop; say so rather than fail on the index.
        if (pickups.Count == 0)
        {
            Log.Warning($"Pickup spawner '{Name}' has no pickups to drop.");
            return;
        }
        if (isRandom || pickupIndex < 0 || pickupIndex >= pickups.Count) pickupIndex = GameRandom.Range(0, pickups.Count);
        var copy = pickups[pickupIndex]?.Copy(Transform.Position, Transform.Rotation);
        if (copy == null) return;
        Events?.HandTo(copy);
        Prune(copy.Runtime);
        while (Dropped.Count >= MaxDroppedPickups)
        {
            SceneObject.Destroy(Dropped[0]);
            Dropped.RemoveAt(0);
        }
        Dropped.Add(copy);
        SceneObject.Destroy(copy, PickupLifetime);
    }

    // Taken, expired, gone with their scene, or left by an engine that is no longer running.
    private static void Prune(EngineRuntime runtime) =>
        Dropped.RemoveAll(o => o.IsDestroyed || o.IsPendingDestroy || o.Runtime != runtime);
}
