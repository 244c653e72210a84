/*
 * Fetches a text document from an http(s) address or a local file. GetTextAsync sorts the address
 * and passes it to ReadFileAsync or GetHttpAsync, and the latter hands the response body to
 * ReadLimitedAsync. The size limit, deadline and base folder are fixed by the constructor and
 * shared by later requests. Failures on the way become a WebException whose kind tells how far the
 * request got, while cancellation by the caller passes through as OperationCanceledException.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tarnholm.Platform.Web;

/// <summary>
/// One shared <see cref="HttpClient"/>, plus "file:" addresses so a build can ship its documents beside the
/// executable (a relative file path resolves against <see cref="BaseFolder"/>). One deadline covers a whole
/// request, body included, and every document is held to one size limit: a server that trickles its answer
/// cannot hold a request (and the button that started it) past the deadline.
/// </summary>
public sealed class WebClient : IWebClient, IDisposable
{
    /// <summary>
    /// 4,194,304 bytes. For http answers the count is taken after decompression, because the
    /// handler unpacks the body before ReadLimitedAsync sees it.
    /// </summary>
    public const int DefaultMaximumBytes = 4 * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly HttpClient http;
    private readonly int maximumBytes;
    private readonly TimeSpan deadline;

    public WebClient(TimeSpan? timeout = null, string? baseFolder = null, int maximumBytes = DefaultMaximumBytes, string? userAgent = null)
    {
        var limit = timeout ?? DefaultTimeout;
        // Timeout.InfiniteTimeSpan is minus one millisecond, so it is refused here too: a client
        // must have a finite deadline.
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(limit, TimeSpan.Zero, nameof(timeout));
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumBytes, 1);
        // Made absolute once, so a later change of the process's current directory does not move
        // relative file addresses.
        BaseFolder = Path.GetFullPath(baseFolder ?? AppContext.BaseDirectory);
        this.maximumBytes = maximumBytes;
        deadline = limit;
        // Pooled connections are replaced after five minutes, so a long-lived client picks up DNS
        // changes instead of keeping to an old host.
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = limit,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
        };
        // The client's own timeout stops at the headers; the per-request deadline below covers the body too.
        http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Tarnholm", "1.0"));
        // The default product is removed first, since ParseAdd appends and both would be sent
        // otherwise. A malformed value makes ParseAdd throw FormatException from the constructor.
        if (userAgent is not null)
        {
            http.DefaultRequestHeaders.UserAgent.Clear();
            http.DefaultRequestHeaders.UserAgent.ParseAdd(userAgent);
        }
    }

    public string BaseFolder { get; }

    /// <summary>A client with the timeout of the "webTimeoutSeconds" setting (5 s when unset or not positive).</summary>
    public static WebClient FromSettings(Services.ISettings settings, string? baseFolder = null)
    {
        var seconds = settings.GetDouble(Services.SettingKeys.WebTimeoutSeconds, DefaultTimeout.TotalSeconds);
        // The comparison is also false for NaN, so that falls back to the default as 0 and -1 do;
        // 2.5 gives two and a half seconds.
        return new WebClient(seconds > 0 ? TimeSpan.FromSeconds(seconds) : DefaultTimeout, baseFolder);
    }

    /// <summary>
    /// Not an async method, so a refused address is returned as a failed task: the error appears
    /// when the task is awaited, as it does for a failed request.
    /// </summary>
    public Task<string> GetTextAsync(string url, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return Task.FromException<string>(new WebException(WebErrorKind.ConnectionError, "No address is set."));
        }

        var trimmed = url.Trim();
        // Tested before the http check below, which would refuse the file scheme.
        if (trimmed.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return ReadFileAsync(trimmed, cancellationToken);
        }

        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return Task.FromException<string>(
                new WebException(WebErrorKind.ConnectionError, "The address is not an http, https or file address."));
        }

        return GetHttpAsync(uri, cancellationToken);
    }

    public void Dispose() => http.Dispose();

    /// <summary>Where a "file:" address points: "file:///abs/path", "file:/abs/path" or "file:relative/path".</summary>
    internal string ResolveFile(string url)
    {
        // With two slashes the Uri parser does the unescaping and gives the local path.
        // "file:/abs/path" has only one and takes the branch below.
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                throw new WebException(WebErrorKind.ConnectionError, "The file address is malformed.");
            }

            return uri.LocalPath;
        }

        // With a base folder of /app, "file:data/my%20list.json" is unescaped to "data/my
        // list.json" and becomes "/app/data/my list.json". A rooted path ignores the base folder.
        var path = Uri.UnescapeDataString(url["file:".Length..]);
        return Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(BaseFolder, path));
    }

    private async Task<string> ReadFileAsync(string url, CancellationToken cancellationToken)
    {
        var path = ResolveFile(url);
        try
        {
            // The length is checked before reading, so an oversized file is not loaded. The
            // WebExceptions thrown in this block pass the catch below untouched, because its
            // filter takes only IOException and UnauthorizedAccessException.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new WebException(WebErrorKind.ProtocolError, $"File not found: {path}");
            }

            if (info.Length > maximumBytes)
            {
                throw new WebException(WebErrorKind.DataProcessingError, $"The file is larger than {maximumBytes} bytes.");
            }

            return WithoutByteOrderMark(await File.ReadAllTextAsync(path, Encoding.UTF8, cancellationToken).ConfigureAwait(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new WebException(WebErrorKind.ProtocolError, $"The file could not be read: {ex.Message}", innerException: ex);
        }
    }

    private async Task<string> GetHttpAsync(Uri uri, CancellationToken cancellationToken)
    {
        // Fires on the caller's cancellation or the deadline, whichever comes first. The same
        // timer runs through headers and body: with 5 s allowed, headers that take 2 s leave 3 s
        // for the body.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(deadline);
        var token = timer.Token;
        HttpResponseMessage response;
        try
        {
            // Returns once the headers are in, so the status and size can be refused before the
            // body is buffered.
            response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException ex) when (!cancellationToken.IsCancellationRequested)
        {
            // The filter asks the caller's own token: if that is not cancelled, the deadline must
            // have fired. A real cancellation is not caught and reaches the caller as it is.
            throw new WebException(WebErrorKind.ConnectionError, $"No answer within {Seconds} s.", innerException: ex);
        }
        catch (HttpRequestException ex)
        {
            throw new WebException(WebErrorKind.ConnectionError, ex.Message, innerException: ex);
        }

        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw new WebException(
                    WebErrorKind.ProtocolError,
                    $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}",
                    (int)response.StatusCode);
            }

            // ContentLength is null when the header is absent, and null compares as false, so such
            // an answer goes on to the counted read below.
            if (response.Content.Headers.ContentLength > maximumBytes)
            {
                throw new WebException(WebErrorKind.DataProcessingError, $"The answer is larger than {maximumBytes} bytes.");
            }

            try
            {
                // Awaited here rather than returned as a task, so the response stays open until
                // the body is read and the catches below see its failures.
                return await ReadLimitedAsync(response.Content, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException ex) when (!cancellationToken.IsCancellationRequested)
            {
                throw new WebException(
                    WebErrorKind.DataProcessingError, $"The answer did not arrive in full within {Seconds} s.", innerException: ex);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException)
            {
                throw new WebException(WebErrorKind.DataProcessingError, $"The answer could not be read: {ex.Message}", innerException: ex);
            }
        }
    }

    /// <summary>
    /// Gives "5" for five seconds and "2.5" for two and a half, with a point whatever the machine's
    /// culture.
    /// </summary>
    private string Seconds => deadline.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A document saved with a byte-order mark reads the same as one without: a file read drops it already, and
    /// an answer over http(s) must too, or the JSON reader refuses the first character.
    /// </summary>
    private static string WithoutByteOrderMark(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    private async Task<string> ReadLimitedAsync(HttpContent content, CancellationToken cancellationToken)
    {
        var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
            {
                // Checked before the chunk is added, so the buffer cannot grow past the limit; a
                // body of exactly maximumBytes is accepted.
                if (buffer.Length + read > maximumBytes)
                {
                    throw new WebException(WebErrorKind.DataProcessingError, $"The answer is larger than {maximumBytes} bytes.");
                }

                buffer.Write(chunk, 0, read);
            }

            var encoding = Encoding.UTF8;
            var charset = content.Headers.ContentType?.CharSet;
            if (!string.IsNullOrEmpty(charset))
            {
                try
                {
                    // The header may carry the name in quotes, which GetEncoding would not
                    // recognise.
                    encoding = Encoding.GetEncoding(charset.Trim('"'));
                }
                catch (ArgumentException)
                {
                    // An unknown charset name: UTF-8 is what these documents are in practice.
                }
            }

            // GetBuffer hands out the backing array without a copy; it can be longer than the
            // content, hence the explicit length. Decoding waits for the whole body, so a
            // character split between two chunks comes out intact.
            return WithoutByteOrderMark(encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        }
    }
}
