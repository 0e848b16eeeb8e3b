using BenchmarkDotNet.Running;

namespace Ironvale.Bench;

/// <summary>
/// Runs the benchmarks; pass BenchmarkDotNet's own options (for example --filter *Frame*), or <c>physics-quick</c> for
/// a few-second side-by-side timing of the physics queries and step, or <c>enemy-quick</c> for the
/// enemy registry, a whole frame with enemies and the hiding-place search, or <c>gameplay-quick</c> for whole frames of
/// the real gameplay scene.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "physics-quick")
        {
            PhysicsBench.RunQuick();
            return;
        }
        if (args.Length == 1 && args[0] == "enemy-quick")
        {
            EnemyBench.RunQuick();
            return;
        }
        if (args.Length == 1 && args[0] == "gameplay-quick")
        {
            GameplayBench.RunQuick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
