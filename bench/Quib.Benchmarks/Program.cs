using BenchmarkDotNet.Running;

namespace Quib.Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmarks picked on the command line (e.g. <c>--filter *Loop*</c>); every class in this
    /// assembly is offered.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
