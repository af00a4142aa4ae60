/*
 * Breaks a .NET value down into typed leaves and renders a leaf's value as text. Flatten recurses
 * through maps and lists, extending the path by a key or index and appending to one list the
 * caller owns. The first error ends the walk with its code, but leaves appended earlier stay in
 * that list, so the caller must discard it, as TreeWrites does.
 */
using System.Collections;
using System.Globalization;

namespace Fieldwise.Services;

public static class TreeValues
{
    /// <summary>
    /// Turns a value written at <paramref name="path"/> into leaves. Returns an error text for a key
    /// or a value the tree cannot hold (nothing is stored then). Null, empty lists and empty maps
    /// give no leaves: an empty node does not exist.
    /// </summary>
    public static string Flatten(string path, object value, List<Leaf> into, out int code)
    {
        code = 0;
        // Case order matters: a string is also an IEnumerable, and a Dictionary matches both map
        // cases and the list case.
        switch (value)
        {
            case null: return null;
            case string s: into.Add(new Leaf(path, LeafKind.Text, s)); return null;
            case bool b: into.Add(new Leaf(path, LeafKind.Boolean, b)); return null;
            case int or long or short or sbyte or byte or ushort or uint:
                // Widened to long because Text unboxes with a (long) cast, which throws on a boxed
                // int.
                into.Add(new Leaf(path, LeafKind.Integer, Convert.ToInt64(value, CultureInfo.InvariantCulture))); return null;
            // A larger ulong fails this guard and ends in the default error.
            case ulong ul when ul <= long.MaxValue:
                into.Add(new Leaf(path, LeafKind.Integer, (long)ul)); return null;
            case IDictionary map:
                foreach (DictionaryEntry e in map)
                {
                    if (e.Key is not string k) { code = TreeErrorCodes.InvalidKey; return "A map written to the tree has a key that is not text."; }
                    var err = TreePath.CheckKey(k);
                    if (err != null) { code = TreeErrorCodes.InvalidKey; return err; }
                    err = Flatten(TreePath.Join(path, k), e.Value, into, out code);
                    if (err != null) return err;
                }
                return null;
            // Takes string-to-object maps that lack IDictionary; KeyValuePair is a struct, so
            // pairs with another value type don't match.
            case IEnumerable<KeyValuePair<string, object>> pairs:
                foreach (var (k, v) in pairs)
                {
                    var err = TreePath.CheckKey(k);
                    if (err != null) { code = TreeErrorCodes.InvalidKey; return err; }
                    err = Flatten(TreePath.Join(path, k), v, into, out code);
                    if (err != null) return err;
                }
                return null;
            case IEnumerable list:
                int i = 0;
                foreach (var item in list)
                {
                    var err = Flatten(TreePath.Join(path, i.ToString(CultureInfo.InvariantCulture)), item, into, out code);
                    if (err != null) return err;
                    // Null items still use up an index: "a", null, "b" at x gives x/0 and x/2.
                    i++;
                }
                return null;
            default:
                code = TreeErrorCodes.InvalidValue;
                return $"A value of type {value.GetType().Name} cannot be stored in the tree (text, whole numbers, booleans, lists and maps only).";
        }
    }

    /// <summary>
    /// The value's runtime type must match the kind, or the cast throws.
    /// </summary>
    public static string Text(LeafKind kind, object value) => kind switch
    {
        LeafKind.Integer => ((long)value).ToString(CultureInfo.InvariantCulture),
        LeafKind.Boolean => (bool)value ? "True" : "False",
        _ => (string)value,
    };
}
