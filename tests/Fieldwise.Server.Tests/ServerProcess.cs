/*
 * Launches the server as a child process and learns its address from the "Listening on" line it
 * prints. StartAsync is the only way to get an instance, and it returns once that line has
 * arrived; if the output ends or 60 seconds pass first, it throws with what was printed. Kill ends
 * the process abruptly, and Dispose does the same after closing the HTTP client.
 */
using System.Diagnostics;

namespace Fieldwise.Server.Tests;

/// <summary>The server as a child process (so a test can SIGKILL it), on a free loopback port.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    public Uri Address { get; }
    public HttpClient Client { get; }

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public static async Task<ServerProcess> StartAsync(string connectionString)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Fieldwise.Server.dll"), "--database", connectionString, "--urls", "http://127.0.0.1:0" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        // Completing this source from the output handler must not run the rest of StartAsync on
        // the reader's thread, hence the asynchronous continuations.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of standard output, so a child that exits early ends the
            // wait at once. After a URL was set, TrySetResult does nothing.
            if (e.Data == null) { listening.TrySetResult(null); return; }
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith("Listening on ", StringComparison.Ordinal)) listening.TrySetResult(e.Data.Substring(13).Split(' ')[0]);
        };
        // The two handlers can run at the same time and StringBuilder is not thread-safe, so both
        // append under the lock.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var done = await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(60)));
        string url = done == listening.Task ? listening.Task.Result : null;
        if (url == null)
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(10_000);
            p.Dispose();
            lock (output) throw new InvalidOperationException("The server did not start:\n" + output);
        }
        return new ServerProcess(p, new Uri(url));
    }

    /// <summary>SIGKILL: no shutdown of any kind runs.</summary>
    public void Kill()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Client.Dispose();
        Kill();
        _process.Dispose();
    }
}
