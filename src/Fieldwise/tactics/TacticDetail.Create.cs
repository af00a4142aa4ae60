using Database;
using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>
/// The panel's create mode, on the own tactics screen: the form that writes the draft, the save
/// with its checks and defaults, the reset after a save, and the delete of a shown own tactic.
/// </summary>
public partial class TacticDetail
{
    public MyTacticGenerate myTacticGenerate;
    public MyTactics myTactics;
    public PublicTacticGenerate publicTacticGenerate;
    public PublicTactics publicTactics;

    /// <summary>Under the save button: a wait while the tactic is stored, or why it was not.</summary>
    public Label saveTacticMessageText;

    public const string SavingKey = "Common.pleaseWait";
    public const string SaveFailedKey = "TacticPanel.saveFailed";

    /// <summary>A save is on its way to the store; the form stays open and filled until it lands.</summary>
    public bool saving;
    /// <summary>Counts the openings of the form, so a late save result never touches a newer form.</summary>
    private int formOpening;

    private DatabaseManager Storage => DatabaseManager.Instance;

    private void AccessToUserTacticScreens()
    {
        switch (Screen)
        {
            case "MyTactics":
                myTacticGenerate = ScreenLookup.Find("MyTacticGenerate", () => Runtime.FindObjectOfType<MyTacticGenerate>());
                myTactics = ScreenLookup.Find("MyTactics", () => Runtime.FindObjectOfType<MyTactics>());
                break;
            case "PublicTactics":
                publicTacticGenerate = ScreenLookup.Find("PublicTacticGenerate", () => Runtime.FindObjectOfType<PublicTacticGenerate>());
                publicTactics = ScreenLookup.Find("PublicTactics", () => Runtime.FindObjectOfType<PublicTactics>());
                break;
        }
    }

    private Node PopUp(string name) => Runtime.FindNode(name, activeOnly: false);

    // ---------- opening the form ----------

    private void Create()
    {
        tacticKey = "";
        if (sceneCases == null) return;
        if (!Storage.CanCreateTactic)
        {
            TweenManager.RightToCenter(PopUp(MyTactics.MissingCreateLimitPopUpName), SlideTime);
            sceneCases.myTactics = SceneCases.MyTactics.MissingCreateLimit;
            return;
        }
        formOpening++;
        saving = false;
        CreateTacticController.RevertParameters();
        SetEditable();
        ShowRows(id: false, owner: false, date: false, texts: true, votes: false, delete: false);
        likeDislikeGroup?.SetActive(false);
        shareAsPublicToggle?.SetActive(true);
        saveTacticButton?.SetActive(true);
        ShowFormTitle(create: true);
        ShowSaveMessage(null);
        ShowDraft();
        TweenManager.LeftToCenter(tacticDetailPanel, SlideTime);
        sceneCases.myTactics = SceneCases.MyTactics.CreateTactic;
    }

    /// <summary>Every control of the form takes input; every list starts folded.</summary>
    private void SetEditable()
    {
        foreach (Button b in new[] { formationHeaderButton, tacticHeaderButton, defLineHeaderButton, midLineHeaderButton, fwLineHeaderButton,
                     offsideTrapHeaderButton, markingHeaderButton, pressingHeaderButton, styleHeaderButton, tempoHeaderButton })
        {
            if (b == null) continue;
            b.Interactable = true;
            foreach (Node child in b.Node.Children) child.SetActive(true);
        }
        foreach (Label v in ChoiceValues()) TacticPanel.PlaceChoiceValue(v, chevron: true);
        foreach (Node body in Bodies()) body?.SetActive(false);
        foreach (Slider s in new[] { pressingSlider, styleSlider, tempoSlider }) if (s != null) s.Interactable = true;
        if (tacticNameForm != null) tacticNameForm.Interactable = true;
        if (tacticDescriptionForm != null) tacticDescriptionForm.Interactable = true;
        foreach (Toggle t in Situations()) if (t != null) t.Interactable = true;
        if (shareAsPublic != null) shareAsPublic.Interactable = true;
        if (saveButton != null) saveButton.Interactable = true;
    }

    private Node[] Bodies() => new[] { formationBodyPanel, tacticBodyPanel, defLineBodyPanel, midLineBodyPanel, fwLineBodyPanel, offsideTrapBodyPanel, markingBodyPanel };

