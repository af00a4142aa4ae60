using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fieldwise.Server.Postgres;
using Fieldwise.Server.Sessions;
using Fieldwise.Services;
using Npgsql;

// Load on the hosted service (its request log on), on loopback only and bounded in time: simulated clients mixing reads,
// votes and tactic saves against a server child process over a private cluster (flushing to disk as
// in production), then every acknowledged write checked in the database. A baseline runs the same
// vote transactions straight through Npgsql, so the server's cost shows as a ratio. Every write is
// one the access rules accept; a refused write ends the run with a non-zero exit and its reply.
// The first seconds of load are not measured (their writes are checked all the same): a freshly
// started server spends them compiling its code again, hot paths first.
//   dotnet run -c Release --project bench/Fieldwise.ServerBench -- [--clients 200] [--seconds 30] [--warmup 5]

int clients = 200, seconds = 30, warmup = 5;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--clients") clients = Math.Clamp(int.Parse(args[i + 1]), 1, 1000);
    else if (args[i] == "--seconds") seconds = Math.Clamp(int.Parse(args[i + 1]), 1, 300);
    else if (args[i] == "--warmup") warmup = Math.Clamp(int.Parse(args[i + 1]), 0, 60);
}
const int Tactics = 20;

string dir = Path.Combine(Path.GetTempPath(), "fieldwise-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dir);
File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
PostgresCluster cluster = null;
Process server = null;
int cleaned = 0;
// The server and the cluster go whatever happens: a normal end, an exception, or Ctrl+C.
void Cleanup()
{
    if (Interlocked.Exchange(ref cleaned, 1) != 0) return;
    if (server != null) { try { server.Kill(entireProcessTree: true); server.WaitForExit(10_000); } catch (InvalidOperationException) { } }
    try { cluster?.Remove(); } catch (Exception e) { Console.Error.WriteLine($"Could not remove the cluster in {dir}: {e.Message}"); }
}
Console.CancelKeyPress += (_, _) => Cleanup();
AppDomain.CurrentDomain.ProcessExit += (_, _) => Cleanup();
try
{
    cluster = PostgresCluster.Open(dir);
    string admin = cluster.ConnectionString();
    Exec(admin, "CREATE DATABASE bench");
    string cs = cluster.ConnectionString("bench");
    server = StartServer(cs, out var url);
    var tokens = new string[clients + 2];
    for (int c = 0; c < tokens.Length; c++) tokens[c] = AddSession(cs, "c" + c);
    // The app's tactics, published straight into the tree as operators do, so the rules see them as existing.
    for (int t = 0; t < Tactics; t++) Seed(cs, $"Tactics/T{t}/name", $"Tactic {t}");
    Seed(cs, "Tactics/EV/name", "Events");

    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + 8 }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };

    // Before any load: one vote and one save as the clients send them, so refused shapes stop the run at once.
    int evWriter = clients, evReader = clients + 1;
    foreach (var (who, method, path, body) in new[]
    {
        (evWriter, HttpMethod.Put, $"Tactics/EV/likes/c{evWriter}", (object)Vote(0)),
        (evReader, HttpMethod.Patch, "", SaveWrite($"c{evReader}", $"c{evReader}-0", 0, [])),
    })
    {
        var r = await Send(http, tokens[who], method, path, body);
        if (!r.Ok) { Console.Error.WriteLine($"FAILED: the server refused a {method} of \"{path}\" before the load ({r.Status}): {r.Body}"); return 2; }
    }

    // Event delivery: one account changes its vote on a tactic every 50 ms, another streams it.
    var eventLatencies = new ConcurrentBag<double>();
    var sent = new ConcurrentDictionary<long, long>();
    var acked = new ConcurrentDictionary<long, long>();
    var received = new ConcurrentDictionary<long, long>();
    using var stop = new CancellationTokenSource();
    var reader = Task.Run(() => ReadEvents(http, tokens[evReader], $"c{evWriter}", sent, received, eventLatencies, stop.Token));

    var stats = new ConcurrentDictionary<string, ConcurrentBag<double>>();
    var lastVote = new (bool Like, long Stamp, bool Sure)?[clients, Tactics];
    // Per client: every save attempted, in order, with whether it was acknowledged.
    var saves = new List<(string Key, long N, bool Acked)>[clients];
    long failed = 0, refused = 0;
    string firstRefusal = null;
    var from = Stopwatch.GetTimestamp() + (long)(warmup * (double)Stopwatch.Frequency);
    var until = from + (long)(seconds * (double)Stopwatch.Frequency);
    var evTask = Task.Run(async () =>
    {
        await Task.Delay(TimeSpan.FromSeconds(warmup));
        for (long seq = 1; Stopwatch.GetTimestamp() < until; seq++)
        {
            sent[seq] = Stopwatch.GetTimestamp();
            var r = await Send(http, tokens[evWriter], HttpMethod.Put, $"Tactics/EV/likes/c{evWriter}", Vote(seq));
            if (r.Ok) acked[seq] = Stopwatch.GetTimestamp();
            else if (r.Status != 0) { Interlocked.Increment(ref refused); Interlocked.CompareExchange(ref firstRefusal, $"PUT Tactics/EV/likes ({r.Status}): {r.Body}", null); }
            await Task.Delay(50);
        }
    });
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        var rnd = new Random(c);
        string uid = "c" + c;
        var mine = saves[c] = [];
        var earlier = new List<string>(); // keys that may still be stored: the last acknowledged one and any attempt since
        for (int n = 1; Stopwatch.GetTimestamp() < until; n++)
        {
            int roll = rnd.Next(100), t = rnd.Next(Tactics);
            string kind;
            HttpMethod method;
            string path;
            object body;
            if (roll < 45) { kind = "read"; method = HttpMethod.Get; path = $"Tactics/T{t}"; body = null; }
            else if (roll < 90)
            {
                // A like or a dislike as the app stores it (a record with its time stamp), the other one
                // taken back in the same merge.
                kind = "vote";
                bool like = rnd.Next(2) == 0;
                method = HttpMethod.Patch; path = $"Tactics/T{t}";
                body = new Dictionary<string, object> { [$"likes/{uid}"] = like ? Vote(n) : null, [$"dislikes/{uid}"] = like ? null : Vote(n) };
                lastVote[c, t] = (like, n, false);
            }
            else
            {
                // A real save of a new tactic from an account at the default limit of one: the app's own
                // one write (every copy, the count and the limit) of a new full stored form, which also
                // takes the previous tactic's shared and own copies away, as deleting it does, so the
                // account holds one tactic and every save can repeat. Keys sent before without an
                // acknowledgement are taken away too, in case they were stored.
                kind = "save";
                string id = $"{uid}-{n}";
                method = HttpMethod.Patch; path = "";
                body = SaveWrite(uid, id, n, earlier);
                mine.Add((id, n, false));
                earlier.Add(id);
            }
            long start = Stopwatch.GetTimestamp();
            var reply = await Send(http, tokens[c], method, path, body);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!reply.Ok)
            {
                if (reply.Status == 0) Interlocked.Increment(ref failed);
                else
                {
                    Interlocked.Increment(ref refused);
                    Interlocked.CompareExchange(ref firstRefusal, $"{method} \"{path}\" by {uid} ({reply.Status}): {reply.Body}", null);
                }
                continue;
            }
            if (start >= from) stats.GetOrAdd(kind, _ => new()).Add(ms);
            if (kind == "vote") lastVote[c, t] = lastVote[c, t].Value with { Sure = true };
            if (kind == "save") { mine[^1] = mine[^1] with { Acked = true }; earlier.Clear(); earlier.Add(mine[^1].Key); }
        }
    })));
    double elapsed = Stopwatch.GetElapsedTime(from).TotalSeconds;
    await evTask;
    await Task.Delay(500);
    stop.Cancel();
    try { await reader; } catch (OperationCanceledException) { }

    // Every acknowledged write is stored, once.
    var rows = new Dictionary<string, string>(StringComparer.Ordinal);
    using (var conn = new NpgsqlConnection(cs))
    {
        conn.Open();
        using var cmd = new NpgsqlCommand("SELECT path, value FROM tree", conn);
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1);
    }
    // A vote: the last acknowledged one is there with its own time stamp, and the other list has none.
    int lostVotes = 0, doubleVotes = 0, lostSaves = 0, doubleSaves = 0, halfSaves = 0;
    for (int c = 0; c < clients; c++)
        for (int t = 0; t < Tactics; t++)
        {
            if (lastVote[c, t] is not { Sure: true } v) continue;
            string like = rows.GetValueOrDefault($"Tactics/T{t}/likes/c{c}/voteTimestamp"), dislike = rows.GetValueOrDefault($"Tactics/T{t}/dislikes/c{c}/voteTimestamp");
            if (like != null && dislike != null) doubleVotes++;
            else if ((v.Like ? like : dislike) != v.Stamp.ToString(System.Globalization.CultureInfo.InvariantCulture)) lostVotes++;
        }
    // A save: the account holds one tactic (two is a doubled save), the last acknowledged one or a later
    // attempt (anything else is a lost save), whole in all three copies with the count beside it, and no
    // earlier tactic left shared; every acknowledged save keeps its first copy under all/.
    for (int c = 0; c < clients; c++)
    {
        string uid = "c" + c;
        var mine = saves[c] ?? [];
        int last = mine.FindLastIndex(s => s.Acked);
        if (last < 0) continue;
        var held = rows.Keys.Where(p => p.StartsWith($"Users/{uid}/myTactics/tactics/", StringComparison.Ordinal)).Select(p => p.Split('/')[4]).Distinct().ToList();
        var shared = rows.Keys.Where(p => p.StartsWith($"User Tactics/public/{uid}-", StringComparison.Ordinal)).Select(p => p.Split('/')[2]).Distinct().ToList();
        if (held.Count > 1) { doubleSaves++; continue; }
        int at = held.Count == 0 ? -1 : mine.FindIndex(s => s.Key == held[0]);
        if (at < last) { lostSaves++; continue; }
        var write = SaveWrite(uid, held[0], mine[at].N, []);
        bool whole = write.All(e => rows.GetValueOrDefault(e.Key) == Stored(e.Value)) && shared.SequenceEqual([held[0]]);
        if (!whole) halfSaves++;
        if (mine.Where(s => s.Acked).Any(s => !rows.ContainsKey($"User Tactics/all/{s.Key}/tacticInfos/id"))) lostSaves++;
    }

    double Writes(string k) => stats.TryGetValue(k, out var b) ? b.Count / elapsed : 0;
    Console.WriteLine($"Server: {clients} clients for {elapsed:0.0} s after {warmup} s of warm-up on 127.0.0.1, {Environment.ProcessorCount} cores");
    foreach (var k in new[] { "read", "vote", "save" })
    {
        var l = stats.TryGetValue(k, out var b) ? b.OrderBy(x => x).ToArray() : [];
        Console.WriteLine($"  {k,-5} {Writes(k),8:0} /s   p50 {P(l, 0.5),6:0.0} ms   p99 {P(l, 0.99),6:0.0} ms   ({l.Length} acknowledged)");
    }
    Console.WriteLine($"  acknowledged writes {Writes("vote") + Writes("save"):0} /s; refused requests {refused}, requests without a reply {failed}");
    Console.WriteLine($"  lost votes {lostVotes}, double votes {doubleVotes}, lost saves {lostSaves}, doubled saves {doubleSaves}, half-applied saves {halfSaves}");
    var ev = eventLatencies.OrderBy(x => x).ToArray();
    Console.WriteLine($"  event delivery, write sent -> other client's stream: p50 {P(ev, 0.5):0.0} ms, p99 {P(ev, 0.99):0.0} ms ({ev.Length} of {sent.Count} events)");
    // From the writer's acknowledgement; an event that overtook the acknowledgement counts as 0.
    var afterAck = received.Where(e => acked.ContainsKey(e.Key))
        .Select(e => Math.Max(0, (e.Value - acked[e.Key]) * 1000.0 / Stopwatch.Frequency)).OrderBy(x => x).ToArray();
    Console.WriteLine($"  event delivery, write acknowledged -> other client's stream: p50 {P(afterAck, 0.5):0.0} ms, p99 {P(afterAck, 0.99):0.0} ms");

    // Baseline: the same vote transactions (lock, replace, the change row, commit) straight to PostgreSQL, 32 connections at most.
    double baseline = Baseline(cs, clients, Math.Min(seconds, 10), "INSERT INTO tree_changes(paths) VALUES (ARRAY[$1])");
    Console.WriteLine($"Baseline: votes straight through Npgsql {baseline:0} /s; the server's votes reach {Writes("vote") / baseline:0.00} of it (with reads and saves alongside)");
    // The same with a change notice in place of the row, and with neither: what each way of telling the nodes costs the database.
    double notified = Baseline(cs, clients, Math.Min(seconds, 10), "SELECT pg_notify('tree', $1)");
    double silent = Baseline(cs, clients, Math.Min(seconds, 10), "SELECT 1");
    Console.WriteLine($"Baseline with a notice instead: {notified:0} /s ({notified / baseline:0.00} of it); with neither: {silent:0} /s ({silent / baseline:0.00} of it)");
    if (refused > 0)
    {
        Console.Error.WriteLine($"FAILED: the server refused {refused} request(s); the first: {firstRefusal}");
        return 2;
    }
    if (failed > 0) { Console.Error.WriteLine($"FAILED: {failed} request(s) got no reply"); return 3; }
    if (lostVotes + doubleVotes + lostSaves + doubleSaves + halfSaves > 0) { Console.Error.WriteLine("FAILED: acknowledged writes are not stored as sent"); return 1; }
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine($"FAILED: {e}");
    return 4;
}
finally
{
    Cleanup();
}

