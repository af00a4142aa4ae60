using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// What every sortable list builder shares: the long-lived objects it reads, its list view, the
/// displayed records, and the toggling one-key sort with its lit arrow.
/// </summary>
public abstract class ListBuilder<T, TSort> : Component where TSort : struct, Enum
{
    public SceneCases sceneCases;
    public SqliteManager sqliteManager;
    public Colors colors;
    public Sprites sprites;
    public int languageId;

    public Node rlviPanel;
    public ScrollView scrollView;
    public ListView listView;

    public readonly List<Image> sortingArrows = new List<Image>();
    public List<T> displayedItems { get; private set; } = new List<T>();
    public TSort sort;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        sqliteManager = SqliteManager.Instance;
        colors = Colors.Instance;
        sprites = Sprites.Instance;
        languageId = Prefs.GetLanguage();
        if (rlviPanel != null)
        {
            listView = rlviPanel.GetInChildren<ListView>();
            scrollView = rlviPanel.GetInChildren<ScrollView>();
        }
        if (listView != null) listView.FillRow = UpdateItem;
    }

    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
        sqliteManager?.ConnectDB();
        FillSortingItemList();
    }

    public abstract void AccessToComponents();
    public abstract void AssignDelegates();
    public abstract void FillSortingItemList();
    public abstract void UpdateItem(ListRow row, int index);

    /// <summary>The arrows in the order the list names them; missing ones are left out.</summary>
    protected void SetArrows(params Image[] arrows)
    {
        sortingArrows.Clear();
        foreach (Image arrow in arrows)
            if (arrow != null) sortingArrows.Add(arrow);
    }

    protected void SetRowCount(int count)
    {
        if (listView != null) listView.RowCount = count;
    }

    /// <summary>Makes <paramref name="items"/> the displayed records, with no copy; gives back the list they replace.</summary>
    protected List<T> ReplaceItems(List<T> items)
    {
        SetRowCount(0);
        List<T> old = displayedItems;
        displayedItems = items;
        return old;
    }

    /// <summary>Shows the displayed records from the top of the list, with the scroll motion stopped.</summary>
    protected void ShowItems()
    {
        if (scrollView != null) scrollView.Velocity = Parameters.zeroVector2d;
        SetRowCount(displayedItems.Count);
    }

    /// <summary>A sort button on a number key: highest first, unless the list is already descending by it, then lowest first.</summary>
    protected void Toggle(Comparison<T> compare, TSort ascending, TSort descending, Image ascendingArrow, Image descendingArrow)
        => ToggleWith(highestFirst => SortBy(compare, highestFirst), ascending, descending, ascendingArrow, descendingArrow);

    /// <summary>The same on a text key, compared by the current culture's sort keys, made once per record.</summary>
    protected void ToggleByText(Func<T, string> key, TSort ascending, TSort descending, Image ascendingArrow, Image descendingArrow)
        => ToggleWith(highestFirst => TextSort.Sort(displayedItems, key, descending: highestFirst), ascending, descending, ascendingArrow, descendingArrow);

    private void ToggleWith(Action<bool> sortItems, TSort ascending, TSort descending, Image ascendingArrow, Image descendingArrow)
    {
        bool toAscending = EqualityComparer<TSort>.Default.Equals(sort, descending);
        Refill(() => sortItems(!toAscending), toAscending ? ascending : descending, toAscending ? ascendingArrow : descendingArrow);
    }

    /// <summary>Sorts by one number key in the given direction; the caller sets the sort and arrow with <see cref="Refill"/>.</summary>
    protected void SortBy(Comparison<T> compare, bool highestFirst)
        => displayedItems.Sort(highestFirst ? (a, b) => compare(b, a) : compare);

    /// <summary>Changes the displayed order with the row count at 0, so the view fills its rows again afterwards.</summary>
    protected void Refill(Action reorder, TSort newSort, Image arrow)
    {
        SetRowCount(0);
        reorder();
        sort = newSort;
        SetSortingArrowColors(arrow);
        SetRowCount(displayedItems.Count);
    }

    public void SetSortingArrowColors(Image focusedArrow) => ListPanels.LightArrow(sortingArrows, focusedArrow, colors);
}

