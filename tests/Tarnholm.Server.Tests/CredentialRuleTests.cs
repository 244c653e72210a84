/*
 * Puts each faulty sign-up form through the shared rules, the embedded store, the HTTP client and
 * a bare request to the server. The exception thrown by the rules themselves is the yardstick: the
 * other three must give the same error and the same message. A change of wording in the rules
 * therefore needs no change here, but a side that words its own refusal fails.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Tarnholm.Contract;

namespace Tarnholm.Server.Tests;

/// <summary>
/// The credential rules are the contract's, applied alike by the game's client before it sends a form, by the
/// embedded store, and by the server to a request that skipped the client: the same error and the same words.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class CredentialRuleTests(PostgresFixture postgres)
{
    /// <summary>
    /// Each row has one faulty field and an acceptable other one, so the expected error has a
    /// single cause. White space alone counts as a missing address, not an invalid one. The first
    /// value only labels the case.
    /// </summary>
    public static TheoryData<string, string?, string?, AuthError> Refused() => new()
    {
        { "no address", "", "password1", AuthError.MissingEmail },
        { "white space only", "   ", "password1", AuthError.MissingEmail },
        { "no at sign", "player.example.com", "password1", AuthError.InvalidEmail },
        { "no dot in the domain", "player@example", "password1", AuthError.InvalidEmail },
        { "a line break in the address", "player@example.com\r\nBcc: x@example.com", "password1", AuthError.InvalidEmail },
        { "no password", "player@example.com", "", AuthError.MissingPassword },
        { "a short password", "player@example.com", "12345", AuthError.WeakPassword },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task EverySideRefusesAFormWithTheContractsErrorAndMessage(string why, string? email, string? password, AuthError expected)
    {
        // The address is checked before the password, and the first failure ends the check. A form
        // with both wrong would give the address's error.
        var rule = Assert.Throws<AuthException>(() =>
        {
            CredentialRules.CheckEmail(email);
            CredentialRules.CheckNewPassword(password);
        });
        Assert.Equal(expected, rule.Error);

        await using (var embedded = await CloudUnderTest.CreateAsync("embedded", postgres))
        {
            var store = await Assert.ThrowsAsync<AuthException>(() => embedded.Auth.CreateUserWithEmailAndPasswordAsync(email!, password!));
            Assert.Equal((rule.Error, rule.Message), (store.Error, store.Message));
        }

        // Without PostgreSQL the test is skipped here, after the embedded store has already been
        // checked.
        await using var overHttp = await CloudUnderTest.CreateAsync("server", postgres);
        var client = await Assert.ThrowsAsync<AuthException>(() => overHttp.Auth.CreateUserWithEmailAndPasswordAsync(email!, password!));
        Assert.Equal((rule.Error, rule.Message), (client.Error, client.Message));

        // Straight to the server, past the client's own check.
        var server = await postgres.SharedServerAsync();
        using var http = new HttpClient();
        var answer = await http.PostAsJsonAsync(new Uri(server.Address, "v1/auth/sign-up"), new { email, password });
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // The server sends the error as the enum member's name, hence the comparison with
        // ToString.
        var reply = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        Assert.True((rule.Error.ToString(), rule.Message) == ((string?)reply["error"], (string?)reply["message"]), why);
    }
}
