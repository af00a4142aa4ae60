namespace Fieldwise.Services;

/// <summary>
/// What a write leaves at and near its targets, known without asking the store once the write is
/// applied: a node at or below a target holds exactly that target's leaves (targets never lie one
/// inside another), and a node above a target that got leaves is a branch (a leaf there is deleted
/// with the write). Anything else only the store can answer.
/// </summary>
internal sealed class WrittenTargets(IReadOnlyList<(string Path, List<Leaf> Leaves)> targets)
{
    /// <summary>True once the write is applied: answers then describe the tree as it leaves it.</summary>
    public bool Applied { get; set; }

    /// <summary>After the write, the leaves of the target that <paramref name="path"/> lies at or below; null when it lies under none.</summary>
    private List<Leaf> Written(string path)
    {
        if (!Applied) return null;
        foreach (var (target, leaves) in targets)
            if (AtOrBelow(path, target)) return leaves;
        return null;
    }

    private static bool AtOrBelow(string path, string node) =>
        node.Length == 0 || (path.Length >= node.Length && TreePath.Overlaps(path, node));

    /// <summary>After the write, true when one of its new leaves lies strictly below <paramref name="path"/>.</summary>
    private bool BranchAfterWrite(string path)
    {
        if (!Applied) return false;
        foreach (var (target, leaves) in targets)
            if (target.Length > path.Length && AtOrBelow(target, path) && leaves.Count > 0) return true;
        return false;
    }

    /// <summary>Whether a leaf lies at or below <paramref name="path"/>, when the write tells; null when only the store can.</summary>
    public bool? Exists(string path)
    {
        if (Written(path) is { } written)
        {
            foreach (var leaf in written)
                if (AtOrBelow(leaf.Path, path)) return true;
            return false;
        }
        return BranchAfterWrite(path) ? true : null;
    }

    /// <summary>The leaf at exactly <paramref name="path"/> (null: none), when the write tells; false when only the store can.</summary>
    public bool TryReadLeaf(string path, out object leaf)
    {
        leaf = null;
        if (Written(path) is { } written)
        {
            foreach (var l in written)
                if (l.Path == path) { leaf = l.Value; break; }
            return true;
        }
        return BranchAfterWrite(path);
    }

    /// <summary>The children of <paramref name="path"/> as <see cref="ITreeReader.ReadChildren"/> gives them, when the write tells; else null.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Children(string path)
    {
        if (Written(path) is not { } written) return null;
        // Only the paths and values: the children need no kinds.
        var set = new LeafSet { Paths = new string[written.Count], Values = new object[written.Count] };
        foreach (var leaf in written)
            if (AtOrBelow(leaf.Path, path))
            {
                set.Paths[set.Count] = leaf.Path; set.Values[set.Count] = leaf.Value;
                set.Count++;
            }
        // In the order a store gives them: code point order of the paths.
        Array.Sort(set.Paths, set.Values, 0, set.Count, CodePointComparer.Instance);
        return ChildrenOf(set, path);
    }

    /// <summary>
    /// The children of <paramref name="path"/> among the leaves of a read of it (in code point order
    /// of their paths), each with its value when it is a leaf and null when it is a branch, in code
    /// point order of their keys.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, object>> ChildrenOf(LeafSet set, string path)
    {
        var children = new List<KeyValuePair<string, object>>();
        int start = path.Length == 0 ? 0 : path.Length + 1;
        for (int i = 0; i < set.Count; i++)
        {
            string p = set.Paths[i];
            if (p.Length <= start) continue; // the node itself is a leaf: it has no children
            int slash = p.IndexOf('/', start);
            string key = slash < 0 ? p.Substring(start) : p.Substring(start, slash - start);
            // Path order puts a child's own leaf and all its descendants next to each other.
            if (children.Count > 0 && children[^1].Key == key) continue;
            children.Add(new(key, slash < 0 ? set.Values[i] : null));
        }
        // Paths order "a-b" before "a/x", so the keys need their own order.
        children.Sort((x, y) => CodePointComparer.Instance.Compare(x.Key, y.Key));
        return children;
    }
}
