using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;

namespace Fieldwise.Server.Operators;

/// <summary>GET /v1/push: a server-sent-events stream of the operators' push messages ("push" events, JSON {from, body}).</summary>
public static class PushEndpoints
{
    public static RouteGroupBuilder MapPush(this RouteGroupBuilder v1)
    {
        v1.MapGet("/push", (PushHub hub, HttpContext http, IHostApplicationLifetime life) =>
        {
            // A stream ends with the request or with the server, which would otherwise wait for every app to hang up.
            var ends = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, life.ApplicationStopping);
            http.Response.RegisterForDispose(ends);
            return TypedResults.ServerSentEvents(Stream(hub, ends.Token));
        });
        return v1;
    }

    private static async IAsyncEnumerable<SseItem<string>> Stream(PushHub hub, [EnumeratorCancellation] CancellationToken ct)
    {
        var reader = hub.Open(out var close);
        using (close)
        {
            // An "open" event first, so the client knows the stream is live before any message comes.
            yield return new SseItem<string>("", "open");
            while (true)
            {
                PushMessage m;
                try
                {
                    if (!await reader.WaitToReadAsync(ct)) yield break;
                    if (!reader.TryRead(out m)) continue;
                }
                catch (OperationCanceledException) { yield break; }
                yield return new SseItem<string>(PushHub.Encode(m), "push");
            }
        }
    }
}
