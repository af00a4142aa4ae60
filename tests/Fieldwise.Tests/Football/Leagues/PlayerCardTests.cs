/*
 * Opens a player's card on the league screens and on Scout and checks its texts and pictures,
 * in-form bonuses, profile link, likes and sharing. CardOf walks from LeaguesOverview through
 * England and Ashford to the player; ScoutCard goes through Scout's name search instead. Tests set
 * up static state such as the in-form list and the user's likes through callbacks, because the rig
 * clears or loads that state while it is built. Likes show on the card at once but are counted
 * after the write, so tests of that path sign in first. Share tests write into a temporary folder
 * of their own and, where a picture is needed, draw with a raster backend.
 */
using Database;
using Fieldwise.Services;
using Fieldwise.Engine;
using Fieldwise.PngCheck;
using Fieldwise.Tests.Frame;
using SkiaSharp;

namespace Fieldwise.Tests.Football.Leagues;

public class PlayerCardTests
{
    /// <summary>LeaguesOverview down to the card of one of Ashford's players.</summary>
    private static LeaguesRig CardOf(string playerId, Action<UserManager> user = null, int language = 0,
        IBackend backend = null, PlatformServices platform = null, Action<LeaguesRig> before = null,
        bool signIn = false, CloudServices services = null)
    {
        // Opening the screen comes before the callback below: the rig's constructor clears the
        // in-form list, so entries made earlier would be lost, while entries made after the player
        // is tapped would miss the filling of the card.
        var rig = new LeaguesRig(user, language, backend, platform, services, signIn).Open("LeaguesOverview");
        before?.Invoke(rig);
        // League rows show the translated name, so the row has to be looked up by the text of the
        // chosen language. Team names are tapped as stored.
        rig.TapLeague(TranslateDatabase.Text(TranslateDatabase.leagues, "England", language));
        rig.TapTeam("Ashford");
        rig.TapPlayer(playerId);
        return rig;
    }

    private static PlayerDetail Card(LeaguesRig rig) => rig.Find<PlayerDetail>();

    /// <summary>The record of the team's player list that the card was opened on.</summary>
    private static Player Listed(LeaguesRig rig, string id) => rig.Find<PlayerGenerate>().displayedItems.Single(p => p.id == id);

    /// <summary>
    /// Lit and Off compare with two different colours of the card, so a mark of some third colour
    /// is neither; a false Lit does not prove Off.
    /// </summary>
    private static bool Lit(PlayerDetail card, Image mark) => mark.Color == card.colors.softGreen;
    private static bool Off(PlayerDetail card, Image mark) => mark.Color == card.colors.transparent;

    [Fact]
    public void The_card_shows_every_text_and_picture_of_the_player()
    {
        // A language other than the default makes the translated fields differ from the stored
        // English ones, so a field that skipped translation would fail here.
        using var rig = CardOf("p1", language: 3);
        PlayerDetail card = Card(rig);
        Player p = Listed(rig, "p1");
        Assert.Equal(SceneCases.LeaguesOverview.PlayerDetail, rig.Cases.leaguesOverview);
        Assert.True(rig.Visible(PlayerCardPanel.PanelName));
        Assert.Equal("p1", card.playerId);
        Assert.Equal(p.fullName, card.playerNameText.Text);
        Assert.Equal("25", card.ageText.Text);
        Assert.Equal("€1.5M", card.estimatedValueText.Text);
        Assert.Equal(TranslateDatabase.Text(TranslateDatabase.positions, "1", 3), card.positionText.Text);
        Assert.Equal(TranslateDatabase.Text(TranslateDatabase.specificPositions, "4", 3), card.specificPositionText.Text);
        Assert.Equal("Английский", card.nationalityText.Text);
        Assert.Equal(TranslateDatabase.Text(TranslateDatabase.leagues, "England", 3), card.leagueText.Text);
        Assert.Equal("Ashford", card.teamText.Text);
        Sprites s = Sprites.Instance;
        // p1 has 8 as nationality id and as league id, so both flags are the same sprite.
        Assert.Equal(s.Flag(8), card.nationalityFlag.Sprite);
        Assert.Equal(s.Flag(8), card.leagueFlag.Sprite);
        // Seven UTF-16 units: the logo at 7 modulo the number of logos, as on the team row.
        Assert.Equal(s.teamLogos[7 % s.teamLogos.Count], card.teamLogo.Sprite);
        TeamRLVI row = rig.Rows<TeamRLVI>(TeamGenerate.PanelName).Single(r => r.teamText.Text == "Ashford");
        Assert.Equal(row.teamLogo.Sprite, card.teamLogo.Sprite);
        // Main, attack and defence are p1's own 70, 75 and 40. With no in-form entry the labels
        // carry no bonus prefix and the sliders hold the same numbers.
        Assert.Equal(("70", "75", "40"), (card.qualityMainText.Text, card.qualityAttacktText.Text, card.qualityDefenceText.Text));
        Assert.Equal((70f, 75f, 40f), (card.qualityMainSlider.Value, card.qualityAttackSlider.Value, card.qualityDefenceSlider.Value));
        Assert.Equal(s.playerAvatar, card.playerAvatar.Sprite);
        Assert.True(Off(card, card.inFormPlayerActivity));
        Assert.True(Off(card, card.likeActivity));
        Assert.True(Off(card, card.bundesligaActivity));
        Assert.True(Off(card, card.transferMarktActivity));
        // Without a web address for p1 the profile button must be dead as well as unlit.
        Assert.False(card.transferMarktButton.Interactable);
    }

