/*
 * Checks how text fits on the league screens by driving a LeaguesRig to a panel and then measuring
 * the labels there. Two tests share Card, which walks from league to team to an open player card,
 * while the other two open a list and read a row. The text-fitting tests hand a FontMeasure to the
 * rig as its backend and reuse that object for Layout and MeasureText, so the asserted widths come
 * from the measure the screen was given.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Football.Leagues;

/// <summary>How the card and the team rows lay out, measured with the shipped fonts.</summary>
public class CardLayoutTests
{
    private static LeaguesRig Card(int language, IBackend backend)
    {
        var rig = new LeaguesRig(language: language, backend: backend).Open("LeaguesOverview");
        // League rows show translated names, so the English key has to go through
        // TranslateDatabase before it can be tapped.
        rig.TapLeague(TranslateDatabase.Text(TranslateDatabase.leagues, "England", language));
        rig.TapTeam("Ashford");
        rig.TapPlayer("p1");
        rig.Settle();
        return rig;
    }

    [Fact]
    public void The_share_button_carries_no_mark_and_the_team_row_lines_up_with_the_flag_rows()
    {
        using LeaguesRig rig = Card(0, null);
        Assert.False(rig.Driver.Exists("sharePlayerActivity"));
        PlayerDetail card = rig.Find<PlayerDetail>();
        float x(Label l) => l.Node.WorldRect.X;
        Assert.Equal(x(card.nationalityText), x(card.teamText));
        Assert.Equal(x(card.leagueText), x(card.teamText));
        Rect flag = card.nationalityFlag.Node.WorldRect, logo = card.teamLogo.Node.WorldRect;
        // Flag and logo may differ in width, so their centres are compared instead of their left
        // edges, to one decimal place.
        Assert.Equal(flag.X + flag.W / 2, logo.X + logo.W / 2, 1);
    }

    [Fact]
    public void A_long_nationality_keeps_every_fact_in_one_size_inside_the_card()
    {
        var m = new FontMeasure();
        using LeaguesRig rig = Card(3, m);
        PlayerDetail card = rig.Find<PlayerDetail>();
        card.nationalityText.Text = "Доминиканский (Республика)";
        rig.Driver.Step(2);
        Label[] facts = { card.positionText, card.specificPositionText, card.ageText, card.estimatedValueText, card.nationalityText, card.leagueText, card.teamText };
        // Tuple elements are evaluated left to right, so Layout has set s before the last element
        // reads it. ToList runs each layout once.
        var laid = facts.Select(l => (l, lines: l.Layout(m, l.Node.ResolvedWidth, l.Node.ResolvedHeight, out float s), s)).ToList();
        Assert.All(laid, f => Assert.Equal(laid[0].s, f.s));
        foreach (var f in laid)
            foreach (var line in f.lines)
                Assert.True(m.MeasureText(string.Concat(line.Select(r => r.Text)).TrimEnd(), f.s, f.l.Bold) <= f.l.Node.ResolvedWidth + 0.5f, f.l.Node.Name);
    }

    [Fact]
    public void A_long_team_name_ends_with_an_ellipsis_before_the_goals()
    {
        var m = new FontMeasure();
        using LeaguesRig rig = new LeaguesRig(backend: m).Open("LeaguesOverview");
        rig.TapLeague("England");
        rig.Settle();
        TeamRLVI row = rig.Rows<TeamRLVI>(TeamGenerate.PanelName).First();
        row.teamText.Text = "Feronikeli Pejarrës Futbolli Klub";
        var lines = row.teamText.Layout(m, row.teamText.Node.ResolvedWidth, row.teamText.Node.ResolvedHeight, out float size);
        // Assert.Single proves that the name did not wrap and also hands back that one line.
        string shown = string.Concat(Assert.Single(lines).Select(r => r.Text));
        Assert.EndsWith("\u2026", shown);
        // Without its ellipsis, the shown text must be a plain prefix of the full name.
        Assert.StartsWith(shown.TrimEnd('\u2026'), row.teamText.Text);
        float end = row.teamText.Node.WorldRect.X + m.MeasureText(shown, size, true);
        Assert.True(end <= row.goal.WorldRect.X, $"the name ends at {end}, the goals start at {row.goal.WorldRect.X}");
        // Shortening affects only the laid-out text, and the label keeps the whole name.
        Assert.Equal("Feronikeli Pejarrës Futbolli Klub", row.teamText.Text);
    }

    /// <summary>
    /// The first name can break at spaces. The second has none, so it must be cut inside a single
    /// long word.
    /// </summary>
    [Theory]
    [InlineData("Bartholomew Maximilian Fitzgerald-Worthington the Third of Somewhere")]
    [InlineData("Bartholomew_Maximilian_Fitzgerald_Worthington_the_Third")]
    public void A_long_typed_manager_name_in_the_draw_ends_with_an_ellipsis_before_the_squad_value(string manager)
    {
        var m = new FontMeasure();
        using LeaguesRig rig = new LeaguesRig(backend: m).Open("Draw");
        rig.TapLeague("England");
        rig.Driver.Type("managerInputForm", manager);
        rig.Tap("legacyDrawButton");
        rig.Settle();
        // One manager for England's four teams is certain to be drawn, so exactly one row carries
        // the name.
        DrawRLVI row = rig.Rows<DrawRLVI>(DrawGenerate.PanelName).Single(r => r.managerText.Text == manager);
        var lines = row.managerText.Layout(m, row.managerText.Node.ResolvedWidth, row.managerText.Node.ResolvedHeight, out float size);
        string shown = string.Concat(Assert.Single(lines).Select(r => r.Text));
        Assert.EndsWith("\u2026", shown);
        Assert.StartsWith(shown.TrimEnd('\u2026'), manager);
        float end = row.managerText.Node.WorldRect.X + m.MeasureText(shown, size, true);
        Assert.True(end <= row.managerText.Node.WorldRect.Right + 0.5f, $"the name ends at {end}, past its box");
    }
}
