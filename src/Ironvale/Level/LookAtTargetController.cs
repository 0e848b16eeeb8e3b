/*
 * Each late frame it takes the direction to the target and turns its object along it.
 */
using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>Keeps its object facing a target, at once or smoothly.</summary>
public class LookAtTargetController : Component
{
    public Transform? Target;
    public bool smooth;
    public float damping = 6f;

    protected override void OnLateFrame()
    {
        if (Target == null || !Target.SceneObject.Exists()) return;
        var to = Target.Position - Transform.Position;
        // Closer than 0.0001 units there is no usable direction; normalizing a zero vector gives
        // NaN.
        if (to.LengthSquared() < 1e-8f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(to));
        // With damping 6, a 0.02 s frame covers 0.12 of the remaining turn; the clamp prevents
        // overshoot.
        Transform.Rotation = smooth
            ? Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(GameTime.DeltaTime * damping, 0f, 1f))
            : look;
    }
}
