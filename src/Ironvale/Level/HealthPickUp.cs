using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Level;

/// <summary>A health pack lying in the level; the player walking over it carries it away.</summary>
public class HealthPickUp : Component, ILevelPiece
{
    public LevelEvents? Events { get; set; }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag("Player")) return;
        Events?.ReportPickup(PickupKind.HealthPack, 1);
        SceneObject.Destroy(SceneObject);
    }
}
