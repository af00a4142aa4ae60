using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The player card of Scout, LeaguesOverview and BattleLeague: one player's texts, qualities,
/// pictures and four marks, the like toggle, the outside profile page and a shared screenshot.
/// </summary>
public class PlayerDetail : Component, IPlayerCard
{
    public const float SlideTime = 0.25f;
    public const string ShareFileName = "temprorary.png";
    public const string ShareSubject = "Fieldwise";
    public const string ShareText = "Scouting the youngest or strongest players with Fieldwise!";
    /// <summary>The country id of Germany, whose league the card marks.</summary>
    public const int GermanLeagueId = 12;

    public DatabaseManager databaseManager;
    public SceneCases sceneCases;
    public UserManager userManager;
    public Colors colors;
    public PlayerAssets playerAssets;
    public Sprites sprites;
    public int languageId;

    // Controllers of the screen; only the active screen's exist.
    public BattleLeague battleLeague;
    public LeaguesOverview leaguesOverview;
    public PlayerGenerate playerGenerate;
    public Scout scout;

    public Node playerDetailPanel;
    public ScrollView scrollView;
    public Image playerAvatar;
    public Label playerNameText, positionText, specificPositionText, ageText, estimatedValueText;
    public Slider qualityMainSlider, qualityAttackSlider, qualityDefenceSlider;
    public Label qualityMainText, qualityAttacktText, qualityDefenceText;
    public Image nationalityFlag, leagueFlag, teamLogo;
    public Label nationalityText, leagueText, teamText;
    public Button likeButton, transferMarktButton, sharePlayerButton;
    /// <summary>Says so when a share could not show the picture, with where it was saved.</summary>
    public NoticePopUp shareProblemPopUp;
    public Image inFormPlayerActivity, likeActivity, bundesligaActivity, transferMarktActivity, sharePlayerActivity;

    public string playerId;

