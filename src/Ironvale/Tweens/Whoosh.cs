using Ironvale.Engine.Core;

namespace Ironvale.Tweens;

/// <summary>The whoosh of animated panels, played through the menu sound manager; silent when none is live.</summary>
public static class Whoosh
{
    public static void Play()
    {
        var sound = SoundManager_Script._instance;
        if (sound.Exists()) sound!.WhooshSound();
    }
}
