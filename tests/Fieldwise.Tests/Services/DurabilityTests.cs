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
    private static readonly string[] Children = ["a", "b", "c", "d", "e", "f", "text"];

    private static ProcessStartInfo Writer(string folder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Fieldwise.StoreWriter.dll");
        Assert.True(File.Exists(dll), "the store writer was not built beside the tests");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(folder);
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
                    p.WaitForExit();
                }
                // Acknowledgements printed after the last one read were acknowledged too.
                string rest = p.StandardOutput.ReadToEnd();
                foreach (var line in rest.Split('\n'))
                    if (line.StartsWith("ack ") && long.TryParse(line.AsSpan(4).Trim(), out var n)) lastAck = Math.Max(lastAck, n);
            }

            using var h = new ServiceHarness(folder: folder);
            Assert.Equal(uid, h.Auth.CurrentUser?.UserId); // the remembered guest
            var w = h.Read($"Users/{uid}/w");
            var present = w.Children.Select(c => long.Parse(c.Key)).ToHashSet();
            for (long n = 0; n <= lastAck; n++) Assert.Contains(n, present);
            foreach (var child in w.Children)
            {
                long n = long.Parse(child.Key);
                Assert.Equal(Children.OrderBy(k => k, StringComparer.Ordinal), child.Children.Select(c => c.Key));
                Assert.Equal(n.ToString(), child.Child("f").Text);
                Assert.Equal((int)(n % 200), child.Child("text").Text.Length);
            }
            // Acknowledged merges were issued in order, so what is there is a run from 0.
            Assert.Equal(present.Count - 1, present.Max());
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
