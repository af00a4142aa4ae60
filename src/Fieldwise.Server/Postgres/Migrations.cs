/*
 * Brings a database's schema up to the SQL embedded in the assembly, with the schema_migrations
 * table as the memory of what has run. ApplyAsync does all its work on one connection, because the
 * advisory lock it takes belongs to that session. Under the lock it reads the recorded names, then
 * walks Files() and runs the text from Read for each name not recorded. The first failure ends the
 * run, and files committed before it stay applied.
 */
using System.Reflection;
using Npgsql;

namespace Fieldwise.Server.Postgres;

/// <summary>
/// Applies the schema files (Schema/NNN_name.sql, embedded in this assembly) that the database has
/// not seen yet, in the order of their names, each in its own transaction, and records each one.
/// </summary>
public static class Migrations
{
    // Any fixed number: nodes starting together against one database take turns here.
    private const long LockKey = 0x46_57_53_43_48_45_4D_41;

    public static IReadOnlyList<string> Files()
    {
        var asm = typeof(Migrations).Assembly;
        // Ordinal order compares character by character, so number prefixes need equal width:
        // "010_b.sql" sorts before "9_a.sql".
        return asm.GetManifestResourceNames()
            .Where(n => n.StartsWith("Schema/", StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n => n.Substring("Schema/".Length))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Brings the database up to date; returns the files applied now.</summary>
    public static async Task<IReadOnlyList<string>> ApplyAsync(NpgsqlDataSource db, CancellationToken ct = default)
    {
        var applied = new List<string>();
        await using var conn = await db.OpenConnectionAsync(ct);
        await Exec(conn, "SELECT pg_advisory_lock(" + LockKey + ")", ct);
        try
        {
            await Exec(conn, """
                CREATE TABLE IF NOT EXISTS schema_migrations (
                    name text COLLATE "C" PRIMARY KEY,
                    applied_at timestamptz NOT NULL DEFAULT now())
                """, ct);
            var done = new HashSet<string>(StringComparer.Ordinal);
            // Read only after the lock is held, so a node that waited sees what the other one
            // committed and skips it.
            await using (var cmd = new NpgsqlCommand("SELECT name FROM schema_migrations", conn))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
                while (await r.ReadAsync(ct)) done.Add(r.GetString(0));
            foreach (var name in Files())
            {
                if (done.Contains(name)) continue;
                string sql = Read(name);
                // The file and its record commit together; on an exception the transaction is
                // disposed uncommitted and both roll back, so the next run tries the file again.
                await using var tx = await conn.BeginTransactionAsync(ct);
                try
                {
                    await using (var cmd = new NpgsqlCommand(sql, conn, tx)) await cmd.ExecuteNonQueryAsync(ct);
                    await using (var rec = new NpgsqlCommand("INSERT INTO schema_migrations(name) VALUES($1)", conn, tx))
                    {
                        rec.Parameters.AddWithValue(name);
                        await rec.ExecuteNonQueryAsync(ct);
                    }
                    await tx.CommitAsync(ct);
                }
                catch (PostgresException e)
                {
                    throw new InvalidOperationException($"The schema file {name} could not be applied: {e.MessageText}", e);
                }
                applied.Add(name);
            }
        }
        finally
        {
            // Runs without ct, since a cancelled token would stop the unlock and leave the session
            // holding the lock.
            await Exec(conn, "SELECT pg_advisory_unlock(" + LockKey + ")", CancellationToken.None);
        }
        return applied;
    }

    private static string Read(string name)
    {
        using var s = typeof(Migrations).Assembly.GetManifestResourceStream("Schema/" + name);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private static async Task Exec(NpgsqlConnection conn, string sql, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
