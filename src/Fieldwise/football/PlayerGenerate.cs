using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The player list placed in every screen that lists players: runs a player query, shows the
/// players on recycled rows sorted by main quality, re-sorts them by four keys, and opens the
/// screen's no-result pop-up when a query finds nothing.
/// </summary>
public class PlayerGenerate : ListBuilder<Player, PlayerGenerate.SortTypes>, IPendingWork
{
    public const float SlideTime = 0.25f;

    public enum SortTypes
    {
        AgeAscending = 0, AgeDescending = 1, NameAscending = 2, NameDescending = 3,
        QualityAscending = 4, QualityDescending = 5, SpecificPositionAscending = 6, SpecificPositionDescending = 7,
        None = 8,
    }

    public enum GenerateTypes { ByFilter = 0, ByName = 1 }

    public UserManager userManager;
    public PlayerAssets playerAssets;

    // Controllers of the screen; only the active screen's exist.
    public Component battleLeague;
    public Component leaguesOverview;
    public IPlayerCard playerDetail;
    public Scout scout;

    /// <summary>The no-result pop-up of BattleLeague and LeaguesOverview; found by its name when not set.</summary>
    public Node noPlayerPopUpPanel;

    public Button sortByAgeButton, sortByNameButton, sortByQualityButton, sortBySpecificPositionButton;
    public Image sortByAgeAscending, sortByAgeDescending, sortByNameAscending, sortByNameDescending;
    public Image sortByQualityAscending, sortByQualityDescending, sortBySpecificPositionAscending, sortBySpecificPositionDescending;

    /// <summary>The spinner shown while a search reads; it takes no taps, so another search can replace the running one.</summary>
    public Node searchBusyPanel;

    private int _searchTicket;
    private CancellationTokenSource _searchCancel;
    // Filled by the next search, then swapped in as the displayed records: no copy per search.
    private List<Player> _spare = new List<Player>();
    // The frame a result arrived in, whose rows a later frame fills; and the frame that filled them,
    // after which the panel slides in. -1: none waiting.
    private long _showAfterFrame = -1, _slideAfterFrame = -1;

    /// <summary>True while a search reads off the frame loop.</summary>
    public bool Searching => _searchCancel != null;

    /// <summary>A search runs, or its rows are still to be shown and slid in.</summary>
    public bool WorkPending => Searching || _showAfterFrame >= 0 || _slideAfterFrame >= 0;

    public PlayerGenerate() { sort = SortTypes.None; }

    /// <summary>
    /// Builds the list panel (off screen on the left) with its title, back arrow, sort bar and list,
    /// and the builder component on <paramref name="root"/>. Other screens call this to reuse the list.
    /// </summary>
    public static PlayerGenerate BuildListPanel(Node root, string titleKey = "PlayerList.title")
    {
        PlayerGenerate g = root.Add<PlayerGenerate>();
        Node panel = Kit.FullPanel(root, "rlviPanel", titleKey, "rlviBackButton");
        g.rlviPanel = panel;

        float barY = Kit.HeaderHeight + 24;
        float w = (Kit.ContentWidth - 3 * ListPanels.Gap) / 4;
        float x = Kit.Margin;
        // Left to right as the row's columns read: name, then position, age and quality on the right.
        (g.sortByNameButton, g.sortByNameAscending, g.sortByNameDescending) =
            ListPanels.SortButton(panel, "sortByNameButton", "PlayerList.sortByNameButton", x, barY, w, "sortByName");
        x += w + ListPanels.Gap;
        (g.sortBySpecificPositionButton, g.sortBySpecificPositionAscending, g.sortBySpecificPositionDescending) =
            ListPanels.SortButton(panel, "sortBySpecificPositionButton", "PlayerList.sortBySpecificPositionButton", x, barY, w, "sortBySpecificPosition");
        x += w + ListPanels.Gap;
        (g.sortByAgeButton, g.sortByAgeAscending, g.sortByAgeDescending) =
            ListPanels.SortButton(panel, "sortByAgeButton", "PlayerList.sortByAgeButton", x, barY, w, "sortByAge");
        x += w + ListPanels.Gap;
        (g.sortByQualityButton, g.sortByQualityAscending, g.sortByQualityDescending) =
            ListPanels.SortButton(panel, "sortByQualityButton", "PlayerList.sortByQualityButton", x, barY, w, "sortByQuality");

        ListPanels.List(panel, "playerListView", barY + Kit.RowHeight + 24, PlayerRLVI.RowHeight,
            parent => PlayerRLVI.Create(parent, Kit.ContentWidth));
        g.searchBusyPanel = BuildBusyPanel(root);
        return g;
    }

    /// <summary>A spinner on a raised disc in the middle of the screen, above every panel of it.</summary>
    private static Node BuildBusyPanel(Node root)
    {
        Node n = Kit.Box(root, "searchBusyPanel", 0, 0, 200, 200, Kit.Center);
        Kit.Paint(n, Kit.C.raised, 100);
        Node spinner = Kit.Box(n, "searchBusySpinner", 0, 0, 112, 112, Kit.Center);
        Image icon = spinner.Add<Image>();
        icon.Sprite = Kit.IconPath("loader-circle");
        icon.Color = Kit.C.softGreen;
        spinner.Add<Spin>();
        n.SetActive(false);
        return n;
    }