    [Fact]
    public void Data_texts_are_shown_as_stored_and_never_read_as_markup()
    {
        using var rig = CardOf("p2", before: _ => { });
        PlayerDetail card = Card(rig);
        // Changes the records the list holds, not the database; the card shows the new text
        // because SeePlayerDetails fills it from those records.
        Listed(rig, "p2").fullName = "<b>Bold</b> <color=#FF0000>Red</color>";
        Listed(rig, "p2").team = "<size=200>Huge</size>";
        card.SeePlayerDetails("p2");
        Assert.False(card.playerNameText.Rich);
        Assert.Equal("<b>Bold</b> <color=#FF0000>Red</color>", rig.Driver.Text("playerNameText"));
        Assert.Equal("<size=200>Huge</size>", card.teamText.PlainText);
        // The rows behind the card show the same kind of stored text, so they must not parse
        // markup either.
        Assert.All(rig.Rows<TeamRLVI>(TeamGenerate.PanelName), r => Assert.False(r.teamText.Rich));
        Assert.All(rig.Rows<PlayerRLVI>("rlviPanel"), r => Assert.False(r.nameText.Rich || r.teamText.Rich));
    }

    /// <summary>
    /// Which qualities rise depends on the position. Forward p1 (position 1) with 4 goes from 70 to
    /// 74 and from 75 to 79 in attack, while defence stays 40. Midfielder p2 (2) gains in all
    /// three, keeper p3 (4) in main and defence. p4 has position 0: no number rises, yet the mark
    /// is lit. An amount of 0 leaves the mark off even though an entry exists.
    /// </summary>
    public static TheoryData<string, int, string, string, string, float, float, float, bool> InForm => new()
    {
        // player, amount, main, attack and defence labels and sliders, mark lit
        { "p1", 4, "(+4) 74", "(+4) 79", "40", 74, 79, 40, true },
        { "p1", 0, "70", "75", "40", 70, 75, 40, false },
        { "p2", 3, "(+3) 83", "(+3) 78", "(+3) 73", 83, 78, 73, true },
        { "p3", 2, "(+2) 62", "55", "(+2) 52", 62, 55, 52, true },
        { "p4", 4, "50", "45", "40", 50, 45, 40, true },
    };

    [Theory]
    [MemberData(nameof(InForm))]
    public void An_in_form_player_shows_his_raised_qualities(string id, int amount, string main, string attack, string defence,
        float mainValue, float attackValue, float defenceValue, bool lit)
    {
        using var rig = CardOf(id, before: _ =>
        {
            // Neither key is a player id, so the entry must be found by the id inside it. Were the
            // entry of zz taken by mistake, its 9 would show in the labels.
            InFormPlayer.inFormPlayerList["other"] = new InFormPlayer("zz", 9);
            InFormPlayer.inFormPlayerList["entry"] = new InFormPlayer(id, amount);
        });
        PlayerDetail card = Card(rig);
        Assert.Equal((main, attack, defence), (card.qualityMainText.Text, card.qualityAttacktText.Text, card.qualityDefenceText.Text));
        Assert.Equal((mainValue, attackValue, defenceValue), (card.qualityMainSlider.Value, card.qualityAttackSlider.Value, card.qualityDefenceSlider.Value));
        Assert.Equal(lit, Lit(card, card.inFormPlayerActivity));
    }

