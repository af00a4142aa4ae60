using System.Diagnostics;

namespace Fieldwise.Tests.Window;

/// <summary>
/// A private Xvfb server for one test. The server picks a free display number itself and writes it
/// to its standard output (-displayfd), so tests running side by side never race for a number the
/// way several <c>xvfb-run -a</c> do. Null from <see cref="TryStart"/> where Xvfb is not installed.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    /// <summary>The DISPLAY value, e.g. ":12".</summary>
    public string Name { get; }

    private VirtualDisplay(Process server, string name) { _server = server; Name = name; }

    public static VirtualDisplay TryStart()
    {
        string xvfb = AppWindowTests.FindOnPath("Xvfb");
        if (xvfb == null) return null;
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        // -noreset: runs one after another leave the server without clients, and a reset then refuses a window.
        foreach (string a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-noreset", "-screen", "0", "1280x1024x24" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        // The number comes once the server accepts connections.
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out int n))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            string why = err.IsCompleted ? err.Result : "";
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display within 20 s: " + why);
        }
        return new VirtualDisplay(p, ":" + n);
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
