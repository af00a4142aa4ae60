/*
 * Covers how the app decides between a hosted service and the embedded store, and what follows
 * from the choice. The tests go from parsing the option, through the order of precedence, to
 * opening real CloudServices against a loopback port where nobody answers. CloudServices.Current
 * is static and shared, so tests that set it put the old value back in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud;

/// <summary>--service, the environment or the settings file chooses the hosted service; none keeps the embedded store.</summary>
public sealed class ServiceChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder, which Dispose
    /// removes. No store or settings file passes from one case to the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fieldwise-choice").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/", null)]
    [InlineData("https://fieldwise.example.org", null)]
    [InlineData("ftp://127.0.0.1/", "--service needs an http:// or https:// address")]
    [InlineData("127.0.0.1:8080", "--service needs an http:// or https:// address")]
    [InlineData(null, "--service needs a value.")]
    public void The_service_option_takes_only_an_http_address(string url, string problem)
    {
        // A null url stands for the option given as the last argument with no value after it.
        var args = url == null ? new[] { "--service" } : new[] { "--service", url };
        var o = AppOptions.Parse(args, out string error);
        // A null problem marks a row that must parse. For the others only the start of the message
        // is compared, so it may go on with further detail.
        if (problem == null)
        {
            Assert.Null(error);
            Assert.Equal(url, o.ServiceUrl);
        }
        else Assert.StartsWith(problem, error);
    }

    /// <summary>
    /// Null, empty and blank all count as not set. In the last row a blank environment is passed
    /// over, the file's empty text is too, and the result is null, which means the embedded store.
    /// </summary>
    [Theory]
    [InlineData("http://flag/", "http://env/", "http://file/", "http://flag/")]
    [InlineData(null, "http://env/", "http://file/", "http://env/")]
    [InlineData(null, "", "http://file/", "http://file/")]
    [InlineData(null, null, "http://file/", "http://file/")]
    [InlineData("http://flag/", null, null, "http://flag/")]
    [InlineData(null, null, null, null)]
    [InlineData(null, " ", "", null)]
    public void The_option_beats_the_environment_which_beats_the_settings_file(string option, string environment, string file, string chosen)
    {
        string path = Path.Combine(_folder, App.SettingsFileName);
        // A row without a file address still writes a settings file, holding only another key, so
        // the missing key is what gets tested.
        File.WriteAllText(path, file == null ? "{\"language\": 2}" : $"{{\"serviceUrl\": \"{file}\"}}");
        var settings = new Fieldwise.Engine.JsonFileSettingsStore(path, _folder);
        Assert.Equal(chosen, CloudServices.ChooseServiceUrl(option, environment, settings));
    }

    /// <summary>A loopback port that nothing listens on.</summary>
    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, connections to that
        // port are refused, so the tests get a quick failure without a network.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Runs one database operation and returns the completion its callback received. Settle has to
    /// report true within 20 seconds, otherwise the callback may not have run and the result would
    /// be null.
    /// </summary>
    private static Completion Check(CloudServices s)
    {
        Completion done = null;
        s.Database.CheckClient(c => done = c);
        Assert.True(s.Settle(TimeSpan.FromSeconds(20)));
        return done;
    }

    [Fact]
    public void The_platform_reachability_follows_whether_the_current_services_answer()
    {
        var net = new ServiceReachability();
        var before = CloudServices.Current;
        try
        {
            using (var remote = CloudServices.Open(_folder, $"http://127.0.0.1:{ClosedPort()}/"))
            {
                // The reachability object was made before either service and is given no reference
                // to them. It answers for whatever Current holds, so this assignment is what
                // switches it.
                CloudServices.Current = remote;
                // Nobody answers: the probe made at open says so without any operation.
                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (net.Reachability != Fieldwise.Engine.Reachability.NotReachable && DateTime.UtcNow < deadline) Thread.Sleep(10);
                Assert.Equal(Fieldwise.Engine.Reachability.NotReachable, net.Reachability);
                Assert.False(remote.IsReachable);
            }
            using (var embedded = CloudServices.Open(_folder, null))
            {
                CloudServices.Current = embedded;
                Assert.True(embedded.IsReachable);
                Assert.NotEqual(Fieldwise.Engine.Reachability.NotReachable, net.Reachability);
            }
        }
        finally { CloudServices.Current = before; }
    }

    [Fact]
    public void A_named_service_is_used_instead_of_the_store_and_none_keeps_the_store()
    {
        using (var remote = CloudServices.Open(_folder, $"http://127.0.0.1:{ClosedPort()}/"))
        {
            // The remote client asks the service, which is not there; the embedded store would have answered.
            var c = Check(remote);
            // The failure comes through the callback as an error code, not as an exception from
            // the call.
            Assert.Equal(TreeErrorCodes.OperationFailed, c.Error?.Code);
            Assert.Null(remote.Auth.CurrentUser);
        }
        // Must stand before the embedded services are opened, since they create store.db in the
        // same folder.
        Assert.False(File.Exists(Path.Combine(_folder, "store.db")));
        using (var embedded = CloudServices.Open(_folder, null))
            Assert.True(Check(embedded).IsCompletedSuccessfully);
        Assert.True(File.Exists(Path.Combine(_folder, "store.db")));
        // An address that cannot be used is refused at opening and does not fall back to the
        // store.
        Assert.Throws<ServiceStartException>(() => CloudServices.Open(_folder, "not an address"));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_named_service_brings_its_push_stream_to_the_platform_and_the_store_brings_none(bool remote)
    {
        // CreateDesktop sets Current itself. Clearing it first means that the finally block
        // disposes only services made here and not those saved in before.
        var before = CloudServices.Current;
        CloudServices.Current = null;
        try
        {
            var args = new List<string> { "--data-dir", _folder };
            if (remote) args.AddRange(new[] { "--service", $"http://127.0.0.1:{ClosedPort()}/" });
            var o = AppOptions.Parse(args.ToArray(), out string error);
            Assert.Null(error);
            var rt = App.CreateDesktop(new Fieldwise.Engine.HeadlessBackend(), o);
            if (remote)
            {
                Assert.NotNull(CloudServices.Current.Push);
                Assert.Same(CloudServices.Current.Push, rt.Platform.Push);
            }
            else
            {
                Assert.Null(CloudServices.Current.Push);
                Assert.IsType<Fieldwise.Engine.FakePushClient>(rt.Platform.Push);
            }
        }
        finally
        {
            CloudServices.Current?.Dispose();
            CloudServices.Current = before;
        }
    }
}
