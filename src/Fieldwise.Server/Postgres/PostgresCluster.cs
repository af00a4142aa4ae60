using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Fieldwise.Server.Postgres;

/// <summary>
/// A private PostgreSQL cluster in a folder of its own, listening on 127.0.0.1 and a port picked
/// free, with its socket inside the folder. The dev server and the tests use it; a production
/// server is pointed at an existing database instead.
/// </summary>
public sealed class PostgresCluster
{
    public const string SuperUser = "fieldwise";

    public string DataDir { get; }
    public int Port { get; private set; }
    /// <summary>True when this object started the postmaster (and so should stop it).</summary>
    public bool StartedHere { get; private set; }

    private PostgresCluster(string dataDir) { DataDir = dataDir; }

    public string ConnectionString(string database = "postgres") =>
        $"Host=127.0.0.1;Port={Port};Username={SuperUser};Database={database};Pooling=true;Maximum Pool Size=100";

    /// <summary>Makes a new, empty database <paramref name="name"/> (letters, digits and '_'); its connection string.</summary>
    public string CreateDatabase(string name)
    {
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) throw new ArgumentException("not a plain database name", nameof(name));
        using (var conn = new Npgsql.NpgsqlConnection(ConnectionString()))
        {
            conn.Open();
            using var cmd = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", conn);
            cmd.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    /// <summary>
    /// Makes the cluster in <paramref name="dataDir"/> when the folder holds none, and starts it unless
    /// it runs already (then its port is read from postmaster.pid). <paramref name="forTests"/> skips
    /// every flush to disk: a throwaway cluster need not survive a power cut, only a killed server.
    /// </summary>
    public static PostgresCluster Open(string dataDir, bool forTests = false)
    {
        var c = new PostgresCluster(Path.GetFullPath(dataDir));
        if (!File.Exists(Path.Combine(c.DataDir, "PG_VERSION"))) c.Init(forTests);
        if (c.TryRunningPort(out int port)) { c.Port = port; return c; }
        c.Start(forTests);
        return c;
    }

    private void Init(bool forTests)
    {
        Directory.CreateDirectory(DataDir);
        if (Directory.EnumerateFileSystemEntries(DataDir).Any())
            throw new InvalidOperationException($"The folder {DataDir} is not empty and holds no PostgreSQL cluster; choose another folder.");
        HandOver(DataDir);
        var args = new List<string> { "-D", DataDir, "-U", SuperUser, "--auth=trust", "-E", "UTF8", "--locale=C.UTF-8" };
        if (forTests) args.Add("--no-sync");
        Run(Tool("initdb"), args, "initdb");
    }

    private void Start(bool forTests)
    {
        string log = Path.Combine(DataDir, "server.log");
        string extra = forTests ? " -c fsync=off -c full_page_writes=off" : "";
        // The default 128 MB of shared buffers fill within seconds under load, and then each backend
        // writes dirty pages out itself before it can read the next; 512 MB also sizes the WAL
        // buffers at their 16 MB most. Memory is only taken as pages are used.
        // A port picked free can be taken again before the postmaster binds it: try a few.
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            var args = new List<string>
            {
                "-D", DataDir, "-w", "-t", "30", "-l", log,
                "-o", $"-p {port} -c listen_addresses=127.0.0.1 -k '{DataDir}' -c max_connections=300 -c shared_buffers=512MB{extra}", "start",
            };
            try
            {
                Run(Tool("pg_ctl"), args, "pg_ctl start");
                Port = port;
                StartedHere = true;
                return;
            }
            catch (InvalidOperationException) when (attempt < 3 && !File.Exists(Path.Combine(DataDir, "postmaster.pid"))) { }
        }
    }

    /// <summary>Stops the postmaster (fast shutdown) and waits until postmaster.pid is gone: the process lingers a while after it.</summary>
    public void Stop(TimeSpan? timeout = null)
    {
        string pidFile = Path.Combine(DataDir, "postmaster.pid");
        if (!File.Exists(pidFile)) return;
        try { Run(Tool("pg_ctl"), ["-D", DataDir, "-m", "fast", "-w", "-t", "30", "stop"], "pg_ctl stop"); }
        catch (InvalidOperationException) { /* already stopping; wait for the file below */ }
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        while (File.Exists(pidFile) && DateTime.UtcNow < until) Thread.Sleep(20);
        StartedHere = false;
    }

    /// <summary>Stops the cluster in <paramref name="dataDir"/>, if one runs there, and deletes the folder.</summary>
    public static void RemoveAt(string dataDir) => new PostgresCluster(Path.GetFullPath(dataDir)).Remove();

    /// <summary>Stops the cluster and deletes its folder.</summary>
    public void Remove()
    {
        Stop();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover temp folder harms nobody */ }
    }

    private bool TryRunningPort(out int port)
    {
        port = 0;
        string pidFile = Path.Combine(DataDir, "postmaster.pid");
        if (!File.Exists(pidFile)) return false;
        string[] lines;
        try { lines = File.ReadAllLines(pidFile); }
        catch (IOException) { return false; }
        // Line 1 is the postmaster's pid, line 4 its port; a stale file (pid gone) means a crashed cluster: pg_ctl starts it again.
        if (lines.Length < 4 || !int.TryParse(lines[0], out int pid) || !int.TryParse(lines[3], out port)) return false;
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>The path of a PostgreSQL program, from PATH or Debian's versioned folders.</summary>
    public static string Tool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        if (Directory.Exists("/usr/lib/postgresql"))
            foreach (var dir in Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => d, StringComparer.Ordinal))
            {
                string p = Path.Combine(dir, "bin", name);
                if (File.Exists(p)) return p;
            }
        throw new InvalidOperationException(
            $"PostgreSQL is not installed: {name} was found neither on PATH nor under /usr/lib/postgresql/*/bin. " +
            "Install it (Debian: apt-get install -y postgresql; tools/test does this) or start the server with --database.");
    }

    // initdb and the postmaster refuse to run as root: as root they run as the postgres user (or nobody), which must own the folder.
    private static bool AsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    private static string RunAsUser => File.ReadLines("/etc/passwd").Any(l => l.StartsWith("postgres:", StringComparison.Ordinal)) ? "postgres" : "nobody";

    private static void HandOver(string dir)
    {
        if (!AsRoot) return;
        Run("chown", ["-R", RunAsUser, dir], "chown");
        // The user must reach the folder through every folder above it.
        var probe = new List<string> { "-u", RunAsUser, "--", "test", "-w", dir };
        try { Run("runuser", probe, "access check"); }
        catch (InvalidOperationException)
        {
            throw new InvalidOperationException($"The user {RunAsUser} cannot reach {dir} (a folder above it is closed to other users); choose a data folder under an open folder such as /tmp.");
        }
    }

    private static void Run(string program, IReadOnlyList<string> args, string what)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (AsRoot && program != "chown" && program != "runuser")
        {
            psi.FileName = "runuser";
            foreach (var a in new[] { "-u", RunAsUser, "--", program }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = program;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{what} could not be started.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { try { p.Kill(true); } catch (InvalidOperationException) { } throw new InvalidOperationException($"{what} did not finish within a minute."); }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{what} failed (exit {p.ExitCode}): {stderr.Result.Trim()} {stdout.Result.Trim()}".Trim());
    }
}
