using Fieldwise.Services;

/// <summary>
/// Makes the records of a tactic load from the leaves of its read, node by node, as the store
/// hands them over. A node that cannot be read is left out with the reason; the rest load.
/// </summary>
internal sealed class TacticListBuilder<T>(Func<string, TacticFields, T> make)
    : ITreeLeafBuilder<(OrderedDictionary<string, T> records, List<string> skipped)> where T : class
{
    private readonly TacticFields fields = new TacticFields();
    private readonly List<KeyValuePair<string, T>> made = new List<KeyValuePair<string, T>>();
    private readonly List<string> skipped = new List<string>();
    private string key;

    public void Leaf(ReadOnlySpan<char> path, object value)
    {
        int slash = path.IndexOf('/');
        ReadOnlySpan<char> node = slash < 0 ? path : path[..slash];
        // A value where the list should be holds no tactic.
        if (node.Length == 0) return;
        // A node's leaves come together: a new key begins the next node.
        if (key == null || !node.SequenceEqual(key))
        {
            FinishNode();
            key = node.ToString();
            fields.Clear();
        }
        if (slash >= 0) fields.Leaf(path[(slash + 1)..], value);
    }

    private void FinishNode()
    {
        if (key == null) return;
        try
        {
            T record = make(key, fields);
            if (record != null) made.Add(new KeyValuePair<string, T>(key, record));
        }
        catch (StoredKeyException e)
        {
            skipped.Add("The tactic \"" + key + "\" cannot be read and is left out: " + e.Message);
        }
    }

    public (OrderedDictionary<string, T> records, List<string> skipped) Finish()
    {
        FinishNode();
        key = null;
        // The lists keep the order a snapshot gives its children.
        TreeLeaves.OrderKeys(made, kv => kv.Key);
        var records = new OrderedDictionary<string, T>(made.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, T> kv in made) records[kv.Key] = kv.Value;
        return (records, skipped);
    }
}
