using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Audio;

/// <summary>Makes the sound manager the menu places: its channels, its audio listener and the game's clips.</summary>
public static class SoundManagerBuilder
{
    /// <summary>
    /// A live manager on a new object in the active scene (it keeps itself across loads). With the settings
    /// sliders given it applies the saved volumes as it is created; without them the caller decides.
    /// </summary>
    public static SoundManager_Script Build(Slider? effects = null, Slider? music = null)
    {
        var obj = new SceneObject("SoundManager");
        SoundChannels.Build(obj);
        obj.AddComponent<AudioListener>();
        return obj.AddComponent<SoundManager_Script>(m =>
        {
            m.volumeSilder = effects;
            m.musicSilder = music;
            m.mmSound = GameSounds.Get("MenuMusic");
            m.gpSound = GameSounds.Get("GameplayMusic");
            m.buttonClick = GameSounds.Get("UiClick");
            m.enemyDeath = GameSounds.Get("Explosion");
            m.levelFail = GameSounds.Get("LevelFail");
            m.levelComplete = GameSounds.Get("LevelComplete");
            m.whoosh = GameSounds.Get("Whoosh");
        });
    }
}
