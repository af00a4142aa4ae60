using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fieldwise.BenchSeed;

/// <summary>
/// Public tactics of other users with their votes, as rows of the tree, for the benches that load a
/// crowded public list: the same rows go into the embedded store's file and, where a bench compares,
/// into the hosted service's database.
/// </summary>
internal static class PublicTacticSeed
{
    /// <summary>
    /// <paramref name="count"/> tactics, every other one in "4-3-3 A" and the rest spread over
    /// <paramref name="otherFormations"/>; a number's value is its text in invariant digits.
    /// </summary>
    public static List<(string Path, short Kind, string Value)> Rows(int count, IReadOnlyList<string> otherFormations)
    {
        var rows = new List<(string, short, string)>();
        void Leaf(string path, short kind, string value) => rows.Add((path, kind, value));
        for (int i = 0; i < count; i++)
        {
            string id = "t" + i.ToString("D6", CultureInfo.InvariantCulture), k = "User Tactics/public/" + id;
            string owner = "owner" + (i * 7919 % 5000).ToString(CultureInfo.InvariantCulture);
            Leaf(k + "/tacticInfos/id", 0, id);
            Leaf(k + "/tacticInfos/tacticName", 0, "Tactic " + i);
            Leaf(k + "/tacticInfos/tacticDescription", 0, "A description of tactic number " + i + ", long enough to be a real one.");
            Leaf(k + "/tacticInfos/ownerId", 0, "uid-" + owner);
            Leaf(k + "/tacticInfos/ownerUsername", 0, owner);
            Leaf(k + "/tacticInfos/uploadDate", 0, "05/03/2024 Tue, 14:07:58");
            Leaf(k + "/tacticInfos/isPublic", 2, "1");
            Leaf(k + "/againstWhom", 0, "101010");
            Leaf(k + "/formation", 0, i % 2 == 0 ? "4-3-3 A" : otherFormations[i / 2 % otherFormations.Count]);
            Leaf(k + "/tactic", 1, (i % 5).ToString(CultureInfo.InvariantCulture));
            Leaf(k + "/lines", 0, "012");
            Leaf(k + "/marking", 1, (i % 2).ToString(CultureInfo.InvariantCulture));
            Leaf(k + "/offsideTrap", 2, i % 3 == 0 ? "1" : "0");
            Leaf(k + "/pressingStyleTempo", 0, (i % 101) + "-50-" + (100 - i % 101));
            for (int vote = 0; vote < i % 4; vote++) Leaf(k + "/likes/voter" + vote + "/deviceUniqueIdentifier", 0, "h" + vote);
            if (i % 5 == 0) Leaf(k + "/dislikes/voterX/deviceUniqueIdentifier", 0, "hx");
        }
        return rows;
    }

    /// <summary>Writes <paramref name="rows"/> into the embedded store's file in one transaction (a kind other than 0 holds a whole number).</summary>
    public static void WriteToStore(string storeFile, IEnumerable<(string Path, short Kind, string Value)> rows)
    {
        using var c = new SqliteConnection($"Data Source={storeFile};Pooling=False");
        c.Open();
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT OR REPLACE INTO tree(path, kind, value) VALUES($p, $k, $v)";
        var p = cmd.Parameters.Add(new SqliteParameter("$p", null));
        var kind = cmd.Parameters.Add(new SqliteParameter("$k", null));
        var v = cmd.Parameters.Add(new SqliteParameter("$v", null));
        foreach (var (path, k, value) in rows)
        {
            p.Value = path;
            kind.Value = (long)k;
            v.Value = k == 0 ? value : long.Parse(value, CultureInfo.InvariantCulture);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }
}
