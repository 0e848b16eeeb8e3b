using System.Diagnostics;
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Scenes;

namespace Ironvale.Bench;

/// <summary>
/// Whole headless gameplay frames of the real gameplay scene — physics, navigation, enemy AI, HUD and UI — for a
/// campaign level and the free arena, and the arena's growth with 10, 50 and 200 live soldiers hunting the player.
/// Prints the mean and 95th-percentile frame time against the 16.7 ms budget (goal: under 2 ms with 50 soldiers) and
/// the bytes the main thread allocates per frame (the arena's figure includes its wave spawner building a new soldier
/// every five seconds).
/// Run: <c>dotnet run -c Release --project bench/Ironvale.Bench -- gameplay-quick</c>.
/// </summary>
public static class GameplayBench
{
    private const double Frame = 1.0 / 60.0;

    public static void RunQuick()
    {
        Console.WriteLine("Headless gameplay frames (budget 16.7 ms at 60 fps; goal < 2 ms with 50 soldiers)");
        Measure("FPS level 3", MyGameConstants.FPSMod, 3, extra: 0);
        Measure("FPS level 10", MyGameConstants.FPSMod, 10, extra: 0);
        Measure("free arena", MyGameConstants.FreeMod, 1, extra: 0);
        foreach (int n in new[] { 10, 50, 200 }) Measure($"free arena + {n} soldiers", MyGameConstants.FreeMod, 1, extra: n);
    }

    private static void Measure(string label, string mode, int level, int extra)
    {
        var runtime = Start(mode, level);
        var controller = Gameplay_Script_Handler.gsh;
        if (controller == null || controller.CurrentLevel == null)
        {
            Console.WriteLine($"{label,-28} (no such level in this build)");
            runtime.Shutdown();
            return;
        }
        controller.Ok_dailoug_pressed();
        var player = controller.PlayerComponent!;
        player.hitPoints = player.maximumHitPoints = 1e12f;
        var enemies = controller.CurrentLevel.Enemies!;
        if (!enemies.ActiveSelf) enemies.SetActive(true);
        for (int i = 0; i < extra; i++)
        {
            float a = i * MathF.Tau / extra;
            var data = EnemySoldierBuilder.DefaultData(GuardType.RandomGuard);
            data.m_HuntPlayer = HuntPlayer.OnAwake;
            var at = player.Transform.Position + new Vector3(MathF.Cos(a) * 22f, 0f, MathF.Sin(a) * 22f);
            EnemySoldierBuilder.Create(at, 0f, enemies.Transform, player.Transform, data);
        }
        for (int i = 0; i < 240; i++) runtime.RunFrame(Frame);

        const int frames = 600;
        var times = new double[frames];
        var watch = new Stopwatch();
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            runtime.RunFrame(Frame);
            times[i] = watch.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        double mean = times.Average(), p95 = times[(int)(frames * 0.95)];
        int live = enemies.GetComponentsInChildren<EnemyBehaviourAI>().Count;
        Console.WriteLine($"{label,-28} mean {mean,6:0.000} ms  p95 {p95,6:0.000} ms  ({mean / 16.7 * 100,4:0.0}% of budget)  " +
            $"{bytes / frames,7} B/frame  {live} soldiers");
        runtime.Shutdown();
    }

    private static EngineRuntime Start(string mode, int level)
    {
        Preferences.Store = PreferenceStore.InMemory();
        GameRandom.Seed(11);
        GameStatics.Reset();
        var runtime = new EngineRuntime(new ManualClock());
        runtime.Input = new InputSystem(new ScriptedInputDevice());
        runtime.Ui = new UiSystem(runtime);
        runtime.Audio = new AudioSystem(new NullAudioBackend(), runtime);
        runtime.Physics = new PhysicsWorld(runtime);
        GameSounds.BuildAll();
        GameScenes.Register(runtime);
        DirectStart.Apply(mode, level);
        Preferences.SetInt(RatingPrompt.AskedKey, 1);
        runtime.Scenes.Load(GameScenes.GamePlayIndex);
        for (int i = 0; i < 150; i++) runtime.RunFrame(Frame);
        return runtime;
    }
}
