using System.Diagnostics;
using Fieldwise.Server.Postgres;
using Npgsql;

namespace Fieldwise.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class LeftoverClusterTests(PostgresFixture pg)
{
    [Fact]
    public void The_cluster_of_a_killed_run_is_stopped_and_removed_and_a_live_runs_cluster_is_kept()
    {
        // A pid that no process holds any more: the run that made the folder is gone.
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        // In a folder of this test's own: another test run on the machine removes leftovers in the
        // temp folder too, and would take this one away under the test.
        string root = Directory.CreateTempSubdirectory("fieldwise-leftover-").FullName;
        File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
        string dir = Path.Combine(root, $"fieldwise-pg-{gone.Id}-abc123");
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        var left = PostgresCluster.Open(dir, forTests: true);
        try
        {
            PostgresFixture.RemoveLeftovers(root);
            Assert.False(Directory.Exists(dir));
            using var conn = new NpgsqlConnection(left.ConnectionString());
            Assert.ThrowsAny<Exception>(() => conn.Open());
            // This run's own cluster still answers.
            using var own = new NpgsqlConnection(pg.CreateDatabase());
            own.Open();
        }
        finally
        {
            if (Directory.Exists(dir)) left.Remove();
            Directory.Delete(root, recursive: true);
        }
    }
}
