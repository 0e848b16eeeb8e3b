using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Insertion;

/// <summary>
/// Air resistance of an open canopy: while its object is shown, the drag of the rigid body it hangs from eases up
/// to <see cref="drag"/> over <see cref="inflateTime"/> seconds, as the canopy fills; hiding it restores the old drag.
/// </summary>
/// <remarks>The descent's pushes stay the same in free fall and under the canopy, so the canopy's drag is what slows the fall.</remarks>
public class CanopyDrag : Component
{
    public float drag = 1.8f;
    public float inflateTime = 1f;

    private RigidBody? _body;
    private float _dragBefore;
    private float _elapsed;

    protected override void OnEnabled()
    {
        _body = GetComponentInParent<RigidBody>();
        if (_body == null)
        {
            Log.Warning($"CanopyDrag on '{Name}' hangs from no rigid body; the canopy will not slow anything.");
            return;
        }
        _dragBefore = _body.Drag;
        _elapsed = 0f;
        Inflate(0f);
    }

    protected override void OnFrame()
    {
        if (_body == null || _elapsed >= inflateTime) return;
        Inflate(Runtime.Time.DeltaTime);
    }

    protected override void OnDisabled()
    {
        if (_body.Exists()) _body!.Drag = _dragBefore;
        _body = null;
    }

    private void Inflate(float dt)
    {
        _elapsed += dt;
        float filled = inflateTime > 0f ? MathUtil.Clamp01(_elapsed / inflateTime) : 1f;
        _body!.Drag = MathUtil.Lerp(_dragBefore, MathF.Max(0f, drag), filled);
    }
}
