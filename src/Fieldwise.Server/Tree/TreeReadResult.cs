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
internal sealed class TreeReadResult(NpgsqlConnection conn, NpgsqlBatch cmd, NpgsqlDataReader rows, string path) : IResult
{
    private const int FlushBytes = 32 * 1024;

    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>Opens the read, so that a database that fails is still answered with an error before anything is sent.</summary>
    public static async Task<TreeReadResult> OpenAsync(NpgsqlDataSource db, string path, CancellationToken ct)
    {
        NpgsqlConnection conn = await db.OpenConnectionAsync(ct);
        NpgsqlBatch cmd = null;
        try
        {
            cmd = new NpgsqlBatch(conn) { BatchCommands = { PgTree.RangeCommand(PgTree.ReadSql, path) } };
            NpgsqlDataReader rows = await cmd.ExecuteReaderAsync(ct);
            return new TreeReadResult(conn, cmd, rows, path);
        }
        catch
        {
            if (cmd != null) await cmd.DisposeAsync();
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
            await conn.DisposeAsync();
        }
    }

    private async Task WriteAsync(Utf8JsonWriter w, HttpContext http, CancellationToken ct)
    {
        int skip = path.Length == 0 ? 0 : path.Length + 1;
        if (!await rows.ReadAsync(ct)) { w.WriteNullValue(); return; }
        string first = rows.GetString(0);
        bool more = true;
        if (first.Length == path.Length)
        {
            // The node itself is a leaf; a row below it as well is not a value but a branch.
            var kind = (LeafKind)rows.GetInt16(1);
            string text = rows.GetString(2);
            more = await rows.ReadAsync(ct);
            if (!more) { Value(w, kind, text); return; }
        }
        w.WriteStartObject();
        var open = new List<string>(); // the keys of the branches open now, from the top
        while (more)
        {
            string p = rows.GetString(0);
            string[] keys = p[skip..].Split('/');
            int same = 0;
            while (same < open.Count && same < keys.Length - 1 && open[same] == keys[same]) same++;
            for (int i = open.Count - 1; i >= same; i--) w.WriteEndObject();
            open.RemoveRange(same, open.Count - same);
            for (int i = same; i < keys.Length - 1; i++)
            {
                w.WritePropertyName(keys[i]);
                w.WriteStartObject();
                open.Add(keys[i]);
            }
            w.WritePropertyName(keys[^1]);
            Value(w, (LeafKind)rows.GetInt16(1), rows.GetString(2));
            if (w.BytesPending > FlushBytes)
            {
                w.Flush();
                await http.Response.BodyWriter.FlushAsync(ct);
            }
            more = await rows.ReadAsync(ct);
        }
        for (int i = 0; i < open.Count; i++) w.WriteEndObject();
        w.WriteEndObject();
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
