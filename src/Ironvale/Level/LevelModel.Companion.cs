using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;

namespace Ironvale.Level;

/// <summary>The second campaign level's intro: the player and his partner move up, take cover, and split up.</summary>
public partial class LevelModel
{
    private RoutineHandle? _companionIntro;

    /// <summary>
    /// The controller whose cut-scene audio, lines, fader and HUD the companion intro plays on, handed over by the
    /// scene that stages the intro. The intro is the controller's presentation step by step, not a report of what
    /// happened, so it talks to the controller itself; without one it does not play.
    /// </summary>
    public Gameplay_Script_Handler? IntroController;

    /// <summary>True once the companion intro has started in this scene.</summary>
    public bool CompanionIntroStarted { get; private set; }

    /// <summary>True while the companion intro's routine runs.</summary>
    public bool CompanionIntroRunning => _companionIntro is { IsRunning: true };

    /// <summary>The cut-scene's own start signal; starts the intro once, however often the cut-scene is shown.</summary>
    public void StartCompanionScene()
    {
        if (CompanionIntroStarted) return;
        CompanionIntroStarted = true;
        _companionIntro = StartRoutine(CompanionScene());
    }

    /// <summary>Ends the intro where it stands (the skip); its end state is the skip's business.</summary>
    public void StopCompanionScene()
    {
        StopRoutine(_companionIntro);
        _companionIntro = null;
    }

    public IEnumerator CompanionScene()
    {
        var stage = IntroController;
        if (!stage.Exists()) yield break;
        var clips = stage!.CutsceneClips();
        stage.PlayCutscene(clips?.Level2Cutplay, loop: true);
        cutSceneObj?.SetActive(true);
        if (DeviceServices.SystemMemorySizeMB >= Gameplay_Script_Handler.ParticleMemoryMB) stage.secondcutsceneParticles?.SetActive(true);
        yield return Wait.Seconds(0.75f);
        stage.hide_all_game_play_buttons();
        stage.AmmoCounter?.SetActive(false);
        stage.AmmoCounterBg?.SetActive(false);
        stage.MiniMap?.SetActive(false);
        stage.CrossHair?.SetActive(false);
        stage.Line("I'm Moving Forward!");
        stage.PlayCutscene(clips?.Level2together, line: nameof(CutsceneSoundHandler.Level2together));
        yield return Wait.Seconds(1.25f);
        stage.PlayCutscene(clips?.Level2Cutplay, loop: true);
        yield return Wait.Seconds(3.5f);
        stage.ScreenFader?.SetActive(true);
        yield return Wait.Seconds(1.6f);
        stage.ScreenFader?.SetActive(false);
        stage.Line("Take Cover!");
        stage.PlayCutscene(clips?.Level2Container, line: nameof(CutsceneSoundHandler.Level2Container));
        yield return Wait.Seconds(1f);
        stage.skipButton?.SetActive(true);
        stage.PlayCutscene(clips?.Level2Cutplay, loop: true);
        yield return Wait.Seconds(2.5f);
        stage.ScreenFader?.SetActive(true);
        yield return Wait.Seconds(1.1f);
        stage.ScreenFader?.SetActive(false);
        yield return Wait.Seconds(2f);
        stage.ScreenFader?.SetActive(true);
        yield return Wait.Seconds(1.1f);
        stage.ScreenFader?.SetActive(false);
        stage.Line("Cover Me!");
        stage.PlayCutscene(clips?.Level2LastCover, line: nameof(CutsceneSoundHandler.Level2LastCover));
        yield return Wait.Seconds(1.5f);
        stage.ConversationDialogue?.SetActive(false);
        stage.PlayCutscene(clips?.Level2WalkieTalkie, line: nameof(CutsceneSoundHandler.Level2WalkieTalkie));
        yield return Wait.Seconds(0.5f);
        stage.PlayCutscene(clips?.Level2Cutplay, loop: true);
        yield return Wait.Seconds(4.25f);
        _companionIntro = null;
        cutSceneObj?.SetActive(false);
        stage.CutsceneAudio()?.Stop();
        stage.show_all_game_play_buttons();
        stage.AmmoCounter?.SetActive(true);
        stage.AmmoCounterBg?.SetActive(true);
        stage.MiniMap?.SetActive(true);
        stage.CrossHair?.SetActive(true);
        stage.skipButton?.SetActive(false);
        stage.AfterCompanionIntro();
    }
}
