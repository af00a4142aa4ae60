/*
 * Lays out the contact form and hands its controls to a ContactUs component, which does the work
 * once the screen runs. Build places the parts from top to bottom using the offsets below, pins
 * the send button to the bottom edge and adds the two pop-ups last. The helpers make the captions,
 * the drop-down and the record lines. ContactUs reaches the controls through the fields filled
 * here, so a new control also has to be assigned to its field.
 */
using Fieldwise.Engine;

/// <summary>
/// Builds ContactUs: the title bar, the subject drop-down, the message field, the user name and
/// app version the draft ends with, the send button and the missing-subject pop-up.
/// </summary>
public sealed class ContactUsScreen : Screen
{
    /// <summary>The drop-down's options in order: the prompt first, then the subjects.</summary>
    public static readonly string[] SubjectKeys =
    {
        "ContactUs.subjectsDropdown.placeholder",
        "ContactUs.subjectsDropdown.bugReport",
        "ContactUs.subjectsDropdown.suggestion",
        "ContactUs.subjectsDropdown.question",
        "ContactUs.subjectsDropdown.account",
        "ContactUs.subjectsDropdown.playerData",
        "ContactUs.subjectsDropdown.translation",
        "ContactUs.subjectsDropdown.other",
    };

    /// <summary>
    /// Escaping lengthens the text in the link: one é is two UTF-8 bytes and becomes the six
    /// characters %c3%a9.
    /// </summary>
    public const int MessageLimit = 4000;
    private const float Gap = 16, LabelHeight = 64, Section = 40;
    private const float IntroTop = Kit.HeaderHeight + 40, IntroHeight = 128;
    /// <summary>
    /// Each top is the previous block's top plus its height and a gap, so changing one height moves
    /// everything below it. This one comes to the header height plus 208 (40 + 128 + 40).
    /// </summary>
    private const float SubjectTop = IntroTop + IntroHeight + Section;
    private const float MessageTop = SubjectTop + LabelHeight + Gap + Kit.RowHeight + Section;
    private const float MessageHeight = 560;
    /// <summary>
    /// 680 below MessageTop: 64 for the caption, 16 gap, 560 for the field and 40 before the panel.
    /// </summary>
    private const float RecordsTop = MessageTop + LabelHeight + Gap + MessageHeight + Section;
    private const float RecordRow = 96;

