/*
 * Pins down which listen addresses the server accepts by calling ListenPolicy directly, with no
 * server or database running. The theory gives CheckUrl one URL with its two switches, and the
 * fact gives Check a semicolon-separated list together with configuration. Both methods answer
 * null for an accepted address and a reason text for a refused one.
 */
using Fieldwise.Server.Safety;
using Microsoft.Extensions.Configuration;

namespace Fieldwise.Server.Tests.Safety;

public sealed class ListenPolicyTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080", false, false, true)]
    [InlineData("http://127.0.0.2:8080", false, false, true)]
    [InlineData("http://localhost:8080", false, false, true)]
    [InlineData("http://[::1]:8080", false, false, true)]
    [InlineData("http://0.0.0.0:8080", false, false, false)]
    [InlineData("http://*:8080", false, false, false)]
    [InlineData("http://+:8080", false, false, false)]
    [InlineData("http://[::]:8080", false, false, false)]
    [InlineData("http://192.168.1.20:8080", false, false, false)]
    [InlineData("http://fieldwise.example.org", false, false, false)]
    // A certificate does not make a plain-HTTP port safe; only TLS on it would.
    [InlineData("http://0.0.0.0:8080", false, true, false)]
    [InlineData("http://0.0.0.0:8080", true, false, true)]
    [InlineData("https://0.0.0.0:8443", false, true, true)]
    [InlineData("https://0.0.0.0:8443", false, false, false)]
    [InlineData("https://127.0.0.1:8443", false, false, false)]
    [InlineData("ftp://127.0.0.1:21", true, true, false)]
    [InlineData("127.0.0.1:8080", true, true, false)]
    public void An_address_is_served_only_when_safe(string url, bool insecure, bool certificate, bool allowed)
    {
        // The reason doubles as the assertion message, so a row that is refused unexpectedly shows
        // why.
        string why = ListenPolicy.CheckUrl(url, insecure, certificate);
        Assert.True((why == null) == allowed, why ?? "allowed");
    }

    [Fact]
    public void Every_bound_address_is_checked_from_the_settings()
    {
        IConfiguration Config(params (string, string)[] pairs) =>
            new ConfigurationBuilder().AddInMemoryCollection(pairs.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2))).Build();

        Assert.Null(ListenPolicy.Check("http://127.0.0.1:5000;http://localhost:5001", Config(), false));
        // One open address refuses the list although the first entry is loopback, and the reason
        // has to quote InsecureFlag.
        Assert.Contains(ListenPolicy.InsecureFlag, ListenPolicy.Check("http://127.0.0.1:5000;http://0.0.0.0:5001", Config(), false));
        // A loopback URL list does not hide an open endpoint that is named in the settings.
        Assert.NotNull(ListenPolicy.Check("http://127.0.0.1:5000", Config(("Kestrel:Endpoints:Public:Url", "http://0.0.0.0:80")), false));
        Assert.NotNull(ListenPolicy.Check(null, Config(("Kestrel:Endpoints:Public:Url", "https://0.0.0.0:443")), false));
        // The HTTPS endpoint refused just above passes once it has its own certificate path; the
        // next case gets the same result from the default certificate.
        Assert.Null(ListenPolicy.Check(null, Config(("Kestrel:Endpoints:Public:Url", "https://0.0.0.0:443"), ("Kestrel:Endpoints:Public:Certificate:Path", "/etc/fw.pfx")), false));
        Assert.Null(ListenPolicy.Check("https://0.0.0.0:443", Config(("Kestrel:Certificates:Default:Path", "/etc/fw.pfx")), false));
        Assert.Null(ListenPolicy.Check("http://0.0.0.0:80", Config(), true));
    }
}
