using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;

namespace TweenLibraries;

/// <summary>Fades the opacity of its object's UI group from a start to an end value each time it is enabled, in game time.</summary>
public class FadeTweener : Component
{
    public float startFadeValue;
    public float endFadeValue = 1f;
    public float delay;
    public float duration = 1f;

    protected override void OnEnabled()
    {
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Alpha = startFadeValue;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, endFadeValue, duration).WithDelay(delay).WithTarget(group);
    }
}
