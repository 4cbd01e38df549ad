namespace Tarvox.Tarvlib;

/// <summary>A crash-report service; none exists in this game, so the code that feeds it is skipped.</summary>
public interface ICrashlyticsService
{
    /// <summary>Log tag of lines that must not reach the crash reporter.</summary>
    const string DontTrackInCrashlyticsFlag = "dont_track_in_crashlytics_beacon";

    IRemoteDiagnostics? RemoteDiagnostics { get; }
}
