using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;

namespace Ironvale.Tweens;

/// <summary>
/// Cycles a set of UI panels: every 2 s of real time the panel on show slides out to the right and hides while the
/// next one is put at the left anchor and slides into the middle, with a whoosh. The slides follow game time.
/// </summary>
public class CarouselTweener : Component
{
    public enum Position
    {
        Left = 0,
        Middle = 1,
        Right = 2,
    }

    /// <summary>Seconds a panel stays in the middle before the next one comes in (real time).</summary>
    public const float ShowSeconds = 2f;

    /// <summary>Seconds of a slide into the middle or out to the right.</summary>
    public const float SlideSeconds = 0.5f;

    public RectTransform?[] carouselObjects = Array.Empty<RectTransform?>();
    public RectTransform? leftMostTransform;
    public RectTransform? middleTransform;
    public RectTransform? rightMostTransform;

    /// <summary>The element on show, for the HUD and tests.</summary>
    public int CurrentIndex { get; private set; }

    protected override void OnEnabled()
    {
        // Only the first panel may be on show when the cycle (re)starts, whatever an interrupted slide left behind.
        for (int i = 1; i < carouselObjects.Length; i++)
            if (carouselObjects[i].Exists()) carouselObjects[i]!.SceneObject.SetActive(false);
        StartRoutine(Carousel());
    }

    private IEnumerator Carousel()
    {
        CurrentIndex = 0;
        if (carouselObjects.Length == 0)
        {
            yield return null;
            yield break;
        }
        SetPosition(Position.Middle, carouselObjects[0]);
        while (true)
        {
            yield return Wait.RealSeconds(ShowSeconds);
            SetPosition(Position.Right, carouselObjects[CurrentIndex]);
            CurrentIndex = (CurrentIndex + 1) % carouselObjects.Length;
            SetPosition(Position.Left, carouselObjects[CurrentIndex]);
            Whoosh.Play();
        }
    }

    public void SetPosition(Position position, RectTransform? rectTransform)
    {
        if (!rectTransform.Exists()) return;
        var rt = rectTransform!;
        switch (position)
        {
            case Position.Right:
                if (!rightMostTransform.Exists()) return;
                Slide(rt, rightMostTransform!, SlideSeconds).OnCompleted(() =>
                {
                    if (rt.Exists()) rt.SceneObject.SetActive(false);
                });
                break;
            case Position.Middle:
                if (!middleTransform.Exists()) return;
                Slide(rt, middleTransform!, SlideSeconds).OnStarted(() =>
                {
                    if (rt.Exists()) rt.SceneObject.SetActive(true);
                });
                break;
            case Position.Left:
                if (!leftMostTransform.Exists()) return;
                Slide(rt, leftMostTransform!, 0.01f).OnCompleted(() => SetPosition(Position.Middle, rt));
                break;
        }
    }

    // Bound to the element's transform, so a destroyed panel stops its slide without being touched.
    private static Tween Slide(RectTransform element, RectTransform anchor, float seconds) =>
        Engine.Tweening.Tweens.To(() => element.AnchoredPosition3D, p => element.AnchoredPosition3D = p, anchor.AnchoredPosition3D, seconds)
            .WithTarget(element.Transform);
}
