namespace Beatweight.Engine;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent, or not finished yet.</summary>
    InProgress,

    /// <summary>The body arrived (and, for a sound, was decoded).</summary>
    Success,

    /// <summary>No answer: no connection, no such file, time-out, or aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status (400 and up); the body arrived all the same.</summary>
    ProtocolError,

    /// <summary>The body arrived but could not be made into what was asked for (a sound that does not decode).</summary>
    DataProcessingError,
}