// A vote as the app stores it: a record with its time stamp (a bare value is not a vote).
static Dictionary<string, object> Vote(long stamp) => new() { ["voteTimestamp"] = stamp };

// A public user tactic in its full stored form, the save's number in its name.
static Dictionary<string, object> Form(string uid, string key, long n) => new()
{
    ["tacticInfos/id"] = key, ["tacticInfos/tacticName"] = $"Press {n}", ["tacticInfos/tacticDescription"] = "High line.",
    ["tacticInfos/ownerId"] = uid, ["tacticInfos/ownerUsername"] = "None", ["tacticInfos/uploadDate"] = "05/03/2026 Thu, 14:07:31",
    ["tacticInfos/isPublic"] = true, ["againstWhom"] = "100000", ["formation"] = "4-3-3 A", ["tactic"] = 0L,
    ["lines"] = "012", ["marking"] = 1L, ["offsideTrap"] = false, ["pressingStyleTempo"] = "50-50-50",
};

// The app's save of a new tactic at the limit of one, the earlier tactics' shared and own copies taken away.
static Dictionary<string, object> SaveWrite(string uid, string key, long n, IEnumerable<string> earlier)
{
    var write = TacticWrites.Save(uid, key, Form(uid, key, n), isPublic: true, count: 1, limit: 1);
    foreach (var k in earlier)
    {
        write[$"User Tactics/public/{k}"] = null;
        write[$"Users/{uid}/myTactics/tactics/{k}"] = null;
    }
    return write;
}

