/*
 * Tests the panel that shows one tactic in full, as opened from the app's own tactics, the public
 * list or the user's own list. OpenApp and OpenUser set the user and the tactic, open the screen
 * and let the panel slide in; each test then reads widgets by name or taps them. Votes don't reach
 * a store: the rig records each call in Votes.calls and keeps failure callbacks that a test can
 * run itself. The user and the tactic lists are shared static state, so they are set before the
 * screen opens.
 */
using Database;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Tactics;

public class TacticPanelTests
{
    /// <summary>
    /// Opens an app tactic the way a user does, by tapping its row, so the list and the panel are
    /// exercised together. App votes are stored under the user id, which is why the id is a
    /// parameter here and the user name is not.
    /// </summary>
    private static TacticRig OpenApp(AppTactic t, int languageId = 0, string userId = "uid-me")
    {
        var rig = new TacticRig(languageId);
        UserManager.Instance.userId = userId;
        Tactics.Load(t);
        rig.Open("AppTactics");
        rig.TapNode(rig.ShownRows()[0].Node, 2);
        // The panel slides in over time; advancing the clock brings it to rest before anything is
        // read or tapped.
        rig.Driver.Advance(0.4f);
        return rig;
    }

    /// <summary>
    /// Opens a user tactic on either list screen. The record goes into the static list of that
    /// screen because the panel is given only an id and has to look it up. The panel is opened by a
    /// direct call instead of a row tap. Votes here go by user name, so that is what the caller can
    /// vary.
    /// </summary>
    private static TacticRig OpenUser(string screen, UserTactic t, string username = "tester")
    {
        var rig = new TacticRig();
        UserManager.Instance.username = username;
        if (screen == "MyTactics") UserTactic.myTacticList.Add(t.id, t);
        else UserTactic.publicTacticList.Add(t.id, t);
        rig.Open(screen);
        rig.UserList.Show(new[] { t });
        rig.Panel.SeeTacticDetails(TacticDetail.ViewType.View, t.id);
        rig.Driver.Advance(0.4f);
        return rig;
    }

    /// <summary>
    /// Codes and slider values turn into labels in the screen's language. The loaded tactic has
    /// pressing 70, style 30 and tempo 55, which fall in bands 3, 1 and 2: "Close down opposition",
    /// "Defensive" and "Play possession".
    /// </summary>
    [Theory]
    [InlineData(0, "Counter-attack", "Defend deep", "Stay in position", "Attack only", "Man marking", "Yes", "Close down opposition", "Defensive", "Play possession")]
    [InlineData(1, "Kontra atak", "Geride savun", "Pozisyonunu koru", "Sadece hücum", "Adam adama", "Evet", "Rakibi kapat", "Defansif", "Topa sahip ol")]
    public void An_app_tactic_shows_every_setting_in_the_screen_language(int lang, string tactic, string def, string mid, string fw, string marking,
        string offside, string pressing, string style, string tempo)
    {
        using TacticRig rig = OpenApp(Tactics.App("42", formation: "5-3-1-1"), lang);
        ScreenDriver d = rig.Driver;
        Assert.Equal("5-3-1-1", d.Text("formationHeaderText"));
        Assert.Equal(tactic, d.Text("tacticHeaderText"));
        Assert.Equal(def, d.Text("defLineHeaderText"));
        Assert.Equal(mid, d.Text("midLineHeaderText"));
        Assert.Equal(fw, d.Text("fwLineHeaderText"));
        Assert.Equal(marking, d.Text("markingHeaderText"));
        Assert.Equal(offside, d.Text("offsideTrapHeaderText"));
        Assert.Equal(pressing, d.Text("pressingHeaderText"));
        Assert.Equal(style, d.Text("styleHeaderText"));
        Assert.Equal(tempo, d.Text("tempoHeaderText"));
        // The number beside each label and the slider's position must agree with the same stored
        // value.
        Assert.Equal(("70", "30", "55"), (d.Text("pressingHeaderNumericText"), d.Text("styleHeaderNumericText"), d.Text("tempoHeaderNumericText")));
        Assert.Equal((70f, 30f, 55f), (d.Get<Slider>("pressingSlider").Value, d.Get<Slider>("styleSlider").Value, d.Get<Slider>("tempoSlider").Value));
        Assert.Equal(new[] { true, false, true, false, false, true },
            new[] { "homeWeaker", "homeEqual", "homeStronger", "awayWeaker", "awayEqual", "awayStronger" }.Select(n => d.Get<Toggle>(n).IsOn));
        Assert.Equal("#42", d.Text("tacticIdHeaderText"));
        Assert.Equal("Fieldwise", d.Text("tacticOwnerHeaderText"));
        Assert.Equal("05/03/2024 Tue, 14:07:58", d.Text("tacticUploadDateHeaderText"));
        // Name, description and the buttons for sharing, saving and deleting belong to users'
        // tactics or to the form, so they stay hidden for an app tactic.
        Assert.False(rig.Active("tacticNamePanel"));
        Assert.False(rig.Active("tacticDescriptionPanel"));
        Assert.False(rig.Active("shareAsPublicToggle"));
        Assert.False(rig.Active("saveTacticButton"));
        Assert.False(rig.Active("deleteTacticButton"));
        Assert.Equal(SceneCases.AppTactics.TacticDetail, rig.App.Cases.appTactics);
    }

