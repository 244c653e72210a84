using System.Security.Cryptography;
using System.Text;

namespace Tarnholm.Server;

/// <summary>Session tokens and reset codes: random, handed out once, kept only as SHA-256 hashes.</summary>
internal static class Tokens
{
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>256 random bits, URL-safe Base64.</summary>
    public static string NewSessionToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string NewUserId() => RandomNumberGenerator.GetString(IdAlphabet, 28);

    public static string NewResetCode() => RandomNumberGenerator.GetString(IdAlphabet, 24);

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}
