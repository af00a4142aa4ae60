/*
 * Drives the sign-up screen through the running app with simulated taps, typing and keys, then
 * checks what the user sees and what the account store holds. OnSignUp builds an AccountRig, walks
 * it from Login to SignUp and hands it to the test, which owns and disposes it. The policy cover
 * takes the taps on the sign-up and guest buttons until both toggles are on, so tests that
 * register call AcceptBoth first. Results arrive some frames later, so the tests wait with Until,
 * WaitForHome, Settle or Advance before they assert.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Cloud.Screens;

public class SignUpScreenTests
{
    /// <summary>
    /// The language index is handed to the rig before the screen loads, which decides the language
    /// of the error messages. Login and SignUp both have a node named signUpButton, so the wait for
    /// the screen name must come before a test taps that name again.
    /// </summary>
    private static AccountRig OnSignUp(int language = 0)
    {
        var rig = new AccountRig(language).StartOnLogin();
        rig.D.Tap("signUpButton");
        rig.Until(() => rig.Screen == "SignUp", "SignUp");
        rig.D.Step();
        return rig;
    }

    /// <summary>
    /// Each tap flips its toggle, so this accepts the policies only while both are off, as they are
    /// after a fresh load. A second call on the same screen would turn them off and bring the cover
    /// back.
    /// </summary>
    private static void AcceptBoth(AccountRig rig)
    {
        rig.D.Tap("privacyPolicyAcceptToggle");
        rig.D.Tap("eulaAcceptToggle");
    }

    /// <summary>
    /// Keeps the rectangle of each FillRect call and drops colour and corner radius. The toggle is
    /// drawn with an identity transform, so the recorded rectangles can be compared directly with
    /// WorldRect values.
    /// </summary>
    private sealed class TrackRecorder : NullRenderer
    {
        public readonly List<Rect> Fills = new();
        public override void FillRect(Rect r, Color c, float cornerRadius = 0) => Fills.Add(r);
    }

    [Theory]
    [InlineData("privacyPolicyAcceptToggle")]
    [InlineData("eulaAcceptToggle")]
    public void An_acceptance_switch_sits_inside_its_row_padding(string name)
    {
        using var rig = OnSignUp();
        Node row = rig.D.Find(name);
        Rect r = row.WorldRect;
        var rec = new TrackRecorder();
        row.Get<Toggle>().Draw(new DrawContext { Renderer = rec, Transform = Affine.Identity }, r);
        // The widest fill is taken as the track, which leaves out narrower shapes drawn with it.
        Rect track = rec.Fills.OrderByDescending(f => f.W).First();
        Rect label = rig.D.Find(name + "Label").WorldRect;
        // The label's left inset sets the padding expected on the right. With a label 20 units in
        // from the row's left edge, the track must end 19 to 21 units before its right edge.
        float pad = label.X - r.X;
        Assert.InRange(r.Right - track.Right, pad - 1, pad + 1);
    }

    [Fact]
    public void Signing_up_by_typing_and_tapping_reaches_Home_with_the_e_mail_stored_as_typed()
    {
        using var rig = OnSignUp();
        // The mixed case matters: an address lowered anywhere on its way to the user object or the
        // store would fail the comparisons below.
        rig.Fill("New.Player@Example.com", "secret12");
        AcceptBoth(rig);
        rig.D.Tap("signUpButton");
        // Checked with no wait after the tap, so the panel has to come up with the press itself
        // and not with the answer.
        Assert.True(rig.D.IsShown("loadingAsyncPanel"));
        rig.WaitForHome();
        Assert.Equal("New.Player@Example.com", rig.User.email);
        Assert.Equal("New.Player@Example.com", rig.Stored($"Users/{rig.User.userId}/accountInfos/email"));
        Assert.Equal("Email & Password", rig.Stored($"Users/{rig.User.userId}/signUpInfos/signUpType"));
        Assert.Equal("None", rig.User.username);
    }

    [Fact]
    public void The_policy_cover_takes_the_taps_until_both_toggles_are_on_and_comes_back_when_one_goes_off()
    {
        using var rig = OnSignUp();
        Assert.False(rig.D.Get<Toggle>("privacyPolicyAcceptToggle").IsOn);
        Assert.False(rig.D.Get<Toggle>("eulaAcceptToggle").IsOn);
        Assert.True(rig.D.IsShown("policiesPanel"));
        // Tap throws when the button cannot take the press, so the exception is the proof that the
        // cover lies over it.
        Assert.Throws<InvalidOperationException>(() => rig.D.Tap("signUpButton"));
        Assert.Throws<InvalidOperationException>(() => rig.D.Tap("guestLoginButton"));

        rig.D.Tap("privacyPolicyAcceptToggle");
        Assert.True(rig.D.IsShown("policiesPanel"));
        rig.D.Tap("eulaAcceptToggle");
        Assert.False(rig.D.IsShown("policiesPanel"));
        // Only one toggle goes off here, since the cover has to return unless both are on.
        rig.D.Tap("eulaAcceptToggle");
        Assert.True(rig.D.IsShown("policiesPanel"));

        // Enter in a field cannot get past the cover either.
        rig.Fill("cover@example.com", "secret12");
        rig.D.PressKey(Key.Enter);
        // Gives a registration that Enter might have started time to show itself. Without it the
        // two checks below could pass too early.
        rig.Settle(5);
        Assert.Equal("SignUp", rig.Screen);
        Assert.Null(rig.Accounts.CurrentUser);
    }

    public static readonly TheoryData<string, string, string> Refusals = new()
    {
        { "short@example.com", "abc", "The password can not be less than 6 characters." },
        { "not-an-address", "secret12", "Please enter a valid Email address." },
        { "", "secret12", "Email cannot be empty." },
        { "taken@example.com", "secret12", "This Email address is already registered in the system." },
        { "TAKEN@example.com", "secret12", "This Email address is already registered in the system." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_registration_shows_its_message_keeps_the_fields_and_an_edit_clears_it(string email, string password, string message)
    {
        using var rig = OnSignUp();
        bool made = false;
        // Registers the address that the two "taken" rows collide with, going past the screen. The
        // callback comes later, hence the wait, and the sign-out keeps this account from being the
        // current user while the screen is tested.
        rig.Accounts.SignUp("taken@example.com", "another1", _ => made = true);
        rig.Until(() => made, "the first account");
        rig.Accounts.SignOut();

        rig.Fill(email, password);
        AcceptBoth(rig);
        rig.D.Tap("signUpButton");
        // An empty errorText means no message, so the wait ends as soon as some message appears
        // and the exact text is compared afterwards.
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal(message, rig.D.Text("errorText"));
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        Assert.Equal("SignUp", rig.Screen);
        Assert.Equal(email, rig.D.Text("emailForm"));
        Assert.Equal(password, rig.D.Text("passwordForm"));

        // With replace off the "x" is added to what the field holds, so a small edit is enough to
        // clear the message. The Step lets the screen react before the text is read.
        rig.D.Type("emailForm", "x", replace: false);
        rig.D.Step();
        Assert.Equal("", rig.D.Text("errorText"));
    }

    [Fact]
    public void A_guest_enters_with_an_empty_e_mail_and_no_password()
    {
        using var rig = OnSignUp();
        AcceptBoth(rig);
        rig.D.Tap("guestLoginButton");
        rig.WaitForHome();
        // A guest's address is an empty string and not null, so code that reads it must allow for
        // empty.
        Assert.Equal("", rig.User.email);
        Assert.True(rig.Accounts.CurrentUser.IsAnonymous);
        Assert.Equal("Anonymous", rig.Stored($"Users/{rig.User.userId}/signUpInfos/signUpType"));
    }

    [Fact]
    public void Two_presses_in_one_frame_register_once()
    {
        using var rig = OnSignUp();
        rig.Fill("twice@example.com", "secret12");
        AcceptBoth(rig);
        Node b = rig.D.Find("signUpButton");
        Vec2 p = b.WorldRect.Center;
        // The events go straight into the runtime's queue, so the single Step below meets both
        // presses together. Stepping between them would let the first press change the screen
        // before the second arrived.
        for (int i = 0; i < 2; i++)
        {
            rig.App.Runtime.Enqueue(new PointerDown(p));
            rig.App.Runtime.Enqueue(new PointerUp(p));
        }
        rig.D.Step();
        rig.WaitForHome();
        // A second request would have failed on the address the first one took.
        Assert.DoesNotContain(rig.App.Log, l => l.level == 3 && l.text.StartsWith("SignUp", StringComparison.Ordinal));
        Assert.Null(rig.Auth.errorSignUp);
    }

    [Fact]
    public void Enter_in_the_password_field_registers_once_the_policies_are_accepted()
    {
        using var rig = OnSignUp();
        // The toggles come first because tapping them after Fill would move the focus away from
        // the text field, and Enter would then not reach it.
        AcceptBoth(rig);
        rig.Fill("enter@example.com", "secret12");
        rig.D.PressKey(Key.Enter);
        rig.WaitForHome();
        Assert.Equal("enter@example.com", rig.User.email);
    }

    [Fact]
    public void Read_more_opens_each_policy_page()
    {
        using var rig = OnSignUp();
        rig.D.Tap("privacyPoliciyReadMoreButton");
        rig.D.Tap("eulaReadMoreButton");
        // The platform of the rig records addresses and opens no browser, so the cast gives access
        // to the list in the order of the taps.
        var urls = (RecordingUrlOpener)rig.App.Runtime.Platform.Urls;
        Assert.Equal(new[] { AppConfig.Current.privacyPolicyUrl, AppConfig.Current.eulaUrl }, urls.Opened);
        // The link sits by the toggle, and a tap on it must not count as acceptance.
        Assert.False(rig.D.Get<Toggle>("privacyPolicyAcceptToggle").IsOn);
    }

    [Fact]
    public void A_policy_page_the_desktop_cannot_open_is_named_in_a_notice_that_the_back_key_closes()
    {
        using var rig = OnSignUp();
        var urls = (RecordingUrlOpener)rig.App.Runtime.Platform.Urls;
        urls.Fails = true;
        rig.D.Tap("eulaReadMoreButton");
        // Time for the notice to slide in. It rests at X 0 when open, compared to one decimal
        // place, and at a positive X when closed.
        rig.D.Advance(0.3f);
        Assert.True(rig.D.IsShown(NoticePopUp.PageProblemName));
        Assert.Equal(0f, rig.D.Find(NoticePopUp.PageProblemName).X, 1);
        Assert.Equal(AppConfig.Current.eulaUrl, rig.D.Text(NoticePopUp.PageProblemName + "Detail"));
        Assert.Equal("The desktop could not open the page. Open this address in your browser:", rig.D.Text(NoticePopUp.PageProblemName + "Body"));
        rig.D.Back();
        rig.D.Advance(0.3f);
        // Closing is judged by position: the notice has moved off to the right while the screen
        // beneath stays SignUp.
        Assert.True(rig.D.Find(NoticePopUp.PageProblemName).X > 0);
        Assert.Equal("SignUp", rig.Screen);
        // A page the desktop opens shows nothing.
        urls.Fails = false;
        rig.D.Tap("privacyPoliciyReadMoreButton");
        rig.D.Advance(0.3f);
        Assert.True(rig.D.Find(NoticePopUp.PageProblemName).X > 0);
        // The failed attempt is recorded too, so both addresses are listed, the refused one first.
        Assert.Equal(new[] { AppConfig.Current.eulaUrl, AppConfig.Current.privacyPolicyUrl }, urls.Opened);
    }

    [Fact]
    public void Back_key_ladder_language_panel_then_Login()
    {
        using var rig = OnSignUp();
        rig.D.Tap("languageButton");
        rig.D.Advance(0.3f);
        Assert.Equal(SceneCases.SignUp.Languages, rig.Cases.signUp);
        Assert.True(rig.D.IsShown("languagesPanel"));
        rig.D.Back();
        rig.D.Advance(0.3f);
        Assert.Equal(SceneCases.SignUp.Idle, rig.Cases.signUp);
        Assert.False(rig.D.IsShown("languagesPanel"));
        Assert.Equal("SignUp", rig.Screen);

        // The Arabic notice holds the back key until its own buttons close it.
        rig.D.Tap("languageButton");
        rig.D.Advance(0.3f);
        rig.D.Tap("arabicButton");
        rig.D.Advance(0.3f);
        Assert.Equal(SceneCases.SignUp.ArabicImprovement, rig.Cases.signUp);
        rig.D.Back(2);
        Assert.Equal("SignUp", rig.Screen);
        rig.D.Tap("arabicImprovementPopUpOkayButton");
        rig.D.Advance(0.3f);

        rig.D.Back(2);
        Assert.Equal("Login", rig.Screen);
        // Leaving SignUp with the back key leads to Login and must not be taken as a request to
        // quit.
        Assert.False(rig.App.Runtime.QuitRequested);
    }

    [Fact]
    public void Messages_come_in_the_language_of_the_screen_load()
    {
        // Index 1 yields the Turkish message checked below.
        using var rig = OnSignUp(language: 1);
        rig.Fill("kisa@example.com", "abc");
        AcceptBoth(rig);
        rig.D.Tap("signUpButton");
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal("Şifre 6 karakterden kısa olamaz.", rig.D.Text("errorText"));

        // A language chosen here changes the labels at once but the messages only at the next load.
        rig.D.Tap("languageButton");
        rig.D.Advance(0.3f);
        rig.D.Tap("russianButton");
        rig.D.Advance(0.3f);
        rig.D.Tap("signUpButton");
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal("Şifre 6 karakterden kısa olamaz.", rig.D.Text("errorText"));
        // Going to Login and back loads SignUp anew, and that load is what switches the messages
        // to Russian.
        rig.D.Tap("alreadyHaveAnAccountButton");
        rig.Until(() => rig.Screen == "Login", "Login");
        // A moment to read the new screen: a press at once, where the last one was, is a double click.
        rig.D.Advance(0.6f);
        rig.D.Tap("signUpButton");
        rig.Until(() => rig.Screen == "SignUp", "SignUp");
        rig.D.Step();
        // The toggles and fields do not carry over from the earlier visit, so both are set again
        // before the next attempt.
        AcceptBoth(rig);
        rig.Fill("kisa@example.com", "abc");
        rig.D.Tap("signUpButton");
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal("Пароль не может быть короче 6 символов.", rig.D.Text("errorText"));
    }
}
