namespace Tarnholm.Platform.Web;

/// <summary>A failed GET. <see cref="Exception.Message"/> is the error text callers log.</summary>
public sealed class WebException : Exception
{
    public WebException(WebErrorKind kind, string message, int? statusCode = null, Exception? innerException = null)
        : base(message, innerException)
    {
        Kind = kind;
        StatusCode = statusCode;
    }

    public WebErrorKind Kind { get; }

    /// <summary>The HTTP status of a protocol error, when there was one.</summary>
    public int? StatusCode { get; }
}
