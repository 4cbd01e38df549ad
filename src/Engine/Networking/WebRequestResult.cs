namespace Engine.Networking;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>Answered with a success status (2xx) and the body was read.</summary>
    Success,

    /// <summary>No answer: the host was not found, refused or was refused, the secure channel failed, or the
    /// time-out passed.</summary>
    ConnectionError,

    /// <summary>Answered with a status outside 2xx; the status and body are kept.</summary>
    ProtocolError,

    /// <summary>Answered, but the body could not be read whole.</summary>
    DataProcessingError,
}