    /// <summary>
    /// Checks the disabled flags first, then taps anyway, because a flag alone doesn't show that a
    /// tap has no effect.
    /// </summary>
    [Fact]
    public void View_mode_changes_nothing_and_opens_no_list()
    {
        using TacticRig rig = OpenApp(Tactics.App("1"));
        ScreenDriver d = rig.Driver;
        foreach (string h in new[] { "formation", "tactic", "defLine", "midLine", "fwLine", "offsideTrap", "marking", "pressing", "style", "tempo" })
            Assert.False(d.Get<Button>(h + "HeaderButton").Interactable, h);
        foreach (string s in new[] { "pressingSlider", "styleSlider", "tempoSlider" }) Assert.False(d.Get<Slider>(s).Interactable);
        foreach (string t in new[] { "homeWeaker", "homeEqual", "homeStronger", "awayWeaker", "awayEqual", "awayStronger" })
            Assert.False(d.Get<Toggle>(t).Interactable);
        rig.TapInPanel("formationHeader");
        Assert.False(rig.Active("formationBodyPanel"));
        rig.TapInPanel("homeWeaker");
        // The loaded tactic has this toggle on, so a tap that got through would have turned it
        // off.
        Assert.True(d.Get<Toggle>("homeWeaker").IsOn);
        Assert.Equal(70f, d.Get<Slider>("pressingSlider").Value);
    }

