using System.Diagnostics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Bench;

/// <summary>
/// Thirty minutes of the free arena (108,000 fixed 1/60 s frames, headless, as fast as they go) against a player who
/// drops every soldier in the frame it stands, through its damage, so waves are cleared as fast as the spawners bring
/// them, after twenty seconds of the same play in a session of its own to warm the code up. Only the frames themselves are timed, not the shooting between them. Prints the frame time of minute 1 and
/// minute 30 (mean, median and 95th percentile of wall time, and the process's processor time per frame, which
/// other load on the machine sways less) with the goal (at most 1.2× apart) and whether it is met, and what
/// the engine holds at both: scene objects, running routines and physics bodies.
/// Run: <c>dotnet run -c Release --project bench/Ironvale.Bench -- free-soak</c>.
/// </summary>
public static class FreeModeSoakBench
{
    private const int Minutes = 30;
    private const int FramesPerMinute = 60 * 60;
    private const double Goal = 1.2;

    public static void Run()
    {
        Console.WriteLine($"Free arena for {Minutes} minutes, every soldier dropped as it stands (goal: minute 1 and minute {Minutes} frame times at most {Goal:0.0}× apart)");
        // Twenty seconds of the same play first, so minute 1 is not charged with compiling the game's code paths.
        var warm = GameplayRun.Start(MyGameConstants.FreeMod, 1);
        if (warm == null)
        {
            Console.WriteLine("  (no free arena in this build)");
            return;
        }
        for (int f = 0; f < 20 * 60; f++)
        {
            warm.Runtime.RunFrame(GameplayRun.Frame);
            DropStanding();
        }
        warm.Shutdown();

        var session = GameplayRun.Start(MyGameConstants.FreeMod, 1)!;
        var runtime = session.Runtime;
        var times = new double[FramesPerMinute];
        var watch = new Stopwatch();
        var wall = Stopwatch.StartNew();
        (double Mean, double Median, double P95) first = default, last = default;
        double firstCpu = 0, lastCpu = 0;
        int kills = 0;
        var process = Process.GetCurrentProcess();
        for (int m = 1; m <= Minutes; m++)
        {
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            for (int f = 0; f < FramesPerMinute; f++)
            {
                watch.Restart();
                runtime.RunFrame(GameplayRun.Frame);
                times[f] = watch.Elapsed.TotalMilliseconds;
                kills += DropStanding();
            }
            if (m != 1 && m != Minutes && m % 5 != 0) continue;
            process.Refresh();
            double cpuPerFrame = (process.TotalProcessorTime - cpu).TotalMilliseconds / FramesPerMinute;
            var figures = Figures(times);
            if (m == 1) (first, firstCpu) = (figures, cpuPerFrame);
            if (m == Minutes) (last, lastCpu) = (figures, cpuPerFrame);
            Console.WriteLine($"  minute {m,2}: mean {figures.Mean,6:0.000} ms  median {figures.Median,6:0.000} ms  p95 {figures.P95,6:0.000} ms  cpu {cpuPerFrame,6:0.000} ms  " +
                $"{Census(runtime)}  {session.Level.SpawnersStarted} spawners  {kills} kills");
        }
        double ratio = Math.Max(first.Mean, last.Mean) / Math.Max(1e-9, Math.Min(first.Mean, last.Mean));
        Console.WriteLine($"  minute {Minutes} against minute 1: {last.Mean / first.Mean:0.00}× the mean frame time " +
            $"({last.Median / first.Median:0.00}× the median, {lastCpu / firstCpu:0.00}× the processor time); goal at most {Goal:0.0}× apart: {(ratio <= Goal ? "met" : "NOT met")}");
        Console.WriteLine($"  {Minutes * FramesPerMinute} frames in {wall.Elapsed.TotalSeconds:0.0} s of wall time");
        session.Shutdown();
    }

    // The player's shot at every soldier standing: as much damage as it takes, the way the weapon's hits arrive.
    private static int DropStanding()
    {
        var list = EnemyManager.instance?.enemyList;
        if (list == null) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var ai = list[i];
            if (ai == null || !ai.IsAlive || ai.m_Data.Health <= 0f) continue;
            ai.ApplyDamage(ai.m_Data.Health);
            n++;
        }
        return n;
    }

    private static (double Mean, double Median, double P95) Figures(double[] times)
    {
        double mean = GameplayBench.Mean(times);
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return (mean, sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)]);
    }

    private static string Census(EngineRuntime runtime)
    {
        int objects = 0;
        foreach (var scene in new[] { runtime.ActiveScene, runtime.KeptScene })
            foreach (var root in scene.RootObjects) objects += Count(root.Transform);
        int bodies = (runtime.Physics as PhysicsWorld)?.BodyCount ?? 0;
        return $"{objects,6} objects  {runtime.Routines.Count,4} routines  {bodies,5} bodies";
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
