using System.Diagnostics;
using Ironvale.Engine.Core;

namespace Ironvale.Bench;

/// <summary>
/// Whole headless gameplay frames of the real gameplay scene — physics, navigation, enemy AI, HUD and UI — for
/// campaign levels 3 and 10 and the free arena, and the arena's growth with 10, 50 and 200 live soldiers hunting the
/// player. Prints the mean and 95th-percentile frame time against the 16.7 ms budget (goal: under 2 ms with 50
/// soldiers) and the bytes the main thread allocates per frame, split into steady frames (goal 0 B) and the frames
/// in which the arena's wave spawner builds a soldier (reported per soldier built).
/// Run: <c>dotnet run -c Release --project bench/Ironvale.Bench -- gameplay-quick</c>.
/// </summary>
public static class GameplayBench
{
    private const int WarmFrames = 240;
    private const int MeasuredFrames = 600;

    public static void RunQuick()
    {
        Console.WriteLine("Headless gameplay frames (budget 16.7 ms at 60 fps; goal < 2 ms with 50 soldiers; goal 0 B/frame in steady frames)");
        Measure("FPS level 3", MyGameConstants.FPSMod, 3, extra: 0);
        Measure("FPS level 10", MyGameConstants.FPSMod, 10, extra: 0);
        Measure("free arena", MyGameConstants.FreeMod, 1, extra: 0);
        foreach (int n in new[] { 10, 50, 200 }) Measure($"free arena + {n} soldiers", MyGameConstants.FreeMod, 1, extra: n);
        MeasureSoldierBuild();
    }

    private static void Measure(string label, string mode, int level, int extra)
    {
        var session = GameplayRun.Start(mode, level);
        if (session == null)
        {
            Console.WriteLine($"{label,-28} (no such level in this build)");
            return;
        }
        session.AddHunters(extra);
        session.RunFrames(WarmFrames);

        var times = new double[MeasuredFrames];
        var watch = new Stopwatch();
        long steadyBytes = 0, spawnBytes = 0;
        int steadyFrames = 0, spawns = 0;
        var runtime = session.Runtime;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            int before = GameplayRun.RegisteredEnemies;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            runtime.RunFrame(GameplayRun.Frame);
            times[i] = watch.Elapsed.TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int added = GameplayRun.RegisteredEnemies - before;
            if (added > 0)
            {
                spawns += added;
                spawnBytes += bytes;
            }
            else
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
        }
        Array.Sort(times);
        double mean = Mean(times), p95 = times[(int)(MeasuredFrames * 0.95)];
        string spawnText = spawns > 0 ? $"  {spawnBytes / spawns / 1024,5} KB per soldier spawned ({spawns})" : "";
        Console.WriteLine($"{label,-28} mean {mean,6:0.000} ms  p95 {p95,6:0.000} ms  ({mean / 16.7 * 100,4:0.0}% of budget)  " +
            $"steady {(steadyFrames > 0 ? steadyBytes / steadyFrames : 0),5} B/frame (goal 0)  {GameplayRun.LiveEnemies()} soldiers{spawnText}");
        session.Shutdown();
    }

    // What one soldier costs to build, the way the arena's wave spawner builds one in the middle of play.
    private static void MeasureSoldierBuild()
    {
        var session = GameplayRun.Start(MyGameConstants.FreeMod, 1);
        if (session == null) return;
        session.AddHunters(1);
        const int soldiers = 20;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        session.AddHunters(soldiers);
        double ms = watch.Elapsed.TotalMilliseconds / soldiers;
        bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / soldiers;
        Console.WriteLine($"{"building one soldier",-28} {ms,6:0.000} ms  {bytes / 1024,5} KB (rig meshes shared per kind, built once)");
        session.Shutdown();
    }

    /// <summary>Runs a level for a while and prints the sampled types behind its allocations (a diagnostic, not a figure).</summary>
    public static void Sources(string mode, int level, int extra, int frames)
    {
        using var listener = new AllocationSources();
        var session = GameplayRun.Start(mode, level);
        if (session == null) return;
        session.AddHunters(extra);
        session.RunFrames(WarmFrames);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        listener.Start();
        session.RunFrames(frames);
        var types = listener.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{mode} level {level} + {extra}: {bytes / frames} B/frame over {frames} frames; sampled types:");
        for (int i = 0; i < Math.Min(25, types.Count); i++) Console.WriteLine($"  {types[i].Value / 1024,8} KB  {types[i].Key}");
        session.Shutdown();
    }

    internal static double Mean(double[] values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        return values.Length == 0 ? 0 : sum / values.Length;
    }
}
