using System.Diagnostics;

namespace Tarnholm.Platform.Services;

/// <summary>
/// Opens links with xdg-open (Linux), open (macOS) or the Windows shell. The address is always one
/// argument of its own and never passes through a command line a link could change; only http,
/// https and mailto addresses are accepted, and file addresses of existing folders.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly ILog log;
    private readonly Func<ProcessStartInfo, bool> start;

    public SystemUrlOpener(ILog log)
        : this(log, StartProcess)
    {
    }

    internal SystemUrlOpener(ILog log, Func<ProcessStartInfo, bool> start)
    {
        this.log = log;
        this.start = start;
    }

    public bool Open(string url)
    {
        if (!TryNormalize(url, out var address))
        {
            log.Warn("A link was not opened: only http, https and mailto addresses and existing folders are accepted.");
            return false;
        }

        try
        {
            if (start(StartInfo(address)))
            {
                return true;
            }

            log.Warn("The system's link opener did not start.");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"The system's link opener failed: {ex.Message}");
        }

        return false;
    }

    /// <summary>
    /// The escaped absolute form of an accepted address. The escaping turns spaces, quotes and line
    /// breaks into %-codes, so the opener receives one clean token.
    /// </summary>
    internal static bool TryNormalize(string? url, out string address)
    {
        address = string.Empty;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            return false;
        }

        // A local address is opened only when it names a folder that exists: the system's file manager shows it,
        // and no file a link could point at is ever run.
        if (uri.IsFile)
        {
            if (!uri.IsLoopback || !Directory.Exists(uri.LocalPath))
            {
                return false;
            }

            address = uri.AbsoluteUri;
            return true;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto)
        {
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        address = uri.AbsoluteUri;
        return true;
    }

    internal static ProcessStartInfo StartInfo(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell resolves the scheme's handler; with UseShellExecute no command interpreter is involved.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null || info.UseShellExecute;
    }
}
