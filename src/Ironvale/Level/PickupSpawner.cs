using Ironvale.Engine.Core;

/// <summary>Drops one pickup where it stands when its enemy dies.</summary>
public class PickupSpawner : Component
{
    public bool isRandom = true;
    public int pickupIndex;
    public List<ObjectTemplate?> pickups = new();

    public void SpawnPickup()
    {
        // An empty list has nothing to drop; say so rather than fail on the index.
        if (pickups.Count == 0)
        {
            Log.Warning($"Pickup spawner '{Name}' has no pickups to drop.");
            return;
        }
        if (isRandom || pickupIndex < 0 || pickupIndex >= pickups.Count) pickupIndex = GameRandom.Range(0, pickups.Count);
        pickups[pickupIndex]?.Copy(Transform.Position, Transform.Rotation);
    }
}
