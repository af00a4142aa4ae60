using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>
/// Writes the operator content (App, Tactics, BattleLeague, Scout) from a JSON file into a store that
/// has none, in one transaction. A malformed file stops start-up with its name and the position.
/// </summary>
internal static class Seed
{
    public static readonly string[] Roots = ["App", "Tactics", "BattleLeague", "Scout"];

    /// <summary>True when the store holds none of the operator content yet.</summary>
    public static bool Needed(TreeStore store) => !Roots.Any(store.Exists);

    public static void Write(TreeStore store, string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ServiceStartException($"The seed file {file} cannot be read: {e.Message}", e); }

        var leaves = Parse(bytes, file);
        var targets = Roots.Select(root => (root, leaves.Where(l => l.Path == root || l.Path.StartsWith(root + "/", StringComparison.Ordinal)).ToList())).ToList();
        store.Begin();
        try
        {
            store.Replace(targets);
            store.Commit();
        }
        catch
        {
            store.Rollback();
            throw;
        }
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
