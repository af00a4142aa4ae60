using System.Globalization;
using System.Text;
using System.Threading.Channels;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Fieldwise.Server.Accounts;

/// <summary>
/// Sends reset mails off the request: over SMTP when a server is configured, otherwise into the
/// outbox folder as .eml files. The request answers "sent" at once whether or not the address has
/// an account, so neither the answer nor its time tells a caller who is registered.
/// </summary>
public sealed class ResetMailer(AccountOptions options, ILogger<ResetMailer> log) : BackgroundService
{
    private readonly record struct Job(string To, string Link, Func<Task> OnFailure);
    private readonly Channel<Job> _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(1000) { FullMode = BoundedChannelFullMode.DropWrite });
    private const int Attempts = 3;

    /// <summary>Queues a mail; false when the queue is full (the token is then forgotten by the caller).</summary>
    public bool Enqueue(string to, string link, Func<Task> onFailure) => _queue.Writer.TryWrite(new Job(to, link, onFailure));

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        // Stopped while waiting for a mail (also when the start itself failed): the job ends, it did not fail.
        try { await SendQueuedAsync(stop); }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    private async Task SendQueuedAsync(CancellationToken stop)
    {
        await foreach (var job in _queue.Reader.ReadAllAsync(stop))
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await DeliverAsync(Compose(job.To, job.Link), stop);
                    log.LogInformation("A reset mail went out ({Via}).", string.IsNullOrEmpty(options.Smtp.Host) ? "outbox" : "SMTP");
                    break;
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
                catch (Exception e)
                {
                    // The message of a mail failure names the server, never the token.
                    log.LogWarning("A reset mail could not be sent (attempt {Attempt} of {Attempts}): {Error}", attempt, Attempts, e.Message);
                    if (attempt == Attempts)
                    {
                        try { await job.OnFailure(); } catch (Exception f) { log.LogWarning("The unsent reset link could not be ended: {Error}", f.Message); }
                        break;
                    }
                    try { await Task.Delay(TimeSpan.FromSeconds(attempt), stop); } catch (OperationCanceledException) { return; }
                }
            }
        }
    }

    internal MimeMessage Compose(string to, string link)
    {
        var m = new MimeMessage();
        m.From.Add(MailboxAddress.Parse(options.MailFrom));
        m.To.Add(new MailboxAddress("", to));
        m.Subject = "Reset your Fieldwise password";
        m.Date = DateTimeOffset.UtcNow;
        m.Body = new TextPart("plain")
        {
            Text = new StringBuilder()
                .Append("Hello,\n\n")
                .Append("Somebody asked to reset the password of the Fieldwise account for this address.\n")
                .Append("To choose a new password, open this link within ")
                .Append(Lifetime(options.ResetTokenLifetime)).Append(":\n\n")
                .Append(link).Append("\n\n")
                .Append("The link works once. If you did not ask for it, ignore this mail: your password stays as it is.\n")
                .ToString(),
        };
        return m;
    }

    private static string Lifetime(TimeSpan t) =>
        t.TotalMinutes < 120 ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes} minutes")
                             : string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours} hours");

    private async Task DeliverAsync(MimeMessage message, CancellationToken ct)
    {
        var smtp = options.Smtp;
        if (string.IsNullOrEmpty(smtp.Host))
        {
            WriteToOutbox(message);
            return;
        }
        using var client = new SmtpClient { Timeout = (int)smtp.Timeout.TotalMilliseconds };
        var security = Enum.Parse<SecureSocketOptions>(smtp.Security, ignoreCase: true);
        await client.ConnectAsync(smtp.Host, smtp.Port, security, ct);
        if (!string.IsNullOrEmpty(smtp.User)) await client.AuthenticateAsync(smtp.User, smtp.Password, ct);
        await client.SendAsync(message, ct);
        await client.DisconnectAsync(true, ct);
    }

    private void WriteToOutbox(MimeMessage message)
    {
        Directory.CreateDirectory(options.Outbox);
        string name = $"{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}.eml";
        string path = Path.Combine(options.Outbox, name);
        string tmp = path + ".tmp";
        // The link sets the account's password: readable by the server's user only.
        var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, fileOptions))
        {
            message.WriteTo(f);
            f.Flush(flushToDisk: true);
        }
        File.Move(tmp, path);
    }
}
