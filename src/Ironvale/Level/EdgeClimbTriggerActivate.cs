using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Level;

/// <summary>Arms a second trigger (the climb at a ledge) once anything has come near.</summary>
public class EdgeClimbTriggerActivate : Component
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEntered(Collider other)
    {
        if (triggerToActivate.Exists()) triggerToActivate!.Enabled = true;
    }
}
