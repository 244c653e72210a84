/*
 * Checks what a client does at start when its stored session token has been spoiled. Each case
 * signs in a guest, closes that client, overwrites the token through a FileCredentialStore on the
 * same files, and starts again through HttpCloudSetup. The start must connect signed out and
 * remove the token, and a new guest sign-in must then survive one more restart. All of these steps
 * share one folder, so each client is closed before the next one opens.
 */
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Server.Tests;

/// <summary>
/// A saved sign-in whose token was damaged in the credential store costs the player that sign-in only: the game
/// starts signed out, with server mode open, as after an expired session.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class DamagedSessionTests(PostgresFixture postgres) : IDisposable
{
    /// <summary>
    /// Limit for each awaited client call, so a start that hangs on a bad token fails the case.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Covers tokens with characters a header cannot carry, one with a space, an empty one, and one
    /// of 100,000 harmless letters whose only fault is its length.
    /// </summary>
    public static TheoryData<string, string> DamagedTokens => new()
    {
        { "a non-ASCII letter", "s\u00e9ssion-token" },
        { "a line break", "token\r\nX-Injected: 1" },
        { "a control character", "tok\u0001en" },
        { "a space inside", "two words" },
        { "nothing at all", "" },
        { "far longer than any header", new string('a', 100_000) },
    };

    [SkippableTheory]
    [MemberData(nameof(DamagedTokens))]
    public async Task A_damaged_saved_token_starts_the_game_signed_out_with_server_mode_open(string damage, string token)
    {
        postgres.SkipUnlessAvailable();
        _ = damage;
        var server = await postgres.SharedServerAsync();
        // The client must be gone before the token is changed, as the damage is meant to be found
        // at the next start.
        await using (var first = await server.ConnectAsync(folder))
        {
            await first.SignInAnonymouslyAsync().WaitAsync(Patience);
        }

        var credentials = new FileCredentialStore(CredentialFile("bin"), CredentialFile("key"), new MemoryLog());
        // If the client stored its token elsewhere, this would fail here instead of letting the
        // case pass with an undamaged session.
        Assert.NotNull(credentials.Get("cloud.session"));
        credentials.Set("cloud.session", token);

        var log = new MemoryLog();
        var setup = new HttpCloudSetup(TestServer.ClientOptions(server.Address, folder), log);
        var connection = await setup.CheckAndConnectAsync().WaitAsync(Patience);
        // The reported problem is passed as the message, so a failed start says why.
        Assert.True(connection.Status == CloudStatus.Available, connection.Problem);
        await using var client = setup.Client!;
        Assert.Null(client.CurrentUser);
        Assert.True(log.Contains("The saved cloud session is damaged"), string.Join('\n', log.Entries.Select(e => e.Message)));
        // An empty token would be found in every message, so the length test exempts that case.
        Assert.DoesNotContain(log.Entries, e => token.Length > 0 && e.Message.Contains(token, StringComparison.Ordinal));

        // The damaged token is gone for good, and signing in again works and is kept for the next start.
        Assert.Null(new FileCredentialStore(CredentialFile("bin"), CredentialFile("key"), new MemoryLog()).Get("cloud.session"));
        // The session must not turn up in this file either once the damaged token has been
        // dropped.
        Assert.False(File.Exists(Path.Combine(folder, "cloud-session.json")));
        var guest = await client.SignInAnonymouslyAsync().WaitAsync(Patience);
        // Frees the folder for the next client; leaving it to the end of the method would have
        // both open at once.
        await client.DisposeAsync();
        await using var again = await server.ConnectAsync(folder);
        // The same user id shows that the new session was saved and read back, not that another
        // guest was made.
        Assert.Equal(guest.UserId, again.CurrentUser?.UserId);
    }

    private string CredentialFile(string extension) => Path.Combine(folder, "credentials." + extension);
}