// A leaf's value as the tree table holds it.
static string Stored(object v) => v switch
{
    bool b => b ? "1" : "0",
    null => null,
    _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture),
};

static double P(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

// The reply: status 0 when none came.
static async Task<(bool Ok, int Status, string Body)> Send(HttpClient http, string token, HttpMethod method, string path, object body)
{
    using var req = new HttpRequestMessage(method, "/v1/tree/" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString)));
    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    // The body as UTF-8 at once, and an answer taken in but not decoded when it is a success: the client's
    // own work shares the machine with the server's.
    if (body != null) req.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
    try
    {
        using var resp = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead);
        if (!resp.IsSuccessStatusCode) return (false, (int)resp.StatusCode, await resp.Content.ReadAsStringAsync());
        await using var s = await resp.Content.ReadAsStreamAsync();
        byte[] scratch = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        try { while (await s.ReadAsync(scratch) > 0) { } }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(scratch); }
        return (true, (int)resp.StatusCode, null);
    }
    catch (IOException) { return (false, 0, null); }
    catch (HttpRequestException) { return (false, 0, null); }
    catch (TaskCanceledException) { return (false, 0, null); }
}

static async Task ReadEvents(HttpClient http, string token, string writer, ConcurrentDictionary<long, long> sent, ConcurrentDictionary<long, long> received, ConcurrentBag<double> latencies, CancellationToken ct)
{
    using var req = new HttpRequestMessage(HttpMethod.Get, $"/v1/events/Tactics/EV/likes/{Uri.EscapeDataString(writer)}/voteTimestamp?kind=value");
    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    using var resp = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct);
    await using var body = await resp.Content.ReadAsStreamAsync(ct);
    await foreach (var item in SseParser.Create(body).EnumerateAsync(ct))
        if (item.EventType == "value" && long.TryParse(item.Data, out long seq) && sent.TryGetValue(seq, out long at))
        {
            received[seq] = Stopwatch.GetTimestamp();
            latencies.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
        }
}

