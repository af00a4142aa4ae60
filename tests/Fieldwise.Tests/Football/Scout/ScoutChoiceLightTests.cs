/*
 * Checks which option buttons the filter choosers of the Scout screen show as lit. The tests open
 * a ScoutRig, pick options or type ranges through it, and compare the lit names of one chooser
 * with the expected ones. Lit does the reading and keeps the order of the names it is given, so
 * comparing whole arrays catches a missing mark as well as a second one. Flags supplies the names
 * for the two country choosers, which are too long to list by hand.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Football.Scout;

public class ScoutChoiceLightTests
{
    private static readonly string[] Positions = { "posNoPreferenceButton", "posGoalkeeperButton", "posDefenderButton", "posMidfielderButton", "posForwardButton" };
    private static readonly string[] Qualities = { "quality0140Button", "quality5059Button", "quality6069Button", "quality7079Button", "quality8084Button", "quality8599Button" };
    private static readonly string[] Ages = { "age25Button", "age2529Button", "age29Button" };

    /// <summary>
    /// Searches inactive nodes too, because a choice closes its list and the buttons would
    /// otherwise not be found.
    /// </summary>
    private static string[] Lit(ScoutRig rig, IEnumerable<string> buttons)
        => buttons.Where(b => ChoiceMark.IsLit(rig.App.Runtime.FindNode(b, activeOnly: false).Get<Button>())).ToArray();

    /// <summary>
    /// The word Netherlands with the prefix nat gives natNetherlandsButton, so the names follow the
    /// Countries table.
    /// </summary>
    private static IEnumerable<string> Flags(string prefix) => global::Scout.Countries.Select(c => prefix + c.word + "Button");

    [Fact]
    public void A_fresh_screen_lights_the_defaults_only()
    {
        using var rig = new ScoutRig().Open();
        Assert.Equal(new[] { "posNoPreferenceButton" }, Lit(rig, Positions));
        Assert.Equal(new[] { "quality8599Button" }, Lit(rig, Qualities));
        Assert.Equal(new[] { "age29Button" }, Lit(rig, Ages));
        Assert.Equal(new[] { "natNoPreferenceButton" }, Lit(rig, Flags("nat")));
        Assert.Equal(new[] { "lgNoPreferenceButton" }, Lit(rig, Flags("lg")));
    }

    [Theory]
    [InlineData("posHeaderButton", "posBodyPanel", "posMidfielderButton")]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "quality6069Button")]
    [InlineData("ageHeaderButton", "ageBodyPanel", "age2529Button")]
    [InlineData("nationalityHeaderButton", "nationalityBodyPanel", "natNetherlandsButton")]
    [InlineData("leagueHeaderButton", "leagueBodyPanel", "lgLuxembourgButton")]
    public void A_choice_lights_its_option_and_no_other_in_its_chooser(string header, string body, string choice)
    {
        using var rig = new ScoutRig().Open();
        rig.Choose(header, body, choice);
        // Choosing closed the list, so it is opened again and the mark is read as a user would see
        // it.
        rig.OpenBody(header, body);
        // Null stands for the three choosers with fixed name arrays; only the flag choosers build
        // their names from a prefix.
        string prefix = choice.StartsWith("nat") ? "nat" : choice.StartsWith("lg") ? "lg" : null;
        IEnumerable<string> group = prefix != null ? Flags(prefix)
            : choice.StartsWith("pos") ? Positions : choice.StartsWith("quality") ? Qualities : Ages;
        Assert.Equal(new[] { choice }, Lit(rig, group));
        // The other chooser of flags keeps its own choice.
        if (prefix == "nat") Assert.Equal(new[] { "lgNoPreferenceButton" }, Lit(rig, Flags("lg")));
    }

    [Fact]
    public void A_specific_position_is_lit_and_reset_filters_lights_the_defaults_again()
    {
        using var rig = new ScoutRig().Open();
        rig.Choose("posHeaderButton", "posBodyPanel", "posDefenderButton");
        rig.Choose("defSpPosHeaderButton", "defSpPosBodyPanel", "defSpPosRBButton");
        string[] defence = { "defSpPosNoPreferenceButton", "defSpPosLBButton", "defSpPosCBButton", "defSpPosRBButton" };
        Assert.Equal(new[] { "defSpPosRBButton" }, Lit(rig, defence));
        Assert.Equal(new[] { "posDefenderButton" }, Lit(rig, Positions));
        rig.Tap("revertFiltersButton");
        Assert.Equal(new[] { "posNoPreferenceButton" }, Lit(rig, Positions));
        // The reset also hides this group, yet its mark must be back on no preference for the next
        // time it is shown.
        Assert.Equal(new[] { "defSpPosNoPreferenceButton" }, Lit(rig, defence));
    }

    [Theory]
    [InlineData("50", "59", "quality5059Button")]
    [InlineData("50", "60", null)]
    public void A_typed_quality_range_lights_the_preset_only_when_it_is_one(string min, string max, string lit)
    {
        using var rig = new ScoutRig().Open();
        rig.OpenBody("qualityHeaderButton", "qualityBodyPanel");
        rig.TypeRange("qualityMinForm", min);
        rig.TypeRange("qualityMaxForm", max);
        // A null name means nothing may be lit: 50 to 60 shares its minimum with the 50 to 59
        // preset, but both bounds have to match. The default 85 to 99 mark must go out as well.
        Assert.Equal(lit == null ? new string[0] : new[] { lit }, Lit(rig, Qualities));
    }
}
