using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>
/// Writes the operator content (App, Tactics, BattleLeague, Scout) from a JSON file into the store, in
/// one transaction: into a store that has none, and again when the file's content version
/// (App/contentVersion, a whole number; none counts as 0) is newer than the stored one. A newer
/// seed replaces the operator content only: the users' votes on the app tactics that it still holds
/// stay, and no other root is touched. A malformed file stops start-up with its name and the position.
/// </summary>
internal static class Seed
{
    public static readonly string[] Roots = ["App", "Tactics", "BattleLeague", "Scout"];
    public const string VersionPath = "App/contentVersion";

    /// <summary>True when the store holds none of the operator content yet.</summary>
    public static bool Needed(TreeStore store) => !Roots.Any(store.Exists);

    /// <summary>Seeds an empty store, or brings a store's operator content up to a newer seed; else leaves it.</summary>
    public static void Apply(TreeStore store, string file)
    {
        bool empty = Needed(store);
        long stored = store.ReadLeaf(VersionPath) as long? ?? 0;
        byte[] bytes = ReadFile(file);
        var leaves = Parse(bytes, file);
        long shipped = leaves.FirstOrDefault(l => l.Path == VersionPath).Value as long? ?? 0;
        if (!empty && shipped <= stored) return;
        store.Begin();
        try
        {
            if (!empty) leaves.AddRange(KeptVotes(store, leaves));
            store.Replace(Roots.Select(root => (root, leaves.Where(l => Under(l.Path, root)).ToList())).ToList());
            store.Commit();
        }
        catch
        {
            store.Rollback();
            throw;
        }
    }

    /// <summary>The stored votes on the app tactics that the new seed still holds; votes on a tactic it drops go with it.</summary>
    private static IEnumerable<Leaf> KeptVotes(TreeStore store, List<Leaf> seed)
    {
        var tactics = seed.Where(l => Under(l.Path, "Tactics")).Select(l => TreePath.Split(l.Path)).Where(s => s.Length > 1).Select(s => s[1]).ToHashSet();
        var set = store.Read("Tactics");
        for (int i = 0; i < set.Count; i++)
        {
            var s = TreePath.Split(set.Paths[i]);
            if (s.Length > 3 && (s[2] == "likes" || s[2] == "dislikes") && tactics.Contains(s[1]))
                yield return new Leaf(set.Paths[i], set.Kinds[i], set.Values[i]);
        }
    }

    private static bool Under(string path, string root) => path == root || path.StartsWith(root + "/", StringComparison.Ordinal);

    private static byte[] ReadFile(string file)
    {
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ServiceStartException($"The seed file {file} cannot be read: {e.Message}", e); }
    }

    internal static List<Leaf> Parse(byte[] bytes, string file)
    {
        var leaves = new List<Leaf>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw Bad(file, bytes, reader.TokenStartIndex, "the seed must be one JSON object of roots");
            var seenRoots = new HashSet<string>();
            while (true)
            {
                reader.Read();
                if (reader.TokenType == JsonTokenType.EndObject) break;
                long at = reader.TokenStartIndex;
                string root = reader.GetString();
                if (Array.IndexOf(Roots, root) < 0)
                    throw Bad(file, bytes, at, $"\"{root}\" is not one of the roots it may hold ({string.Join(", ", Roots)})");
                if (!seenRoots.Add(root)) throw Bad(file, bytes, at, $"the root \"{root}\" appears twice");
                reader.Read();
                ReadValue(ref reader, root, leaves, file, bytes);
            }
            if (reader.Read()) throw Bad(file, bytes, reader.TokenStartIndex, "there is more after the closing brace");
        }
        catch (JsonException e)
        {
            throw new ServiceStartException($"The seed file {file} is malformed at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }
        return leaves;
    }

    private static void ReadValue(ref Utf8JsonReader reader, string path, List<Leaf> leaves, string file, byte[] bytes)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String: leaves.Add(new Leaf(path, LeafKind.Text, reader.GetString())); break;
            case JsonTokenType.True: leaves.Add(new Leaf(path, LeafKind.Boolean, true)); break;
            case JsonTokenType.False: leaves.Add(new Leaf(path, LeafKind.Boolean, false)); break;
            case JsonTokenType.Null: break;
            case JsonTokenType.Number:
                if (!reader.TryGetInt64(out long n))
                    throw Bad(file, bytes, reader.TokenStartIndex, "only whole numbers can be stored");
                leaves.Add(new Leaf(path, LeafKind.Integer, n));
                break;
            case JsonTokenType.StartObject:
                var seen = new HashSet<string>();
                while (true)
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.EndObject) break;
                    long at = reader.TokenStartIndex;
                    string key = reader.GetString();
                    var err = TreePath.CheckKey(key);
                    if (err != null) throw Bad(file, bytes, at, err.TrimEnd('.'));
                    if (!seen.Add(key)) throw Bad(file, bytes, at, $"the key \"{key}\" appears twice in one object");
                    reader.Read();
                    ReadValue(ref reader, path + "/" + key, leaves, file, bytes);
                }
                break;
            case JsonTokenType.StartArray:
                int i = 0;
                while (true)
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.EndArray) break;
                    ReadValue(ref reader, path + "/" + i.ToString(CultureInfo.InvariantCulture), leaves, file, bytes);
                    i++;
                }
                break;
            default:
                throw Bad(file, bytes, reader.TokenStartIndex, "a value was expected");
        }
    }

    private static ServiceStartException Bad(string file, byte[] bytes, long offset, string why)
    {
        int line = 1, column = 1;
        for (long i = 0; i < offset && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n') { line++; column = 1; }
            else if ((bytes[i] & 0xC0) != 0x80) column++;
        }
        return new ServiceStartException($"The seed file {file} is malformed at line {line}, column {column}: {why}.");
    }
}
