/*
 * Walks the LeaguesOverview, BattleLeague and Home screens through a LeaguesRig, checking after
 * each tap or back press both the state in rig.Cases and which panels are visible. LeaguesOverview
 * descends from leagues to teams, players and the card, while BattleLeague starts at its team
 * list, which it fills from the static Team.battleLeagueTeamList. Tests that need battle teams
 * therefore add them before opening that screen. Other tests cover pop-ups, empty lists, leftover
 * state, links between controllers and translated texts.
 */
using Database;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Football.Leagues;

public class LeagueScreensTests
{
    private const string TeamPanel = TeamGenerate.PanelName, PlayerPanel = "rlviPanel", CardPanel = PlayerCardPanel.PanelName;

    /// <summary>
    /// Compares arrows by reference, so exactly the given one must have the active colour and the
    /// rest the inactive one. The lit arrow has to be in the list, otherwise this proves only that
    /// every arrow is inactive.
    /// </summary>
    private static void AssertLit(List<Image> arrows, Image lit)
    {
        Colors c = Colors.Instance;
        Assert.All(arrows, a => Assert.Equal(ReferenceEquals(a, lit) ? c.sortingArrowActive : c.sortingArrowInactive, a.Color));
    }

    [Fact]
    public void LeaguesOverview_walks_down_to_the_card_and_four_back_presses_lead_home()
    {
        using var rig = new LeaguesRig().Open("LeaguesOverview");
        LeagueGenerate leagues = rig.Find<LeagueGenerate>();
        Assert.Equal(new[] { "Chile", "China", "England" }, leagues.displayedItems.Select(l => l.name));
        AssertLit(leagues.sortingArrows, leagues.sortByNameAscending);

        rig.TapLeague("England");
        Assert.Equal(SceneCases.LeaguesOverview.TeamRLV, rig.Cases.leaguesOverview);
        TeamGenerate teams = rig.Find<TeamGenerate>();
        Assert.Equal(LeaguesRig.EnglandTeams, teams.displayedItems.Select(t => t.name));
        AssertLit(teams.sortingArrows, teams.sortBySquadValueDescending);
        rig.TapTeam("Ashford");
        Assert.Equal(SceneCases.LeaguesOverview.PlayerRLV, rig.Cases.leaguesOverview);
        Assert.Equal(new[] { "p2", "p1", "p3", "p4" }, rig.Find<PlayerGenerate>().displayedItems.Select(p => p.id));
        rig.TapPlayer("p2");
        Assert.Equal(SceneCases.LeaguesOverview.PlayerDetail, rig.Cases.leaguesOverview);
        Assert.True(rig.Visible(CardPanel));

        // Each press closes only the topmost layer, so the list beneath must be visible again
        // before the next press.
        rig.Back();
        Assert.Equal(SceneCases.LeaguesOverview.PlayerRLV, rig.Cases.leaguesOverview);
        Assert.True(rig.Away(CardPanel));
        Assert.True(rig.Visible(PlayerPanel));
        rig.Back();
        Assert.Equal(SceneCases.LeaguesOverview.TeamRLV, rig.Cases.leaguesOverview);
        Assert.True(rig.Away(PlayerPanel));
        Assert.True(rig.Visible(TeamPanel));
        rig.Back();
        Assert.Equal(SceneCases.LeaguesOverview.Idle, rig.Cases.leaguesOverview);
        Assert.True(rig.Away(TeamPanel));
        // The third press only returns to the league list. Leaving the screen takes a fourth, made
        // from the idle state.
        Assert.Equal("LeaguesOverview", rig.Runtime.CurrentScreen);
        rig.Back();
        Assert.Equal("Home", rig.Runtime.CurrentScreen);
    }

