/*
 * Runs the player search screen: taps and typed ranges write the chosen filters into the static
 * FilterController, and a search turns those filters, a typed name or a list of ids into a
 * PlayerQuery for PlayerGenerate. OnLoad takes the shared instances and the language, which
 * OnStart relies on when it wires the buttons, resets the filters and connects the database. After
 * that the screen works from taps, while OnFrame polls the back key. sceneCases.scout holds which
 * panel is on top; the name panel and the pop-ups set it as they slide, and SceneStateControl
 * picks what to close from it, so slide and state must change together.
 */
using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The Scout screen: eight filter groups, the name search, the liked and in-form searches, four
/// pop-ups and the back key. Every search hands a player query to the screen's player list.
/// </summary>
public class Scout : Component
{
    /// <summary>
    /// One duration for the slides in and out, so a panel leaves at the pace it came.
    /// </summary>
    public const float SlideTime = 0.25f;
    /// <summary>Longer than any name; it also keeps the pattern far below what SQLite accepts.</summary>
    public const int NameLimit = 50;

    /// <summary>The country buttons: word in the button name and country id (index of the flags).</summary>
    public static readonly (string word, int id)[] Countries =
    {
        ("NoPreference", 0), ("Spain", 25), ("England", 8), ("France", 11), ("Brazil", 76),
        ("Germany", 12), ("Italia", 14), ("Portugal", 19), ("Belgium", 3), ("Argentina", 1),
        ("Netherlands", 17), ("Uruguay", 49), ("Russia", 22), ("Croatia", 5), ("Colombia", 87),
        ("Serbia", 208), ("Mexico", 167), ("Scotland", 23), ("Algeria", 52), ("Turkey", 37),
        ("Austria", 36), ("Romania", 21), ("Poland", 33), ("Ghana", 113), ("Ukraine", 185),
        ("Sweden", 4), ("Norway", 18), ("Usa", 27), ("Greece", 13), ("Japan", 15),
        ("Venezuelan", 241), ("Morocco", 164), ("SouthAfrica", 250), ("Egypt", 98), ("Iranian", 45),
        ("Tunusia", 236), ("Chile", 85), ("Indonesia", 128), ("Peru", 194), ("Ireland", 125),
        ("SouthKorea", 41), ("China", 86), ("SaudiArabia", 205), ("BosniaAndHerzegovina", 74), ("CzechRepublic", 6),
        ("Luxembourg", 155), ("Uae", 242), ("Thailand", 229), ("Ecuador", 97), ("Bolivia", 73),
    };

    /// <summary>
    /// These three arrays tell SetSpecificPosition which group owns a code, and no code is in two
    /// of them. A new code needs an entry here, a handler in AssignDelegates and a row in
    /// LightChoices; without the entry here it would be stored but no header would name it.
    /// </summary>
    public static readonly int[] DefenceCodes = { 3, 9, 12 };
    public static readonly int[] MidfieldCodes = { 1, 2, 5, 7, 10 };
    public static readonly int[] ForwardCodes = { 4, 8, 11 };

    public SceneCases sceneCases;
    public SqliteManager sqliteManager;
    public UserManager userManager;
    public Sprites sprites;
    /// <summary>
    /// Read once in OnLoad; the position headers are translated with it.
    /// </summary>
    public int languageId;

    public IPlayerCard playerDetail;
    /// <summary>
    /// Receives each search. While it is null, a search does nothing.
    /// </summary>
    public PlayerGenerate playerGenerate;

    // Filter groups: header buttons, headers and body panels.
    public Button posHeaderButton, defSpPosHeaderButton, midSpPosHeaderButton, forSpPosHeaderButton;
    public Button qualityHeaderButton, ageHeaderButton, nationalityHeaderButton, leagueHeaderButton;
    public Label posHeaderText, defSpPosHeaderText, midSpPosHeaderText, forSpPosHeaderText, qualityHeaderText, ageHeaderText;
    public Image nationalityHeaderSprite, leagueHeaderSprite;
    public Node posBodyPanel, defSpPosBodyPanel, midSpPosBodyPanel, forSpPosBodyPanel;
    public Node qualityBodyPanel, ageBodyPanel, nationalityBodyPanel, leagueBodyPanel;
    /// <summary>
    /// The whole groups, shown or hidden to suit the chosen position; the body panels of the same
    /// names hold only the part that a header button opens and closes.
    /// </summary>
    public Node defSpPosPanel, midSpPosPanel, forSpPosPanel;

