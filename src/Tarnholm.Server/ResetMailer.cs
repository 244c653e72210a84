/*
 * Delivers one reset message per call, choosing the route from the settings: a blank SMTP host
 * means a file in the outbox, anything else means mail. Both routes take their wording from
 * ResetMail, and a failure on either reaches the caller as an exception.
 */
using System.Net;
using System.Net.Mail;
using System.Text;
using Microsoft.Extensions.Options;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Server;

/// <summary>
/// Sends password-reset messages through SMTP when a server is configured, otherwise writes them as
/// files to the outbox folder (owner-only). Neither the code nor the message is ever logged.
/// </summary>
internal sealed class ResetMailer(IOptions<ServerSettings> options, TimeProvider time, ILogger<ResetMailer> log)
{
    private readonly ServerSettings settings = options.Value;

    public async Task SendAsync(string recipient, string code, DateTimeOffset expires, CancellationToken ct)
    {
        var smtp = settings.Smtp;
        if (string.IsNullOrWhiteSpace(smtp.Host))
        {
            var folder = Path.GetFullPath(settings.OutboxFolder);
            Directory.CreateDirectory(folder);
            // One instant serves both the file name and the Date header, so the two agree.
            var now = time.GetUtcNow();
            var file = ResetMail.OutboxFile(folder, now);
            var bytes = Encoding.UTF8.GetBytes(ResetMail.Compose(recipient, code, expires, now));
            // CreateNew fails if the file exists, so an earlier message is never overwritten.
            var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Setting UnixCreateMode throws on Windows, hence the check. Elsewhere the mode
            // applies at creation, so the file never exists with wider permissions.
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
        // Without a user name no credentials are set, which suits a relay that asks for none.
        if (!string.IsNullOrEmpty(smtp.UserName))
        {
            client.Credentials = new NetworkCredential(smtp.UserName, smtp.Password);
        }

        using var message = new MailMessage(smtp.From, recipient, ResetMail.Text.Subject, ResetMail.Text.Body(code, expires).ReplaceLineEndings("\r\n"))
        {
            BodyEncoding = Encoding.UTF8,
        };
        await client.SendMailAsync(message, ct);
        log.LogInformation("Password reset message handed to the SMTP server {Host}", smtp.Host);
    }
}