    /// <summary>The form shows the draft, setting by setting.</summary>
    private void ShowDraft()
    {
        ShowSettings(CreateTacticController.formation, CreateTacticController.tactic, CreateTacticController.defendersLine,
            CreateTacticController.midfieldersLine, CreateTacticController.forwardsLine, CreateTacticController.marking,
            CreateTacticController.offsideTrap, CreateTacticController.pressing, CreateTacticController.style, CreateTacticController.tempo,
            CreateTacticController.homeWeaker, CreateTacticController.homeEqual, CreateTacticController.homeStronger,
            CreateTacticController.awayWeaker, CreateTacticController.awayEqual, CreateTacticController.awayStronger);
        tacticNameForm?.SetTextWithoutNotify(CreateTacticController.tacticName ?? "");
        tacticDescriptionForm?.SetTextWithoutNotify(CreateTacticController.tacticDescription ?? "");
        shareAsPublic?.SetWithoutNotify(CreateTacticController.shareAsPublic);
    }

    private void ShowFormTitle(bool create)
    {
        LanguageKey title = tacticDetailPanel?.Find("titleText")?.Get<LanguageKey>();
        if (title == null) return;
        title.key = create ? "TacticPanel.createTitle" : "TacticPanel.title";
        title.Apply();
    }

    /// <summary>Shows the message of <paramref name="key"/> under the save button, or hides it for null.</summary>
    private void ShowSaveMessage(string key)
    {
        if (saveTacticMessageText == null) return;
        saveTacticMessageText.Node.SetActive(key != null);
        if (key == null) return;
        Kit.Bind(saveTacticMessageText.Node, key);
        RevealSaveMessage();
    }

    // The message stands under Save, which is often at the foot of the view when pressed: the form
    // is moved up just enough for the message to show, at once rather than at the next layout.
    private void RevealSaveMessage()
    {
        if (scrollView == null) return;
        scrollView.Content.Get<VerticalStack>()?.Arrange();
        Node message = saveTacticMessageText.Node;
        if (message.Parent != scrollView.Content) return;
        float bottom = message.Y + message.Height;
        if (bottom > scrollView.ScrollY + scrollView.ViewportHeight)
        {
            scrollView.StopMovement();
            scrollView.ScrollY = bottom - scrollView.ViewportHeight;
        }
    }

    // ---------- the controls ----------

    private void AssignCreateDelegates()
    {
        (Button header, Node body)[] folds =
        {
            (formationHeaderButton, formationBodyPanel), (tacticHeaderButton, tacticBodyPanel), (defLineHeaderButton, defLineBodyPanel),
            (midLineHeaderButton, midLineBodyPanel), (fwLineHeaderButton, fwLineBodyPanel), (offsideTrapHeaderButton, offsideTrapBodyPanel),
            (markingHeaderButton, markingBodyPanel),
        };
        foreach ((Button header, Node body) in folds)
            On(header, () => MyFunctions.SwitchVisibilityPanel(body));

        for (int i = 0; i < formationButtons.Count && i < TacticCodes.Formations.Length; i++)
        {
            string f = TacticCodes.Formations[i];
            formationButtons[i].OnClick += () => SetFormation(f);
        }
        Wire(tacticButtons, SetTactic);
        Wire(defLineButtons, SetDefenderLine);
        Wire(midLineButtons, SetMidfielderLine);
        Wire(fwLineButtons, SetForwardLine);
        Wire(markingButtons, SetMarking);
        if (offsideTrapButtons.Count == 2)
        {
            offsideTrapButtons[0].OnClick += () => SetOffsideTrap(false);
            offsideTrapButtons[1].OnClick += () => SetOffsideTrap(true);
        }

        if (pressingSlider != null) pressingSlider.OnValueChanged += _ => SetPressing();
        if (styleSlider != null) styleSlider.OnValueChanged += _ => SetStyle();
        if (tempoSlider != null) tempoSlider.OnValueChanged += _ => SetTempo();
        if (tacticNameForm != null) tacticNameForm.OnValueChanged += _ => SetTacticName();
        if (tacticDescriptionForm != null) tacticDescriptionForm.OnValueChanged += _ => SetTacticDescription();
        if (homeWeaker != null) homeWeaker.OnValueChanged += _ => SetHomeWeaker();
        if (homeEqual != null) homeEqual.OnValueChanged += _ => SetHomeEqual();
        if (homeStronger != null) homeStronger.OnValueChanged += _ => SetHomeStronger();
        if (awayWeaker != null) awayWeaker.OnValueChanged += _ => SetAwayWeaker();
        if (awayEqual != null) awayEqual.OnValueChanged += _ => SetAwayEqual();
        if (awayStronger != null) awayStronger.OnValueChanged += _ => SetAwayStronger();
        if (shareAsPublic != null) shareAsPublic.OnValueChanged += _ => SetPublishStatus();
        On(saveButton, SaveTactic);
        On(deleteButton, AskToDelete);
    }

