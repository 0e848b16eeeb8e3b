using Ironvale.Engine.Core;
using Ironvale.Engine.Device;

namespace Ironvale.Menus;

/// <summary>Plays one brand clip full screen when its scene starts: the first of its flags that is set picks it.</summary>
public class SplashVideo : Component
{
    public bool emberlineSplash;
    public bool northgateSplash;
    public bool oakridgeSplash;
    public bool korvaneSplash;
    public bool brightfallSplash;

    /// <summary>The clip the flags pick, or null when none is set.</summary>
    public string? ChosenClip =>
        emberlineSplash ? "Emberline.mp4"
        : northgateSplash ? "Northgate.mp4"
        : oakridgeSplash ? "Oakridge.mp4"
        : korvaneSplash ? "Korvane.mp4"
        : brightfallSplash ? "Brightfall.mp4"
        : null;

    protected override void OnFirstFrame()
    {
        var clip = ChosenClip;
        if (clip == null) return;
        MoviePlayer.Play(clip, Color.Black, endOnInput: true);
    }
}
