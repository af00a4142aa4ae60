using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fieldwise.Server.Postgres;
using Npgsql;

// Load on the hosted service, on loopback only and bounded in time: simulated clients mixing reads,
// votes and tactic saves against a server child process over a private cluster (flushing to disk as
// in production), then every acknowledged write checked in the database. A baseline runs the same
// vote transactions straight through Npgsql, so the server's cost shows as a ratio.
//   dotnet run -c Release --project bench/Fieldwise.ServerBench -- [--clients 200] [--seconds 30]

int clients = 200, seconds = 30;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--clients") clients = Math.Clamp(int.Parse(args[i + 1]), 1, 1000);
    else if (args[i] == "--seconds") seconds = Math.Clamp(int.Parse(args[i + 1]), 1, 300);
}
const int Tactics = 20;

string dir = Path.Combine(Path.GetTempPath(), "fieldwise-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dir);
File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
var cluster = PostgresCluster.Open(dir);
Process server = null;
try
{
    string admin = cluster.ConnectionString();
    Exec(admin, "CREATE DATABASE bench");
    string cs = cluster.ConnectionString("bench");
    server = StartServer(cs, out var url);
    Exec(cs, "CREATE TABLE IF NOT EXISTS sessions(token_hash bytea PRIMARY KEY, uid text NOT NULL)");
    var tokens = new string[clients + 2];
    for (int c = 0; c < tokens.Length; c++) tokens[c] = AddSession(cs, "c" + c);
    for (int t = 0; t < Tactics; t++) Exec(cs, $"INSERT INTO tree VALUES ('Tactics/T{t}/name', 0, 'Tactic {t}')");

    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + 8 }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };

    // Event delivery: one account saves a public tactic every 50 ms, another streams it.
    int evWriter = clients, evReader = clients + 1;
    Send(http, tokens[evWriter], HttpMethod.Put, "User Tactics/public/ev", Owned($"c{evWriter}", 0)).Wait();
    var eventLatencies = new ConcurrentBag<double>();
    var sent = new ConcurrentDictionary<long, long>();
    var acked = new ConcurrentDictionary<long, long>();
    var received = new ConcurrentDictionary<long, long>();
    using var stop = new CancellationTokenSource();
    var reader = Task.Run(() => ReadEvents(http, tokens[evReader], sent, received, eventLatencies, stop.Token));

    var stats = new ConcurrentDictionary<string, ConcurrentBag<double>>();
    var lastVote = new (string Path, bool Like, bool Sure)?[clients, Tactics];
    var saved = new ConcurrentBag<(int Client, string Id)>();
    long failed = 0;
    var until = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
    var evTask = Task.Run(async () =>
    {
        for (long seq = 1; Stopwatch.GetTimestamp() < until; seq++)
        {
            sent[seq] = Stopwatch.GetTimestamp();
            await Send(http, tokens[evWriter], HttpMethod.Put, "User Tactics/public/ev/tacticInfos/seq", seq);
            acked[seq] = Stopwatch.GetTimestamp();
            await Task.Delay(50);
        }
    });
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        var rnd = new Random(c);
        string uid = "c" + c;
        for (int n = 0; Stopwatch.GetTimestamp() < until; n++)
        {
            int roll = rnd.Next(100), t = rnd.Next(Tactics);
            string kind;
            HttpMethod method;
            string path;
            object body;
            if (roll < 45) { kind = "read"; method = HttpMethod.Get; path = $"Tactics/T{t}"; body = null; }
            else if (roll < 90)
            {
                // A like, or a change of one's vote in one merge.
                kind = "vote";
                bool like = rnd.Next(2) == 0;
                method = HttpMethod.Patch; path = $"Tactics/T{t}";
                body = new Dictionary<string, object> { [$"likes/{uid}"] = like ? true : null, [$"dislikes/{uid}"] = like ? null : true };
                lastVote[c, t] = (path, like, false);
            }
            else
            {
                kind = "save";
                string id = $"{uid}-{n}";
                method = HttpMethod.Patch; path = "";
                body = new Dictionary<string, object> { [$"Users/{uid}/tactics/{id}"] = true, [$"User Tactics/public/{id}"] = Owned(uid, n) };
                saved.Add((c, "?" + id)); // "?" until acknowledged
            }
            long start = Stopwatch.GetTimestamp();
            bool ok = await Send(http, tokens[c], method, path, body);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!ok) { Interlocked.Increment(ref failed); continue; }
            stats.GetOrAdd(kind, _ => new()).Add(ms);
            if (kind == "vote") lastVote[c, t] = (path, lastVote[c, t].Value.Like, true);
            if (kind == "save") saved.Add((c, $"{uid}-{n}"));
        }
    })));
    double elapsed = clock.Elapsed.TotalSeconds;
    await evTask;
    await Task.Delay(500);
    stop.Cancel();
    try { await reader; } catch (OperationCanceledException) { }

    // Every acknowledged write is stored, once.
    var rows = new HashSet<string>(StringComparer.Ordinal);
    using (var conn = new NpgsqlConnection(cs))
    {
        conn.Open();
        using var cmd = new NpgsqlCommand("SELECT path FROM tree", conn);
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(r.GetString(0));
    }
    int lostVotes = 0, doubleVotes = 0, lostSaves = 0, halfSaves = 0;
    for (int c = 0; c < clients; c++)
        for (int t = 0; t < Tactics; t++)
        {
            if (lastVote[c, t] is not { Sure: true } v) continue;
            bool like = rows.Contains($"Tactics/T{t}/likes/c{c}"), dislike = rows.Contains($"Tactics/T{t}/dislikes/c{c}");
            if (like && dislike) doubleVotes++;
            else if (like != v.Like || dislike == v.Like) lostVotes++;
        }
    foreach (var (c, id) in saved.Where(s => !s.Id.StartsWith('?')))
    {
        bool a = rows.Contains($"Users/c{c}/tactics/{id}"), b = rows.Contains($"User Tactics/public/{id}/tacticInfos/ownerId");
        if (!a && !b) lostSaves++;
        else if (a != b) halfSaves++;
    }

    double Writes(string k) => stats.TryGetValue(k, out var b) ? b.Count / elapsed : 0;
    Console.WriteLine($"Server: {clients} clients for {elapsed:0.0} s on 127.0.0.1, {Environment.ProcessorCount} cores");
    foreach (var k in new[] { "read", "vote", "save" })
    {
        var l = stats.TryGetValue(k, out var b) ? b.OrderBy(x => x).ToArray() : [];
        Console.WriteLine($"  {k,-5} {Writes(k),8:0} /s   p50 {P(l, 0.5),6:0.0} ms   p99 {P(l, 0.99),6:0.0} ms   ({l.Length} acknowledged)");
    }
    Console.WriteLine($"  acknowledged writes {Writes("vote") + Writes("save"):0} /s; failed requests {failed}");
    Console.WriteLine($"  lost votes {lostVotes}, double votes {doubleVotes}, lost saves {lostSaves}, half-applied saves {halfSaves}");
    var ev = eventLatencies.OrderBy(x => x).ToArray();
    Console.WriteLine($"  event delivery, write sent -> other client's stream: p50 {P(ev, 0.5):0.0} ms, p99 {P(ev, 0.99):0.0} ms ({ev.Length} of {sent.Count} events)");
    // From the writer's acknowledgement; an event that overtook the acknowledgement counts as 0.
    var afterAck = received.Where(e => acked.ContainsKey(e.Key))
        .Select(e => Math.Max(0, (e.Value - acked[e.Key]) * 1000.0 / Stopwatch.Frequency)).OrderBy(x => x).ToArray();
    Console.WriteLine($"  event delivery, write acknowledged -> other client's stream: p50 {P(afterAck, 0.5):0.0} ms, p99 {P(afterAck, 0.99):0.0} ms");

    // Baseline: the same vote transactions (lock, replace, notify, commit) straight to PostgreSQL, 32 connections at most.
    double baseline = Baseline(cs, clients, Math.Min(seconds, 10), notify: true);
    Console.WriteLine($"Baseline: votes straight through Npgsql {baseline:0} /s; the server's votes reach {Writes("vote") / baseline:0.00} of it (with reads and saves alongside)");
    // The same without the change notice: what notify-on-commit costs the database.
    double silent = Baseline(cs, clients, Math.Min(seconds, 10), notify: false);
    Console.WriteLine($"Baseline without notices: {silent:0} /s, {silent / baseline:0.00} times the rate with them");
    return lostVotes + doubleVotes + lostSaves + halfSaves == 0 ? 0 : 1;
}
finally
{
    if (server != null) { try { server.Kill(); } catch (InvalidOperationException) { } server.WaitForExit(10_000); }
    cluster.Remove();
}

