using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>
/// The developers' menu: one button per screen, each loading its screen at once. It is reached
/// only by starting the app on it (--screen AdminMenu), since it skips sign-in.
/// </summary>
public class AdminMenu : Component
{
    /// <summary>Every button with the screen it loads, in menu order.</summary>
    public static readonly (string button, string screen)[] Screens =
    {
        ("loginSceneButton", "Login"),
        ("signUpSceneButton", "SignUp"),
        ("homeSceneButton", "Home"),
        ("scoutSceneButton", "Scout"),
        ("battleLeagueSceneButton", "BattleLeague"),
        ("appTacticsSceneButton", "AppTactics"),
        ("drawSceneButton", "Draw"),
        ("guideSceneButton", "Guide"),
        ("leaguesOverviewSceneButton", "LeaguesOverview"),
        ("settingsSceneButton", "Settings"),
        ("myTacticsSceneButton", "MyTactics"),
        ("publicTacticsSceneButton", "PublicTactics"),
        ("contactUsSceneButton", "ContactUs"),
    };

    public Button loginSceneButton, signUpSceneButton, homeSceneButton, scoutSceneButton, battleLeagueSceneButton,
        appTacticsSceneButton, drawSceneButton, guideSceneButton, leaguesOverviewSceneButton, settingsSceneButton,
        myTacticsSceneButton, publicTacticsSceneButton, contactUsSceneButton;

    public IEnumerable<Button> Buttons => new[]
    {
        loginSceneButton, signUpSceneButton, homeSceneButton, scoutSceneButton, battleLeagueSceneButton,
        appTacticsSceneButton, drawSceneButton, guideSceneButton, leaguesOverviewSceneButton, settingsSceneButton,
        myTacticsSceneButton, publicTacticsSceneButton, contactUsSceneButton,
    };

    protected override void OnStart()
    {
        int i = 0;
        foreach (Button b in Buttons)
        {
            string screen = Screens[i++].screen;
            if (b == null) continue;
            b.OnClick += () => MyFunctions.ChangeScene(screen);
            // Looked up by name, so a screen added to the build gets a live button without an edit here.
            b.Interactable = Runtime.Screens.Contains(screen);
        }
    }
}
