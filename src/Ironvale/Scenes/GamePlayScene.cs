using System.Collections.Concurrent;
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;
using Ironvale.Packages.SquadAi;
using Ironvale.Scenes.GamePlay;
using Ironvale.Scenes.Levels;
using Ironvale.Session;

namespace Ironvale.Scenes;

/// <summary>
/// Builds the gameplay scene: the player rig, one level object per level of every mode (only the level being
/// played is filled in, since every level change reloads the scene), the HUD, the dialogs and the controller.
/// </summary>
public static class GamePlayScene
{
    public const int LevelsPerMode = 15;

    /// <summary>Where level files are read from in this run; tests point it at their own folder.</summary>
    public static string LevelDirectory
    {
        get => GameSession.Current.LevelDirectory;
        set => GameSession.Current.LevelDirectory = value ?? LevelCatalog.DefaultDirectory;
    }

    // Level files do not change while the game runs, so every run of the process shares what one folder holds. A
    // folder is read once: whoever asks while a worker reads it waits for that reading instead of starting another.
    private static readonly ConcurrentDictionary<string, Lazy<IReadOnlyDictionary<(string Mode, int Level), LevelFile>>> Catalogs = new(StringComparer.Ordinal);

    /// <summary>The valid level files of <see cref="LevelDirectory"/>, read once per folder.</summary>
    public static IReadOnlyDictionary<(string Mode, int Level), LevelFile> Catalog =>
        Catalogs.GetOrAdd(LevelDirectory, static directory => new(() => LevelCatalog.LoadAll(directory))).Value;

    /// <summary>Forgets the cached level files (tests that write their own).</summary>
    public static void ForgetCatalog() => Catalogs.Clear();

