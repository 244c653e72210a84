using System.Collections;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Web;
using System.Diagnostics.CodeAnalysis;

namespace Tarnholm.Game.Profile;

/// <summary>The allowed-versions document: one key, "allowedVersions", a list of version texts.</summary>
public sealed class VersionData
{
    public string[]? allowedVersions;
}

/// <summary>
/// The remote version check, once per start of its scene and without holding the player up: when the running
/// version is not on the allowed list the update panel asks for an update. A document that cannot be reached or
/// read ends the check with a log line; it never keeps the player out.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "A component ends its resources in OnDestroy, which the world calls; it is never disposed.")]
public sealed class VersionController : Component
{
    public const string UpToDate = "Oyununuz güncel!";
    public const string OutOfDate = "Oyununuz güncel değil!";
    public const string CheckFailed = "Version check failed: ";

    public string versionCheckUrl = "";
    public string gameLink = "";
    public MenuPanel updatePanel = null!;

    private CancellationTokenSource? request;

    /// <summary>How the last check ended, for the tests.</summary>
    public VersionCheckResult Result { get; private set; } = VersionCheckResult.Running;

    protected override void Start()
    {
        var services = Require<GameServices>();
        if (versionCheckUrl.Length == 0) versionCheckUrl = services.Settings.GetString(GameSettingKeys.AllowedVersionsUrl) ?? "";
        if (gameLink.Length == 0) gameLink = services.Settings.GetString(GameSettingKeys.StorePageUrl) ?? "";
        StartCoroutine(Check());
    }

    protected override void OnDestroy()
    {
        request?.Cancel();
        request?.Dispose();
        request = null;
    }

    public void UpdateButton()
    {
        var services = Require<GameServices>();
        MenuSounds.Click(World);
        if (gameLink.Length == 0 || services.UrlOpener is null)
        {
            services.Log.Warn("This build has no address for the game's page.");
            return;
        }

        services.UrlOpener.Open(gameLink);
    }

    /// <summary>Whether <paramref name="version"/> is one of the allowed versions (exact, case-sensitive).</summary>
    public static bool IsAllowed(VersionData data, string version) =>
        data.allowedVersions is { } list && Array.IndexOf(list, version) >= 0;

    private IEnumerator Check()
    {
        var services = Require<GameServices>();
        var log = services.Log;
        if (services.Web is null || versionCheckUrl.Length == 0)
        {
            Result = VersionCheckResult.Skipped;
            log?.Info("No allowed-versions address in this build; the version check is skipped.");
            yield break;
        }

        request = new CancellationTokenSource();
        var get = services.Web.GetTextAsync(versionCheckUrl, request.Token);
        yield return new WaitUntil(() => get.IsCompleted);

        var source = request;
        request = null;
        source.Dispose();
        if (!get.IsCompletedSuccessfully)
        {
            var error = get.Exception?.InnerException;
            if (error is WebException { Kind: WebErrorKind.ConnectionError or WebErrorKind.ProtocolError } web)
            {
                Result = VersionCheckResult.Unreachable;
                log?.Error(CheckFailed + web.Message);
                yield break;
            }

            // A broken-off answer is treated as an answer that cannot be read.
            Result = VersionCheckResult.Unreadable;
            log?.Warn("The allowed-versions answer could not be read; the version check ends.");
            yield break;
        }

        if (!JsonMapper.TryFromJson<VersionData>(get.CompletedResult(), out var data) || data?.allowedVersions is null)
        {
            Result = VersionCheckResult.Unreadable;
            log?.Warn("The allowed-versions document is not a list of versions; the version check ends.");
            yield break;
        }

        var version = services.AppInfo?.Version ?? "";
        if (IsAllowed(data, version))
        {
            Result = VersionCheckResult.Allowed;
            log?.Info(UpToDate);
        }
        else
        {
            Result = VersionCheckResult.Refused;
            log?.Info(OutOfDate);
            updatePanel.Open();
        }
    }
}

public enum VersionCheckResult
{
    Running,
    Skipped,
    Allowed,
    Refused,
    Unreachable,
    Unreadable,
}
