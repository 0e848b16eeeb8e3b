using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace TweenLibraries;

/// <summary>Tweens the local scale, position or rotation of its object from a start to an end value each time the object is enabled, in real time.</summary>
public class TransformTweener : Component
{
    public enum TweenType
    {
        Scale = 0,
        Position = 1,
        Rotation = 2,
    }

    public TweenType tweenType;
    public bool isLoop;
    public float delay;
    public float duration;
    public Vector3 startVector;
    public Vector3 endVector;
    public LoopType loopType;
    public RotateMode rotateMode;
    public Ease ease = Ease.Linear;

    /// <summary>Run in order when the last play ends (never for an endless tween).</summary>
    public List<Action> OnCompleted = new();

    private readonly Action _completed;

    public TransformTweener() => _completed = Completed;

    protected override void OnEnabled()
    {
        var t = Transform;
        // A half-finished earlier play must not fight the restart.
        Tweens.StopAll(t);
        Tween tween;
        switch (tweenType)
        {
            case TweenType.Scale:
                t.LocalScale = startVector;
                // The scenes were tuned with the library's own easing for scale; the ease field is not applied here.
                tween = t.TweenLocalScale(endVector, duration);
                break;
            case TweenType.Position:
                t.LocalPosition = startVector;
                tween = t.TweenLocalPosition(endVector, duration).WithEase(ease);
                break;
            case TweenType.Rotation:
                t.LocalEulerAngles = startVector;
                tween = t.TweenLocalRotation(endVector, duration, rotateMode).WithEase(ease);
                break;
            default:
                return;
        }
        tween.WithTimeBase(TimeBase.Unscaled).WithDelay(delay).OnCompleted(_completed);
        if (isLoop) tween.WithLoops(-1, loopType);
    }

    private void Completed()
    {
        for (int i = 0; i < OnCompleted.Count; i++) OnCompleted[i]?.Invoke();
    }
}