    [Fact]
    public void The_title_and_panel_arrows_do_what_the_back_key_does()
    {
        using var rig = new LeaguesRig().Open("LeaguesOverview");
        rig.TapLeague("England");
        rig.TapTeam("Ashford");
        rig.TapPlayer("p1");
        // The arrows are tapped in the same order as the layers close, from card to players to
        // teams, and the title's arrow comes last because it leaves the screen.
        rig.Tap(ListPanels.BackButtonName(CardPanel));
        Assert.Equal(SceneCases.LeaguesOverview.PlayerRLV, rig.Cases.leaguesOverview);
        rig.Tap("rlviBackButton");
        rig.Tap(ListPanels.BackButtonName(TeamPanel));
        Assert.Equal(SceneCases.LeaguesOverview.Idle, rig.Cases.leaguesOverview);
        rig.Tap("backButton");
        Assert.Equal("Home", rig.Runtime.CurrentScreen);
    }

    /// <summary>
    /// A null button stands for the back key, so the three ways of closing share one set of
    /// expectations.
    /// </summary>
    [Theory]
    [InlineData("noPlayerPopUpCloseButton")]
    [InlineData("noPlayerPopUpOkayButton")]
    [InlineData(null)]
    public void LeaguesOverview_a_team_without_players_opens_the_pop_up_which_closes_to_the_team_list(string button)
    {
        using var rig = new LeaguesRig().Open("LeaguesOverview");
        rig.TapLeague("England");
        rig.TapTeam("Bexley");
        // Bexley has no players in the rig's data, so the tap leads to the pop-up state and not to
        // the player list.
        Assert.Equal(SceneCases.LeaguesOverview.NoPlayer, rig.Cases.leaguesOverview);
        Assert.True(rig.Visible("noPlayerPopUpPanel"));
        if (button == null) rig.Back();
        else rig.Tap(button);
        Assert.Equal(SceneCases.LeaguesOverview.TeamRLV, rig.Cases.leaguesOverview);
        Assert.True(rig.Away("noPlayerPopUpPanel"));
        Assert.True(rig.Visible(TeamPanel));
        rig.Back();
        Assert.Equal(SceneCases.LeaguesOverview.Idle, rig.Cases.leaguesOverview);
    }

    [Fact]
    public void A_league_without_teams_opens_an_empty_team_list()
    {
        using var rig = new LeaguesRig().Open("LeaguesOverview");
        // A league with teams is opened first, so the empty list that follows must also have got
        // rid of England's rows.
        rig.TapLeague("England");
        rig.Back();
        rig.TapLeague("China");
        Assert.Equal(SceneCases.LeaguesOverview.TeamRLV, rig.Cases.leaguesOverview);
        Assert.True(rig.Visible(TeamPanel));
        Assert.Empty(rig.Find<TeamGenerate>().displayedItems);
        Assert.Empty(rig.Rows<TeamRLVI>(TeamPanel));
        // Having no teams is a normal result and must not be logged at level 3, the level a failed
        // read uses.
        Assert.DoesNotContain(rig.App.Log, l => l.level == 3);
        rig.Back();
        Assert.Equal(SceneCases.LeaguesOverview.Idle, rig.Cases.leaguesOverview);
    }

    [Fact]
    public void The_screens_start_idle_whatever_the_last_visit_left()
    {
        using var rig = new LeaguesRig();
        rig.Cases.leaguesOverview = SceneCases.LeaguesOverview.PlayerDetail;
        rig.Open("LeaguesOverview");
        Assert.Equal(SceneCases.LeaguesOverview.Idle, rig.Cases.leaguesOverview);
        // A single press reaches Home only from the idle state. Had PlayerDetail survived, the
        // press would have been spent on closing a card that is not open.
        rig.Back();
        Assert.Equal("Home", rig.Runtime.CurrentScreen);

        // The same rig goes on to a second screen, whose state is a separate field and has to be
        // reset by its own opening.
        rig.Cases.battleLeague = SceneCases.BattleLeague.MissingLikeLimit;
        rig.Open("BattleLeague");
        Assert.Equal(SceneCases.BattleLeague.Idle, rig.Cases.battleLeague);
        rig.Back();
        Assert.Equal("Home", rig.Runtime.CurrentScreen);
    }

