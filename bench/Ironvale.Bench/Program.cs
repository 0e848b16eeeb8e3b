using BenchmarkDotNet.Running;

namespace Ironvale.Bench;

/// <summary>
/// Runs the benchmarks; pass BenchmarkDotNet's own options (for example --filter *Frame*), or one of the quick modes
/// that print side-by-side figures with their goals in seconds: <c>physics-quick</c>, <c>enemy-quick</c>,
/// <c>gameplay-quick</c>; or <c>alloc-sources MODE LEVEL [SOLDIERS] [FRAMES]</c> to name what a level allocates.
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
            case "alloc-sources":
                GameplayBench.Sources(args.Length > 1 ? args[1] : MyGameConstants.FPSMod, Int(args, 2, 3), Int(args, 3, 0), Int(args, 4, 20000));
                return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int Int(string[] args, int at, int fallback) =>
        args.Length > at && int.TryParse(args[at], out int v) ? v : fallback;
}
