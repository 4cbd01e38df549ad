using System.Runtime.CompilerServices;
using Engine;

namespace Tarvox.Tarvlib;

public static partial class EngineObjectUtils
{
    /// <summary>The engine's scene-wide search for one object of kind T, inside a profiling section named after the kind and the caller.</summary>
    /// <exception cref="InvalidOperationException">No engine host is running.</exception>
    public static T? FindObjectOfType<T>([CallerFilePath] string? callerFilePath = null, [CallerMemberName] string? callerMemberName = null) where T : class
    {
        using SectionWrapper? _ = ProfilingUtils.ProfileSection(SectionName<T>(callerFilePath, callerMemberName));
        return CurrentHost.Scenes.FindFirst<T>();
    }

    /// <summary>The engine's scene-wide search for every object of kind T, inside a section of the same name form.</summary>
    /// <exception cref="InvalidOperationException">No engine host is running.</exception>
    public static T[] FindObjectsOfType<T>([CallerFilePath] string? callerFilePath = null, [CallerMemberName] string? callerMemberName = null) where T : class
    {
        using SectionWrapper? _ = ProfilingUtils.ProfileSection(SectionName<T>(callerFilePath, callerMemberName));
        return CurrentHost.Scenes.FindAll<T>();
    }

    private static string SectionName<T>(string? file, string? member) =>
        "FindObjectOfType." + typeof(T).Name + "." + TypeUtils.GetCallerName(file, member);

    private static Host CurrentHost => AmbientHost.Require();
}
