/*
 * Starts the server assembly under dotnet, waits for it to end by itself and hands back its exit
 * code with both output streams. It suits runs that are expected to finish; one that outlasts the
 * bound is killed and reported as a TimeoutException.
 */
using System.Diagnostics;
using Fieldwise.Server.Hosting;

namespace Fieldwise.Server.Tests.Safety;

/// <summary>Runs the built server program as an operator would, with a time bound, and returns what it printed.</summary>
public static class ServerProcess
{
    public sealed record Outcome(int ExitCode, string Out, string Err);

    public static async Task<Outcome> RunAsync(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ServerApp).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            // The streams reach their end once the process tree is gone, so the awaits in the
            // message below can complete.
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            throw new TimeoutException($"The server did not end within {timeout}: {await stdout} {await stderr}");
        }
        return new Outcome(p.ExitCode, await stdout, await stderr);
    }
}
