namespace Engine.Sdk;

/// <summary>The app store's answer to the install-referrer query: the referrer text and an optional error.</summary>
public sealed record InstallReferrerAnswer(string? Referrer, InstallReferrerError? Error = null);

/// <summary>An error of the install-referrer query: an exception, a response code, or both.</summary>
public sealed record InstallReferrerError(Exception? Exception, int ResponseCode);

/// <summary>The app store's install-referrer service: one asynchronous query, answered on any thread.</summary>
public interface IInstallReferrerClient
{
    /// <summary>Asks the store once; <paramref name="onAnswer"/> runs once, on any thread, with the answer (null when the store
    /// gave none).</summary>
    void Query(Action<InstallReferrerAnswer?> onAnswer);
}

/// <summary>The desktop stand-in: no store installed the app, so it answers once, from a thread-pool thread, with an
/// empty referrer. It asks no store and reads no advertising id.</summary>
public sealed class DesktopInstallReferrerClient : IInstallReferrerClient
{
    /// <inheritdoc/>
    public void Query(Action<InstallReferrerAnswer?> onAnswer) =>
        ThreadPool.QueueUserWorkItem(_ => onAnswer(new InstallReferrerAnswer(string.Empty)));
}
