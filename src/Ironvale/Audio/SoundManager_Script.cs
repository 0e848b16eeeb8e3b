using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Session;

namespace Ironvale.Audio;

/// <summary>
/// Music and interface sounds on fixed channels (child objects, each with one audio source), carried across
/// scene loads. The manager of the scene just loaded always replaces the one carried over. The two volumes the
/// player sets also become the volumes of the mixer's effects and music groups, so every other source in the
/// game (guns, enemies, blasts, whooshes, cut-scene music) follows them too.
/// </summary>
public class SoundManager_Script : Component
{
    /// <summary>Child index of each channel.</summary>
    public const int MusicChannel = 0, ClickChannel = 2, JingleChannel = 3, FxChannel = 4, WhooshChannel = 5;

    /// <summary>The live manager, or null.</summary>
    public static SoundManager_Script? _instance => GameSession.Current.Sound.Value;

    public Slider? volumeSilder;
    public Slider? musicSilder;

    public AudioClip? mmSound, gpSound, buttonClick, enemyDeath, levelFail, levelComplete, whoosh;

    protected override void OnCreated()
    {
        if (_instance.Exists() && _instance != this) SceneObject.Destroy(_instance!.SceneObject);
        GameSession.Current.Sound.Value = this;
        SceneObject.KeepAcrossLoads();
        if (volumeSilder.Exists()) ApplySavedVolumes();
    }

    /// <summary>Applies the saved effects and music volumes, as creation does when the settings sliders exist.</summary>
    public void ApplySavedVolumes()
    {
        set_AudioListinerVolume(PlayerProgress.Current.EffectsVolume);
        set_AudioListinerMusic(PlayerProgress.Current.MusicVolume);
    }

    protected override void OnDestroyed()
    {
        GameSession.Current.Sound.Withdraw(this);
    }

    /// <summary>The audio source of a channel, or null when the scene built fewer children.</summary>
    public AudioSource? Channel(int index) => SoundChannels.Get(this, index);

    public void set_AudioListinerVolume(float temp)
    {
        if (volumeSilder.Exists()) volumeSilder!.SetValueWithoutNotify(temp);
        float slider = volumeSilder.Exists() ? volumeSilder!.Value : temp;
        SoundChannels.SetVolume(this, ClickChannel, slider);
        SoundChannels.SetVolume(this, JingleChannel, slider);
        SoundChannels.SetVolume(this, FxChannel, temp);
        AudioListener.SetGroupVolume(AudioGroup.Effects, slider);
    }

    public void set_AudioListinerMusic(float temp)
    {
        SoundChannels.SetVolume(this, MusicChannel, temp);
        if (musicSilder.Exists()) musicSilder!.SetValueWithoutNotify(temp);
        AudioListener.SetGroupVolume(AudioGroup.Music, temp);
    }

    /// <summary>The effects slider moved.</summary>
    public void changeVolume()
    {
        if (!volumeSilder.Exists()) return;
        float v = volumeSilder!.Value;
        PlayerProgress.Current.EffectsVolume = v;
        SoundChannels.SetVolume(this, ClickChannel, v);
        SoundChannels.SetVolume(this, FxChannel, v);
        SoundChannels.SetVolume(this, JingleChannel, v);
        AudioListener.SetGroupVolume(AudioGroup.Effects, v);
    }

    /// <summary>The music slider moved.</summary>
    public void changeMusic_Vol()
    {
        if (!musicSilder.Exists()) return;
        float v = musicSilder!.Value;
        SoundChannels.SetVolume(this, MusicChannel, v);
        PlayerProgress.Current.MusicVolume = v;
        AudioListener.SetGroupVolume(AudioGroup.Music, v);
    }

    public void playMusic_Sound(AudioClip? temp) => SoundChannels.Play(this, MusicChannel, temp);

    public void gp_Sound_Stop() => Channel(MusicChannel)?.Stop();

    public void gp_Sound_Resume() => Channel(MusicChannel)?.Play();

    public void buttonClickSound() => SoundChannels.Play(this, ClickChannel, buttonClick);

    public void levelFail_Or_CompleteSound(AudioClip? temp) => SoundChannels.Play(this, JingleChannel, temp);

    public void Stop_levelFail_Or_CompleteSound() => Channel(JingleChannel)?.Stop();

    public void PlayFX(AudioClip? temp) => SoundChannels.Play(this, FxChannel, temp);

    public void PlayFX_Death() => SoundChannels.Play(this, FxChannel, enemyDeath);

    public void WhooshSound() => SoundChannels.Play(this, WhooshChannel, whoosh);
}
