namespace Fieldwise.Services;

/// <summary>
/// A subtree read once: a window onto the leaves of one read, sorted by path. Children and
/// lookups are found by binary search in that window, so nothing is copied per child.
/// </summary>
internal sealed class TreeSnapshot : ITreeSnapshot
{
    private readonly LeafSet _set;
    private readonly TreeSnapshot _parent; // a child of a walk knows its parent and key; its path is made when asked
    private string _path;
    private readonly int _pathLength;
    private readonly int _start, _end; // leaves [_start, _end) of the set lie at or below the path
    private ChildList _children;

    public TreeSnapshot(LeafSet set, string path) : this(set, path, 0, set.Count) { }

    private TreeSnapshot(LeafSet set, string path, int start, int end)
    {
        _set = set; _path = path; _pathLength = path.Length; _start = start; _end = end;
        Key = TreePath.LastKey(path);
    }

    private TreeSnapshot(LeafSet set, TreeSnapshot parent, string key, int start, int end)
    {
        _set = set; _parent = parent; Key = key; _start = start; _end = end;
        _pathLength = parent._pathLength == 0 ? key.Length : parent._pathLength + 1 + key.Length;
    }

    public string Key { get; }
    public string Path => _path ??= TreePath.Join(_parent.Path, Key);
    public bool Exists => _end > _start;

    private bool IsLeaf => _end == _start + 1 && _set.Paths[_start].Length == _pathLength;

    public object Value => IsLeaf ? _set.Values[_start] : null;
    public string Text => IsLeaf ? TreeValues.Text(_set.Kinds[_start], _set.Values[_start]) : null;

    public bool HasChild(string path) => Child(path).Exists;

    public ITreeSnapshot Child(string path)
    {
        var rel = TreePath.Normalize(path, out _);
        if (rel == null) return new TreeSnapshot(_set, TreePath.Join(Path, path ?? ""), 0, 0);
        if (rel.Length == 0) return this;
        return Find(TreePath.Join(Path, rel));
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

    private int ChildOffset => _pathLength == 0 ? 0 : _pathLength + 1;

    private ReadOnlySpan<char> ChildKey(int leaf)
    {
        string p = _set.Paths[leaf];
        int offset = ChildOffset;
        int slash = p.IndexOf('/', offset);
        return p.AsSpan(offset, (slash < 0 ? p.Length : slash) - offset);
    }

    private ChildList BuildChildren()
    {
        if (IsLeaf || !Exists) return ChildList.Empty;
        var bounds = new int[16];
        int count = ChildBounds(_set.Paths, _start, _end, ChildOffset, ref bounds);
        // Store order is ordinal; whole-number keys must come first in numeric order, so sort only when they occur.
        int[] order = null;
        for (int k = 1; k < count; k++)
        {
            if (TreePath.CompareChildKeys(ChildKey(bounds[k - 1]), ChildKey(bounds[k])) <= 0) continue;
            order = new int[count];
            for (int m = 0; m < count; m++) order[m] = m;
            Array.Sort(order, (a, b) => TreePath.CompareChildKeys(ChildKey(bounds[a]), ChildKey(bounds[b])));
            break;
        }
        return new ChildList(this, bounds, order, count);
    }

    /// <summary>
    /// Where each child's leaves begin among the sorted <paramref name="paths"/> [start, end) whose
    /// child keys start at <paramref name="offset"/>, and <paramref name="end"/> after the last; the
    /// number of children. A child's leaves are contiguous, so one pass finds them all.
    /// </summary>
    internal static int ChildBounds(string[] paths, int start, int end, int offset, ref int[] bounds)
    {
        int count = 0, i = start;
        while (i < end)
        {
            if (count + 1 >= bounds.Length) Array.Resize(ref bounds, bounds.Length * 2);
            bounds[count++] = i;
            string p = paths[i];
            int slash = p.IndexOf('/', offset);
            int j = i + 1;
            if (slash >= 0)
            {
                int len = slash + 1 - offset;
                while (j < end && paths[j].Length > slash && string.CompareOrdinal(paths[j], offset, p, offset, len) == 0) j++;
            }
            i = j;
        }
        bounds[count] = end;
        return count;
    }

    /// <summary>The children in order, made when asked: a walk over many children keeps few objects alive.</summary>
    private sealed class ChildList(TreeSnapshot parent, int[] bounds, int[] order, int count) : IReadOnlyList<ITreeSnapshot>
    {
        public static readonly ChildList Empty = new(null, [0], null, 0);

        public int Count => count;

        public ITreeSnapshot this[int index]
        {
            get
            {
                if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
                int k = order?[index] ?? index;
                int start = bounds[k];
                return new TreeSnapshot(parent._set, parent, parent.ChildKey(start).ToString(), start, bounds[k + 1]);
            }
        }

        public IEnumerator<ITreeSnapshot> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public override string ToString() => Exists ? (IsLeaf ? $"{Path} = {Text}" : $"{Path} ({ChildrenCount} children)") : $"{Path} (absent)";
}
