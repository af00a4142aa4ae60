using System.Text;
using System.Text.Json;
using Fieldwise.Services;

namespace Fieldwise.Server.Tree;

/// <summary>
/// Tree values as JSON: text, whole numbers and booleans as themselves, a branch as an object whose
/// members come in the tree's child order, an absent node as null.
/// </summary>
public static class TreeJson
{
    /// <summary>Reads a request body into a value the tree takes (string, long, bool, list, map, or null); null with an error otherwise.</summary>
    public static object Parse(JsonElement e, out string error, out int code)
    {
        error = null;
        code = 0;
        // The parser leaves a text's encoding to be checked when it is read: bytes that are not UTF-8
        // and an escaped half of a character only show here.
        try { return Convert(e, 0, ref error, ref code); }
        catch (InvalidOperationException)
        {
            code = TreeErrorCodes.InvalidValue;
            error = "A text or key of the value is not valid UTF-8 or holds half of a character.";
            return null;
        }
    }

    private static object Convert(JsonElement e, int depth, ref string error, ref int code)
    {
        if (error != null) return null;
        if (depth > TreeLimits.MaxDepth) return Fail(ref error, ref code, TreeErrorCodes.InvalidKey, $"The value is nested deeper than {TreeLimits.MaxDepth} keys.");
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String:
                string text = e.GetString();
                // The database keeps no NUL in a text.
                return text.Contains('\0') ? Fail(ref error, ref code, TreeErrorCodes.InvalidValue, "A text holds the character U+0000, which cannot be stored.") : text;
            case JsonValueKind.Number:
                if (e.TryGetInt64(out long n)) return n;
                return Fail(ref error, ref code, TreeErrorCodes.InvalidValue, $"The number {e.GetRawText()} cannot be stored in the tree (whole numbers of 64 bits only).");
            case JsonValueKind.Array:
            {
                var list = new List<object>();
                foreach (var item in e.EnumerateArray()) list.Add(Convert(item, depth + 1, ref error, ref code));
                return list;
            }
            case JsonValueKind.Object:
            {
                var map = new Dictionary<string, object>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                    if (!map.TryAdd(p.Name, Convert(p.Value, depth + 1, ref error, ref code)))
                        return Fail(ref error, ref code, TreeErrorCodes.InvalidKey, $"The key \"{p.Name}\" is written twice.");
                return map;
            }
            default:
                return Fail(ref error, ref code, TreeErrorCodes.InvalidValue, "The value is not JSON the tree can hold.");
        }
    }

    private static object Fail(ref string error, ref int code, int c, string message)
    {
        error ??= message;
        if (code == 0) code = c;
        return null;
    }

    /// <summary>
    /// Checks the limits every written leaf must keep: its path's depth and size and its text's size.
    /// Null when they are kept.
    /// </summary>
    public static string CheckLimits(List<(string Path, List<Leaf> Leaves)> targets, out int code)
    {
        code = TreeErrorCodes.InvalidKey;
        int count = 0;
        foreach (var (path, leaves) in targets)
        {
            var err = CheckPath(path);
            if (err != null) return err;
            foreach (var leaf in leaves)
            {
                if (++count > TreeLimits.MaxLeavesPerWrite) { code = TreeErrorCodes.InvalidValue; return $"One write may hold at most {TreeLimits.MaxLeavesPerWrite} values."; }
                err = CheckPath(leaf.Path);
                if (err != null) return err;
                if (leaf.Value is string s && Encoding.UTF8.GetByteCount(s) > TreeLimits.MaxValueBytes)
                { code = TreeErrorCodes.InvalidValue; return $"The text at \"{leaf.Path}\" is longer than {TreeLimits.MaxValueBytes} bytes."; }
            }
        }
        return null;
    }

    public static string CheckPath(string path)
    {
        if (Encoding.UTF8.GetByteCount(path) > TreeLimits.MaxPathBytes) return $"A path is longer than {TreeLimits.MaxPathBytes} bytes.";
        int depth = path.Length == 0 ? 0 : 1;
        foreach (char c in path) if (c == '/') depth++;
        return depth > TreeLimits.MaxDepth ? $"A path is deeper than {TreeLimits.MaxDepth} keys." : null;
    }

    public static void Write(Utf8JsonWriter w, ITreeSnapshot node)
    {
        if (!node.Exists) { w.WriteNullValue(); return; }
        if (WriteLeaf(w, node.Value)) return;
        w.WriteStartObject();
        foreach (var child in node.Children)
        {
            w.WritePropertyName(child.Key);
            Write(w, child);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The node at a path of <paramref name="pathLength"/> characters, whose leaves are
    /// [<paramref name="start"/>, <paramref name="end"/>) of a read's set, written straight from the
    /// set as a snapshot of it would be: a branch's members in the tree's child order.
    /// </summary>
    internal static void Write(Utf8JsonWriter w, LeafSet set, int start, int end, int pathLength)
    {
        if (end == start) { w.WriteNullValue(); return; }
        var paths = set.Paths;
        if (end == start + 1 && paths[start].Length == pathLength && WriteLeaf(w, set.Values[start])) return;
        int offset = pathLength == 0 ? 0 : pathLength + 1;
        var bounds = new int[16];
        int count = TreeSnapshot.ChildBounds(paths, start, end, offset, ref bounds);
        // Stored order is the paths' order; whole-number keys come first in numeric order, so it is sorted only when they occur.
        int[] order = null;
        for (int k = 1; k < count && order == null; k++)
            if (TreePath.CompareChildKeys(ChildKey(paths[bounds[k - 1]], offset), ChildKey(paths[bounds[k]], offset)) > 0)
            {
                order = new int[count];
                for (int m = 0; m < count; m++) order[m] = m;
                Array.Sort(order, (x, y) => TreePath.CompareChildKeys(ChildKey(paths[bounds[x]], offset), ChildKey(paths[bounds[y]], offset)));
            }
        w.WriteStartObject();
        for (int m = 0; m < count; m++)
        {
            int k = order?[m] ?? m;
            var key = ChildKey(paths[bounds[k]], offset);
            w.WritePropertyName(key);
            Write(w, set, bounds[k], bounds[k + 1], offset + key.Length);
        }
        w.WriteEndObject();
    }

    private static bool WriteLeaf(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case string s: w.WriteStringValue(s); return true;
            case long n: w.WriteNumberValue(n); return true;
            case bool b: w.WriteBooleanValue(b); return true;
            default: return false;
        }
    }

    private static ReadOnlySpan<char> ChildKey(string path, int offset)
    {
        int slash = path.IndexOf('/', offset);
        return path.AsSpan(offset, (slash < 0 ? path.Length : slash) - offset);
    }

    internal static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };

    public static string ToJson(ITreeSnapshot node)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            Write(w, node);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
