using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Physics;

/// <summary>Pushes the rigid body on the same object every physics step: a world force and one along the body's own axes.</summary>
public sealed class ConstantForce : Component
{
    private RigidBody? _body;
    private bool _warned;

    /// <summary>Force in world space, newtons.</summary>
    public Vector3 Force { get; set; }

    /// <summary>Force along the body's own axes, newtons.</summary>
    public Vector3 RelativeForce { get; set; }

    protected internal override void OnPhysicsStep()
    {
        // Looked up here rather than once, so a body added (or replaced) after this component is still pushed.
        if (_body == null || !_body.IsAlive) _body = GetComponent<RigidBody>();
        if (_body == null || !_body.IsActiveAndEnabled)
        {
            if (_body == null && !_warned) Log.Warning($"ConstantForce on '{Name}' has no rigid body to push.");
            _warned = true;
            return;
        }
        if (Force != Vector3.Zero) _body.AddForce(Force);
        if (RelativeForce != Vector3.Zero) _body.AddRelativeForce(RelativeForce);
    }
}
