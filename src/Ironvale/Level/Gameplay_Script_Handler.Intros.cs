using System.Collections;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>The campaign intros: the first level's cabin and jump, the second level's move-up with the partner, and their skips.</summary>
public partial class Gameplay_Script_Handler
{
    /// <summary>The parachutist's body; the intro's last step lets it fall.</summary>
    public RigidBody? ParachuteRigidBody;

    /// <summary>The minimum memory for the intros' particle effects.</summary>
    public const int ParticleMemoryMB = 2100;

    public void ParachuteFun(int corotinechecker)
    {
        if (MyGameConstants.ModSelected != MyGameConstants.FPSMod || selectedLevel_Prefs != 1) return;
        if (corotinechecker != 0)
        {
            var level = At(totalLevels, 1)?.GetComponent<LevelModel>();
            if (level != null) lastRoutine = StartRoutine(AeroplaneScene(level));
            return;
        }
        StopRoutine(lastRoutine);
        ConversationDialogue?.SetActive(false);
        ScreenFader?.SetActive(false);
        At(totalLevels, 1)?.GetComponent<LevelModel>()?.FirstLevelCutScene?.SetActive(false);
        EndOfAeroplaneIntro();
    }

    // The intro's last step and the skip leave the same state: the diver falls and steers.
    private void EndOfAeroplaneIntro()
    {
        if (ParachuteRigidBody != null) ParachuteRigidBody.IsKinematic = false;
        gp_4?.SetActive(true);
        skipButton?.SetActive(false);
        CutsceneAudio()?.Stop();
    }

    internal AudioSource? CutsceneAudio() => CutsceneAudioHandler?.GetComponent<AudioSource>();

    internal CutsceneSoundHandler? CutsceneClips() => CutsceneAudioHandler?.GetComponent<CutsceneSoundHandler>();

    // Music and engine noise run on under the next wait; spoken lines play once, with their words under the
    // picture (shown even when the clip holder is missing: the line is still said in the story).
    internal void PlayCutscene(AudioClip? clip, bool loop = false, string? line = null)
    {
        if (line != null) Subtitles.Current?.Say(line, clip?.Length ?? 0f);
        var source = CutsceneAudio();
        if (source == null) return;
        source.Stop();
        source.Clip = clip;
        source.Loop = loop;
        source.Group = CutsceneClips()?.GroupOf(clip) ?? AudioGroup.Effects;
        source.Play();
    }

    internal void Line(string text)
    {
        ConversationDialogue?.SetActive(true);
        var t = ConversationDialogue?.GetComponentInChildren<Text>(includeInactive: true);
        if (t != null) t.Value = text;
    }

    public IEnumerator AeroplaneScene(LevelModel level)
    {
        var clips = CutsceneClips();
        PlayCutscene(clips?.AeroplaneSound, loop: true);
        gp_4?.SetActive(false);
        ScreenFader?.SetActive(true);
        yield return Wait.Seconds(2f);
        ScreenFader?.SetActive(false);
        level.FirstLevelCutScene?.SetActive(true);
        yield return Wait.Seconds(5f);
        skipButton?.SetActive(true);
        Line("It's Time to Jump!");
        PlayCutscene(clips?.MaleSound, line: nameof(CutsceneSoundHandler.MaleSound));
        yield return Wait.Seconds(1f);
        Line("Let's GO!");
        PlayCutscene(clips?.FemaleSound, line: nameof(CutsceneSoundHandler.FemaleSound));
        yield return Wait.Seconds(1f);
        Line("Stay Alert!");
        PlayCutscene(clips?.StayAlertMale, line: nameof(CutsceneSoundHandler.StayAlertMale));
        yield return Wait.Seconds(1f);
        Line("Buckle Up!");
        PlayCutscene(clips?.BuckleUpFemale, line: nameof(CutsceneSoundHandler.BuckleUpFemale));
        if (DeviceServices.SystemMemorySizeMB >= ParticleMemoryMB) cutSceneParticles?.SetActive(true);
        yield return Wait.Seconds(1f);
        PlayCutscene(clips?.AeroplaneSound, loop: true);
        ConversationDialogue?.SetActive(false);
        yield return Wait.Seconds(7.8f);
        PlayCutscene(clips?.AirSound, loop: true);
        yield return Wait.Seconds(5f);
        cutSceneParticles?.SetActive(false);
        ScreenFader?.SetActive(true);
        yield return Wait.Seconds(1f);
        ScreenFader?.SetActive(false);
        level.FirstLevelCutScene?.SetActive(false);
        EndOfAeroplaneIntro();
    }

    /// <summary>The skip of the second level's intro; the argument is not used.</summary>
    public void ShootingFun(int secondcorotine)
    {
        if (MyGameConstants.ModSelected != MyGameConstants.FPSMod || selectedLevel_Prefs != 2) return;
        var model = LevelModel.instance;
        // The rest of the intro would black the screen out twice more and replay its lines over live play.
        model?.StopCompanionScene();
        if (model != null)
        {
            model.enemy1?.SetActive(true);
            model.enemy2?.SetActive(true);
            model.CompanionObj?.SetActive(true);
        }
        tutorialAuto();
        ConversationDialogue?.SetActive(false);
        CutsceneAudio()?.Stop();
        show_all_game_play_buttons();
        AmmoCounter?.SetActive(true);
        AmmoCounterBg?.SetActive(true);
        MiniMap?.SetActive(true);
        CrossHair?.SetActive(true);
        skipButton?.SetActive(false);
        CurrentLevel?.CompanionObj?.SetActive(true);
        ScreenFader?.SetActive(false);
        CurrentLevel?.cutSceneObj?.SetActive(false);
        AfterCompanionIntro();
    }

    private bool _companionIntroDone;

    // The level's soldiers wake when its objectives are dismissed, so an intro that never led to them would leave
    // the player alone with a level that cannot be won.
    internal void AfterCompanionIntro()
    {
        if (_companionIntroDone) return;
        _companionIntroDone = true;
        showPrimaryObjectives();
    }
}
