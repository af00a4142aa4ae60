using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Threading.Channels;
using Fieldwise.Server.Sessions;
using Fieldwise.Server.Tree;
using Fieldwise.Services;

namespace Fieldwise.Server.Events;

/// <summary>
/// One subscriber's stream on one path: "value" events (the node's value now and after every real
/// change below it) or "child" events (every child present now and every child added later). Each
/// event is a read made for the stream's account, under the rules; an "error" event ends it.
/// </summary>
internal sealed class EventStream(string path, bool childAdded, string token, EventHub hub, PgTree tree)
{
    public string Path { get; } = path;

    // Wake-ups coalesce: many notices while a read runs make one more read.
    private readonly Channel<bool> _wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private volatile bool _resend;

    public void Wake(bool resend)
    {
        if (resend) _resend = true;
        _wake.Writer.TryWrite(true);
    }

    public async IAsyncEnumerable<SseItem<string>> RunAsync([EnumeratorCancellation] CancellationToken ct)
    {
        hub.Add(this); // before the first read, so no change between the two is missed
        try
        {
            LeafSet last = null;
            var known = new HashSet<string>(StringComparer.Ordinal);
            bool first = true;
            while (!ct.IsCancellationRequested)
            {
                bool resend = first || _resend;
                _resend = false;
                var (set, error) = await ReadAsync(ct);
                if (error != null)
                {
                    yield return new SseItem<string>(JsonSerializer.Serialize(error), "error");
                    yield break;
                }
                if (!childAdded)
                {
                    if (resend || !set.SameAs(last))
                        yield return new SseItem<string>(TreeJson.ToJson(new TreeSnapshot(set, Path)), "value");
                    last = set;
                }
                else
                {
                    var now = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var child in new TreeSnapshot(set, Path).Children)
                    {
                        now.Add(child.Key);
                        if (!known.Contains(child.Key))
                            yield return new SseItem<string>(JsonSerializer.Serialize(new ChildEvent(child.Key, JsonDocument.Parse(TreeJson.ToJson(child)).RootElement)), "child");
                    }
                    known = now;
                }
                first = false;
                bool woken;
                try { woken = await _wake.Reader.WaitToReadAsync(ct); }
                catch (OperationCanceledException) { yield break; }
                if (!woken) yield break;
                _wake.Reader.TryRead(out _);
            }
        }
        finally { hub.Remove(this); }
    }

    private async Task<(LeafSet, TreeError)> ReadAsync(CancellationToken ct)
    {
        try
        {
            // The account is looked up again for every event: a session ended since the stream opened ends the stream.
            var (uid, set) = await tree.ReadAsync(token, Path, read: true, ct);
            if (!AccessRules.CanRead(uid, Path))
                return (null, new TreeError(TreeErrorCodes.PermissionDenied, $"Permission denied: this account may not read \"{Path}\"."));
            return (set, null);
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or TimeoutException)
        {
            return (null, new TreeError(TreeErrorCodes.OperationFailed, "The database could not complete the read."));
        }
    }
}

internal sealed record ChildEvent(string Key, JsonElement Value);
