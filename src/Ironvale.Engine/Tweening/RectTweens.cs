using System.Numerics;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tweening;

/// <summary>Tweens of a UI element's anchored position, one axis at a time (the other keeps moving freely).</summary>
public static class RectTweens
{
    /// <summary>Moves the anchored x to <paramref name="end"/>; a duration of 0 lands on the first update.</summary>
    public static Tween TweenAnchoredX(this RectTransform rect, float end, float duration) =>
        Tweens.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y), end, duration)
            .WithTarget(rect);

    /// <summary>Moves the anchored y to <paramref name="end"/>; a duration of 0 lands on the first update.</summary>
    public static Tween TweenAnchoredY(this RectTransform rect, float end, float duration) =>
        Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), end, duration)
            .WithTarget(rect);

    /// <summary>Moves the anchored position to <paramref name="end"/>.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration).WithTarget(rect);
}
