using System.Net;

namespace Fieldwise.Server.Safety;

/// <summary>
/// Which addresses the server may listen on. Loopback is always allowed; any other address only
/// over TLS with a certificate configured, or over plain HTTP when the operator says so with
/// --insecure-http (e.g. behind a proxy that ends TLS). Bearer tokens and passwords cross the
/// wire, so a public plain-HTTP port is refused rather than opened by mistake.
/// </summary>
public static class ListenPolicy
{
    public const string InsecureFlag = "--insecure-http";

    /// <summary>
    /// Null when every address may be bound (the --urls list, ';'-separated, and the Kestrel endpoint
    /// settings); otherwise the reason to refuse, for the operator.
    /// </summary>
    public static string Check(string urls, IConfiguration config, bool insecureHttp)
    {
        bool defaultCertificate = HasCertificate(config.GetSection("Kestrel:Certificates:Default"));
        foreach (var ep in config.GetSection("Kestrel:Endpoints").GetChildren())
        {
            string url = ep["Url"];
            if (string.IsNullOrEmpty(url)) continue;
            var why = CheckUrl(url, insecureHttp, defaultCertificate || HasCertificate(ep.GetSection("Certificate")));
            if (why != null) return why;
        }
        foreach (var url in (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var why = CheckUrl(url, insecureHttp, defaultCertificate);
            if (why != null) return why;
        }
        return null;
    }

    internal static string CheckUrl(string url, bool insecureHttp, bool certificate)
    {
        var (scheme, host) = Split(url);
        if (scheme == null) return $"The address {url} is not a URL the server can listen on (http://HOST:PORT or https://HOST:PORT).";
        if (scheme == "https")
            return certificate ? null
                : $"{url} asks for TLS but no certificate is configured (Kestrel:Certificates:Default:Path and :Password, or the endpoint's own Certificate).";
        if (scheme != "http") return $"The address {url} has the scheme {scheme}; only http and https are served.";
        if (IsLoopback(host) || insecureHttp) return null;
        return $"Refusing plain HTTP on {url}: passwords and session tokens would cross the network unencrypted. "
             + $"Listen on https with a certificate, on 127.0.0.1, or pass {InsecureFlag} when a proxy in front ends TLS.";
    }

    private static (string Scheme, string Host) Split(string url)
    {
        int sep = url.IndexOf("://", StringComparison.Ordinal);
        if (sep <= 0) return (null, null);
        string scheme = url[..sep].ToLowerInvariant();
        string rest = url[(sep + 3)..];
        int slash = rest.IndexOf('/');
        if (slash >= 0) rest = rest[..slash];
        string host;
        if (rest.StartsWith('['))
        {
            int close = rest.IndexOf(']');
            if (close < 0) return (null, null);
            host = rest[1..close];
        }
        else
        {
            int colon = rest.LastIndexOf(':');
            host = colon >= 0 ? rest[..colon] : rest;
        }
        return host.Length == 0 ? (null, null) : (scheme, host);
    }

    /// <summary>localhost, 127.0.0.0/8 and ::1; the wildcards (*, +, 0.0.0.0, ::) are every address, so not loopback.</summary>
    internal static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));

    private static bool HasCertificate(IConfigurationSection s) =>
        !string.IsNullOrEmpty(s["Path"]) || !string.IsNullOrEmpty(s["Subject"]);
}
