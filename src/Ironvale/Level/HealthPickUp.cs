using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Level;

/// <summary>A health pack lying in the level; the player walking over it carries it away.</summary>
public class HealthPickUp : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag("Player")) return;
        if (Gameplay_Script_Handler.gsh.Exists()) Gameplay_Script_Handler.gsh!.PickUpHealthPack();
        SceneObject.Destroy(SceneObject);
    }
}
