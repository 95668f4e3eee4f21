/*
 * Runs the benchmarks in this assembly that the command line selects.
 */
using BenchmarkDotNet.Running;

namespace Talvane.Bench.Imaging;

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