    public Button posNoPreferenceButton, posGoalkeeperButton, posDefenderButton, posMidfielderButton, posForwardButton;
    public Button defSpPosNoPreferenceButton, defSpPosLBButton, defSpPosCBButton, defSpPosRBButton;
    public Button midSpPosNoPreferenceButton, midSpPosLMButton, midSpPosCAMButton, midSpPosCMButton, midSpPosCDMButton, midSpPosRMButton;
    public Button forSpPosNoPreferenceButton, forSpPosLFButton, forSpPosSTButton, forSpPosRFButton;

    public Button quality0140Button, quality5059Button, quality6069Button, quality7079Button, quality8084Button, quality8599Button;
    public TextInput qualityMinForm, qualityMaxForm;
    public Button age25Button, age2529Button, age29Button;
    public TextInput ageMinForm, ageMaxForm;

    /// <summary>Country buttons by their word: natSpainButton is natButtons["Spain"].</summary>
    public readonly Dictionary<string, Button> natButtons = new Dictionary<string, Button>(StringComparer.Ordinal);
    /// <summary>
    /// League buttons use the same words and ids as the countries, so Countries serves both
    /// dictionaries.
    /// </summary>
    public readonly Dictionary<string, Button> lgButtons = new Dictionary<string, Button>(StringComparer.Ordinal);

    // Searches.
    public Button searchByFiltersButton, likedPlayersButton, inFormPlayersButton, revertFiltersButton, openSearchByNameButton;
    public Node searchByNamePanel;
    public TextInput searchByNameForm;
    public Button searchByNameButton;
    public Button backButton, searchByNameBackButton;

