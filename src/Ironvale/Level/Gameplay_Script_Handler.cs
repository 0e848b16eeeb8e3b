using System.Collections;
using System.Globalization;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>
/// The gameplay scene's controller: activates the selected level, runs loading and objectives, pause and resume,
/// receives every level outcome, pays rewards, unlocks levels and leads on to the next level, a restart or the menu.
/// Game time is never stopped: pausing disables the player and enemy components and hides the controls.
/// </summary>
public partial class Gameplay_Script_Handler : Component
{
    /// <summary>The controller of the loaded gameplay scene.</summary>
    public static Gameplay_Script_Handler? gsh => Ironvale.Session.GameSession.Current.Gameplay.Value;

    public int selectedLevel_Prefs;
    public int unlockedLevel_Prefs;
    public bool showingPrimaryObjectives;
    public bool level_complete_or_fail_event;
    public bool level_complete_test, level_fail_test;
    public bool allowMouseInput = true;
    public RoutineHandle? lastRoutine;
    public bool DiverInTrigger;

    /// <summary>True from the pause until the resume.</summary>
    public bool IsPaused { get; private set; }

    // An outcome reached while paused, opened at the resume so it never appears under the pause dialog.
    private Action? _outcomeAfterResume;

    // The scene load that next, restart or home asked for; until it takes effect further presses are ignored.
    private SceneLoadOperation? _leaving;

    public List<SceneObject?> totalLevels = new();
    public List<SceneObject?> totalSniperLevels = new();
    public SceneObject? freeMod;
    public SceneObject? player;
    public List<string> objectiveTexts = new();
    public List<string> objectiveTextsSniper = new();
    public string objectiveTextFreemod = "";
    public Text? objectives;
    public SceneObject? objective_dailoug;
    public SceneObject? loadingScreenObject;
    public SceneObject? pause_dailoug, level_fail, level_complete;
    public SceneObject? TrophyPanel;
    public AudioSource? greatjobsound;
    public List<int> LevelRewards = new();
    public SceneObject? LevelRewardCash;
    public SceneObject? NextButtonobj;
    public SceneObject? LevelFailReason;
    public SceneObject? Starting_Dialogue;
    public SceneObject? gp_1, gp_2, gp_3;
    public List<SceneObject?> sgp_5 = new();
    public Text? TargetsKilled;
    public SceneObject? MiniMap, CrossHair, EnemyCounterBar, HealthBar, AmmoCounter, AmmoCounterBg;

    // The intros' references (used by the air-insertion and companion intros).
    public SceneObject? ScreenFader, skipButton, ConversationDialogue, CutsceneAudioHandler, cutSceneParticles,
        secondcutsceneParticles, gp_4;

    /// <summary>The praise sounds; element 1 is played for a close head-shot kill.</summary>
    public List<AudioSource?> GreatSound = new();

    private static bool IsFps => MyGameConstants.ModSelected == MyGameConstants.FPSMod;
    private static bool IsSniper => MyGameConstants.ModSelected == MyGameConstants.SniperMod;
    private static bool IsFree => MyGameConstants.ModSelected == MyGameConstants.FreeMod;

    private static SoundManager_Script? Sound => SoundManager_Script._instance.Exists() ? SoundManager_Script._instance : null;
    private static CSUtility? Ads => CSUtility.Instance.Exists() ? CSUtility.Instance : null;

    protected override void OnCreated()
    {
        Ironvale.Session.GameSession.Current.Gameplay.Value = this;
        ListenToLevel();
        var sound = Sound;
        if (sound != null)
        {
            sound.playMusic_Sound(sound.gpSound);
            var listener = sound.GetComponent<AudioListener>();
            if (listener != null) listener.Enabled = true;
        }
        selectedLevel_Prefs = PlayerProgress.Current.SelectedLevel;
        unlockedLevel_Prefs = PlayerProgress.Current.UnlockedLevels;
        GameTime.TimeScale = 1f;
        PlayerProgress.Current.ChartBoastPart = true;
        if (selectedLevel_Prefs <= totalLevels.Count) loadNextLevel(selectedLevel_Prefs);
        Ads?.logSimpleEvent("User_LevelStart_" + Dec(selectedLevel_Prefs));
        StartRoutine(LoadingRoutine());
    }