static double Baseline(string cs, int clients, int seconds, string tell)
{
    using var db = new NpgsqlDataSourceBuilder(cs + ";Maximum Pool Size=32").Build();
    long done = 0;
    var until = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
    var sw = Stopwatch.StartNew();
    Task.WaitAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        var rnd = new Random(c);
        while (Stopwatch.GetTimestamp() < until)
        {
            string path = $"Tactics/T{rnd.Next(20)}/likes/b{c}/voteTimestamp";
            await using var conn = await db.OpenConnectionAsync();
            await using var tx = await conn.BeginTransactionAsync();
            await using var batch = new NpgsqlBatch(conn, tx);
            foreach (var sql in new[] { "SELECT pg_advisory_xact_lock(hashtextextended($1, 0))", "DELETE FROM tree WHERE path = $1", "INSERT INTO tree VALUES ($1, 1, '5')", tell })
            {
                var c = new NpgsqlBatchCommand(sql);
                c.Parameters.Add(new NpgsqlParameter<string> { TypedValue = path });
                batch.BatchCommands.Add(c);
            }
            await batch.ExecuteNonQueryAsync();
            await tx.CommitAsync();
            Interlocked.Increment(ref done);
        }
    })).ToArray());
    return done / sw.Elapsed.TotalSeconds;
}