    public static void Build(Scene scene)
    {
        string? mode = MyGameConstants.ModSelected;
        int selected = PlayerProgress.Current.SelectedLevel;
        if (mode != null && selected is < 1 or > LevelsPerMode)
        {
            // Only a damaged or hand-edited store holds such a number; everything in the scene reads it, so repair it first.
            Log.Warning($"Selected level {selected} is not a level (1 to {LevelsPerMode}); playing level 1.");
            selected = MyGameConstants.Defaults.SelectedLevel;
            PlayerProgress.Current.SelectedLevel = selected;
        }
        int fileLevel = mode == MyGameConstants.FreeMod ? 1 : selected;
        LevelFile? current = mode != null && Catalog.TryGetValue((mode, fileLevel), out var file) ? file : null;
        if (mode != null && current == null) Log.Warning($"No level file for {mode} level {fileLevel}; the scene opens without a level.");

        RenderSettings.Reset();
        if (current != null) LevelEnvironmentApplier.Apply(current.Environment);
        var sun = new SceneObject("Sun");
        var (sunDirection, sunColor, sunIntensity) = RenderSettings.CurrentSun();
        sun.Transform.Rotation = MathUtil.LookRotation(sunDirection);
        sun.AddComponent<Light>(l =>
        {
            l.Color = sunColor;
            l.Intensity = sunIntensity;
        });

        var player = FirstPersonRig.Create();
        var playerObject = player.SceneObject;
        playerObject.AddComponent<InputControl>(c => c.playerComponent = player);
        playerObject.AddComponent<LookSettingsLink>(l => l.player = player);
        var characters = new List<SceneObject>();
        for (int i = 0; i < 4; i++) characters.Add(new SceneObject($"Character {i}", playerObject.Transform));
        // Squads aim at the body the player picked; the level switches the target on where squads fight him.
        playerObject.AddComponent<SquadTarget>(t =>
        {
            foreach (var c in characters) t.bodies.Add(c.Transform);
            t.characterIndex = Math.Clamp(PlayerProgress.Current.Character, 0, characters.Count - 1);
            t.Enabled = false;
        });
        playerObject.SetActive(false);

        // Seen while the player rig is not active yet (loading, opening dialogs).
        var overview = new SceneObject("Overview Camera");
        overview.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 500f;
            c.Depth = -10f;
        });
        overview.AddComponent<StandInCamera>(s => s.player = playerObject);
        if (current != null)
        {
            var start = current.Player.Position;
            var facing = MathUtil.Euler(0f, current.Player.Yaw, 0f);
            overview.Transform.Position = start + Vector3.Transform(new Vector3(0f, 9f, -14f), facing);
            overview.Transform.Rotation = MathUtil.LookRotation(start + Vector3.Transform(new Vector3(0f, 0f, 20f), facing) - overview.Transform.Position);
        }

        var controllerObject = new SceneObject("GamePlayController");
        controllerObject.SetActive(false);
        var gsh = controllerObject.AddComponent<Gameplay_Script_Handler>();
        gsh.player = playerObject;
        // The scene's own player, so a death in a scene being left never reaches the next scene's level.
        player.Died += gsh.Events.ReportPlayerDown;

        var levelsRoot = new SceneObject("Levels");
        gsh.totalLevels.Add(null);
        gsh.totalSniperLevels.Add(null);
        for (int n = 1; n <= LevelsPerMode; n++)
        {
            gsh.totalLevels.Add(LevelShell(levelsRoot, MyGameConstants.FPSMod, n, mode, selected, current, player, characters, gsh.Events));
            gsh.totalSniperLevels.Add(LevelShell(levelsRoot, MyGameConstants.SniperMod, n, mode, selected, current, player, characters, gsh.Events));
            gsh.objectiveTexts.Add(Catalog.TryGetValue((MyGameConstants.FPSMod, n), out var f) ? f.Objective : DefaultObjective);
            gsh.objectiveTextsSniper.Add(Catalog.TryGetValue((MyGameConstants.SniperMod, n), out var s) ? s.Objective : DefaultSniperObjective);
        }
        gsh.freeMod = LevelShell(levelsRoot, MyGameConstants.FreeMod, 1, mode, selected, current, player, characters, gsh.Events);
        gsh.objectiveTextFreemod = Catalog.TryGetValue((MyGameConstants.FreeMod, 1), out var free) ? free.Objective : DefaultFreeObjective;

        // One reward list serves every mode; it is filled from the mode being played.
        for (int n = 0; n <= LevelsPerMode; n++)
        {
            string rewardMode = mode ?? MyGameConstants.FPSMod;
            int rewardLevel = rewardMode == MyGameConstants.FreeMod ? 1 : n;
            gsh.LevelRewards.Add(n == 0 ? 0 : Catalog.TryGetValue((rewardMode, rewardLevel), out var r) ? r.Reward : DefaultReward(n));
        }

        var praise = new SceneObject("Praise", controllerObject.Transform);
        gsh.greatjobsound = praise.AddComponent<AudioSource>(a =>
        {
            a.PlayOnEnable = false;
            a.Clip = GameSounds.Get("LevelComplete");
        });
        for (int i = 0; i < 2; i++)
        {
            var voice = new SceneObject($"GreatSound {i}", controllerObject.Transform).AddComponent<AudioSource>(a =>
            {
                a.PlayOnEnable = false;
                a.Clip = GameSounds.Get("RadioBlip" + i) ?? GameSounds.Get("UiClick");
            });
            gsh.GreatSound.Add(voice);
        }

        var hud = UiFactory.Canvas("HUD", sortOrder: 0);
        var played = current != null ? gsh.LevelObjectFor(current)?.GetComponent<LevelModel>() : null;
        GameplayHudBuilder.Build(hud, gsh, player, played);
        var dialogs = UiFactory.Canvas("Dialogs", sortOrder: 10);
        string title = current != null ? LevelTitle(current) : "MISSION";
        GameplayDialogsBuilder.Build(dialogs, gsh, title, LoadingTips.Pick());
        if (mode != null && current == null)
        {
            // Nothing to play: say so where the objectives would open, with the way home, over no HUD.
            GameplayDialogsBuilder.BuildMissionUnavailable(dialogs, gsh);
            hud.SceneObject.SetActive(false);
            // Nor the first mission's jump briefing, whose OK would start a drop that is not there.
            gsh.Starting_Dialogue = null;
        }
        controllerObject.AddComponent<GameplayCursor>(c => c.controller = gsh);
        ChestBoxBuilder.Build(dialogs, gsh);
        var stats = gsh.level_complete?.GetComponentInChildren<StatsValueScriptOnLevComplete>(includeInactive: true);
        if (stats != null) stats.Health = hud.SceneObject.GetComponent<PlayerHud>()?.healthBar?.Fill;
        controllerObject.AddComponent<HudKeys>(k =>
        {
            k.controller = gsh;
            k.rating = gsh.Rating;
        });
        if (played != null) played.autofire = gsh.autofireCheck;
        HookUpTimer(gsh, current);
        if (current != null && current.Mode == MyGameConstants.FPSMod && current.Level == 1)
        {
            FirstLevelInsertion.Wire(gsh, current, hud, dialogs);
            // The parachutist's own camera shows the drop.
            overview.SetActive(false);
        }
        else if (current != null && current.Mode == MyGameConstants.FPSMod && current.Level == 2)
        {
            SecondLevelIntro.Wire(gsh, current, dialogs);
        }

        SubtitlesBuilder.Build(gsh);
        FirstPersonHookup.Install();
        GameplayTweens.Apply(gsh, current, hud, player);
        controllerObject.SetActive(true);
    }

    private static void HookUpTimer(Gameplay_Script_Handler gsh, LevelFile? current)
    {
        if (current == null || !current.IsTimed || gsh.TimerLabel == null) return;
        var level = gsh.LevelObjectFor(current);
        var timer = level?.GetComponentInChildren<TimeScript>(includeInactive: true);
        if (timer == null) return;
        timer.TimerText = gsh.TimerLabel;
        // Shown from the start, so the plate is not empty while the objectives are read.
        gsh.TimerLabel.Value = timer.mm_ss ? NumberText.Clock(timer.TimerVal) : NumberText.Plain(timer.TimerVal);
        gsh.TimerLabel.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
    }

    public const string DefaultObjective = "Clear the area of every hostile soldier.";
    public const string DefaultSniperObjective = "Take out every marked target from your vantage point.";
    public const string DefaultFreeObjective = "Hold out against endless waves for as long as you can.";

    public static int DefaultReward(int level) => 400 + 200 * level;

    private static string LevelTitle(LevelFile f) => f.Mode switch
    {
        MyGameConstants.FPSMod => $"MISSION {f.Level} — {f.Title.ToUpperInvariant()}",
        MyGameConstants.SniperMod => $"SNIPER MISSION {f.Level} — {f.Title.ToUpperInvariant()}",
        _ => $"FREE MODE — {f.Title.ToUpperInvariant()}",
    };

    // Every level gets an object so the lists index as the controller expects; only the one played is filled in.
    private static SceneObject? LevelShell(SceneObject root, string levelMode, int n, string? mode, int selected,
        LevelFile? current, FPSPlayer player, List<SceneObject> characters, LevelEvents events)
    {
        bool isCurrent = current != null && levelMode == mode && (levelMode == MyGameConstants.FreeMod || n == selected);
        if (!isCurrent && !Catalog.ContainsKey((levelMode, n))) return null;
        var name = levelMode == MyGameConstants.FreeMod ? "Free Arena" : $"{levelMode} Level {n}";
        var level = new SceneObject(name, root.Transform);
        level.SetActive(false);
        var model = level.AddComponent<LevelModel>();
        model.Events = events;
        model.player = player;
        model.MainFPS = player.SceneObject;
        model.charachters.AddRange(characters);
        if (isCurrent) LevelObjectBuilder.Fill(level, model, current!);
        else if (Catalog.TryGetValue((levelMode, n), out var file)) LevelObjectBuilder.StartPoint(level, model, file);
        return level;
    }
}
