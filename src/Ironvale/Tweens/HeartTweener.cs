using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;

namespace Ironvale.Tweens;

/// <summary>Squashes and stretches a UI element endlessly (a beating heart), one second per step, in real time.</summary>
/// <remarks>
/// Only one sequence runs per component: enabling stops the one left from before, and disabling stops it and puts
/// the element back at its own scale, so a hidden element never keeps a sequence alive or comes back squashed.
/// </remarks>
public class HeartTweener : Component
{
    internal RectTransform? myTransform;
    internal float startScale;
    internal float diff;

    private Sequence? _sequence;

    /// <summary>True while the squash-and-stretch sequence is playing.</summary>
    public bool IsBeating => _sequence is { IsActive: true };

    protected override void OnCreated()
    {
        myTransform = GetComponent<RectTransform>();
        startScale = Transform.LocalScale.X;
        diff = startScale / 10f;
    }

    protected override void OnEnabled()
    {
        StopBeat();
        var t = Transform;
        t.LocalScale = new Vector3(startScale);
        _sequence = Engine.Tweening.Tweens.Sequence()
            .Append(t.TweenLocalScale(new Vector3(startScale, startScale - diff, startScale), 1f))
            .Append(t.TweenLocalScale(new Vector3(startScale - diff, startScale, startScale), 1f))
            .WithLoops(-1, LoopType.Yoyo)
            .WithTimeBase(TimeBase.Unscaled)
            .WithTarget(t);
    }

    protected override void OnDisabled()
    {
        StopBeat();
        Transform.LocalScale = new Vector3(startScale);
    }

    private void StopBeat()
    {
        _sequence?.Stop();
        _sequence = null;
    }
}
