using System.Net;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>
/// The service's push messages as one event stream (GET /v1/push). A stream that breaks is opened
/// again with growing pauses, as the subscriptions are; a message sent while it was down is not
/// sent again (push messages are not stored). Each message reaches the handler on the frame loop.
/// </summary>
internal sealed class RemotePush(RemoteServices services, Action<string, string> handler) : IDisposable
{
    public const string Path = "/v1/push";
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(200), LongestPause = TimeSpan.FromSeconds(3);
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _disposed;

    public void Start() => _ = Task.Run(() => RunAsync(_stop.Token));

    private async Task RunAsync(CancellationToken ct)
    {
        var pause = FirstPause;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, Path);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
                using var response = await services.Streams.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
                services.NoteAnswered(response.StatusCode != HttpStatusCode.ServiceUnavailable);
                if (response.IsSuccessStatusCode)
                {
                    await using var stream = await response.Content.ReadAsStreamAsync(ct);
                    await foreach (var item in SseParser.Create(stream).EnumerateAsync(ct))
                    {
                        pause = FirstPause;
                        if (item.EventType == "push") Handle(item.Data);
                    }
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            catch (ObjectDisposedException) { return; } // the services closed under the stream
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException) { services.NoteAnswered(false); }
            catch (IOException) { /* the stream broke: opened again below */ }
            try { await Task.Delay(pause, ct); }
            catch (OperationCanceledException) { return; }
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
        }
    }

    /// <summary>One message, {"from", "body"}; one that cannot be read is dropped, the stream goes on.</summary>
    private void Handle(string data)
    {
        string from = null, body = null;
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                if (p.NameEquals("from")) from = p.Value.GetString();
                else if (p.NameEquals("body")) body = p.Value.GetString();
            }
        }
        catch (JsonException) { return; }
        if (from == null && body == null) return;
        services.Deliver(() => { if (!_disposed) handler(from ?? "", body ?? ""); });
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
    }
}