    protected override void OnEnabled()
    {
        Ads?.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        Ads?.hideBigBanner();
    }

    protected override void OnDestroyed()
    {
        Ironvale.Session.GameSession.Current.Gameplay.Withdraw(this);
        StopListening();
    }

    protected override void OnFirstFrame()
    {
        if (!IsFps || selectedLevel_Prefs != 1) return;
        Starting_Dialogue?.SetActive(true);
        CrossHair?.SetActive(false);
        EnemyCounterBar?.SetActive(false);
        HealthBar?.SetActive(false);
        AmmoCounter?.SetActive(false);
        AmmoCounterBg?.SetActive(false);
    }

    /// <summary>The level object of the mode for a level number, or null when the lists have none.</summary>
    public SceneObject? LevelObject(int levelNumber)
    {
        if (IsFps) return At(totalLevels, levelNumber);
        if (IsSniper) return At(totalSniperLevels, levelNumber);
        if (IsFree) return freeMod;
        return null;
    }

    /// <summary>The level model of the level being played, or null.</summary>
    public LevelModel? CurrentLevel => LevelObject(selectedLevel_Prefs)?.GetComponent<LevelModel>();

    public void loadNextLevel(int levelNumber) => LevelObject(levelNumber)?.SetActive(true);

    private IEnumerator LoadingRoutine()
    {
        loadingScreenObject?.SetActive(true);
        yield return Wait.Seconds(2f);
        loadingScreenObject?.SetActive(false);
        // Sniper levels may open with a cut-scene too (their fly-over); it leads to the objectives when it ends.
        if (IsFps || IsSniper)
        {
            var level = CurrentLevel;
            if (level != null && level.hasCutScene) level.cutSceneInitilized();
            else showPrimaryObjectives();
        }
        else if (IsFree)
        {
            showPrimaryObjectives();
        }
    }

    public void showPrimaryObjectives()
    {
        // No objectives without a mission: its notice takes their place.
        if (MissionUnavailable != null)
        {
            MissionUnavailable.SetActive(true);
            return;
        }
        if (objectives != null)
        {
            if (IsFps) objectives.Value = At(objectiveTexts, selectedLevel_Prefs - 1) ?? "";
            else if (IsSniper) objectives.Value = At(objectiveTextsSniper, selectedLevel_Prefs - 1) ?? "";
            else if (IsFree) objectives.Value = objectiveTextFreemod;
        }
        objective_dailoug?.SetActive(true);
        showingPrimaryObjectives = true;
        StartRoutine(TimeScaleAfter(0.5f, realTime: false));
    }

    public void showSecondaryObjectives(int temp)
    {
        if (objectives != null) objectives.Value = At(objectiveTexts, temp) ?? "";
        objective_dailoug?.SetActive(true);
    }

    public void Ok_dailoug_pressed()
    {
        GameTime.TimeScale = 1f;
        Sound?.buttonClickSound();
        Ads?.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        Ads?.hideBigBanner();
        objective_dailoug?.SetActive(false);
        Ads?.hideBigBanner();
        Ads?.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        MiniMap?.SetActive(true);

        if (IsFps)
        {
            var level = At(totalLevels, selectedLevel_Prefs)?.GetComponent<LevelModel>();
            if (level != null)
            {
                level.Enemies?.SetActive(true);
                if (level.CompanionObj != null && selectedLevel_Prefs != 1) level.CompanionObj.SetActive(true);
            }
            if (showingPrimaryObjectives) disable_game_play_buttons_on_start(0.5f);
        }
        else if (IsSniper)
        {
            var level = At(totalSniperLevels, selectedLevel_Prefs)?.GetComponent<LevelModel>();
            if (level != null)
            {
                level.Enemies?.SetActive(true);
                if (level.CompanionObj != null && selectedLevel_Prefs != 1) level.CompanionObj.SetActive(true);
            }
            if (LevelModel.instance.Exists()) LevelModel.instance!.LevelTwoEnemy();
            disable_game_play_buttons_on_start(0.5f);
        }
        else if (IsFree)
        {
            freeMod?.GetComponent<LevelModel>()?.SetupFreeMod();
            disable_game_play_buttons_on_start(0.5f);
            var current = PlayerComponent?.Weapons?.Current;
            if (current != null) current.ammo += 250000;
        }
    }

