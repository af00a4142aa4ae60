/*
 * Drives Home's user-name and policy panels through the headless app, from a fresh sign-up to the
 * stored record. NewAccountOnHome gives a test its own AccountRig. The test types and taps by
 * widget name, waits with Until where the services must answer, then compares the panel, the
 * in-memory user and the value read back by Stored. The name rows cover what is typed, how it is
 * folded to lower case and the reason shown for a refusal. The rig replaces static state such as
 * the database path, so a test must dispose it.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Cloud.Screens;

public class HomeAccountPanelTests
{
    /// <summary>
    /// Signs up through the screens with a fixed password, which leaves the account without a user
    /// name and so with the user-name panel open. Changes to appRecord go into the seed before the
    /// services open, so the policy versions are in place when Home first loads. The caller owns
    /// the returned rig and disposes it.
    /// </summary>
    private static AccountRig NewAccountOnHome(string email = "fan@example.com", Action<Dictionary<string, object>> appRecord = null,
        int language = 0)
    {
        var rig = new AccountRig(language, appRecord).StartOnLogin();
        rig.SignUpThroughScreens(email, "secret12");
        // Gives Home's panels time to open before the caller looks at them.
        rig.D.Advance(0.3f);
        return rig;
    }

    /// <summary>
    /// The first four rows walk the length limits: 4 letters fail, 5 and 20 pass, 21 fail. A
    /// refused name is still shown lower-cased, so folding happens before the rule is judged.
    /// "none" is refused while "nonesuch" passes, so beginning with that word is not enough for a
    /// refusal.
    /// </summary>
    public static readonly TheoryData<string, string, bool> Names = new()
    {
        // typed, what the field then holds, whether it can be confirmed
        { "abcd", "abcd", false },
        { "abcde", "abcde", true },
        { "abcdefghijklmnopqrst", "abcdefghijklmnopqrst", true },
        { "abcdefghijklmnopqrstu", "abcdefghijklmnopqrstu", false },
        { "FieldFan", "fieldfan", true },
        { "MyGuEst7", "myguest7", false },
        { "vantrelfan", "vantrelfan", false },
        { "admin", "admin", false },
        { "ADMIN", "admin", false },
        { "None", "none", false },
        { "nonesuch", "nonesuch", true },
        { "ab.cde", "ab.cde", false },
        { "ab/cde", "ab/cde", false },
        { "ab#cde", "ab#cde", false },
        { "ab$cde", "ab$cde", false },
        { "ab[cde]", "ab[cde]", false },
        { "ÇAĞRIŞIM", "çağrişim", true },
        { "ИГРОК123", "игрок123", true },
        { "ΣΟΦΟΣ7", "σοφος7", true },          // the last sigma of a word is the final one
        { "σοφοσ7", "σοφος7", true },
        { "ADMİN", "admin", false },          // the dotted capital I lowers to a plain i
        { "ｆｉｅｌｄｆａｎ", "fieldfan", true },  // full-width letters take their plain form
        { "b\u043Ebby1", "b\u043Ebby1", false }, // a Cyrillic o among Latin letters
        { "field fan", "field fan", false },
        { "field\u200Bfan", "field\u200Bfan", false },
    };

    /// <summary>
    /// The panel opens by itself for an account without a name, with confirm hidden while the field
    /// is empty. The folded text and the state of confirm are then read straight after typing, with
    /// no wait for the services.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void The_name_is_lower_cased_as_typed_and_offered_only_while_it_passes_the_rule(string typed, string shown, bool offered)
    {
        using var rig = NewAccountOnHome();
        Assert.True(rig.D.IsShown("usernamePanel"));
        Assert.False(rig.D.IsShown("confirmObject"));
        rig.D.Type("usernameForm", typed);
        Assert.Equal(shown, rig.D.Text("usernameForm"));
        Assert.Equal(offered, rig.D.IsShown("confirmObject"));
    }

    /// <summary>
    /// The number is the language setting the rig starts with: 0 gives English, 1 Turkish and 3
    /// Russian texts. The refused names other than "abcd" have 5 to 20 characters, so their reason
    /// cannot be the length. An empty reason marks a name that passes.
    /// </summary>
    public static readonly TheoryData<int, string, string> Reasons = new()
    {
        { 0, "abcd", "A user name has 5 to 20 characters." },
        { 0, "ADMİN", "This name is reserved. Please choose another one." },
        { 0, "myguest7", "This name is reserved. Please choose another one." },
        { 0, "field fan", "Spaces, hidden characters and . # $ [ ] / cannot be part of a user name." },
        { 0, "b\u043Ebby1", "Use the letters of one alphabet only (Latin, Cyrillic or Greek)." },
        { 0, "fieldfan", "" },
        { 1, "abcd", "Kullanıcı adı 5 ile 20 karakter arasında olmalıdır." },
        { 3, "ab.cde", "Пробелы, невидимые символы и . # $ [ ] / нельзя использовать в имени пользователя." },
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void While_confirm_stays_hidden_the_panel_says_why_in_the_screens_language(int language, string typed, string reason)
    {
        using var rig = NewAccountOnHome(language: language);
        rig.D.Type("usernameForm", typed);
        rig.D.Step();
        Assert.Equal(reason, rig.D.Text("errorText"));
        // Ties the two together: "fieldfan" has no reason and shows confirm, while a row with a
        // reason must keep it hidden.
        Assert.Equal(reason == "", rig.D.IsShown("confirmObject"));
        // Emptied, the field gives no reason.
        rig.D.Type("usernameForm", "");
        rig.D.Step();
        Assert.Equal("", rig.D.Text("errorText"));
    }

    /// <summary>
    /// In the first row the caret stands at 8 after "fieldfan"; two Lefts bring it to 6, the X goes
    /// in there as x, and the caret ends at 7. In the second row the sigma in front of the new
    /// letter changes form as well, yet the caret just moves from 5 to 6.
    /// </summary>
    [Theory]
    [InlineData("fieldfan", 2, "X", "fieldfxan", 7)]   // a capital typed in the middle is lowered where the caret stands
    [InlineData("ΣΟΦΟΣ", 0, "Ι", "σοφοσι", 6)]        // a final sigma becomes a medial one when the word goes on
    public void A_letter_typed_after_the_name_is_lowered_with_the_caret_kept(string first, int lefts, string typed, string shown, int caret)
    {
        using var rig = NewAccountOnHome();
        rig.D.Type("usernameForm", first);
        for (int i = 0; i < lefts; i++) rig.D.PressKey(Key.Left);
        // Queued as a raw event so that the text lands at the caret of the focused field; Type
        // would replace the content by default. Nothing is handled until the Step below.
        rig.App.Runtime.Enqueue(new TextTyped(typed));
        rig.D.Step();
        Assert.Equal(shown, rig.D.Text("usernameForm"));
        Assert.Equal(caret, rig.D.Get<TextInput>("usernameForm").CaretPosition);
    }

    /// <summary>
    /// Asks the rule directly, without a screen. The names have 6 characters, so their length is
    /// allowed and the single odd character must be what fails them.
    /// </summary>
    [Theory]
    [InlineData("abc\u0000de")]
    [InlineData("abc\u001fde")]
    [InlineData("abc\u007fde")]
    [InlineData("abc]de")]
    public void A_name_with_a_control_or_key_character_never_passes(string name)
        => Assert.False(CheckUsername.PassesRule(name));

    /// <summary>
    /// Follows one claim to its end: Home is in ChangeUsername while the panel asks, the stored
    /// name locks the field and swaps confirm for continue, and continue puts Home back to Idle.
    /// </summary>
    [Fact]
    public void Claiming_a_name_stores_it_locks_the_field_and_continue_returns_Home_to_Idle()
    {
        using var rig = NewAccountOnHome();
        string uid = rig.User.userId;
        Assert.Equal(SceneCases.Home.ChangeUsername, rig.Cases.home);
        rig.D.Type("usernameForm", "FieldFan");
        rig.D.Tap("confirmObject");
        rig.Until(() => rig.D.IsShown("continueObject"), "the stored name");
        Assert.Equal("The username has been set successfully.", rig.D.Text("resultText"));
        Assert.False(rig.D.Get<TextInput>("usernameForm").Interactable);
        Assert.False(rig.D.IsShown("confirmObject"));
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        Assert.Equal("fieldfan", rig.User.username);
        // Reads the name back from the database, since the check on User covers the in-memory copy
        // alone. Both hold the folded form of "FieldFan".
        Assert.Equal("fieldfan", rig.Stored($"Users/{uid}/accountInfos/username"));

        rig.D.Tap("continueObject");
        rig.D.Advance(0.3f);
        Assert.False(rig.D.IsShown("usernamePanel"));
        Assert.Equal(SceneCases.Home.Idle, rig.Cases.home);
        Assert.Equal("", rig.D.Text("resultText"));

        // The next Home no longer asks.
        rig.App.Open("Home");
        rig.D.Advance(0.3f);
        Assert.False(rig.D.IsShown("usernamePanel"));
    }

    /// <summary>
    /// Constants, because attribute arguments must be compile-time values.
    /// </summary>
    private const string Taken = "This username is already taken. Please try another one.", Stored = "The username has been set successfully.";

    /// <summary>
    /// In the sigma row the held name is stored as "σοφος7", and typing "σοφοσ7" folds to the same
    /// text, so the claim collides. Appending 2 then gives "σοφος72", which is free.
    /// </summary>
    [Theory]
    [InlineData(0, "takenname", "takenname", "takenname2", Taken, Stored)]
    [InlineData(3, "takenname", "takenname", "takenname2", "Это имя пользователя уже занято. Попробуйте другое.", "Имя пользователя успешно установлено.")]
    // Told apart from the held name only by its sigmas, it is that name.
    [InlineData(0, "ΣΟΦΟΣ7", "σοφοσ7", "σοφος72", Taken, Stored)]
    public void A_name_another_account_holds_is_refused_with_the_taken_text_and_an_edit_clears_it(int language, string held, string typed,
        string edited, string taken, string stored)
    {
        // Both accounts are made in one rig and share its store, so the first one's claim still
        // stands when the second asks. SignOut ends on Login, where the next sign-up starts.
        using var rig = NewAccountOnHome("first@example.com", language: language);
        rig.ChooseUsername(held);
        rig.SignOut();
        rig.SignUpThroughScreens("second@example.com", "secret12");
        rig.D.Advance(0.3f);

        rig.D.Type("usernameForm", typed);
        rig.D.Tap("confirmObject");
        rig.Until(() => rig.D.Text("errorText") != "", "the refusal");
        Assert.Equal(taken, rig.D.Text("errorText"));
        // Unlike a stored name, a refused one leaves the field open for editing.
        Assert.True(rig.D.Get<TextInput>("usernameForm").Interactable);
        Assert.False(rig.D.IsShown("continueObject"));
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        // "None" is what username holds while no name has been claimed, so the refused name must
        // not have reached the user.
        Assert.Equal("None", rig.User.username);

        // Appends to the refused name instead of replacing it, so "takenname" becomes
        // "takenname2".
        rig.D.Type("usernameForm", "2", replace: false);
        Assert.Equal("", rig.D.Text("errorText"));
        rig.D.Tap("confirmObject");
        rig.Until(() => rig.D.IsShown("continueObject"), "the stored name");
        Assert.Equal(stored, rig.D.Text("resultText"));
        Assert.Equal(edited, rig.User.username);
    }

    /// <summary>
    /// Keeps the rectangle of each FillRect call so a test can measure what a widget draws; colour
    /// and corner radius are dropped.
    /// </summary>
    private sealed class FillRecorder : NullRenderer
    {
        public readonly List<Rect> Fills = new();
        public override void FillRect(Rect r, Color c, float cornerRadius = 0) => Fills.Add(r);
    }

    [Theory]
    [InlineData("togglePrivacyPolicy")]
    [InlineData("toggleEula")]
    public void A_policy_switch_sits_inside_its_row_padding(string name)
    {
        // An account that accepted both policies at sign-up is still shown both panels when the
        // app record carries versions 2 and 3.
        using var rig = NewAccountOnHome(appRecord: app =>
        {
            app["privacyPolicyVersion"] = 2L;
            app["eulaVersion"] = 3L;
        });
        Node row = rig.D.Find(name);
        Rect r = row.WorldRect;
        var rec = new FillRecorder();
        // Drawing with the identity transform into the row's world rectangle keeps the recorded
        // fills in the same coordinates as the row and its label.
        row.Get<Toggle>().Draw(new DrawContext { Renderer = rec, Transform = Affine.Identity }, r);
        // The widest fill is taken as the switch's track; a toggle that fills nothing would make
        // First throw.
        Rect track = rec.Fills.OrderByDescending(f => f.W).First();
        // The left gap between row edge and label serves as the expected padding, and the gap
        // right of the track must match it within 1. With a label 16 in from the left, a right gap
        // of 15 to 17 passes.
        float pad = rig.D.Find(name + "Label").WorldRect.X - r.X;
        Assert.InRange(r.Right - track.Right, pad - 1, pad + 1);
    }

    [Fact]
    public void Accepting_new_policy_versions_stores_them_and_closes_each_panel()
    {
        using var rig = NewAccountOnHome(appRecord: app =>
        {
            app["privacyPolicyVersion"] = 2L;
            app["eulaVersion"] = 3L;
        });
        string uid = rig.User.userId;
        Assert.True(rig.D.IsShown("privacyPolicyPanel"));
        Assert.True(rig.D.IsShown("eulaPanel"));
        // The user-name panel lies over them: a name first.
        rig.ChooseUsername("policyfan");

        // Continue follows the toggle both ways: hidden at first, shown when on, hidden again when
        // off. The third tap leaves it on so that the panel can be accepted.
        Assert.False(rig.D.IsShown("continueEula"));
        rig.D.Tap("toggleEula");
        Assert.True(rig.D.IsShown("continueEula"));
        rig.D.Tap("toggleEula");
        Assert.False(rig.D.IsShown("continueEula"));
        rig.D.Tap("toggleEula");
        rig.D.Tap("continueEula");
        rig.D.Advance(0.3f);
        Assert.False(rig.D.IsShown("eulaPanel"));
        // Home is already Idle here although the privacy policy is still to be accepted.
        Assert.Equal(SceneCases.Home.Idle, rig.Cases.home);

        rig.D.Tap("togglePrivacyPolicy");
        rig.D.Tap("continuePrivacyPolicy");
        rig.D.Advance(0.3f);
        // Lets the services finish storing before the record is read back.
        rig.Settle(5);
        Assert.False(rig.D.IsShown("privacyPolicyPanel"));
        Assert.Equal("2", rig.Stored($"Users/{uid}/accountInfos/acceptedPrivacyPolicyVersion"));
        Assert.Equal("3", rig.Stored($"Users/{uid}/accountInfos/acceptedEulaVersion"));
        Assert.Equal(2, rig.User.acceptedPrivacyPolicyVersion);
        Assert.Equal(3, rig.User.acceptedEulaVersion);

        // Loading Home again compares the stored versions with the app record once more; 2 and 3
        // now match, so neither panel opens.
        rig.App.Open("Home");
        rig.D.Advance(0.3f);
        Assert.False(rig.D.IsShown("privacyPolicyPanel"));
        Assert.False(rig.D.IsShown("eulaPanel"));
    }
}
