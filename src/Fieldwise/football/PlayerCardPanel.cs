using Fieldwise.Engine;

/// <summary>
/// Builds the player card: a full panel waiting off screen on the left, with its title bar and a
/// scroll view holding the avatar and name, the four marks, the facts, the qualities and the
/// three buttons. Every screen that lists players places one.
/// </summary>
public static class PlayerCardPanel
{
    public const string PanelName = "playerDetailPanel";
    private const float Gap = 24, Pad = 32;
    private const float AvatarSize = 200, MarkColumn = Kit.ContentWidth / 4, MarkSize = 88;
    private const float FactHeight = 84, QualityHeight = 104;
    private const float CaptionWidth = 330, ValueLeft = 452;

    public static PlayerDetail Build(Node root)
    {
        Node panel = Kit.FullPanel(root, PanelName, "PlayerCard.title", ListPanels.BackButtonName(PanelName));
        PlayerDetail card = panel.Add<PlayerDetail>();
        card.playerDetailPanel = panel;
        ScrollView sv = Kit.Scroll(panel, "playerDetailScrollView", Kit.Margin, Kit.HeaderHeight, Kit.ContentWidth, 0);
        sv.Node.StretchHeight = true;
        sv.Node.Height = -Kit.HeaderHeight;
        card.scrollView = sv;
        Node content = sv.Content;
        float y = Gap;

        // Avatar and full name.
        Node avatarBack = Kit.Box(content, "playerAvatarBack", 0, y, AvatarSize, AvatarSize, Kit.TopCenter);
        Kit.Paint(avatarBack, Kit.C.raised, AvatarSize / 2);
        card.playerAvatar = Kit.Box(avatarBack, "playerAvatar", 0, 0, AvatarSize, AvatarSize, Kit.Center).Add<Image>();
        y += AvatarSize + 16;
        card.playerNameText = Plain(Kit.Text(content, "playerNameText", null, 0, y, Kit.ContentWidth, 72, Kit.HeaderSize,
            TextAlign.Center, bold: true, anchor: Kit.TopCenter));
        y += 72 + 16;

        // The four marks, lit green or clear.
        (string name, string icon)[] marks =
        {
            ("inFormPlayerActivity", "flame"), ("likeActivity", "heart"), ("bundesligaActivity", "trophy"), ("transferMarktActivity", "external-link"),
        };
        var markImages = new Image[marks.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            Node col = Kit.Box(content, marks[i].name + "Column", i * MarkColumn, y, MarkColumn, 140);
            Node circle = Kit.Box(col, marks[i].name, 0, 0, MarkSize, MarkSize, Kit.TopCenter);
            Image ring = Kit.Paint(circle, Kit.C.raised, MarkSize / 2);
            ring.Outline = Kit.C.divider;
            markImages[i] = Kit.Paint(Kit.Fill(circle, marks[i].name + "Light"), Kit.C.transparent, MarkSize / 2);
            Kit.Icon(circle, marks[i].name + "Icon", marks[i].icon, 48, 0, 0, Kit.C.textPrimary, Kit.Center);
            Label caption = Kit.Text(col, marks[i].name + "Label", "PlayerCard." + marks[i].name + ".label", 0, MarkSize + 8,
                MarkColumn - 8, 44, 30, TextAlign.Center, color: Kit.C.textSecondary, anchor: Kit.TopCenter);
            caption.Wrap = false;
            caption.MinFontSize = 22;
        }
        (card.inFormPlayerActivity, card.likeActivity, card.bundesligaActivity, card.transferMarktActivity)
            = (markImages[0], markImages[1], markImages[2], markImages[3]);
        y += 140 + Gap;

        // The facts, caption on the left and value in one column on the right.
        Node facts = Kit.Box(content, "factsBox", 0, y, Kit.ContentWidth, 7 * FactHeight + 2 * Pad);
        Kit.Paint(facts, Kit.C.surface, Kit.Radius);
        float fy = Pad;
        card.positionText = Fact(facts, "positionText", ref fy);
        card.specificPositionText = Fact(facts, "specificPositionText", ref fy);
        card.ageText = Fact(facts, "ageText", ref fy);
        card.estimatedValueText = Fact(facts, "estimatedValueText", ref fy);
        card.nationalityText = Fact(facts, "nationalityText", ref fy, out card.nationalityFlag, "nationalityFlag", 64, 48);
        card.leagueText = Fact(facts, "leagueText", ref fy, out card.leagueFlag, "leagueFlag", 64, 48);
        // The logo's box is as wide as a flag's (the square logo drawn in its middle), so the team's name starts where the others do.
        card.teamText = Fact(facts, "teamText", ref fy, out card.teamLogo, "teamLogo", 64, 56);
        // On hover the flags name their country and league, as the choosers' flags do.
        foreach ((Image flag, Label name) in new[] { (card.nationalityFlag, card.nationalityText), (card.leagueFlag, card.leagueText) })
        {
            flag.RaycastTarget = true;
            Kit.Tip(flag.Node).Source = name;
        }
        y += facts.Height + Gap;

        // The three qualities.
        Node qualities = Kit.Box(content, "qualitiesBox", 0, y, Kit.ContentWidth, 3 * QualityHeight + 2 * Pad - 16);
        Kit.Paint(qualities, Kit.C.surface, Kit.Radius);
        float qy = Pad - 8;
        (card.qualityMainSlider, card.qualityMainText) = QualityRow(qualities, "qualityMain", "qualityMainText", ref qy);
        (card.qualityAttackSlider, card.qualityAttacktText) = QualityRow(qualities, "qualityAttack", "qualityAttacktText", ref qy);
        (card.qualityDefenceSlider, card.qualityDefenceText) = QualityRow(qualities, "qualityDefence", "qualityDefenceText", ref qy);
        y += qualities.Height + Gap;

        // Like, profile and share.
        float w = (Kit.ContentWidth - 2 * 16) / 3;
        card.likeButton = Kit.Button(content, "likeButton", "PlayerCard.likeButton", 0, y, w, style: Kit.Style.Secondary, icon: "heart",
            textSize: Kit.CaptionSize);
        card.transferMarktButton = Kit.Button(content, "transferMarktButton", "PlayerCard.transferMarktButton", w + 16, y, w,
            style: Kit.Style.Secondary, icon: "external-link", textSize: Kit.CaptionSize);
        card.sharePlayerButton = Kit.Button(content, "sharePlayerButton", "PlayerCard.sharePlayerButton", 2 * (w + 16), y, w,
            style: Kit.Style.Secondary, icon: "share-2", textSize: Kit.CaptionSize);
        Kit.Share(panel, "cardButtonSizes", Kit.Caption(card.likeButton), Kit.Caption(card.transferMarktButton), Kit.Caption(card.sharePlayerButton));
        y += Kit.RowHeight + Kit.Margin;

        sv.ContentHeight = y;
        // Over the card: says when the desktop could not show the shared picture.
        card.shareProblemPopUp = NoticePopUp.Build(root, ShareProblemName, "PlayerCard.shareProblemPopUpPanel.title",
            "PlayerCard.shareProblemPopUpPanel.body", "share-2");
        return card;
    }