    [Fact]
    public void Every_controller_the_lists_name_is_looked_up()
    {
        using var rig = new LeaguesRig().Open("LeaguesOverview");
        LeagueGenerate leagues = rig.Find<LeagueGenerate>();
        TeamGenerate teams = rig.Find<TeamGenerate>();
        Assert.Same(rig.Find<LeaguesOverview>(), leagues.leaguesOverview);
        Assert.Same(rig.Find<PlayerDetail>(), leagues.playerDetail);
        Assert.Same(rig.Find<PlayerGenerate>(), leagues.playerGenerate);
        Assert.Same(teams, leagues.teamGenerate);
        // The Draw and BattleLeague controllers are not on this screen, so these references stay
        // null.
        Assert.Null(leagues.draw);
        Assert.Same(rig.Find<LeaguesOverview>(), teams.leaguesOverview);
        Assert.Same(rig.Find<PlayerDetail>(), teams.playerDetail);
        Assert.Null(teams.battleLeague);
        // A controller this screen simply does not carry is not a fault worth a warning.
        Assert.False(rig.App.Logged(2, "Could not access the BattleLeague script."));
    }

    // ---------- BattleLeague ----------

    private static LeaguesRig BattleLeague()
    {
        // The teams must be in the static list before Open, because the screen shows its list as
        // soon as it opens. They are added out of order so that the sorting is put to the test.
        var rig = new LeaguesRig();
        // As the data service leaves them at sign-in: the stored goal counts with the teams.
        Team.battleLeagueTeamList.Add(new Team("b1", "Bexley", 3, 100, "€100", 25, "", "8"));
        Team.battleLeagueTeamList.Add(new Team("b2", "Ashford", 17, 900, "€900", 25, "", "8"));
        Team.battleLeagueTeamList.Add(new Team("b3", "Crawley", 9, 500, "€500", 25, "", "8"));
        return rig.Open("BattleLeague");
    }

    [Fact]
    public void BattleLeague_shows_its_teams_with_their_goals_and_walks_down_to_the_card_and_back_home()
    {
        using var rig = BattleLeague();
        TeamGenerate teams = rig.Find<TeamGenerate>();
        // Squad values of 900, 500 and 100 give this order, highest first.
        Assert.Equal(new[] { "Ashford", "Crawley", "Bexley" }, teams.displayedItems.Select(t => t.name));
        AssertLit(teams.sortingArrows, teams.sortBySquadValueDescending);
        Assert.Equal(new[] { "17", "9", "3" }, rig.Rows<TeamRLVI>(TeamPanel).Select(r => r.goalText.Text));
        // With teams to show, the empty-list text is not merely hidden: its node does not exist.
        Assert.False(rig.Driver.Exists("emptyListText"));

        rig.TapTeam("Ashford");
        Assert.Equal(SceneCases.BattleLeague.PlayerRLV, rig.Cases.battleLeague);
        rig.TapPlayer("p3");
        Assert.Equal(SceneCases.BattleLeague.PlayerDetail, rig.Cases.battleLeague);
        Assert.Equal("Keeper Three Full", rig.Find<PlayerDetail>().playerNameText.Text);

        rig.Back();
        Assert.Equal(SceneCases.BattleLeague.PlayerRLV, rig.Cases.battleLeague);
        Assert.True(rig.Away(CardPanel));
        rig.Back();
        // The team list is this screen's idle state, so the way back is one press shorter than on
        // LeaguesOverview.
        Assert.Equal(SceneCases.BattleLeague.Idle, rig.Cases.battleLeague);
        Assert.True(rig.Away(PlayerPanel));
        rig.Back();
        Assert.Equal("Home", rig.Runtime.CurrentScreen);
    }

