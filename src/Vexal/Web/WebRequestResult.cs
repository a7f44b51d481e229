namespace Vexal;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No response: unreachable host, refused or broken connection, TLS failure, time-out, abort, missing local file.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more; the body is still there.</summary>
    ProtocolError,

    /// <summary>The response arrived but the download handler could not use it (e.g. no image data).</summary>
    DataProcessingError,
}