    // Pop-ups.
    public Node missingCharacterPopUpPanel, invalidSearchPopUpPanel, noLikedPlayerPopUpPanel, missingLikeLimitPopUpPanel;
    public Button missingCharacterPopUpCloseButton, missingCharacterPopUpOkayButton;
    public Button invalidSearchPopUpCloseButton, invalidSearchPopUpOkayButton;
    public Button noLikedPlayerPopUpCloseButton, noLikedPlayerPopUpOkayButton;
    public Button missingLikeLimitPopUpCloseButton, missingLikeLimitPopUpOkayButton;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        sqliteManager = SqliteManager.Instance;
        userManager = UserManager.Instance;
        sprites = Sprites.Instance;
        languageId = Prefs.GetLanguage();
        // Every panel of a freshly built screen is off screen, so a state left from an earlier visit
        // would point the back key at panels that are not there.
        sceneCases.scout = SceneCases.Scout.Idle;
        // Closing the result list or the invalid-search pop-up copies this value into scout, so it
        // has to start out clean as well.
        sceneCases.scoutPre1 = SceneCases.Scout.Idle;
    }

    /// <summary>
    /// FilterController is static and can still hold the choices of an earlier visit, so
    /// RevertFilters runs here to bring the stored filters and the fresh headers to the same
    /// values.
    /// </summary>
    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
        RevertFilters();
        sqliteManager?.ConnectDB();
    }

    protected override void OnFrame() => SceneStateControl();

    public void AccessToComponents()
    {
        playerDetail = ScreenLookup.Find("PlayerDetail", () => Runtime.FindObjectOfType<IPlayerCard>());
        playerGenerate = ScreenLookup.Find("PlayerGenerate", () => Runtime.FindObjectOfType<PlayerGenerate>());
    }

    /// <summary>
    /// Meant to run once per screen, as a second call would subscribe the form handlers again. The
    /// codes and ranges given here are repeated in LightChoices, and the two must agree or a tapped
    /// option will not light.
    /// </summary>
    public void AssignDelegates()
    {
        On(posHeaderButton, () => MyFunctions.SwitchVisibilityPanel(posBodyPanel));
        On(defSpPosHeaderButton, () => MyFunctions.SwitchVisibilityPanel(defSpPosBodyPanel));
        On(midSpPosHeaderButton, () => MyFunctions.SwitchVisibilityPanel(midSpPosBodyPanel));
        On(forSpPosHeaderButton, () => MyFunctions.SwitchVisibilityPanel(forSpPosBodyPanel));
        On(qualityHeaderButton, () => MyFunctions.SwitchVisibilityPanel(qualityBodyPanel));
        On(ageHeaderButton, () => MyFunctions.SwitchVisibilityPanel(ageBodyPanel));
        On(nationalityHeaderButton, () => MyFunctions.SwitchVisibilityPanel(nationalityBodyPanel));
        On(leagueHeaderButton, () => MyFunctions.SwitchVisibilityPanel(leagueBodyPanel));

        // Position codes count from the front of the field to the back: 1 forward, 2 midfielder, 3
        // defender, 4 goalkeeper, with 0 for no preference.
        On(posNoPreferenceButton, () => SetPosition(0));
        On(posForwardButton, () => SetPosition(1));
        On(posMidfielderButton, () => SetPosition(2));
        On(posDefenderButton, () => SetPosition(3));
        On(posGoalkeeperButton, () => SetPosition(4));
        // All three groups share 0 for no preference, so any of these buttons clears the specific
        // position as a whole.
        On(defSpPosNoPreferenceButton, () => SetSpecificPosition(0));
        On(midSpPosNoPreferenceButton, () => SetSpecificPosition(0));
        On(forSpPosNoPreferenceButton, () => SetSpecificPosition(0));
        On(defSpPosLBButton, () => SetSpecificPosition(9));
        On(defSpPosCBButton, () => SetSpecificPosition(3));
        On(defSpPosRBButton, () => SetSpecificPosition(12));
        On(midSpPosLMButton, () => SetSpecificPosition(7));
        On(midSpPosCAMButton, () => SetSpecificPosition(1));
        On(midSpPosCMButton, () => SetSpecificPosition(2));
        On(midSpPosCDMButton, () => SetSpecificPosition(5));
        On(midSpPosRMButton, () => SetSpecificPosition(10));
        On(forSpPosLFButton, () => SetSpecificPosition(8));
        On(forSpPosSTButton, () => SetSpecificPosition(4));
        On(forSpPosRFButton, () => SetSpecificPosition(11));

        // The stored range is what counts, not the digits in the button's name: this one stores 1
        // to 49. The six ranges adjoin without overlap up to 99.
        On(quality0140Button, () => SetQualityRange(1, 49));
        On(quality5059Button, () => SetQualityRange(50, 59));
        On(quality6069Button, () => SetQualityRange(60, 69));
        On(quality7079Button, () => SetQualityRange(70, 79));
        On(quality8084Button, () => SetQualityRange(80, 84));
        On(quality8599Button, () => SetQualityRange(85, 99));
        if (qualityMinForm != null) qualityMinForm.OnEndEdit += _ => SetQualityRangeByForm();
        if (qualityMaxForm != null) qualityMaxForm.OnEndEdit += _ => SetQualityRangeByForm();
        // As with the qualities, the limits come from the arguments: up to 24, 25 to 29, and from
        // 30 on, so an age falls in one preset only.
        On(age25Button, () => SetAgeRange(10, 24));
        On(age2529Button, () => SetAgeRange(25, 29));
        On(age29Button, () => SetAgeRange(30, 60));
        if (ageMinForm != null) ageMinForm.OnEndEdit += _ => SetAgeRangeByForm();
        if (ageMaxForm != null) ageMaxForm.OnEndEdit += _ => SetAgeRangeByForm();

        // A word may have a nationality button, a league button, both or neither; whichever is
        // missing is passed over.
        foreach ((string word, int id) in Countries)
        {
            int countryId = id;
            if (natButtons.TryGetValue(word, out Button nat)) On(nat, () => SetNationality(countryId));
            if (lgButtons.TryGetValue(word, out Button lg)) On(lg, () => SetLeague(countryId));
        }

        On(searchByFiltersButton, SearchByFilters);
        On(likedPlayersButton, GetLikedPlayers);
        On(inFormPlayersButton, GetInFormPlayers);
        On(revertFiltersButton, RevertFilters);
        On(openSearchByNameButton, OpenSearchByNamePanel);
        On(searchByNameButton, SearchByName);
        // Enter in the name field searches, as the button does.
        if (searchByNameForm != null) searchByNameForm.OnSubmit += _ => SearchByName();

        On(invalidSearchPopUpCloseButton, CloseInvalidSearch);
        On(invalidSearchPopUpOkayButton, CloseInvalidSearch);
        On(missingCharacterPopUpCloseButton, CloseMissingCharacter);
        On(missingCharacterPopUpOkayButton, CloseMissingCharacter);
        On(noLikedPlayerPopUpCloseButton, CloseNoLikedPlayer);
        On(noLikedPlayerPopUpOkayButton, CloseNoLikedPlayer);
        On(missingLikeLimitPopUpCloseButton, CloseMissingLikeLimit);
        On(missingLikeLimitPopUpOkayButton, CloseMissingLikeLimit);

        // The arrows in the title bars do what the back key does.
        On(backButton, PressBack);
        On(searchByNameBackButton, PressBack);
    }

    /// <summary>
    /// Queues a back key press instead of closing anything itself, so the arrows go through
    /// SceneStateControl and cannot drift from what the key does.
    /// </summary>
    private void PressBack() => Runtime.Enqueue(new KeyPressed(Key.Back));

    /// <summary>
    /// The invariant digits serve both as lookup keys for the translations and as the numbers in
    /// the range headers, so they must not vary with the device's culture.
    /// </summary>
    private static string Code(int n) => n.ToString(CultureInfo.InvariantCulture);

    private string PositionText(int code) => TranslateDatabase.Text(TranslateDatabase.positions, Code(code), languageId);

    private string SpecificPositionText(int code) => TranslateDatabase.Text(TranslateDatabase.specificPositions, Code(code), languageId);

    private static void SetText(Label label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static void Hide(Node panel)
    {
        if (panel != null) panel.SetActive(false);
    }

    /// <summary>
    /// Shares its name with the overload that starts a search; the argument types tell them apart.
    /// </summary>
    private static void Show(Node panel, bool shown)
    {
        if (panel != null) panel.SetActive(shown);
    }

    // ---------- filters ----------

    public void SetPosition(int positionId)
    {
        // Compared before the new value is stored below. Tapping the current position again keeps
        // the specific choice: with defender and 9 chosen, a second tap on defender leaves 9,
        // while a tap on midfielder resets it to 0.
        if (positionId != FilterController.position)
        {
            // Only the group that belongs to the position is shown. Goalkeeper and no preference
            // have no specific positions, so they hide all three.
            switch (positionId)
            {
                case 1: SetVisibilitySpPosOptions(false, false, true); break;
                case 2: SetVisibilitySpPosOptions(false, true, false); break;
                case 3: SetVisibilitySpPosOptions(true, false, false); break;
                default: SetVisibilitySpPosOptions(false, false, false); break;
            }
            // A specific code belongs to one position only. Left in place, a 9 from the defenders
            // would be combined with position 2 and the query would ask for both.
            SetSpecificPosition(0);
        }
        FilterController.position = positionId;
        SetText(posHeaderText, PositionText(positionId));
        MyFunctions.SwitchVisibilityPanel(posBodyPanel);
        LightChoices();
    }

    public void SetVisibilitySpPosOptions(bool defSpPos, bool midSpPos, bool forSpPos)
    {
        Show(defSpPosPanel, defSpPos);
        Show(midSpPosPanel, midSpPos);
        Show(forSpPosPanel, forSpPos);
    }

    /// <summary>
    /// Stores the code, then finds its group through the code arrays and updates that group's
    /// header alone: 9 is in DefenceCodes, so only the defence header changes. Zero belongs to all
    /// groups and resets the three together.
    /// </summary>
    public void SetSpecificPosition(int specificPositionId)
    {
        FilterController.specificPosition = specificPositionId;
        if (specificPositionId == 0)
        {
            // Hidden outright and not switched, because some of these bodies may be closed already
            // and must stay so.
            Hide(defSpPosBodyPanel);
            Hide(midSpPosBodyPanel);
            Hide(forSpPosBodyPanel);
            string none = SpecificPositionText(0);
            SetText(defSpPosHeaderText, none);
            SetText(midSpPosHeaderText, none);
            SetText(forSpPosHeaderText, none);
        }
        else if (Array.IndexOf(DefenceCodes, specificPositionId) >= 0)
        {
            MyFunctions.SwitchVisibilityPanel(defSpPosBodyPanel);
            SetText(defSpPosHeaderText, SpecificPositionText(specificPositionId));
        }
        else if (Array.IndexOf(MidfieldCodes, specificPositionId) >= 0)
        {
            MyFunctions.SwitchVisibilityPanel(midSpPosBodyPanel);
            SetText(midSpPosHeaderText, SpecificPositionText(specificPositionId));
        }
        else if (Array.IndexOf(ForwardCodes, specificPositionId) >= 0)
        {
            MyFunctions.SwitchVisibilityPanel(forSpPosBodyPanel);
            SetText(forSpPosHeaderText, SpecificPositionText(specificPositionId));
        }
        LightChoices();
    }

    /// <summary>
    /// For 25 and 29 this gives "25 - 29".
    /// </summary>
    private static string RangeText(int min, int max) => Code(min) + " - " + Code(max);

    /// <summary>
    /// Used by the presets and by RevertFilters: both ends are stored first, since the lights at
    /// the end compare the stored pair with each preset.
    /// </summary>
    public void SetAgeRange(int ageMin, int ageMax)
    {
        FilterController.ageMin = ageMin;
        FilterController.ageMax = ageMax;
        SetText(ageHeaderText, RangeText(ageMin, ageMax));
        MyFunctions.SwitchVisibilityPanel(ageBodyPanel);
        LightChoices();
    }

    public void SetQualityRange(int qualityMin, int qualityMax)
    {
        FilterController.qualityMin = qualityMin;
        FilterController.qualityMax = qualityMax;
        SetText(qualityHeaderText, RangeText(qualityMin, qualityMax));
        MyFunctions.SwitchVisibilityPanel(qualityBodyPanel);
        LightChoices();
    }

    private static bool TryWhole(TextInput form, out int value)
    {
        // Set first because a null form skips the parse. Spaces around the number and a leading
        // sign are accepted, so " 25 " gives 25; empty text, "2.5" or a number beyond 32 bits
        // gives false.
        value = 0;
        return form != null && int.TryParse(form.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    // A bad minimum stores nothing and a good minimum with a bad maximum stores the minimum only; the
    // header then shows the stored pair, so it always says what the search will apply.
    public void SetAgeRangeByForm()
    {
        // Runs when either field is left, and reads both. With 25 to 29 stored, a minimum of 20
        // and an empty maximum give 20 to 29; an empty minimum leaves 25 to 29 whatever the
        // maximum says.
        if (TryWhole(ageMinForm, out int min))
        {
            FilterController.ageMin = min;
            if (TryWhole(ageMaxForm, out int max)) FilterController.ageMax = max;
        }
        // The body panel is not switched here as it is for a preset, so the other field stays
        // within reach.
        SetText(ageHeaderText, RangeText(FilterController.ageMin, FilterController.ageMax));
        LightChoices();
    }

    /// <summary>
    /// Follows the same rule as the age form: the maximum is read only once the minimum has parsed.
    /// Typing 80 and 84 lights the matching preset, as if it had been tapped.
    /// </summary>
    public void SetQualityRangeByForm()
    {
        if (TryWhole(qualityMinForm, out int min))
        {
            FilterController.qualityMin = min;
            if (TryWhole(qualityMaxForm, out int max)) FilterController.qualityMax = max;
        }
        SetText(qualityHeaderText, RangeText(FilterController.qualityMin, FilterController.qualityMax));
        LightChoices();
    }

    // The header's flag takes the name its chooser's flag shows.
    private static void NameChosenFlag(Image header, Dictionary<string, Button> choosers, int countryId)
    {
        Tooltip tip = header?.Node.Get<Tooltip>();
        if (tip == null) return;
        // Goes from id to word to button: 25 gives "Spain", then the tooltip of that button. An id
        // not in the table yields a default tuple whose word is null, and the header's tooltip
        // text is then cleared.
        string word = Array.Find(Countries, c => c.id == countryId).word;
        tip.Text = word != null && choosers.TryGetValue(word, out Button b) ? b.Node.Get<Tooltip>()?.Text : null;
    }

    /// <summary>
    /// Uses the shared instance when the field is not set, and the placeholder image when there is
    /// no flag, so a header is never given a null sprite.
    /// </summary>
    private string FlagOf(int countryId) => (sprites ?? Sprites.Instance)?.Flag(countryId) ?? Sprites.PlaceholderImage;

    public void SetNationality(int nationalityId)
    {
        FilterController.nationality = nationalityId;
        if (nationalityHeaderSprite != null) nationalityHeaderSprite.Sprite = FlagOf(nationalityId);
        NameChosenFlag(nationalityHeaderSprite, natButtons, nationalityId);
        MyFunctions.SwitchVisibilityPanel(nationalityBodyPanel);
        LightChoices();
    }

    /// <summary>
    /// The league is chosen by country, so the id is a country id and the header shows that
    /// country's flag.
    /// </summary>
    public void SetLeague(int leagueId)
    {
        FilterController.league = leagueId;
        if (leagueHeaderSprite != null) leagueHeaderSprite.Sprite = FlagOf(leagueId);
        NameChosenFlag(leagueHeaderSprite, lgButtons, leagueId);
        MyFunctions.SwitchVisibilityPanel(leagueBodyPanel);
        LightChoices();
    }

    /// <summary>
    /// Goes through the setters so that headers, flags and stored values change together.
    /// SetPosition compares with the stored position, so it comes before the controller's own
    /// reset: if that had already put 0 there, the specific groups would not be hidden.
    /// </summary>
    public void RevertFilters()
    {
        SetPosition(0);
        SetNationality(0);
        SetLeague(0);
        SetAgeRange(FilterController.DefaultAgeMin, FilterController.DefaultAgeMax);
        SetQualityRange(FilterController.DefaultQualityMin, FilterController.DefaultQualityMax);
        if (searchByNameForm != null) searchByNameForm.Text = "";
        FilterController.RevertFilters();
        // The setters above switch their bodies just as a header tap does, which can leave one
        // open, so all eight are closed afterwards.
        foreach (Node body in new[] { posBodyPanel, defSpPosBodyPanel, midSpPosBodyPanel, forSpPosBodyPanel, ageBodyPanel, qualityBodyPanel, nationalityBodyPanel, leagueBodyPanel })
            Hide(body);
        // Repeated after the controller's reset, so the lights show the values that finally stand.
        LightChoices();
    }

    /// <summary>Lights the option of each chooser that the search will apply; a typed range lights a preset only when it is one.</summary>
    public void LightChoices()
    {
        (Button b, int code)[] positions =
        {
            (posNoPreferenceButton, 0), (posForwardButton, 1), (posMidfielderButton, 2), (posDefenderButton, 3), (posGoalkeeperButton, 4),
        };
        foreach ((Button b, int code) in positions) ChoiceMark.Set(b, code == FilterController.position);
        (Button b, int code)[] specific =
        {
            (defSpPosNoPreferenceButton, 0), (midSpPosNoPreferenceButton, 0), (forSpPosNoPreferenceButton, 0),
            (defSpPosLBButton, 9), (defSpPosCBButton, 3), (defSpPosRBButton, 12),
            (midSpPosLMButton, 7), (midSpPosCAMButton, 1), (midSpPosCMButton, 2), (midSpPosCDMButton, 5), (midSpPosRMButton, 10),
            (forSpPosLFButton, 8), (forSpPosSTButton, 4), (forSpPosRFButton, 11),
        };
        // The three no-preference buttons light together on 0; any other code lights one button.
        foreach ((Button b, int code) in specific) ChoiceMark.Set(b, code == FilterController.specificPosition);
        (Button b, int min, int max)[] qualities =
        {
            (quality0140Button, 1, 49), (quality5059Button, 50, 59), (quality6069Button, 60, 69),
            (quality7079Button, 70, 79), (quality8084Button, 80, 84), (quality8599Button, 85, 99),
        };
        // Both ends must match: 80 to 84 lights its preset, while a typed 80 to 83 lights none.
        foreach ((Button b, int min, int max) in qualities)
            ChoiceMark.Set(b, min == FilterController.qualityMin && max == FilterController.qualityMax);
        (Button b, int min, int max)[] ages = { (age25Button, 10, 24), (age2529Button, 25, 29), (age29Button, 30, 60) };
        foreach ((Button b, int min, int max) in ages)
            ChoiceMark.Set(b, min == FilterController.ageMin && max == FilterController.ageMax);
        foreach ((string word, int id) in Countries)
        {
            // A word without a button passes null on to ChoiceMark.Set.
            ChoiceMark.Set(natButtons.GetValueOrDefault(word), id == FilterController.nationality);
            ChoiceMark.Set(lgButtons.GetValueOrDefault(word), id == FilterController.league);
        }
    }

    // ---------- searches ----------

    public PlayerQuery GenerateQuery()
        => PlayerQuery.Filter(FilterController.ageMin, FilterController.ageMax, FilterController.qualityMin, FilterController.qualityMax,
            FilterController.position, FilterController.specificPosition, FilterController.nationality, FilterController.league);

    private void Show(PlayerGenerate.GenerateTypes type, PlayerQuery query)
    {
        if (playerGenerate == null) return;
        playerGenerate.GeneratePlayers(type, query);
    }

    /// <summary>
    /// The query is built from the filters as they stand at the tap.
    /// </summary>
    public void SearchByFilters() => Show(PlayerGenerate.GenerateTypes.ByFilter, GenerateQuery());

    public void OpenSearchByNamePanel()
    {
        TweenManager.LeftToCenter(searchByNamePanel, SlideTime);
        // Without this the back key would still see the idle state and leave for the home screen
        // instead of closing the panel.
        sceneCases.scout = SceneCases.Scout.SearchByName;
        // The field takes the keyboard at once, so the first letters typed are not lost.
        searchByNameForm?.ActivateInputField();
    }

    public void SearchByName()
    {
        // Counted as it will be searched: control characters never reach the query.
        string typed = PlayerQuery.SearchText(searchByNameForm?.Text);
        // Two characters bring up the pop-up and three start the search.
        if (typed.Length >= 3)
        {
            // The text goes in only as a bound parameter of the name query.
            Show(PlayerGenerate.GenerateTypes.ByName, PlayerQuery.Name(typed));
            return;
        }
        TweenManager.RightToCenter(missingCharacterPopUpPanel, SlideTime);
        // Puts the pop-up on top for the back key; closing it returns to the name panel beneath.
        sceneCases.scout = SceneCases.Scout.MissingCharacter;
    }

    /// <summary>
    /// The liked players, or the no-liked-player pop-up. The list itself decides: the count field
    /// lags behind it until a hosted write completes, and an empty list has no first id to take.
    /// </summary>
    public void GetLikedPlayers()
    {
        // A missing user manager is treated like an empty list and ends in the same pop-up.
        List<string> liked = userManager?.likedPlayers;
        if (liked == null || liked.Count == 0)
        {
            TweenManager.RightToCenter(noLikedPlayerPopUpPanel, SlideTime);
            sceneCases.scout = SceneCases.Scout.NoLikedPlayer;
            return;
        }
        // The query gets a copy, so a like added or removed later does not change the ids it was
        // built with.
        Show(PlayerGenerate.GenerateTypes.ByFilter, PlayerQuery.Liked(liked.ToList()));
    }

    /// <summary>The in-form players; with none loaded the button does nothing.</summary>
    public void GetInFormPlayers()
    {
        if (InFormPlayer.inFormPlayerList.Count < 1) return;
        // ToList takes the ids at once, in the list's own order, so the query does not depend on
        // later changes to the static list.
        Show(PlayerGenerate.GenerateTypes.ByFilter, PlayerQuery.InForm(InFormPlayer.inFormPlayerList.Values.Select(p => p.id).ToList()));
    }

    // ---------- pop-ups and the back key ----------

    private void CloseInvalidSearch()
    {
        TweenManager.CenterToRight(invalidSearchPopUpPanel, SlideTime);
        // Returns to the remembered state, whereas the other three pop-ups each return to a fixed
        // one.
        sceneCases.scout = sceneCases.scoutPre1;
    }

    private void CloseMissingCharacter()
    {
        TweenManager.CenterToRight(missingCharacterPopUpPanel, SlideTime);
        // This pop-up opens only from the name search, so that panel is what lies beneath it.
        sceneCases.scout = SceneCases.Scout.SearchByName;
    }

    private void CloseNoLikedPlayer()
    {
        TweenManager.CenterToRight(noLikedPlayerPopUpPanel, SlideTime);
        sceneCases.scout = SceneCases.Scout.Idle;
    }

    private void CloseMissingLikeLimit()
    {
        TweenManager.CenterToRight(missingLikeLimitPopUpPanel, SlideTime);
        // The card becomes the top panel again, so the next back press closes the card.
        sceneCases.scout = SceneCases.Scout.PlayerDetail;
    }

    /// <summary>
    /// Closes one layer per press. From a player's card the first press goes to the result list,
    /// the second to the state in scoutPre1, and if that is Idle, the third goes home.
    /// </summary>
    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        // A notice over the card closes first; the card stays.
        if (NoticePopUp.CloseOpen(Runtime)) return;
        // Each case must leave scout naming the panel that is now on top; a state that stayed
        // behind would make the next press slide the same panel again.
        switch (sceneCases.scout)
        {
            case SceneCases.Scout.Idle:
                // Idle means that nothing is open over the filters, and only then does the key
                // leave the screen.
                MyFunctions.ChangeScene("Home");
                break;
            case SceneCases.Scout.SearchByName:
                // The field leaves with its panel; typing must not go on into it off screen.
                if (searchByNameForm != null && searchByNameForm.IsFocused) Runtime.Input.SetFocus(null);
                TweenManager.CenterToLeft(searchByNamePanel, SlideTime);
                sceneCases.scout = SceneCases.Scout.Idle;
                break;
            case SceneCases.Scout.PlayerRLV:
                TweenManager.CenterToLeft(playerGenerate?.rlviPanel, SlideTime);
                // A search can start from the filters or from the name panel, so the state beneath
                // the list is looked up and not fixed.
                sceneCases.scout = sceneCases.scoutPre1;
                break;
            case SceneCases.Scout.PlayerDetail:
                TweenManager.CenterToLeft(playerDetail?.CardPanel, SlideTime);
                sceneCases.scout = SceneCases.Scout.PlayerRLV;
                break;
            case SceneCases.Scout.MissingCharacter:
                // The pop-ups close through the same methods as their own buttons, which keeps the
                // slide and the following state the same either way.
                CloseMissingCharacter();
                break;
            case SceneCases.Scout.InvalidSearch:
                CloseInvalidSearch();
                break;
            case SceneCases.Scout.MissingLikeLimit:
                CloseMissingLikeLimit();
                break;
            case SceneCases.Scout.NoLikedPlayer:
                CloseNoLikedPlayer();
                break;
        }
    }
}
