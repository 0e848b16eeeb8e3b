using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Tweens;

/// <summary>Plays a frame-by-frame animation on its object's UI image, one frame per <c>speed</c> times the last frame's game time, waited in real time.</summary>
public class SpriteAnimationManager : Component
{
    public float speed = 1f;
    public Sprite?[] sprites = Array.Empty<Sprite?>();

    internal Image? targetImage;

    /// <summary>The frame shown last.</summary>
    public int CurrentFrame { get; private set; }

    protected override void OnEnabled()
    {
        targetImage = GetComponent<Image>();
        StartRoutine(Animate());
    }

    private IEnumerator Animate()
    {
        int index = 0;
        if (sprites.Length == 0)
        {
            yield return null;
            yield break;
        }
        while (true)
        {
            if (targetImage.Exists()) targetImage!.Sprite = sprites[index];
            CurrentFrame = index;
            index = (index + 1) % sprites.Length;
            // Waited by hand rather than with a new wait object, so the per-frame animation allocates nothing.
            float wait = speed * GameTime.DeltaTime;
            float waited = 0f;
            do
            {
                yield return null;
                waited += GameTime.UnscaledDeltaTime;
            } while (waited < wait);
        }
    }
}
