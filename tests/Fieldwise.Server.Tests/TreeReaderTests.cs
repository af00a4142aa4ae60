using Fieldwise.Server.Tree;
using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tests;

/// <summary>
/// What the rules read inside a write, once the write is applied: nodes the write itself decides are
/// answered without a round trip (the replacement stays pending), anything else from the database
/// with the replacement sent first, and either way as the tree is after the write.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class TreeReaderTests(PostgresFixture pg)
{
    private static Leaf Text(string path, string value) => new(path, LeafKind.Text, value);

    // (node asked, exists after the write, its leaf after the write, answered without the database)
    public static TheoryData<string, bool, string, bool> Reads => new()
    {
        { "a/b/new/x", true, "1", true },   // a new leaf
        { "a/b/new", true, null, true },    // the target
        { "a/b", true, null, true },        // above a new leaf: a branch now, though a leaf before
        { "a", true, null, true },
        { "", true, null, true },
        { "a/gone", false, null, true },    // a target removed
        { "a/b0", true, "kept", false },    // a neighbour, outside the write
        { "z", false, null, false },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public async Task A_read_after_the_write_sees_the_tree_as_the_write_leaves_it(string path, bool exists, string leaf, bool withoutRoundTrip)
    {
        await using var db = NpgsqlDataSource.Create(pg.CreateDatabase());
        await Postgres.Migrations.ApplyAsync(db);
        await using var conn = await db.OpenConnectionAsync();
        await using (var seed = new NpgsqlCommand("INSERT INTO tree VALUES ('a/b', 0, 'was a leaf'), ('a/b0', 0, 'kept'), ('a/gone/y', 0, 'old')", conn))
            await seed.ExecuteNonQueryAsync();
        await using var tx = await conn.BeginTransactionAsync();
        var targets = new List<(string Path, List<Leaf> Leaves)> { ("a/b/new", [Text("a/b/new/x", "1")]), ("a/gone", []) };
        var reader = new PgTreeReader(conn, targets);
        reader.Apply(PgTree.Replace(conn, targets));

        Assert.Equal(exists, reader.Exists(path));
        Assert.Equal(withoutRoundTrip, reader.Pending != null);
        Assert.Equal(leaf, reader.ReadLeaf(path));
        // Sent now if not before: the database agrees with what was answered.
        reader.ReadLeaf("z");
        Assert.Null(reader.Pending);
        Assert.Equal(exists, reader.Exists(path) && (path.Length == 0 || await CountAsync(conn, path) > 0));
    }

    [Fact]
    public async Task What_was_read_with_the_locks_answers_after_the_write_only_where_the_write_changed_nothing()
    {
        await using var db = NpgsqlDataSource.Create(pg.CreateDatabase());
        await Postgres.Migrations.ApplyAsync(db);
        await using var conn = await db.OpenConnectionAsync();
        await using (var seed = new NpgsqlCommand("INSERT INTO tree VALUES ('a/gone/y', 0, 'old'), ('k/v', 0, 'kept')", conn))
            await seed.ExecuteNonQueryAsync();
        await using var tx = await conn.BeginTransactionAsync();
        var targets = new List<(string Path, List<Leaf> Leaves)> { ("a/gone", []) };
        var reader = new PgTreeReader(conn, targets);
        reader.Known("k", true, null);
        reader.Known("a", true, null);
        reader.Apply(PgTree.Replace(conn, targets));

        // Beside the write: as read, and the replacement still waits for the commit.
        Assert.True(reader.Exists("k"));
        Assert.NotNull(reader.Pending);
        // Above its removed target: no longer as read, so the database is asked.
        Assert.False(reader.Exists("a"));
        Assert.Null(reader.Pending);
    }

    [Theory]
    [InlineData("Tactics/T1/likes/u", "Tactics/T1/dislikes/u")]
    [InlineData("Tactics/T1/dislikes/u/voteTimestamp", "Tactics/T1/likes/u")]
    [InlineData("User Tactics/public/k/likes/name", "User Tactics/public/k/dislikes/name")]
    [InlineData("User Tactics/public/k", null)]
    [InlineData("Tactics/T1/likes", null)]
    [InlineData("Users/u/likes/x", null)]
    public void A_vote_write_also_reads_the_voters_opposite_vote_with_its_locks(string path, string opposite)
        => Assert.Equal(opposite, PgTree.OppositeVote(path));

    private static async Task<long> CountAsync(NpgsqlConnection conn, string path)
    {
        await using var c = new NpgsqlCommand("SELECT count(*) FROM tree WHERE path = $1 OR (path >= $2 AND path < $3)", conn);
        c.Parameters.Add(new NpgsqlParameter<string> { TypedValue = path });
        c.Parameters.Add(new NpgsqlParameter<string> { TypedValue = TreePath.RangeStart(path) });
        c.Parameters.Add(new NpgsqlParameter<string> { TypedValue = TreePath.RangeEnd(path) });
        return (long)await c.ExecuteScalarAsync();
    }
}