    [Theory]
    [InlineData(0, 0, 50f)]
    [InlineData(1, 0, 100f)]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 2, 33f)]
    [InlineData(2, 1, 66f)]
    public void The_like_share_bar_and_counts(int likes, int dislikes, float bar)
    {
        using TacticRig rig = OpenApp(Tactics.App("1", likes: likes, dislikes: dislikes));
        // The bar takes the truncated share: 1 like and 2 dislikes give 100 / 3 = 33.
        Assert.Equal(bar, rig.Driver.Get<Slider>("likeDislikeVisualSlider").Value);
        Assert.Equal(likes.ToString(), rig.PanelText("likeCountText"));
        Assert.Equal(dislikes.ToString(), rig.PanelText("dislikeCountText"));
        // No votes: one neutral colour, not half green and half red.
        Slider s = rig.Driver.Get<Slider>("likeDislikeVisualSlider");
        Colors c = Colors.Instance;
        bool none = likes + dislikes == 0;
        // The fill shows the likes and the track behind it the dislikes, so both need the neutral
        // colour when there are no votes.
        Assert.Equal(none ? TacticDetail.NoVotesColor(c) : c.softGreen, s.FillColor);
        Assert.Equal(none ? TacticDetail.NoVotesColor(c) : c.softRed, s.TrackColor);
    }

    [Fact]
    public void The_bar_turns_neutral_when_the_last_vote_is_taken_back_and_coloured_with_the_first()
    {
        using TacticRig rig = OpenApp(Tactics.App("1"));
        Slider s = rig.Driver.Get<Slider>("likeDislikeVisualSlider");
        Colors c = Colors.Instance;
        Assert.Equal(TacticDetail.NoVotesColor(c), s.FillColor);
        // The first like makes the share 1 of 1, so the bar goes to 100 and takes its colours. The
        // second tap takes the vote back and leaves 0 of 0, which must restore the neutral look
        // without reopening the panel.
        rig.TapInPanel("likeButton");
        Assert.Equal((c.softGreen, c.softRed, 100f), (s.FillColor, s.TrackColor, s.Value));
        rig.TapInPanel("likeButton");
        Assert.Equal((TacticDetail.NoVotesColor(c), TacticDetail.NoVotesColor(c)), (s.FillColor, s.TrackColor));
    }

    /// <summary>
    /// Walks one voter through every change: no vote, like, none, dislike, like, dislike. After
    /// each tap the record, the counts, the button colours and the call handed on must agree. Add
    /// and Remove are for a voter gaining or losing the only mark, Replace for switching sides in
    /// one step.
    /// </summary>
    [Fact]
    public void Likes_and_dislikes_on_an_app_tactic_edit_the_record_at_once_and_hand_on_the_change()
    {
        using TacticRig rig = OpenApp(Tactics.App("1", likes: 1, dislikes: 1));
        // The list is keyed by the record's key, "k1", not by the id "1" that the panel shows, and
        // votes carry that key too.
        AppTactic t = AppTactic.appTacticList["k1"];
        Colors c = Colors.Instance;
        TacticDetail p = rig.Panel;
        Assert.True(rig.Active("likeDislikeButtonsObject"));

        rig.TapInPanel("likeButton");
        Assert.Equal(("uid-me", VoteChange.Add), (t.likes.Last(), rig.Votes.calls.Last().type));
        Assert.Equal(("LikeTactic", "k1"), (rig.Votes.calls.Last().op, rig.Votes.calls.Last().key));
        Assert.Equal(("2", c.softGreen, Color.White), (rig.PanelText("likeCountText"), p.likeButtonImage.Color, p.dislikeButtonImage.Color));

        rig.TapInPanel("likeButton");
        Assert.Equal(VoteChange.Remove, rig.Votes.calls.Last().type);
        Assert.DoesNotContain("uid-me", t.likes);
        Assert.Equal(("1", Color.White), (rig.PanelText("likeCountText"), p.likeButtonImage.Color));

        // The like was taken back just before, so this is an Add and not a Replace.
        rig.TapInPanel("dislikeButton");
        Assert.Equal(("DislikeTactic", VoteChange.Add), (rig.Votes.calls.Last().op, rig.Votes.calls.Last().type));
        // The voter moves from one list to the other: likes go from 1 to 2, dislikes from 2 to 1,
        // and the share becomes 200 / 3 = 66.
        rig.TapInPanel("likeButton");
        Assert.Equal(("LikeTactic", VoteChange.Replace), (rig.Votes.calls.Last().op, rig.Votes.calls.Last().type));
        Assert.Contains("uid-me", t.likes);
        Assert.DoesNotContain("uid-me", t.dislikes);
        Assert.Equal((c.softGreen, Color.White), (p.likeButtonImage.Color, p.dislikeButtonImage.Color));
        Assert.Equal(("2", "1", 66f), (rig.PanelText("likeCountText"), rig.PanelText("dislikeCountText"), rig.Driver.Get<Slider>("likeDislikeVisualSlider").Value));
        rig.TapInPanel("dislikeButton");
        Assert.Equal(("DislikeTactic", VoteChange.Replace), (rig.Votes.calls.Last().op, rig.Votes.calls.Last().type));
        Assert.Equal((Color.White, c.softRed), (p.likeButtonImage.Color, p.dislikeButtonImage.Color));
    }

    /// <summary>
    /// The panel edits the record before the write is known to succeed, so a failed write has to be
    /// put right later. The callback receives the mark that is really stored and sets the voter to
    /// it, rather than undoing the last tap, which keeps the result right when several votes are
    /// under way.
    /// </summary>
    [Fact]
    public void A_vote_whose_write_fails_is_put_back_to_what_is_stored()
    {
        using TacticRig rig = OpenApp(Tactics.App("1", dislikes: 1));
        AppTactic t = AppTactic.appTacticList["k1"];
        rig.TapInPanel("dislikeButton");
        rig.TapInPanel("likeButton");
        Assert.Contains("uid-me", t.likes);
        // The first write failed before anything was stored: the voter holds nothing.
        rig.Votes.failures[0](VoteMark.None);
        Assert.DoesNotContain("uid-me", t.likes);
        Assert.DoesNotContain("uid-me", t.dislikes);
        Assert.Equal(("0", "1"), (rig.PanelText("likeCountText"), rig.PanelText("dislikeCountText")));
        Assert.Equal(Color.White, rig.Panel.likeButtonImage.Color);
        // The second failure reports a stored dislike, so the voter returns to the dislikes behind
        // "d0", although the step before had left no mark at all.
        rig.Votes.failures[1](VoteMark.Dislike);
        Assert.Equal(new[] { "d0", "uid-me" }, t.dislikes);
    }

    [Fact]
    public void Without_a_signed_in_user_the_vote_buttons_do_nothing()
    {
        using TacticRig rig = OpenApp(Tactics.App("1", likes: 3), userId: null);
        Assert.False(rig.Driver.Get<Button>("likeButton").Interactable);
        // Calls the method directly, past the disabled button, to show that it checks for a user
        // itself.
        rig.Panel.LikeTactic();
        Assert.Empty(rig.Votes.calls);
        Assert.Equal("3", rig.PanelText("likeCountText"));
    }

    /// <summary>
    /// Owner, name and description come from other users, so markup in them must appear as typed
    /// and not be rendered. The voter already likes the tactic, which makes the later dislike a
    /// Replace.
    /// </summary>
    [Fact]
    public void A_public_tactic_shows_its_owner_texts_as_written_and_votes_by_user_name()
    {
        UserTactic t = Tactics.User("pt1", owner: "<b>ana</b>", name: "<color=red>Red</color>", description: "[x] & <i>y</i>",
            likes: new List<string> { "tester" });
        using TacticRig rig = OpenUser("PublicTactics", t);
        ScreenDriver d = rig.Driver;
        Label owner = d.Get<Label>("tacticOwnerHeaderText");
        Assert.False(owner.Rich);
        Assert.Equal("<b>ana</b>", owner.PlainText);
        Assert.Equal("<color=red>Red</color>", d.Get<TextInput>("tacticNameForm").Text);
        Assert.Equal("[x] & <i>y</i>", d.Get<TextInput>("tacticDescriptionForm").Text);
        Assert.False(rig.Active("tacticIdPanel"));
        Assert.False(rig.Active("tacticUploadDatePanel"));
        Assert.True(rig.Active("likeDislikeButtonsObject"));
        Assert.Equal("5-3-1-1", d.Text("formationHeaderText"));
        Assert.Equal("Don't press", d.Text("pressingHeaderText"));
        Assert.Equal("One-touch football", d.Text("tempoHeaderText"));
        Assert.Equal(SceneCases.PublicTactics.TacticDetail, rig.App.Cases.publicTactics);
        Assert.Equal(Colors.Instance.softGreen, rig.Panel.likeButtonImage.Color);

        rig.TapInPanel("dislikeButton");
        // The call carries the owner's name unchanged next to the tactic id, without escaping done
        // for display.
        Assert.Equal(("DislikeUserTactic", "pt1", VoteChange.Replace, "<b>ana</b>"), rig.Votes.calls.Single());
        Assert.Equal(new[] { "tester" }, t.dislikes);
        Assert.Empty(t.likes);
    }

    /// <summary>
    /// "None", empty text and null all count as no name. A name with a slash is refused as well;
    /// the slash separates the levels of a path in the store.
    /// </summary>
    [Theory]
    [InlineData("None")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("a/b")]
    public void Without_a_claimed_user_name_public_votes_are_not_offered(string username)
    {
        UserTactic t = Tactics.User("pt1");
        using TacticRig rig = OpenUser("PublicTactics", t, username);
        Assert.False(rig.Driver.Get<Button>("likeButton").Interactable);
        Assert.False(rig.Driver.Get<Button>("dislikeButton").Interactable);
        // The direct call shows that the method refuses too, and that the record isn't edited
        // ahead of a write that never comes.
        rig.Panel.LikeTactic();
        Assert.Empty(rig.Votes.calls);
        Assert.Empty(t.likes);
    }

    /// <summary>
    /// The vote group stays visible on an own tactic while its buttons are hidden, so its height
    /// must shrink to fit. Y grows downwards, so a larger Bottom is lower on the screen.
    /// </summary>
    [Fact]
    public void An_own_tactic_vote_box_ends_under_its_share_bar_not_under_hidden_buttons()
    {
        UserTactic t = Tactics.User("mt1", owner: "tester", isPublic: true);
        using TacticRig rig = OpenUser("MyTactics", t);
        rig.Driver.Step(2);
        Rect box = rig.Driver.Find("likeDislikeGroup").WorldRect;
        Rect bar = rig.Driver.Find("likeDislikeVisualSlider").WorldRect;
        // The usual lookup is for active nodes; the hidden buttons are fetched from the runtime
        // with activeOnly off.
        Rect buttons = rig.App.Runtime.FindNode("likeDislikeButtonsObject", activeOnly: false).WorldRect;
        Assert.True(box.Bottom > bar.Bottom, "the share bar sits inside the box");
        Assert.True(box.Bottom < buttons.Center.Y, $"the box ends at {box.Bottom}, keeping room for the hidden buttons ({buttons.Y}..{buttons.Bottom})");
    }

    /// <summary>
    /// The counterpart of the test above: with the buttons shown, the box must reach at least to
    /// their lower edge.
    /// </summary>
    [Fact]
    public void A_public_tactic_vote_box_holds_its_vote_buttons()
    {
        using TacticRig rig = OpenUser("PublicTactics", Tactics.User("pt1"));
        rig.Driver.Step(2);
        Rect box = rig.Driver.Find("likeDislikeGroup").WorldRect;
        Rect buttons = rig.Driver.Find("likeDislikeButtonsObject").WorldRect;
        Assert.True(box.Bottom >= buttons.Bottom);
    }

    [Fact]
    public void A_read_only_choice_value_sits_at_the_row_padding()
    {
        using TacticRig rig = OpenUser("MyTactics", Tactics.User("mt1", owner: "tester", isPublic: true));
        rig.Driver.Step(2);
        Rect header = rig.Driver.Find("formationHeader").WorldRect;
        Rect value = rig.Driver.Find("formationHeaderText").WorldRect;
        Rect row = rig.Driver.Find("formationHeaderLabel").WorldRect;
        // The label's inset on the left serves as the expected inset on the right. With a left
        // inset of 12, the gap after the value may be 11 to 13.
        float pad = row.X - header.X;
        Assert.InRange(header.Right - value.Right, pad - 1, pad + 1);
    }

    /// <summary>
    /// Owners see how their tactic is rated but can't vote on it from this screen, and the direct
    /// LikeTactic call at the end must hand on nothing.
    /// </summary>
    [Fact]
    public void An_own_tactic_shows_its_texts_and_delete_but_no_vote_buttons()
    {
        UserTactic t = Tactics.User("mt1", owner: "tester", isPublic: true);
        using TacticRig rig = OpenUser("MyTactics", t);
        ScreenDriver d = rig.Driver;
        Assert.False(rig.Active("likeDislikeButtonsObject"));
        Assert.True(rig.Active("likeDislikeGroup"));
        Assert.True(rig.Active("deleteTacticButton"));
        Assert.False(rig.Active("tacticIdPanel"));
        Assert.False(rig.Active("tacticOwnerPanel"));
        Assert.False(rig.Active("tacticUploadDatePanel"));
        Assert.Equal("My press", d.Get<TextInput>("tacticNameForm").Text);
        Assert.False(d.Get<TextInput>("tacticNameForm").Interactable);
        Assert.Equal(("0", "0", 50f), (rig.PanelText("likeCountText"), rig.PanelText("dislikeCountText"), d.Get<Slider>("likeDislikeVisualSlider").Value));
        Assert.True(rig.Panel.showedMyTacticPublicStatus);
        Assert.Equal(SceneCases.MyTactics.TacticDetail, rig.App.Cases.myTactics);
        rig.Panel.LikeTactic();
        Assert.Empty(rig.Votes.calls);
    }

    /// <summary>
    /// With an empty list there is no record to show, so the panel must stay off screen and the
    /// pop-up come to rest at X = 0.
    /// </summary>
    [Theory]
    [InlineData("MyTactics")]
    [InlineData("PublicTactics")]
    public void With_no_tactic_in_the_list_the_no_tactic_pop_up_opens_instead(string screen)
    {
        using var rig = new TacticRig().Open(screen);
        rig.Panel.SeeTacticDetails(TacticDetail.ViewType.View, "");
        rig.Driver.Advance(0.4f);
        Assert.Equal(0, rig.Driver.Find(TacticDetail.NoTacticPopUpName).X);
        Assert.True(rig.Panel.tacticDetailPanel.X < -1000);
        // Adds the case numbers of both screens: the sum must be 5 on MyTactics and 3 on
        // PublicTactics. Renumbering either enum changes the result.
        Assert.Equal(5, (int)rig.App.Cases.myTactics + (int)rig.App.Cases.publicTactics + (screen == "PublicTactics" ? 2 : 0));
    }

    [Fact]
    public void Every_opening_starts_at_the_top_of_the_panel()
    {
        using TacticRig rig = OpenApp(Tactics.App("1"));
        rig.TapInPanel("likeButton");
        // Tapping the like button scrolls down to it. Without this check, the zero at the end
        // could come from a panel that had never been scrolled.
        Assert.True(rig.Panel.scrollView.ScrollY > 0);
        rig.Driver.Back();
        rig.Driver.Advance(0.4f);
        rig.TapNode(rig.ShownRows()[0].Node, 2);
        Assert.Equal(0, rig.Panel.scrollView.ScrollY);
    }

    /// <summary>
    /// The limits also apply to text set from code: 45 characters are cut to 30 and 450 to 300.
    /// </summary>
    [Fact]
    public void The_form_limits_what_users_write()
    {
        using var rig = new TacticRig().Open("AppTactics");
        TextInput name = rig.Driver.Get<TextInput>("tacticNameForm"), description = rig.Driver.Get<TextInput>("tacticDescriptionForm");
        Assert.Equal((30, 300), (name.CharacterLimit, description.CharacterLimit));
        name.Text = new string('n', 45);
        description.Text = new string('d', 450);
        Assert.Equal((30, 300), (name.Text.Length, description.Text.Length));
    }
}
