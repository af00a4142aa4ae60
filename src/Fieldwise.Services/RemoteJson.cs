/*
 * Converts tree values to JSON request text and JSON answers back to leaves, and builds the URL
 * paths that go with them. Both writing entry points go through one recursive writer, which
 * expects values that were checked beforehand and throws on a type it does not know. Reading goes
 * the other way: a recursive walk flattens the answer into a list of leaves, which is then sorted
 * and split into parallel arrays. Nothing is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>Tree values to and from the JSON the hosted service speaks.</summary>
internal static class RemoteJson
{
    /// <summary>A value already checked by <see cref="TreeValues.Flatten"/> as JSON text.</summary>
    public static string Write(object value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read: disposal flushes what it still
        // holds, and without it the text would come out short or empty.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(w, value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The children of a merge write, their keys as given (already checked), as one JSON object.</summary>
    public static string WriteMerge(IEnumerable<KeyValuePair<string, object>> children)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in children)
            {
                // A slash sub-path is written as one property name, not opened up into nested
                // objects.
                w.WritePropertyName(TreePath.Normalize(key, out _));
                Write(w, value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter w, object value)
    {
        // The order of cases matters: strings and dictionaries are enumerable too, so they must be
        // matched before the list case.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            // Kept apart from the other integers because Convert.ToInt64 overflows above
            // long.MaxValue.
            case ulong ul: w.WriteNumberValue(ul); return;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry e in map) { w.WritePropertyName((string)e.Key); Write(w, e.Value); }
                w.WriteEndObject();
                return;
            // Catches dictionaries that do not implement the non-generic IDictionary.
            case IEnumerable<KeyValuePair<string, object>> pairs:
                w.WriteStartObject();
                foreach (var (k, v) in pairs) { w.WritePropertyName(k); Write(w, v); }
                w.WriteEndObject();
                return;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) Write(w, item);
                w.WriteEndArray();
                return;
            default: throw new ArgumentException($"A value of type {value.GetType().Name} cannot be written.");
        }
    }

    /// <summary>The node the service sent for <paramref name="path"/> as a snapshot's leaves, sorted as the stores sort them.</summary>
    public static LeafSet Leaves(JsonElement node, string path)
    {
        var leaves = new List<Leaf>();
        Collect(node, path, leaves);
        // Document order is not path order: in an array of eleven items "10" sorts before "2", and
        // a key "a!" sorts before "a/b" because '!' precedes '/'.
        leaves.Sort((a, b) => CodePointComparer.Instance.Compare(a.Path, b.Path));
        var set = new LeafSet { Paths = new string[leaves.Count], Kinds = new LeafKind[leaves.Count], Values = new object[leaves.Count], Count = leaves.Count };
        for (int i = 0; i < leaves.Count; i++)
        {
            set.Paths[i] = leaves[i].Path;
            set.Kinds[i] = leaves[i].Kind;
            set.Values[i] = leaves[i].Value;
        }
        return set;
    }

    /// <summary>
    /// A bare value at the top becomes a single leaf at the path itself; an empty object or array
    /// adds nothing.
    /// </summary>
    private static void Collect(JsonElement e, string path, List<Leaf> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Add(new Leaf(path, LeafKind.Text, e.GetString())); break;
            case JsonValueKind.True: into.Add(new Leaf(path, LeafKind.Boolean, true)); break;
            case JsonValueKind.False: into.Add(new Leaf(path, LeafKind.Boolean, false)); break;
            case JsonValueKind.Number when e.TryGetInt64(out long n): into.Add(new Leaf(path, LeafKind.Integer, n)); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Collect(p.Value, TreePath.Join(path, p.Name), into);
                break;
            case JsonValueKind.Array:
                int i = 0;
                // The index advances for items that give no leaf as well, so ["x", null, "y"]
                // yields keys 0 and 2.
                foreach (var item in e.EnumerateArray()) Collect(item, TreePath.Join(path, (i++).ToString(CultureInfo.InvariantCulture)), into);
                break;
            // null (absent) and anything the tree cannot hold give no leaf
        }
    }

    /// <summary>The tree path as the service's URL path: each key percent-encoded on its own.</summary>
    public static string UrlPath(string prefix, string path)
    {
        // Splitting an empty path gives one empty key, which would leave a trailing slash.
        if (path.Length == 0) return prefix;
        var sb = new StringBuilder(prefix);
        // Split before escaping, since EscapeDataString would turn the separators into %2F.
        foreach (var key in path.Split('/')) sb.Append('/').Append(Uri.EscapeDataString(key));
        return sb.ToString();
    }
}
