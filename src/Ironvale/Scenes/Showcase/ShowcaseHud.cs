using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Scenes.Showcase;

/// <summary>Drives the start-up showcase's HUD: the bar breathes, the slider sets the music volume, the button answers.</summary>
public sealed class ShowcaseHud : Component
{
    public UiBar? Bar;
    public Slider? MusicSlider;
    public Text? Status;
    public AudioSource? Music;
    public AudioSource? Clicks;

    private int _deployments;

    protected override void OnEnabled()
    {
        if (MusicSlider != null) MusicSlider.ValueChanged += OnMusicVolume;
    }

    protected override void OnDisabled()
    {
        if (MusicSlider != null) MusicSlider.ValueChanged -= OnMusicVolume;
    }

    protected override void OnFrame()
    {
        if (Bar != null) Bar.Fill.FillAmount = 0.55f + 0.3f * MathF.Sin(GameTime.Time * 0.8f);
    }

    /// <summary>The button's action.</summary>
    public void Deploy()
    {
        _deployments++;
        Clicks?.PlayOneShot(GameSounds.UiClick);
        if (Status != null) Status.Value = _deployments == 1 ? "Squad deployed" : $"Squad deployed ×{_deployments}";
    }

    private void OnMusicVolume(float value)
    {
        if (Music != null) Music.Volume = value;
    }

    /// <summary>Puts a UI element at an anchor of its parent with a pivot and an offset in reference units.</summary>
    public static void Place(Component element, Vector2 anchor, Vector2 pivot, Vector2 offset)
    {
        var rt = element.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot;
        rt.AnchoredPosition = offset;
    }
}
