namespace Fieldwise.Services;

/// <summary>
/// A subtree read once: a window onto the leaves of one read, sorted by path. Children and
/// lookups are found by binary search in that window, so nothing is copied per child.
/// </summary>
internal sealed class TreeSnapshot : ITreeSnapshot
{
    private readonly LeafSet _set;
    private readonly string _path;
    private readonly int _start, _end; // leaves [_start, _end) of the set lie at or below _path
    private List<ITreeSnapshot> _children;

    public TreeSnapshot(LeafSet set, string path) : this(set, path, 0, set.Count) { }

    private TreeSnapshot(LeafSet set, string path, int start, int end)
    {
        _set = set; _path = path; _start = start; _end = end;
        Key = TreePath.LastKey(path);
    }

    public string Key { get; }
    public string Path => _path;
    public bool Exists => _end > _start;

    private bool IsLeaf => _end == _start + 1 && _set.Paths[_start].Length == _path.Length;

    public object Value => IsLeaf ? _set.Values[_start] : null;
    public string Text => IsLeaf ? TreeValues.Text(_set.Kinds[_start], _set.Values[_start]) : null;

    public bool HasChild(string path) => Child(path).Exists;

    public ITreeSnapshot Child(string path)
    {
        var rel = TreePath.Normalize(path, out _);
        if (rel == null) return new TreeSnapshot(_set, TreePath.Join(_path, path ?? ""), 0, 0);
        if (rel.Length == 0) return this;
        return Find(TreePath.Join(_path, rel));
    }

    private TreeSnapshot Find(string full)
    {
        if (IsLeaf || !Exists) return new TreeSnapshot(_set, full, 0, 0);
        int i = Lower(full);
        if (i < _end && _set.Paths[i] == full) return new TreeSnapshot(_set, full, i, i + 1);
        int s = Lower(TreePath.RangeStart(full)), e = Lower(TreePath.RangeEnd(full));
        return new TreeSnapshot(_set, full, s, Math.Max(s, e));
    }

    private int Lower(string key)
    {
        int lo = _start, hi = _end;
        var cmp = CodePointComparer.Instance;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (cmp.Compare(_set.Paths[mid], key) < 0) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    public IReadOnlyList<ITreeSnapshot> Children => _children ??= BuildChildren();
    public int ChildrenCount => Children.Count;

    private List<ITreeSnapshot> BuildChildren()
    {
        var list = new List<ITreeSnapshot>();
        if (IsLeaf || !Exists) return list;
        int offset = _path.Length == 0 ? 0 : _path.Length + 1;
        int i = _start;
        while (i < _end)
        {
            string p = _set.Paths[i];
            int slash = p.IndexOf('/', offset);
            string key = slash < 0 ? p.Substring(offset) : p.Substring(offset, slash - offset);
            int j = i + 1;
            if (slash >= 0)
            {
                // The child's leaves are contiguous: skip to the first that does not start with "key/".
                int len = slash + 1;
                while (j < _end && _set.Paths[j].Length > len && string.CompareOrdinal(_set.Paths[j], 0, p, 0, len) == 0) j++;
            }
            list.Add(new TreeSnapshot(_set, TreePath.Join(_path, key), i, j));
            i = j;
        }
        bool sorted = true;
        for (int k = 1; k < list.Count && sorted; k++) sorted = TreePath.CompareChildKeys(list[k - 1].Key, list[k].Key) <= 0;
        if (!sorted) list.Sort((a, b) => TreePath.CompareChildKeys(a.Key, b.Key));
        return list;
    }

    public override string ToString() => Exists ? (IsLeaf ? $"{_path} = {Text}" : $"{_path} ({ChildrenCount} children)") : $"{_path} (absent)";
}
