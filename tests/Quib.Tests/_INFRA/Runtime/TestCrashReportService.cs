using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>A crash reporter that keeps the keys it is given (none exists in the game).</summary>
public sealed class TestCrashReportService : ServiceBase, ICrashlyticsService, IRemoteDiagnostics
{
    public readonly Dictionary<string, string> Keys = new();

    public IRemoteDiagnostics RemoteDiagnostics => this;

    public int MaxKeys => 64;

    public bool IsActive => true;

    public void Log(string message) { }

    public void Log(Exception exception) { }

    public void SetUserId(string userId) { }

    public void SetKey(string key, string value) => Keys[key] = value;
}