    public override void Build(Node root)
    {
        Kit.Background(root);
        // Its fields have to be set before its OnStart runs, because that is where the handlers
        // are attached and the name and version are written.
        ContactUs contact = root.Add<ContactUs>();

        Node header = Kit.Header(root, "ContactUs.title");
        contact.backButton = header.Find("backButton").Get<Button>();

        Kit.Text(root, "introText", "ContactUs.intro", Kit.Margin, IntroTop, Kit.ContentWidth, IntroHeight, Kit.BodySize,
            color: Kit.C.textSecondary).VAlign = TextVAlign.Top;

        FieldLabel(root, "subjectsDropdownLabel", "ContactUs.subjectsDropdown.label", SubjectTop);
        contact.subjectsDropdown = SubjectsDropdown(root, SubjectTop + LabelHeight + Gap);

        FieldLabel(root, "mailFormLabel", "ContactUs.mailForm.label", MessageTop);
        TextInput form = Kit.Input(root, "mailForm", "ContactUs.mailForm.placeholder", Kit.Margin, MessageTop + LabelHeight + Gap,
            Kit.ContentWidth, MessageHeight);
        form.Multiline = true;
        // Bounds the draft's address, which the desktop hands to the mail app as one argument.
        form.CharacterLimit = MessageLimit;
        form.TextColor = Kit.C.textPrimary;
        // The placeholder sits where the first typed line will.
        form.PlaceholderLabel.VAlign = TextVAlign.Top;
        form.PlaceholderLabel.Node.Y = form.Padding;
        contact.mailForm = form;

        // The two record lines are placed relative to this panel, at 0 and 96, which fills its
        // height of 192.
        Node records = Kit.Box(root, "recordsPanel", Kit.Margin, RecordsTop, Kit.ContentWidth, 2 * RecordRow);
        Kit.Paint(records, Kit.C.surface, Kit.Radius);
        contact.usernameText = RecordLine(records, "username", "ContactUs.usernameLabel", 0);
        contact.appVersionText = RecordLine(records, "appVersion", "ContactUs.appVersionLabel", RecordRow);

        // Measured up from the screen's bottom edge, so it does not move with the blocks above;
        // taller blocks could run into it.
        contact.sendMailButton = Kit.Button(root, "sendMailButton", "ContactUs.sendMailButton", Kit.Margin,
            Kit.H - Kit.Margin - Kit.RowHeight, Kit.ContentWidth, style: Kit.Style.Primary, icon: "mail");

        Node card = Kit.PopUp(root, "missingSubjectPopUpPanel", "ContactUs.missingSubjectPopUpPanel.title",
            "ContactUs.missingSubjectPopUpPanel.body", 760, "mail");
        // PopUp returns the card, but ContactUs slides the whole panel in and out, and that is the
        // card's parent.
        contact.missingSubjectPopUpPanel = card.Parent;
        contact.missingSubjectPopUpCloseButton = Kit.IconButton(card, "missingSubjectPopUpCloseButton", "x", -16, 16, Kit.RowHeight,
            Kit.TopRight, Kit.C.textSecondary);
        contact.missingSubjectPopUpOkayButton = Kit.Button(card, "missingSubjectPopUpOkayButton", "Common.ok", 0, -56,
            Kit.ContentWidth - 96, anchor: Kit.BottomCenter);
        // Shown by ContactUs with the support address when the mail link could not be opened.
        contact.mailProblemPopUp = NoticePopUp.Build(root, "mailProblemPopUpPanel", "ContactUs.mailProblemPopUpPanel.title",
            "ContactUs.mailProblemPopUpPanel.body", "mail");
    }

    private static void FieldLabel(Node root, string name, string key, float y)
        => Kit.Text(root, name, key, Kit.Margin, y, Kit.ContentWidth, LabelHeight, Kit.CaptionSize, bold: true,
            color: Kit.C.textSecondary).Wrap = false;

    private static Dropdown SubjectsDropdown(Node root, float y)
    {
        Node n = Kit.Box(root, "subjectsDropdown", Kit.Margin, y, Kit.ContentWidth, Kit.RowHeight);
        Kit.Paint(n, Kit.C.surface, Kit.Radius).Outline = Kit.C.divider;
        Dropdown d = n.Add<Dropdown>();
        d.FontSize = Kit.BodySize;
        d.OptionHeight = Kit.RowHeight;
        d.TextColor = Kit.C.textPrimary;
        d.ListColor = Kit.C.raised;
        d.CaretImage = Kit.IconPath("chevron-down");
        d.CaretColor = Kit.C.textSecondary;
        // Options are plain strings translated once, here; without a language manager the raw keys
        // are shown.
        LanguageManager languages = LanguageManager.Instance;
        // Key order sets the option indexes: the prompt gets 0, which ContactUs.firstSubjectOption
        // (1) keeps from counting as a subject. The option's text, as translated, becomes the
        // mail's subject.
        foreach (string key in SubjectKeys)
            d.Options.Add(languages != null ? languages.Translate(key) : key);
        return d;
    }

    /// <summary>One line of the records panel: its caption on the left, the value on the right.</summary>
    private static Label RecordLine(Node panel, string name, string key, float y)
    {
        const float pad = 40;
        // Splits the width inside the padding evenly. A content width of 1000 gives 460, so the
        // caption spans 40 to 500 and the value 500 to 960.
        float half = (Kit.ContentWidth - 2 * pad) / 2;
        Kit.Text(panel, name + "Label", key, pad, y, half, RecordRow, Kit.BodySize, color: Kit.C.textSecondary).Wrap = false;
        // No text key, since ContactUs.ShowRecords fills the value in at run time.
        Label value = Kit.Text(panel, name + "Text", null, pad + half, y, half, RecordRow, Kit.BodySize, TextAlign.Right, bold: true);
        // The user name is shown as typed, not read as markup.
        value.Rich = false;
        value.Wrap = false;
        return value;
    }
}
