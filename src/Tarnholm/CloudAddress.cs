using System.Globalization;

namespace Tarnholm;

/// <summary>
/// The address of a Tarnholm server (--cloud-url or the cloud.url setting), checked so a refusal says what is
/// wrong with it. An address is never repeated in a refusal: one holding a user name and password would put the
/// password on the screen and in the log.
/// </summary>
internal static class CloudAddress
{
    private const int MaximumHostLength = 253;
    private const int MaximumLabelLength = 63;

    /// <summary>
    /// The server as an absolute http or https address (with a trailing slash, so paths resolve under it), or
    /// null with <paramref name="problem"/> saying what is wrong, to follow the name of the option or setting.
    /// </summary>
    public static Uri? Parse(string url, out string problem)
    {
        problem = string.Empty;
        var text = url.Trim();
        var schemeEnd = text.IndexOf("://", StringComparison.Ordinal);
        var scheme = schemeEnd < 0 ? string.Empty : text[..schemeEnd];
        if (!scheme.Equals(Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase) && !scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase))
        {
            problem = "must be an http:// or https:// address";
            return null;
        }

        var rest = text[(schemeEnd + 3)..];
        var authorityEnd = rest.IndexOfAny(['/', '?', '#']);
        var authority = authorityEnd < 0 ? rest : rest[..authorityEnd];
        if (authority.Contains('@', StringComparison.Ordinal))
        {
            problem = "must not hold a user name or password (the game signs in to the server itself)";
            return null;
        }

        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.UserInfo.Length == 0 && uri.Host.Length > 0
            && (uri.HostNameType != UriHostNameType.Dns || HostProblem(uri.IdnHost) is null))
            return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");

        problem = HostProblem(HostOf(authority, out var port)) ?? PortProblem(port) ?? "is not a valid address";
        return null;
    }

    // The host of "host", "host:port" or "[v6]:port", and the port as written (empty when none).
    private static string HostOf(string authority, out string port)
    {
        port = string.Empty;
        if (authority.StartsWith('['))
        {
            var close = authority.IndexOf(']', StringComparison.Ordinal);
            if (close < 0) return authority;
            if (close + 1 < authority.Length && authority[close + 1] == ':') port = authority[(close + 2)..];
            return authority[..(close + 1)];
        }
        var colon = authority.LastIndexOf(':');
        if (colon < 0) return authority;
        port = authority[(colon + 1)..];
        return authority[..colon];
    }

    private static string? HostProblem(string host)
    {
        if (host.Length == 0) return "has no host name";
        if (host.StartsWith('[')) return null;
        foreach (var label in host.TrimEnd('.').Split('.'))
        {
            if (label.Length == 0) return "has a host name with an empty part between two dots";
            if (label.Length > MaximumLabelLength)
                return string.Create(CultureInfo.InvariantCulture, $"has a host name part of {label.Length} characters; each part between dots has at most {MaximumLabelLength}");
        }
        if (host.Length > MaximumHostLength)
            return string.Create(CultureInfo.InvariantCulture, $"has a host name of {host.Length} characters; a host name has at most {MaximumHostLength}");
        foreach (var c in host)
        {
            if (!char.IsLetterOrDigit(c) && c is not ('-' or '.'))
                return "has a host name with a character other than letters, digits, '-' and '.'";
        }
        return null;
    }

    private static string? PortProblem(string port) =>
        port.Length == 0 || (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 65535)
            ? null
            : "has a port that is not a number from 1 to 65535";
}