    protected override void OnLoad()
    {
        base.OnLoad();
        userManager = UserManager.Instance;
        playerAssets = PlayerAssets.Instance;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The spinner's picture is loaded with the screen, so the first search does not wait for it.
        Image spinner = searchBusyPanel?.Find("searchBusySpinner")?.Get<Image>();
        if (spinner?.Sprite != null) Runtime.Backend.Renderer.ImageSize(spinner.Sprite);
        // The rows too: the frame a search's result arrives in then only fills them.
        if (listView != null && displayedItems.Count == 0) listView.PrepareRows();
    }

    public override void AccessToComponents()
    {
        battleLeague = ScreenLookup.Find("BattleLeague", () => FindByTypeName("BattleLeague"));
        leaguesOverview = ScreenLookup.Find("LeaguesOverview", () => FindByTypeName("LeaguesOverview"));
        playerDetail = ScreenLookup.Find("PlayerDetail", () => Runtime.FindObjectOfType<IPlayerCard>());
        scout = ScreenLookup.Find("Scout", () => Runtime.FindObjectOfType<Scout>());
    }

    private Component FindByTypeName(string typeName)
        => Runtime.FindObjectsOfType<Component>().FirstOrDefault(c => c.GetType().Name == typeName);

    public override void AssignDelegates()
    {
        On(sortByAgeButton, SortByAge);
        On(sortByNameButton, SortByName);
        On(sortByQualityButton, () => SortByQuality(false));
        On(sortBySpecificPositionButton, SortBySpecificPosition);
        ListPanels.WireBackArrow(rlviPanel, Runtime, "rlviBackButton");
    }

    public override void FillSortingItemList()
        => SetArrows(sortByNameAscending, sortByNameDescending, sortByQualityAscending, sortByQualityDescending,
            sortBySpecificPositionAscending, sortBySpecificPositionDescending, sortByAgeAscending, sortByAgeDescending);

    /// <summary>
    /// Runs the query off the frame loop and shows its players, highest quality first, or the
    /// screen's no-result pop-up. The busy spinner shows meanwhile; a search started while one
    /// runs replaces it, and the earlier one's rows are never shown.
    /// </summary>
    public void GeneratePlayers(GenerateTypes generateType, PlayerQuery searchQuery)
    {
        DropListJobs();
        displayedItems.Clear();
        SetRowCount(0);
        sort = SortTypes.None;
        _showAfterFrame = _slideAfterFrame = -1;

        _searchCancel?.Cancel();
        var cancel = new CancellationTokenSource();
        _searchCancel = cancel;
        int ticket = ++_searchTicket;
        List<Player> into = _spare ?? new List<Player>();
        _spare = null;
        string path = searchQuery != null && sqliteManager != null && sqliteManager.IsConnected ? sqliteManager.ConnectedPath : null;
        SetBusy(true);
        Runtime.Platform.Work.Run(Runtime,
            () => path == null ? 0 : SqliteManager.SearchPlayers(path, searchQuery, into, cancel.Token),
            read => ApplySearch(ticket, generateType, read, into));
    }

