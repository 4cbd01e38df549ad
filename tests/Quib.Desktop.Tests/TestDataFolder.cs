using System.Runtime.CompilerServices;
using Engine;
using Engine.Storage;

namespace Quib.Desktop.Tests;

/// <summary>Keeps the hosts this test run makes in its own process (they save their prefs when disposed) away from
/// the user's real data folder. Child processes name their folders themselves.</summary>
internal static class TestDataFolder
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "quib-desktop-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void Init()
    {
        Environment.SetEnvironmentVariable(new HostOptions().EnvironmentVariable(DataFolders.DataDirectoryVariable), Path.Combine(Root, "default"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}
