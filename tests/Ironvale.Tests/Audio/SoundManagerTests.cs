/*
 * Checks how SoundManager_Script loads and saves volumes, plays on its numbered channels and
 * replaces an earlier manager, and how SoundManager_Script1 settles the same contest the other way
 * round. Each test first creates a headless runtime and then builds its manager through the
 * Manager helper or directly. Preferences belong to a store given to the runtime, so two runtimes
 * sharing one store act out a restart.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Xunit;

namespace Ironvale.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// The object stays inactive until channels, sliders and clips are in place, so whatever the
    /// manager does on activation finds them already set. Without sliders both slider fields stay
    /// unset.
    /// </summary>
    private static SoundManager_Script Manager(bool withSliders = true)
    {
        var obj = new SceneObject("SoundManager");
        obj.SetActive(false);
        SoundChannels.Build(obj);
        var canvas = UiFactory.Canvas("Settings");
        var manager = obj.AddComponent<SoundManager_Script>();
        if (withSliders)
        {
            manager.volumeSilder = UiFactory.SliderWidget(canvas, 0f, 1f, 0.5f);
            manager.musicSilder = UiFactory.SliderWidget(canvas, 0f, 1f, 0.5f);
        }
        manager.buttonClick = GameSounds.UiClick;
        manager.gpSound = GameSounds.GameplayMusic;
        obj.SetActive(true);
        return manager;
    }

    [Fact]
    public void First_start_applies_the_default_volumes_to_the_channels()
    {
        var runtime = GameFixture.Create();
        GameSounds.BuildAll();
        var m = Manager();
        // With nothing saved, channel 0, the music, gets 0.4 and the effect channels get 0.8.
        Assert.Equal(0.4f, m.Channel(0)!.Volume, 3);
        Assert.Equal(0.8f, m.Channel(2)!.Volume, 3);
        Assert.Equal(0.8f, m.Channel(3)!.Volume, 3);
        Assert.Equal(0.8f, m.Channel(4)!.Volume, 3);
        Assert.Equal(0.4f, m.musicSilder!.Value, 3);
        runtime.Shutdown();
    }

    [Fact]
    public void A_silenced_music_slider_stays_silent_after_a_restart()
    {
        var store = PreferenceStore.InMemory();
        var runtime = GameFixture.Create(store);
        GameSounds.BuildAll();
        var m = Manager();
        // Zero is the telling value here: a load that took a saved 0 for "nothing saved" would
        // bring back the default of 0.4.
        m.musicSilder!.Value = 0f;
        m.changeMusic_Vol();
        m.volumeSilder!.Value = 0.3f;
        m.changeVolume();
        Assert.Equal(0f, m.Channel(0)!.Volume);
        runtime.Shutdown();

        // The second runtime gets the same store, so the volumes set above reach the new manager
        // as saved preferences.
        var again = GameFixture.Create(store);
        var m2 = Manager();
        Assert.Equal(0f, m2.Channel(0)!.Volume);
        Assert.Equal(0.3f, m2.Channel(2)!.Volume, 3);
        again.Shutdown();
    }

    [Fact]
    public void Without_an_effects_slider_the_scene_volumes_stay()
    {
        var runtime = GameFixture.Create();
        // A saved 0.1 differs from the channel's own 1, so the check below would notice if the
        // preference were applied.
        Preferences.SetFloat(MyGameConstants.musicVolume, 0.1f);
        var m = Manager(withSliders: false);
        Assert.Equal(1f, m.Channel(0)!.Volume, 3);
        runtime.Shutdown();
    }

    [Fact]
    public void The_manager_of_the_scene_just_loaded_replaces_the_carried_one()
    {
        var runtime = GameFixture.Create();
        var first = Manager();
        var second = Manager();
        runtime.RunFrame(GameFixture.Frame);
        Assert.Same(second, SoundManager_Script._instance);
        Assert.False(first.Exists());
        Assert.True(second.Exists());
    }

    /// <summary>
    /// The rule is the reverse of SoundManager_Script's: here the manager that came first keeps
    /// _instance and the newcomer goes.
    /// </summary>
    [Fact]
    public void The_second_plain_manager_removes_itself_and_the_first_survives()
    {
        var runtime = GameFixture.Create();
        var a = new SceneObject("A").AddComponent<SoundManager_Script1>();
        var b = new SceneObject("B").AddComponent<SoundManager_Script1>();
        runtime.RunFrame(GameFixture.Frame);
        Assert.Same(a, SoundManager_Script1._instance);
        Assert.False(b.Exists());
    }

    [Fact]
    public void Pause_and_resume_restart_the_music_from_its_beginning()
    {
        var runtime = GameFixture.Create();
        GameSounds.BuildAll();
        var m = Manager();
        m.playMusic_Sound(m.gpSound);
        // Lets the music run on, so that a time below 0.1 s after resuming shows a restart rather
        // than a continued clip.
        for (int i = 0; i < 30; i++) runtime.RunFrame(GameFixture.Frame);
        Assert.True(m.Channel(0)!.IsPlaying);
        m.gp_Sound_Stop();
        Assert.False(m.Channel(0)!.IsPlaying);
        m.gp_Sound_Resume();
        Assert.True(m.Channel(0)!.IsPlaying);
        Assert.True(m.Channel(0)!.Time < 0.1f);
    }

    [Fact]
    public void A_new_click_cuts_the_previous_one_off()
    {
        var runtime = GameFixture.Create();
        GameSounds.BuildAll();
        var m = Manager();
        m.buttonClickSound();
        runtime.RunFrame(GameFixture.Frame);
        m.buttonClickSound();
        Assert.Same(GameSounds.UiClick, m.Channel(2)!.Clip);
        Assert.True(m.Channel(2)!.Time < 0.02f);
    }
}
