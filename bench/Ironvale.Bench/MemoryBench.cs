using System.Diagnostics;

namespace Ironvale.Bench;

/// <summary>
/// Ten minutes of the free arena (36,000 fixed 1/60 s frames, headless, run as fast as they go) with the wave spawner
/// bringing a soldier every five seconds to an unkillable player who fires no shot, so the arena fills steadily to
/// about 120 hunters. (Clearing waves is left out here; <c>free-soak</c> plays the arena with every soldier dropped
/// as it stands.) Prints the peak and end working set of the process and the managed heap,
/// so growth over a long session shows.
/// Run: <c>dotnet run -c Release --project bench/Ironvale.Bench -- memory</c>.
/// </summary>
public static class MemoryBench
{
    private const int Minutes = 10;
    private const int Frames = Minutes * 60 * 60;
    private const int SampleEvery = 60;

    public static void Run()
    {
        Console.WriteLine($"Memory over a {Minutes}-minute free-arena run (headless, fixed step, as fast as it goes)");
        var process = Process.GetCurrentProcess();
        var session = GameplayRun.Start(MyGameConstants.FreeMod, 1);
        if (session == null)
        {
            Console.WriteLine("  (no free arena in this build)");
            return;
        }
        process.Refresh();
        long startSet = process.WorkingSet64, startHeap = GC.GetTotalMemory(false);
        long peakSet = startSet, peakHeap = startHeap;
        int gen2 = GC.CollectionCount(2), mostStanding = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 1; i <= Frames; i++)
        {
            session.Runtime.RunFrame(GameplayRun.Frame);
            if (i % SampleEvery == 0)
            {
                process.Refresh();
                peakSet = Math.Max(peakSet, process.WorkingSet64);
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                mostStanding = Math.Max(mostStanding, GameplayRun.LiveEnemies());
            }
            if (i % (2 * 3600) == 0)
                Console.WriteLine($"  minute {i / 3600,2}: {watch.Elapsed.TotalSeconds,6:0.0} s, {GameplayRun.LiveEnemies()} standing, {GameplayRun.RegisteredEnemies} registered, working set {MB(process.WorkingSet64):0} MB");
        }
        double seconds = watch.Elapsed.TotalSeconds;
        process.Refresh();
        long endSet = process.WorkingSet64, endHeap = GC.GetTotalMemory(false);
        long liveHeap = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"  ran {Frames} frames in {seconds:0.0} s ({seconds * 1000 / Frames:0.000} ms/frame); at most {mostStanding} soldiers standing; {GC.CollectionCount(2) - gen2} full collections");
        Console.WriteLine($"  working set   start {MB(startSet),7:0.0} MB   peak {MB(peakSet),7:0.0} MB   end {MB(endSet),7:0.0} MB");
        Console.WriteLine($"  managed heap  start {MB(startHeap),7:0.0} MB   peak {MB(peakHeap),7:0.0} MB   end {MB(endHeap),7:0.0} MB   live after a full collection {MB(liveHeap),6:0.0} MB");
        session.Shutdown();
    }

    private static double MB(long bytes) => bytes / (1024.0 * 1024.0);
}