    public const string ShareProblemName = "shareProblemPopUpPanel";
    public const string ShareNotSavedKey = "PlayerCard.shareProblemPopUpPanel.notSaved", ShareSavedKey = "PlayerCard.shareProblemPopUpPanel.body";

    // Data texts are shown as they are stored: a bracket in a name is not markup.
    private static Label Plain(Label l)
    {
        l.Rich = false;
        l.Wrap = false;
        return l;
    }

    private static Label Fact(Node box, string name, ref float y)
    {
        Caption(box, name, y);
        Label value = FactValue(Kit.Text(box, name, null, ValueLeft, y, Kit.ContentWidth - ValueLeft - Pad, FactHeight, Kit.BodySize, bold: true));
        y += FactHeight;
        return value;
    }

    /// <summary>
    /// The facts' values are one column in one size; a name too long for one line even at the
    /// smallest size takes a second line rather than running out of the card.
    /// </summary>
    private static Label FactValue(Label l)
    {
        Plain(l);
        l.Wrap = true;
        l.PreferOneLine = true;
        Kit.Share(l.Node.Parent, "factValueSizes", l);
        return l;
    }

    private static Label Fact(Node box, string name, ref float y, out Image picture, string pictureName, float pw, float ph)
    {
        Caption(box, name, y);
        Node pic = Kit.Box(box, pictureName, ValueLeft, y + (FactHeight - ph) / 2, pw, ph);
        picture = pic.Add<Image>();
        float left = ValueLeft + pw + 20;
        Label value = FactValue(Kit.Text(box, name, null, left, y, Kit.ContentWidth - left - Pad, FactHeight, Kit.BodySize, bold: true));
        y += FactHeight;
        return value;
    }

    private static void Caption(Node box, string name, float y)
    {
        Label c = Kit.Text(box, name + "Label", "PlayerCard." + name + ".label", Pad, y, CaptionWidth, FactHeight, Kit.CaptionSize,
            color: Kit.C.textSecondary);
        c.Wrap = false;
        c.MinFontSize = 26;
        Kit.Share(box, "factCaptionSizes", c);
    }

    private static (Slider slider, Label text) QualityRow(Node box, string prefix, string textName, ref float y)
    {
        Label c = Kit.Text(box, textName + "Label", "PlayerCard." + textName + ".label", Pad, y, 220, QualityHeight, Kit.CaptionSize,
            color: Kit.C.textSecondary);
        c.Wrap = false;
        c.MinFontSize = 26;
        const float valueWidth = 200;
        Node sn = Kit.Box(box, prefix + "Slider", Pad + 236, y, Kit.ContentWidth - 2 * Pad - 236 - valueWidth - 16, QualityHeight);
        Slider s = sn.Add<Slider>();
        s.MinValue = 0;
        s.MaxValue = 100;
        s.WholeNumbers = true;
        s.ShowHandle = false;
        s.FillColor = Kit.C.softGreen;
        // It only shows a value: a clear cover over it takes the taps and drags (which then scroll
        // the card) without the faded look of a disabled control.
        Node cover = Kit.Box(box, prefix + "SliderCover", sn.X, sn.Y, sn.Width, sn.Height);
        Kit.Paint(cover, new Color(0, 0, 0, 0)).RaycastTarget = true;
        Label value = Plain(Kit.Text(box, textName, null, -Pad, y, valueWidth, QualityHeight, Kit.BodySize, TextAlign.Right, bold: true,
            anchor: Kit.TopRight));
        y += QualityHeight;
        return (s, value);
    }
}
