/*
 * Measures one password hash on its own, then runs the same load against two server set-ups in
 * turn and prints latency and throughput for each. The two runs share a temporary Postgres
 * cluster, but each gets its own database and its own server instance. The single-hash time comes
 * first because RunAsync divides by it to get the ceiling it compares the sign-in rate with.
 * Inside a run, ReadersAsync is called twice, once on an idle server and once during the burst,
 * and P turns the collected times into percentiles. The cluster is removed even when a run throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Fieldwise.Server.Hosting;
using Fieldwise.Server.Postgres;
using Fieldwise.Services;
using Npgsql;

// Sign-in under the real PBKDF2 cost, on loopback against a throwaway cluster: how many sign-ins a
// second the bounded hashing pool gives, and how slow other requests get while a burst of sign-ins
// runs, with the pool bounded and with it as good as unbounded. Every phase is bounded in time.
//   dotnet run -c Release --project bench/Fieldwise.SignInBench [-- --seconds 5 --clients 64]

int seconds = 5, burstClients = 64;
// Arguments are taken as name and value pairs, so an unknown pair is skipped and a last name
// without a value is ignored.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seconds") seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--clients") burstClients = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
var phase = TimeSpan.FromSeconds(seconds);
const int Iterations = 600_000, Accounts = 32, Readers = 4;

string dir = Path.Combine(Path.GetTempPath(), "fieldwise-signin-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dir);
if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
var cluster = PostgresCluster.Open(dir, forTests: true);
try
{
    // One hash alone, on this machine now: the unit the throughput is measured against.
    var hashTimes = new List<double>();
    // The first call also pays for JIT compilation, so its time is not recorded.
    PasswordHasher.Hash("warm-up", Iterations);
    for (int i = 0; i < 9; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        PasswordHasher.Hash("bench-password", Iterations);
        hashTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    double hashMs = Median(hashTimes);
    Console.WriteLine($"cores {Environment.ProcessorCount}; one PBKDF2 hash ({Iterations:N0} iterations) {hashMs:0} ms");

    // With 8 cores the runs use pools of 4 and 32; with a single core, 1 and 4.
    int bounded = Math.Max(1, Environment.ProcessorCount / 2);
    foreach (int concurrency in new[] { bounded, Environment.ProcessorCount * 4 })
        await RunAsync(cluster.CreateDatabase("bench" + Guid.NewGuid().ToString("N")[..8]), concurrency, hashMs);
}
finally
{
    cluster.Remove();
}
return 0;

async Task RunAsync(string cs, int concurrency, double hashMs)
{
    var options = new ServerOptions { Database = cs, Urls = "http://127.0.0.1:0" };
    await using var app = ServerApp.Build(options, cs, b =>
    {
        b.Configuration["Accounts:PasswordIterations"] = Iterations.ToString(CultureInfo.InvariantCulture);
        b.Configuration["Accounts:HashConcurrency"] = concurrency.ToString(CultureInfo.InvariantCulture);
        // Each client has one sign-in outstanding at a time, so this limit is far above what the
        // default 64 clients can queue. A refused sign-in would end the run with an exception.
        b.Configuration["Accounts:HashQueueLimit"] = "100000";
        // The bench signs in far more often than people do from one address.
        b.Configuration["Accounts:MaxFailuresPerAddress"] = "100000";
        b.Logging.ClearProviders();
    });
    // Port 0 lets the system pick a free port, so the real address is known only after the start.
    var address = new Uri((await ServerApp.StartAsync(app))[0]);
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = address, Timeout = TimeSpan.FromMinutes(2) };

    var emails = Enumerable.Range(0, Accounts).Select(i => $"bench{i}@example.org").ToArray();
    await Parallel.ForEachAsync(emails, async (e, ct) => (await http.PostAsJsonAsync("/v1/auth/signup", new { email = e, password = "bench-password" }, ct)).EnsureSuccessStatusCode());
    var signIn = await http.PostAsJsonAsync("/v1/auth/signin", new { email = emails[0], password = "bench-password" });
    string token = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();

    var quiet = await ReadersAsync(http, token, phase, CancellationToken.None);

    using var stop = new CancellationTokenSource();
    var signIns = new List<double>();
    // ToList starts the clients now. Select is lazy, so without it no sign-in would be sent until
    // Task.WhenAll, after the busy readers had finished.
    var burst = Enumerable.Range(0, burstClients).Select(async c =>
    {
        var mine = new List<double>();
        var end = DateTime.UtcNow + phase;
        while (DateTime.UtcNow < end)
        {
            long t0 = Stopwatch.GetTimestamp();
            using var r = await http.PostAsJsonAsync("/v1/auth/signin", new { email = emails[c % Accounts], password = "bench-password" });
            if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"A sign-in failed: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
            mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // Each client fills its own list and takes the lock once at the end, so locking never
        // falls between two timed requests.
        lock (signIns) signIns.AddRange(mine);
    }).ToList();
    // The readers start once the burst has filled the pool, and stop before it drains.
    await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(1000, phase.TotalMilliseconds / 5)));
    // With a 5 s phase the readers start after 1 s and run for 3 s, ending near 4 s while clients
    // still sign in.
    var busy = await ReadersAsync(http, token, phase * 0.6, CancellationToken.None);
    await Task.WhenAll(burst);
    await app.StopAsync();

    double rate = signIns.Count / phase.TotalSeconds;
    // Hashing cannot use more lanes than there are cores. At 100 ms a hash on 8 cores, a pool of 4
    // gives 40/s and a pool of 32 gives 80/s.
    double ceiling = Math.Min(concurrency, Environment.ProcessorCount) * 1000.0 / hashMs;
    Console.WriteLine();
    Console.WriteLine($"hashing pool of {concurrency}:");
    Console.WriteLine($"  sign-ins {rate:0.0}/s with {burstClients} clients ({rate / ceiling:0.00} of the pool's ceiling {ceiling:0.0}/s); sign-in p50 {P(signIns, 50):0} ms, p99 {P(signIns, 99):0} ms");
    Console.WriteLine($"  other requests (GET /v1/auth/me, {Readers} clients): quiet p50 {P(quiet, 50):0.00} ms p99 {P(quiet, 99):0.00} ms; during the burst p50 {P(busy, 50):0.00} ms p99 {P(busy, 99):0.00} ms");
    Console.WriteLine($"  ratio during burst / quiet: p50 {P(busy, 50) / P(quiet, 50):0.0}x, p99 {P(busy, 99) / P(quiet, 99):0.0}x");
}

static async Task<List<double>> ReadersAsync(HttpClient http, string token, TimeSpan length, CancellationToken ct)
{
    var all = new List<double>();
    await Task.WhenAll(Enumerable.Range(0, Readers).Select(async _ =>
    {
        var mine = new List<double>();
        var end = DateTime.UtcNow + length;
        while (DateTime.UtcNow < end)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/auth/me");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            // SendAsync completes once the body is read, so the time covers the whole response but
            // not building the request.
            long t0 = Stopwatch.GetTimestamp();
            using var r = await http.SendAsync(request, ct);
            r.EnsureSuccessStatusCode();
            mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        lock (all) all.AddRange(mine);
    }));
    return all;
}

static double Median(List<double> xs) => P(xs, 50);

static double P(List<double> xs, double pct)
{
    // NaN lets the report still print when a phase collected nothing.
    if (xs.Count == 0) return double.NaN;
    var s = xs.OrderBy(x => x).ToList();
    // Nearest rank, without interpolation: for 9 values, p50 is ceil(4.5) - 1 = index 4, the fifth
    // smallest.
    return s[Math.Clamp((int)Math.Ceiling(pct / 100 * s.Count) - 1, 0, s.Count - 1)];
}
