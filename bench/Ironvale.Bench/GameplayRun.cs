using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes;
using Ironvale.Session;

namespace Ironvale.Bench;

/// <summary>
/// A measured gameplay run: the real gameplay scene started the way the menu starts it (in-memory preferences,
/// fixed seed, scripted idle input, silent audio), taken past the objectives dialog with an unkillable player so a
/// run can last as long as a measurement needs.
/// </summary>
public sealed class GameplayRun
{
    /// <summary>Fixed frame length of every measured run.</summary>
    public const double Frame = 1.0 / 60.0;

    private GameplayRun(EngineRuntime runtime, Gameplay_Script_Handler controller)
    {
        Runtime = runtime;
        Controller = controller;
    }

    public EngineRuntime Runtime { get; }
    public Gameplay_Script_Handler Controller { get; }
    public LevelModel Level => Controller.CurrentLevel!;
    public FPSPlayer Player => Controller.PlayerComponent!;

    /// <summary>Soldiers the enemy registry updates (the level's own, the arena's waves and any added).</summary>
    public static int RegisteredEnemies => EnemyManager.instance?.enemyList.Count ?? 0;

    /// <summary>
    /// Makes an engine (with <paramref name="renderer"/> attached when given), loads the gameplay scene for a mode and
    /// level and plays into it; null (and the engine shut down) when the build has no such level.
    /// </summary>
    public static GameplayRun? Start(string mode, int level, IRenderSystem? renderer = null)
    {
        var runtime = CreateEngine(renderer);
        RequestLevel(runtime, mode, level);
        RunToObjectives(() => runtime.RunFrame(Frame));
        return Attach(runtime);
    }

    /// <summary>
    /// Runs frames through the loading screen and any intro (a level's fly-over, the partner's) until the objectives
    /// dialog shows, at most a minute of game time.
    /// </summary>
    public static void RunToObjectives(Action frame)
    {
        for (int i = 0; i < 150; i++) frame();
        for (int i = 0; i < 60 * 60 && Gameplay_Script_Handler.gsh?.objective_dailoug is { ActiveSelf: false }; i++) frame();
    }

    /// <summary>Asks for the gameplay scene of a mode and level the way the menu does; it is built at once.</summary>
    public static void RequestLevel(EngineRuntime runtime, string mode, int level)
    {
        DirectStart.Apply(mode, level);
        Preferences.SetInt(RatingPrompt.AskedKey, 1);
        runtime.Scenes.Load(GameScenes.GamePlayIndex);
    }

    /// <summary>Takes a loaded gameplay scene into play; null (and the engine shut down) when it holds no level.</summary>
    public static GameplayRun? Attach(EngineRuntime runtime)
    {
        var controller = Gameplay_Script_Handler.gsh;
        if (controller == null || controller.CurrentLevel == null)
        {
            runtime.Shutdown();
            return null;
        }
        var run = new GameplayRun(runtime, controller);
        run.IntoPlay();
        return run;
    }

    /// <summary>
    /// A headless run built by the game's session builder (in-memory saves, seed 11, scripted idle input, silent
    /// audio), with <paramref name="renderer"/> attached when given; returns its engine.
    /// </summary>
    public static EngineRuntime CreateEngine(IRenderSystem? renderer = null) =>
        GameSession.Create(new GameSessionOptions { Seed = 11, Renderer = renderer }).Runtime;

    private void IntoPlay()
    {
        Controller.Ok_dailoug_pressed();
        Player.hitPoints = Player.maximumHitPoints = 1e12f;
        var enemies = Level.Enemies!;
        if (!enemies.ActiveSelf) enemies.SetActive(true);
    }

    /// <summary>Adds <paramref name="count"/> soldiers in a 22 m ring round the player, all hunting it.</summary>
    public void AddHunters(int count)
    {
        var enemies = Level.Enemies!;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var data = EnemySoldierBuilder.DefaultData(GuardType.RandomGuard);
            data.m_HuntPlayer = HuntPlayer.OnAwake;
            var at = Player.Transform.Position + new Vector3(MathF.Cos(a) * 22f, 0f, MathF.Sin(a) * 22f);
            EnemySoldierBuilder.Create(at, 0f, enemies.Transform, Player.Transform, data);
        }
    }

    /// <summary>Soldiers of the level standing (registered and alive).</summary>
    public static int LiveEnemies()
    {
        var list = EnemyManager.instance?.enemyList;
        if (list == null) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (Standing(list[i])) n++;
        return n;
    }

    private static bool Standing(EnemyBehaviourAI? ai) => ai != null && ai.IsAlive && ai.m_Data.Health > 0f;

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.RunFrame(Frame);
    }

    public void Shutdown() => Runtime.Shutdown();
}
