using BenchmarkDotNet.Running;

namespace Ironvale.Bench;

/// <summary>
/// Runs the benchmarks; pass BenchmarkDotNet's own options (for example --filter *Frame*), or <c>physics-quick</c> for
/// a few-second side-by-side timing of the physics queries and step.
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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
