/*
 * Enabling the component stops the tweens on its transform, puts each switched-on property at its
 * start value at once, and then tweens it to its end value. The move, scale, fades and shake run
 * side by side, and each group has its own flags. The callbacks built in the constructor tie them
 * together: the end of the scale triggers a further shake and, like the start and end of the move,
 * can play a whoosh. Without a RectTransform nothing starts.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;

namespace Sniper;

/// <summary>
/// A UI element's entrance each time it is enabled, in real time: a move along x and/or y, a scale, a fade of its
/// images (and those of its children) and texts, and a shake, each switched on by its own flag, with whooshes.
/// </summary>
public class TweenManager : Component
{
    // Scale group.
    public bool isScale;
    public bool isScaleLoop;
    public float startScale = 2f;
    public float endScale = 1f;
    public float delayDuration;
    public LoopType scaleLoopType = LoopType.Yoyo;

    // Position group.
    public bool isPosition = true;
    public bool isLoopable;
    public bool playSound;
    public bool playSoundOnStart;
    public float positionDelay;
    public bool isX;
    public float startX;
    public float endX;
    public bool isY = true;
    public float startY;
    public float endY;

    // Shake group.
    public bool isShake;
    public float strength;
    public float shakeDuration;

    // Fade group.
    public bool isFade;
    public bool isChild = true;
    /// <summary>
    /// Repeats the image fades and also the shake started on enable; the move and the scale have
    /// loop flags of their own.
    /// </summary>
    public bool isLoop;
    public LoopType fadeLoopType = LoopType.Yoyo;
    public float startFadeVal = 1f;
    public float endFadeVal;

    // Common.
    public float duration = 1f;
    /// <summary>
    /// Shapes the move and the fades found through isChild; the scale and the fade of the object's
    /// own image are left on the library's easing.
    /// </summary>
    public Ease ease = Ease.Linear;

    internal RectTransform? rect;

    private readonly Action _positionStarted;
    private readonly Action _positionCompleted;
    private readonly Action _scaleCompleted;

    public TweenManager()
    {
        // The sound flags are read when the callback runs, not when the tween is built, so
        // changing one during a play still takes effect.
        _positionStarted = () => { if (playSoundOnStart) Whoosh.Play(); };
        _positionCompleted = () => { if (playSound) Whoosh.Play(); };
        _scaleCompleted = () =>
        {
            // Reached only when a scale ends, so an endless scale never shakes from here. Shake
            // checks isShake itself.
            Shake();
            if (playSound) Whoosh.Play();
        };
    }

    protected override void OnEnabled()
    {
        rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var t = Transform;
        Tweens.StopAll(t);
        var r = rect;

        if (isPosition)
        {
            var current = r.AnchoredPosition;
            // An axis that is switched off keeps its current value at both ends. With only y on,
            // startY -200, endY 0 and the element at (30, 5), it jumps to (30, -200) and moves to
            // (30, 0). The jump comes before the delay, so the element waits at its start.
            var start = new Vector2(isX ? startX : current.X, isY ? startY : current.Y);
            r.AnchoredPosition = start;
            var end = new Vector2(isX ? endX : start.X, isY ? endY : start.Y);
            var move = r.TweenAnchoredPosition(end, duration).WithTarget(t).WithEase(ease).WithTimeBase(TimeBase.Unscaled)
                .WithDelay(positionDelay).OnStarted(_positionStarted).OnCompleted(_positionCompleted);
            if (isLoopable) move.WithLoops(-1);
        }

        if (isScale)
        {
            t.LocalScale = new Vector3(startScale);
            var grow = t.TweenLocalScale(endScale, duration).WithTimeBase(TimeBase.Unscaled).WithDelay(delayDuration)
                .OnCompleted(_scaleCompleted);
            if (isScaleLoop) grow.WithLoops(-1, scaleLoopType);
        }

        if (isFade)
        {
            var own = GetComponent<Image>();
            if (own != null)
            {
                var fade = FadeGraphic(own).WithTimeBase(TimeBase.Unscaled);
                if (isLoop) fade.WithLoops(-1, fadeLoopType);
            }
            if (isChild)
            {
                foreach (var image in SceneObject.GetComponentsInChildren<Image>())
                {
                    var fade = FadeGraphic(image).WithEase(ease).WithTimeBase(TimeBase.Unscaled);
                    if (isLoop) fade.WithLoops(-1, fadeLoopType);
                }
                foreach (var text in SceneObject.GetComponentsInChildren<Text>())
                    FadeGraphic(text).WithEase(ease).WithTimeBase(TimeBase.Unscaled);
            }
        }

        if (isShake)
        {
            var shake = ShakeAnchoredPosition().WithTimeBase(TimeBase.Unscaled);
            if (isLoop) shake.WithLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>One shake of the anchored position in game time, when shaking is switched on.</summary>
    public void Shake()
    {
        if (!isShake || !rect.Exists()) return;
        ShakeAnchoredPosition();
    }

    private Tween ShakeAnchoredPosition()
    {
        var r = rect!;
        // The shake works on three components, so z goes in as 0 and is dropped on the way back.
        // The tween is returned for the caller to set time base and loops.
        return Tweens.Shake(() => new Vector3(r.AnchoredPosition, 0f), p => r.AnchoredPosition = new Vector2(p.X, p.Y),
            shakeDuration, strength, vibrato: 10, randomness: 90f, snapping: false).WithTarget(Transform);
    }

    // The colour channels stay as authored; only the opacity moves.
    private Tween FadeGraphic(Graphic graphic)
    {
        graphic.Color = graphic.Color.WithAlpha(startFadeVal);
        // Reads the colour afresh on each step, so a tint changed during the fade is kept.
        return Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), endFadeVal, duration)
            .WithTarget(graphic);
    }
}
