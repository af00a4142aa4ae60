/*
 * Accepts connections in a background loop and answers each client in its own task, following just
 * enough of the SMTP dialogue to collect a sender, recipients and message text. Each finished
 * message goes into a channel, from which NextAsync takes them in the order they were queued.
 * Cancelling _stop ends the accept loop and pending reads.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace Fieldwise.Server.Tests.Accounts;

/// <summary>
/// A minimal SMTP server on a free loopback port: it accepts every message and hands over what
/// it received (envelope and data). Enough for MailKit's client without TLS or authentication.
/// </summary>
public sealed class SmtpListener : IAsyncDisposable
{
    /// <summary>
    /// From and To keep the angle brackets and any parameters the client sent after the address.
    /// </summary>
    public sealed record Mail(string From, IReadOnlyList<string> To, string Data);

    /// <summary>
    /// Port 0 lets the system choose a free port; Port can be read once the constructor has called
    /// Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Unbounded, so a mail that arrives before NextAsync is called waits here.
    /// </summary>
    private readonly Channel<Mail> _mails = Channel.CreateUnbounded<Mail>();
    private readonly Task _loop;

    public SmtpListener()
    {
        _listener.Start();
        _loop = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The next mail received, or a failure after the timeout.</summary>
    public async Task<Mail> NextAsync(TimeSpan timeout)
    {
        // Past the timeout the read throws an OperationCanceledException.
        using var cts = new CancellationTokenSource(timeout);
        return await _mails.Reader.ReadAsync(cts.Token);
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener surfaces here as an exception, which ends the
            // loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.UTF8);
            // No byte order mark, which would precede the 220 greeting, and AutoFlush because the
            // client waits for each reply.
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\r\n", AutoFlush = true };
            await writer.WriteLineAsync("220 localhost test SMTP");
            string from = null;
            var to = new List<string>();
            while (await reader.ReadLineAsync(_stop.Token) is { } line)
            {
                string verb = line.Length >= 4 ? line[..4].ToUpperInvariant() : line.ToUpperInvariant();
                switch (verb)
                {
                    case "EHLO": await writer.WriteLineAsync("250-localhost\r\n250 8BITMIME"); break;
                    case "HELO": await writer.WriteLineAsync("250 localhost"); break;
                    // "MAIL FROM:" is 10 characters long and "RCPT TO:" is 8, hence the two
                    // offsets.
                    case "MAIL": from = line[10..].Trim(); await writer.WriteLineAsync("250 OK"); break;
                    case "RCPT": to.Add(line[8..].Trim()); await writer.WriteLineAsync("250 OK"); break;
                    case "DATA":
                        await writer.WriteLineAsync("354 End with .");
                        var data = new StringBuilder();
                        // A lone dot ends the message. The client doubles a leading dot, so "..x"
                        // is stored as ".x".
                        while (await reader.ReadLineAsync(_stop.Token) is { } d && d != ".")
                            data.Append(d.StartsWith("..") ? d[1..] : d).Append('\n');
                        _mails.Writer.TryWrite(new Mail(from, to.ToList(), data.ToString()));
                        // Clears the recipients for the next message on this connection; the Mail
                        // holds its own copy.
                        to.Clear();
                        await writer.WriteLineAsync("250 OK queued");
                        break;
                    case "QUIT": await writer.WriteLineAsync("221 Bye"); return;
                    default: await writer.WriteLineAsync("250 OK"); break;
                }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _loop; } catch (Exception) { }
    }
}
