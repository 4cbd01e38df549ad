namespace Tarvox.Tarvlib;

/// <summary>Module-based logging entry point. Modules are not tracked: every id is 0.</summary>
public static class TLog
{
    /// <summary>Gives 0 and keeps nothing.</summary>
    public static int RegisterModule(string moduleName) => 0;

    /// <summary>Formats and writes at error level; the module id is ignored.</summary>
    /// <exception cref="FormatException">The format does not match its arguments.</exception>
    public static void LogErrorFormat(int moduleId, string format, params object?[] args) =>
        Engine.Log.Error(string.Format(format, args));
}
