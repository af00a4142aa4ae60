using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace Fieldwise.Remote.Tests;

/// <summary>
/// A loopback relay between the app and the server that can cut the server's answers: a request
/// still reaches the server and is carried out, but its answer never comes back, as when the server
/// dies right after it stored a write. Each connection is relayed until either side closes it.
/// </summary>
public sealed class CuttingRelay : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint target;
    private readonly CancellationTokenSource closing = new();
    private readonly Task accepting;
    private readonly List<TcpClient> open = new();

    /// <summary>While set, the first bytes of any answer close the connection instead of reaching the app.</summary>
    public volatile bool CutAnswers;

    /// <summary>When set, the answer to a request whose first line it takes ("GET /v1/tree/App HTTP/1.1") is cut.</summary>
    public volatile Func<string, bool> CutWhen;

    /// <summary>How many answers were cut.</summary>
    public int Cut => cut;
    private int cut;

    public Uri Address { get; }

    public CuttingRelay(Uri server)
    {
        target = new IPEndPoint(IPAddress.Loopback, server.Port);
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        accepting = AcceptAsync();
    }

    private async Task AcceptAsync()
    {
        while (!closing.IsCancellationRequested)
        {
            TcpClient app;
            try { app = await listener.AcceptTcpClientAsync(closing.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = RelayAsync(app);
        }
    }

    private async Task RelayAsync(TcpClient app)
    {
        using var server = new TcpClient();
        lock (open) { open.Add(app); open.Add(server); }
        try
        {
            await server.ConnectAsync(target, closing.Token);
            var cutNext = new StrongBox<bool>();
            Task up = Pump(app.GetStream(), server.GetStream(), cutNext, answers: false);
            Task down = Pump(server.GetStream(), app.GetStream(), cutNext, answers: true);
            await Task.WhenAny(up, down);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException) { }
        finally
        {
            app.Dispose();
            lock (open) { open.Remove(app); open.Remove(server); }
        }
    }

    private async Task Pump(Stream from, Stream to, StrongBox<bool> cutNext, bool answers)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int n = await from.ReadAsync(buffer, closing.Token);
                if (n == 0) return;
                // Requests on one connection go one at a time: the answer that follows is this one's.
                if (!answers && CutWhen is { } when)
                {
                    string first = Encoding.ASCII.GetString(buffer, 0, n).Split("\r\n", 2)[0];
                    if (first.Contains(" HTTP/")) cutNext.Value = when(first);
                }
                if (answers && (CutAnswers || cutNext.Value))
                {
                    Interlocked.Increment(ref cut);
                    return;
                }
                await to.WriteAsync(buffer.AsMemory(0, n), closing.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException) { }
    }

    public async ValueTask DisposeAsync()
    {
        closing.Cancel();
        listener.Stop();
        lock (open) foreach (var c in open) c.Dispose();
        try { await accepting; } catch (OperationCanceledException) { }
        closing.Dispose();
    }
}