    private void ApplySearch(int ticket, GenerateTypes generateType, int read, List<Player> found)
    {
        if (ticket != _searchTicket || IsDestroyed)
        {
            // Replaced: its list is free again for a later search.
            found.Clear();
            _spare ??= found;
            return;
        }
        _searchCancel = null;
        SetBusy(false);
        string screen = Runtime.CurrentScreen;
        if (read > 0 && found.Count > 0)
        {
            List<Player> old = ReplaceItems(found);
            old.Clear();
            _spare = old;
            // The rows come highest quality first; only the arrow and the sort state follow.
            sort = SortTypes.QualityDescending;
            SetSortingArrowColors(sortByQualityDescending);
            // The rows are filled in the next frame and the panel slides in from the one after:
            // the result's costs fall in different frames, none of them long.
            _showAfterFrame = Runtime.Clock.FrameCount;
            switch (screen)
            {
                case "Scout":
                    SetScoutOrigin(generateType);
                    sceneCases.scout = SceneCases.Scout.PlayerRLV;
                    break;
                case "BattleLeague":
                    sceneCases.battleLeague = SceneCases.BattleLeague.PlayerRLV;
                    break;
                case "LeaguesOverview":
                    sceneCases.leaguesOverview = SceneCases.LeaguesOverview.PlayerRLV;
                    break;
            }
            return;
        }

        found.Clear();
        _spare = found;
        SetRowCount(0);
        switch (screen)
        {
            case "Scout":
                SetScoutOrigin(generateType);
                TweenManager.RightToCenter(scout?.invalidSearchPopUpPanel, SlideTime);
                sceneCases.scout = SceneCases.Scout.InvalidSearch;
                break;
            case "BattleLeague":
                TweenManager.RightToCenter(NoPlayerPopUp(), SlideTime);
                sceneCases.battleLeague = SceneCases.BattleLeague.NoPlayer;
                break;
            case "LeaguesOverview":
                TweenManager.RightToCenter(NoPlayerPopUp(), SlideTime);
                sceneCases.leaguesOverview = SceneCases.LeaguesOverview.NoPlayer;
                break;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // The rows show a frame after they are built, and slide in a frame later.
        if (_showAfterFrame >= 0 || _slideAfterFrame >= 0) Runtime.RequestFrameIn(0);
        if (_showAfterFrame >= 0 && Runtime.Clock.FrameCount > _showAfterFrame)
        {
            _showAfterFrame = -1;
            ShowItems();
            _slideAfterFrame = Runtime.Clock.FrameCount;
            return;
        }
        if (_slideAfterFrame < 0 || Runtime.Clock.FrameCount <= _slideAfterFrame) return;
        _slideAfterFrame = -1;
        // A back key pressed in between already left the list: it stays out.
        bool wanted = Runtime.CurrentScreen switch
        {
            "Scout" => sceneCases.scout == SceneCases.Scout.PlayerRLV,
            "BattleLeague" => sceneCases.battleLeague == SceneCases.BattleLeague.PlayerRLV,
            "LeaguesOverview" => sceneCases.leaguesOverview == SceneCases.LeaguesOverview.PlayerRLV,
            _ => true,
        };
        if (wanted) TweenManager.LeftToCenter(rlviPanel, SlideTime);
    }

    private void SetBusy(bool busy)
    {
        if (searchBusyPanel != null && !searchBusyPanel.IsDestroyed)
        {
            searchBusyPanel.SetActive(busy);
            if (busy) searchBusyPanel.SetAsLastSibling();
        }
    }

    protected override void OnDestroy()
    {
        // A search still reading for a screen that has gone stops at its next rows.
        _searchCancel?.Cancel();
        _searchCancel = null;
        base.OnDestroy();
    }

    private void SetScoutOrigin(GenerateTypes generateType)
        => sceneCases.scoutPre1 = generateType == GenerateTypes.ByName ? SceneCases.Scout.SearchByName : SceneCases.Scout.Idle;

    private Node NoPlayerPopUp() => noPlayerPopUpPanel ??= Runtime.FindNode("noPlayerPopUpPanel", activeOnly: false);

    /// <summary>Empties the list (the card does this when the last liked player goes).</summary>
    public void ClearList()
    {
        _showAfterFrame = _slideAfterFrame = -1;
        SetRowCount(0);
        DropListJobs();
        displayedItems.Clear();
    }

    // ---------- sorting ----------

    private static int ByQuality(Player a, Player b) => a.qualityMain.CompareTo(b.qualityMain);

    public void SortByAge() => ToggleByKey(p => p.age, SortTypes.AgeAscending, SortTypes.AgeDescending, sortByAgeAscending, sortByAgeDescending);

    public void SortByName()
        => ToggleByText(p => p.shortName, SortTypes.NameAscending, SortTypes.NameDescending, sortByNameAscending, sortByNameDescending);

    public void SortBySpecificPosition()
        => ToggleByKey(p => p.specificPosition, SortTypes.SpecificPositionAscending, SortTypes.SpecificPositionDescending,
            sortBySpecificPositionAscending, sortBySpecificPositionDescending);

    /// <summary>The initial sort (true) is always highest first; the button (false) toggles.</summary>
    public void SortByQuality(bool isInitialSort)
    {
        if (isInitialSort)
        {
            Refill(() => SortBy(ByQuality, highestFirst: true), SortTypes.QualityDescending, sortByQualityDescending);
            return;
        }
        ToggleByKey(p => p.qualityMain, SortTypes.QualityAscending, SortTypes.QualityDescending, sortByQualityAscending, sortByQualityDescending);
    }

    // ---------- rows ----------

    public override void UpdateItem(ListRow row, int index)
    {
        if (row is not PlayerRLVI r || index < 0 || index >= displayedItems.Count) return;
        Player p = displayedItems[index];
        r.nameText.Text = p.shortName ?? "";
        r.teamText.Text = p.team ?? "";
        r.ageText.Text = p.age.ToString(CultureInfo.InvariantCulture);
        r.mainQualityText.Text = p.qualityMain.ToString(CultureInfo.InvariantCulture);
        r.specificPositionText.Text = TranslateDatabase.Text(TranslateDatabase.specificPositions,
            p.specificPosition.ToString(CultureInfo.InvariantCulture), languageId);
        Sprites s = sprites ?? Sprites.Instance;
        r.avatarSprite.Sprite = playerAssets != null ? playerAssets.AvatarOf(p.id, s) : s?.playerAvatar;
        r.nationalitySprite.Sprite = s != null ? s.Flag(p.nationalityId) : Sprites.PlaceholderImage;
        r.buttonColor.Color = (colors ?? Kit.C).rlviButton;
        // Exactly one action: a refill for another player replaces the earlier one.
        r.button.RemoveAllListeners();
        string id = p.id;
        r.button.OnClick += () => OpenPlayer(id);
        r.newCreated = false;
    }

    private void OpenPlayer(string playerId)
    {
        playerDetail?.SeePlayerDetails(playerId);
    }
}
