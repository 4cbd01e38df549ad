namespace Tarvox.Tarvlib;

/// <summary>The crash reporter's log and keys.</summary>
public interface IRemoteDiagnostics
{
    void Log(string message);
    void Log(Exception exception);
    void SetUserId(string userId);
    void SetKey(string key, string value);
    int MaxKeys { get; }
    bool IsActive { get; }
}
