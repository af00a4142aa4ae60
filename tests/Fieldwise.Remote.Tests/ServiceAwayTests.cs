using Fieldwise.Engine;
using Fieldwise.Server.Tests;
using Fieldwise.Server.Tests.Remote;
using Fieldwise.Services;

namespace Fieldwise.Remote.Tests;

/// <summary>
/// Each action that writes to the hosted service, tapped while the service is down: the screen says
/// so in its own words and shows nothing that was not stored; once the service is back the same
/// taps go through, without a restart of the app, and the server's tree holds the result.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ServiceAwayTests(PostgresFixture pg)
{
    private const string Connection = "Connection error. Please check your internet and try again.";
    private const string Password = "secret12";
    // How a sign-in with an e-mail that no account holds any longer is refused.
    private static readonly string[] Refused = { AuthErrorCodes.WrongPassword.ToString(), AuthErrorCodes.UserNotFound.ToString() };

    /// <summary>
    /// One action: <see cref="Reach"/> brings the app to the tap (again after a restart), <see cref="Tap"/>
    /// is the tap, <see cref="Message"/> what the screen says, <see cref="Unchanged"/> checks that what is
    /// shown is what is stored, <see cref="Done"/> tells the success and <see cref="Stored"/> checks the server.
    /// </summary>
    private sealed record Case(
        Action<Ctx> Reach, Action<Ctx> Tap, Func<Ctx, string> Message,
        Action<Ctx> Unchanged, Func<Ctx, bool> Done, Func<Ctx, Task> Stored, bool ClaimName = true, string Expected = Connection);

    private sealed class Ctx
    {
        public RemoteAppRig Rig;
        public string Email, UserId, Name, Key;
        public ScreenDriver D => Rig.D;
        public string Toast => global::Toast.Shown(Rig.App.Runtime) ?? "";
    }

    private static readonly Dictionary<string, Case> Actions = new()
    {
        ["like a player"] = new(
            Reach: c =>
            {
                if (c.Rig.Screen == "LeaguesOverview") return;
                Open(c, "leaguesOverviewButton", "LeaguesOverview");
                TapFirstRow(c, LeagueGenerate.PanelName);
                TapFirstRow(c, TeamGenerate.PanelName);
                TapFirstRow(c, "rlviPanel");
                c.Key = c.Rig.App.Runtime.FindObjectOfType<PlayerDetail>().playerId;
                Assert.NotNull(c.Key);
            },
            Tap: c => c.D.Tap("likeButton"),
            Message: c => c.Toast,
            Unchanged: c =>
            {
                PlayerDetail card = c.Rig.App.Runtime.FindObjectOfType<PlayerDetail>();
                Assert.Empty(UserManager.Instance.likedPlayers);
                Assert.Equal(0, UserManager.Instance.likedPlayersCount);
                Assert.Equal(card.colors.transparent, card.likeActivity.Color);
            },
            Done: c => UserManager.Instance.likedPlayersCount == 1,
            Stored: async c =>
            {
                Assert.Equal(c.Key, await ReadAsync(c, $"Users/{c.UserId}/savedPlayersStatus/savedPlayersList/0"));
                Assert.Equal("1", await ReadAsync(c, $"Users/{c.UserId}/savedPlayersStatus/savedPlayersCount"));
            }),

        ["like an app tactic"] = TacticVote("likeButton", likedFirst: false),
        ["dislike an app tactic"] = TacticVote("dislikeButton", likedFirst: false),
        ["take back a like of an app tactic"] = TacticVote("likeButton", likedFirst: true),

        ["save a tactic as public"] = new(
            Reach: c =>
            {
                if (c.Rig.Screen == "MyTactics") return;
                FillNewTactic(c, "Open to all");
                c.Rig.TapInView("shareAsPublicSwitch");
            },
            Tap: c => c.Rig.TapInView("saveTacticButtonButton"),
            // The line says to wait while the save is on its way; what it says then is the outcome.
            Message: c => c.D.Get<Label>("saveTacticMessageText").PlainText is var t && t == LanguageManager.Instance.Translate("Common.pleaseWait") ? "" : t,
            Unchanged: c =>
            {
                // The form stays with everything set, so the user can save again.
                Assert.Equal(SceneCases.MyTactics.CreateTactic, c.Rig.Cases.myTactics);
                Assert.Equal("Open to all", c.D.Text("tacticNameForm"));
                Assert.True(c.D.Get<Toggle>("shareAsPublicSwitch").IsOn);
                Assert.Empty(UserTactic.myTacticList);
            },
            Done: c => UserTactic.myTacticList.Count == 1 && c.Rig.Cases.myTactics == SceneCases.MyTactics.Idle,
            Stored: async c =>
            {
                string key = UserTactic.myTacticList.Keys.Single();
                Assert.Equal("Open to all", await ReadAsync(c, $"User Tactics/public/{key}/tacticInfos/tacticName"));
                Assert.Equal("1", await ReadAsync(c, $"Users/{c.UserId}/myTactics/addedTacticsCount"));
                // One tactic, however many tries it took: a save whose answer was lost went under the key the retry used.
                Assert.Equal(new[] { key }, await ChildKeysAsync(c, $"Users/{c.UserId}/myTactics/tactics"));
            },
            Expected: "The tactic could not be saved. Nothing was lost: check your connection and save again."),

        ["delete an own tactic"] = new(
            Reach: c =>
            {
                if (c.Key == null)
                {
                    FillNewTactic(c, "Wet pitch");
                    c.Rig.TapInView("saveTacticButtonButton");
                    c.Rig.Until(() => UserTactic.myTacticList.Count == 1 && c.Rig.Cases.myTactics == SceneCases.MyTactics.Idle, "the save");
                    c.Key = UserTactic.myTacticList.Keys.Single();
                    c.D.Advance(Toast.ShowSeconds + 0.5f);
                }
                c.D.Tap("openMyTacticsButton");
                c.D.Advance(0.4f);
                TapFirstRow(c, "rlviPanel");
                c.Rig.TapInView("deleteTacticButtonButton");
                c.D.Advance(0.4f);
            },
            Tap: c => c.D.Tap("deleteTacticPopUpConfirmButton"),
            Message: c => c.Toast,
            Unchanged: c =>
            {
                c.D.Advance(0.4f);
                Assert.True(UserTactic.myTacticList.ContainsKey(c.Key));
                Assert.Equal(1, UserManager.Instance.savedTacticsCount);
                // The own list opens again with the tactic in it.
                c.D.Tap("openMyTacticsButton");
                c.D.Advance(0.4f);
                Assert.Equal("Wet pitch", c.D.Text("tacticNameText"));
                c.D.Back();
                c.D.Advance(0.4f);
            },
            Done: c => UserTactic.myTacticList.Count == 0,
            Stored: async c =>
            {
                Assert.Equal("", await ReadAsync(c, $"Users/{c.UserId}/myTactics/tactics/{c.Key}/tacticInfos/tacticName"));
                Assert.Equal("0", await ReadAsync(c, $"Users/{c.UserId}/myTactics/addedTacticsCount"));
            }),

        ["claim a user name"] = new(
            Reach: c =>
            {
                c.Rig.Until(() => c.D.IsShown("usernameForm"), "the user-name panel");
                c.D.Type("usernameForm", c.Name);
            },
            Tap: c => c.D.Tap("confirmObject"),
            Message: c => c.D.Text("errorText"),
            Unchanged: c =>
            {
                Assert.False(c.D.IsShown("continueObject"));
                Assert.Equal(c.Name, c.D.Text("usernameForm"));
                Assert.Equal(SceneCases.LoadingAsync.Off, c.Rig.Cases.loadingAsync);
            },
            Done: c => c.D.IsShown("continueObject"),
            Stored: async c => Assert.Equal(c.Name, await ReadAsync(c, $"Users/{c.UserId}/accountInfos/username")),
            ClaimName: false),

        ["change the e-mail"] = new(
            Reach: c =>
            {
                if (c.Rig.Screen != "Settings") OpenAccountForm(c, "mainChangeEmailButton");
                c.D.Type("changeEmailCurrentEmailForm", c.Email);
                c.D.Type("changeEmailNewEmailForm", "new-" + c.Email);
                c.D.Type("changeEmailPasswordForm", Password);
            },
            Tap: c => c.D.Tap("changeEmailButton"),
            Message: c => c.D.Text("changeEmailErrorText"),
            Unchanged: c => Assert.Equal("Settings", c.Rig.Screen),
            Done: c => c.Rig.Screen == "Login",
            Stored: async c =>
            {
                Assert.Equal("new-" + c.Email, await SignInElsewhere(c, "new-" + c.Email));
                Assert.Contains(await SignInElsewhere(c, c.Email), Refused);
            }),

        ["delete the account"] = new(
            Reach: c =>
            {
                if (c.Rig.Screen != "Settings") OpenAccountForm(c, "mainDeleteAccountButton");
                c.D.Type("deleteAccountEmailForm", c.Email);
                c.D.Type("deleteAccountPasswordForm", Password);
                c.D.Tap("deleteAccountButton");
                c.D.Advance(0.4f);
            },
            Tap: c => c.D.Tap("deleteAccountPopUpConfirmButton"),
            Message: c => c.D.Text("deleteAccountErrorText"),
            Unchanged: c =>
            {
                Assert.Equal("Settings", c.Rig.Screen);
                // The question went away: the form and its message are in front.
                c.D.Advance(0.4f);
                Assert.Equal(SceneCases.Settings.DeleteAccount, c.Rig.Cases.settings);
                Assert.True(c.D.Find("deleteAccountPopUpPanel").X > 0);
            },
            Done: c => c.Rig.Screen == "SignUp",
            Stored: async c => Assert.Contains(await SignInElsewhere(c, c.Email), Refused)),

        ["ask for a reset mail"] = new(
            Reach: c =>
            {
                if (c.Rig.Screen != "Login")
                {
                    c.Rig.RelaunchSignedOut();
                    c.D.Tap("forgotPasswordButton");
                    c.D.Step();
                }
                c.D.Type("emailForm", c.Email);
            },
            Tap: c => c.D.Tap("resetPasswordButton"),
            Message: c => c.D.Text("errorText"),
            Unchanged: c => Assert.False(c.D.IsShown("loadingAsyncPanel")),
            Done: c => c.D.Text("errorText") != "" && c.D.Text("errorText") != Connection,
            Stored: c =>
            {
                Assert.Equal(AccountMessages.Auth("10000", 0), c.D.Text("errorText"));
                return Task.CompletedTask;
            }),
    };

    public static TheoryData<string> Names => new(Actions.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public Task An_action_while_the_service_is_down_says_so_changes_nothing_and_goes_through_once_it_is_back(string name)
        => RunAsync(name, loseAnswer: false);

    /// <summary>
    /// A vote on the first app tactic by the panel's like or dislike button; <paramref name="likedFirst"/>
    /// likes it while the service answers, so the tap under test takes the like back.
    /// </summary>
    private static Case TacticVote(string button, bool likedFirst)
    {
        bool like = button == "likeButton";
        List<string> Mine() => like ? UserManager.Instance.likedTactics : UserManager.Instance.dislikedTactics;
        List<string> Voters(Ctx c) => like ? AppTactic.appTacticList[c.Key].likes : AppTactic.appTacticList[c.Key].dislikes;
        string count = like ? "likeCountText" : "dislikeCountText";
        return new Case(
            Reach: c =>
            {
                if (c.Rig.Screen == "AppTactics") return;
                Open(c, "appTacticsButton", "AppTactics");
                c.Rig.Until(() => AppTactic.appTacticList.Count > 0, "the app tactics");
                c.Rig.Settle(3);
                TapFirstRow(c, AppTacticGenerate.PanelName);
                c.Key = c.Rig.App.Runtime.FindObjectOfType<TacticDetail>().tacticKey;
                Assert.NotNull(c.Key);
                if (!likedFirst) return;
                c.Rig.TapInView(button);
                c.Rig.Until(() => Mine().Contains(c.Key), "the first vote");
            },
            Tap: c => c.Rig.TapInView(button),
            Message: c => c.Toast,
            Unchanged: c =>
            {
                // The mark and the count are what the store holds: the vote as it was before the tap.
                Assert.Equal(likedFirst, Voters(c).Contains(c.UserId));
                Assert.Equal(likedFirst, Mine().Contains(c.Key));
                Assert.Equal(likedFirst ? "1" : "0", PanelCount(c, count));
            },
            Done: c => Mine().Contains(c.Key) != likedFirst,
            Stored: async c =>
            {
                string stored = await ReadAsync(c, $"Tactics/{c.Key}/{(like ? "likes" : "dislikes")}/{c.UserId}/voteTime");
                Assert.Equal(likedFirst, stored == "");
                Assert.Equal(likedFirst ? "0" : "1", PanelCount(c, count));
            });
    }

    private static string PanelCount(Ctx c, string label)
        => c.Rig.App.Runtime.FindObjectOfType<TacticDetail>().tacticDetailPanel.Find(label).Get<Label>().Text;

    public static TheoryData<string> CutNames => new(Actions.Keys);

    [Theory]
    [MemberData(nameof(CutNames))]
    public Task An_action_whose_answer_is_lost_as_the_server_dies_says_so_and_the_same_tap_goes_through_once_it_is_back(string name)
        => RunAsync(name, loseAnswer: true);

    /// <summary>
    /// The action with the server stopped before the tap or, with <paramref name="loseAnswer"/>, carried
    /// out by the server whose answer is lost as it goes down; then the server is started again and the
    /// same taps are made.
    /// </summary>
    private async Task RunAsync(string name, bool loseAnswer)
    {
        Case a = Actions[name];
        await using var rig = await RemoteAppRig.StartAsync(pg);
        await using var relay = new CuttingRelay(rig.Env.Address);
        if (loseAnswer) rig.Via = relay.Address;
        var c = new Ctx { Rig = rig, Email = $"away-{Guid.NewGuid():N}@example.org", Name = "u" + Guid.NewGuid().ToString("N")[..10] };
        if (a.ClaimName) rig.SignedUpOnHome(c.Email, Password);
        else
        {
            rig.Launch().WaitForLogin();
            rig.SignUpThroughScreens(c.Email, Password);
            rig.D.Advance(0.3f);
        }
        c.UserId = UserManager.Instance.userId;
        a.Reach(c);

        if (loseAnswer)
        {
            relay.CutAnswers = true;
            a.Tap(c);
            rig.Until(() => a.Message(c) != "", "the message of " + name);
            Assert.True(relay.Cut > 0, "no answer was cut");
            await rig.Env.StopServerAsync();
            relay.CutAnswers = false;
        }
        else
        {
            await rig.Env.StopServerAsync();
            a.Tap(c);
            rig.Until(() => a.Message(c) != "", "the message of " + name);
        }
        rig.Settle(3);
        Assert.Equal(a.Expected, a.Message(c));
        // What a lost answer leaves stored is not known to the app: only a refused request is checked for it.
        if (!loseAnswer) a.Unchanged(c);

        await rig.Env.StartServerAgainAsync();
        rig.Until(() => rig.App.Services.IsReachable, "the service to answer");
        rig.D.Advance(Toast.ShowSeconds + 0.5f);
        a.Reach(c);
        a.Tap(c);
        rig.Until(() => a.Done(c), name + " once the service is back");
        rig.Settle(3);
        await a.Stored(c);
    }

    private static void Open(Ctx c, string homeButton, string screen)
    {
        c.D.Tap(homeButton);
        c.Rig.Until(() => c.Rig.Screen == screen, screen);
        c.Rig.Settle(3);
    }

    /// <summary>From Home: the tactic form of My Tactics with a name and one opponent set, ready to save.</summary>
    private static void FillNewTactic(Ctx c, string name)
    {
        Open(c, "myTacticsButton", "MyTactics");
        c.D.Tap("createTacticButton");
        c.D.Advance(0.4f);
        c.Rig.TapInView("tacticNameForm");
        c.D.Type("tacticNameForm", name);
        c.Rig.TapInView("homeEqual");
    }

    private static void OpenAccountForm(Ctx c, string button)
    {
        Open(c, "settingsButton", "Settings");
        c.D.Tap("mainAccountSettingsButton");
        c.D.Advance(0.3f);
        c.D.Tap(button);
        c.D.Advance(0.3f);
    }

    /// <summary>Taps the first row of the list in the panel, as a finger would, and lets what it opens slide in.</summary>
    private static void TapFirstRow(Ctx c, string panel)
    {
        c.Rig.Until(() => c.D.Find(panel).GetInChildren<ListView>().Rows.Any(r => r.Index == 0 && r.Node.ActiveInHierarchy), "a row in " + panel);
        ListRow row = c.D.Find(panel).GetInChildren<ListView>().Rows.First(r => r.Index == 0 && r.Node.ActiveInHierarchy);
        c.D.TapAt(row.Node.WorldRect.Intersect(c.Rig.App.Runtime.CanvasRect).Center);
        c.D.Advance(0.4f);
        c.Rig.Settle(3);
    }

    /// <summary>The text at a path of the server's tree, read by the app's own client ("" for nothing there).</summary>
    private static Task<string[]> ChildKeysAsync(Ctx c, string path)
    {
        string[] keys = null;
        c.Rig.App.Services.Database.Ref(path).Read(d => keys = d.IsCompletedSuccessfully ? d.Result.Children.Select(k => k.Key).ToArray() : new[] { "<failed>" });
        c.Rig.Until(() => keys != null, "a read of " + path);
        return Task.FromResult(keys);
    }

    private static Task<string> ReadAsync(Ctx c, string path)
    {
        string text = null;
        c.Rig.App.Services.Database.Ref(path).Read(d => text = d.IsCompletedSuccessfully ? d.Result.Text ?? "" : "<failed: " + d.Error?.Message + ">");
        c.Rig.Until(() => text != null, "a read of " + path);
        return Task.FromResult(text);
    }

    /// <summary>A sign-in from another machine: the e-mail it opened, or the code of its refusal.</summary>
    private static Task<string> SignInElsewhere(Ctx c, string email)
    {
        var other = c.Rig.Env.Open();
        var done = RemoteWait.Done<Completion<IAuthUser>>(other, d => other.Auth.SignIn(email, Password, d));
        return Task.FromResult(done.IsCompletedSuccessfully ? done.Result.Email : done.Error.Code.ToString());
    }
}
