/*
 * Drives the own tactics screen as a user would, by tapping and typing into widgets found by name,
 * and checks the result in three places: the screen state in rig.Cases.myTactics, the static lists
 * of UserTactic, and the paths written to the store. Each test opens its own TacticScreensRig.
 * Slide follows a step that moves a panel, and Settle follows one that reads or writes the store,
 * so asserts placed before Settle see the state while work may still be open. Setting rig.Held
 * keeps a save in flight until it is cleared.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Support;

namespace Fieldwise.Tests.Tactics;

/// <summary>The own tactics screen and the panel's create form, through widget names, on the embedded store.</summary>
public class MyTacticsScreenTests
{
    /// <summary>
    /// Store path of the signed-in user's own copy of a tactic, which is separate from the copies
    /// kept under User Tactics.
    /// </summary>
    private static string Own(TacticScreensRig rig, string key) => $"Users/{rig.User.userId}/myTactics/tactics/{key}";

    /// <summary>
    /// Keeps the rectangles a widget fills while it draws, so that a caret, which is no node of its
    /// own, can be measured.
    /// </summary>
    private sealed class CaretRecorder : NullRenderer
    {
        public readonly List<Rect> Fills = new();
        public override void FillRect(Rect r, Color c, float cornerRadius = 0) => Fills.Add(r);
    }

    [Fact]
    public void The_empty_description_shows_its_hint_and_caret_where_the_first_line_is_written()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.Tap("createTacticButton");
        rig.Slide();
        ScreenDriver d = rig.App.Driver;
        TextInput form = d.Get<TextInput>("tacticDescriptionForm");
        Rect field = d.Find("tacticDescriptionForm").WorldRect;
        Rect hint = d.Find("tacticDescriptionFormPlaceholder").WorldRect;
        // The hint must start one padding below the field's top edge, give or take one unit; the
        // caret is held to the same range further down, so the two line up.
        Assert.InRange(hint.Y - field.Y, form.Padding - 1, form.Padding + 1);

        d.Tap("tacticDescriptionForm");
        // Focus comes before the drawing, since the caret is looked for only in a focused field.
        Assert.True(form.IsFocused);
        var rec = new CaretRecorder();
        // With the identity transform and the field's world rectangle, the recorded fills are in
        // the same coordinates as field.Y and can be compared directly.
        form.Draw(new DrawContext { Renderer = rec, Transform = Affine.Identity }, field);
        // The caret is recognised by its width: exactly one fill may be narrower than 10, and a
        // second narrow one would fail here instead of being measured by mistake.
        Rect caret = Assert.Single(rec.Fills, f => f.W < 10);
        Assert.InRange(caret.Y - field.Y, form.Padding - 1, form.Padding + 1);
    }

    /// <summary>
    /// The lengths are the form's limits for name and description, so the field is exactly full
    /// when its count is measured.
    /// </summary>
    [Theory]
    [InlineData("tacticNameForm", "tacticNamePanel", 30)]
    [InlineData("tacticDescriptionForm", "tacticDescriptionPanel", 300)]
    public void A_field_at_its_limit_writes_its_count_inside_its_own_card(string field, string card, int length)
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.Tap("createTacticButton");
        rig.Slide();
        rig.Type(field, new string('x', length));
        ScreenDriver d = rig.App.Driver;
        Rect count = DrawnCount.Of(d.Get<TextInput>(field));
        Rect box = d.Find(field).WorldRect, own = d.Find(card).WorldRect;
        // Two bounds pin the count down: it starts at or below the field's bottom edge, and it
        // ends no lower than the card that holds the field.
        Assert.True(count.Y >= box.Bottom, $"the count starts at {count.Y}, inside the field ending at {box.Bottom}");
        Assert.True(count.Bottom <= own.Bottom, $"the count ends at {count.Bottom}, past its card's edge at {own.Bottom}");
    }

    [Fact]
    public void A_new_form_keeps_its_choice_values_clear_of_their_chevrons_after_a_tactic_was_viewed()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        // Viewing a tactic first puts the shared detail panel into its view layout; the create
        // form opened afterwards must not keep positions from it.
        rig.App.Runtime.FindObjectOfType<TacticDetail>().SeeTacticDetails(TacticDetail.ViewType.View, "none");
        rig.Slide();
        rig.App.Driver.Back();
        rig.Slide();
        rig.Tap("createTacticButton");
        rig.Slide();
        Rect chevron = rig.App.Driver.Find("formationHeaderChevron").WorldRect;
        Rect value = rig.App.Driver.Find("formationHeaderText").WorldRect;
        // Touching is allowed, overlapping is not: the value's right edge may equal the chevron's
        // left edge.
        Assert.True(value.Right <= chevron.X, $"the value ends at {value.Right}, over its chevron at {chevron.X}");
    }

    [Fact]
    public void A_new_form_shows_the_defaults_and_a_save_stores_them_with_the_default_texts()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.Tap("createTacticButton");
        rig.Slide();
        // The state and the visible panel are checked separately, because either could change
        // without the other.
        Assert.Equal(SceneCases.MyTactics.CreateTactic, rig.Cases.myTactics);
        Assert.True(rig.OnScreen("tacticDetailPanel"));
        Assert.Equal(("4-3-3 A", "Wing play", "Defend deep", "Stay in position", "Attack only", "No", "Zonal marking"),
            (rig.PanelText("formationHeaderText"), rig.PanelText("tacticHeaderText"), rig.PanelText("defLineHeaderText"),
                rig.PanelText("midLineHeaderText"), rig.PanelText("fwLineHeaderText"), rig.PanelText("offsideTrapHeaderText"),
                rig.PanelText("markingHeaderText")));
        Assert.Equal(("Balanced", "Neutral", "Play possession", "50", "50", "50"),
            (rig.PanelText("pressingHeaderText"), rig.PanelText("styleHeaderText"), rig.PanelText("tempoHeaderText"),
                rig.PanelText("pressingHeaderNumericText"), rig.PanelText("styleHeaderNumericText"), rig.PanelText("tempoHeaderNumericText")));
        Assert.Equal(50f, rig.Driver.Get<Slider>("pressingSlider").Value);
        Assert.Equal(("", ""), (rig.Driver.Get<TextInput>("tacticNameForm").Text, rig.Driver.Get<TextInput>("tacticDescriptionForm").Text));
        // A new form must leave the six opponent situations and the share switch off but usable,
        // so a save needs at least one situation chosen first.
        foreach (string t in new[] { "homeWeaker", "homeEqual", "homeStronger", "awayWeaker", "awayEqual", "awayStronger", "shareAsPublicSwitch" })
        {
            Assert.False(rig.Driver.Get<Toggle>(t).IsOn, t);
            Assert.True(rig.Driver.Get<Toggle>(t).Interactable, t);
        }
        Assert.True(rig.Active("saveTacticButton") && rig.Active("shareAsPublicToggle"));
        // These belong to a tactic that already exists, so a form for a new one must hide them.
        foreach (string hidden in new[] { "deleteTacticButton", "likeDislikeGroup", "tacticIdPanel", "tacticOwnerPanel", "tacticUploadDatePanel" })
            Assert.False(rig.Active(hidden), hidden);
        Assert.Equal(0, rig.Panel.scrollView.ScrollY);

        // One situation is enough to save; without any, the save would stop at the missing
        // opponents pop-up.
        rig.Tap("homeEqual");
        rig.Tap("saveTacticButtonButton");
        rig.Settle();
        rig.Slide();
        // The key is made during the save, so it is taken from the list, which also proves that
        // exactly one tactic was added.
        string key = Assert.Single(UserTactic.myTacticList.Keys);
        Dictionary<string, string> own = rig.Leaves(Own(rig, key));
        Assert.Equal("4-3-3 A", own["formation"]);
        // Several settings share one stored text. In lines, 012 holds defenders 0, midfielders 1
        // and forwards 2. In againstWhom each digit is one situation in the order of the toggles
        // above, so homeEqual alone gives 010000.
        Assert.Equal(("0", "012", "0", "50-50-50", "010000"), (own["tactic"], own["lines"], own["marking"], own["pressingStyleTempo"], own["againstWhom"]));
        // Fields left empty are stored with default texts, although the form itself showed them as
        // empty.
        Assert.Equal(("No name", "No description", "ann", "0"), (own["tacticInfos/tacticName"], own["tacticInfos/tacticDescription"],
            own["tacticInfos/ownerUsername"], own["tacticInfos/isPublic"]));
        // With the share switch off, the copy goes under private, and neither the public path nor
        // the public list may know of it.
        Assert.True(rig.Stored("User Tactics/private/" + key));
        Assert.False(rig.Stored("User Tactics/public/" + key));
        Assert.Empty(UserTactic.publicTacticList);
        Assert.Equal(SceneCases.MyTactics.Idle, rig.Cases.myTactics);
        Assert.False(rig.OnScreen("tacticDetailPanel"));
        // The count is kept twice, on the user and in the store, and both must move together.
        Assert.Equal(1, rig.User.savedTacticsCount);
        Assert.Equal("1", rig.Leaves($"Users/{rig.User.userId}/myTactics/addedTacticsCount")[""]);
    }

    [Fact]
    public void Every_setting_changed_in_the_form_is_stored_and_reads_back_from_the_store()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        // The limit is one by default, and this test opens a second form after its save, which
        // would otherwise be refused.
        rig.GrantLimit(5);
        rig.Tap("createTacticButton");
        rig.Slide();
        // A choice closes its list and shows itself in the header.
        rig.Tap("formationHeaderButton");
        // The options live in a body panel that opens with the header, so each choice takes two
        // taps, header first.
        Assert.True(rig.Active("formationBodyPanel"));
        rig.Tap("formation5311Button");
        Assert.False(rig.Active("formationBodyPanel"));
        Assert.Equal("5-3-1-1", rig.PanelText("formationHeaderText"));
        (string header, string option)[] choices =
        {
            ("tacticHeaderButton", "tacticCounterAttackButton"), ("defLineHeaderButton", "defLine2Button"), ("midLineHeaderButton", "midLine0Button"),
            ("fwLineHeaderButton", "fwLine1Button"), ("offsideTrapHeaderButton", "offsideTrapYesButton"), ("markingHeaderButton", "markingManButton"),
        };
        // The options differ from the defaults, so a setting that was never stored cannot pass by
        // falling back to its default.
        foreach ((string header, string option) in choices)
        {
            rig.Tap(header);
            rig.Tap(option);
        }
        Assert.Equal(("Counter-attack", "Support midfield", "Protect the defence", "Support midfield", "Yes", "Man marking"),
            (rig.PanelText("tacticHeaderText"), rig.PanelText("defLineHeaderText"), rig.PanelText("midLineHeaderText"),
                rig.PanelText("fwLineHeaderText"), rig.PanelText("offsideTrapHeaderText"), rig.PanelText("markingHeaderText")));
        // The band follows the slider across its thresholds.
        foreach ((int v, string band) in new[] { (19, "Don't press"), (20, "Sit deep"), (80, "Press high up the pitch") })
        {
            // The lower edge of a band belongs to it: 19 still reads as the lowest band and 20
            // already as the next. The last value, 80, stays set and is the one read back later.
            rig.SlideTo("pressingSlider", v);
            Assert.Equal((band, v.ToString()), (rig.PanelText("pressingHeaderText"), rig.PanelText("pressingHeaderNumericText")));
        }
        // Both ends of the range are used, so the stored values include a 0 and a 100, which
        // differ in length from the default 50.
        rig.SlideTo("styleSlider", 0);
        rig.SlideTo("tempoSlider", 100);
        Assert.Equal(("Park the bus", "One-touch football"), (rig.PanelText("styleHeaderText"), rig.PanelText("tempoHeaderText")));
        // What users write is kept as plain text, within the form's limits.
        rig.Type("tacticNameForm", "Çok <b>yüksek</b> pres ve hızlı kanatlar ile oyun");
        // 320 characters are entered and 300 are expected back. The name above is cut in the same
        // way, to 30, with its tags counted as ordinary characters.
        rig.Type("tacticDescriptionForm", new string('d', 320));
        foreach (string t in new[] { "homeWeaker", "awayStronger", "shareAsPublicSwitch" }) rig.Tap(t);
        rig.Tap("saveTacticButtonButton");
        rig.Settle();
        string key = Assert.Single(UserTactic.myTacticList.Keys);

        // Read back as the next sign-in would: from the stored own copy and the stored public copy.
        UserTactic.myTacticList.Clear();
        UserTactic.publicTacticList.Clear();
        rig.Db.GetMyTactics();
        rig.Db.GetPublicTactics();
        rig.Settle();
        // Both copies go through the same asserts, so a setting lost in only one of them is still
        // found.
        foreach (UserTactic t in new[] { UserTactic.myTacticList[key], UserTactic.publicTacticList[key] })
        {
            // The numbers are the stored forms of the choices made above: counter-attack is 3, the
            // lines are 2, 0 and 1 from back to front, and man marking is 1.
            Assert.Equal(("5-3-1-1", 3, 2, 0, 1, 1, true), (t.formation, t.tactic, t.defendersLine, t.midfieldersLine, t.forwardsLine, t.marking, t.offsideTrap));
            Assert.Equal((80, 0, 100), (t.pressing, t.style, t.tempo));
            Assert.Equal((true, false, false, false, false, true), (t.homeWeaker, t.homeEqual, t.homeStronger, t.awayWeaker, t.awayEqual, t.awayStronger));
            // The cut falls inside a word after the 30th character, and the tags come back as they
            // were typed.
            Assert.Equal("Çok <b>yüksek</b> pres ve hızl", t.tacticName);
            Assert.Equal(30, t.tacticName.Length);
            Assert.Equal(300, t.tacticDescription.Length);
            Assert.True(t.publicShare);
            Assert.Equal(rig.User.userId, t.ownerId);
        }
        // The next form starts from the defaults again.
        rig.Slide();
        rig.Tap("createTacticButton");
        rig.Slide();
        Assert.Equal(("4-3-3 A", "Balanced", ""), (rig.PanelText("formationHeaderText"), rig.PanelText("pressingHeaderText"),
            rig.Driver.Get<TextInput>("tacticNameForm").Text));
    }

    /// <summary>
    /// The two named buttons and the back key, given as null, must all close the pop-up in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("missingOpponentsPopUpCloseButton")]
    [InlineData("missingOpponentsPopUpOkayButton")]
    [InlineData(null)]
    public void Saving_without_an_opponent_situation_opens_its_pop_up_and_stores_nothing(string button)
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.Tap("createTacticButton");
        rig.Slide();
        rig.Type("tacticNameForm", "Kept");
        rig.Tap("saveTacticButtonButton");
        rig.Settle();
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.MissingOpponents, rig.Cases.myTactics);
        Assert.True(rig.OnScreen("missingOpponentsPopUpPanel"));
        // Nothing may be written under any branch, neither private, public nor all.
        Assert.Empty(rig.Leaves("User Tactics"));
        Assert.Empty(UserTactic.myTacticList);
        if (button != null) rig.Tap(button);
        else rig.Driver.Back();
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.CreateTactic, rig.Cases.myTactics);
        Assert.False(rig.OnScreen("missingOpponentsPopUpPanel"));
        // The form beneath the pop-up must survive it, so the user has only the missing situation
        // to add.
        Assert.Equal("Kept", rig.Driver.Get<TextInput>("tacticNameForm").Text);
        // One situation on, and the same form saves.
        rig.Tap("awayWeaker");
        rig.Tap("saveTacticButtonButton");
        rig.Settle();
        Assert.Equal("Kept", Assert.Single(UserTactic.myTacticList.Values).tacticName);
    }

    [Fact]
    public void A_public_save_enters_both_lists_as_one_record_and_a_private_one_only_the_own_list()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.GrantLimit(5);
        string shared = rig.CreateAndSave(isPublic: true, name: "Shared");
        string kept = rig.CreateAndSave(isPublic: false, name: "Kept");
        // Right after a save both lists hold the same object, so a change made through one shows
        // in the other. A reload from the store makes two objects instead.
        Assert.Same(UserTactic.myTacticList[shared], UserTactic.publicTacticList[shared]);
        Assert.False(UserTactic.publicTacticList.ContainsKey(kept));
        // A shared tactic is stored under public and under all; a private one goes under private
        // and must be absent from public.
        Assert.True(rig.Stored("User Tactics/public/" + shared) && rig.Stored("User Tactics/all/" + shared));
        Assert.True(rig.Stored("User Tactics/private/" + kept) && !rig.Stored("User Tactics/public/" + kept));

        // The own list: both, in the order saved, the publish mark only on the shared one.
        rig.Tap("openMyTacticsButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.MyTacticRLV, rig.Cases.myTactics);
        // Keeps only rows that have an index and are active, and orders them by that index, so the
        // check does not depend on how the view holds its rows.
        List<MyTacticRLVI> rows = rig.MyList.listView.Rows.OfType<MyTacticRLVI>().Where(r => r.Index >= 0 && r.Node.ActiveSelf).OrderBy(r => r.Index).ToList();
        Assert.Equal(new[] { "Shared", "Kept" }, rows.Select(r => r.tacticNameText.Text));
        Assert.Equal(new[] { true, false }, rows.Select(r => r.publishStatusIcon.Node.ActiveSelf));
    }

    [Fact]
    public void A_second_create_is_refused_while_one_tactic_is_stored()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        // The rest of the test relies on this limit: one saved tactic already uses it up.
        Assert.Equal(1, rig.User.savableTacticsLimit);
        rig.CreateAndSave();
        rig.Tap("createTacticButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.MissingCreateLimit, rig.Cases.myTactics);
        Assert.True(rig.OnScreen("missingCreateLimitPopUpPanel"));
        Assert.False(rig.OnScreen("tacticDetailPanel"));
        rig.Tap("missingCreateLimitPopUpCloseButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.Idle, rig.Cases.myTactics);
        // Its OK closes it as the cross does.
        rig.Tap("createTacticButton");
        rig.Slide();
        Assert.True(rig.OnScreen("missingCreateLimitPopUpPanel"));
        rig.Tap("missingCreateLimitPopUpOkayButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.Idle, rig.Cases.myTactics);
        Assert.False(rig.OnScreen("missingCreateLimitPopUpPanel"));
        // The third way out is the back key, after the cross and the OK button.
        rig.Tap("createTacticButton");
        rig.Slide();
        rig.Driver.Back();
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.Idle, rig.Cases.myTactics);
        Assert.False(rig.OnScreen("missingCreateLimitPopUpPanel"));
    }

    [Fact]
    public void A_save_still_on_its_way_counts_against_the_limit_and_the_form_waits_for_it()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.Tap("createTacticButton");
        rig.Slide();
        rig.Tap("homeStronger");
        // Held before the tap, so the save starts but cannot finish until the flag is cleared.
        rig.Held = true;
        rig.Tap("saveTacticButtonButton");
        // Waiting for the services and then stepping a few frames gives the save every chance to
        // finish, so the asserts below show that it is really being held.
        rig.App.Services.WaitForIdle(TimeSpan.FromSeconds(10));
        rig.Driver.Step(3);
        // Not stored yet: the form stays, filled, and says so.
        Assert.Equal(SceneCases.MyTactics.CreateTactic, rig.Cases.myTactics);
        Assert.True(rig.Active("saveTacticMessageText"));
        Assert.True(rig.Driver.Get<Toggle>("homeStronger").IsOn);
        Assert.Equal(1, rig.Db.tacticSavesInFlight);
        Assert.Empty(UserTactic.myTacticList);

        // Out of the form and straight back to create: refused, the save in flight counts.
        rig.Driver.Back();
        rig.Slide();
        // No tactic is stored yet, but 0 stored plus 1 in flight already reaches the limit of 1.
        rig.Tap("createTacticButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.MissingCreateLimit, rig.Cases.myTactics);

        rig.Held = false;
        rig.Settle();
        Assert.Single(UserTactic.myTacticList);
        // The finished save moves from one count to the other, so it is never counted twice or
        // lost.
        Assert.Equal((0, 1), (rig.Db.tacticSavesInFlight, rig.User.savedTacticsCount));
        // The pop-up the user is looking at is left alone by the late save.
        Assert.Equal(SceneCases.MyTactics.MissingCreateLimit, rig.Cases.myTactics);
        rig.Driver.Back();
        rig.Slide();
        rig.Tap("createTacticButton");
        rig.Slide();
        // Still refused, now because of the stored tactic and no longer because of the one in
        // flight.
        Assert.Equal(SceneCases.MyTactics.MissingCreateLimit, rig.Cases.myTactics);
    }

    [Fact]
    public void A_form_opened_while_an_earlier_save_is_stored_keeps_what_the_user_enters()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        // Room for more than one tactic, so that the second form may open while the first save is
        // still under way.
        rig.GrantLimit(5);
        rig.Tap("createTacticButton");
        rig.Slide();
        rig.Tap("homeWeaker");
        rig.Held = true;
        rig.Tap("saveTacticButtonButton");
        rig.Driver.Back();
        rig.Slide();
        rig.Tap("createTacticButton");
        rig.Slide();
        // The new form starts clean even though the earlier one, with this toggle on, has not
        // finished saving.
        Assert.False(rig.Driver.Get<Toggle>("homeWeaker").IsOn);
        rig.Type("tacticNameForm", "Second");
        rig.Tap("formationHeaderButton");
        rig.Tap("formation352Button");
        // The first save ends only now, with the second form half filled. If its completion reset
        // the form, the name and formation entered here would be gone.
        rig.Held = false;
        rig.Settle();
        Assert.Single(UserTactic.myTacticList);
        // The entered values live both in the static fields of CreateTacticController and in the
        // widgets, and a reset of either would lose them, so both are checked.
        Assert.Equal(("3-5-2", "Second"), (CreateTacticController.formation, CreateTacticController.tacticName));
        Assert.Equal(("3-5-2", "Second"), (rig.PanelText("formationHeaderText"), rig.Driver.Get<TextInput>("tacticNameForm").Text));
        Assert.Equal(SceneCases.MyTactics.CreateTactic, rig.Cases.myTactics);
    }

    [Fact]
    public void A_save_the_store_refuses_leaves_the_form_as_it_was_with_a_message()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.Tap("createTacticButton");
        rig.Slide();
        rig.Type("tacticNameForm", "Not lost");
        rig.Tap("formationHeaderButton");
        rig.Tap("formation424bButton");
        rig.Tap("awayEqual");
        // The store takes a tactic only from its owner: saved under another id, it is refused.
        string me = rig.User.userId;
        rig.User.userId = "someone-else";
        rig.Tap("saveTacticButtonButton");
        rig.Settle();
        // Given back only after Settle, so the refused save is over before the later one runs
        // under the right id.
        rig.User.userId = me;
        Assert.Equal(SceneCases.MyTactics.CreateTactic, rig.Cases.myTactics);
        Assert.True(rig.OnScreen("tacticDetailPanel"));
        Assert.True(rig.Active("saveTacticMessageText"));
        rig.Driver.Step();
        Assert.Equal("The tactic could not be saved. Nothing was lost: check your connection and save again.", rig.PanelText("saveTacticMessageText"));
        // The reason stands under Save, at the foot of a long form: it is brought into view.
        Rect view = rig.App.Runtime.FindNode("tacticDetailScrollView").WorldRect, why = rig.App.Runtime.FindNode("saveTacticMessageText").WorldRect;
        // Half a unit of tolerance absorbs rounding in the scroll position; beyond that the whole
        // message must lie within the view.
        Assert.True(why.Y >= view.Y - 0.5f && why.Bottom <= view.Bottom + 0.5f, $"the message at {why} lies outside the form's view {view}");
        Assert.Null(Toast.Shown(rig.App.Runtime));
        Assert.Equal(("Not lost", "4-2-4 B", true), (rig.Driver.Get<TextInput>("tacticNameForm").Text, rig.PanelText("formationHeaderText"),
            rig.Driver.Get<Toggle>("awayEqual").IsOn));
        // The values behind the widgets must be kept too, as the second save is made without
        // entering anything again.
        Assert.Equal(("Not lost", "4-2-4 B", true), (CreateTacticController.tacticName, CreateTacticController.formation, CreateTacticController.awayEqual));
        Assert.Empty(UserTactic.myTacticList);
        // A refused save must give back its place in flight and add nothing to the count, or the
        // retry below would hit the limit of 1.
        Assert.Equal((0, 0), (rig.Db.tacticSavesInFlight, rig.User.savedTacticsCount));
        // The same form saves once the store takes it.
        rig.Tap("saveTacticButtonButton");
        rig.Settle();
        rig.Slide();
        Assert.Equal("Not lost", Assert.Single(UserTactic.myTacticList.Values).tacticName);
        Assert.Equal(SceneCases.MyTactics.Idle, rig.Cases.myTactics);
        Assert.False(rig.Active("saveTacticMessageText"));
        // The saved tactic is confirmed in a few words that then go away by themselves.
        Assert.Equal("Tactic saved.", Toast.Shown(rig.App.Runtime));
        // Just past the toast's display time, so it must have gone without any tap.
        rig.Driver.Advance(Toast.ShowSeconds + 0.2f);
        Assert.Null(Toast.Shown(rig.App.Runtime));
    }

    [Fact]
    public void An_own_public_tactic_shows_the_votes_of_its_public_copy()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        string key = rig.CreateAndSave(isPublic: true);
        // Two other accounts liked it and one disliked it; the next sign-in loads the lists apart.
        foreach (var (list, name) in new[] { ("likes", "ben"), ("likes", "cem"), ("dislikes", "dan") })
            StoreFile.OperatorSet(rig.Folder, $"User Tactics/public/{key}/{list}/{name}/deviceUniqueIdentifier", "x");
        // The votes were written straight to the store, so the lists have to be loaded again to
        // see them.
        rig.Db.GetMyTactics();
        rig.Db.GetPublicTactics();
        rig.Settle();
        // Confirms the setup: with two separate objects, the votes were added to the public copy
        // alone, and the own record cannot supply them by being the same object.
        Assert.NotSame(UserTactic.myTacticList[key], UserTactic.publicTacticList[key]);
        rig.Tap("openMyTacticsButton");
        rig.Slide();
        rig.Driver.TapAt(rig.MyList.listView.Rows.First(r => r.Index == 0).Node.WorldRect.Center, 2);
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.TacticDetail, rig.Cases.myTactics);
        // The own tactic was opened from the own list, yet its panel must show the two likes and
        // one dislike of the public copy.
        Assert.Equal(("2", "1"), (rig.PanelText("likeCountText"), rig.PanelText("dislikeCountText")));
    }

    [Fact]
    public void Deleting_an_own_public_tactic_removes_its_copies_and_count_and_frees_the_limit()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        string key = rig.CreateAndSave(isPublic: true);
        rig.Tap("openMyTacticsButton");
        rig.Slide();
        rig.Driver.TapAt(rig.MyList.listView.Rows.First(r => r.Index == 0).Node.WorldRect.Center, 2);
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.TacticDetail, rig.Cases.myTactics);
        // The panel remembers whether the shown tactic is public; the private deletion test checks
        // the opposite value.
        Assert.True(rig.Panel.showedMyTacticPublicStatus);
        rig.Tap("deleteTacticButtonButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.DeleteTactic, rig.Cases.myTactics);
        // Cancel, by its button and by the back key, returns to the tactic.
        rig.Tap("deleteTacticPopUpCloseButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.TacticDetail, rig.Cases.myTactics);
        rig.Tap("deleteTacticButtonButton");
        rig.Slide();
        rig.Driver.Back();
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.TacticDetail, rig.Cases.myTactics);
        // Two cancelled deletions must have left the store untouched.
        Assert.True(rig.Stored("User Tactics/public/" + key));

        rig.Tap("deleteTacticButtonButton");
        rig.Slide();
        rig.Tap("deleteTacticPopUpConfirmButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.Idle, rig.Cases.myTactics);
        // Checked before Settle: on confirming, the pop-up, the detail panel and the list all
        // close together.
        Assert.False(rig.OnScreen("deleteTacticPopUpPanel") || rig.OnScreen("tacticDetailPanel") || rig.OnScreen("rlviPanel"));
        rig.Settle();
        Assert.False(rig.Stored("User Tactics/public/" + key));
        Assert.False(rig.Stored(Own(rig, key)));
        // Deletion removes the public and the own copy but keeps the one under all.
        Assert.True(rig.Stored("User Tactics/all/" + key));
        Assert.Empty(UserTactic.myTacticList);
        Assert.Equal(0, rig.User.savedTacticsCount);
        Assert.Equal("0", rig.Leaves($"Users/{rig.User.userId}/myTactics/addedTacticsCount")[""]);
        // A count already at none never goes below it.
        rig.Db.DecreaseAddedTacticsCount();
        rig.Settle();
        Assert.Equal(0, rig.User.savedTacticsCount);
        // With the count back at 0 the limit of 1 has room again, so the form opens instead of the
        // refusal.
        rig.Tap("createTacticButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.CreateTactic, rig.Cases.myTactics);
    }

    [Fact]
    public void Deleting_a_private_tactic_removes_its_private_copy()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        string key = rig.CreateAndSave(isPublic: false);
        rig.Tap("openMyTacticsButton");
        rig.Slide();
        rig.Driver.TapAt(rig.MyList.listView.Rows.First(r => r.Index == 0).Node.WorldRect.Center, 2);
        rig.Slide();
        // The flag must be false here, so that the deletion goes to the private copy and not to a
        // public one.
        Assert.False(rig.Panel.showedMyTacticPublicStatus);
        rig.Tap("deleteTacticButtonButton");
        rig.Slide();
        rig.Tap("deleteTacticPopUpConfirmButton");
        rig.Settle();
        Assert.False(rig.Stored("User Tactics/private/" + key));
        Assert.Empty(UserTactic.myTacticList);
    }

    /// <summary>
    /// As with the other pop-ups, null stands for the back key.
    /// </summary>
    [Theory]
    [InlineData("noTacticPopUpCloseButton")]
    [InlineData("noTacticPopUpOkayButton")]
    [InlineData(null)]
    public void With_no_own_tactic_the_open_button_shows_the_no_tactic_pop_up(string button)
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.Tap("openMyTacticsButton");
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.NoTactic, rig.Cases.myTactics);
        Assert.True(rig.OnScreen("noTacticPopUpPanel"));
        // The list panel must stay closed behind the pop-up, as there is nothing to list.
        Assert.False(rig.OnScreen("rlviPanel"));
        if (button != null) rig.Tap(button);
        else rig.Driver.Back();
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.Idle, rig.Cases.myTactics);
        Assert.False(rig.OnScreen("noTacticPopUpPanel") || rig.OnScreen("rlviPanel"));
    }

    [Fact]
    public void The_back_key_walks_from_a_tactic_to_the_list_to_the_buttons_to_Home()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        rig.CreateAndSave();
        rig.Tap("openMyTacticsButton");
        rig.Slide();
        rig.Driver.TapAt(rig.MyList.listView.Rows.First(r => r.Index == 0).Node.WorldRect.Center, 2);
        rig.Slide();
        (SceneCases.MyTactics state, bool panel, bool list)[] ladder =
        {
            (SceneCases.MyTactics.MyTacticRLV, false, true),
            (SceneCases.MyTactics.Idle, false, false),
        };
        // Each back press goes up exactly one step: the first closes the tactic and uncovers the
        // list, the second closes the list. State and both panels are compared together, so a
        // panel left open fails at its own step.
        foreach ((SceneCases.MyTactics state, bool panel, bool list) in ladder)
        {
            rig.Driver.Back();
            rig.Slide();
            Assert.Equal((state, panel, list), (rig.Cases.myTactics, rig.OnScreen("tacticDetailPanel"), rig.OnScreen("rlviPanel")));
        }
        // The create form closes to the buttons as well.
        rig.GrantLimit(5);
        rig.Tap("createTacticButton");
        rig.Slide();
        rig.Driver.Back();
        rig.Slide();
        Assert.Equal(SceneCases.MyTactics.Idle, rig.Cases.myTactics);
        Assert.False(rig.OnScreen("tacticDetailPanel"));
        // From the bare buttons there is nothing left to close, so this press leaves the screen.
        rig.Driver.Back();
        rig.Driver.Step(3);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
    }
}
