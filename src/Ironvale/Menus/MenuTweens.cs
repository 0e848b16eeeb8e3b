using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Ironvale.Menus;

/// <summary>The menu's shared animations.</summary>
public static class MenuTweens
{
    /// <summary>Scales an object to <paramref name="scale"/> over <paramref name="seconds"/>, back and forth without end, in real time.</summary>
    public static Tween Pulse(Transform target, float scale, float seconds) =>
        target.TweenLocalScale(new Vector3(scale, scale, 1f), seconds)
            .WithLoops(-1, LoopType.Yoyo)
            .WithTimeBase(TimeBase.Unscaled)
            .WithTarget(target.SceneObject);
}
