using System.Globalization;
using System.Text.Json;
using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tree;

/// <summary>
/// A subtree read written as JSON straight from the rows as the database sends them (code point
/// order of their paths, so each branch's rows come together), flushed as it goes: nothing of a
/// large read is kept, and the client parses while the rest is still coming. The members of a
/// branch therefore come in code point order of the paths below them.
/// </summary>
internal sealed class TreeReadResult(NpgsqlConnection conn, NpgsqlTransaction tx, NpgsqlBatch cmd, NpgsqlDataReader rows, string path, LeafKind? nodeKind, string nodeText) : IResult
{
    // Sent on as it fills, so the client parses one part while the next is written.
    private const int FlushBytes = 32 * 1024;

    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>
    /// Opens the read and takes the node's own leaf, so that a database that fails is still answered
    /// with an error before anything is sent. The node and the range below it are asked apart, each
    /// one plain range of the key, and sorting is ruled out for the read: the rows below then come
    /// from the index in order, the first at once. Otherwise (the more so with statistics not yet
    /// taken after a bulk load) the planner gathers and sorts them all before the first is sent,
    /// which costs a streamed answer as much as the rest of the read.
    /// </summary>
    public static async Task<TreeReadResult> OpenAsync(NpgsqlDataSource db, string path, CancellationToken ct)
    {
        NpgsqlConnection conn = await db.OpenConnectionAsync(ct);
        NpgsqlTransaction tx = null;
        NpgsqlBatch cmd = null;
        NpgsqlDataReader rows = null;
        try
        {
            // Begun with the batch, in its round trip; only ever rolled back, as it writes nothing.
            tx = await conn.BeginTransactionAsync(ct);
            cmd = new NpgsqlBatch(conn, tx) { BatchCommands = { new NpgsqlBatchCommand("SET LOCAL enable_sort = off") } };
            if (path.Length == 0)
            {
                cmd.BatchCommands.Add(new NpgsqlBatchCommand("SELECT path, kind, value FROM tree ORDER BY path"));
                rows = await cmd.ExecuteReaderAsync(ct);
                return new TreeReadResult(conn, tx, cmd, rows, path, null, null);
            }
            var node = new NpgsqlBatchCommand("SELECT kind, value FROM tree WHERE path = $1") { Parameters = { new NpgsqlParameter<string> { TypedValue = path } } };
            var below = new NpgsqlBatchCommand("SELECT path, kind, value FROM tree WHERE path >= $1 AND path < $2 ORDER BY path")
            {
                Parameters = { new NpgsqlParameter<string> { TypedValue = TreePath.RangeStart(path) }, new NpgsqlParameter<string> { TypedValue = TreePath.RangeEnd(path) } },
            };
            cmd.BatchCommands.Add(node);
            cmd.BatchCommands.Add(below);
            rows = await cmd.ExecuteReaderAsync(ct);
            LeafKind? kind = null;
            string text = null;
            if (await rows.ReadAsync(ct))
            {
                kind = (LeafKind)rows.GetInt16(0);
                text = rows.GetString(1);
            }
            await rows.NextResultAsync(ct);
            return new TreeReadResult(conn, tx, cmd, rows, path, kind, text);
        }
        catch
        {
            if (rows != null) await rows.DisposeAsync();
            if (cmd != null) await cmd.DisposeAsync();
            if (tx != null) await tx.DisposeAsync();
            await conn.DisposeAsync();
            throw;
        }
    }

    public async Task ExecuteAsync(HttpContext http)
    {
        CancellationToken ct = http.RequestAborted;
        try
        {
            http.Response.ContentType = "application/json";
            await using var w = new Utf8JsonWriter(http.Response.BodyWriter, Options);
            await WriteAsync(w, http, ct);
            await w.FlushAsync(ct);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or OperationCanceledException or IOException)
        {
            // Part of the answer may be out already: breaking the connection is the only way left to
            // say it is not whole (the client sees an answer cut off, never a shorter tree).
            http.Abort();
        }
        finally
        {
            await rows.DisposeAsync();
            await cmd.DisposeAsync();
            await tx.DisposeAsync();
            await conn.DisposeAsync();
        }
    }

    private async Task WriteAsync(Utf8JsonWriter w, HttpContext http, CancellationToken ct)
    {
        int skip = path.Length == 0 ? 0 : path.Length + 1;
        LeafKind? kind = nodeKind;
        string text = nodeText;
        bool more = await rows.ReadAsync(ct);
        if (more && path.Length == 0 && rows.GetString(0).Length == 0)
        {
            // The whole tree read: the root's own leaf comes first.
            kind = (LeafKind)rows.GetInt16(1);
            text = rows.GetString(2);
            more = await rows.ReadAsync(ct);
        }
        if (!more)
        {
            if (kind is LeafKind k) Value(w, k, text);
            else w.WriteNullValue();
            return;
        }
        // The node's own leaf beside rows below it is not a value but a branch.
        w.WriteStartObject();
        // The branches open now are the first keys of the last row's path; each row's keys are
        // found in place, as offsets into its path, so a row costs its path and value strings only.
        long sent = 0;
        string openPath = "";
        int openCount = 0;
        var ends = new List<int>(); // where each key of the row's path ends (the next key starts one further)
        while (more)
        {
            string p = rows.GetString(0);
            ends.Clear();
            for (int i = skip; i < p.Length; i++) if (p[i] == '/') ends.Add(i);
            ends.Add(p.Length);
            int same = 0;
            while (same < openCount && same < ends.Count - 1 && ends[same] < openPath.Length
                   && openPath[ends[same]] == '/' && p.AsSpan(skip, ends[same] - skip).SequenceEqual(openPath.AsSpan(skip, ends[same] - skip)))
                same++;
            for (int i = openCount - 1; i >= same; i--) w.WriteEndObject();
            for (int i = same; i < ends.Count - 1; i++)
            {
                w.WritePropertyName(Key(p, skip, ends, i));
                w.WriteStartObject();
            }
            openPath = p;
            openCount = ends.Count - 1;
            w.WritePropertyName(Key(p, skip, ends, ends.Count - 1));
            Value(w, (LeafKind)rows.GetInt16(1), rows.GetString(2));
            // The writer hands the pipe what it fills as it goes, so what it holds never grows large:
            // what went into the pipe since the last send is counted instead.
            if (w.BytesCommitted + w.BytesPending - sent > FlushBytes)
            {
                w.Flush();
                await http.Response.BodyWriter.FlushAsync(ct);
                sent = w.BytesCommitted;
            }
            more = await rows.ReadAsync(ct);
        }
        for (int i = 0; i < openCount; i++) w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Key <paramref name="i"/> of the path <paramref name="p"/> below the read's node, whose keys end at <paramref name="ends"/>.</summary>
    private static ReadOnlySpan<char> Key(string p, int skip, List<int> ends, int i)
    {
        int start = i == 0 ? skip : ends[i - 1] + 1;
        return p.AsSpan(start, ends[i] - start);
    }

    private static void Value(Utf8JsonWriter w, LeafKind kind, string text)
    {
        switch (kind)
        {
            case LeafKind.Integer: w.WriteNumberValue(long.Parse(text, CultureInfo.InvariantCulture)); break;
            case LeafKind.Boolean: w.WriteBooleanValue(text == "1"); break;
            default: w.WriteStringValue(text); break;
        }
    }
}
