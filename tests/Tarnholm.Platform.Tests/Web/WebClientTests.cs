/*
 * Runs WebClient against temporary folders and small local HTTP servers, and checks the text it
 * returns or the kind of WebException it throws. The kinds separate three failures: no connection
 * or usable address, an answer that reports an error, and an answer whose body can't be accepted.
 * Most tests set up one source, make one GetTextAsync call and inspect the outcome. The caller's
 * own cancellation stays outside this scheme and surfaces as OperationCanceledException.
 */
using Tarnholm.Platform.Web;

namespace Tarnholm.Platform.Tests.Web;

public class WebClientTests
{
    [Fact]
    public async Task ARelativeFileAddressResolvesAgainstTheBaseFolder()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("docs"));
        await File.WriteAllTextAsync(temp.File("promos.json"), "{\"promos\":[]}");
        await File.WriteAllTextAsync(temp.File(Path.Combine("docs", "a b.json")), "spaced");
        using var web = new WebClient(baseFolder: temp.Path);

        // Four spellings have to reach the right file: a relative name, a relative path with a
        // percent-encoded space, a full file URI, and the bare scheme followed by an absolute
        // path.
        Assert.Equal("{\"promos\":[]}", await web.GetTextAsync("file:promos.json"));
        Assert.Equal("spaced", await web.GetTextAsync("file:docs/a%20b.json"));
        Assert.Equal("{\"promos\":[]}", await web.GetTextAsync(new Uri(temp.File("promos.json")).AbsoluteUri));
        Assert.Equal("{\"promos\":[]}", await web.GetTextAsync("file:" + temp.File("promos.json")));
    }

    [Fact]
    public async Task AMissingFileIsAProtocolError()
    {
        using var temp = new TempFolder();
        using var web = new WebClient(baseFolder: temp.Path);

        var error = await Assert.ThrowsAsync<WebException>(() => web.GetTextAsync("file:missing.json"));

        // A missing file gets the same kind as an HTTP 404, so callers can treat both sources
        // alike.
        Assert.Equal(WebErrorKind.ProtocolError, error.Kind);
    }

    /// <summary>
    /// Addresses that can't be parsed, are blank or use an unsupported scheme must fail as
    /// WebException too, not as the argument or format errors of the underlying libraries.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ftp://example.com/x")]
    [InlineData("not an address")]
    public async Task NoAnswerOrNoUsableAddressIsAConnectionError(string url)
    {
        // The short timeout bounds the row that really tries to connect, should the port stay
        // silent instead of refusing.
        using var web = new WebClient(TimeSpan.FromSeconds(3));

        var error = await Assert.ThrowsAsync<WebException>(() => web.GetTextAsync(url));

        Assert.Equal(WebErrorKind.ConnectionError, error.Kind);
    }

    [Fact]
    public async Task AServerThatNeverAnswersRunsIntoTheTimeout()
    {
        using var server = new OneShotHttpServer(null);
        // The client's own timeout counts as a connection failure, unlike a cancellation asked for
        // by the caller.
        using var web = new WebClient(TimeSpan.FromMilliseconds(300));

        var error = await Assert.ThrowsAsync<WebException>(() => web.GetTextAsync(server.Url));

        Assert.Equal(WebErrorKind.ConnectionError, error.Kind);
    }

    [Fact]
    public async Task TheCallersCancellationIsNotReportedAsAWebError()
    {
        using var server = new OneShotHttpServer(null);
        using var web = new WebClient(TimeSpan.FromSeconds(30));
        // The token fires after 200 ms, long before the 30 s timeout, so the exception can only
        // stem from the caller. ThrowsAnyAsync is needed because a derived type such as
        // TaskCanceledException is acceptable as well.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => web.GetTextAsync(server.Url, cancel.Token));
    }

    [Fact]
    public async Task ASuccessfulAnswerGivesItsText()
    {
        using var server = new OneShotHttpServer(OneShotHttpServer.Response(200, "OK", "{\"datetime\":\"2024-03-05T21:07:09\"}"));
        using var web = new WebClient();

        Assert.Equal("{\"datetime\":\"2024-03-05T21:07:09\"}", await web.GetTextAsync(server.Url));
    }

    [Fact]
    public async Task AnErrorStatusIsAProtocolErrorWithItsCode()
    {
        using var server = new OneShotHttpServer(OneShotHttpServer.Response(404, "Not Found", "gone"));
        using var web = new WebClient();

        var error = await Assert.ThrowsAsync<WebException>(() => web.GetTextAsync(server.Url));

        Assert.Equal(WebErrorKind.ProtocolError, error.Kind);
        Assert.Equal(404, error.StatusCode);
        Assert.Contains("404", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnOversizedAnswerIsADataProcessingError()
    {
        using var server = new OneShotHttpServer(OneShotHttpServer.Response(200, "OK", new string('x', 5000)));
        // The body of 5000 bytes exceeds the limit of 1000, so the request fails instead of
        // returning the first part.
        using var web = new WebClient(maximumBytes: 1000);

        var error = await Assert.ThrowsAsync<WebException>(() => web.GetTextAsync(server.Url));

        Assert.Equal(WebErrorKind.DataProcessingError, error.Kind);
    }

    [Fact]
    public async Task AnAnswerCutShortIsADataProcessingError()
    {
        // The header promises 100 bytes but the body ends after 8, so the partial text must not be
        // returned as a success.
        var truncated = "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n{\"only\":";
        using var server = new OneShotHttpServer(truncated);
        using var web = new WebClient();

        var error = await Assert.ThrowsAsync<WebException>(() => web.GetTextAsync(server.Url));

        Assert.Equal(WebErrorKind.DataProcessingError, error.Kind);
    }

    [Fact]
    public async Task OneDeadlineCoversTheWholeAnswerBodyIncluded()
    {
        using var server = OneShotHttpServer.Trickling(new string('x', 60));
        using var web = new WebClient(TimeSpan.FromSeconds(2));

        var request = web.GetTextAsync(server.Url);
        // The 20 s delay is a guard: if the deadline failed to cover a slowly arriving body, the
        // test would fail at Assert.Same rather than wait for the whole answer.
        var finished = await Task.WhenAny(request, Task.Delay(TimeSpan.FromSeconds(20)));

        Assert.Same(request, finished);
        // WhenAny does not rethrow the failure of the task it returns, so the request is awaited
        // again to obtain its exception.
        var error = await Assert.ThrowsAsync<WebException>(() => request);
        Assert.Contains("2 s", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// EF BB BF is the UTF-8 byte order mark. The rows vary the declared charset (plain, absent,
    /// quoted), and the last has no mark, to show that ordinary text loses nothing.
    /// </summary>
    public static TheoryData<byte[], string> ByteOrderMarked => new()
    {
        { [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8.ToArray()], "application/json; charset=utf-8" },
        { [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8.ToArray()], "application/json" },
        { [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8.ToArray()], "text/plain; charset=\"utf-8\"" },
        { "{\"a\":1}"u8.ToArray(), "application/json" },
    };

    [Theory]
    [MemberData(nameof(ByteOrderMarked))]
    public async Task ALeadingByteOrderMarkIsDroppedFromAnAnswer(byte[] body, string contentType)
    {
        using var server = OneShotHttpServer.Bytes(body, contentType);
        using var web = new WebClient(TimeSpan.FromSeconds(5));

        var text = await web.GetTextAsync(server.Url);

        Assert.Equal("{\"a\":1}", text);
        // Parsing the text as well shows that no invisible character is left in front of the JSON.
        Assert.True(JsonMapper.TryFromJson<Dictionary<string, int>>(text, out var map));
        Assert.Equal(1, map!["a"]);
    }

    [Fact]
    public async Task AFileAndAnHttpAnswerWithAByteOrderMarkGiveTheSameText()
    {
        var folder = Directory.CreateTempSubdirectory("tarnholm-web-");
        byte[] body = [0xEF, 0xBB, 0xBF, .. "{\"b\":2}"u8.ToArray()];
        File.WriteAllBytes(Path.Combine(folder.FullName, "doc.json"), body);
        using var server = OneShotHttpServer.Bytes(body);
        using var web = new WebClient(TimeSpan.FromSeconds(5), folder.FullName);

        // The theory above pins the HTTP text without its mark, so equality here extends that to
        // files.
        Assert.Equal(await web.GetTextAsync("file:doc.json"), await web.GetTextAsync(server.Url));
        folder.Delete(recursive: true);
    }
}
