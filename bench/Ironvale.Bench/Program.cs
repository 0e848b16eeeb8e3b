using BenchmarkDotNet.Running;

namespace Ironvale.Bench;

/// <summary>
/// Runs the benchmarks; pass BenchmarkDotNet's own options (for example --filter *Frame*), or one of the quick modes
/// that print figures with their goals beside them: <c>physics-quick</c>, <c>enemy-quick</c>, <c>gameplay-quick</c>,
/// <c>render-quick</c> and <c>startup</c> (these two need a display), <c>memory</c>, <c>free-soak</c>,
/// <c>crosspromo-memory</c>, or <c>all</c> of them in one run;
/// or <c>alloc-sources MODE LEVEL [SOLDIERS] [FRAMES]</c> to name what a level allocates;
/// or <c>statics</c> to list the game's mutable statics.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "physics-quick":
                PhysicsBench.RunQuick();
                return 0;
            case "enemy-quick":
                EnemyBench.RunQuick();
                return 0;
            case "gameplay-quick":
                GameplayBench.RunQuick();
                return 0;
            case "render-quick":
                RenderBench.RunQuick();
                return 0;
            case "startup":
                StartupBench.Run();
                return 0;
            case "empty-window":
                StartupBench.EmptyWindow();
                return 0;
            case "memory":
                MemoryBench.Run();
                return 0;
            case "free-soak":
                FreeModeSoakBench.Run();
                return 0;
            case "crosspromo-memory":
                CrossPromoBench.Run();
                return 0;
            case "all":
                RunAll();
                return 0;
            case "statics":
                StaticsCount.Run();
                return 0;
            case "alloc-sources":
                GameplayBench.Sources(args.Length > 1 ? args[1] : MyGameConstants.FPSMod, Int(args, 2, 3), Int(args, 3, 0), Int(args, 4, 20000));
                return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    // Every quick figure in one run; the window ones say so and are left out when there is no display.
    private static void RunAll()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Console.WriteLine("Physics queries and step (goals: 0 B per query; the queries well under their brute-force references)");
        PhysicsBench.RunQuick();
        Console.WriteLine();
        Console.WriteLine("Enemy registry and hiding-place search (goals: 0 B/frame; the search within its one-overlap-two-rays budget, ratio about 1)");
        EnemyBench.RunQuick();
        Console.WriteLine();
        GameplayBench.RunQuick();
        Console.WriteLine();
        RenderBench.RunQuick();
        Console.WriteLine();
        StartupBench.Run();
        Console.WriteLine();
        // Processes of their own, so the window runs before them leave nothing in their working set or heap.
        StartupBench.RelayChild("memory");
        Console.WriteLine();
        StartupBench.RelayChild("free-soak");
        Console.WriteLine();
        StartupBench.RelayChild("crosspromo-memory");
        Console.WriteLine();
        Console.WriteLine($"All figures in {watch.Elapsed.TotalSeconds:0} s.");
    }

    private static int Int(string[] args, int at, int fallback) =>
        args.Length > at && int.TryParse(args[at], out int v) ? v : fallback;
}
