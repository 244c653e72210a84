using System.Net;
using System.Net.Mail;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Options;
using Tarnholm.Contract;

namespace Tarnholm.Server;

/// <summary>One password-reset message waiting to go out.</summary>
internal sealed record ResetMessage(string Recipient, string Code, DateTimeOffset Expires);

/// <summary>
/// Answers password-reset requests in the background: issues the code and sends the message, through SMTP when a
/// server is configured, otherwise as owner-only files in the outbox folder. A request only queues its checked
/// address, so its answer takes the same work and time whether or not the address has an account, and never
/// waits on the database or the mail server. Neither the code nor the message is ever logged.
/// </summary>
internal sealed class ResetMailer(IOptions<ServerSettings> options, AccountStore accounts, TimeProvider time, ILogger<ResetMailer> log)
    : BackgroundService
{
    // Reset requests are rate-limited per address and per e-mail, so this many waiting means the mail server is down.
    private const int Capacity = 1000;

    private readonly ServerSettings settings = options.Value;
    private readonly Channel<string> waiting = Channel.CreateBounded<string>(
        new BoundedChannelOptions(Capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });

    /// <summary>Queues a reset for a checked address; never waits for it.</summary>
    public void Queue(string email)
    {
        if (!waiting.Writer.TryWrite(email))
        {
            log.LogWarning("Password reset dropped: {Capacity} resets are already waiting to be sent", Capacity);
        }
    }

    /// <summary>The outbox folder, created owner-only (0700) when missing.</summary>
    public static string PrepareOutbox(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
        }
        else
        {
            Directory.CreateDirectory(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return full;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (var email in waiting.Reader.ReadAllAsync(stoppingToken))
            {
                await AnswerAsync(email, stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Stopping: the resets already answered to their players still go out, for a few seconds at most.
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            while (!grace.IsCancellationRequested && waiting.Reader.TryRead(out var email))
            {
                await AnswerAsync(email, grace.Token);
            }

            if (waiting.Reader.Count > 0)
            {
                log.LogWarning("{Count} password reset messages were not sent before the server stopped", waiting.Reader.Count);
            }
        }
    }

    private async Task AnswerAsync(string email, CancellationToken ct)
    {
        try
        {
            if (await accounts.IssueResetCodeAsync(email, ct) is { } message)
            {
                await SendAsync(message, ct);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SmtpException or InvalidOperationException
            or Npgsql.NpgsqlException or OperationCanceledException)
        {
            log.LogError("Password reset message could not be sent: {Error}", ex.Message);
        }
    }

    private async Task SendAsync(ResetMessage message, CancellationToken ct)
    {
        var smtp = settings.Smtp;
        var text = PasswordResetMail.Text;
        if (string.IsNullOrWhiteSpace(smtp.Host))
        {
            var folder = PrepareOutbox(settings.ResolvedOutboxFolder());
            var now = time.GetUtcNow();
            var file = Path.Combine(folder, PasswordResetText.OutboxFileName(now));
            var bytes = Encoding.UTF8.GetBytes(text.Compose(message.Recipient, message.Code, message.Expires, now));
            var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            await using (var stream = new FileStream(file, fileOptions))
            {
                await stream.WriteAsync(bytes, ct);
                await stream.FlushAsync(ct);
            }

            log.LogInformation("Password reset message written to the outbox: {File}", Path.GetFileName(file));
            return;
        }

        using var client = new SmtpClient(smtp.Host, smtp.Port) { EnableSsl = smtp.EnableSsl };
        if (!string.IsNullOrEmpty(smtp.UserName))
        {
            client.Credentials = new NetworkCredential(smtp.UserName, smtp.Password);
        }

        using var mail = new MailMessage(smtp.From, message.Recipient, text.Subject, text.Body(message.Code, message.Expires).ReplaceLineEndings("\r\n"))
        {
            BodyEncoding = Encoding.UTF8,
        };
        await client.SendMailAsync(mail, ct);
        log.LogInformation("Password reset message handed to the SMTP server {Host}", smtp.Host);
    }
}
