using BenchmarkDotNet.Running;

namespace Movra.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks chosen on the command line (see README: "Benchmarks").</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
