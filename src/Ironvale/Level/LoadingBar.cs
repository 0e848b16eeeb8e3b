using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>Fills the loading screen's bar over the loading time, from whenever the screen is shown.</summary>
public class LoadingBar : Component
{
    public Image? fill;
    public float seconds = 2f;
    private float _shown;

    protected override void OnEnabled() => _shown = 0f;

    protected override void OnFrame()
    {
        _shown += GameTime.DeltaTime;
        if (fill != null) fill.FillAmount = Math.Clamp(_shown / seconds, 0f, 1f);
    }
}
