using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Tactics;

/// <summary>Reads the embedded store's file directly, past the app and its services.</summary>
internal static class StoreFile
{
    /// <summary>The stored leaves below a path (relative paths to their text forms) in the store under <paramref name="folder"/>.</summary>
    public static Dictionary<string, string> Leaves(string folder, string path)
    {
        var leaves = new Dictionary<string, string>(StringComparer.Ordinal);
        string file = Path.Combine(folder, "data", "store.db");
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT path, value FROM tree WHERE path = $p OR substr(path, 1, length($p) + 1) = $p || '/'";
        cmd.Parameters.AddWithValue("$p", path);
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read())
        {
            string p = r.GetString(0);
            object v = r.IsDBNull(1) ? null : r.GetValue(1);
            leaves[p.Length == path.Length ? "" : p.Substring(path.Length + 1)] = Convert.ToString(v, CultureInfo.InvariantCulture);
        }
        return leaves;
    }

    /// <summary>Stores a whole number or a text at <paramref name="path"/> past the access rules (as the operators, or another account, would).</summary>
    public static void OperatorSet(string folder, string path, object value)
    {
        string file = Path.Combine(folder, "data", "store.db");
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 10 }.ToString());
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO tree(path, kind, value) VALUES($p, $k, $v)";
        cmd.Parameters.AddWithValue("$k", value is string ? 0 : 1);
        cmd.Parameters.AddWithValue("$p", path);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }
}
