/*
 * Plays clips on numbered channels of this component through SoundChannels, with four short
 * effects sharing one channel. The live instance sits in the session's SecondSound slot, claimed
 * on creation and withdrawn on destruction. Volume moves in two directions: the change methods
 * read a slider, apply its value and store it in PlayerProgress, while the set methods take a
 * value, apply it and move the slider to match, storing nothing.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Session;

namespace Ironvale.Audio;

/// <summary>
/// A second set of sound channels with a few more clips, acting only through controls wired to it. Unlike the main
/// manager, the first one alive survives and a newcomer removes itself.
/// </summary>
public class SoundManager_Script1 : Component
{
    public const int MusicChannel = 0, EffectChannel = 2, JingleChannel = 3, AmbientChannel = 4, WhooshChannel = 5;

    /// <summary>The live manager, or null.</summary>
    public static SoundManager_Script1? _instance => GameSession.Current.SecondSound.Value;

    public Slider? volumeSilder;
    public Slider? musicSilder;

    public AudioClip? mmSound, gpSound, buttonClick, levelFail, levelComplete, blastsound, slidingsound, doorSound,
        deathsound, rainSound, cashCollectSound, whoosh;

    protected override void OnCreated()
    {
        // Returning before the claim below keeps the survivor in the slot; the newcomer's whole
        // scene object goes, not just this component.
        if (_instance.Exists() && _instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        GameSession.Current.SecondSound.Value = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        GameSession.Current.SecondSound.Withdraw(this);
    }

    public void changeVolume()
    {
        // With no slider, neither the live volume nor the stored one changes.
        if (!volumeSilder.Exists()) return;
        AudioListener.Volume = volumeSilder!.Value;
        PlayerProgress.Current.EffectsVolume = volumeSilder.Value;
    }

    public void changeMusic_Vol()
    {
        if (!musicSilder.Exists()) return;
        SoundChannels.SetVolume(this, MusicChannel, musicSilder!.Value);
        PlayerProgress.Current.MusicVolume = musicSilder.Value;
    }

    public void set_AudioListinerVolume(float temp)
    {
        AudioListener.Volume = temp;
        // Moving the slider without notifying keeps a wired changeVolume from running and storing
        // this value as the player's setting.
        if (volumeSilder.Exists()) volumeSilder!.SetValueWithoutNotify(temp);
    }

    public void set_AudioListinerMusic(float temp)
    {
        SoundChannels.SetVolume(this, MusicChannel, temp);
        if (musicSilder.Exists()) musicSilder!.SetValueWithoutNotify(temp);
    }

    public void playMusic_Sound(AudioClip? temp)
    {
        SoundChannels.Play(this, MusicChannel, temp);
        // Every start resets the music channel to 0.08, whatever the slider shows: with it at 0.5,
        // music still plays at 0.08 until a music volume method runs again.
        SoundChannels.SetVolume(this, MusicChannel, 0.08f);
    }

    public void gp_Sound_Stop() => SoundChannels.Get(this, MusicChannel)?.Stop();

    /// <summary>
    /// Assigns no clip, so it plays whatever the music source already holds.
    /// </summary>
    public void gp_Sound_Resume() => SoundChannels.Get(this, MusicChannel)?.Play();

    public void buttonClickSound() => SoundChannels.Play(this, EffectChannel, buttonClick);

    public void BladtSoundEffect() => SoundChannels.Play(this, EffectChannel, blastsound);

    public void DeathSoundEffect() => SoundChannels.Play(this, EffectChannel, deathsound);

    public void slidingClickSound() => SoundChannels.Play(this, EffectChannel, slidingsound);

    public void cashAddupSound() => SoundChannels.Play(this, EffectChannel, cashCollectSound);

    /// <summary>
    /// The caller picks the clip; both outcomes share the jingle channel, so one stop method serves
    /// either.
    /// </summary>
    public void levelFail_Or_CompleteSound(AudioClip? temp) => SoundChannels.Play(this, JingleChannel, temp);

    public void Stop_levelFail_Or_CompleteSound() => SoundChannels.Get(this, JingleChannel)?.Stop();

    /// <summary>Readies the rain loop at full volume; the scene starts it when it wants rain.</summary>
    public void playRainMusic_Sound()
    {
        var source = SoundChannels.Get(this, AmbientChannel);
        if (source == null) return;
        source.Clip = rainSound;
        source.Volume = 1f;
    }

    public void WhooshSound() => SoundChannels.Play(this, WhooshChannel, whoosh);
}
