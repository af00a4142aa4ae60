/*
 * Runs the built server program as a child process and judges it by its exit code and printed
 * text; the publish test also reads the stored rows. ServerProcess here is the class in the Safety
 * namespace, which C# finds before the one of the same name in the enclosing namespace. The runs
 * end with code 2 for a refused address or a missing file argument, and with 1 for a failed bind
 * or an unreadable file.
 */
using Fieldwise.Server.Tests.Operators;
using Npgsql;

namespace Fieldwise.Server.Tests.Safety;

/// <summary>The server program itself: what it refuses to listen on, and `publish` from the command line.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ProgramTests(PostgresFixture pg)
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// In the second row the loopback address comes first, yet the reason must name the open one
    /// after it.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0", "Refusing plain HTTP on http://0.0.0.0:0")]
    [InlineData("http://127.0.0.1:0;http://[::]:0", "Refusing plain HTTP on http://[::]:0")]
    [InlineData("https://127.0.0.1:0", "no certificate is configured")]
    public async Task An_unsafe_address_stops_the_start_with_the_reason(string urls, string said)
    {
        var r = await ServerProcess.RunAsync(Bound, "--database", pg.CreateDatabase(), "--urls", urls);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(said, r.Err);
        Assert.DoesNotContain("Listening on", r.Out);
    }

    [Fact]
    public async Task An_address_in_use_stops_the_start_with_the_reason_and_no_failed_service()
    {
        // Port 0 lets the system pick a free port, and the listener then holds it for the whole
        // run, so the server's own bind to that port has to fail.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        string url = "http://127.0.0.1:" + ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var r = await ServerProcess.RunAsync(Bound, "--database", pg.CreateDatabase(), "--urls", url);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("The server could not start: Failed to bind to address " + url, r.Err);
        // Its background work ends with the failed start; it did not fail.
        Assert.DoesNotContain("BackgroundService failed", r.Out + r.Err);
        // The console logger starts critical entries with "crit:", so this catches a failure
        // logged under other wording too.
        Assert.DoesNotContain("crit:", r.Out + r.Err);
    }

    [Fact]
    public async Task Publish_writes_the_file_and_a_bad_file_changes_nothing()
    {
        string cs = pg.CreateDatabase();
        string dir = Directory.CreateTempSubdirectory("fieldwise-publish").FullName;
        try
        {
            string good = Path.Combine(dir, "roots.json"), bad = Path.Combine(dir, "bad.json");
            await File.WriteAllTextAsync(good, """{ "App": { "serverMaintenance": true, "eulaVersion": 3 } }""");
            await File.WriteAllTextAsync(bad, "{ \"App\": {\n  \"eulaVersion\": 4,\n  \"x\": } }");

            var r = await ServerProcess.RunAsync(Bound, "publish", good, "--push", "Back soon", "--database", cs);
            Assert.True(r.ExitCode == 0, r.Err);
            Assert.Contains("App: 2 values written", r.Out);
            Assert.Contains("push message", r.Out);
            await using var db = NpgsqlDataSource.Create(cs);
            // The boolean true is stored as 1, and the rows are expected in path order.
            Assert.Equal(["App/eulaVersion=3", "App/serverMaintenance=1"], await TreeRows.UnderAsync(db, "App"));

            r = await ServerProcess.RunAsync(Bound, "publish", bad, "--database", cs);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("Nothing was published", r.Err);
            Assert.Contains("line 3", r.Err);
            // The bad file carries eulaVersion 4 ahead of its error, so a stored 3 proves that the
            // readable part was not applied either.
            Assert.Equal(["App/eulaVersion=3", "App/serverMaintenance=1"], await TreeRows.UnderAsync(db, "App"));

            r = await ServerProcess.RunAsync(Bound, "publish", "--database", cs);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("Name a JSON file", r.Err);
        }
        finally { Directory.Delete(dir, true); }
    }
}
