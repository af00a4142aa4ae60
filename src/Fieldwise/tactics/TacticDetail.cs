/*
 * Shows one stored tactic in the panel and takes likes and dislikes on it. SeeTacticDetails is the
 * way in: View locks the controls, finds the record for the key in the active screen's static
 * list, fills rows, settings and votes, then slides the panel in and records the new scene state.
 * The widget fields must be filled first, which TacticPanel.Build does right after adding this
 * component. tacticKey links viewing and voting: Vote changes the record's own vote lists, sends
 * the change to the store, and CheckLike redraws from those same lists.
 */
using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The tactic panel of the three tactic screens: one tactic setting by setting, read-only, with its
/// votes. It branches on the active screen's name for what it shows and who votes.
/// </summary>
public partial class TacticDetail : Component
{
    /// <summary>
    /// One duration for two movements, the panel coming in from the left and the no-tactic pop-up
    /// coming in from the right.
    /// </summary>
    public const float SlideTime = 0.25f;
    /// <summary>The name shown as the owner of every app tactic.</summary>
    public const string AppOwnerName = "Fieldwise";

    /// <summary>
    /// View fills the panel from a stored record and locks it, while Create hands over to Create().
    /// SeeTacticDetails tests both values by name, so a further value would only scroll the panel
    /// to its top.
    /// </summary>
    public enum ViewType { Create = 0, View = 1 }

    /// <summary>Where the votes are stored; the data service unless a test gives another.</summary>
    public static Func<ITacticVotes> VoteStore;

    // Long-lived objects.
    public ITacticVotes databaseManager;
    public SceneCases sceneCases;
    public UserManager userManager;
    public Colors colors;
    /// <summary>
    /// Read once in OnLoad and used for the setting labels, so a language changed later does not
    /// reach them until the component loads again.
    /// </summary>
    public int languageId;

    // Controllers of the tactic screens; only the active screen's exist.
    public AppTacticGenerate appTacticGenerate;
    public AppTactics appTactics;

    // Widgets.
    public Node tacticDetailPanel;
    public ScrollView scrollView;
    public Button backButton;
    public Button formationHeaderButton, tacticHeaderButton, defLineHeaderButton, midLineHeaderButton, fwLineHeaderButton;
    public Button offsideTrapHeaderButton, markingHeaderButton, pressingHeaderButton, styleHeaderButton, tempoHeaderButton;
    public Label formationHeaderText, tacticHeaderText, defLineHeaderText, midLineHeaderText, fwLineHeaderText;
    public Label offsideTrapHeaderText, markingHeaderText, pressingHeaderText, styleHeaderText, tempoHeaderText;
    public Label pressingHeaderNumericText, styleHeaderNumericText, tempoHeaderNumericText;
    public Node formationBodyPanel, tacticBodyPanel, defLineBodyPanel, midLineBodyPanel, fwLineBodyPanel, offsideTrapBodyPanel, markingBodyPanel;
    /// <summary>
    /// A button's place in its list is the code it stands for, because ShowSettings passes the
    /// stored code straight to ChoiceMark.Only as an index. Formations are stored as text, so there
    /// the index is the place in TacticCodes.Formations. Adding buttons in another order would mark
    /// the wrong choice.
    /// </summary>
    public readonly List<Button> formationButtons = new(), tacticButtons = new(), defLineButtons = new(), midLineButtons = new(),
        fwLineButtons = new(), offsideTrapButtons = new(), markingButtons = new();
    public Slider pressingSlider, styleSlider, tempoSlider;
    public Node tacticIdPanel, tacticOwnerPanel, tacticUploadDatePanel, tacticNamePanel, tacticDescriptionPanel;
    public Label tacticIdHeaderText, tacticOwnerHeaderText, tacticUploadDateHeaderText;
    public TextInput tacticNameForm, tacticDescriptionForm;
    public Toggle homeWeaker, homeEqual, homeStronger, awayWeaker, awayEqual, awayStronger;
    public Node likeDislikeGroup, likeDislikeVisualSlider, likeDislikeButtonsObject;
    public Slider likeDislikeSlider;
    public Button likeButton, dislikeButton;
    public Image likeButtonImage, dislikeButtonImage;
    public Label likeCountText, dislikeCountText;
    public Node shareAsPublicToggle, saveTacticButton, deleteTacticButton;
    public Toggle shareAsPublic;
    public Button saveButton, deleteButton;

