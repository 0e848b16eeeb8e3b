using System.Collections;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;

/// <summary>The air insertion's intro on the first campaign level: the cabin, the lines, the jump, and its skip.</summary>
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

    private AudioSource? CutsceneAudio() => CutsceneAudioHandler?.GetComponent<AudioSource>();

    private CutsceneSoundHandler? CutsceneClips() => CutsceneAudioHandler?.GetComponent<CutsceneSoundHandler>();

    private void PlayCutscene(AudioClip? clip)
    {
        var source = CutsceneAudio();
        if (source == null) return;
        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    private void Line(string text)
    {
        ConversationDialogue?.SetActive(true);
        var t = ConversationDialogue?.GetComponentInChildren<Text>(includeInactive: true);
        if (t != null) t.Value = text;
    }

    public IEnumerator AeroplaneScene(LevelModel level)
    {
        var clips = CutsceneClips();
        PlayCutscene(clips?.AeroplaneSound);
        gp_4?.SetActive(false);
        ScreenFader?.SetActive(true);
        yield return Wait.Seconds(2f);
        ScreenFader?.SetActive(false);
        level.FirstLevelCutScene?.SetActive(true);
        yield return Wait.Seconds(5f);
        skipButton?.SetActive(true);
        Line("It's Time to Jump!");
        PlayCutscene(clips?.MaleSound);
        yield return Wait.Seconds(1f);
        Line("Let's GO!");
        PlayCutscene(clips?.FemaleSound);
        yield return Wait.Seconds(1f);
        Line("Stay Alert!");
        PlayCutscene(clips?.StayAlertMale);
        yield return Wait.Seconds(1f);
        Line("Buckle Up!");
        PlayCutscene(clips?.BuckleUpFemale);
        if (DeviceServices.SystemMemorySizeMB >= ParticleMemoryMB) cutSceneParticles?.SetActive(true);
        yield return Wait.Seconds(1f);
        PlayCutscene(clips?.AeroplaneSound);
        ConversationDialogue?.SetActive(false);
        yield return Wait.Seconds(7.8f);
        PlayCutscene(clips?.AirSound);
        yield return Wait.Seconds(5f);
        cutSceneParticles?.SetActive(false);
        ScreenFader?.SetActive(true);
        yield return Wait.Seconds(1f);
        ScreenFader?.SetActive(false);
        level.FirstLevelCutScene?.SetActive(false);
        EndOfAeroplaneIntro();
    }
}
