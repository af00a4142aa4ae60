/*
 * Lets a test thread act as the frame loop: Done starts one operation, and Until delivers
 * completions until the callback has stored its result.
 */
using Fieldwise.Services;

namespace Fieldwise.Server.Tests.Remote;

/// <summary>Runs the frame loop's pump of one or more clients until a condition holds.</summary>
public static class RemoteWait
{
    public static T Done<T>(RemoteServices client, Action<Action<T>> start) where T : Completion
    {
        T result = null;
        start(c => result = c);
        Until(() => result != null, client);
        return result;
    }

    public static void Until(Func<bool> condition, params RemoteServices[] clients)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // A condition that already holds returns without pumping, so queued completions stay
        // queued.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The clients did not get there in 20 seconds.");
            int ran = 0;
            foreach (var c in clients) ran += c.DeliverCompletions();
            // Sleeps only after a pass that ran nothing, so a backlog drains without pauses.
            if (ran == 0 && !condition()) Thread.Sleep(5);
        }
    }
}
