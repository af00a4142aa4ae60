using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>Builds the language panel and the Arabic notice into a host screen.</summary>
public static class LanguagesPanel
{
    public const float RowGap = 16;

    /// <summary>
    /// Adds the panel (waiting off screen on the left) and the notice (off screen on the right) to
    /// the screen's root, and returns the <see cref="Languages"/> component with every field set.
    /// Build it after the host's own widgets so that it draws above them.
    /// </summary>
    public static Languages Build(Node root, LanguagesHost host)
    {
        if (root == null) throw new ArgumentNullException(nameof(root));
        if (host == null) throw new ArgumentNullException(nameof(host));

        Node panel = Kit.FullPanel(root, "languagesPanel", "Languages.title", "languagesBackButton");
        RenameTitle(panel, "languagesTitleText");
        Languages languages = panel.Add<Languages>();
        languages.host = host;
        languages.languagesPanel = panel;
        languages.languagesBackButton = panel.Find("languagesBackButton").Get<Button>();

        var buttons = new Button[Languages.ButtonNames.Length];
        float y = Kit.HeaderHeight + 40;
        for (int id = 0; id < buttons.Length; id++)
        {
            string name = Languages.ButtonNames[id];
            bool own = id < Languages.OwnNames.Length;
            buttons[id] = Kit.Button(panel, name, own ? null : "Languages." + name, 0, y, Kit.ContentWidth, Kit.RowHeight,
                Kit.Style.Row, anchor: Kit.TopCenter);
            if (own) buttons[id].Node.Find(name + "Text").Get<Label>().Text = Languages.OwnNames[id];
            // The language in use carries a tick, so the list answers "which one is it now?".
            languages.checks[id] = Kit.Icon(buttons[id].Node, name + "Check", "check", 56, -40, 0, Kit.C.softGreen, Kit.MiddleRight).Node;
            y += Kit.RowHeight + RowGap;
        }
        languages.englishButton = buttons[0];
        languages.turkishButton = buttons[1];
        languages.portugueseButton = buttons[2];
        languages.russianButton = buttons[3];
        languages.italianButton = buttons[4];
        languages.germanButton = buttons[5];
        languages.frenchButton = buttons[6];
        languages.spanishButton = buttons[7];
        languages.dutchButton = buttons[8];
        languages.arabicButton = buttons[9];

        const float cardHeight = 760;
        Node card = Kit.PopUp(root, "arabicImprovementPopUpPanel", "Languages.arabicImprovementPopUpPanel.title",
            "Languages.arabicImprovementPopUpPanel.body", cardHeight, "languages");
        languages.arabicImprovementPopUpPanel = card.Parent;
        languages.arabicImprovementPopUpCloseButton = Kit.IconButton(card, "arabicImprovementPopUpCloseButton", "x",
            -24, 24, Kit.RowHeight, Kit.TopRight);
        languages.arabicImprovementPopUpOkayButton = Kit.Button(card, "arabicImprovementPopUpOkayButton", "Common.ok",
            0, -56, Kit.ContentWidth - 96, anchor: Kit.BottomCenter);
        return languages;
    }

    // The kit names every title "titleText"; a panel's own name keeps it apart from the host's title.
    private static void RenameTitle(Node panel, string name)
    {
        Node title = panel.Find("titleText");
        if (title != null) title.Name = name;
    }
}