    /// <summary>Option buttons stand in code order, so a button's place is its code.</summary>
    private static void Wire(List<Button> buttons, Action<int> set)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            int code = i;
            buttons[i].OnClick += () => set(code);
        }
    }

    /// <summary>A choice made: its header shows it, its option is lit and its list folds away.</summary>
    private static void Chosen(Label header, string text, List<Button> options, int index, Node body)
    {
        header.Text = text;
        ChoiceMark.Only(options, index);
        MyFunctions.SwitchVisibilityPanel(body);
    }

    public void SetFormation(string formation)
    {
        CreateTacticController.formation = formation;
        Chosen(formationHeaderText, formation, formationButtons, Array.IndexOf(TacticCodes.Formations, formation), formationBodyPanel);
    }

    public void SetTactic(int tactic)
    {
        CreateTacticController.tactic = tactic;
        Chosen(tacticHeaderText, TacticCodes.TacticLabel(tactic, languageId), tacticButtons, tactic, tacticBodyPanel);
    }

    public void SetDefenderLine(int line)
    {
        CreateTacticController.defendersLine = line;
        Chosen(defLineHeaderText, TacticCodes.DefendersLineLabel(line, languageId), defLineButtons, line, defLineBodyPanel);
    }

    public void SetMidfielderLine(int line)
    {
        CreateTacticController.midfieldersLine = line;
        Chosen(midLineHeaderText, TacticCodes.MidfieldersLineLabel(line, languageId), midLineButtons, line, midLineBodyPanel);
    }

    public void SetForwardLine(int line)
    {
        CreateTacticController.forwardsLine = line;
        Chosen(fwLineHeaderText, TacticCodes.ForwardsLineLabel(line, languageId), fwLineButtons, line, fwLineBodyPanel);
    }

    public void SetMarking(int marking)
    {
        CreateTacticController.marking = marking;
        Chosen(markingHeaderText, TacticCodes.MarkingLabel(marking, languageId), markingButtons, marking, markingBodyPanel);
    }

    public void SetOffsideTrap(bool offsideTrap)
    {
        CreateTacticController.offsideTrap = offsideTrap;
        Chosen(offsideTrapHeaderText, TacticCodes.OffsideTrapLabel(offsideTrap, languageId), offsideTrapButtons, offsideTrap ? 1 : 0, offsideTrapBodyPanel);
    }

    private static int Whole(Slider s) => (int)MathF.Round(s.Value);

    public void SetPressing()
    {
        int v = Whole(pressingSlider);
        pressingHeaderNumericText.Text = Number(v);
        pressingHeaderText.Text = TacticCodes.PressingLabel(v, languageId);
        CreateTacticController.pressing = v;
    }

    public void SetStyle()
    {
        int v = Whole(styleSlider);
        styleHeaderNumericText.Text = Number(v);
        styleHeaderText.Text = TacticCodes.StyleLabel(v, languageId);
        CreateTacticController.style = v;
    }

    public void SetTempo()
    {
        int v = Whole(tempoSlider);
        tempoHeaderNumericText.Text = Number(v);
        tempoHeaderText.Text = TacticCodes.TempoLabel(v, languageId);
        CreateTacticController.tempo = v;
    }

    public void SetTacticName() => CreateTacticController.tacticName = tacticNameForm.Text;
    public void SetTacticDescription() => CreateTacticController.tacticDescription = tacticDescriptionForm.Text;
    public void SetHomeWeaker() => CreateTacticController.homeWeaker = homeWeaker.IsOn;
    public void SetHomeEqual() => CreateTacticController.homeEqual = homeEqual.IsOn;
    public void SetHomeStronger() => CreateTacticController.homeStronger = homeStronger.IsOn;
    public void SetAwayWeaker() => CreateTacticController.awayWeaker = awayWeaker.IsOn;
    public void SetAwayEqual() => CreateTacticController.awayEqual = awayEqual.IsOn;
    public void SetAwayStronger() => CreateTacticController.awayStronger = awayStronger.IsOn;
    public void SetPublishStatus() => CreateTacticController.shareAsPublic = shareAsPublic.IsOn;

    // ---------- saving ----------

    private static bool AnySituation()
        => CreateTacticController.homeWeaker || CreateTacticController.homeEqual || CreateTacticController.homeStronger
           || CreateTacticController.awayWeaker || CreateTacticController.awayEqual || CreateTacticController.awayStronger;

    /// <summary>The table's entry for <paramref name="key"/> in the panel's language (the key itself when missing).</summary>
    private string Other(string key)
        => TranslateDatabase.others.TryGetValue(key, out List<string> texts) && languageId >= 0 && languageId < texts.Count ? texts[languageId] : key;

    public void SaveTactic()
    {
        if (saving || sceneCases == null) return;
        if (!AnySituation())
        {
            TweenManager.RightToCenter(PopUp(MyTactics.MissingOpponentsPopUpName), SlideTime);
            sceneCases.myTactics = SceneCases.MyTactics.MissingOpponents;
            return;
        }
        // The defaults go into the stored texts only: the save reads the draft at once, and the
        // draft goes back to what the form shows, in case the save fails and the form stays.
        string name = CreateTacticController.tacticName ?? "", description = CreateTacticController.tacticDescription ?? "";
        if (name.Length == 0) CreateTacticController.tacticName = Other("No name");
        if (description.Length == 0) CreateTacticController.tacticDescription = Other("No description");
        int opening = formOpening;
        saving = true;
        if (saveButton != null) saveButton.Interactable = false;
        ShowSaveMessage(SavingKey);
        try
        {
            Storage.SaveMyTactic(CreateTacticController.shareAsPublic, ok => SaveSettled(opening, ok));
        }
        finally
        {
            CreateTacticController.tacticName = name;
            CreateTacticController.tacticDescription = description;
        }
    }

    /// <summary>
    /// The save has reached the user's own tactics, or failed. Only the form it was made from is
    /// touched: a form opened since keeps what the user is entering.
    /// </summary>
    private void SaveSettled(int opening, bool ok)
    {
        if (opening != formOpening) return;
        saving = false;
        if (IsDestroyed)
        {
            if (ok) CreateTacticController.RevertParameters();
            return;
        }
        if (saveButton != null) saveButton.Interactable = true;
        if (!ok)
        {
            // Nothing is lost: the form keeps every setting and says the tactic was not saved.
            ShowSaveMessage(SaveFailedKey);
            return;
        }
        ShowSaveMessage(null);
        Toast.ShowKey("Toast.tacticSaved");
        RevertValues();
        // Closed only while the form is still what the user looks at.
        if (sceneCases.myTactics is SceneCases.MyTactics.CreateTactic or SceneCases.MyTactics.MissingOpponents)
        {
            if (sceneCases.myTactics == SceneCases.MyTactics.MissingOpponents)
                TweenManager.CenterToRight(PopUp(MyTactics.MissingOpponentsPopUpName), SlideTime);
            TweenManager.CenterToLeft(tacticDetailPanel, SlideTime);
            sceneCases.myTactics = SceneCases.MyTactics.Idle;
        }
    }

    /// <summary>Resets the draft and the form after a save.</summary>
    public void RevertValues()
    {
        CreateTacticController.RevertParameters();
        ShowDraft();
    }

    // ---------- deleting ----------

    private void AskToDelete()
    {
        if (sceneCases == null || Screen != "MyTactics") return;
        TweenManager.RightToCenter(PopUp(MyTactics.DeleteTacticPopUpName), SlideTime);
        sceneCases.myTactics = SceneCases.MyTactics.DeleteTactic;
    }

    /// <summary>The delete pop-up's confirm: removes the shown own tactic and closes the pop-up, the panel and the list.</summary>
    public void DeleteTactic()
    {
        Storage.DeleteTacticFromUserTactics(tacticKey, showedMyTacticPublicStatus);
        TweenManager.CenterToRight(PopUp(MyTactics.DeleteTacticPopUpName), SlideTime);
        TweenManager.CenterToLeft(tacticDetailPanel, SlideTime);
        TweenManager.CenterToLeft(myTacticGenerate?.rlviPanel, SlideTime);
        if (sceneCases != null) sceneCases.myTactics = SceneCases.MyTactics.Idle;
    }
}
