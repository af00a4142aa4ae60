using System.Text;
using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>
/// The contact form: the chosen subject and the message go to the mail app as a draft to the
/// support mailbox, the body ending with the user's name and the app's version. Nothing is sent
/// by the app itself.
/// </summary>
public class ContactUs : Component
{
    public const float SlideTime = 0.25f;

    public SceneCases sceneCases;
    public UserManager userManager;

    public Button sendMailButton;
    public TextInput mailForm;
    public Dropdown subjectsDropdown;
    public Node missingSubjectPopUpPanel;
    public Button missingSubjectPopUpCloseButton, missingSubjectPopUpOkayButton;
    public Button backButton;
    public Label usernameText, appVersionText;
    /// <summary>Says so when the desktop could not open the draft, with the address to write to.</summary>
    public NoticePopUp mailProblemPopUp;

    /// <summary>The chosen subject; null until the user changes the drop-down's selection.</summary>
    public string subject;

    /// <summary>Options before this index are prompts ("Choose a subject"), not subjects.</summary>
    public int firstSubjectOption = 1;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        userManager = UserManager.Instance;
        subject = null;
        // A freshly built screen has its pop-up off screen, so a state left from an earlier visit
        // would point the back key at a pop-up that is not there.
        if (sceneCases != null) sceneCases.contactUs = SceneCases.ContactUs.Idle;
    }

    protected override void OnStart()
    {
        AssignDelegates();
        ShowRecords();
    }

    protected override void OnFrame() => SceneStateControl();

    public void AssignDelegates()
    {
        On(sendMailButton, SendEmail);
        if (subjectsDropdown != null) subjectsDropdown.OnValueChanged += _ => SetSubject();
        On(missingSubjectPopUpCloseButton, CloseMissingSubject);
        On(missingSubjectPopUpOkayButton, CloseMissingSubject);
        // The arrow in the title bar does what the back key does.
        OnBack(backButton, this);
    }

    private void ShowRecords()
    {
        if (usernameText != null) usernameText.Text = userManager?.username ?? "";
        if (appVersionText != null) appVersionText.Text = AppVersion.Text;
    }

    public void SetSubject()
    {
        if (subjectsDropdown == null) return;
        // Going back to the prompt takes the subject away again rather than sending the prompt as one.
        subject = subjectsDropdown.Value < firstSubjectOption ? null : subjectsDropdown.SelectedText;
    }

    private double lastSentAt = double.NegativeInfinity;

    public void SendEmail()
    {
        if (subject == null)
        {
            TweenManager.RightToCenter(missingSubjectPopUpPanel, SlideTime);
            if (sceneCases != null) sceneCases.contactUs = SceneCases.ContactUs.NoSubject;
            return;
        }
        // The desktop opens a draft per press: a double click would leave two.
        if (RepeatsLastSend(ref lastSentAt, Runtime)) return;
        string body = MailBody(mailForm?.Text ?? "", userManager?.username, AppVersion.Text);
        string address = AppConfig.Current.supportEmail;
        Runtime rt = Runtime;
        // The desktop may answer from another thread; what it said is shown on the frame loop.
        Runtime.Platform.Urls.Open(MailLink(address, subject, body), opened =>
        {
            if (!opened) rt.Post(() => { if (!IsDestroyed) mailProblemPopUp?.Show(address); });
        });
    }

    /// <summary>The message, then three line feeds and the user's name, then the app version.</summary>
    public static string MailBody(string message, string username, string appVersion)
        => message + "\n\n\nUsername : " + username + "\nApp Version : " + appVersion;

    /// <summary>The mail draft's address; the link's own "?subject=" and "&amp;body=" stay as they are.</summary>
    public static string MailLink(string supportAddress, string subject, string body)
        => "mailto:" + supportAddress + "?subject=" + MyEscapeURL(subject) + "&body=" + MailBodyEscape(body);

    /// <summary>A mail link's line break: mail bodies break lines with CR LF.</summary>
    public const string MailLineBreak = "%0D%0A";

    /// <summary>The body for the mail link: each line escaped, every line break (LF, CR LF or CR) written as CR LF.</summary>
    public static string MailBodyEscape(string body)
    {
        if (string.IsNullOrEmpty(body)) return "";
        string[] lines = body.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        return string.Join(MailLineBreak, lines.Select(MyEscapeURL));
    }

    /// <summary>
    /// Escapes a text for the mail link: its UTF-8 bytes, each written as %xx (lower-case hex)
    /// unless it is an ASCII letter or digit or one of - _ . ~ * ( ); a space is %20, so a plus
    /// sign is only ever the user's own, written %2b.
    /// </summary>
    public static string MyEscapeURL(string url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var sb = new StringBuilder(url.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            char c = (char)b;
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.' or '~' or '*' or '(' or ')')
                sb.Append(c);
            else if (c == ' ')
                sb.Append("%20");
            else
                sb.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private void CloseMissingSubject()
    {
        TweenManager.CenterToRight(missingSubjectPopUpPanel, SlideTime);
        if (sceneCases != null) sceneCases.contactUs = SceneCases.ContactUs.Idle;
    }

    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        if (NoticePopUp.CloseOpen(Runtime)) return;
        switch (sceneCases.contactUs)
        {
            case SceneCases.ContactUs.NoSubject:
                CloseMissingSubject();
                break;
            case SceneCases.ContactUs.Idle:
                MyFunctions.ChangeScene("Home");
                break;
        }
    }
}
