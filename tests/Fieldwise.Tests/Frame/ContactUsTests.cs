/*
 * Checks the contact screen from the escaping of single characters up to the finished mailto
 * address. Most tests open the screen with OpenContact, pick a subject with ChooseSubject, tap
 * Send and read Opened, the list in which the test platform's RecordingUrlOpener notes addresses.
 * The state in t.Cases.contactUs tells whether a missing subject was noticed. Pop-ups slide, so
 * tests advance 0.3 seconds before they judge a panel's place. The static helpers of ContactUs and
 * the DesktopUrlOpener are also tested without a screen.
 */
using Fieldwise.Engine;
using Holder;

namespace Fieldwise.Tests.Frame;

public class ContactUsTests
{
    /// <summary>
    /// Written out, not read from AppVersion, so drafts are compared with a fixed text. When the
    /// project's version changes, this line must change with it.
    /// </summary>
    private const string Version = "1.0.80";

    /// <summary>
    /// Signs in a user and opens the form. A language other than 0 is put both in the settings and
    /// in the running LanguageManager, and before Open, so that the screen is built with its
    /// subjects in that language.
    /// </summary>
    private static TestApp OpenContact(string username = "tester", int language = 0)
    {
        var t = new TestApp().WithRecords(u => u.username = username);
        if (language != 0)
        {
            t.Runtime.Platform.Settings.SetInt(Prefs.CurrentLanguageKey, language);
            LanguageManager.Instance.languageId = language;
        }
        return t.Open("ContactUs");
    }

    private static List<string> Opened(TestApp t) => ((RecordingUrlOpener)t.Runtime.Platform.Urls).Opened;

    /// <summary>
    /// The list has to be open before an option can be tapped. Option 0 is the prompt, so real
    /// subjects start at 1.
    /// </summary>
    private static void ChooseSubject(TestApp t, int option)
    {
        t.Driver.Tap("subjectsDropdown");
        t.Driver.Tap("subjectsDropdown.option" + option);
    }

