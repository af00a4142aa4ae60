using Fieldwise.Engine;
using Fieldwise.Services;

/// <summary>
/// Makes the records of a tactic load from the leaves of its read, node by node, as the store
/// hands them over. A node that cannot be read is left out with the reason; the rest load.
/// <paramref name="made"/> sees the finished list where it was made (the store's worker), so
/// what a load derives from it is not left to the frame either.
/// </summary>
internal sealed class TacticListBuilder<T>(Func<string, TacticFields, T> make, CollectionPacer pacer = null,
    Action<OrderedDictionary<string, T>> made = null)
    : ITreeLeafBuilder<TacticLoad<T>> where T : class
{
    // One set of shared and packed texts per load: what many tactics repeat is kept once, and
    // the rest in a few large blocks.
    private readonly TacticFields fields = new TacticFields(new SharedTexts(), new TacticTexts());
    private readonly OrderedDictionary<string, T> records = new OrderedDictionary<string, T>(StringComparer.Ordinal);
    private readonly List<string> skipped = new List<string>();
    private string key;
    // Whether the keys came in the order a snapshot gives its children (they nearly always do).
    private bool inOrder = true;

    public void Leaf(ReadOnlySpan<char> path, object value)
    {
        int slash = path.IndexOf('/');
        ReadOnlySpan<char> node = slash < 0 ? path : path[..slash];
        // A value where the list should be holds no tactic.
        if (node.Length == 0) return;
        Enter(node);
        if (slash >= 0) fields.Leaf(path[(slash + 1)..], value);
    }

    // The texts the fields only copy or match are taken as chars: no string of them is left to collect.
    public bool TextLeaf(ReadOnlySpan<char> path, ReadOnlySpan<char> text)
    {
        int slash = path.IndexOf('/');
        if (slash <= 0 || !TacticFields.TakesChars(path[(slash + 1)..])) return false;
        Enter(path[..slash]);
        fields.TextLeaf(path[(slash + 1)..], text);
        return true;
    }

    // A node's leaves come together: a new key begins the next node.
    private void Enter(ReadOnlySpan<char> node)
    {
        if (key != null && node.SequenceEqual(key)) return;
        FinishNode();
        key = node.ToString();
        fields.Clear();
    }

    private void FinishNode()
    {
        if (key == null) return;
        long packed = fields.Packed.Bytes;
        try
        {
            T record = make(key, fields);
            if (record != null)
            {
                if (records.Count > 0 && TreeLeaves.CompareKeys(records.GetAt(records.Count - 1).Key, key) > 0) inOrder = false;
                records[key] = record;
            }
        }
        catch (StoredKeyException e)
        {
            skipped.Add("The tactic \"" + key + "\" cannot be read and is left out: " + e.Message);
        }
        // The packed texts' blocks are large objects: no young collection moves them.
        pacer?.Record(fields.Packed.Bytes - packed);
    }

    public TacticLoad<T> Finish()
    {
        FinishNode();
        key = null;
        OrderedDictionary<string, T> list = records;
        if (!inOrder)
        {
            // The lists keep the order a snapshot gives its children.
            List<KeyValuePair<string, T>> sorted = records.ToList();
            TreeLeaves.OrderKeys(sorted, kv => kv.Key);
            list = new OrderedDictionary<string, T>(sorted.Count, StringComparer.Ordinal);
            foreach (KeyValuePair<string, T> kv in sorted) list[kv.Key] = kv.Value;
        }
        made?.Invoke(list);
        // The burst is over: the collector goes back to its own pace here rather than when the
        // frame loop takes the list, which a closing app may never do.
        pacer?.Dispose();
        return new TacticLoad<T>(list, skipped);
    }
}