    [Fact]
    public void The_last_matching_in_form_entry_wins_and_another_player_refills_every_field()
    {
        using var rig = CardOf("p1", before: _ =>
        {
            // Two entries name the same player. The bonus is taken from the later one, 70 + 5 =
            // 75, and the two are not added up, which would give 77.
            InFormPlayer.inFormPlayerList["a"] = new InFormPlayer("p1", 2);
            InFormPlayer.inFormPlayerList["b"] = new InFormPlayer("p1", 5);
        });
        PlayerDetail card = Card(rig);
        Assert.Equal("(+5) 75", card.qualityMainText.Text);
        // Refills the open card without closing it. p4 has no in-form entry, so the prefix and the
        // mark left by p1 must both go.
        card.SeePlayerDetails("p4");
        Assert.Equal("50", card.qualityMainText.Text);
        Assert.Equal("Odd Four Full", card.playerNameText.Text);
        Assert.True(Off(card, card.inFormPlayerActivity));
        // p4 plays in the German league (id 12); p1 does not.
        Assert.True(Lit(card, card.bundesligaActivity));
        // Going back to p1 proves that the league mark is also switched off, not just on.
        card.SeePlayerDetails("p1");
        Assert.True(Off(card, card.bundesligaActivity));
    }

    /// <summary>
    /// An address passes when it is absolute, uses http or https and names a host. The refused ones
    /// are empty, use another scheme, lack a scheme, or have a scheme with nothing behind it.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://profiles.example.org/p/1", true },
        { "http://profiles.example.org/p/1", true },
        { "", false },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "mailto:someone@example.org", false },
        { "profiles.example.org/p/1", false },
        { "https://", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_a_web_address_lights_the_profile_mark_and_opens(string url, bool opens)
    {
        var urls = new RecordingUrlOpener();
        // The asset is put in place before p1 is tapped, since the mark and the button are set
        // when the card is filled.
        using var rig = CardOf("p1", platform: new PlatformServices { Urls = urls }, before: _ =>
            PlayerAssets.Instance.playerDatabase["p1"] = new PlayerAsset { id = "p1", avatar = "avatar/default.png", transferMarkUrl = url });
        PlayerDetail card = Card(rig);
        Assert.Equal(opens, Lit(card, card.transferMarktActivity));
        Assert.Equal(opens, card.transferMarktButton.Interactable);
        // The asset's own picture, even without an address.
        Assert.Equal("avatar/default.png", card.playerAvatar.Sprite);
        if (opens) rig.Tap("transferMarktButton");
        // Called directly, past the button, so that a refused address is also tested inside the
        // method and not just by the disabled button. A good address is therefore opened twice,
        // once by the tap and once here.
        card.OpenTransferMarkt();
        Assert.Equal(opens ? new[] { url, url } : Array.Empty<string>(), urls.Opened);
    }

    // ---------- likes ----------

    [Fact]
    public void A_like_within_the_limit_adds_the_player_at_once()
    {
        // One like of two allowed leaves room for p1; after him the count is 2 and the limit is
        // reached.
        using var rig = CardOf("p1", u => { u.likedPlayers.Add("x"); u.likedPlayersCount = 1; u.likeablePlayersLimit = 2; }, signIn: true);
        PlayerDetail card = Card(rig);
        UserManager u = UserManager.Instance;
        // The driver's own tap is used because the rig's would also let the services work. List
        // and mark must change right away, while the count is awaited further down, as it follows
        // the write.
        rig.Driver.Tap("likeButton");
        Assert.Equal(new[] { "x", "p1" }, u.likedPlayers);
        Assert.True(Lit(card, card.likeActivity));
        Assert.True(rig.App.RunUntil(() => u.likedPlayersCount == 2));
        Assert.Equal(SceneCases.LeaguesOverview.PlayerDetail, rig.Cases.leaguesOverview);

        // Now at the limit: unliking still works and the card stays open.
        rig.Tap("likeButton");
        Assert.Equal(new[] { "x" }, u.likedPlayers);
        Assert.True(Off(card, card.likeActivity));
        Assert.True(rig.Visible(PlayerCardPanel.PanelName));
        Assert.Equal(1, u.likedPlayersCount);
    }

    [Fact]
    public void At_the_limit_a_like_opens_the_pop_up_and_changes_nothing()
    {
        // The count equals the limit, so a like must be refused before anything is written; this
        // rig needs no sign-in for that.
        using var rig = CardOf("p1", u => { u.likedPlayers.AddRange(new[] { "x", "y" }); u.likedPlayersCount = 2; u.likeablePlayersLimit = 2; });
        PlayerDetail card = Card(rig);
        rig.Tap("likeButton");
        Assert.Equal(new[] { "x", "y" }, UserManager.Instance.likedPlayers);
        Assert.Equal(SceneCases.LeaguesOverview.MissingLikeLimit, rig.Cases.leaguesOverview);
        Assert.True(rig.Visible("missingLikeLimitPopUpPanel"));
        // The pop-up lies over the card, which has to stay in place beneath it.
        Assert.True(rig.Visible(PlayerCardPanel.PanelName));
        Assert.True(Off(card, card.likeActivity));

        rig.Tap("missingLikeLimitPopUpCloseButton");
        Assert.Equal(SceneCases.LeaguesOverview.PlayerDetail, rig.Cases.leaguesOverview);
        Assert.True(rig.Away("missingLikeLimitPopUpPanel"));

        // The back key closes it too, leaving the card open.
        rig.Tap("likeButton");
        // One step back takes away the pop-up alone; the card needs a further one.
        rig.Back();
        Assert.Equal(SceneCases.LeaguesOverview.PlayerDetail, rig.Cases.leaguesOverview);
        Assert.True(rig.Away("missingLikeLimitPopUpPanel"));
        Assert.True(rig.Visible(PlayerCardPanel.PanelName));
    }

    [Fact]
    public void The_limit_counts_the_stored_count_not_the_list()
    {
        // A like whose write has not completed yet: the list holds it, the count does not.
        using var rig = CardOf("p1", u => { u.likedPlayers.Add("x"); u.likedPlayersCount = 0; u.likeablePlayersLimit = 1; }, signIn: true);
        // The count 0 is below the limit 1, so the like goes through. Measured by the list, which
        // already holds x, it would be refused.
        rig.Driver.Tap("likeButton");
        Assert.Contains("p1", UserManager.Instance.likedPlayers);
    }

    /// <summary>
    /// On Scout the same step closes the card, because the list behind it is the liked search; here
    /// the list is a team's and does not depend on likes.
    /// </summary>
    [Fact]
    public void Unliking_the_only_liked_player_keeps_the_card_open_on_the_league_screens()
    {
        using var rig = CardOf("p1", u => { u.likedPlayers.Add("p1"); u.likedPlayersCount = 1; }, signIn: true);
        PlayerDetail card = Card(rig);
        Assert.True(Lit(card, card.likeActivity));
        rig.Tap("likeButton");
        Assert.Empty(UserManager.Instance.likedPlayers);
        Assert.Equal(0, UserManager.Instance.likedPlayersCount);
        Assert.True(Off(card, card.likeActivity));
        Assert.True(rig.Visible(PlayerCardPanel.PanelName));
        Assert.Equal(SceneCases.LeaguesOverview.PlayerDetail, rig.Cases.leaguesOverview);
    }

    // ---------- on Scout ----------

    private static LeaguesRig ScoutCard(string name, Action<UserManager> user)
    {
        // Ends at the list of hits, not at a card: the caller still has to tap a player. The name
        // is matched by part, so "Forward" finds Forward One.
        var rig = new LeaguesRig(user, signIn: true).Open("Scout");
        rig.Tap("openSearchByNameButton");
        rig.Driver.Type("searchByNameForm", name);
        rig.Tap("searchByNameButton");
        return rig;
    }

    [Fact]
    public void A_like_on_Scout_is_found_by_the_liked_search_at_once()
    {
        using var rig = ScoutCard("Forward", null);
        rig.TapPlayer("p1");
        Assert.Equal(SceneCases.Scout.PlayerDetail, rig.Cases.scout);
        rig.Tap("likeButton");
        // Three steps back lead from the card through the result list and the search to the idle
        // screen, so the liked search below starts afresh.
        rig.Back();
        rig.Back();
        rig.Back();
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        rig.Tap("likedPlayersButton");
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        // The search must see the new like without the screen being opened again or the user
        // signing in anew.
        Assert.Equal(new[] { "p1" }, rig.Find<PlayerGenerate>().displayedItems.Select(p => p.id));
    }

    [Fact]
    public void Unliking_the_last_liked_player_on_Scout_empties_and_closes_the_list()
    {
        using var rig = new LeaguesRig(u => { u.likedPlayers.Add("p1"); u.likedPlayersCount = 1; }, signIn: true).Open("Scout");
        rig.Tap("likedPlayersButton");
        rig.TapPlayer("p1");
        rig.Tap("likeButton");
        // With no liked player left there is nothing to list, so card and list both close and the
        // screen returns to idle.
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        Assert.Empty(rig.Find<PlayerGenerate>().displayedItems);
        Assert.True(rig.Away(PlayerCardPanel.PanelName));
        Assert.True(rig.Away("rlviPanel"));
        // The pop-up for a search without likes must stay away: the user emptied the list himself
        // and did not ask for a search.
        Assert.True(rig.Away("noLikedPlayerPopUpPanel"));
    }

    [Fact]
    public void Unliking_one_of_several_on_Scout_runs_the_liked_search_again()
    {
        using var rig = new LeaguesRig(u => { u.likedPlayers.AddRange(new[] { "p1", "p2" }); u.likedPlayersCount = 2; }, signIn: true).Open("Scout");
        rig.Tap("likedPlayersButton");
        rig.TapPlayer("p2");
        rig.Tap("likeButton");
        // One like remains, so the card closes but the list stays open, and its content is renewed
        // to p1 alone.
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        Assert.Equal(new[] { "p1" }, rig.Find<PlayerGenerate>().displayedItems.Select(p => p.id));
        Assert.True(rig.Visible("rlviPanel"));
        Assert.True(rig.Away(PlayerCardPanel.PanelName));
    }

    [Fact]
    public void On_Scout_the_like_limit_pop_up_is_Scout_s()
    {
        using var rig = ScoutCard("Forward", u => { u.likedPlayers.Add("x"); u.likedPlayersCount = 1; u.likeablePlayersLimit = 1; });
        rig.TapPlayer("p1");
        rig.Tap("likeButton");
        // The panel has the same name as on the league screens; what differs is that Scout's own
        // case changes, and back returns it to Scout's card.
        Assert.Equal(SceneCases.Scout.MissingLikeLimit, rig.Cases.scout);
        Assert.True(rig.Visible("missingLikeLimitPopUpPanel"));
        rig.Back();
        Assert.Equal(SceneCases.Scout.PlayerDetail, rig.Cases.scout);
    }

    // ---------- share ----------

    private static (string dir, PlatformServices platform, RecordingShareSheet share) SharePlatform()
    {
        // Only a name is made here, with a fresh id so that tests do not meet in one folder. The
        // folder may never come into being, which is why the clean-up code asks whether it exists
        // before deleting.
        string dir = Path.Combine(Path.GetTempPath(), "fieldwise-share-" + Guid.NewGuid().ToString("N"));
        var share = new RecordingShareSheet();
        return (dir, new PlatformServices { Device = new FixedDeviceInfo { TemporaryFolder = dir }, Share = share }, share);
    }

    private static SKColor PixelAt(string file, Node n)
    {
        using SKBitmap b = SKBitmap.Decode(file);
        // The node's place is used directly as pixel coordinates, so the picture must have the
        // scale of the layout. A mark at x 100, y 200, 50 wide and high is read at pixel 125, 245.
        Rect r = n.WorldRect;
        // Inside the mark's circle, below the icon drawn over its middle.
        return b.GetPixel((int)(r.X + r.W / 2), (int)(r.Y + r.H * 0.9f));
    }

    [Fact]
    public void Share_saves_the_screen_with_the_card_as_a_PNG_and_hands_it_to_the_share_sheet()
    {
        (string dir, PlatformServices platform, RecordingShareSheet share) = SharePlatform();
        // Draws real pixels, which the colour checks below need.
        using var backend = new RasterBackend();
        try
        {
            // p1 is liked from the start so that the first picture has a lit mark to look for. The
            // rig is signed in because the test later takes the like back.
            using var rig = CardOf("p1", u => { u.likedPlayers.Add("p1"); u.likedPlayersCount = 1; }, backend: backend, platform: platform, signIn: true);
            PlayerDetail card = Card(rig);
            rig.Tap("sharePlayerButton");
            string file = Path.Combine(dir, "temprorary.png");
            Assert.True(File.Exists(file));
            Assert.Equal("Player card shared.", Toast.Shown(rig.Runtime));
            PngVerdict verdict = PngChecker.Check(file);
            Assert.True(verdict.Ok, verdict.Reason);
            Assert.Equal((1080, 1920), (verdict.Width, verdict.Height));
            // The picture holds the card: its lit like mark is green where the mark is.
            SKColor lit = PixelAt(file, card.likeActivity.Node);
            // The card's green as whole colour channels. Finding it at the mark's place shows that
            // the card itself was drawn into the picture, not just the screen behind it.
            Assert.Equal((26, 204, 77), (lit.Red, lit.Green, lit.Blue));

            (string subject, string text, string sharedFile) = Assert.Single(share.Shares);
            Assert.Equal("Fieldwise", subject);
            Assert.Equal("Scouting the youngest or strongest players with Fieldwise! " + AppConfig.Current.shareLink, text);
            Assert.Equal(file, sharedFile);
            Assert.True(rig.App.Logged(1, "Share status: Shared, Selected app: recorded"));

            // A second share replaces the same file, now without the lit mark.
            rig.Tap("likeButton");
            rig.Tap("sharePlayerButton");
            // Two shares but one file in the folder: the fixed file name makes the second picture
            // overwrite the first.
            Assert.Equal(2, share.Shares.Count);
            Assert.Single(Directory.GetFiles(dir));
            SKColor off = PixelAt(file, card.likeActivity.Node);
            Assert.NotEqual((26, 204, 77), (off.Red, off.Green, off.Blue));
        }
        finally
        {
            // The rig is declared inside the try block, so it is disposed before the folder is
            // removed.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_capture_is_taken_at_the_end_of_the_frame_of_the_tap()
    {
        (string dir, PlatformServices platform, RecordingShareSheet share) = SharePlatform();
        using var backend = new RasterBackend();
        try
        {
            using var rig = CardOf("p1", backend: backend, platform: platform);
            // Exactly one frame is run, without the settling time of the rig's own tap; a capture
            // put off to the next frame would leave the share list empty.
            rig.Driver.Tap("sharePlayerButton", framesAfter: 1);
            // Taken after that frame was drawn, not one frame later.
            Assert.Single(share.Shares);
            Assert.Equal(1, backend.Captures);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_failed_capture_opens_no_share_sheet()
    {
        (string dir, PlatformServices platform, RecordingShareSheet share) = SharePlatform();
        // The backend draws but its captures fail, so the share has to stop before a file is
        // written or the sheet is called.
        using var backend = new RasterBackend { FailCaptures = true };
        try
        {
            using var rig = CardOf("p1", backend: backend, platform: platform);
            rig.Tap("sharePlayerButton");
            Assert.Empty(share.Shares);
            Assert.False(File.Exists(Path.Combine(dir, "temprorary.png")));
            // The status line belongs to an answer of the share sheet; its absence confirms that
            // the sheet was never asked.
            Assert.DoesNotContain(rig.App.Log, l => l.text.StartsWith("Share status"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_capture_the_share_does_nothing_but_say_so()
    {
        (string dir, PlatformServices platform, RecordingShareSheet share) = SharePlatform();
        // No backend is passed, so there is nothing to capture with. The tap must leave a log
        // entry that says so and must not reach the share sheet.
        using var rig = CardOf("p1", platform: platform);
        rig.Tap("sharePlayerButton");
        Assert.Empty(share.Shares);
        Assert.Contains(rig.App.Log, l => l.level == 2 && l.text.Contains("cannot be captured"));
    }

    /// <summary>
    /// Plain labels, turned into set-ups at the start of the test below: the sheet cannot reveal
    /// the file, the capture fails, or there is no backend at all.
    /// </summary>
    public static TheoryData<string> ShareFailures => new() { "not revealed", "capture fails", "no capture" };

    [Theory]
    [MemberData(nameof(ShareFailures))]
    public void A_share_the_desktop_cannot_show_says_so_in_a_pop_up_and_the_back_key_closes_it_first(string failure)
    {
        InShareFolder((dir, platform, share) =>
        {
            share.FailsToReveal = failure == "not revealed";
            // In the "not revealed" case the backend works, so the picture is saved and only the
            // last step fails. A using declaration accepts null and then disposes nothing.
            using var backend = failure == "no capture" ? null : new RasterBackend { FailCaptures = failure == "capture fails" };
            using var rig = CardOf("p1", backend: backend, platform: platform);
            // Checked before the tap, so that the pop-up seen afterwards is known to come from
            // this share.
            Assert.True(rig.Away(PlayerCardPanel.ShareProblemName));
            rig.Tap("sharePlayerButton");
            Assert.True(rig.Visible(PlayerCardPanel.ShareProblemName), "no pop-up says the share failed");
            string file = Path.Combine(dir, "temprorary.png");
            // The texts of the pop-up are found by its panel name plus a suffix, Body for the
            // message and Detail for the path.
            string body = rig.Driver.Text(PlayerCardPanel.ShareProblemName + "Body");
            if (failure == "not revealed")
            {
                // Saved, and the user is told where.
                Assert.True(File.Exists(file));
                Assert.Equal(file, rig.Driver.Text(PlayerCardPanel.ShareProblemName + "Detail"));
                Assert.Equal("The file manager could not be opened. The picture was saved here:", body);
            }
            else
            {
                Assert.Equal("The picture could not be saved, so nothing was shared.", body);
                // Nothing was saved, so there is no path to show and the detail line must be
                // hidden.
                Assert.False(rig.Driver.IsShown(PlayerCardPanel.ShareProblemName + "Detail"));
            }
            // The back key closes the pop-up and leaves the card open; the next one closes the card.
            rig.Back();
            Assert.True(rig.Away(PlayerCardPanel.ShareProblemName));
            Assert.Equal(SceneCases.LeaguesOverview.PlayerDetail, rig.Cases.leaguesOverview);
            Assert.True(rig.Visible(PlayerCardPanel.PanelName));
            // With the pop-up gone the same key now reaches the card.
            rig.Back();
            Assert.NotEqual(SceneCases.LeaguesOverview.PlayerDetail, rig.Cases.leaguesOverview);
        });
    }

    /// <summary>Runs a share test with its own temporary folder, removed afterwards.</summary>
    private static void InShareFolder(Action<string, PlatformServices, RecordingShareSheet> test)
    {
        (string dir, PlatformServices platform, RecordingShareSheet share) = SharePlatform();
        // The test's own using declarations have ended by the time it returns or throws, so rig
        // and backend are gone before the folder is deleted. A failed assertion still passes on to
        // the test runner.
        try { test(dir, platform, share); }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_share_the_desktop_shows_opens_no_pop_up_and_OK_closes_one()
    {
        InShareFolder((dir, platform, share) =>
        {
            using var backend = new RasterBackend();
            using var rig = CardOf("p1", backend: backend, platform: platform);
            rig.Tap("sharePlayerButton");
            Assert.Single(share.Shares);
            Assert.True(rig.Away(PlayerCardPanel.ShareProblemName));
            // The flag is switched between two shares of the same rig, so the pop-up is shown to
            // depend on the outcome of the latest share.
            share.FailsToReveal = true;
            rig.Tap("sharePlayerButton");
            Assert.True(rig.Visible(PlayerCardPanel.ShareProblemName));
            rig.Tap(PlayerCardPanel.ShareProblemName + "OkayButton");
            Assert.True(rig.Away(PlayerCardPanel.ShareProblemName));
            // OK must close the pop-up alone, as the back key does, and leave the card open.
            Assert.True(rig.Visible(PlayerCardPanel.PanelName));
        });
    }
}
