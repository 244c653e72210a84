namespace Tarnholm.Platform.Web;

/// <summary>GET requests returning text. Failures come back as <see cref="WebException"/>.</summary>
public interface IWebClient
{
    /// <summary>
    /// Reads the document at an http, https or file address. Cancelling through
    /// <paramref name="cancellationToken"/> throws <see cref="OperationCanceledException"/>.
    /// </summary>
    Task<string> GetTextAsync(string url, CancellationToken cancellationToken = default);
}
