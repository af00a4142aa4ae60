namespace Fieldwise.Engine;

/// <summary>
/// A list on a scroll view that keeps only the rows it can show and refills them as they scroll into
/// view. It is driven by a row count and a fill callback, nothing else.
/// </summary>
public class ListView : Component
{
    private readonly List<ListRow> _rows = new();
    private int _count;
    private int _firstShown = -1;
    private bool _changingCount;
    // Kept from one layout to the next: a scroll or a refill allocates nothing.
    private readonly Dictionary<int, ListRow> _byIndex = new();
    private readonly Queue<ListRow> _free = new();
    private bool _laying;
    public float RowHeight = 160;
    public float Spacing = 16;
    public float PaddingTop = 8, PaddingBottom = 24;
    /// <summary>Makes a new row under the given parent (the scroll view's content).</summary>
    public Func<Node, ListRow> CreateRow;
    public Action<ListRow, int> FillRow;
    public ScrollView ScrollView { get; private set; }
    public int RowsCreated => _rows.Count;
    public IReadOnlyList<ListRow> Rows => _rows;

    protected internal override void OnLoad() => Bind();

    private ScrollView Bind()
    {
        if (ScrollView != null) return ScrollView;
        ScrollView = Node.Get<ScrollView>() ?? Node.Add<ScrollView>();
        ScrollView.EnsureContent();
        ScrollView.Scrolled += () => { if (!_changingCount) Layout(false); };
        return ScrollView;
    }

    public int RowCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            if (value == _count) return;
            _count = value;
            ShowFromTop();
        }
    }

    /// <summary>
    /// Shows the rows again from the top, the scroll motion stopped, every visible row filled anew in
    /// one pass: for the same records in a new order, the count unchanged.
    /// </summary>
    public void ShowFromTop()
    {
        var sv = Bind();
        // The scroll moves below would each lay out the rows; one full refill afterwards is enough.
        _changingCount = true;
        try
        {
            sv.StopMovement();
            sv.ContentHeight = PaddingTop + PaddingBottom + _count * (RowHeight + Spacing);
            sv.ScrollY = 0;
        }
        finally { _changingCount = false; }
        Layout(true);
    }

    /// <summary>
    /// Makes, hidden, the rows a full view shows, so the frame that first fills the list only fills
    /// them: a list waiting for results can pay for its rows while nothing else happens.
    /// </summary>
    public void PrepareRows()
    {
        var sv = Bind();
        if (CreateRow == null) return;
        int needed = (int)MathF.Ceiling(sv.ViewportHeight / Pitch) + 1;
        while (_rows.Count < needed)
        {
            var row = CreateRow(sv.Content);
            row.Node.Anchor = new Vec2(0.5f, 0); row.Node.Pivot = new Vec2(0.5f, 0);
            row.Index = -1;
            row.Node.ActiveSelf = false;
            _rows.Add(row);
        }
    }

    /// <summary>Fills every visible row again (the count stays).</summary>
    public void RefreshRows() => Layout(true);

    private float Pitch => RowHeight + Spacing;

    private void Layout(bool refillAll)
    {
        var sv = Bind();
        if (CreateRow == null || FillRow == null) return;
        float view = sv.ViewportHeight;
        int needed = _count == 0 ? 0 : Math.Min(_count, (int)MathF.Ceiling(view / Pitch) + 1);
        while (_rows.Count < needed)
        {
            var row = CreateRow(sv.Content);
            row.Node.Anchor = new Vec2(0.5f, 0); row.Node.Pivot = new Vec2(0.5f, 0);
            _rows.Add(row);
        }
        int first = Math.Clamp((int)MathF.Floor((sv.ScrollY - PaddingTop) / Pitch), 0, Math.Max(0, _count - needed));
        if (!refillAll && first == _firstShown) return;
        _firstShown = first;
        // Rows keep their item when it stays visible, so a scroll refills only the rows that wrap around.
        // A fill that lays the list out again from inside this one gets buffers of its own.
        bool nested = _laying;
        var byIndex = nested ? new Dictionary<int, ListRow>() : _byIndex;
        var free = nested ? new Queue<ListRow>() : _free;
        byIndex.Clear();
        free.Clear();
        _laying = true;
        try
        {
            LayRows(first, needed, byIndex, free, refillAll);
        }
        finally
        {
            free.Clear();
            byIndex.Clear();
            _laying = nested;
        }
    }

    private void LayRows(int first, int needed, Dictionary<int, ListRow> byIndex, Queue<ListRow> free, bool refillAll)
    {
        foreach (var r in _rows)
        {
            if (!refillAll && r.Index >= first && r.Index < first + needed && !byIndex.ContainsKey(r.Index)) byIndex[r.Index] = r;
            else free.Enqueue(r);
        }
        for (int i = first; i < first + needed; i++)
        {
            if (!byIndex.TryGetValue(i, out var row))
            {
                row = free.Dequeue();
                row.Index = i;
                row.Node.ActiveSelf = true;
                Fill(row, i);
            }
            row.Node.Y = PaddingTop + i * Pitch;
            row.Node.Height = RowHeight;
        }
        foreach (var r in free) { r.Index = -1; r.Node.ActiveSelf = false; }
    }

    private void Fill(ListRow row, int index)
    {
        try
        {
            FillRow(row, index);
        }
        catch (Exception e)
        {
            Logger.Write(Logger.Error, $"Filling row {index} of {Name} failed: {e.Message}");
        }
        row.newCreated = false;
    }
}
