using BenchmarkDotNet.Running;

namespace Ironvale.Bench;

/// <summary>Runs the benchmarks; pass BenchmarkDotNet's own options (for example --filter *Frame*).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
