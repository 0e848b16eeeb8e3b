using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Insertion;

/// <summary>
/// Lets the rigid body on this object turn only about the vertical: a parachutist hangs plumb under its canopy and
/// stays on its feet after touching down, instead of toppling over like a dropped capsule.
/// </summary>
public class UprightBody : Component
{
    private RigidBody? _body;

    protected override void OnCreated() => _body = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (_body == null || !_body.IsActiveAndEnabled || _body.IsKinematic) return;
        var spin = _body.AngularVelocity;
        if (spin.X != 0f || spin.Z != 0f) _body.AngularVelocity = new Vector3(0f, spin.Y, 0f);
        var forward = Transform.Forward;
        if (MathF.Abs(forward.Y) < 1e-6f && MathF.Abs(Transform.Up.Y - 1f) < 1e-6f) return;
        forward.Y = 0f;
        Transform.Rotation = forward.LengthSquared() > 1e-8f ? MathUtil.LookRotation(forward, MathUtil.WorldUp) : Quaternion.Identity;
    }
}
