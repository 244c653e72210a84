namespace Tarnholm.Platform.Web;

public enum WebErrorKind
{
    /// <summary>No answer: bad or missing address, unreachable host, refused connection, timeout.</summary>
    ConnectionError,

    /// <summary>An answer that says no: an HTTP error status, or a missing or unreadable file.</summary>
    ProtocolError,

    /// <summary>An answer that could not be taken in: too large, or broken off while being read.</summary>
    DataProcessingError,
}
