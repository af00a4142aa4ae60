using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Support;

/// <summary>Writes rows straight into a store file, past the services and their rules, as an older or foreign writer might have.</summary>
public static class StoreRows
{
    /// <summary>One transaction of rows (full path, kind, value; a null value is stored as NULL).</summary>
    public static void Write(string storeFile, IEnumerable<(string path, long kind, object value)> rows)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = storeFile, Pooling = false }.ToString());
        c.Open();
        using SqliteTransaction tx = c.BeginTransaction();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT OR REPLACE INTO tree(path, kind, value) VALUES($p, $k, $v)";
        SqliteParameter p = cmd.Parameters.Add(new SqliteParameter("$p", null)), k = cmd.Parameters.Add(new SqliteParameter("$k", null)),
            v = cmd.Parameters.Add(new SqliteParameter("$v", null));
        foreach (var (path, kind, value) in rows)
        {
            p.Value = path;
            k.Value = kind;
            v.Value = value ?? DBNull.Value;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }
}
