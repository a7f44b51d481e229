namespace Vantor;

/// <summary>Where an <see cref="HttpRequest"/> is; the last five are end states.</summary>
public enum HttpRequestStates
{
    Initial,
    Processing,

    /// <summary>A response was received, whatever its status code.</summary>
    Finished,

    /// <summary>No response: refused or broken connection, bad address, protocol failure.</summary>
    Error,

    Aborted,
    ConnectionTimedOut,

    /// <summary>Connected, but the whole response did not arrive in time.</summary>
    TimedOut,
}
