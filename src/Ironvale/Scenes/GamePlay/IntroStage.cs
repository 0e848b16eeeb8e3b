/*
 * Builds the hidden screen elements and the sound source an intro needs, and hands each to the
 * scene's script handler, which is the only way later code gets hold of them. The fader, the
 * dialogue panel and the skip button go under the dialogs canvas and are switched off once set up,
 * so nothing shows until something activates them. The audio object goes under the level instead,
 * and so belongs to that level's hierarchy.
 */
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using static Ironvale.Scenes.GamePlay.HudLayout;

namespace Ironvale.Scenes.GamePlay;

/// <summary>What every campaign intro plays on: the black fader, the line of dialogue, the skip button and the clips.</summary>
internal static class IntroStage
{
    public static void Build(Gameplay_Script_Handler gsh, SceneObject level, Canvas dialogs, Action skip)
    {
        var fader = new SceneObject("ScreenFader", dialogs.Transform).AddComponent<Image>(i => i.Color = Color.Black);
        fader.RectTransform.Stretch();
        fader.SceneObject.SetActive(false);
        gsh.ScreenFader = fader.SceneObject;

        var talk = UiFactory.Panel(dialogs, 720f, 84f, UiTheme.Backdrop, "ConversationDialogue");
        Place(talk, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f));
        // Starts with no text and is not handed over itself: the handler gets only the panel, so
        // code that writes a line of dialogue has to reach this label through it.
        var line = UiFactory.Label(talk, "", 32f, 700f, 70f, "Line");
        line.Bold = true;
        line.Color = UiTheme.Khaki;
        talk.SceneObject.SetActive(false);
        gsh.ConversationDialogue = talk.SceneObject;

        var button = UiFactory.SecondaryButton(dialogs, "SKIP", skip);
        button.SceneObject.Name = "skipButton";
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(160f, 56f);
        // Anchor and pivot name the same corner, so the offset is simply a 32-unit margin from
        // both edges.
        Place(button, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-32f, 32f));
        // While it shows, Enter, Space and the pad's A skip the intro; Escape still pauses.
        button.SceneObject.AddComponent<DialogScope>(s =>
        {
            s.DefaultButton = button;
            s.Back = gsh.pause_game_play;
        });
        button.SceneObject.SetActive(false);
        gsh.skipButton = button.SceneObject;

        var audio = new SceneObject("CutsceneAudioHandler", level.Transform);
        audio.AddComponent<AudioSource>(a => { a.PlayOnEnable = false; a.SpatialBlend = 0f; });
        // Some clips fill two slots: SuspenseMusic, RadioVoiceLow0 and RadioVoiceLow1 each serve a
        // general cue and a Level2 one, so replacing such a sound changes both.
        audio.AddComponent<CutsceneSoundHandler>(c =>
        {
            c.AeroplaneSound = GameSounds.Get("EngineDrone");
            c.BackGroundThriller = GameSounds.Get("ThrillerMusic");
            c.ChaseMusic = GameSounds.Get("ChaseMusic");
            c.SuspenseMusic = GameSounds.Get("SuspenseMusic");
            c.MaleSound = GameSounds.Get("RadioVoiceLow0");
            c.FemaleSound = GameSounds.Get("RadioVoiceHigh0");
            c.AirSound = GameSounds.Get("Wind");
            c.BuckleUpFemale = GameSounds.Get("RadioVoiceHigh1");
            c.StayAlertMale = GameSounds.Get("RadioVoiceLow1");
            c.Level2Container = GameSounds.Get("RadioVoiceLow2");
            c.Level2Cutplay = GameSounds.Get("SuspenseMusic");
            c.Level2LastCover = GameSounds.Get("RadioVoiceLow1");
            c.Level2together = GameSounds.Get("RadioVoiceLow0");
            c.Level2WalkieTalkie = GameSounds.Get("RadioBlip3");
        });
        gsh.CutsceneAudioHandler = audio;
    }
}
