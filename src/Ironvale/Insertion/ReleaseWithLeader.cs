using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Insertion;

/// <summary>Holds this object's rigid body still until a leader's body is let go, then lets it go too after a short delay.</summary>
/// <remarks>The enemy parachutists jump with the player: the level only releases the player's body.</remarks>
public class ReleaseWithLeader : Component
{
    public RigidBody? leader;
    public float delay;

    private RigidBody? _own;
    private float _waited;

    protected override void OnCreated()
    {
        _own = GetComponent<RigidBody>();
        if (_own == null) Log.Warning($"ReleaseWithLeader on '{Name}' has no rigid body to let go.");
    }

    protected override void OnFrame()
    {
        if (!_own.Exists() || !leader.Exists() || leader!.IsKinematic) return;
        _waited += Runtime.Time.DeltaTime;
        if (_waited < delay) return;
        _own!.IsKinematic = false;
        Enabled = false;
    }
}
