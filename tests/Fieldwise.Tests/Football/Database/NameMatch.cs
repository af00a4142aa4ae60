using Fieldwise.DataGen;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Football.Database;

/// <summary>What a name search must find, worked out without SQL.</summary>
public static class NameMatch
{
    /// <summary>
    /// True when the typed text (control characters dropped) stands, letter for letter, inside one
    /// stored form of the name. ASCII letters match either case, as LIKE does; nothing else is folded.
    /// </summary>
    public static bool Finds(string reformatedName, string typed)
    {
        string wanted = AsciiLower(new string((typed ?? "").Where(c => !char.IsControl(c)).ToArray()));
        return reformatedName.Split(NameFolding.Separator).Any(form => AsciiLower(form).Contains(wanted, StringComparison.Ordinal));
    }

    /// <summary>The ids of the rows of a database file that a name search must find.</summary>
    public static List<string> Ids(string databasePath, string typed)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var c = new SqliteConnection(builder.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, reformatedName FROM Scout";
        var ids = new List<string>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            if (Finds(r.GetString(1), typed)) ids.Add(r.GetString(0));
        return ids;
    }

    private static string AsciiLower(string s)
        => string.Create(s.Length, s, (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = src[i] is >= 'A' and <= 'Z' ? (char)(src[i] + 32) : src[i];
        });
}
