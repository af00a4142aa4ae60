/*
 * Checks against PostgreSQL which rows the range read, the subtree select, the subtree delete and
 * the replacement touch, and how the planner reaches them. Most tests insert rows with plain SQL
 * once the migrations are applied, run a command and compare paths, plan text or row counters; one
 * goes through the tree client and compares the JSON it reads back. PathsAsync takes the first
 * text column of whatever command it is given, so it serves both for rows and for EXPLAIN output.
 */
using Fieldwise.Server.Operators;
using Fieldwise.Server.Tree;
using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tests;

/// <summary>
/// A node's subtree is its own key and the range below it, never its neighbours in byte order
/// ("a!" and "a-b" lie between "a" and "a/", "a0" just past the range), and each part is read
/// through the key's index even when the statistics are stale.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class TreeRangeTests(PostgresFixture pg)
{
    /// <summary>
    /// Kept in byte order, because reads are compared with it element by element: '!' (0x21), '-'
    /// (0x2D) and '.' (0x2E) sort before '/' (0x2F), and '0' (0x30) after it. A new row must go in
    /// at its sorted place.
    /// </summary>
    private static readonly string[] Rows = ["a", "a!", "a-b/c", "a.x", "a/b", "a/b/c", "a/b0", "a0", "b"];

    /// <summary>
    /// A node and the rows its subtree must hold. a/b0 belongs to a but not to a/b; a-b has no row
    /// of its own and still yields a-b/c; an absent node yields nothing, and the empty path is the
    /// root, which covers the whole table.
    /// </summary>
    public static TheoryData<string, string[]> Subtrees => new()
    {
        { "a", ["a", "a/b", "a/b/c", "a/b0"] },
        { "a/b", ["a/b", "a/b/c"] },
        { "a!", ["a!"] },
        { "a-b", ["a-b/c"] },
        { "a0", ["a0"] },
        { "a/b/c", ["a/b/c"] },
        { "nothing", [] },
        { "", Rows },
    };

    /// <summary>
    /// The caller owns the returned data source and must dispose it.
    /// </summary>
    private static async Task<NpgsqlDataSource> SeededAsync(PostgresFixture pg)
    {
        var db = NpgsqlDataSource.Create(pg.CreateDatabase());
        await Postgres.Migrations.ApplyAsync(db);
        // One array parameter is unnested into a row per path; kind and value are the same
        // throughout because these tests look at paths alone.
        await using var c = db.CreateCommand("INSERT INTO tree(path, kind, value) SELECT p, 0, 'x' FROM unnest($1::text[]) AS p");
        c.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = Rows });
        await c.ExecuteNonQueryAsync();
        return db;
    }

    /// <summary>
    /// Keeps the rows in the order the server sent them. Nothing is sorted here, so a query with
    /// the wrong order fails the caller's comparison.
    /// </summary>
    private static async Task<List<string>> PathsAsync(NpgsqlDataSource db, NpgsqlBatchCommand command)
    {
        await using var conn = await db.OpenConnectionAsync();
        await using var batch = new NpgsqlBatch(conn) { BatchCommands = { command } };
        await using var r = await batch.ExecuteReaderAsync();
        var paths = new List<string>();
        while (await r.ReadAsync()) paths.Add(r.GetString(0));
        return paths;
    }

    /// <summary>
    /// The ORDER BY is added around the subtree expression so that its rows can be compared with
    /// the expected list in order.
    /// </summary>
    private static NpgsqlBatchCommand SubtreeSelect(string path) =>
        new($"SELECT path FROM {TreeSql.Subtree("$1")} t ORDER BY path") { Parameters = { new NpgsqlParameter<string> { TypedValue = path } } };

    [Theory]
    [MemberData(nameof(Subtrees))]
    public async Task Reads_and_deletes_of_a_subtree_take_exactly_the_node_and_what_lies_below_it(string path, string[] expected)
    {
        await using var db = await SeededAsync(pg);
        Assert.Equal(expected, await PathsAsync(db, PgTree.RangeCommand(path)));
        // The root is checked through the range read alone; this form is tried only with a node's
        // path.
        if (path.Length > 0) Assert.Equal(expected, await PathsAsync(db, SubtreeSelect(path)));

        await using (var conn = await db.OpenConnectionAsync()) await TreeSql.DeleteSubtreeAsync(conn, path, default);
        // Reading from the root shows what the delete left: after a/b, its two rows are gone and
        // the other seven remain, a/b0 among them; after the root, nothing remains.
        Assert.Equal(Rows.Except(expected), await PathsAsync(db, PgTree.RangeCommand("")));
    }

    [Fact]
    public async Task A_write_replaces_its_targets_and_leaves_their_neighbours()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        string mine = "Users/" + TreeEnv.Me;
        Assert.True((await env.AsMe.Put(mine + "/w", new Dictionary<string, object>
        {
            ["k"] = new Dictionary<string, object> { ["a"] = 1L, ["b"] = 2L }, ["k!"] = "bang", ["k-x"] = "dash", ["k0"] = "zero",
            ["m"] = new Dictionary<string, object> { ["a"] = 3L },
        })).Ok);
        // Two targets at once, one a branch replaced by a value and one removed.
        Assert.True((await env.AsMe.Patch(mine + "/w", new Dictionary<string, object> { ["k"] = "flat", ["m"] = null })).Ok);
        // k/a and k/b gave way to the value and m is gone, while k!, k-x and k0, which sort on
        // either side of the range below k, are untouched.
        Assert.Equal("""{"k":"flat","k!":"bang","k-x":"dash","k0":"zero"}""", await env.AsMe.Read(mine + "/w"));
        // A value replaced by a branch below it.
        Assert.True((await env.AsMe.Put(mine + "/w/k/deep", 4L)).Ok);
        Assert.True((await env.AsMe.Delete(mine + "/w/k!")).Ok);
        // Writing k/deep had to remove the leaf "flat" at k, as a node holds either a value or
        // children; deleting k! took that key alone.
        Assert.Equal("""{"k":{"deep":4},"k-x":"dash","k0":"zero"}""", await env.AsMe.Read(mine + "/w"));
    }

    [Fact]
    public async Task Each_part_of_a_subtree_is_read_through_the_key_on_stale_statistics()
    {
        await using var db = await SeededAsync(pg);
        // Analysed small, then loaded at once, as after an import: the statistics say nothing of the rows.
        await using (var c = db.CreateCommand("ANALYZE tree; INSERT INTO tree SELECT 'a/c/' || lpad(i::text, 6, '0'), 0, 'x' FROM generate_series(1, 50000) i; " +
            "INSERT INTO tree SELECT 'z/' || lpad(i::text, 6, '0'), 0, 'x' FROM generate_series(1, 50000) i"))
            await c.ExecuteNonQueryAsync();
        // Only a/b and a/b/c match, and the 100,000 loaded rows sort after both, so a plan that
        // scans the table would read nearly everything for two rows.
        foreach (var command in new[] { PgTree.RangeCommand("a/b"), SubtreeSelect("a/b") })
        {
            var explain = new NpgsqlBatchCommand("EXPLAIN " + command.CommandText);
            // Cloned because a parameter that already belongs to one command's collection cannot
            // be added to another's.
            foreach (NpgsqlParameter p in command.Parameters) explain.Parameters.Add(p.Clone());
            string plan = string.Join('\n', await PathsAsync(db, explain));
            Assert.DoesNotContain("Seq Scan", plan);
            Assert.DoesNotContain("Bitmap", plan);
            // Counts the index scans by splitting on their text, which fits both "Index Scan" and
            // "Index Only Scan". Two are needed: one for the node's own key and one for the range
            // below it.
            Assert.True(2 == plan.Split("Scan using tree_pkey").Length - 1, plan);
        }
    }

    // (targets as "path:leaf=value,leaf=value;path:", rows after, rows updated in place, deleted, inserted)
    public static TheoryData<string, string, int, int, int> Replacements => new()
    {
        { "a:a/x=3,a/z=4", "a/x=3 a/z=4 b=5", 1, 1, 1 },
        { "a/x:a/x/deep=1", "a/x/deep=1 a/y=2 b=5", 0, 1, 1 },
        { ":b=6", "b=6", 1, 2, 0 },
        { "a:;b:b=5", "b=5", 1, 2, 0 },
    };

    /// <summary>
    /// In the first case a/x goes from 1 to 3 in place, a/y is deleted, a/z is inserted, and b lies
    /// outside the target, giving 1, 1, 1. In the last, b is written with the value it already has
    /// and still counts as an update.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replacements))]
    public async Task A_replacement_updates_the_leaves_it_writes_again_in_place_and_deletes_the_rest(string write, string after, int updated, int deleted, int inserted)
    {
        await using var db = NpgsqlDataSource.Create(pg.CreateDatabase());
        await Postgres.Migrations.ApplyAsync(db);
        await using var conn = await db.OpenConnectionAsync();
        await using (var seed = new NpgsqlCommand("INSERT INTO tree VALUES ('a/x', 0, '1'), ('a/y', 0, '2'), ('b', 0, '5')", conn)) await seed.ExecuteNonQueryAsync();
        // Dropping empty entries turns "a:" into a target with no leaves, which is a removal; an
        // empty entry would otherwise fail at the index after '='.
        var targets = write.Split(';').Select(t => t.Split(':')).Select(t => (t[0], t[1].Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => new Leaf(l.Split('=')[0], LeafKind.Text, l.Split('=')[1])).ToList())).ToList();
        await using var tx = await conn.BeginTransactionAsync();
        // The seed's three inserts may still be in this backend's counters, so the replacement is
        // measured as the difference between two readings on the same connection.
        var before = await CountsAsync(conn);
        await using (var batch = PgTree.Replace(conn, targets)) await batch.ExecuteNonQueryAsync();
        await using (var c = new NpgsqlCommand("SELECT string_agg(path || '=' || value, ' ' ORDER BY path) FROM tree", conn))
            Assert.Equal(after, await c.ExecuteScalarAsync());
        var now = await CountsAsync(conn);
        Assert.Equal((updated, deleted, inserted), (now.Updated - before.Updated, now.Deleted - before.Deleted, now.Inserted - before.Inserted));
    }

    // The row changes this backend made and has not reported yet (the transaction's own among them).
    private static async Task<(int Updated, int Deleted, int Inserted)> CountsAsync(NpgsqlConnection conn)
    {
        await using var c = new NpgsqlCommand("SELECT n_tup_upd, n_tup_del, n_tup_ins FROM pg_stat_xact_user_tables WHERE relname = 'tree'", conn);
        await using var r = await c.ExecuteReaderAsync();
        Assert.True(await r.ReadAsync());
        return ((int)r.GetInt64(0), (int)r.GetInt64(1), (int)r.GetInt64(2));
    }
}
