using System.Runtime.CompilerServices;
using Engine;
using Engine.Storage;

namespace Quib.Tests;

/// <summary>Keeps every host of this test run away from the user's real data folder.</summary>
internal static class TestDataFolder
{
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), "quib-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void Init() => Environment.SetEnvironmentVariable(new HostOptions().EnvironmentVariable(DataFolders.DataDirectoryVariable), Path.Combine(Root, "default"));

    /// <summary>A fresh, empty folder for one test.</summary>
    public static string NewFolder()
    {
        string path = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
