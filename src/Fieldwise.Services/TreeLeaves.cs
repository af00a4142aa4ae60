namespace Fieldwise.Services;

/// <summary>The leaves of a snapshot in the order a leaf read hands them over, and the order of child keys.</summary>
public static class TreeLeaves
{
    /// <summary>Hands every leaf of <paramref name="node"/> to <paramref name="builder"/>, paths in code-point order, and gives what it made.</summary>
    public static T Build<T>(ITreeSnapshot node, ITreeLeafBuilder<T> builder)
    {
        if (node != null && node.Exists) Walk(node, "", builder);
        return builder.Finish();
    }

    private static void Walk<T>(ITreeSnapshot node, string path, ITreeLeafBuilder<T> builder)
    {
        if (node.Value != null)
        {
            builder.Leaf(path, node.Value);
            return;
        }
        var children = node.Children.ToArray();
        Array.Sort(children, (a, b) => CodePointComparer.Instance.Compare(a.Key, b.Key));
        foreach (ITreeSnapshot c in children) Walk(c, path.Length == 0 ? c.Key : path + "/" + c.Key, builder);
    }

    /// <summary>The order of <see cref="ITreeSnapshot.Children"/>: whole-number keys in numeric order first, then the rest in ordinal order.</summary>
    public static int CompareKeys(string a, string b) => TreePath.CompareChildKeys(a, b);

    /// <summary>Puts keys met in code-point order into the order of <see cref="CompareKeys"/>; most lists already are, and are left alone.</summary>
    public static void OrderKeys<TItem>(List<TItem> items, Func<TItem, string> key)
    {
        for (int i = 1; i < items.Count; i++)
            if (CompareKeys(key(items[i - 1]), key(items[i])) > 0)
            {
                // Stable, so equal keys keep the order they came in.
                TItem[] sorted = items.OrderBy(key, Comparer<string>.Create(CompareKeys)).ToArray();
                items.Clear();
                items.AddRange(sorted);
                return;
            }
    }
}
