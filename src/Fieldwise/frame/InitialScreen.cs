/*
 * Lays out the first screen and passes its nodes to two components on the root: VantrelIntro gets
 * the logo, bar and name, Initial the tip, messages, retry button and version. Labels built
 * without a language key start empty and are filled later, by Initial in the case of the tip,
 * problem and version.
 */
using Fieldwise.Engine;

/// <summary>Builds the first screen: the maker's intro, a random tip, the version and the start-up message.</summary>
public sealed class InitialScreen : Screen
{
    public const string Name = "Initial";

    public override void Build(Node root)
    {
        Kit.Background(root);
        Initial initial = root.Add<Initial>();
        VantrelIntro intro = root.Add<VantrelIntro>();

        Node introRow = Kit.Box(root, "intro", 0, 520, Kit.W, 260, Kit.TopCenter);
        // The logo has no size and the bar no height yet, so neither can be seen until they are
        // given one.
        Node logo = Kit.Box(introRow, "vantrelLogo", -170, 0, 0, 0, Kit.Center);
        logo.Add<Image>().Sprite = "brand/maker_logo.png";
        Node bar = Kit.Box(introRow, "seperator", -14, 0, 6, 0, Kit.Center);
        Kit.Paint(bar, Kit.C.softGreen, 3);
        // With its pivot at the middle left, the name keeps its left edge 10 right of centre,
        // clear of the bar, which ends at -11.
        Label name = Kit.Text(introRow, "vantrelText", null, 10, 0, 420, 160, Kit.TitleSize, bold: true,
            anchor: Kit.Center, pivot: Kit.MiddleLeft);
        name.Wrap = false;
        intro.vantrelLogo = logo;
        intro.seperator = bar;
        intro.vantrelText = name;

        Node card = Kit.Box(root, "tipCard", 0, 1000, Kit.ContentWidth, 420, Kit.TopCenter);
        Kit.Paint(card, Kit.C.surface, Kit.Radius);
        Kit.Icon(card, "tipIcon", "info", 64, 48, 48, Kit.C.softGreen);
        Kit.Text(card, "tipTitle", "Initial.tipTitle", 136, 40, Kit.ContentWidth - 184, 80, Kit.HeaderSize, bold: true).Wrap = false;
        Label tip = Kit.Text(card, "kickoraTipText", null, 48, 150, Kit.ContentWidth - 96, 240, Kit.BodySize,
            color: Kit.C.textSecondary);
        tip.VAlign = TextVAlign.Top;
        initial.kickoraTipText = tip;
        // The three values add up to the card's built height: 150 above, at most 240 of text, 30
        // below, 420 in all.
        FitToText fit = card.Add<FitToText>();
        fit.text = tip;
        (fit.above, fit.below, fit.maxTextHeight) = (150, 30, 240);

        initial.startingText = Kit.Text(root, "startingText", "Initial.starting", 0, 1520, Kit.ContentWidth, 80, Kit.CaptionSize,
            TextAlign.Center, color: Kit.C.textSecondary, anchor: Kit.TopCenter);

        // Covers 1450 to 1770, the same area as the starting text at 1520, so Initial shows one
        // and hides the other.
        Node problem = Kit.Box(root, "startUpProblemPanel", 0, 1450, Kit.ContentWidth, 320, Kit.TopCenter);
        Kit.Paint(problem, Kit.C.raised, Kit.Radius);
        initial.problemText = Kit.Text(problem, "startUpProblemText", null, 0, 24, Kit.ContentWidth - 96, 136, Kit.BodySize,
            TextAlign.Center, color: Kit.C.softRed, anchor: Kit.TopCenter);
        initial.retryButton = Kit.Button(problem, "retryButton", "Initial.retryButton", 0, -32, 480, anchor: Kit.BottomCenter);
        initial.problemPanel = problem;
        // Must start hidden: Initial.OnFrame switches the panel only when the start-up problem
        // changes.
        problem.SetActive(false);

        initial.versionText = Kit.Text(root, "versionText", null, 0, -Kit.Margin, Kit.ContentWidth, 64, Kit.CaptionSize,
            TextAlign.Center, color: Kit.C.textSecondary, anchor: Kit.BottomCenter);
    }
}
