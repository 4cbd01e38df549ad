using BenchmarkDotNet.Running;
using Engine;
using Engine.Storage;

namespace Quib.Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmarks picked on the command line (e.g. <c>--filter *Loop*</c>); every class in this
    /// assembly is offered.</summary>
    public static void Main(string[] args)
    {
        // Hosts save their prefs when disposed: keep the benchmarks' (and their child processes') out of the
        // user's data folder.
        string data = Directory.CreateTempSubdirectory("quib-bench-").FullName;
        Environment.SetEnvironmentVariable(new HostOptions().EnvironmentVariable(DataFolders.DataDirectoryVariable), data);
        try
        {
            // Start-up and resident memory are measured in child processes, outside BenchmarkDotNet.
            int process = Array.IndexOf(args, Process.DesktopProcessProbes.Flag);
            if (process >= 0)
            {
                Process.DesktopProcessProbes.Run(args[(process + 1)..]);
                return;
            }
            if (args.Contains(Rendering.InterleavedFrames.Flag))
            {
                Rendering.InterleavedFrames.Run();
                return;
            }
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
