namespace Fieldwise.Services;

/// <summary>
/// Turns a set or a merge write into the nodes it replaces, each with every leaf it will hold, as
/// both stores apply them. Returns an error text (and its code) when nothing may be written.
/// </summary>
public static class TreeWrites
{
    public static string Set(string path, object value, List<(string Path, List<Leaf> Leaves)> targets, out int code)
    {
        var leaves = new List<Leaf>();
        string err = TreeValues.Flatten(path, value, leaves, out code);
        if (err == null) targets.Add((path, leaves));
        return err;
    }

    /// <summary>Every named child (keys may be slash sub-paths, none inside another) of <paramref name="path"/>.</summary>
    public static string Merge(string path, IEnumerable<KeyValuePair<string, object>> children, List<(string Path, List<Leaf> Leaves)> targets, out int code)
    {
        code = TreeErrorCodes.InvalidKey;
        if (children == null) { code = TreeErrorCodes.InvalidValue; return "A merge write needs its children."; }
        foreach (var (key, value) in children)
        {
            var rel = TreePath.Normalize(key, out var err);
            if (rel == null) return err;
            if (rel.Length == 0) return "A merge write holds an empty key.";
            string full = TreePath.Join(path, rel);
            foreach (var t in targets)
                if (TreePath.Overlaps(t.Path, full)) return $"The merge write names both \"{t.Path}\" and \"{full}\", one inside the other.";
            var leaves = new List<Leaf>();
            err = TreeValues.Flatten(full, value, leaves, out int valueCode);
            if (err != null) { code = valueCode; return err; }
            targets.Add((full, leaves));
        }
        return null;
    }
}