/// <summary>The parts the list panels share: panel, sort buttons, list, numbers, arrows, text order.</summary>
internal static class ListPanels
{
    public const float Gap = 16;
    public const float ArrowSize = 36;
    /// <summary>How far a row's numbers stand in from the right edge of their sort button.</summary>
    public const float NumberInset = 24;

    /// <summary>
    /// A base-level panel below <paramref name="top"/> (no title), or a full panel off screen on the
    /// left with its own title bar and back arrow (named after the panel + "BackButton").
    /// <paramref name="barY"/> is where the sort bar goes.
    /// </summary>
    public static Node Panel(Node root, string name, float top, string titleKey, out float barY)
    {
        if (titleKey != null)
        {
            Node full = Kit.FullPanel(root, name, titleKey, BackButtonName(name));
            barY = Kit.HeaderHeight + 24;
            return full;
        }
        Node p = Kit.Box(root, name, 0, top, Kit.W, Kit.H - top);
        barY = 24;
        return p;
    }

    public static (Button button, Image ascending, Image descending) SortButton(Node panel, string name, string key,
        float x, float y, float w, string arrowPrefix)
    {
        Node n = Kit.Box(panel, name, x, y, w, Kit.RowHeight);
        Kit.Paint(n, Kit.C.surface, Kit.Radius);
        Button b = n.Add<Button>();
        b.CornerRadius = Kit.Radius;
        // The arrows stand one above the other, so the caption keeps most of a narrow button.
        Label l = Kit.Text(n, name + "Text", key, 16, 0, w - 16 - ArrowSize - 24, Kit.RowHeight - 8, Kit.CaptionSize,
            anchor: Kit.MiddleLeft);
        l.MinFontSize = 32;
        Image up = Kit.Icon(n, arrowPrefix + "Ascending", "arrow-up", ArrowSize, -16, -20, Kit.C.sortingArrowInactive, Kit.MiddleRight);
        Image down = Kit.Icon(n, arrowPrefix + "Descending", "arrow-down", ArrowSize, -16, 20, Kit.C.sortingArrowInactive, Kit.MiddleRight);
        return (b, up, down);
    }

    public static ListView List(Node panel, string name, float y, float rowHeight, Func<Node, ListRow> createRow)
    {
        ScrollView sv = Kit.Scroll(panel, name, Kit.Margin, y, Kit.ContentWidth, 0);
        // Down to the panel's bottom, whatever height the panel gets.
        sv.Node.StretchHeight = true;
        sv.Node.Height = -y;
        ListView lv = sv.Node.Add<ListView>();
        lv.RowHeight = rowHeight;
        lv.Spacing = 16;
        lv.PaddingBottom = Kit.Margin;
        lv.CreateRow = createRow;
        return lv;
    }

    /// <summary>A right-aligned grey number column, <paramref name="right"/> units from the row's right edge.</summary>
    public static Label Number(Node row, string name, float right, float width)
    {
        Label l = Kit.Text(row, name, null, -right, 0, width, row.Height, Kit.BodySize, TextAlign.Right,
            color: Kit.C.textSecondary, anchor: Kit.MiddleRight);
        l.Wrap = false;
        return l;
    }

    /// <summary>The panel's back arrow, when it has one, does what the back key does on its screen.</summary>
    public static string BackButtonName(string panelName) => panelName + "BackButton";

    public static void WireBackArrow(Node panel, Runtime rt, string buttonName = null)
    {
        Button back = panel?.Find(buttonName ?? BackButtonName(panel.Name))?.Get<Button>();
        if (back != null) back.OnClick += () => rt.Enqueue(new KeyPressed(Key.Back));
    }

    public static void LightArrow(List<Image> arrows, Image focused, Colors colors)
    {
        Colors c = colors ?? Kit.C;
        foreach (Image arrow in arrows)
            arrow.Color = ReferenceEquals(arrow, focused) ? c.sortingArrowActive : c.sortingArrowInactive;
    }
}
