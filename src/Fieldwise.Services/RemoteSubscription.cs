using System.Net;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>
/// A value-changed or child-added subscription as one event stream of the service. A stream that
/// breaks (the service stopped, the network went) is opened again, with growing pauses; the service
/// then sends the current state, of which only what changed is raised. A refusal, or an error event
/// other than a passing failure of the service, ends it with an error event, as the embedded store does.
/// </summary>
internal sealed class RemoteSubscription(RemoteTree db, string path, bool childAdded, Action<TreeEvent> handler) : IDisposable
{
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(200), LongestPause = TimeSpan.FromSeconds(3);
    private readonly CancellationTokenSource _stop = new();
    private LeafSet _last;                                       // stream task: the value last raised
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    public volatile bool Disposed;                               // the subscriber disposed it

    public void Start(string token) => _ = Task.Run(() => RunAsync(token, _stop.Token));

    private async Task RunAsync(string token, CancellationToken ct)
    {
        var pause = FirstPause;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, RemoteJson.UrlPath(RemoteTree.EventsPrefix, path) + (childAdded ? "?kind=child" : "?kind=value"));
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
                if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await db.Services.Streams.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
                db.Services.NoteAnswered(response.StatusCode != HttpStatusCode.ServiceUnavailable);
                if (!response.IsSuccessStatusCode)
                {
                    var body = await ReadBodyAsync(response, ct);
                    // A refusal is final; a service that cannot serve right now is asked again.
                    if (response.StatusCode != HttpStatusCode.ServiceUnavailable && (int)response.StatusCode < 500)
                    {
                        End(RemoteServices.ErrorOf(body, response.StatusCode));
                        return;
                    }
                }
                else
                {
                    await using var stream = await response.Content.ReadAsStreamAsync(ct);
                    await foreach (var item in SseParser.Create(stream).EnumerateAsync(ct))
                    {
                        pause = FirstPause;
                        if (!Handle(item)) return;
                    }
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            catch (ObjectDisposedException) { return; } // the services closed under the stream
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException) { db.Services.NoteAnswered(false); /* opened again below */ }
            catch (Exception e) when (e is IOException or JsonException) { /* opened again below */ }
            try { await Task.Delay(pause, ct); }
            catch (OperationCanceledException) { return; }
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
        }
    }

    /// <summary>One event; false when it ended the subscription.</summary>
    private bool Handle(SseItem<string> item)
    {
        switch (item.EventType)
        {
            case "value":
            {
                using var doc = JsonDocument.Parse(item.Data);
                var set = RemoteJson.Leaves(doc.RootElement, path);
                // After a reconnect the service sends the value again; only a real change is raised.
                if (set.SameAs(_last)) return true;
                _last = set;
                Raise(new TreeSnapshot(set, path));
                return true;
            }
            case "child":
            {
                using var doc = JsonDocument.Parse(item.Data);
                string key = null;
                JsonElement value = default;
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.NameEquals("Key") || p.NameEquals("key")) key = p.Value.GetString();
                    else if (p.NameEquals("Value") || p.NameEquals("value")) value = p.Value;
                }
                if (key == null || !_known.Add(key)) return true;
                string childPath = TreePath.Join(path, key);
                Raise(new TreeSnapshot(RemoteJson.Leaves(value, childPath), childPath));
                return true;
            }
            case "error":
            {
                using var doc = JsonDocument.Parse(item.Data);
                var error = RemoteServices.ErrorOf(doc.RootElement.Clone(), HttpStatusCode.OK);
                // The service's database failing a read is passing: the stream is opened again.
                if (error.Code == TreeErrorCodes.OperationFailed) throw new IOException(error.Message);
                End(error);
                return false;
            }
            default: return true;
        }
    }

    private static async Task<JsonElement> ReadBodyAsync(HttpResponseMessage response, CancellationToken ct)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(ct), cancellationToken: ct);
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return default; }
    }

    private void Raise(ITreeSnapshot snap) =>
        db.Services.Deliver(() => { if (!Disposed) handler(new TreeEvent(snap, null)); });

    private void End(ServiceError error)
    {
        db.Forget(this);
        db.Services.Deliver(() => { if (!Disposed) handler(new TreeEvent(null, error)); });
    }

    /// <summary>Stops the stream (the account changed, or the services closed); what it raised before still arrives.</summary>
    public void Stop()
    {
        _stop.Cancel();
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        db.Forget(this);
        Stop();
    }
}