    public Node CardPanel => playerDetailPanel;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        userManager = UserManager.Instance;
        colors = Colors.Instance;
        playerAssets = PlayerAssets.Instance;
        sprites = Sprites.Instance;
        languageId = Prefs.GetLanguage();
        if (playerDetailPanel != null) scrollView ??= playerDetailPanel.GetInChildren<ScrollView>();
    }

    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
    }

    // A stored like can still fail and be taken back by the data service: the mark follows the list.
    protected override void OnFrame()
    {
        if (playerId != null) CheckLike();
    }

    // Taken when first needed: the data service signs in when it starts, which a screen that is
    // only browsed (a test, a run without services) must not set off.
    private DatabaseManager Data => databaseManager ??= DatabaseManager.Instance;

    public void AccessToComponents()
    {
        // Each lookup warns when its controller is not on this screen; only the active screen's are.
        battleLeague = ScreenLookup.Find("BattleLeague", () => Runtime.FindObjectOfType<BattleLeague>());
        leaguesOverview = ScreenLookup.Find("LeaguesOverview", () => Runtime.FindObjectOfType<LeaguesOverview>());
        playerGenerate = ScreenLookup.Find("PlayerGenerate", () => Runtime.FindObjectOfType<PlayerGenerate>());
        scout = ScreenLookup.Find("Scout", () => Runtime.FindObjectOfType<Scout>());
    }

    public void AssignDelegates()
    {
        On(likeButton, LikePlayer);
        On(transferMarktButton, OpenTransferMarkt);
        On(sharePlayerButton, SharePlayer);
        ListPanels.WireBackArrow(playerDetailPanel, Runtime);
    }

    private Colors C => colors ?? Kit.C;
    private Sprites S => sprites ?? Sprites.Instance;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Mark(Image mark, bool lit)
    {
        if (mark != null) mark.Color = lit ? C.softGreen : C.transparent;
    }

    private static void Set(Label label, string text)
    {
        if (label != null) label.Text = text ?? "";
    }

    // The record the card was opened on, found once: the list shows its own records (searches run
    // off the frame loop and fill the list, not the shared dictionary).
    private Player _shown;
    private Player Shown => _shown != null && _shown.HasId(playerId) ? _shown : null;

    private Player Find(string id)
    {
        if (id == null) return null;
        List<Player> shown = playerGenerate?.displayedItems;
        if (shown != null)
            foreach (Player p in shown)
                if (p.HasId(id)) return p;
        return Player.playerList.TryGetValue(id, out Player q) ? q : null;
    }

    private PlayerAsset Asset
        => playerId != null && playerAssets != null && playerAssets.playerDatabase.TryGetValue(playerId, out PlayerAsset a) ? a : null;

    // ---------- opening ----------

    public void SeePlayerDetails(string playerId)
    {
        this.playerId = playerId;
        _shown = Find(playerId);
        Player p = Shown;
        if (p == null)
        {
            MyFunctions.Log("The player " + (playerId ?? "(none)") + " is not in the list read last; the card stays closed.", 2);
            return;
        }

        Set(playerNameText, p.fullName);
        Set(ageText, Number(p.age));
        Set(estimatedValueText, p.estimatedValue);
        Set(positionText, TranslateDatabase.Text(TranslateDatabase.positions, Number(p.position), languageId));
        Set(specificPositionText, TranslateDatabase.Text(TranslateDatabase.specificPositions, Number(p.specificPosition), languageId));

        Sprites s = S;
        if (nationalityFlag != null) nationalityFlag.Sprite = s != null ? s.Flag(p.nationalityId) : Sprites.PlaceholderImage;
        Set(nationalityText, TranslateDatabase.Text(TranslateDatabase.nationalities, p.nationalityName, languageId));
        if (leagueFlag != null) leagueFlag.Sprite = s != null ? s.Flag(p.leagueId) : Sprites.PlaceholderImage;
        Set(leagueText, TranslateDatabase.Text(TranslateDatabase.leagues, p.leagueName, languageId));
        if (teamLogo != null) teamLogo.Sprite = s != null ? s.TeamLogo(p.team) : Sprites.PlaceholderImage;
        Set(teamText, p.team);

        Quality(qualityMainSlider, qualityMainText, p.qualityMain, 0);
        Quality(qualityAttackSlider, qualityAttacktText, p.qualityAttack, 0);
        Quality(qualityDefenceSlider, qualityDefenceText, p.qualityDefence, 0);

        CheckAvatar();
        CheckInForm();
        CheckLike();
        CheckBundesliga();
        CheckTransferMarkt();

        switch (Runtime.CurrentScreen)
        {
            case "Scout": sceneCases.scout = SceneCases.Scout.PlayerDetail; break;
            case "BattleLeague": sceneCases.battleLeague = SceneCases.BattleLeague.PlayerDetail; break;
            case "LeaguesOverview": sceneCases.leaguesOverview = SceneCases.LeaguesOverview.PlayerDetail; break;
        }

        scrollView?.ScrollToTop();
        TweenManager.LeftToCenter(playerDetailPanel, SlideTime);
    }

    /// <summary>A quality's slider and label; a raise shows as "(+N) Q+N".</summary>
    private static void Quality(Slider slider, Label label, int quality, int raise)
    {
        int value = quality + raise;
        slider?.SetValueWithoutNotify(value);
        Set(label, raise > 0 ? "(+" + Number(raise) + ") " + Number(value) : Number(value));
    }

    public void CheckAvatar()
    {
        if (playerAvatar == null) return;
        PlayerAsset asset = Asset;
        playerAvatar.Sprite = asset?.avatar ?? S?.playerAvatar;
    }

    public void CheckInForm()
    {
        Player p = Shown;
        int n = 0;
        foreach (InFormPlayer entry in InFormPlayer.inFormPlayerList.Values)
            if (entry != null && entry.id == playerId) n = entry.amountOfIncrease;
        if (n < 1 || p == null)
        {
            Mark(inFormPlayerActivity, false);
            return;
        }
        (bool main, bool attack, bool defence) = p.position switch
        {
            1 => (true, true, false),
            2 => (true, true, true),
            3 or 4 => (true, false, true),
            _ => (false, false, false),
        };
        if (main) Quality(qualityMainSlider, qualityMainText, p.qualityMain, n);
        if (attack) Quality(qualityAttackSlider, qualityAttacktText, p.qualityAttack, n);
        if (defence) Quality(qualityDefenceSlider, qualityDefenceText, p.qualityDefence, n);
        Mark(inFormPlayerActivity, true);
    }

    public void CheckLike() => Mark(likeActivity, userManager != null && playerId != null && userManager.likedPlayers.Contains(playerId));

    public void CheckBundesliga() => Mark(bundesligaActivity, Shown?.leagueId == GermanLeagueId);

    public void CheckTransferMarkt()
    {
        bool has = ProfileAddress() != null;
        Mark(transferMarktActivity, has);
        if (transferMarktButton != null) transferMarktButton.Interactable = has;
    }

    /// <summary>
    /// The player's outside profile page, or null when there is none. Only a web address counts:
    /// an asset's text is handed to the system opener, which would run any other scheme it knows.
    /// </summary>
    public string ProfileAddress()
    {
        string url = Asset?.transferMarkUrl;
        if (string.IsNullOrEmpty(url)) return null;
        return IsWebAddress(url) ? url : null;
    }

    public static bool IsWebAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out Uri u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(u.Host);

    public void OpenTransferMarkt()
    {
        string url = ProfileAddress();
        if (url == null)
        {
            if (!string.IsNullOrEmpty(Asset?.transferMarkUrl))
                MyFunctions.Log("The profile address of player " + playerId + " is not a web address; it was not opened.", 2);
            return;
        }
        Runtime.Platform.Urls.Open(url);
    }

    // ---------- likes ----------

    public void LikePlayer()
    {
        if (userManager == null || playerId == null) return;
        string screen = Runtime.CurrentScreen;
        if (userManager.likedPlayers.Contains(playerId))
        {
            // Read before anything changes: the count follows the list only when the write completes.
            bool last = userManager.likedPlayersCount == 1;
            Data?.UpdateLikedPlayers(playerId);
            switch (screen)
            {
                case "Scout":
                    if (last) playerGenerate?.ClearList();
                    TweenManager.CenterToLeft(playerDetailPanel, SlideTime);
                    TweenManager.CenterToLeft(playerGenerate?.rlviPanel, SlideTime);
                    TweenManager.CenterToLeft(scout?.searchByNamePanel, SlideTime);
                    if (last) sceneCases.scout = SceneCases.Scout.Idle;
                    else scout?.GetLikedPlayers();
                    break;
                case "BattleLeague":
                case "LeaguesOverview":
                    CheckLike();
                    break;
            }
            return;
        }
        if (userManager.likedPlayersCount < userManager.likeablePlayersLimit)
        {
            Data?.UpdateLikedPlayers(playerId);
            CheckLike();
            return;
        }
        switch (screen)
        {
            case "Scout":
                TweenManager.RightToCenter(scout?.missingLikeLimitPopUpPanel, SlideTime);
                sceneCases.scout = SceneCases.Scout.MissingLikeLimit;
                break;
            case "BattleLeague":
                TweenManager.RightToCenter(battleLeague?.missingLikeLimitPopUpPanel, SlideTime);
                sceneCases.battleLeague = SceneCases.BattleLeague.MissingLikeLimit;
                break;
            case "LeaguesOverview":
                TweenManager.RightToCenter(leaguesOverview?.missingLikeLimitPopUpPanel, SlideTime);
                sceneCases.leaguesOverview = SceneCases.LeaguesOverview.MissingLikeLimit;
                break;
        }
    }

    // ---------- share ----------

    public void SharePlayer() => StartSteps(TakeScreenShotAndShare());

    /// <summary>The file the screenshot is written to, in the temporary-cache folder.</summary>
    public string ShareFilePath() => Path.Combine(Runtime.Platform.Device.TemporaryFolder, ShareFileName);

    public static string ShareMessage() => ShareText + " " + AppConfig.Current.shareLink;

    public IEnumerator<Step> TakeScreenShotAndShare()
    {
        // The frame with the card on it has to be finished before it can be read back.
        yield return Wait.EndOfFrame;
        IScreenCapture capture = Runtime.Backend.Capture;
        if (capture == null)
        {
            MyFunctions.Log("This display cannot be captured; nothing was shared.", 2);
            shareProblemPopUp?.Show(null, PlayerCardPanel.ShareNotSavedKey);
            yield break;
        }
        string path;
        try
        {
            path = ShareFilePath();
            Directory.CreateDirectory(Path.GetDirectoryName(path));
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException)
        {
            MyFunctions.Log("The folder for the shared picture could not be made: " + e.Message, 3);
            shareProblemPopUp?.Show(null, PlayerCardPanel.ShareNotSavedKey);
            yield break;
        }
        if (!capture.CaptureToPng(path))
        {
            MyFunctions.Log("The screen could not be saved to " + path + "; nothing was shared.", 3);
            shareProblemPopUp?.Show(null, PlayerCardPanel.ShareNotSavedKey);
            yield break;
        }
        Runtime rt = Runtime;
        // The desktop may answer from another thread; what it said is shown on the frame loop.
        Runtime.Platform.Share.Share(ShareSubject, ShareMessage(), path, result => rt.Post(() => ShareDone(result, path)));
    }

    private void ShareDone(ShareResult result, string path)
    {
        Logger.Write(Logger.Info, "Share status: " + (result?.Status ?? ShareResult.Unknown) + ", Selected app: " + (result?.Target ?? ""));
        // The picture is saved but was not shown: the user is told where it is.
        if (result is not { Revealed: true }) { if (!IsDestroyed) shareProblemPopUp?.Show(path, PlayerCardPanel.ShareSavedKey); }
        else if (result.Shared) Toast.ShowKey("Toast.cardShared");
    }
}