static Dictionary<string, object> Owned(string uid, long n) => new()
{
    ["tacticInfos"] = new Dictionary<string, object> { ["ownerId"] = uid, ["seq"] = n, ["name"] = "Bench" },
    ["formation"] = Enumerable.Range(0, 11).Select(k => (object)$"p{k}").ToArray(),
};

static double P(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

static async Task<bool> Send(HttpClient http, string token, HttpMethod method, string path, object body)
{
    using var req = new HttpRequestMessage(method, "/v1/tree/" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString)));
    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    if (body != null) req.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
    try
    {
        using var resp = await http.SendAsync(req);
        await resp.Content.ReadAsByteArrayAsync();
        return resp.IsSuccessStatusCode;
    }
    catch (HttpRequestException) { return false; }
    catch (TaskCanceledException) { return false; }
}

static async Task ReadEvents(HttpClient http, string token, ConcurrentDictionary<long, long> sent, ConcurrentDictionary<long, long> received, ConcurrentBag<double> latencies, CancellationToken ct)
{
    using var req = new HttpRequestMessage(HttpMethod.Get, "/v1/events/User%20Tactics/public/ev/tacticInfos/seq?kind=value");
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

static double Baseline(string cs, int clients, int seconds, bool notify)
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
            string path = $"Tactics/T{rnd.Next(20)}/likes/b{c}";
            await using var conn = await db.OpenConnectionAsync();
            await using var tx = await conn.BeginTransactionAsync();
            await using var batch = new NpgsqlBatch(conn, tx);
            foreach (var sql in new[] { "SELECT pg_advisory_xact_lock(hashtextextended($1, 0))", "DELETE FROM tree WHERE path = $1", "INSERT INTO tree VALUES ($1, 2, '1')", notify ? "SELECT pg_notify('tree', $1)" : "SELECT 1" })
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
    // The request log would cost the server a console write per request; the bench measures the service.
    psi.Environment["Logging__LogLevel__Default"] = "Warning";
    var p = Process.Start(psi);
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    string line;
    while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("Listening on ", StringComparison.Ordinal)) { }
    if (line == null) throw new InvalidOperationException("The server did not start.");
    url = line.Substring(13).Split(' ')[0];
    _ = Task.Run(() => { while (p.StandardOutput.ReadLine() != null) { } });
    return p;
}

static void Exec(string cs, string sql)
{
    using var conn = new NpgsqlConnection(cs);
    conn.Open();
    using var cmd = new NpgsqlCommand(sql, conn);
    cmd.ExecuteNonQuery();
}

static string AddSession(string cs, string uid)
{
    string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    using var conn = new NpgsqlConnection(cs);
    conn.Open();
    using var cmd = new NpgsqlCommand("INSERT INTO sessions VALUES ($1, $2)", conn);
    cmd.Parameters.AddWithValue(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
    cmd.Parameters.AddWithValue(uid);
    cmd.ExecuteNonQuery();
    return token;
}
