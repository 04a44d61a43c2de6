namespace Ringfall.Engine;

public enum WebResult
{
    InProgress,
    Success,
    /// <summary>No answer arrived: unknown host, refused connection, timeout, abort or a malformed address.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (400 or above).</summary>
    ProtocolError,
}
