/*
 * Checks the request log from the HTTP request to the bytes written. StartAsync puts a
 * RequestLogWriter over an in-memory Output into a TestServer, the tests send authorized requests,
 * and they read the complete log only after disposing the server, which writes out what is queued.
 * One test matches every line to its request. The other closes Output's gate so that the writer
 * hangs, then balances written lines against dropped ones.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Fieldwise.Server.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Fieldwise.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class RequestLogTests(PostgresFixture pg)
{
    /// <summary>An output that keeps what is written, and can be made to hang as a reader that stopped reading does.</summary>
    private sealed class Output : Stream
    {
        /// <summary>
        /// Also serves as the lock, since the log writer and the test use it from different
        /// threads.
        /// </summary>
        private readonly MemoryStream _bytes = new();
        /// <summary>
        /// Set means that writes pass, which is how it starts. After Reset, a write blocks until
        /// Set is called.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true);

        public string Text { get { lock (_bytes) return Encoding.UTF8.GetString(_bytes.ToArray()); } }
        /// <summary>
        /// The text ends in a line break, and dropping empty pieces keeps that from counting as one
        /// more line.
        /// </summary>
        public string[] Lines => Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Waits before taking the lock. The other way round, a held write would keep the lock
            // and reading Lines during the hang would block the test too.
            Open.Wait();
            lock (_bytes) _bytes.Write(buffer, offset, count);
        }

        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// The session for "u-me" is stored first, so the returned token is valid from the first
    /// request. A small capacity makes the log queue overflow easily.
    /// </summary>
    private async Task<(TestServer Server, string Token)> StartAsync(Output output, int capacity = RequestLogWriter.DefaultCapacity)
    {
        string cs = pg.CreateDatabase();
        string token = await PostgresFixture.AddSessionAsync(cs, "u-me");
        var server = await TestServer.StartAsync(cs, b => b.Services.AddSingleton(new RequestLogWriter(output, capacity: capacity)));
        return (server, token);
    }

    /// <summary>
    /// The body goes out as given, without being serialized, so a case can send broken JSON such as
    /// "{nope". A null body sends no content.
    /// </summary>
    private static HttpRequestMessage Request(string method, string target, string token, string body = null)
    {
        var req = new HttpRequestMessage(new HttpMethod(method), target);
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return req;
    }

    [Fact]
    public async Task Every_request_gets_one_line_with_method_path_status_and_time_and_never_its_token_or_query()
    {
        var output = new Output();
        var (server, token) = await StartAsync(output);
        // Logged is the middle of the expected line, between the fixed prefix and the time taken.
        // The second case puts the token in its query, and its expected path ends before the
        // question mark.
        var cases = new (string Method, string Target, string Body, HttpStatusCode Status, string Logged)[]
        {
            ("PUT", "/v1/tree/Users/u-me/name", "\"Ann\"", HttpStatusCode.NoContent, "PUT /v1/tree/Users/u-me/name 204"),
            ("GET", "/v1/tree/Users/u-me?secret=" + token, null, HttpStatusCode.OK, "GET /v1/tree/Users/u-me 200"),
            ("PUT", "/v1/tree/Users/u-me/v", "{nope", HttpStatusCode.BadRequest, "PUT /v1/tree/Users/u-me/v 400"),
            ("PUT", "/v1/tree/Users/someone/v", "1", HttpStatusCode.Forbidden, "PUT /v1/tree/Users/someone/v 403"),
            // A decoded line break would start a line of its own: it is written escaped.
            ("GET", "/v1/tree/Users/u-me/a%0Ainfo: forged", null, HttpStatusCode.BadRequest, @"GET /v1/tree/Users/u-me/a\x0Ainfo: forged 400"),
        };
        // Requests go one at a time, so line i belongs to case i.
        await using (server)
            foreach (var c in cases)
            {
                using var resp = await server.Client.SendAsync(Request(c.Method, c.Target, token, c.Body));
                Assert.Equal(c.Status, resp.StatusCode);
            }
        // Stopping the server writes out what is queued.
        var lines = output.Lines;
        Assert.Equal(cases.Length, lines.Length);
        // A matching line looks like "12:34:56.789 info: Fieldwise.Server.Requests[0] GET
        // /v1/tree/Users/u-me 200 1.5 ms". The expected part is escaped because it may hold a
        // backslash or a dot.
        for (int i = 0; i < cases.Length; i++)
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} info: Fieldwise\.Server\.Requests\[0\] " + Regex.Escape(cases[i].Logged) + @" \d+\.\d ms$", lines[i]);
        // Every request carried the token in its header and one also in its query, so this covers
        // both ways into the log.
        Assert.DoesNotContain(token, output.Text);
        Assert.DoesNotContain("secret", output.Text);
    }

    [Fact]
    public async Task A_reader_that_stops_reading_holds_no_request_up_and_the_dropped_lines_are_counted()
    {
        var output = new Output();
        var (server, token) = await StartAsync(output, capacity: 8);
        // Closed before the first request, so no request line can reach the output early.
        output.Open.Reset();
        const int requests = 60;
        await using (server)
        {
            // Sixty requests against a capacity of eight, with the output stuck, are sure to
            // overflow the queue.
            var all = Task.WhenAll(Enumerable.Range(0, requests).Select(async i =>
            {
                using var resp = await server.Client.SendAsync(Request("GET", $"/v1/tree/Users/u-me/k{i}", token));
                Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
            }));
            // Racing against a delay turns requests held up by the log into a failure after 20
            // seconds instead of a hang. The await that follows brings out any failed assertion
            // from inside the tasks.
            Assert.Same(all, await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(20))));
            await all;
            Assert.Empty(output.Lines);
            // Must happen before the block ends, because disposing the server writes out the queue
            // and would meet a closed gate.
            output.Open.Set();
        }
        var lines = output.Lines;
        var written = lines.Count(l => l.Contains(" info: Fieldwise.Server.Requests[0] GET /v1/tree/Users/u-me/k", StringComparison.Ordinal));
        // Drops may be reported in several lines, each with its own number, so the numbers are
        // added up.
        var reports = lines.Select(l => Regex.Match(l, @" warn: Fieldwise\.Server\.Requests\[0\] (\d+) request log line\(s\) were dropped")).Where(m => m.Success).ToList();
        long dropped = reports.Sum(m => long.Parse(m.Groups[1].Value));
        // Each line is either a request or a drop report, with nothing else and no torn line.
        Assert.Equal(lines.Length, written + reports.Count);
        Assert.True(dropped > 0);
        // No request goes missing unreported: 10 lines written, for example, would need reports
        // adding up to 50.
        Assert.Equal(requests, written + dropped);
    }
}