    public void disable_game_play_buttons_on_start(float disable_time) => StartRoutine(FlickerButtons(disable_time));

    private IEnumerator FlickerButtons(float seconds)
    {
        hide_all_game_play_buttons();
        yield return Wait.Seconds(seconds);
        show_all_game_play_buttons();
    }

    /// <summary>The first-person player component of the scene's player, or null.</summary>
    public FPSPlayer? PlayerComponent => player.Exists() ? player!.GetComponent<FPSPlayer>() : null;

    protected override void OnFrame()
    {
        // Last stand: on campaign levels after the first, the player cannot be killed outright below 25 hit points.
        bool holding = false;
        if (IsFps && selectedLevel_Prefs != 1)
        {
            var p = PlayerComponent;
            if (p != null) p.invulnerable = p.hitPoints <= 25f;
            holding = p != null && p.hitPoints <= 25f && !p.IsDead;
        }
        LastStandHolds = holding;
    }

    /// <summary>True while the last-stand rule holds the player up (set with the rule, once a frame); the HUD says so.</summary>
    public bool LastStandHolds { get; private set; }

    protected override void OnLateFrame()
    {
        // With no mission to play, the back key belongs to the notice that leads home. Back pauses; in the pause its
        // dialog takes back and resumes, so a back it left alone (a dialog over the pause has the keys) changes nothing.
        if (MissionUnavailable == null)
        {
            if (GameInput.BackPressed && !IsPaused) pause_game_play();
            else if (GameInput.GetButtonDown("Pause")) TogglePause();
        }
        if (level_complete_test)
        {
            level_complete_test = false;
            level_complete_dailoug();
        }
        if (level_fail_test)
        {
            level_fail_test = false;
            level_fail_dailoug();
        }
    }

    private IEnumerator TimeScaleAfter(float seconds, bool realTime)
    {
        yield return realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        GameTime.TimeScale = 1f;
    }

    private IEnumerator InterstitialAfterASecond()
    {
        yield return Wait.RealSeconds(1f);
        Ads?.ShowInterestitial();
    }

    public void pause_game_play()
    {
        StartRoutine(InterstitialAfterASecond());
        Ads?.showBigBanner(AdPosition.BottomLeft);
        Ads?.logSimpleEvent("User_LevelPaused_" + Dec(unlockedLevel_Prefs));
        var sound = Sound;
        sound?.buttonClickSound();
        sound?.gp_Sound_Stop();
        allowMouseInput = false;
        hide_all_game_play_buttons();
        var p = LevelPlayer();
        if (p != null)
        {
            p.Enabled = false;
            p.paused = true;
        }
        StartRoutine(TimeScaleAfter(0.5f, realTime: false));
        pause_dailoug?.SetActive(true);
        // The pause opens over whatever dialog is up (the jump briefing, the trophy, an outcome), never beneath it.
        pause_dailoug?.Transform.SetAsLastSibling();
        SetEnemyAi(enabled: false);
        IsPaused = true;
    }

    // The pause key ("P", the pad's start button): pauses, or resumes when the pause dialog is the one on top.
    private void TogglePause()
    {
        if (!IsPaused)
        {
            pause_game_play();
            return;
        }
        var top = UiNavigator.Current?.TopScope;
        if (top == null || top.SceneObject == pause_dailoug) resume_game_play();
    }

    public void resume_game_play()
    {
        GameTime.TimeScale = 1f;
        var sound = Sound;
        sound?.buttonClickSound();
        sound?.gp_Sound_Resume();
        show_all_game_play_buttons();
        pause_dailoug?.SetActive(false);
        Ads?.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        Ads?.hideBigBanner();
        SetEnemyAi(enabled: true);
        var p = LevelPlayer();
        if (p != null)
        {
            p.Enabled = true;
            p.paused = false;
        }
        StartRoutine(AllowMouseAfter(0.5f));
        p?.ApplyLookSensitivity();
        IsPaused = false;
        var outcome = _outcomeAfterResume;
        _outcomeAfterResume = null;
        outcome?.Invoke();
    }

