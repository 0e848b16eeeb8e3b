using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;

namespace Ironvale.Level;

/// <summary>The second campaign level's intro: the player and his partner move up, take cover, and split up.</summary>
public partial class LevelModel
{
    private RoutineHandle? _companionIntro;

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
        var gsh = Gameplay_Script_Handler.gsh;
        if (!gsh.Exists()) yield break;
        var clips = gsh!.CutsceneClips();
        gsh.PlayCutscene(clips?.Level2Cutplay, loop: true);
        cutSceneObj?.SetActive(true);
        if (DeviceServices.SystemMemorySizeMB >= Gameplay_Script_Handler.ParticleMemoryMB) gsh.secondcutsceneParticles?.SetActive(true);
        yield return Wait.Seconds(0.75f);
        gsh.hide_all_game_play_buttons();
        gsh.AmmoCounter?.SetActive(false);
        gsh.AmmoCounterBg?.SetActive(false);
        gsh.MiniMap?.SetActive(false);
        gsh.CrossHair?.SetActive(false);
        gsh.Line("I'm Moving Forward!");
        gsh.PlayCutscene(clips?.Level2together);
        yield return Wait.Seconds(1.25f);
        gsh.PlayCutscene(clips?.Level2Cutplay, loop: true);
        yield return Wait.Seconds(3.5f);
        gsh.ScreenFader?.SetActive(true);
        yield return Wait.Seconds(1.6f);
        gsh.ScreenFader?.SetActive(false);
        gsh.Line("Take Cover!");
        gsh.PlayCutscene(clips?.Level2Container);
        yield return Wait.Seconds(1f);
        gsh.skipButton?.SetActive(true);
        gsh.PlayCutscene(clips?.Level2Cutplay, loop: true);
        yield return Wait.Seconds(2.5f);
        gsh.ScreenFader?.SetActive(true);
        yield return Wait.Seconds(1.1f);
        gsh.ScreenFader?.SetActive(false);
        yield return Wait.Seconds(2f);
        gsh.ScreenFader?.SetActive(true);
        yield return Wait.Seconds(1.1f);
        gsh.ScreenFader?.SetActive(false);
        gsh.Line("Cover Me!");
        gsh.PlayCutscene(clips?.Level2LastCover);
        yield return Wait.Seconds(1.5f);
        gsh.ConversationDialogue?.SetActive(false);
        gsh.PlayCutscene(clips?.Level2WalkieTalkie);
        yield return Wait.Seconds(0.5f);
        gsh.PlayCutscene(clips?.Level2Cutplay, loop: true);
        yield return Wait.Seconds(4.25f);
        _companionIntro = null;
        cutSceneObj?.SetActive(false);
        gsh.CutsceneAudio()?.Stop();
        gsh.show_all_game_play_buttons();
        gsh.AmmoCounter?.SetActive(true);
        gsh.AmmoCounterBg?.SetActive(true);
        gsh.MiniMap?.SetActive(true);
        gsh.CrossHair?.SetActive(true);
        gsh.skipButton?.SetActive(false);
        gsh.AfterCompanionIntro();
    }
}