    // State.
    public string tacticKey = "";
    /// <summary>
    /// Copied from the record when one of the user's own tactics is shown. It is not updated by
    /// this code if the record changes while the panel is open.
    /// </summary>
    public bool showedMyTacticPublicStatus;
    /// <summary>
    /// Set when a public tactic is shown and sent with each vote on it, since the store calls for
    /// user tactics take the owner's name as well as the key.
    /// </summary>
    public string showedPublicTacticOwner;

    /// <summary>
    /// Fetches only shared objects and settings and touches no widget, because TacticPanel.Build
    /// adds the component before it assigns the widget fields.
    /// </summary>
    protected override void OnLoad()
    {
        // The fallback is used both when no VoteStore is set and when the one that is set returns
        // null.
        databaseManager = VoteStore?.Invoke() ?? DatabaseManager.Instance;
        sceneCases = SceneCases.Instance;
        userManager = UserManager.Instance;
        colors = Colors.Instance;
        languageId = Prefs.GetLanguage();
    }

    /// <summary>
    /// Unlike OnLoad this needs the widgets in place: AssignDelegates hands the buttons over as
    /// they are at this moment, so a button assigned to a field later would get no tap action here.
    /// </summary>
    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
        // Read-only displays are drawn at full strength; only controls that can be used again fade.
        if (likeDislikeVisualSlider != null) likeDislikeVisualSlider.Opacity = 1f;
    }

    /// <summary>
    /// The two controllers are looked up only on the app tactics screen. Elsewhere both fields stay
    /// null, so code that uses them has to check the screen or the field first.
    /// </summary>
    public void AccessToComponents()
    {
        if (Runtime.CurrentScreen == "AppTactics")
        {
            appTacticGenerate = ScreenLookup.Find("AppTacticGenerate", () => Runtime.FindObjectOfType<AppTacticGenerate>());
            appTactics = ScreenLookup.Find("AppTactics", () => Runtime.FindObjectOfType<AppTactics>());
        }
        AccessToUserTacticScreens();
    }

    public void AssignDelegates()
    {
        On(likeButton, LikeTactic);
        On(dislikeButton, UnlikeTactic);
        OnBack(backButton, this);
        // The form's controls act only where tactics are made.
        if (Screen == "MyTactics") AssignCreateDelegates();
    }

    /// <summary>
    /// Gives null when there is no Runtime, and then no case of the screen switches matches:
    /// nothing is shown and no vote is taken.
    /// </summary>
    private string Screen => Runtime?.CurrentScreen;

    // ---------- viewing ----------

    public void SeeTacticDetails(ViewType viewType, string key)
    {
        if (viewType == ViewType.View) View(key ?? "");
        else if (viewType == ViewType.Create) Create();
        // Every opening starts at the top of the panel.
        scrollView?.ScrollToTop();
    }

    private void View(string key)
    {
        // Set before the record is looked up. If the key has no record, VoteTarget fails on the
        // same lookup, so a vote cannot land on the tactic that was shown before.
        tacticKey = key;
        // Locking comes ahead of the lookups below, so the controls are already read-only on the
        // paths that return early.
        SetReadOnly();
        ShowFormTitle(create: false);
        ShowSaveMessage(null);
        likeDislikeGroup?.SetActive(true);
        likeDislikeVisualSlider?.SetActive(true);
        shareAsPublicToggle?.SetActive(false);
        saveTacticButton?.SetActive(false);

        // The three cases keep one order: find the record, choose the rows, fill them, draw the
        // votes, slide in, and only then set the scene state. A missing record returns before the
        // slide, so the state never says a detail is open when none was brought in.
        switch (Screen)
        {
            case "AppTactics":
                // A key without a record (not one a row gives) opens nothing.
                if (!AppTactic.appTacticList.TryGetValue(key, out AppTactic a)) return;
                ShowRows(id: true, owner: true, date: true, texts: false, votes: true, delete: false);
                ShowSettings(a.formation, a.tactic, a.defendersLine, a.midfieldersLine, a.forwardsLine, a.marking, a.offsideTrap,
                    a.pressing, a.style, a.tempo, a.homeWeaker, a.homeEqual, a.homeStronger, a.awayWeaker, a.awayEqual, a.awayStronger);
                tacticIdHeaderText.Text = "#" + a.id;
                tacticOwnerHeaderText.Text = AppOwnerName;
                tacticUploadDateHeaderText.Text = a.uploadDate ?? "";
                // App votes are stored under the user id, so being signed in is enough here. The
                // public screen needs a claimed name instead.
                SetVoteButtonsInteractable(!string.IsNullOrEmpty(userManager?.userId));
                ShowVotes(a.likes, a.dislikes);
                // ShowVotes above draws the bar and the counts. This call adds the colours of the
                // voter's own marks, which need to know who is voting.
                CheckLike();
                TweenManager.LeftToCenter(tacticDetailPanel, SlideTime);
                if (sceneCases != null) sceneCases.appTactics = SceneCases.AppTactics.TacticDetail;
                break;
            case "MyTactics":
                // Tested before the key, so an empty list brings up the pop-up whatever key was
                // passed, and the detail panel stays where it is.
                if (ListIsEmpty())
                {
                    ShowNoTactic();
                    if (sceneCases != null) sceneCases.myTactics = SceneCases.MyTactics.NoTactic;
                    return;
                }
                if (!UserTactic.myTacticList.TryGetValue(key, out UserTactic mine)) return;
                ShowRows(id: false, owner: false, date: false, texts: true, votes: false, delete: true);
                ShowUserTactic(mine);
                showedMyTacticPublicStatus = mine.publicShare;
                CheckLike();
                TweenManager.LeftToCenter(tacticDetailPanel, SlideTime);
                if (sceneCases != null) sceneCases.myTactics = SceneCases.MyTactics.TacticDetail;
                break;
            case "PublicTactics":
                if (ListIsEmpty())
                {
                    ShowNoTactic();
                    if (sceneCases != null) sceneCases.publicTactics = SceneCases.PublicTactics.NoTactic;
                    return;
                }
                if (!UserTactic.publicTacticList.TryGetValue(key, out UserTactic shared)) return;
                ShowRows(id: false, owner: true, date: false, texts: true, votes: true, delete: false);
                ShowUserTactic(shared);
                tacticOwnerHeaderText.Text = shared.ownerUsername ?? "";
                // Keeps the raw name, which may be null, for the vote calls. The label above
                // replaces null with empty text for display only.
                showedPublicTacticOwner = shared.ownerUsername;
                // Public votes are kept under the voter's claimed name: none claimed yet, no vote.
                SetVoteButtonsInteractable(HasClaimedName(userManager?.username));
                CheckLike();
                TweenManager.LeftToCenter(tacticDetailPanel, SlideTime);
                if (sceneCases != null) sceneCases.publicTactics = SceneCases.PublicTactics.TacticDetail;
                break;
        }
    }

    /// <summary>A user name that public votes may be stored under: claimed (not "None") and a single path key.</summary>
    public static bool HasClaimedName(string username)
        => !string.IsNullOrWhiteSpace(username) && username != "None" && username.IndexOfAny(new[] { '/', '.', '#', '$', '[', ']' }) < 0;

    /// <summary>The screen's list shows no tactic (its builder is the one list of user tactics on it).</summary>
    private bool ListIsEmpty()
    {
        // Looks at the items displayed, not at the static dictionaries. A list that displays
        // nothing therefore counts as empty even if the dictionary holds records, and so does a
        // screen without a list builder.
        ListBuilder<UserTactic> list = Runtime.FindObjectOfType<ListBuilder<UserTactic>>();
        return list == null || list.displayedItems.Count == 0;
    }

    /// <summary>The name of the no-tactic pop-up of the own and public tactics screens.</summary>
    public const string NoTacticPopUpName = "noTacticPopUpPanel";

    private void ShowNoTactic() => TweenManager.RightToCenter(Runtime.FindNode(NoTacticPopUpName), SlideTime);

    /// <summary>
    /// Shared by the own and public screens, whose records have the same type. What differs between
    /// them, such as the owner's name and the right to vote, is left to View.
    /// </summary>
    private void ShowUserTactic(UserTactic t)
    {
        ShowSettings(t.formation, t.tactic, t.defendersLine, t.midfieldersLine, t.forwardsLine, t.marking, t.offsideTrap,
            t.pressing, t.style, t.tempo, t.homeWeaker, t.homeEqual, t.homeStronger, t.awayWeaker, t.awayEqual, t.awayStronger);
        // What users wrote is shown as typed (the fields draw no markup), within the form's limits.
        tacticNameForm?.SetTextWithoutNotify(t.tacticName ?? "");
        tacticDescriptionForm?.SetTextWithoutNotify(t.tacticDescription ?? "");
        ShowVotes(t.likes, t.dislikes);
    }

    /// <summary>In view mode nothing of the tactic can be changed.</summary>
    private void SetReadOnly()
    {
        // The three scale headers are locked along with the seven choice headers, although they
        // have no list to fold.
        foreach (Button b in new[] { formationHeaderButton, tacticHeaderButton, defLineHeaderButton, midLineHeaderButton, fwLineHeaderButton,
                     offsideTrapHeaderButton, markingHeaderButton, pressingHeaderButton, styleHeaderButton, tempoHeaderButton })
        {
            if (b == null) continue;
            b.Interactable = false;
            // No chevron offers a list that cannot open.
            foreach (Node child in b.Node.Children) child.SetActive(false);
        }
        // With the chevrons hidden above, the values move right into the space they left. The two
        // steps belong together, or a value would stand beside an empty gap.
        foreach (Label v in ChoiceValues()) TacticPanel.PlaceChoiceValue(v, chevron: false);
        foreach (Node body in new[] { formationBodyPanel, tacticBodyPanel, defLineBodyPanel, midLineBodyPanel, fwLineBodyPanel, offsideTrapBodyPanel, markingBodyPanel })
            body?.SetActive(false);
        foreach (Slider s in new[] { pressingSlider, styleSlider, tempoSlider })
        {
            if (s == null) continue;
            s.Interactable = false;
            // A value shown, not a control switched off: full strength.
            s.Node.Opacity = 1f;
        }
        if (tacticNameForm != null) tacticNameForm.Interactable = false;
        if (tacticDescriptionForm != null) tacticDescriptionForm.Interactable = false;
        foreach (Toggle t in Situations()) if (t != null) t.Interactable = false;
    }

    /// <summary>
    /// Only the seven foldable groups are listed. The scale headers have no chevron, so their texts
    /// keep their place.
    /// </summary>
    private Label[] ChoiceValues() => new[] { formationHeaderText, tacticHeaderText, defLineHeaderText, midLineHeaderText, fwLineHeaderText,
        offsideTrapHeaderText, markingHeaderText };

    /// <summary>
    /// The order is a contract with ShowSettings, which pairs these toggles by index with the flags
    /// it is given: home weaker, equal, stronger, then the same three for away.
    /// </summary>
    private Toggle[] Situations() => new[] { homeWeaker, homeEqual, homeStronger, awayWeaker, awayEqual, awayStronger };

    /// <summary>
    /// Sets each row on or off explicitly, so nothing left from an earlier opening of the same
    /// panel shows through. One flag, texts, covers both the name and the description.
    /// </summary>
    private void ShowRows(bool id, bool owner, bool date, bool texts, bool votes, bool delete)
    {
        tacticIdPanel?.SetActive(id);
        tacticOwnerPanel?.SetActive(owner);
        tacticUploadDatePanel?.SetActive(date);
        tacticNamePanel?.SetActive(texts);
        tacticDescriptionPanel?.SetActive(texts);
        likeDislikeButtonsObject?.SetActive(votes);
        // Hidden vote buttons leave no empty row in the box.
        if (likeDislikeGroup != null) likeDislikeGroup.Height = TacticPanel.VoteGroupHeight(votes);
        deleteTacticButton?.SetActive(delete);
    }

    /// <summary>
    /// The invariant culture keeps the number's format independent of the device's regional
    /// settings.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The six flags at the end must come in the order of Situations(). They are plain bools, so
    /// the compiler would not notice two of them swapped.
    /// </summary>
    private void ShowSettings(string formation, int tactic, int defendersLine, int midfieldersLine, int forwardsLine, int marking, bool offsideTrap,
        int pressing, int style, int tempo, params bool[] situations)
    {
        formationHeaderText.Text = formation ?? "";
        tacticHeaderText.Text = TacticCodes.TacticLabel(tactic, languageId);
        defLineHeaderText.Text = TacticCodes.DefendersLineLabel(defendersLine, languageId);
        midLineHeaderText.Text = TacticCodes.MidfieldersLineLabel(midfieldersLine, languageId);
        fwLineHeaderText.Text = TacticCodes.ForwardsLineLabel(forwardsLine, languageId);
        offsideTrapHeaderText.Text = TacticCodes.OffsideTrapLabel(offsideTrap, languageId);
        markingHeaderText.Text = TacticCodes.MarkingLabel(marking, languageId);
        // An unknown or null formation gives index -1, which matches no button, while the header
        // still shows the stored text, or empty text for null.
        ChoiceMark.Only(formationButtons, Array.IndexOf(TacticCodes.Formations, formation));
        ChoiceMark.Only(tacticButtons, tactic);
        ChoiceMark.Only(defLineButtons, defendersLine);
        ChoiceMark.Only(midLineButtons, midfieldersLine);
        ChoiceMark.Only(fwLineButtons, forwardsLine);
        // The panel builds the "no" button first and the "yes" button second, so false is index 0
        // and true is index 1.
        ChoiceMark.Only(offsideTrapButtons, offsideTrap ? 1 : 0);
        ChoiceMark.Only(markingButtons, marking);
        ShowScale(pressingHeaderText, pressingHeaderNumericText, pressingSlider, pressing, TacticCodes.PressingLabel(pressing, languageId));
        ShowScale(styleHeaderText, styleHeaderNumericText, styleSlider, style, TacticCodes.StyleLabel(style, languageId));
        ShowScale(tempoHeaderText, tempoHeaderNumericText, tempoSlider, tempo, TacticCodes.TempoLabel(tempo, languageId));
        Toggle[] toggles = Situations();
        // Stops at the shorter of the two arrays, so fewer flags than toggles leave the remaining
        // toggles as they were. The values are set without notifying, as filling the panel is not
        // a change made by the user.
        for (int i = 0; i < toggles.Length && i < situations.Length; i++) toggles[i]?.SetWithoutNotify(situations[i]);
    }

    /// <summary>
    /// Shows one value in three forms: the band's name, the exact number and the slider position.
    /// The label comes in ready made because each scale has its own band names.
    /// </summary>
    private static void ShowScale(Label band, Label number, Slider slider, int value, string label)
    {
        band.Text = label;
        number.Text = Number(value);
        slider?.SetValueWithoutNotify(value);
    }

    private void ShowVotes(List<string> likes, List<string> dislikes)
    {
        likeDislikeSlider?.SetValueWithoutNotify(VoteLists.LikeShare(likes.Count, dislikes.Count));
        if (likeDislikeSlider != null)
        {
            // Without a vote the bar's half-way point means nothing: it is drawn in one neutral grey.
            Colors c = colors ?? Kit.C;
            // With 0 likes and 0 dislikes both halves of the bar get the same grey. A single vote,
            // say 1 and 0, brings back green against red.
            bool none = likes.Count + dislikes.Count == 0;
            likeDislikeSlider.FillColor = none ? NoVotesColor(c) : c.softGreen;
            likeDislikeSlider.TrackColor = none ? NoVotesColor(c) : c.softRed;
        }
        likeCountText.Text = Number(likes.Count);
        dislikeCountText.Text = Number(dislikes.Count);
    }

    /// <summary>
    /// Public and static, so the neutral colour can be had without a panel. It borrows the colour
    /// of an inactive sorting arrow.
    /// </summary>
    public static Color NoVotesColor(Colors c) => c.sortingArrowInactive;

    private void SetVoteButtonsInteractable(bool on)
    {
        if (likeButton != null) likeButton.Interactable = on;
        if (dislikeButton != null) dislikeButton.Interactable = on;
    }

    // ---------- votes ----------

    /// <summary>The voter and the shown record's vote lists on this screen, or false where votes do nothing.</summary>
    private bool VoteTarget(out string voter, out List<string> likes, out List<string> dislikes)
    {
        // The out values are set first because the method can return false at several points. The
        // lists handed out must be the record's own, since Vote changes them and CheckLike then
        // fetches them again through here.
        voter = null;
        likes = dislikes = null;
        switch (Screen)
        {
            case "AppTactics":
                if (!AppTactic.appTacticList.TryGetValue(tacticKey ?? "", out AppTactic a)) return false;
                voter = userManager?.userId;
                (likes, dislikes) = (a.likes, a.dislikes);
                break;
            case "PublicTactics":
                if (!UserTactic.publicTacticList.TryGetValue(tacticKey ?? "", out UserTactic p)) return false;
                voter = userManager?.username;
                // The name is checked here as well as when the buttons are enabled, because
                // LikeTactic and UnlikeTactic are public and can be called without a button.
                if (!HasClaimedName(voter)) return false;
                (likes, dislikes) = (p.likes, p.dislikes);
                break;
            default:
                return false;
        }
        return !string.IsNullOrEmpty(voter);
    }

    public void LikeTactic() => Vote(like: true);

    public void UnlikeTactic() => Vote(like: false);

    private void Vote(bool like)
    {
        if (!VoteTarget(out string voter, out List<string> likes, out List<string> dislikes)) return;
        // The lists change before the store is asked, so the panel reacts at once. Press returns
        // the change to send, and the failure callback below undoes the local step if the write
        // does not succeed.
        int change = VoteLists.Press(voter, likes, dislikes, like);
        // Copied because tacticKey may have moved on when the callback runs. Say a vote on tactic
        // A fails after B was opened: A's lists are still corrected, but B's panel is not redrawn,
        // and A shows the corrected votes when next opened.
        string key = tacticKey;
        // A write that fails puts the voter's entry back to what the store holds, so what is shown is stored.
        Action<VoteMark> failed = stored =>
        {
            VoteLists.SetMark(voter, likes, dislikes, stored);
            // The lists outlive the panel, so they are corrected in any case. Only the redraw
            // needs a living component that still shows the same tactic.
            if (!IsDestroyed && tacticKey == key) CheckLike();
        };
        // Covers the same two screens as VoteTarget, which has already turned the others away. A
        // screen added there needs its store calls here too.
        switch (Screen)
        {
            case "AppTactics":
                if (like) databaseManager?.LikeTactic(key, change, failed);
                else databaseManager?.DislikeTactic(key, change, failed);
                break;
            case "PublicTactics":
                if (like) databaseManager?.LikeUserTactic(key, change, showedPublicTacticOwner, failed);
                else databaseManager?.DislikeUserTactic(key, change, showedPublicTacticOwner, failed);
                break;
        }
        // Runs after the store call, so the display is also right if the failure callback has
        // already run by then.
        CheckLike();
    }

    /// <summary>Recolours the vote marks and refreshes the like-share bar and the counts of the shown tactic.</summary>
    public void CheckLike()
    {
        if (!VoteTarget(out string voter, out List<string> likes, out List<string> dislikes))
        {
            // Without a voter (nobody signed in, no claimed name) the counts are still shown.
            if (Screen == "AppTactics" && AppTactic.appTacticList.TryGetValue(tacticKey ?? "", out AppTactic a)) ShowVotes(a.likes, a.dislikes);
            if (Screen == "PublicTactics" && UserTactic.publicTacticList.TryGetValue(tacticKey ?? "", out UserTactic p)) ShowVotes(p.likes, p.dislikes);
            return;
        }
        // Falls back to the Kit's colours when OnLoad has not supplied any, as ShowVotes does.
        Colors c = colors ?? Kit.C;
        if (likeButtonImage != null) likeButtonImage.Color = likes.Contains(voter) ? c.softGreen : Color.White;
        if (dislikeButtonImage != null) dislikeButtonImage.Color = dislikes.Contains(voter) ? c.softRed : Color.White;
        ShowVotes(likes, dislikes);
    }
}