    // Expected escapes were worked out byte by byte apart from the app (UTF-8, lower-case hex).
    public static readonly TheoryData<string, string, string> Escapes = new()
    {
        { "plain letters and digits", "Hello123", "Hello123" },
        { "spaces", "Hi there you", "Hi%20there%20you" },
        { "line breaks and tab", "line one\nline two\r\n\ttab", "line%20one%0aline%20two%0d%0a%09tab" },
        { "ampersand", "Tom & Jerry", "Tom%20%26%20Jerry" },
        { "question mark", "why?", "why%3f" },
        { "percent sign", "100%", "100%25" },
        { "an escape typed by the user stays literal", "%20", "%2520" },
        { "number sign", "#1 bug", "%231%20bug" },
        { "plus sign", "1+1", "1%2b1" },
        { "reserved signs", "@;:<>=\"'/\\!$,{}|^[]`", "%40%3b%3a%3c%3e%3d%22%27%2f%5c%21%24%2c%7b%7d%7c%5e%5b%5d%60" },
        { "signs that pass", "a-b_c.d~e*f(g)", "a-b_c.d~e*f(g)" },
        { "Turkish letters", "ıİşŞğĞüÜöÖçÇ", "%c4%b1%c4%b0%c5%9f%c5%9e%c4%9f%c4%9e%c3%bc%c3%9c%c3%b6%c3%96%c3%a7%c3%87" },
        { "Cyrillic letters", "Привет", "%d0%9f%d1%80%d0%b8%d0%b2%d0%b5%d1%82" },
        { "Cyrillic with a space", "Ёё Йй", "%d0%81%d1%91%20%d0%99%d0%b9" },
        { "Arabic letters", "مرحبا", "%d9%85%d8%b1%d8%ad%d8%a8%d8%a7" },
        { "a character beyond the basic plane", "😀", "%f0%9f%98%80" },
        { "empty", "", "" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Texts_are_escaped_byte_by_byte(string why, string text, string escaped)
    {
        // Compared by hand so that a failure prints the name of the case, which says more than two
        // escaped strings.
        Assert.True(escaped == ContactUs.MyEscapeURL(text), why);
    }

    [Fact]
    public void The_body_ends_with_the_user_name_and_version()
    {
        // The message is followed by three CR LF pairs, which leave two empty lines before the
        // user name. The case of the hex tells the two steps apart: line breaks come out as
        // %0D%0A, while the general escape writes the colon as %3a.
        Assert.Equal("Hi%20there%0D%0A%0D%0A%0D%0AUsername%20%3a%20ali%0D%0AApp%20Version%20%3a%201.2",
            ContactUs.MailBodyEscape(ContactUs.MailBody("Hi there", "ali", "1.2")));
    }

    /// <summary>
    /// LF, CR and CR LF each count as one break. In "a\n\r\nb\n" the first LF is one, the CR LF
    /// after it is a second and not two more, and the last LF is a third, so three %0D%0A come out.
    /// </summary>
    [Theory]
    [InlineData("a\nb", "a%0D%0Ab")]
    [InlineData("a\r\nb", "a%0D%0Ab")]
    [InlineData("a\rb", "a%0D%0Ab")]
    [InlineData("a\n\r\nb\n", "a%0D%0A%0D%0Ab%0D%0A")]
    [InlineData("\n", "%0D%0A")]
    [InlineData("a\tb", "a%09b")]
    public void A_mail_body_breaks_its_lines_with_CR_LF(string body, string escaped)
    {
        Assert.Equal(escaped, ContactUs.MailBodyEscape(body));
        string link = ContactUs.MailLink("help@example.org", "s", body);
        Assert.EndsWith("&body=" + escaped, link);
        // The search minds upper and lower case: a lower-case %0a or %0d would mean that a break
        // went through the general escape and missed the CR LF step.
        Assert.DoesNotContain("%0a", link);
        Assert.DoesNotContain("%0d", link);
    }

    /// <summary>
    /// The option number picks a place in the list and the language picks the words: option 1 is
    /// "Bug report" in language 0 and its Russian text in language 3.
    /// </summary>
    public static readonly TheoryData<int, int, string, string, string, string> Drafts = new()
    {
        // language, option, message, user name, escaped subject, escaped message part of the body
        { 0, 1, "Hi there", "ali", "Bug%20report", "Hi%20there" },
        { 0, 5, "Tom & Jerry? 100% #1\n1+1", "ali", "Wrong%20player%20data", "Tom%20%26%20Jerry%3f%20100%25%20%231%0D%0A1%2b1" },
        { 1, 6, "Çığ düştü", "Ayşe", "%c3%87eviri%20hatas%c4%b1", "%c3%87%c4%b1%c4%9f%20d%c3%bc%c5%9ft%c3%bc" },
        { 3, 1, "Привет, мир", "Иван", "%d0%a1%d0%be%d0%be%d0%b1%d1%89%d0%b8%d1%82%d1%8c%20%d0%be%d0%b1%20%d0%be%d1%88%d0%b8%d0%b1%d0%ba%d0%b5",
            "%d0%9f%d1%80%d0%b8%d0%b2%d0%b5%d1%82%2c%20%d0%bc%d0%b8%d1%80" },
    };

    [Theory]
    [MemberData(nameof(Drafts))]
    public void Send_opens_the_mail_draft_with_subject_message_user_and_version(int language, int option, string message, string username,
        string subject, string escapedMessage)
    {
        using var t = OpenContact(username, language);
        ChooseSubject(t, option);
        t.Driver.Type("mailForm", message);
        t.Driver.Tap("sendMailButton");

        string user = ContactUs.MyEscapeURL(username);
        // The address comes from the settings, so this test holds for another support address too.
        // The rest is spelled out, because the order of the parts and the three breaks after the
        // message are what is being checked.
        string expected = "mailto:" + AppConfig.Current.supportEmail + "?subject=" + subject + "&body=" + escapedMessage
            + "%0D%0A%0D%0A%0D%0AUsername%20%3a%20" + user + "%0D%0AApp%20Version%20%3a%20" + Version;
        // Comparing whole lists also proves that one tap opened just one draft.
        Assert.Equal(new[] { expected }, Opened(t));
        Assert.Equal(SceneCases.ContactUs.Idle, t.Cases.contactUs);
        Assert.False(t.Driver.IsShown("missingSubjectPopUpPanel"));
    }

    [Fact]
    public void The_support_address_is_a_setting()
    {
        Assert.Equal("support@fieldwise.app", AppConfig.Current.supportEmail);
        // The GUID keeps runs at the same time from sharing a file, and the finally below removes
        // it even when the assertion fails.
        var file = Path.Combine(Path.GetTempPath(), "fw-contact-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{ \"supportEmail\": \"help@example.org\" }");
        try { Assert.Equal("help@example.org", AppConfig.Load(file).supportEmail); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_user_name_with_signs_is_escaped_in_the_body_too()
    {
        using var t = OpenContact("a&b=c?");
        ChooseSubject(t, 3);
        t.Driver.Tap("sendMailButton");
        // With no message the body starts straight with the three breaks. The & in the name must
        // become %26, or a mail program would read what follows as another field of the address.
        Assert.EndsWith("&body=%0D%0A%0D%0A%0D%0AUsername%20%3a%20a%26b%3dc%3f%0D%0AApp%20Version%20%3a%201.0.80", Assert.Single(Opened(t)));
    }

    [Fact]
    public void The_screen_shows_the_user_name_and_the_app_version()
    {
        using var t = OpenContact("Çağrı");
        Assert.Equal("Çağrı", t.Driver.Text("usernameText"));
        Assert.Equal(Version, t.Driver.Text("appVersionText"));
    }

    [Fact]
    public void Home_opens_the_contact_form_from_its_tile()
    {
        using var t = new TestApp().WithRecords().Open("Home");
        Assert.True(t.Driver.Get<Button>("contactUsButton").Interactable);
        t.Driver.Tap("contactUsButton");
        Assert.True(t.Driver.StepUntil(() => t.Runtime.CurrentScreen == "ContactUs"));
    }

    [Fact]
    public void Send_before_choosing_opens_the_missing_subject_pop_up_and_opens_nothing()
    {
        using var t = OpenContact();
        t.Driver.Type("mailForm", "Hello");
        t.Driver.Tap("sendMailButton");
        // Gives the slide time to finish; only then does the panel rest at X 0.
        t.Driver.Advance(0.3f);
        Assert.True(t.Driver.IsShown("missingSubjectPopUpPanel"));
        Assert.Equal(0f, t.Driver.Find("missingSubjectPopUpPanel").X);
        Assert.Equal(SceneCases.ContactUs.NoSubject, t.Cases.contactUs);
        Assert.Empty(Opened(t));
    }

    [Fact]
    public void A_subject_shown_but_never_chosen_is_no_subject()
    {
        using var t = OpenContact();
        // The drop-down shows a subject without the user having changed it.
        t.Driver.Get<Dropdown>("subjectsDropdown").SetValueWithoutNotify(2);
        t.Driver.Tap("sendMailButton");
        Assert.Equal(SceneCases.ContactUs.NoSubject, t.Cases.contactUs);
        Assert.Empty(Opened(t));
    }

    [Fact]
    public void Going_back_to_the_prompt_option_takes_the_subject_away()
    {
        using var t = OpenContact();
        ChooseSubject(t, 2);
        // Picking the prompt does raise a change, yet it has to clear the subject chosen before
        // and not count as one.
        ChooseSubject(t, 0);
        t.Driver.Tap("sendMailButton");
        Assert.Equal(SceneCases.ContactUs.NoSubject, t.Cases.contactUs);
        Assert.Empty(Opened(t));
    }

    [Theory]
    [InlineData("missingSubjectPopUpCloseButton")]
    [InlineData("missingSubjectPopUpOkayButton")]
    public void The_pop_up_buttons_slide_it_out_to_the_right(string button)
    {
        using var t = OpenContact();
        // No subject has been chosen, so this tap brings up the pop-up that the row's button then
        // closes.
        t.Driver.Tap("sendMailButton");
        t.Driver.Advance(0.3f);
        t.Driver.Tap(button);
        t.Driver.Advance(0.3f);
        Assert.False(t.Driver.IsShown("missingSubjectPopUpPanel"));
        // A closed panel waits to the right of the screen. An X below 0 would mean that it left on
        // the wrong side.
        Assert.True(t.Driver.Find("missingSubjectPopUpPanel").X > 0);
        Assert.Equal(SceneCases.ContactUs.Idle, t.Cases.contactUs);
        // After choosing, the same send goes out.
        ChooseSubject(t, 4);
        t.Driver.Tap("sendMailButton");
        Assert.Single(Opened(t));
    }

    /// <summary>
    /// With 0 both clicks arrive before a single frame has run; with 1 and 6 some frames pass, but
    /// the second click still falls within the double-click time.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void A_double_click_on_Send_opens_one_draft_and_a_later_press_another(int framesBetween)
    {
        using var t = OpenContact();
        ChooseSubject(t, 1);
        t.Driver.Type("mailForm", "Hi");
        // Raw pointer events leave the number of frames between the two clicks to the test.
        Vec2 p = t.Driver.Find("sendMailButton").WorldRect.Center;
        t.Driver.Send(new PointerDown(p));
        t.Driver.Send(new PointerUp(p));
        t.Driver.Step(framesBetween);
        t.Driver.Send(new PointerDown(p));
        t.Driver.Send(new PointerUp(p));
        t.Driver.Step();
        Assert.Single(Opened(t));

        // Waits a tenth of a second past the double-click time, so the next press counts as a new
        // one and a second draft is right.
        t.Driver.Advance((float)InputRouter.DoubleClickSeconds + 0.1f);
        t.Driver.Tap("sendMailButton");
        Assert.Equal(2, Opened(t).Count);
    }

    [Fact]
    public void Back_closes_the_pop_up_first_and_then_returns_home()
    {
        using var t = OpenContact();
        t.Driver.Tap("sendMailButton");
        t.Driver.Advance(0.3f);
        // One press may do only one thing: this one closes the pop-up and must not leave the
        // screen as well.
        t.Driver.Back();
        t.Driver.Advance(0.3f);
        Assert.Equal("ContactUs", t.Runtime.CurrentScreen);
        Assert.False(t.Driver.IsShown("missingSubjectPopUpPanel"));
        Assert.Equal(SceneCases.ContactUs.Idle, t.Cases.contactUs);
        t.Driver.Back(2);
        Assert.Equal("Home", t.Runtime.CurrentScreen);
    }

    [Fact]
    public void The_back_arrow_returns_home()
    {
        using var t = OpenContact();
        t.Driver.Tap("backButton", 3);
        Assert.Equal("Home", t.Runtime.CurrentScreen);
    }

    [Fact]
    public void The_subject_starts_empty_on_every_visit()
    {
        using var t = OpenContact();
        ChooseSubject(t, 1);
        t.Driver.Back(2);
        t.Open("ContactUs");
        // A subject kept from the first visit would let this tap open a draft.
        t.Driver.Tap("sendMailButton");
        Assert.Equal(SceneCases.ContactUs.NoSubject, t.Cases.contactUs);
        Assert.Empty(Opened(t));
    }

    [Fact]
    public void A_long_message_is_cut_at_the_limit_and_still_opens_as_one_address()
    {
        using var t = OpenContact();
        ChooseSubject(t, 1);
        // Each я is two bytes in UTF-8 and grows to the six characters %d1%8f, so the message part
        // of the address is six times the limit. The 500 letters too many show that the field does
        // the cutting.
        t.Driver.Type("mailForm", new string('я', ContactUsScreen.MessageLimit + 500));
        Assert.Equal(ContactUsScreen.MessageLimit, t.Driver.Text("mailForm").Length);
        t.Driver.Tap("sendMailButton");
        string link = Assert.Single(Opened(t));
        // The address policy has to accept a draft of this length, or the longest message a user
        // can type could not be sent.
        Assert.True(UrlPolicy.IsAllowed(link));
        // The three breaks straight after the last letter show that the message was not cut again
        // while the address was built.
        Assert.Contains("&body=" + string.Concat(Enumerable.Repeat("%d1%8f", ContactUsScreen.MessageLimit)) + "%0D%0A%0D%0A%0D%0A", link);
    }
    /// <summary>
    /// Notes each image drawn with its place and turn, which lets a test see what reaches the
    /// renderer. The tint is dropped, as no check needs it.
    /// </summary>
    private sealed class ImageRecorder : NullRenderer
    {
        public readonly List<(string image, Rect r, float rotation)> Images = new();
        public override void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0) => Images.Add((image, r, rotationDegrees));
    }

    [Fact]
    public void The_subject_list_shows_a_chevron_that_turns_over_while_it_is_open()
    {
        using TestApp t = OpenContact();
        // Measured while the list is closed. The caret is looked for inside this box, which leaves
        // out chevrons drawn elsewhere.
        Rect box = t.Driver.Find("subjectsDropdown").WorldRect;
        (string image, Rect r, float rotation) Caret()
        {
            // A new recorder for each call, so the caret found belongs to this drawing and not to
            // an earlier one.
            var rec = new ImageRecorder();
            t.Runtime.Draw(rec);
            return Assert.Single(rec.Images, i => i.image == Kit.IconPath("chevron-down") && box.Contains(new Vec2(i.r.X + i.r.W / 2, i.r.Y + i.r.H / 2)));
        }
        Assert.Equal(0, Caret().rotation);
        t.Driver.Tap("subjectsDropdown");
        Assert.Equal(180, Caret().rotation);
        t.Driver.Tap("subjectsDropdown.option2");
        Assert.Equal(0, Caret().rotation);
    }

    [Fact]
    public void A_draft_the_desktop_cannot_open_says_so_with_the_address_to_write_to()
    {
        using var t = OpenContact();
        var urls = (RecordingUrlOpener)t.Runtime.Platform.Urls;
        // The recorder still notes the address but reports that it could not be opened, so Opened
        // holds one entry below although the user sees the problem pop-up.
        urls.Fails = true;
        ChooseSubject(t, 1);
        t.Driver.Type("mailForm", "Hi");
        // The panel starts out to the right, so the X of 0 checked later can only come from a
        // slide.
        Assert.True(t.Driver.Find("mailProblemPopUpPanel").X > 0);
        t.Driver.Tap("sendMailButton");
        t.Driver.Advance(0.3f);
        Assert.Single(urls.Opened);
        Assert.True(t.Driver.IsShown("mailProblemPopUpPanel"));
        // Equal to one decimal place, which allows for a small rest left by the slide.
        Assert.Equal(0f, t.Driver.Find("mailProblemPopUpPanel").X, 1);
        Assert.Equal(AppConfig.Current.supportEmail, t.Driver.Text("mailProblemPopUpPanelDetail"));
        Assert.Equal("The desktop could not open a mail draft. Please write to us at this address:", t.Driver.Text("mailProblemPopUpPanelBody"));
        // The message stays for another try; the back key closes the pop-up, then leaves.
        Assert.Equal("Hi", t.Driver.Text("mailForm"));
        t.Driver.Back();
        t.Driver.Advance(0.3f);
        Assert.True(t.Driver.Find("mailProblemPopUpPanel").X > 0);
        Assert.Equal("ContactUs", t.Runtime.CurrentScreen);
        // A draft the desktop opens shows nothing.
        urls.Fails = false;
        t.Driver.Tap("sendMailButton");
        t.Driver.Advance(0.3f);
        Assert.True(t.Driver.Find("mailProblemPopUpPanel").X > 0);
        t.Driver.Back();
        t.Driver.Step(3);
        Assert.Equal("Home", t.Runtime.CurrentScreen);
    }

    [Fact]
    public void The_back_key_or_a_press_beside_it_closes_an_open_subject_list_before_anything_else()
    {
        using var t = OpenContact();
        // Focus and typing are sent by hand so that the field is in use when the list opens. The
        // back key then has the list, the field and the screen to choose from, and must take the
        // list.
        t.Driver.Tap("mailForm");
        t.Driver.Send(new TextTyped("Hi"));
        t.Driver.Step();
        t.Driver.Tap("subjectsDropdown");
        var subjects = t.Driver.Get<Dropdown>("subjectsDropdown");
        Assert.True(subjects.IsOpen);
        t.Driver.Back();
        t.Driver.Step(3);
        Assert.False(subjects.IsOpen);
        Assert.Equal("ContactUs", t.Runtime.CurrentScreen);
        Assert.Equal("Hi", t.Driver.Text("mailForm"));
        // A press beside the list only closes it: the field under it takes no focus.
        t.Driver.Tap("subjectsDropdown");
        Assert.True(subjects.IsOpen);
        // No subject is chosen, so a press that reached Send would bring up the missing subject
        // pop-up. Its absence below proves that the press was used up by closing the list.
        t.Driver.Tap("sendMailButton");
        Assert.False(subjects.IsOpen);
        t.Driver.Advance(0.3f);
        Assert.False(t.Driver.IsShown("missingSubjectPopUpPanel"));
        Assert.Empty(Opened(t));
        // Closed by a pick, the list leaves the back key to the screen.
        t.Driver.Tap("subjectsDropdown");
        t.Driver.Tap("subjectsDropdown.option2");
        Assert.False(subjects.IsOpen);
        t.Driver.Back();
        t.Driver.Step(3);
        Assert.Equal("Home", t.Runtime.CurrentScreen);
    }

    [Fact]
    public void The_desktop_opener_reports_a_failed_verdict_from_its_own_thread()
    {
        // The function passed in does the starting; returning false plays a desktop that could not
        // open the address.
        var opener = new DesktopUrlOpener(_ => false);
        // The verdict comes from another thread, so the test has to wait for it. The limit of 10
        // seconds turns a verdict that never comes into a failure and not a hang.
        using var told = new ManualResetEventSlim();
        bool? opened = null;
        opener.Open("mailto:help@example.org?subject=a", ok => { opened = ok; told.Set(); });
        Assert.True(told.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(opened);
        // A refused address is never started.
        bool started = false;
        // The starter notes that it was called, so started stays false only if the file address is
        // turned down before it.
        new DesktopUrlOpener(_ => started = true).Open("file:///etc/passwd", ok => opened = ok);
        Assert.False(started);
        Assert.False(opened);
    }
}
