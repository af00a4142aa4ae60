/*
 * Runs a separate writer process on a temporary folder, reads the lines it prints, kills it, and
 * compares the store it left with those lines. The kill tests follow one order: read the "user"
 * line, read acknowledgements up to a count, kill, wait for the exit, drain the remaining output,
 * then open the same folder with ServiceHarness. The first checks numbered merges through
 * snapshots, the second checks tactics through the flat map that Dump makes. The last test runs
 * eight writers on one folder at once and looks only at their output, not at the stored data.
 */
using System.Diagnostics;
using Fieldwise.Services;

namespace Fieldwise.Tests.Services;

/// <summary>
/// A child process streams merge writes and prints each one the store acknowledged; it is killed
/// with SIGKILL mid-stream. Every acknowledged merge must be there after reopening, whole, and no
/// merge may be there in part.
/// </summary>
public sealed class DurabilityTests
{
    /// <summary>
    /// The child keys a merge must have written, no more and no fewer. They are sorted before
    /// comparing, so their order here doesn't matter.
    /// </summary>
    private static readonly string[] Children = ["a", "b", "c", "d", "e", "f", "text"];

    /// <summary>
    /// Builds the start information only; the caller starts, kills and disposes the process.
    /// Standard output is redirected because the tests learn from it what was acknowledged, and
    /// redirection needs UseShellExecute off.
    /// </summary>
    private static ProcessStartInfo Writer(string folder, bool tactics = false)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Fieldwise.StoreWriter.dll");
        Assert.True(File.Exists(dll), "the store writer was not built beside the tests");
        // The dotnet command line sets this variable to its own executable, so the writer runs on
        // the same host as the tests. When it is unset or names no file, "dotnet" is looked up on
        // the path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        // ArgumentList passes each entry as one argument, so a folder with spaces needs no
        // quoting.
        psi.ArgumentList.Add(folder);
        if (tactics) psi.ArgumentList.Add("tactics");
        return psi;
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 40)]
    [InlineData(3, 120)]
    [InlineData(4, 300)]
    [InlineData(5, 700)]
    public void Every_acknowledged_merge_survives_a_kill_and_none_is_half_applied(int run, int killAfterAcks)
    {
        string folder = Directory.CreateTempSubdirectory($"fieldwise-durability-{run}-").FullName;
        try
        {
            string uid = null;
            // Merges are numbered from 0, so -1 means none was acknowledged. The loop below stops
            // at the number, not the count: with 5 it reads on until "ack 5", which is six merges.
            long lastAck = -1;
            using (var p = Process.Start(Writer(folder)))
            {
                try
                {
                    var first = p.StandardOutput.ReadLine();
                    if (first == null || !first.StartsWith("user ")) Assert.Fail("writer said: " + first);
                    uid = first.Substring(5);
                    var deadline = DateTime.UtcNow.AddSeconds(60);
                    while (lastAck < killAfterAcks && DateTime.UtcNow < deadline)
                    {
                        var line = p.StandardOutput.ReadLine();
                        if (line == null) break;
                        if (line.StartsWith("ack ")) lastAck = Math.Max(lastAck, long.Parse(line.Substring(4)));
                    }
                    Assert.True(lastAck >= killAfterAcks, "the writer stopped early");
                }
                finally
                {
                    p.Kill(); // SIGKILL on Unix: no chance to flush or close anything
                    // The process must be gone before its folder is opened again; its output then
                    // ends too, so the ReadToEnd below returns.
                    p.WaitForExit();
                }
                // Acknowledgements printed after the last one read were acknowledged too.
                string rest = p.StandardOutput.ReadToEnd();
                // The kill may cut the last line short. "ack " alone doesn't parse and is skipped,
                // and "ack 12" left of "ack 123" can't lower the number, because the maximum is
                // kept.
                foreach (var line in rest.Split('\n'))
                    if (line.StartsWith("ack ") && long.TryParse(line.AsSpan(4).Trim(), out var n)) lastAck = Math.Max(lastAck, n);
            }

            using var h = new ServiceHarness(folder: folder);
            Assert.Equal(uid, h.Auth.CurrentUser?.UserId); // the remembered guest
            var w = h.Read($"Users/{uid}/w");
            // The child keys are the merge numbers themselves; a key that isn't a number fails the
            // test here.
            var present = w.Children.Select(c => long.Parse(c.Key)).ToHashSet();
            // Only the acknowledged numbers are required. A merge stored just before the kill but
            // not yet printed may be there as well, and the loop below checks it like the others.
            for (long n = 0; n <= lastAck; n++) Assert.Contains(n, present);
            foreach (var child in w.Children)
            {
                long n = long.Parse(child.Key);
                // Only the expected side is sorted, so this also requires the snapshot to list its
                // children in ordinal order.
                Assert.Equal(Children.OrderBy(k => k, StringComparer.Ordinal), child.Children.Select(c => c.Key));
                Assert.Equal(n.ToString(), child.Child("f").Text);
                // The text's length follows from the merge number: merge 437 has "437" in "f" and
                // 37 characters in "text", and merge 200 has an empty text that must still be
                // present.
                Assert.Equal((int)(n % 200), child.Child("text").Text.Length);
            }
            // Acknowledged merges were issued in order, so what is there is a run from 0.
            Assert.Equal(present.Count - 1, present.Max());
        }
        finally
        {
            // The harness is declared inside the try block, so it is disposed before the folder is
            // deleted. A failed deletion doesn't hide the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The writer saves and deletes tactics in turn, as the app does; it is killed after a number of
    /// acknowledgements and then a short wait, so the kill lands at a different point of a save or a
    /// deletion each time. Afterwards every tactic is whole with its count, or not there.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 200)]
    [InlineData(8, 500)]
    [InlineData(15, 1000)]
    [InlineData(30, 2000)]
    [InlineData(61, 3000)]
    [InlineData(120, 0)]
    public void A_kill_at_any_point_of_a_tactic_save_or_deletion_leaves_the_whole_tactic_or_nothing(int killAfterAcks, int waitMicroseconds)
    {
        string folder = Directory.CreateTempSubdirectory($"fieldwise-tactic-kill-{killAfterAcks}-").FullName;
        try
        {
            string uid = null;
            var acks = new List<string>();
            using (var p = Process.Start(Writer(folder, tactics: true)))
            {
                try
                {
                    var first = p.StandardOutput.ReadLine();
                    if (first == null || !first.StartsWith("user ")) Assert.Fail("writer said: " + first);
                    uid = first.Substring(5);
                    var deadline = DateTime.UtcNow.AddSeconds(60);
                    // Here the count of lines decides, saves and deletions together, unlike the
                    // merge test, which goes by the number in the line.
                    while (acks.Count < killAfterAcks && DateTime.UtcNow < deadline)
                    {
                        var line = p.StandardOutput.ReadLine();
                        if (line == null) break;
                        acks.Add(line);
                    }
                    Assert.True(acks.Count >= killAfterAcks, "the writer stopped early");
                    // The waits are as short as 200 microseconds, too fine for Thread.Sleep, so
                    // the thread spins. The writer goes on working meanwhile.
                    var wait = Stopwatch.StartNew();
                    while (wait.Elapsed.TotalMicroseconds < waitMicroseconds) Thread.SpinWait(20);
                }
                finally
                {
                    p.Kill();
                    p.WaitForExit();
                }
                acks.AddRange(p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            }

            using var h = new ServiceHarness(folder: folder);
            Assert.Equal(uid, h.Auth.CurrentUser?.UserId);
            var store = Dump(h);
            string Key(long n) => "k" + n.ToString("D6");
            // The slash after the node keeps a longer sibling name with the same beginning out of
            // the count.
            int Leaves(string node) => store.Keys.Count(k => k.StartsWith(node + "/", StringComparison.Ordinal));
            // Splitting "Users/{uid}/myTactics/tactics/{key}/..." puts the tactic's key at index
            // 4. Distinct is needed because each tactic has many leaves.
            var own = store.Keys.Where(k => k.StartsWith($"Users/{uid}/myTactics/tactics/")).Select(k => k.Split('/')[4]).Distinct().ToList();
            // The count is the number of own tactics, and the limit of one holds.
            Assert.True(own.Count <= 1, "more own tactics than the limit");
            // A missing counter counts as 0. The stored value is a boxed long, so the count is
            // cast to compare as the same type.
            Assert.Equal((long)own.Count, store.GetValueOrDefault($"Users/{uid}/myTactics/addedTacticsCount") ?? 0L);
            var last = acks.Last();
            long lastN = long.Parse(last.Split(' ')[1]);
            // One number past the last acknowledged is checked too, since the kill may have landed
            // in a save that was never printed.
            for (long n = 0; n <= lastN + 1; n++)
            {
                // Even numbers are shared as public and odd ones as private: tactic 4 is k000004
                // under "public" and must have nothing under "private".
                string key = Key(n), shared = n % 2 == 0 ? "public" : "private", other = n % 2 == 0 ? "private" : "public";
                // Whole lines are compared, so "saved 1" isn't found in "saved 12".
                bool saved = acks.Contains("saved " + n), deleted = acks.Contains("deleted " + n);
                int all = Leaves($"User Tactics/all/{key}"), sharedLeaves = Leaves($"User Tactics/{shared}/{key}"), ownLeaves = Leaves($"Users/{uid}/myTactics/tactics/{key}");
                // Each copy is whole (fourteen keys) or absent, and the copies go together.
                Assert.Contains(all, new[] { 0, 14 });
                Assert.Equal(ownLeaves, sharedLeaves);
                Assert.Contains(ownLeaves, new[] { 0, 14 });
                Assert.Equal(0, Leaves($"User Tactics/{other}/{key}"));
                // This holds one way only: a deletion takes the own and shared copies away, while
                // the copy under "all" stays. That is why the next check asks for it even after a
                // deletion.
                if (ownLeaves > 0) Assert.Equal(14, all);
                if (saved) Assert.Equal(14, all);
                // Saves and deletions alternate, so only the last tactic may be saved without an
                // acknowledged deletion.
                if (saved && !deleted && n < lastN) Assert.Fail($"tactic {n} was neither deleted nor kept");
                if (deleted) Assert.Equal(0, ownLeaves);
                // After a last line "saved 7", the deletion of 7 may have been stored without
                // being printed, so both outcomes are right.
                if (saved && !deleted && n == lastN) Assert.True(ownLeaves == 14 || own.Count == 0);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Eight_writers_on_one_store_wait_for_each_other_and_none_fails()
    {
        string folder = Directory.CreateTempSubdirectory("fieldwise-eight-writers-").FullName;
        var writers = new List<Process>();
        try
        {
            for (int i = 0; i < 8; i++)
            {
                var psi = Writer(folder);
                // Only this test reads the error output, to report why a writer ended.
                psi.RedirectStandardError = true;
                writers.Add(Process.Start(psi));
            }
            var deadline = DateTime.UtcNow.AddSeconds(90);
            var acks = new long[8];
            // Each task counts in its own array slot, and the slots are read for the messages
            // after WaitAll. A task's result is null on success, otherwise the reason it failed.
            var tasks = writers.Select((p, i) => Task.Run(() =>
            {
                // Each writer exits with its store error (such as "database is locked") when a write fails.
                while (acks[i] < 60 && DateTime.UtcNow < deadline)
                {
                    var line = p.StandardOutput.ReadLine();
                    if (line == null) return p.StandardError.ReadToEnd();
                    if (line.StartsWith("ack ")) acks[i]++;
                }
                return acks[i] >= 60 ? null : "too slow";
            })).ToArray();
            Task.WaitAll(tasks);
            for (int i = 0; i < 8; i++) Assert.True(tasks[i].Result == null, $"writer {i} after {acks[i]} writes: {tasks[i].Result}");
        }
        finally
        {
            foreach (var p in writers)
            {
                // The catch keeps one process that can't be killed from leaving the others
                // running.
                try { p.Kill(); p.WaitForExit(); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Reads the whole store from its root on the worker into a map from full path to value. The
    /// wait for idle must come before the set is used, because OnWorker only queues the read.
    /// </summary>
    private static Dictionary<string, object> Dump(ServiceHarness h)
    {
        LeafSet set = null;
        h.Services.OnWorker(s => set = s.Read(""));
        Assert.True(h.Services.WaitForIdle(ServiceHarness.Patience));
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < set.Count; i++) d[set.Paths[i]] = set.Values[i];
        return d;
    }
}
