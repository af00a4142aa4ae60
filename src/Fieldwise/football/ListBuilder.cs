using System.Globalization;
using System.Runtime.CompilerServices;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// What every list builder shares: the long-lived objects it reads, its list view and the
/// displayed records. A list may declare its row cells as data (<see cref="Columns"/>); then the
/// rows are built, filled and tapped here, and the builder only says what a tap opens.
/// </summary>
public abstract class ListBuilder<T> : Component
{
    public SceneCases sceneCases;
    public SqliteManager sqliteManager;
    public Colors colors;
    public Sprites sprites;
    public int languageId;

    public Node rlviPanel;
    public ScrollView scrollView;
    public ListView listView;

    public List<T> displayedItems { get; private set; } = new List<T>();

    /// <summary>The football lists read the local database; a list of hosted records does not open it.</summary>
    protected virtual bool ReadsFootballDatabase => true;

    /// <summary>The cells of a declared row, left to right; null for a list that builds its own rows.</summary>
    public virtual IReadOnlyList<ListColumn<T>> Columns => null;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        if (ReadsFootballDatabase) sqliteManager = SqliteManager.Instance;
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
        if (ReadsFootballDatabase) sqliteManager?.ConnectDB();
        FillSortingItemList();
    }

    public abstract void AccessToComponents();

    /// <summary>A declared list wires its sort buttons and its panel's back arrow.</summary>
    public virtual void AssignDelegates() => ListPanels.WireBackArrow(rlviPanel, Runtime);

    /// <summary>A list without sorts has no arrows.</summary>
    public virtual void FillSortingItemList() { }

    /// <summary>A declared row: every cell from its column, the row colour, and one tap that opens the record shown.</summary>
    public virtual void UpdateItem(ListRow row, int index)
    {
        if (row is not DeclaredRow r || index < 0 || index >= displayedItems.Count || Columns == null) return;
        T item = displayedItems[index];
        foreach (ListColumn<T> c in Columns)
        {
            string value = c.Value?.Invoke(item);
            if (c.Kind == ColumnKind.Icon)
            {
                if (r.icons.TryGetValue(c.Name, out Image icon)) icon.Node.SetActive(value != null);
            }
            else if (r.cells.TryGetValue(c.Name, out Label cell)) cell.Text = value ?? "";
        }
        r.buttonColor.Color = (colors ?? Kit.C).rlviButton;
        // Exactly one action: a refill for another record replaces the earlier one.
        r.button.RemoveAllListeners();
        r.button.OnClick += () => OpenItem(item);
        r.newCreated = false;
    }

    /// <summary>What a tap on a declared row opens.</summary>
    protected virtual void OpenItem(T item) { }

    /// <summary>The component of a declared row; a list names its own row class here.</summary>
    protected virtual DeclaredRow AddRow(Node rowNode) => rowNode.Add<DeclaredRow>();

    protected void SetRowCount(int count)
    {
        if (listView != null) listView.RowCount = count;
    }

    /// <summary>Makes <paramref name="items"/> the displayed records, with no copy; gives back the list they replace.</summary>
    protected List<T> ReplaceItems(List<T> items)
    {
        DropListJobs();
        return SwapItems(items);
    }

    private List<T> SwapItems(List<T> items)
    {
        SetRowCount(0);
        List<T> old = displayedItems;
        displayedItems = items;
        return old;
    }

    // ---------- sorting and filtering away from the frame loop ----------

    /// <summary>Lists this long or longer are sorted and filtered on the background runner; shorter ones at once.</summary>
    public const int OffFrameFrom = 1000;

    private sealed class ListJob
    {
        public Func<List<T>, List<T>> work;
        public Action<List<T>> apply;
        public bool? offFrame;
    }

    // Jobs run one after the other, each on the list the one before it showed, so quick taps end
    // in the order of the last tap. A refill of the list drops the jobs asked for before it.
    private readonly Queue<ListJob> listJobs = new Queue<ListJob>();
    private bool listJobRunning;
    private int listGeneration;
    // A list a job may take its copy of the displayed records into: the one a sort replaced.
    // Kept, so a sort of a long list allocates no new one.
    private List<T> jobSpare;

    /// <summary>Whether a sort or filter that was asked for is not shown yet.</summary>
    public bool ListWorkPending => listJobRunning || listJobs.Count > 0;

    /// <summary>Whether more jobs wait behind the one being applied now.</summary>
    protected bool MoreListJobsQueued => listJobs.Count > 0;

    /// <summary>
    /// Asks for <paramref name="work"/> on a copy of the displayed records (made when the job
    /// starts), then <paramref name="apply"/> on the frame loop with its result. Off the frame loop
    /// when <paramref name="offFrame"/> says so, or, when it is null, for a list of
    /// <see cref="OffFrameFrom"/> records or more.
    /// </summary>
    protected void QueueListJob(Func<List<T>, List<T>> work, Action<List<T>> apply, bool? offFrame = null)
    {
        listJobs.Enqueue(new ListJob { work = work, apply = apply, offFrame = offFrame });
        if (!listJobRunning) NextListJob();
    }

    /// <summary>
    /// Forgets the jobs asked for so far; one running now is not shown. Callers change the displayed
    /// records in place only after this: a job still to take its copy of them takes none, and one
    /// taking it now is waited for.
    /// </summary>
    protected virtual void DropListJobs()
    {
        listGeneration++;
        listJobs.Clear();
        if (copyState is CopyState running)
        {
            copyState = null;
            running.Drop();
        }
    }

    /// <summary>
    /// Whether the off-frame copy of the displayed records for the running job has been taken: the
    /// background thread takes it (a long list's copy is a frame's worth of memory traffic), and a
    /// refill of the records waits for a copy under way, or tells one not yet started to take none.
    /// </summary>
    private sealed class CopyState
    {
        private const int Waiting = 0, Copying = 1, Done = 2;
        private int state;

        /// <summary>On the background thread: true when the copy may be taken; <see cref="Finish"/> then ends it.</summary>
        public bool Begin() => Interlocked.CompareExchange(ref state, Copying, Waiting) == Waiting;

        public void Finish() => Volatile.Write(ref state, Done);

        /// <summary>On the frame loop: no copy starts after this, and one under way has ended when it returns.</summary>
        public void Drop()
        {
            if (Interlocked.CompareExchange(ref state, Done, Waiting) == Waiting) return;
            var spin = new SpinWait();
            while (Volatile.Read(ref state) != Done) spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    // The running off-frame job's copy, until a refill drops it or the job is shown.
    private CopyState copyState;

    private void NextListJob()
    {
        if (listJobs.Count == 0 || IsDestroyed) return;
        ListJob job = listJobs.Dequeue();
        int generation = listGeneration;
        // The records as shown now: the list is changed in place only after DropListJobs, and a
        // sort's result replaces it rather than changing it.
        List<T> source = displayedItems;
        List<T> input = jobSpare;
        jobSpare = null;
        listJobRunning = true;
        bool offFrame = job.offFrame ?? source.Count >= OffFrameFrom;
        IBackgroundWork background = offFrame ? Runtime?.Platform?.Work : null;
        CopyState copy = background != null ? new CopyState() : null;
        copyState = copy;
        void Apply(List<T> result)
        {
            listJobRunning = false;
            if (ReferenceEquals(copyState, copy)) copyState = null;
            // A job that gave back a list of its own, or whose result is not shown, leaves its copy free.
            if (input != null && (!ReferenceEquals(result, input) || generation != listGeneration)) jobSpare ??= input;
            if (result != null && generation == listGeneration && !IsDestroyed) job.apply(result);
            NextListJob();
        }
        List<T> Work()
        {
            // Dropped before it began: the records may be changing, and nothing of it is shown.
            if (copy != null && !copy.Begin()) return null;
            try
            {
                input ??= new List<T>(source.Count);
                input.Clear();
                input.AddRange(source);
            }
            finally { copy?.Finish(); }
            // A job that fails leaves the list as it is shown, and the jobs after it still run.
            try { return job.work(input); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Logger.Write(Logger.Error, "A list could not be sorted or filtered: " + e.Message);
                return null;
            }
        }
        if (background != null) background.Run(Runtime, Work, Apply);
        else Apply(Work());
    }

    /// <summary>
    /// Shows a job's result as the displayed records, from the top. The same number of records (a
    /// sort) refills the visible rows in one pass; another number lays the list out for it.
    /// </summary>
    protected void ShowJobResult(List<T> items, Action beforeShown = null)
    {
        List<T> old = displayedItems;
        displayedItems = items;
        if (!ReferenceEquals(old, items)) jobSpare ??= old;
        beforeShown?.Invoke();
        if (listView == null) return;
        if (listView.RowCount == items.Count) listView.ShowFromTop();
        else listView.RowCount = items.Count;
    }

    /// <summary>Shows the displayed records from the top of the list, with the scroll motion stopped.</summary>
    protected void ShowItems()
    {
        if (scrollView != null) scrollView.Velocity = Parameters.zeroVector2d;
        SetRowCount(displayedItems.Count);
    }

    /// <summary>Empties the list (row count first), then shows <paramref name="items"/> in their order.</summary>
    protected void ShowRecords(IEnumerable<T> items)
    {
        DropListJobs();
        displayedItems.Clear();
        SetRowCount(0);
        displayedItems.AddRange(items);
        ShowItems();
    }

    /// <summary>
    /// Builds the panel of a declared list: the sort bar (when the list has sorts), the list view
    /// named <paramref name="listName"/> and rows made from <see cref="Columns"/>. Without a title
    /// the panel is the screen's own level below <paramref name="top"/>; with one it is a full
    /// panel waiting off screen on the left, with a back arrow.
    /// </summary>
    public Node BuildDeclaredPanel(Node root, string panelName, string listName, float top = Kit.HeaderHeight,
        string titleKey = null, float rowHeight = DeclaredRow.RowHeight)
    {
        Node panel = ListPanels.Panel(root, panelName, top, titleKey, out float barY);
        rlviPanel = panel;
        float listY = BuildSortBar(panel, barY) ? barY + Kit.RowHeight + 24 : barY;
        ListPanels.List(panel, listName, listY, rowHeight, parent => CreateDeclaredRow(parent, Kit.ContentWidth, rowHeight));
        return panel;
    }

    /// <summary>Builds the sort buttons; false when the list has none.</summary>
    protected virtual bool BuildSortBar(Node panel, float barY) => false;

    /// <summary>The width of the slot a right-hand cell stands in: its sort button's, or its own.</summary>
    protected virtual float SlotWidth(ListColumn<T> column) => column.Width;

    private DeclaredRow CreateDeclaredRow(Node parent, float width, float height)
    {
        Node n = Kit.Box(parent, "row", 0, 0, width, height, Kit.TopCenter);
        DeclaredRow row = AddRow(n);
        row.buttonColor = Kit.Paint(n, Kit.C.rlviButton, Kit.Radius);
        row.button = n.Add<Button>();
        row.button.CornerRadius = Kit.Radius;

        IReadOnlyList<ListColumn<T>> columns = Columns ?? Array.Empty<ListColumn<T>>();
        // Right-hand cells stand in slots from the right edge, each under its sort button when it has one.
        float right = 0;
        foreach (ListColumn<T> c in columns.Where(c => c.Kind is ColumnKind.Number or ColumnKind.Icon).Reverse())
        {
            float slot = SlotWidth(c);
            if (c.Kind == ColumnKind.Icon)
            {
                Image icon = Kit.Icon(n, c.Name, c.Icon, ListPanels.ArrowSize + 12, -(right + (slot - ListPanels.ArrowSize - 12) / 2), 0,
                    Kit.C.softGreen, Kit.MiddleRight);
                row.icons[c.Name] = icon;
            }
            else
            {
                float textWidth = slot - ListPanels.NumberInset - (c.Icon != null ? ListPanels.ArrowSize + 16 : 0);
                Label l = ListPanels.Number(n, c.Name, right + ListPanels.NumberInset, textWidth);
                l.Rich = false;
                row.cells[c.Name] = l;
                if (c.Icon != null)
                    Kit.Icon(n, c.Name + "Icon", c.Icon, ListPanels.ArrowSize, -(right + slot - ListPanels.ArrowSize - 8), 0,
                        Kit.C.textSecondary, Kit.MiddleRight);
            }
            right += slot + ListPanels.Gap;
        }

        // The title and its detail line share what is left on the left.
        ListColumn<T>[] left = columns.Where(c => c.Kind is ColumnKind.Title or ColumnKind.Detail).ToArray();
        const float textLeft = 32;
        float leftWidth = width - textLeft - right - 8;
        float lineHeight = left.Length > 1 ? (height - 24) / left.Length : height - 16;
        for (int i = 0; i < left.Length; i++)
        {
            ListColumn<T> c = left[i];
            bool title = c.Kind == ColumnKind.Title;
            float y = left.Length > 1 ? 12 + i * lineHeight : 0;
            Label l = Kit.Text(n, c.Name, null, textLeft, y, leftWidth, lineHeight, title ? Kit.BodySize : Kit.CaptionSize,
                bold: title, color: title ? Kit.C.textPrimary : Kit.C.textSecondary, anchor: left.Length > 1 ? Kit.TopLeft : Kit.MiddleLeft);
            // Cells show what users and operators wrote: plain text, never markup.
            l.Rich = false;
            l.Wrap = false;
            // A name too long for its place ends visibly before the numbers beside it.
            l.Ellipsis = true;
            row.cells[c.Name] = l;
        }
        return row;
    }
}

/// <summary>
/// What every sortable list builder adds: the toggling one-key sort with its lit arrow. A list
/// may declare its sorts as data (<see cref="Sorts"/>); then its buttons, arrows and wiring are
/// made here.
/// </summary>
public abstract class ListBuilder<T, TSort> : ListBuilder<T> where TSort : struct, Enum
{
    public readonly List<Image> sortingArrows = new List<Image>();
    public TSort sort;

    /// <summary>The sort buttons left to right; null for a list that builds its own.</summary>
    public virtual IReadOnlyList<ListSort<T, TSort>> Sorts => null;

    /// <summary>The buttons and arrows of the declared sorts, by key.</summary>
    public readonly Dictionary<string, (Button button, Image ascending, Image descending)> sortControls =
        new Dictionary<string, (Button, Image, Image)>(StringComparer.Ordinal);

    public override void AssignDelegates()
    {
        if (Sorts != null)
            foreach (ListSort<T, TSort> s in Sorts)
                if (sortControls.TryGetValue(s.Key, out var c) && c.button != null)
                {
                    string key = s.Key;
                    c.button.OnClick += () => SortBy(key);
                }
        base.AssignDelegates();
    }

    /// <summary>Declared arrows in declaration order: each key's ascending, then its descending.</summary>
    public override void FillSortingItemList()
    {
        if (Sorts == null) return;
        SetArrows(Sorts.SelectMany(s => sortControls.TryGetValue(s.Key, out var c) ? new[] { c.ascending, c.descending } : Array.Empty<Image>()).ToArray());
    }

    /// <summary>One press of the declared sort button <paramref name="key"/>.</summary>
    public void SortBy(string key)
    {
        ListSort<T, TSort> s = Sorts?.FirstOrDefault(x => x.Key == key);
        if (s == null) return;
        sortControls.TryGetValue(key, out var c);
        if (s.Compare != null) Toggle(s.Compare, s.Ascending, s.Descending, c.ascending, c.descending, s.Ties);
        else ToggleByText(s.Text, s.Ascending, s.Descending, c.ascending, c.descending);
    }

    public Button SortButton(string key) => sortControls.TryGetValue(key, out var c) ? c.button : null;
    public Image SortArrow(string key, bool ascending)
        => sortControls.TryGetValue(key, out var c) ? (ascending ? c.ascending : c.descending) : null;

    protected override bool BuildSortBar(Node panel, float barY)
    {
        if (Sorts == null || Sorts.Count == 0) return false;
        float gaps = (Sorts.Count - 1) * ListPanels.Gap;
        float fixedWidth = Sorts.Sum(s => s.Width);
        int shared = Sorts.Count(s => s.Width <= 0);
        float sharedWidth = shared == 0 ? 0 : (Kit.ContentWidth - gaps - fixedWidth) / shared;
        float x = Kit.Margin;
        foreach (ListSort<T, TSort> s in Sorts)
        {
            float w = s.Width > 0 ? s.Width : sharedWidth;
            sortControls[s.Key] = ListPanels.SortButton(panel, s.ButtonName, s.LabelKey, x, barY, w, "sortBy" + s.Key);
            x += w + ListPanels.Gap;
        }
        return true;
    }

    protected override float SlotWidth(ListColumn<T> column)
    {
        ListSort<T, TSort> s = column.Under == null ? null : Sorts?.FirstOrDefault(x => x.Key == column.Under);
        return s != null && s.Width > 0 ? s.Width : column.Width;
    }

    /// <summary>The arrows in the order the list names them; missing ones are left out.</summary>
    protected void SetArrows(params Image[] arrows)
    {
        sortingArrows.Clear();
        foreach (Image arrow in arrows)
            if (arrow != null) sortingArrows.Add(arrow);
    }

    /// <summary>A sort button on a number key: highest first, unless the list is already descending by it, then lowest first.</summary>
    protected void Toggle(Comparison<T> compare, TSort ascending, TSort descending, Image ascendingArrow, Image descendingArrow,
        Comparison<T> ties = null)
        => ToggleWith((items, highestFirst) => items.Sort(Directed(compare, highestFirst, ties)),
            ascending, descending, ascendingArrow, descendingArrow);

    // Only the key turns with the direction: ties keep the one order they have in both.
    private static Comparison<T> Directed(Comparison<T> compare, bool highestFirst, Comparison<T> ties)
    {
        Comparison<T> key = highestFirst ? (a, b) => compare(b, a) : compare;
        if (ties == null) return key;
        return (a, b) =>
        {
            int c = key(a, b);
            return c != 0 ? c : ties(a, b);
        };
    }

    /// <summary>The same on a whole-number key, taken once per record and sorted as numbers.</summary>
    protected void ToggleByKey(Func<T, int> key, TSort ascending, TSort descending, Image ascendingArrow, Image descendingArrow)
    {
        KeyOrder<T> o = Order;
        ToggleWith((items, highestFirst) => o.Sort(items, key, highestFirst), ascending, descending, ascendingArrow, descendingArrow);
    }

    /// <summary>The same on a text key under <see cref="TextCulture"/>: each record is ranked once, later sorts compare ranks.</summary>
    protected void ToggleByText(Func<T, string> key, TSort ascending, TSort descending, Image ascendingArrow, Image descendingArrow)
    {
        // The culture is taken on the frame loop (the background runner's thread has one of its
        // own); its comparer, costly the first time, is made with the sort.
        CultureInfo culture = TextCulture;
        KeyOrder<T> o = Order;
        ToggleWith((items, highestFirst) => o.SortByText(items, key, highestFirst, culture.CompareInfo),
            ascending, descending, ascendingArrow, descendingArrow);
    }

    /// <summary>How text keys are ordered: by the current culture, unless a list shows texts of another language.</summary>
    protected virtual CultureInfo TextCulture => CultureInfo.CurrentCulture;

    // Taken on the frame loop when a sort is asked for; a list that is replaced lets go of it, and
    // with it of the ranks of the records it showed (a sort still running keeps its own).
    private KeyOrder<T> order;
    private KeyOrder<T> Order => order ??= new KeyOrder<T>();

    // The order the list will be in once every sort asked for is shown; a tap toggles from there.
    private TSort? willBe;

    /// <summary>The order the list will be in once the jobs asked for are shown (<see cref="sort"/> when none is pending).</summary>
    public TSort SortAskedFor => ListWorkPending ? willBe ?? sort : sort;

    /// <summary>A list rebuilt by a job starts in <paramref name="order"/>; the next tap toggles from it.</summary>
    protected void ExpectSort(TSort order) => willBe = order;

    protected override void DropListJobs()
    {
        base.DropListJobs();
        willBe = null;
        order = null;
    }

    // Compared as numbers: the runtime builds an enum's generic comparer at its first use, a
    // compilation the first sort's tap would wait for.
    private static bool SameSort(TSort a, TSort b) => Unsafe.SizeOf<TSort>() == sizeof(int)
        ? Unsafe.As<TSort, int>(ref a) == Unsafe.As<TSort, int>(ref b)
        : EqualityComparer<TSort>.Default.Equals(a, b);

    private void ToggleWith(Action<List<T>, bool> sortItems, TSort ascending, TSort descending, Image ascendingArrow, Image descendingArrow)
    {
        bool toAscending = SameSort(SortAskedFor, descending);
        TSort target = toAscending ? ascending : descending;
        Image arrow = toAscending ? ascendingArrow : descendingArrow;
        willBe = target;
        // The arrow changes with the rows, in the frame the sorted list is shown.
        QueueListJob(items =>
        {
            sortItems(items, !toAscending);
            return items;
        }, sorted => ShowJobResult(sorted, () =>
        {
            sort = target;
            if (!MoreListJobsQueued) willBe = null;
            SetSortingArrowColors(arrow);
        }));
    }

    /// <summary>Sorts by one number key in the given direction; the caller sets the sort and arrow with <see cref="Refill"/>.</summary>
    protected void SortBy(Comparison<T> compare, bool highestFirst)
        => displayedItems.Sort(highestFirst ? (a, b) => compare(b, a) : compare);

    /// <summary>Changes the displayed order now, with the row count at 0, so the view fills its rows again afterwards; sorts asked for before it are dropped.</summary>
    protected void Refill(Action reorder, TSort newSort, Image arrow)
    {
        DropListJobs();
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
        // One line, in the size the tightest header of the bar needs; a second line only when even the smallest size is too wide.
        l.PreferOneLine = true;
        Kit.Share(panel, "sortBarSizes", l);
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
        l.Rich = false;
        return l;
    }

    /// <summary>The panel's back arrow, when it has one, does what the back key does on its screen.</summary>
    public static string BackButtonName(string panelName) => panelName + "BackButton";

    public static void WireBackArrow(Node panel, Runtime rt, string buttonName = null)
    {
        Button back = panel?.Find(buttonName ?? BackButtonName(panel.Name))?.Get<Button>();
        On(back, () => rt.Enqueue(new KeyPressed(Key.Back)));
    }

    public static void LightArrow(List<Image> arrows, Image focused, Colors colors)
    {
        Colors c = colors ?? Kit.C;
        foreach (Image arrow in arrows)
            arrow.Color = ReferenceEquals(arrow, focused) ? c.sortingArrowActive : c.sortingArrowInactive;
    }
}