static Process StartServer(string cs, out string url)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Fieldwise.Server.dll"), "--database", cs, "--urls", "http://127.0.0.1:0" }) psi.ArgumentList.Add(a);
    var p = Process.Start(psi);
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    string line;
    while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("Listening on ", StringComparison.Ordinal)) { }
    if (line == null) throw new InvalidOperationException("The server did not start.");
    url = line.Substring(13).Split(' ')[0];
    // The request log's lines, read as a terminal or a log collector would, and not kept.
    _ = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
    return p;
}

static void Exec(string cs, string sql)
{
    using var conn = new NpgsqlConnection(cs);
    conn.Open();
    using var cmd = new NpgsqlCommand(sql, conn);
    cmd.ExecuteNonQuery();
}

// Signs an account in by writing its rows directly: a guest account, then its session.
static string AddSession(string cs, string uid)
{
    string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    using var conn = new NpgsqlConnection(cs);
    conn.Open();
    using (var account = new NpgsqlCommand("INSERT INTO accounts(uid, anonymous, created) VALUES($1, true, 0) ON CONFLICT DO NOTHING", conn))
    {
        account.Parameters.AddWithValue(uid);
        account.ExecuteNonQuery();
    }
    using var cmd = new NpgsqlCommand("INSERT INTO sessions(token_hash, uid, created, expires, recent_auth) VALUES($1, $2, now(), now() + interval '1 day', now())", conn);
    cmd.Parameters.AddWithValue(SessionTokenResolver.Hash(token));
    cmd.Parameters.AddWithValue(uid);
    cmd.ExecuteNonQuery();
    return token;
}

static void Seed(string cs, string path, string text)
{
    using var conn = new NpgsqlConnection(cs);
    conn.Open();
    using var cmd = new NpgsqlCommand("INSERT INTO tree(path, kind, value) VALUES($1, 0, $2) ON CONFLICT (path) DO UPDATE SET kind = excluded.kind, value = excluded.value", conn);
    cmd.Parameters.AddWithValue(path);
    cmd.Parameters.AddWithValue(text);
    cmd.ExecuteNonQuery();
}