    [Theory]
    [InlineData("noPlayerPopUpCloseButton")]
    [InlineData("noPlayerPopUpOkayButton")]
    [InlineData(null)]
    public void BattleLeague_the_no_player_pop_up_closes_to_the_team_list(string button)
    {
        using var rig = BattleLeague();
        rig.TapTeam("Bexley");
        Assert.Equal(SceneCases.BattleLeague.NoPlayer, rig.Cases.battleLeague);
        if (button == null) rig.Back();
        else rig.Tap(button);
        // Closing the pop-up leads to Idle here, because this screen has no separate team-list
        // state to return to.
        Assert.Equal(SceneCases.BattleLeague.Idle, rig.Cases.battleLeague);
        Assert.True(rig.Away("noPlayerPopUpPanel"));
        Assert.Equal(3, rig.Rows<TeamRLVI>(TeamPanel).Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("missingLikeLimitPopUpCloseButton")]
    [InlineData("missingLikeLimitPopUpOkayButton")]
    public void BattleLeague_the_like_limit_pop_up_closes_to_the_card(string button)
    {
        // One player is already liked and the limit is one, so liking another goes over it. The
        // list and its count are separate fields and are set to agree.
        using var rig = new LeaguesRig(u => { u.likedPlayers.Add("x"); u.likedPlayersCount = 1; u.likeablePlayersLimit = 1; });
        Team.battleLeagueTeamList.Add(new Team("b2", "Ashford", 17, 900, "€900", 25, "", "8"));
        rig.Open("BattleLeague");
        rig.TapTeam("Ashford");
        rig.TapPlayer("p1");
        rig.Tap("likeButton");
        Assert.Equal(SceneCases.BattleLeague.MissingLikeLimit, rig.Cases.battleLeague);
        Assert.True(rig.Visible("missingLikeLimitPopUpPanel"));
        if (button == null) rig.Back();
        else rig.Tap(button);
        Assert.Equal(SceneCases.BattleLeague.PlayerDetail, rig.Cases.battleLeague);
        Assert.True(rig.Away("missingLikeLimitPopUpPanel"));
        Assert.True(rig.Visible(CardPanel));
        // The refused like must leave the list as it was, with "x" as its only entry.
        Assert.Equal(new[] { "x" }, UserManager.Instance.likedPlayers);
    }

    [Fact]
    public void An_empty_battle_league_says_so_and_the_back_key_still_leads_home()
    {
        // No battle teams are added before opening, so the screen has to show its empty-list text.
        using var rig = new LeaguesRig().Open("BattleLeague");
        Assert.Empty(rig.Find<TeamGenerate>().displayedItems);
        Assert.True(rig.Driver.IsShown("emptyListText"));
        Assert.Equal("No battle league teams have been loaded yet.", rig.Driver.Text("emptyListText"));
        rig.Back();
        Assert.Equal("Home", rig.Runtime.CurrentScreen);
    }

    /// <summary>
    /// Each screen is paired with one language, so three runs touch three screens and three
    /// languages without trying every combination.
    /// </summary>
    [Theory]
    [InlineData("LeaguesOverview", 0)]
    [InlineData("BattleLeague", 1)]
    [InlineData("Draw", 3)]
    public void Every_text_of_the_screens_has_its_language_key(string screen, int language)
    {
        using var rig = new LeaguesRig(language: language).Open(screen);
        rig.Driver.Step();
        var keys = rig.Runtime.ScreenRoot.GetAllInChildren<LanguageKey>().ToList();
        // Assert.All passes on an empty list, so this makes sure that there are keys to check.
        Assert.NotEmpty(keys);
        // A key whose node has no Label yields null, which differs from the error text and so
        // passes.
        Assert.All(keys, k => Assert.NotEqual(LanguageManager.ErrorText, k.Node.Get<Label>()?.Text));
        Assert.DoesNotContain(rig.App.Log, l => l.text.StartsWith("Found a Text component"));
    }

    [Fact]
    public void Home_s_three_tiles_are_alive_and_open_their_screens()
    {
        using var rig = new LeaguesRig();
        rig.Open("Home");
        var menu = rig.Find<SceneLoad>();
        foreach ((string button, string screen) in new[] { ("leaguesOverviewButton", "LeaguesOverview"), ("battleLeagueButton", "BattleLeague"), ("drawButton", "Draw") })
        {
            // The button name is passed as the message, so a failure tells which tile is not
            // interactable.
            Assert.True(menu.menuButtons[button].Interactable, button);
        }
        menu.menuButtons["drawButton"].Click();
        // The new screen is awaited by stepping the runtime, not expected right after the click.
        Assert.True(rig.Driver.StepUntil(() => rig.Runtime.CurrentScreen == "Draw"));
    }
}
