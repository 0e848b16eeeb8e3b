using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;

namespace TweenLibraries;

/// <summary>Tweens a UI element's scale, anchored position or rotation each time it is enabled, in real time, with an optional whoosh at the end.</summary>
public class RectTweener : Component
{
    public enum TweenType
    {
        Scale = 0,
        Position = 1,
        Rotation = 2,
    }

    public TweenType tweenType;
    public bool isLoop;
    public bool isSound;
    public float delay;
    public float duration = 1f;
    public Vector3 startVector;
    public Vector3 endVector;
    public RotateMode rotateMode;
    public Ease ease = Ease.Linear;

    internal RectTransform? rect;

    private readonly Action _completed;

    public RectTweener() => _completed = SoundStep;

    protected override void OnEnabled()
    {
        rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var t = Transform;
        // A UI element's placement is its transform, so every placement tween of the object is stopped.
        Tweens.StopAll(t);
        Tween tween;
        switch (tweenType)
        {
            case TweenType.Scale:
                t.LocalScale = startVector;
                tween = t.TweenLocalScale(endVector, duration);
                break;
            case TweenType.Position:
                var r = rect;
                r.AnchoredPosition3D = startVector;
                tween = Tweens.To(() => r.AnchoredPosition3D, p => r.AnchoredPosition3D = p, endVector, duration).WithTarget(t);
                break;
            case TweenType.Rotation:
                t.LocalEulerAngles = startVector;
                tween = t.TweenLocalRotation(endVector, duration, rotateMode);
                break;
            default:
                return;
        }
        tween.WithEase(ease).WithTimeBase(TimeBase.Unscaled).WithDelay(delay).OnCompleted(_completed);
        if (isLoop) tween.WithLoops(-1);
    }

    private void SoundStep()
    {
        if (isSound) Whoosh.Play();
    }
}