    private IEnumerator AllowMouseAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        allowMouseInput = true;
    }

    // The player component named by the FPS list's level object at the selected index, in every mode (the pause
    // path has always looked there); when that level has no player of its own, the scene's player stands in.
    private FPSPlayer? LevelPlayer()
    {
        var level = At(totalLevels, selectedLevel_Prefs)?.GetComponent<LevelModel>();
        if (level != null && level.player.Exists()) return level.player;
        return PlayerComponent;
    }

    // Scratch lists, one per thread: runs on different threads (tests side by side) must not share them.
    [ThreadStatic] private static List<Component>? _enemyScratch;

    private static List<Component> EnemyScratch => _enemyScratch ??= new();

    // Pausing switches off the soldiers of the level being played, and the companion, so nobody fights a paused
    // player. (Looking in the campaign list in every mode would leave sniper targets and arena waves shooting.)
    private void SetEnemyAi(bool enabled)
    {
        var level = CurrentLevel;
        EnemyScratch.Clear();
        var enemies = level?.Enemies;
        if (enemies != null)
        {
            CollectAi(enemies, EnemyScratch);
        }
        if (level?.CompanionObj != null) CollectAi(level.CompanionObj, EnemyScratch);
        foreach (var e in EnemyScratch) e.Enabled = enabled;
        Ironvale.Session.GameSession.Current.RaiseEnemyPaused(enabled);
    }

    private static void CollectAi(SceneObject root, List<Component> into)
    {
        AddAll<EnemySoldier>(root, into);
        AddAll<EnemyBehaviourAI>(root, into);
        AddAll<Ironvale.Packages.SquadAi.SquadCaptain>(root, into);
        AddAll<Ironvale.Packages.SquadAi.FormationFollower>(root, into);
        AddAll<Ironvale.Packages.SquadAi.CompanionSoldier>(root, into);
    }

    private static void AddAll<T>(SceneObject root, List<Component> into) where T : Component
    {
        var found = Scratch<T>.List;
        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var c in found) into.Add(c);
    }

    private static class Scratch<T>
    {
        [ThreadStatic] private static List<T>? _list;

        public static List<T> List => _list ??= new();
    }

    /// <summary>Lets other enemy kinds follow pause and resume (called with true on resume).</summary>
    /// <remarks>The run's own event: a pause in one run never reaches the companions of another.</remarks>
    public static event Action<bool>? EnemyPaused
    {
        add => Ironvale.Session.GameSession.Current.EnemyPaused += value;
        remove => Ironvale.Session.GameSession.Current.EnemyPaused -= value;
    }

    public void AllEnemiesKilled() => StartRoutine(LevelOver(true));

    public void PlayerDied() => StartRoutine(LevelOver(IsFree, LevelFailCause.PlayerDown));

    public void CompanionDied()
    {
        StartRoutine(LevelOver(false, LevelFailCause.CompanionDown));
        // A level already decided keeps its outcome: the notice would land in another failure's dialog.
        if (!level_complete_or_fail_event) LevelFailReason?.SetActive(true);
    }

    public IEnumerator LevelOver(bool isComplete) => LevelOver(isComplete, LevelFailCause.Unspecified);

    private IEnumerator LevelOver(bool isComplete, LevelFailCause cause)
    {
        hide_all_game_play_buttons();
        yield return Wait.Seconds(2f);
        if (isComplete) level_complete_dailoug();
        else level_fail_dailoug(cause);
    }

    public void level_complete_dailoug()
    {
        if (HoldWhilePaused(level_complete_dailoug)) return;
        Ads?.logSimpleEvent("User_LevelComplete_" + Dec(unlockedLevel_Prefs));
        if (level_complete_or_fail_event) return;
        level_complete_or_fail_event = true;

        if (IsFps)
        {
            int selected = PlayerProgress.Current.SelectedLevel;
            if (selected == PlayerProgress.Current.UnlockedLevels)
            {
                PlayerProgress.Current.UnlockedLevels = PlayerProgress.Current.UnlockedLevels + 1;
                unlockedLevel_Prefs = PlayerProgress.Current.UnlockedLevels;
            }
            if (selectedLevel_Prefs >= 15) NextButtonobj?.SetActive(false);
        }
        else if (IsSniper)
        {
            int selected = PlayerProgress.Current.SelectedLevel;
            if (selected == PlayerProgress.Current.UnlockedSniperLevels)
            {
                PlayerProgress.Current.UnlockedSniperLevels = PlayerProgress.Current.UnlockedSniperLevels + 1;
                unlockedLevel_Prefs = PlayerProgress.Current.UnlockedSniperLevels;
            }
            if (selectedLevel_Prefs >= 15) NextButtonobj?.SetActive(false);
        }

        DeviceServices.Vibrate();
        var sound = Sound;
        if (sound != null)
        {
            sound.gp_Sound_Stop();
            sound.levelFail_Or_CompleteSound(sound.levelComplete);
        }
        hide_all_game_play_buttons();
        TrophyPanel?.SetActive(true);
        StartRoutine(delaylevelcomp());

        int reward = At(LevelRewards, selectedLevel_Prefs);
        var rewardText = LevelRewardCash?.GetComponentInChildren<Text>(includeInactive: true);
        if (rewardText != null) rewardText.Value = Dec(reward);
        MyGameConstants.SetCash(MyGameConstants.getCash() + reward);

        EndOfLevel();
    }

    // While paused, the first outcome waits for the resume; once a dialog is up, later outcomes go their usual way.
    private bool HoldWhilePaused(Action outcome)
    {
        if (!IsPaused || level_complete_or_fail_event) return false;
        _outcomeAfterResume ??= outcome;
        return true;
    }

    // The steps a won and a lost level share once the dialog is up.
    private void EndOfLevel()
    {
        var listener = Sound?.GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = false;
        // The level object takes its ground with it: the player is held where he stands until the next scene.
        var p = LevelPlayer();
        if (p != null) p.restarting = true;
        At(totalLevels, selectedLevel_Prefs)?.SetActive(false);
        StartRoutine(HalfSecond());
        PlayerProgress.Current.AutoFire = false;
    }

    private static IEnumerator HalfSecond()
    {
        yield return Wait.Seconds(0.5f);
    }

    private IEnumerator delaylevelcomp()
    {
        yield return Wait.RealSeconds(2.6f);
        greatjobsound?.Play();
        yield return Wait.RealSeconds(4f);
        // Paused over the trophy: the dialog comes once play resumes, not under the pause dialog.
        while (IsPaused) yield return null;
        showAds();
        greatjobsound?.Stop();
        level_complete?.SetActive(true);
        TrophyPanel?.SetActive(false);
    }

    public void showAds()
    {
        StartRoutine(InterstitialAfterASecond());
        Ads?.showBigBanner(AdPosition.BottomLeft);
    }

    public void level_fail_dailoug() => level_fail_dailoug(LevelFailCause.Unspecified);

    /// <summary>The level-fail dialog, telling the player what ended the level.</summary>
    public void level_fail_dailoug(LevelFailCause cause)
    {
        if (HoldWhilePaused(() => level_fail_dailoug(cause))) return;
        Ads?.logSimpleEvent("User_LevelFail_" + Dec(unlockedLevel_Prefs));
        if (level_complete_or_fail_event) return;
        level_complete_or_fail_event = true;
        ShowFailReason(cause);
        var sound = Sound;
        if (sound != null)
        {
            sound.gp_Sound_Stop();
            sound.levelFail_Or_CompleteSound(sound.levelFail);
        }
        hide_all_game_play_buttons();
        DeviceServices.Vibrate();
        level_fail?.SetActive(true);
        StartRoutine(InterstitialAfterASecond());
        Ads?.showBigBanner(AdPosition.BottomLeft);
        EndOfLevel();
    }

    public void NextButtonNewForChest()
    {
        Ads?.hideBigBanner();
        if (IsFps)
        {
            // Without a chest screen in the scene the button leads on as it does after other levels.
            if (selectedLevel_Prefs is 2 or 3 && ChestBox != null) chestBoxHandler();
            else next_button_pressed();
        }
        else if (IsSniper)
        {
            next_button_pressed();
        }
    }

    public void next_button_pressed()
    {
        if (Leaving) return;
        Ads?.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        Ads?.hideBigBanner();
        var sound = Sound;
        if (sound != null)
        {
            sound.buttonClickSound();
            sound.Stop_levelFail_Or_CompleteSound();
        }
        int cash = MyGameConstants.getCash();
        bool prompt = (cash >= 2200 && PlayerProgress.Current.GetCharacterOwned(1) == 0)
            || (cash >= 3100 && PlayerProgress.Current.GetCharacterOwned(2) == 0)
            || (cash >= 5000 && PlayerProgress.Current.GetCharacterOwned(3) == 0);
        PlayerProgress.Current.CharacterScreenRequested = prompt;
        if (selectedLevel_Prefs == 2) PlayerProgress.Current.SetWeaponOwned(3, 1);
        PlayerProgress.Current.ComingFromGameplay = true;
        PlayerProgress.Current.ChartBoastPart = false;
        GameTime.TimeScale = 1f;
        if (selectedLevel_Prefs == 5)
        {
            _leaving = Engine.Core.Scenes.LoadAsync("MainMenu");
        }
        else
        {
            PlayerProgress.Current.SelectedLevel = PlayerProgress.Current.SelectedLevel + 1;
            _leaving = Engine.Core.Scenes.LoadAsync("GamePlay");
        }
    }

    // A second press before the scene changes would raise the level again or queue a second load behind the first.
    private bool Leaving => _leaving is { IsDone: false };

    public void restart_game_play()
    {
        if (Leaving) return;
        Ads?.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        Ads?.hideBigBanner();
        Ads?.logSimpleEvent("User_LevelRestart_" + Dec(unlockedLevel_Prefs));
        Sound?.buttonClickSound();
        GameTime.TimeScale = 1f;
        GameTime.PhysicsStep = 0.02f;
        _leaving = Engine.Core.Scenes.LoadAsync(Engine.Core.Scenes.Active.BuildIndex);
    }

    public void home()
    {
        if (Leaving) return;
        Ads?.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        Ads?.hideBigBanner();
        Sound?.buttonClickSound();
        GameTime.TimeScale = 1f;
        GameTime.PhysicsStep = 0.02f;
        _leaving = Engine.Core.Scenes.LoadAsync("MainMenu");
    }

    public void UpdateTotalKills(int TotalNoEnemies, int RemainingNoEnemies)
    {
        if (TargetsKilled == null) return;
        // The arena never ends by kills: its counter adds them up, with no total to reach.
        if (IsFree) TargetsKilled.Value = NumberText.Of(CurrentLevel?.KillCount ?? 0);
        else TargetsKilled.Value = Dec(TotalNoEnemies - RemainingNoEnemies) + " / " + Dec(TotalNoEnemies);
    }

    public void hide_all_game_play_buttons()
    {
        gp_1?.SetActive(false);
        gp_2?.SetActive(false);
        gp_3?.SetActive(false);
    }

    public void show_all_game_play_buttons()
    {
        if (IsFps)
        {
            gp_1?.SetActive(true);
            gp_2?.SetActive(true);
            if (selectedLevel_Prefs != 1) gp_3?.SetActive(true);
        }
        else if (IsSniper)
        {
            gp_1?.SetActive(true);
            gp_2?.SetActive(true);
            gp_3?.SetActive(true);
            foreach (var o in sgp_5) o?.SetActive(false);
        }
        else if (IsFree)
        {
            gp_1?.SetActive(true);
            gp_2?.SetActive(true);
            gp_3?.SetActive(true);
        }
    }

    /// <summary>Yaw in degrees of the start point of the level being played, so the player starts facing its way.</summary>
    public float GetYRotation() => CurrentLevel?.playerPos?.Transform.EulerAngles.Y ?? 0f;

    /// <summary>The praise for a close head-shot kill.</summary>
    public void PlayHeadShotPraise() => Subtitles.Speak(At(GreatSound, 1), VoiceLines.HeadShotPraise);

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static T? At<T>(List<T> list, int index) => index >= 0 && index < list.Count ? list[index] : default;
}

public partial class Gameplay_Script_Handler
{
    /// <summary>The HUD text a timed level's countdown writes to; its plate is shown only on timed levels.</summary>
    public Text? TimerLabel;
}

public partial class Gameplay_Script_Handler
{
    /// <summary>The level object a level file was built into, or null.</summary>
    internal SceneObject? LevelObjectFor(Ironvale.Level.Files.LevelFile file) => file.Mode switch
    {
        MyGameConstants.FPSMod => At(totalLevels, file.Level),
        MyGameConstants.SniperMod => At(totalSniperLevels, file.Level),
        _ => freeMod,
    };
}
