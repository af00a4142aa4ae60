/*
 * Opens one server-sent event stream and hands its events out one at a time as text. OpenAsync
 * returns once the response headers are in; on a success status a background pump parses the body
 * into a channel, and NextAsync takes from that channel within a time limit. On any other status
 * no pump runs, so Ended is true at once and only Status is of interest.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Threading.Channels;

namespace Fieldwise.Server.Tests;

/// <summary>An open event stream of the server, its events collected as they arrive.</summary>
public sealed class EventReader : IAsyncDisposable
{
    private readonly HttpResponseMessage _response;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Unbounded, so the pump never waits for the test and events that arrive early are kept in
    /// order.
    /// </summary>
    private readonly Channel<SseItem<string>> _events = Channel.CreateUnbounded<SseItem<string>>();
    private readonly Task _pump;

    public HttpStatusCode Status => _response.StatusCode;
    /// <summary>True once the server ended the stream.</summary>
    public bool Ended => _pump.IsCompleted;

    private EventReader(HttpResponseMessage response)
    {
        _response = response;
        _pump = response.IsSuccessStatusCode ? Task.Run(Pump) : Task.CompletedTask;
    }

    public static async Task<EventReader> OpenAsync(HttpClient http, string token, string path, string kind)
    {
        // Segments are escaped one by one to keep the slashes as separators: "User Tactics/public"
        // becomes "User%20Tactics/public".
        var req = new HttpRequestMessage(HttpMethod.Get, "/v1/events/" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString)) + "?kind=" + kind);
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Waiting for the whole body would not return while the stream stays open.
        var resp = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead);
        return new EventReader(resp);
    }

    private async Task Pump()
    {
        try
        {
            await using var body = await _response.Content.ReadAsStreamAsync(_stop.Token);
            await foreach (var item in SseParser.Create(body).EnumerateAsync(_stop.Token))
                await _events.Writer.WriteAsync(item);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or HttpRequestException) { }
        finally { _events.Writer.TryComplete(); }
    }

    /// <summary>The next event ("type: data"), or null when none comes within <paramref name="seconds"/>.</summary>
    public async Task<string> NextAsync(double seconds = 10)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            // False means the channel is completed and drained. Null therefore stands for an ended
            // stream as well as for a timeout, and Ended tells the two apart.
            if (!await _events.Reader.WaitToReadAsync(cts.Token)) return null;
            _events.Reader.TryRead(out var item);
            return item.EventType + ": " + item.Data;
        }
        catch (OperationCanceledException) { return null; }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling and dropping the response both break a pending read; the pump is awaited last
        // so that it does not outlive the reader.
        _stop.Cancel();
        _response.Dispose();
        try { await _pump; } catch (Exception) { /* the stream was cut on purpose */ }
    }
}
