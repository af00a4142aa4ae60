/*
 * Runs start-up, sign-in and account changes end to end on the embedded services, with a store in
 * a temporary folder. Run builds an app on that folder, the test opens a screen, and Go pumps the
 * app until a condition holds. A second Run on the same folder acts as the next launch, so data
 * and the remembered user carry over, provided the first app has been disposed. The managers and
 * player lists are static, which is why lists are cleared between runs and flags or errors are
 * reset before they are waited on again.
 */
using System.Text.Json.Nodes;
using Fieldwise.Engine;
using Fieldwise.Services;
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Cloud;

/// <summary>The road and the account flows on the embedded services the app ships with.</summary>
public sealed class EmbeddedRoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with its own empty
    /// store, while several runs inside one case share it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fieldwise-tests", "road-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path from before the
    /// constructor changes it.
    /// </summary>
    private readonly string oldDatabasePath = SqliteManager.DatabasePath;

    public EmbeddedRoadTests()
    {
        Directory.CreateDirectory(folder);
        SqliteManager.DatabasePath = Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);
        // The lists are static, and entries left by an earlier test would falsify the counts.
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
    }

    public void Dispose()
    {
        SqliteManager.DatabasePath = oldDatabasePath;
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
        // Cleaning up is best effort: a file that is still in use must not turn a passed test into
        // a failure.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string Seed(bool maintenance)
    {
        // The shared seed file is used as it is. Maintenance needs a changed copy in the test's
        // folder, so that other tests keep reading the untouched seed.
        if (!maintenance) return CloudRig.SeedPath;
        JsonNode seed = JsonNode.Parse(File.ReadAllText(CloudRig.SeedPath));
        seed["App"]["serverMaintenance"] = true;
        string path = Path.Combine(folder, "seed-maintenance.json");
        File.WriteAllText(path, seed.ToJsonString());
        return path;
    }

    /// <summary>The operators switch maintenance in a store that exists already (the seed only fills an empty one).</summary>
    private void SetMaintenance(bool on)
    {
        string file = Path.Combine(folder, "store.db");
        // On the first run there is no store yet, and the seed carries the flag instead.
        if (!File.Exists(file)) return;
        // With pooling off, disposing the connection closes the file, so the services can open it
        // next and Dispose can delete the folder.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE tree SET value = $v WHERE path = 'App/serverMaintenance'";
        cmd.Parameters.AddWithValue("$v", on ? 1 : 0);
        // Exactly one row must change. If the path were stored differently, the update would match
        // nothing and the test would go on with the wrong setting.
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    /// <summary>A run on the services in the test's folder (kept across runs, like the user's data folder).</summary>
    private (TestApp app, List<string> loaded) Run(bool maintenance = false, bool withLogin = false, PlatformServices platform = null)
    {
        // Returns an app that has not opened a screen yet, so the caller can still choose how it
        // starts. The caller also disposes the app before another run opens the same folder.
        var app = new TestApp(rt =>
        {
            if (withLogin) rt.Screens.Register("Login", () => new StandIn());
            // Without one, the run stands for a build with no sign-in screen: the road signs a guest in.
            else rt.Screens.Unregister("Login");
            rt.Screens.Register("SignUp", () => new StandIn());
        }, platform);
        var loaded = new List<string>();
        // Attached before any screen opens, so the list also holds the first one.
        app.Runtime.ScreenLoaded += s => loaded.Add(s);
        // Has to come before the services open the store. It runs with false as well, which lifts
        // the maintenance an earlier run in this folder left on.
        SetMaintenance(maintenance);
        CloudServices services = CloudServices.OpenEmbedded(folder, Seed(maintenance), passwordIterations: 1000);
        app.WithServices(services);
        return (app, loaded);
    }

    /// <summary>
    /// Gives up after 400 rounds. The message is built after the run, so it names the screen where
    /// the road got stuck.
    /// </summary>
    private static void Go(TestApp app, Func<bool> until)
        => Assert.True(app.RunUntil(until, 400), "the road did not arrive; screen " + app.Runtime.CurrentScreen);

    /// <summary>A run that has come to Login, with no one remembered.</summary>
    private TestApp OnLogin()
    {
        var (app, _) = Run(withLogin: true);
        try
        {
            app.Open(InitialScreen.Name);
            Go(app, () => app.Runtime.CurrentScreen == "Login");
            return app;
        }
        catch
        {
            // If the road fails, the caller never receives the app and could not dispose it.
            app.Dispose();
            throw;
        }
    }

    /// <summary>An account made by sign-up and signed out again, as one made on another day.</summary>
    private static void SignUpAndOut(TestApp app, string email)
    {
        AuthManager.Instance.SignUp(email, "secret12");
        // Waits for the settled flag as well as for Home, so that signing out does not cut into a
        // sign-in that is still being recorded.
        Go(app, () => DatabaseManager.Instance.signInSettled && app.Runtime.CurrentScreen == "Home");
        AuthManager.Instance.SignOut();
    }

    /// <summary>
    /// Guest runs without a Login screen, SignUp creates its account during the run, and
    /// EmailSignIn needs an account from an earlier run.
    /// </summary>
    public enum Account { Guest, SignUp, EmailSignIn }

    [Theory]
    [InlineData(Account.Guest, false)]
    [InlineData(Account.Guest, true)]
    [InlineData(Account.SignUp, false)]
    [InlineData(Account.SignUp, true)]
    [InlineData(Account.EmailSignIn, false)]
    [InlineData(Account.EmailSignIn, true)]
    public void The_road_reaches_Home_and_the_next_launch_signs_in_by_itself(Account account, bool maintenance)
    {
        if (account == Account.EmailSignIn)
        {
            // An account made in an earlier run, then signed out.
            using (TestApp first = OnLogin()) SignUpAndOut(first, "ada@example.com");
            InFormPlayer.inFormPlayerList.Clear();
            Team.battleLeagueTeamList.Clear();
        }

        var (app, loaded) = Run(maintenance, withLogin: account != Account.Guest);
        string uid;
        using (app)
        {
            app.Open(InitialScreen.Name);
            if (account != Account.Guest)
            {
                Go(app, () => app.Runtime.CurrentScreen == "Login");
                if (account == Account.SignUp) AuthManager.Instance.SignUp("new@example.com", "secret12");
                else AuthManager.Instance.SignIn("ada@example.com", "secret12");
            }
            Go(app, () => DatabaseManager.Instance.signInSettled && app.Runtime.CurrentScreen == "Home");
            // The condition never holds, so this simply runs ten more rounds. A late extra load of
            // Home would then be counted below.
            app.RunUntil(() => false, 10);
            uid = UserManager.Instance.userId;
            Assert.Equal(maintenance, AppManager.Instance.serverMaintenance);
            // Under maintenance the road still reaches Home, but neither list is loaded.
            Assert.Equal(maintenance ? 0 : 12, InFormPlayer.inFormPlayerList.Count);
            Assert.Equal(maintenance ? 0 : 16, Team.battleLeagueTeamList.Count);
            // The e-mail account has signed in once at sign-up in the earlier run and once now,
            // which makes 2. The other accounts are new and stand at 1.
            if (!maintenance) Assert.Equal(account == Account.EmailSignIn ? 2 : 1, UserManager.Instance.loginCount);
            // A sign-up is expected to load Home twice, the other two ways once.
            Assert.Equal(account == Account.SignUp ? 2 : 1, loaded.Count(s => s == "Home"));
            Assert.Equal(DatabaseManager.StartUpProblem.None, DatabaseManager.Instance.startUpProblem);
        }

        // The next launch: the remembered user goes straight to Home.
        InFormPlayer.inFormPlayerList.Clear();
        // Run switches maintenance off again, so the full list of 12 is expected in all six cases.
        // Login is registered this time, so its absence from the loaded screens means it was
        // skipped and not merely unavailable.
        var (again, loadedAgain) = Run(withLogin: true);
        using (again)
        {
            again.Open(InitialScreen.Name);
            Go(again, () => DatabaseManager.Instance.signInSettled && again.Runtime.CurrentScreen == "Home");
            Assert.Equal(uid, UserManager.Instance.userId);
            Assert.DoesNotContain("Login", loadedAgain);
            Assert.Equal(12, InFormPlayer.inFormPlayerList.Count);
            Assert.True(again.Logged(1, "AutoLogin   :   The automatic login completed."));
        }
    }

    [Fact]
    public void On_the_road_the_football_file_opens_off_the_frame_loop_and_the_battle_league_reads_it_meanwhile()
    {
        // Background jobs stay in this queue until the test runs them, which keeps the football
        // file unopened for as long as needed.
        var work = new HeldWork();
        var (app, _) = Run(platform: new PlatformServices { Work = work });
        using (app)
        {
            app.Open(InitialScreen.Name);
            Go(app, () => DatabaseManager.Instance.signInSettled && app.Runtime.CurrentScreen == "Home");
            app.RunUntil(() => false, 10);
            SqliteManager football = SqliteManager.Instance;
            // Home came while the file was still being opened elsewhere; its path was known at once.
            Assert.False(football.IsConnected);
            Assert.Equal(SqliteManager.DatabasePath, football.ConnectedPath);
            Assert.Equal(16, Team.battleLeagueTeamList.Count);
            Assert.NotEmpty(work.Jobs);

            while (work.Jobs.Count > 0) work.Jobs.Dequeue()();
            app.RunUntil(() => football.IsConnected, 5);
            Assert.True(football.IsConnected);
            Assert.Equal(DatabaseManager.StartUpProblem.None, DatabaseManager.Instance.startUpProblem);
        }
    }

    /// <summary>
    /// The first column is only the label shown when a case fails. The registered address differs
    /// in case from the account the test creates, so code 6 also shows that addresses are compared
    /// without regard to case.
    /// </summary>
    public static readonly TheoryData<string, string, string, int> SignUpErrors = new()
    {
        { "empty e-mail", "", "secret12", 37 },
        { "empty password", "a@example.com", "", 38 },
        { "malformed e-mail", "not-an-address", "secret12", 11 },
        { "registered (any case)", "ADA@Example.com", "secret12", 6 },
        { "short password", "b@example.com", "abc", 23 },
    };

    [Theory]
    [MemberData(nameof(SignUpErrors))]
    public void Sign_up_failures_show_the_message_of_their_code(string why, string email, string password, int code)
    {
        using (TestApp app = OnLogin())
        {
            AuthManager a = AuthManager.Instance;
            // Gives the "registered" case its existing account. The other cases fail on their own
            // input and do not depend on it.
            SignUpAndOut(app, "ada@example.com");
            a.SignUp(email, password);
            Go(app, () => a.errorSignUp != null);
            Assert.True(code == a.errorSignUp.Code, why);
            Assert.Equal(TranslateDatabase.authenticationExceptions[code.ToString()][1],
                AuthManager.Message(a.errorSignUp, TranslateDatabase.authenticationExceptions, 1));
        }
    }

    [Fact]
    public void Sign_in_failures_unknown_wrong_throttled_and_a_foreign_reauthentication_have_their_codes()
    {
        using (TestApp app = OnLogin())
        {
            AuthManager a = AuthManager.Instance;
            // Two accounts are needed: Bob's exists but is signed out, and Ada's stays signed in
            // during the failures below.
            SignUpAndOut(app, "bob@example.com");
            a.SignUp("ada@example.com", "secret12");
            Go(app, () => app.Runtime.CurrentScreen == "Home" && UserManager.Instance.email == "ada@example.com");

            a.SignIn("nobody@example.com", "secret12");
            Go(app, () => a.errorLogin != null);
            // Answered as a wrong password: which addresses have accounts is not told.
            Assert.Equal(12, a.errorLogin.Code);

            // Bob's password is right, but Ada is the current user, so the answer is 18 and not
            // 12.
            a.Reauthenticate("bob@example.com", "secret12");
            Go(app, () => a.errorAccount != null);
            Assert.Equal(18, a.errorAccount.Code);

            var codes = new List<int>();
            // The first of seven wrong attempts must answer 12 and the last one 13. The attempt at
            // which throttling sets in is left open.
            for (int i = 0; i < 7; i++)
            {
                // Without this reset, the wait below would end at once on the previous attempt's
                // error.
                a.SetNullErrorCodes();
                a.SignIn("bob@example.com", "wrong-password");
                Go(app, () => a.errorLogin != null);
                codes.Add(a.errorLogin.Code);
            }
            Assert.Equal(12, codes[0]);
            Assert.Equal(13, codes[^1]);
            Assert.Equal(TranslateDatabase.authenticationExceptions["13"][0],
                AuthManager.Message(a.errorLogin, TranslateDatabase.authenticationExceptions, 0));
        }
    }

    [Fact]
    public void A_name_held_by_another_account_is_refused_with_8_and_its_panel_message()
    {
        using (TestApp app = OnLogin())
        {
            AuthManager a = AuthManager.Instance;
            DatabaseManager db = DatabaseManager.Instance;
            a.SignUp("bob@example.com", "secret12");
            Go(app, () => db.signInSettled);
            db.SetUsername("striker");
            // Success counts either as the flag or as the panel already being shown, so the wait
            // does not depend on which of the two is seen first.
            Go(app, () => db.isChangeUsernameSuccessfull || CloudRig.UsernameSuccessShown(app));
            a.SignOut();
            // The manager is one shared instance, so Bob's success must not be left standing for
            // Ada's attempt.
            db.isChangeUsernameSuccessfull = false;
            a.SignUp("ada@example.com", "secret12");
            Go(app, () => app.Runtime.CurrentScreen == "Home" && UserManager.Instance.email == "ada@example.com");
            // Names are stored in lower case, so "Striker" meets Bob's "striker" and the claim is
            // refused.
            db.SetUsername("Striker");
            Go(app, () => db.errorChangeUsername != null);
            Assert.Equal(8, db.errorChangeUsername.Code);
            Assert.Equal(TranslateDatabase.realtimeDatabaseExceptions["8"][0],
                AuthManager.Message(db.errorChangeUsername, TranslateDatabase.realtimeDatabaseExceptions, 0));
            Assert.Equal("None", UserManager.Instance.username);
        }
    }

    [Fact]
    public void Every_account_write_lands_in_the_store()
    {
        using (TestApp app = OnLogin())
        {
            AuthManager a = AuthManager.Instance;
            DatabaseManager db = DatabaseManager.Instance;
            UserManager u = UserManager.Instance;
            a.SignUp("ada@example.com", "secret12");
            Go(app, () => db.signInSettled && app.Runtime.CurrentScreen == "Home");

            // Five operations are issued without waiting in between. The wait below covers the
            // name and the EULA, and the privacy policy, issued before the EULA, must have arrived
            // by then too.
            db.AcceptNewPrivacyPolicy(2);
            db.AcceptNewEULA(3);
            db.UpdateLikedPlayers("801008");
            db.UpdateLikedPlayers("805015");
            db.SetUsername("adalove");
            Go(app, () => (db.isChangeUsernameSuccessfull || CloudRig.UsernameSuccessShown(app)) && u.acceptedEulaVersion == 3);
            Assert.Equal(2, u.acceptedPrivacyPolicyVersion);

            // A fresh read of the record gives back what was written.
            var fresh = new UserManager();
            ITreeSnapshot record = null;
            db.usersDatabase.Child(u.userId).Read(done => record = done.Result);
            Go(app, () => record != null);
            DatabaseManager.FillUser(record, fresh);
            Assert.Equal("adalove", fresh.username);
            Assert.Equal(2, fresh.acceptedPrivacyPolicyVersion);
            Assert.Equal(3, fresh.acceptedEulaVersion);
            Assert.Equal(new[] { "801008", "805015" }, fresh.likedPlayers);
            Assert.Equal(2, fresh.likedPlayersCount);
            Assert.Equal(1, fresh.loginCount);
            Assert.Equal("adalove", a.authService.CurrentUser.DisplayName);

            // Changing the address ends the session: the app returns to Login with no current
            // user, and the next sign-in has to use the new address.
            a.UpdateEmail("ada@example.com", "secret12", "ada@new.example");
            Go(app, () => app.Runtime.CurrentScreen == "Login");
            Assert.Equal("ada@new.example", u.email);
            Assert.Null(a.authService.CurrentUser);

            a.SignIn("ada@new.example", "secret12");
            // The sign-up counted as 1 and this sign-in makes 2, so the wait ends only when the
            // new login has been counted.
            Go(app, () => app.Runtime.CurrentScreen == "Home" && u.loginCount == 2);
            a.Delete("ada@new.example", "secret12");
            Go(app, () => app.Runtime.CurrentScreen == "SignUp");
            Assert.Null(a.authService.CurrentUser);
            Assert.Null(a.errorAccount);
        }
    }

    [Fact]
    public void A_run_on_a_named_screen_signs_in_before_it_and_keeps_the_user_next_time()
    {
        string uid;
        var (app, loaded) = Run();
        using (app)
        {
            // Completes the whole sign-in within the call, before any screen exists, as the empty
            // list of loaded screens shows. The user and the scout list are ready when it returns.
            Assert.True(App.SignInBeforeScreen(app.Runtime));
            Assert.Empty(loaded);
            uid = UserManager.Instance.userId;
            Assert.Equal("None", UserManager.Instance.username);
            Assert.Equal(12, InFormPlayer.inFormPlayerList.Count);
            app.Open("Scout");
            app.RunUntil(() => false, 5);
            Assert.Equal("Scout", app.Runtime.CurrentScreen);
        }
        var (next, _) = Run();
        using (next)
        {
            Assert.True(App.SignInBeforeScreen(next.Runtime));
            // The same id means that the guest was remembered in the folder and no second guest
            // was created.
            Assert.Equal(uid, UserManager.Instance.userId);
        }
    }

    /// <summary>
    /// Just enough of a screen for the road to arrive on. It has no controls, so the tests call the
    /// managers directly.
    /// </summary>
    private sealed class StandIn : Screen
    {
        public override void Build(Node root) => Kit.Background(root);
    }
}
