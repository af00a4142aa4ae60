using Fieldwise.Engine;
using Fieldwise.Services;
using Mutual;

/// <summary>
/// The one data service over the tree database: start-up and the road to Home, the records read
/// at every sign-in, the new account's record, the change listeners and the account writes.
/// </summary>
public partial class DatabaseManager : Singleton<DatabaseManager>
{
    /// <summary>What stopped the road while the first screen is still up; the first screen offers a retry.</summary>
    public enum StartUpProblem { None = 0, ClientCheck = 1, AppRecord = 2, UserRecord = 3, NewUserRecord = 4, GuestSignIn = 5 }

    public AppManager appManager;
    public AuthManager authManager;
    public SqliteManager sqliteManager;
    public UserManager userManager;

    public ITreeRef appTacticsDatabase;
    public ITreeRef appDatabase;
    public ITreeRef battleLeagueDatabase;
    public ITreeRef scoutDatabase;
    public ITreeRef usernamesDatabase;
    public ITreeRef usersDatabase;
    public ITreeRef userTacticsDatabase;

    public ServiceError errorChangeUsername;
    public bool isChangeUsernameSuccessfull;

    public StartUpProblem startUpProblem;

    /// <summary>
    /// While set, the road's own screen loads ("Home", and the sign-in start) are skipped: a run
    /// started on a named screen signs in underneath it and stays there.
    /// </summary>
    public bool holdRoadScreens;
    /// <summary>True once the signed-in user's record (or, in maintenance, the app record) has been read.</summary>
    public bool signInSettled;

    private ITreeDatabase database;
    private bool started;
    private (string email, bool isAnonymous)? lastCreate;
    private readonly List<(string name, string userId, IDisposable subscription)> listeners = new();

    private const string Sep = "   :   ";
    private const string Sep2 = "  :   ";

    protected override void OnStart() => StartUp();

    /// <summary>The start hook: managers, then the client check, and the local database once it answers. Runs once.</summary>
    public void StartUp()
    {
        if (started) return;
        started = true;
        // The sign-in records its time a few frames from now, and its loads fill the tactic tables:
        // the culture's day names and the tables' first use are paid meanwhile on other threads,
        // each on its own so the frame that records the time finds the names read.
        Task.Run(PrepareTimeText);
        Task.Run(PrepareTables);
        FetchManagers();
        Initialization();
    }

    private static void PrepareTimeText()
    {
        try { _ = Stored.TimeText(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    private static void PrepareTables() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(UserTactic).TypeHandle);

    internal void FetchManagers()
    {
        appManager ??= AppManager.Instance;
        authManager ??= AuthManager.Instance;
        sqliteManager ??= SqliteManager.Instance;
        userManager ??= UserManager.Instance;
        authManager?.FetchServices();
    }

    public void Initialization()
    {
        startUpProblem = StartUpProblem.None;
        database = CloudServices.Current?.Database;
        if (database == null)
        {
            sqliteManager?.ConnectAhead();
            MyFunctions.Log("Initialization" + Sep + "Dependency status is not available: NoServices", 3);
            startUpProblem = StartUpProblem.ClientCheck;
            return;
        }
        database.CheckClient(done =>
        {
            // The football file opens in this frame rather than the start hook's, which is the road's busiest.
            sqliteManager?.ConnectAhead();
            if (!done.IsCompletedSuccessfully)
            {
                string status = done.IsCanceled ? "Canceled" : done.Error.Message;
                MyFunctions.Log("Initialization" + Sep + "Dependency status is not available: " + status, 3);
                startUpProblem = StartUpProblem.ClientCheck;
                return;
            }
            appTacticsDatabase = database.Root("Tactics");
            appDatabase = database.Root("App");
            battleLeagueDatabase = database.Root("BattleLeague");
            scoutDatabase = database.Root("Scout");
            usernamesDatabase = database.Root("Usernames");
            usersDatabase = database.Root("Users");
            userTacticsDatabase = database.Root("User Tactics");

            if (authManager?.authService?.CurrentUser != null)
                authManager.AutoLogin();
            else if (Runtime.Screens.Contains("Login"))
                LoadRoadScreen("Login");
            else
                // No sign-in screen in this build: a guest account takes the user in.
                authManager?.GuestLogin();
        });
    }

    /// <summary>The first screen's retry: starts the road again from the step that failed.</summary>
    public void RetryStartUp()
    {
        StartUpProblem problem = startUpProblem;
        startUpProblem = StartUpProblem.None;
        switch (problem)
        {
            case StartUpProblem.ClientCheck:
                Initialization();
                break;
            case StartUpProblem.AppRecord:
            case StartUpProblem.UserRecord:
                GetAppInfos();
                break;
            case StartUpProblem.NewUserRecord:
                if (lastCreate is { } c) CreateUser(c.email, c.isAnonymous);
                break;
            case StartUpProblem.GuestSignIn:
                authManager?.GuestLogin();
                break;
        }
    }

    private void LoadRoadScreen(string name)
    {
        if (holdRoadScreens) return;
        // Leaving the first screen waits for its intro to play out.
        Initial first = Runtime.CurrentScreen == InitialScreen.Name ? Runtime.FindObjectOfType<Initial>() : null;
        if (first != null && !first.IntroDone)
        {
            first.LeaveAfterIntro(name);
            return;
        }
        MyFunctions.ChangeScene(name);
    }

    internal bool OnFirstScreen => Runtime?.CurrentScreen == InitialScreen.Name || holdRoadScreens;

    /// <summary>False (logged) until the client check has set the root references.</summary>
    private bool NotReady(string operation)
    {
        if (usersDatabase != null && userManager != null) return false;
        MyFunctions.Log(operation + Sep + "Null", 3);
        return true;
    }

    private ITreeRef UserRef(string path = null)
    {
        ITreeRef user = usersDatabase.Child(userManager.userId);
        return path == null ? user : user.Child(path);
    }

    // ---------- sign-in loads ----------

    public void GetAppInfos()
    {
        if (NotReady("GetAppInfos")) return;
        appDatabase.Read(done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("GetAppInfos", 3);
                SignInLoadFailed(done, StartUpProblem.AppRecord);
                return;
            }
            ITreeSnapshot s = done.Result;
            string currentVersion;
            int needToBeUpdatedVersion, eulaVersion, privacyPolicyVersion;
            bool serverMaintenance;
            try
            {
                currentVersion = Stored.RequiredText(s, "currentVersion");
                needToBeUpdatedVersion = Stored.RequiredInt(s, "needToBeUpdatedVersion");
                eulaVersion = Stored.RequiredInt(s, "eulaVersion");
                privacyPolicyVersion = Stored.RequiredInt(s, "privacyPolicyVersion");
                serverMaintenance = Stored.RequiredBool(s, "serverMaintenance");
            }
            catch (StoredKeyException e)
            {
                MyFunctions.Log("GetAppInfos" + Sep + "The app record cannot be read: " + e.Message, 3);
                if (OnFirstScreen) startUpProblem = StartUpProblem.AppRecord;
                return;
            }
            appManager.currentVersion = currentVersion;
            appManager.needToBeUpdatedVersion = needToBeUpdatedVersion;
            appManager.privacyPolicyVersion = privacyPolicyVersion;
            appManager.eulaVersion = eulaVersion;
            appManager.serverMaintenance = serverMaintenance;

            if (serverMaintenance)
            {
                signInSettled = true;
                LoadRoadScreen("Home");
            }
            else
            {
                GetUserInfos();
                GetInFormPlayers();
                StartAppTacticsLoad();
                GetBattleLeagueTeams();
                StartUserTacticsLoads();
            }
            MyFunctions.Log("GetAppInfos" + Sep2 + "App data getted.", 1);
        });
    }

    // Where the tactic loads start among the six sign-in loads: the app tactics right after the
    // in-form players, the own and then the public tactics after the battle league.
    partial void StartAppTacticsLoad();
    partial void StartUserTacticsLoads();

    /// <summary>
    /// A sign-in read that failed: the first screen offers its retry; the sign-in or sign-up screen
    /// that waits for the road to Home gets the failure in its result field, so it says so and ends
    /// its busy overlay, and its button signs in again.
    /// </summary>
    private void SignInLoadFailed(Completion done, StartUpProblem problem)
    {
        if (OnFirstScreen)
        {
            startUpProblem = problem;
            return;
        }
        if (authManager == null) return;
        switch (Runtime?.CurrentScreen)
        {
            case "Login": authManager.errorLogin = AccountMessages.FallbackErrorOf(done); break;
            case "SignUp": authManager.errorSignUp = AccountMessages.FallbackErrorOf(done); break;
        }
    }

    public void GetUserInfos()
    {
        if (NotReady("GetUserInfos")) return;
        // Parsed on the worker that reads it: the frame that takes it only copies the fields.
        UserRef().ReadPrepared(UserRecord.Read, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("GetUserInfos" + Sep + FailureText(done), 3);
                SignInLoadFailed(done, StartUpProblem.UserRecord);
                return;
            }
            // A sign-up cut short between the account and its record (a kill, a failed write) leaves
            // an account with no record: it gets its new-user record now, once, and goes on to Home.
            if (!done.Result.Exists && CreateMissingRecord()) return;
            try
            {
                done.Result.FillUser(userManager);
            }
            catch (StoredKeyException e)
            {
                MyFunctions.Log("GetUserInfos" + Sep + "The user record cannot be read: " + e.Message, 3);
                if (OnFirstScreen) startUpProblem = StartUpProblem.UserRecord;
                return;
            }
            MyFunctions.Log("GetUserInfos" + Sep + "The user datas getted.", 1);
            UpdateLoginInfos();
            signInSettled = true;
            LoadRoadScreen("Home");
        });
    }

    private string recordMadeFor;

    /// <summary>Writes the new-user record of the signed-in account whose record is missing; false when it was tried for this account already.</summary>
    private bool CreateMissingRecord()
    {
        IAuthUser user = authManager?.authService?.CurrentUser;
        if (user == null || user.UserId != userManager.userId || recordMadeFor == user.UserId) return false;
        recordMadeFor = user.UserId;
        MyFunctions.Log("GetUserInfos" + Sep + "The user record is missing; it is made now.", 2);
        CreateUser(user.Email ?? "", user.IsAnonymous);
        return true;
    }

    /// <summary>
    /// Fills the user's fields group by group; within a group every value parses before any is
    /// written, so a bad key leaves the earlier groups written and the rest as they were.
    /// </summary>
    public static void FillUser(ITreeSnapshot r, UserManager u) => UserRecord.Read(r).FillUser(u);

    public void UpdateLoginInfos()
    {
        if (NotReady("UpdateLoginInfos")) return;
        int next = userManager.loginCount + 1;
        UserRef("loginInfos").Update(new Dictionary<string, object>
        {
            ["loginCount"] = next,
            ["lastLoginTime"] = Stored.TimeText(),
            ["lastLoginTimestamp"] = Stored.UnixTimestamp(),
        }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("UpdateLoginInfos" + Sep + FailureText(done), 3);
                return;
            }
            userManager.loginCount++;
            MyFunctions.Log("UpdateLoginInfos" + Sep + "Login information updated.", 1);
        });
    }

    /// <summary>
    /// Writes a new account's record as one merge and fills the user's fields only once it is
    /// stored; a refused write is reported with code 1000 on the sign-up result field.
    /// </summary>
    public void CreateUser(string email, bool isAnonymous)
    {
        if (NotReady("CreateUser")) return;
        lastCreate = (email, isAnonymous);
        long timestamp = Stored.UnixTimestamp();
        string now = Stored.TimeText();
        var record = new Dictionary<string, object>
        {
            ["signUpInfos/signUpTime"] = now,
            ["signUpInfos/signUpTimestamp"] = timestamp,
            ["signUpInfos/signUpType"] = isAnonymous ? "Anonymous" : "Email & Password",
            ["accountInfos/email"] = email ?? "",
            ["accountInfos/fullName"] = "",
            ["accountInfos/birthYear"] = -1,
            ["accountInfos/acceptedPrivacyPolicyVersion"] = 1,
            ["accountInfos/acceptedEulaVersion"] = 1,
            ["accountStatus/isActive"] = true,
            ["loginInfos/lastLoginTime"] = now,
            ["loginInfos/lastLoginTimestamp"] = Stored.UnixTimestamp(),
            ["loginInfos/loginCount"] = 0,
            ["myTactics/addableTacticsLimit"] = 1,
            ["myTactics/addedTacticsCount"] = 0,
            ["tactics/likedTactics"] = new List<string>(),
            ["tactics/dislikedTactics"] = new List<string>(),
            ["savedPlayersStatus/savedPlayersList"] = new List<string>(),
            ["savedPlayersStatus/savedPlayersCount"] = 0,
            ["savedPlayersStatus/savedPlayersLimit"] = 10,
        };
        if (MyFunctions.isMobile())
        {
            IDeviceInfo device = Runtime.Platform.Device;
            record["signUpInfos/signUpDeviceModel"] = device.Model ?? "";
            record["signUpInfos/signUpDeviceName"] = device.DeviceName ?? "";
            record["signUpInfos/signUpDeviceUniqueIdentifier"] = Stored.DeviceIdentifierHash();
        }
        UserRef().Update(record, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("CreateUser" + Sep + FailureText(done), 3);
                if (authManager != null) authManager.errorSignUp = AccountMessages.FallbackErrorOf(done);
                recordMadeFor = null; // the next sign-in of this account tries again
                if (OnFirstScreen) startUpProblem = StartUpProblem.NewUserRecord;
                return;
            }
            UserManager u = userManager;
            u.signUpTimestamp = timestamp;
            u.email = email ?? "";
            u.username = "None";
            u.fullName = "";
            u.birthYear = -1;
            u.acceptedPrivacyPolicyVersion = 1;
            u.acceptedEulaVersion = 1;
            u.isActive = true;
            u.loginCount = 0;
            u.savableTacticsLimit = 1;
            u.savedTacticsCount = 0;
            u.likedTactics = new List<string>();
            u.dislikedTactics = new List<string>();
            u.likedPlayers = new List<string>();
            u.likedPlayersCount = 0;
            u.likeablePlayersLimit = 10;
            MyFunctions.Log("CreateUser" + Sep + "The user has been added to the database.", 1);
            GetAppInfos();
            LoadRoadScreen("Home");
        });
    }

    public void GetBattleLeagueTeams()
    {
        if (NotReady("GetBattleLeagueTeams")) return;
        // The league's record and its teams in the football file are read and joined on the worker.
        string footballFile = sqliteManager?.ConnectedPath;
        bool local = sqliteManager != null;
        battleLeagueDatabase.ReadPrepared(s => BattleLeagueTeams(s, local, footballFile), done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("GetBattleLeagueTeams", 3);
                return;
            }
            // The league's teams go into a list of this load's own: an open league or draw
            // screen keeps the lists it shows.
            Team.battleLeagueTeamList.Clear();
            Team.battleLeagueTeamList.AddRange(done.Result.items);
            if (done.Result.failure != null) MyFunctions.Log(done.Result.failure, 3);
            if (done.Result.problem != null)
            {
                MyFunctions.Log("GetBattleLeagueTeams" + Sep + done.Result.problem, 3);
                return;
            }
            MyFunctions.Log("GetBattleLeagueTeams" + Sep2 + "Battle League data getted.", 1);
        });
    }

    private static PreparedList<Team> BattleLeagueTeams(ITreeSnapshot s, bool local, string footballFile)
    {
        var read = new PreparedList<Team>();
        try
        {
            string leagueId = Stored.RequiredText(s, "leagueId");
            var teams = new Dictionary<string, Team>(StringComparer.Ordinal);
            if (local)
                foreach (Team t in SqliteManager.ReadTeams(footballFile, leagueId, out read.failure) ?? new List<Team>()) teams[t.teamId] = t;
            if (s.HasChild("teams"))
                foreach (ITreeSnapshot entry in s.Child("teams").Children)
                {
                    string id = Stored.RequiredText(entry, "id");
                    if (!teams.TryGetValue(id, out Team team)) continue;
                    int goal = Stored.RequiredInt(entry, "goal");
                    read.items.Add(new Team(team.teamId, team.name, goal, team.squadValue, team.squadValueChopped,
                        team.playersCount, team.city, team.leagueId));
                }
        }
        catch (StoredKeyException e)
        {
            read.problem = e.Message;
        }
        return read;
    }

    public void GetInFormPlayers()
    {
        if (NotReady("GetInFormPlayers")) return;
        scoutDatabase.ReadPrepared(InFormPlayers, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                MyFunctions.Log("GetInFormPlayers", 3);
                return;
            }
            InFormPlayer.inFormPlayerList.Clear();
            foreach (InFormPlayer p in done.Result.items) InFormPlayer.inFormPlayerList.Add(p.id, p);
            if (done.Result.problem != null)
            {
                MyFunctions.Log("GetInFormPlayers" + Sep + done.Result.problem, 3);
                return;
            }
            MyFunctions.Log("GetInFormPlayers" + Sep2 + "The In Form Players data has been getted.", 1);
        });
    }

    private static PreparedList<InFormPlayer> InFormPlayers(ITreeSnapshot s)
    {
        var read = new PreparedList<InFormPlayer>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (s.HasChild("inFormPlayers"))
                foreach (ITreeSnapshot entry in s.Child("inFormPlayers").Children)
                {
                    string id = Stored.RequiredText(entry, "id");
                    int amount = Stored.RequiredInt(entry, "amountOfIncrease");
                    if (!ids.Add(id)) throw new StoredKeyException("inFormPlayers/" + entry.Key + "/id", $"repeats the player {id}");
                    read.items.Add(new InFormPlayer(id, amount));
                }
        }
        catch (StoredKeyException e)
        {
            read.problem = e.Message;
        }
        return read;
    }

    // ---------- change listeners ----------

    public void OpenListenLogin(string userId) => Listen("ListenLogin", userId, () => usersDatabase.Child(userId).Child("loginInfos"), valueChanged: true);
    public void OpenListenSignUp(string userId) => Listen("ListenSignUp", userId, () => usersDatabase.Child(userId), valueChanged: false);
    public void OpenListenUpdateEmail(string userId) => Listen("ListenUpdateEmail", userId, () => usersDatabase.Child(userId).Child("accountInfos/email"), valueChanged: true);
    public void OpenListenDelete(string userId) => Listen("ListenDelete", userId, () => usersDatabase.Child(userId).Child("accountInfos"), valueChanged: false);
    public void OpenListenChangeUsername(string userId) => Listen("ListenChangeUsername", userId, () => usersDatabase.Child(userId).Child("accountInfos/username"), valueChanged: true);

    public void CloseListenLogin(string userId) => StopListening("ListenLogin", userId);
    public void CloseListenSignUp(string userId) => StopListening("ListenSignUp", userId);
    public void CloseListenUpdateEmail(string userId) => StopListening("ListenUpdateEmail", userId);
    public void CloseListenDelete(string userId) => StopListening("ListenDelete", userId);
    public void CloseListenChangeUsername(string userId) => StopListening("ListenChangeUsername", userId);

    /// <summary>How many listeners of a kind are open for a user (each opening adds one).</summary>
    public int ListenerCount(string handler, string userId) => listeners.Count(l => l.name == handler && l.userId == userId);

    private void Listen(string handler, string userId, Func<ITreeRef> node, bool valueChanged)
    {
        if (NotReady("Open" + handler)) return;
        Action<TreeEvent> h = e => OnListenerEvent(handler, e);
        ITreeRef n = node();
        IDisposable sub = valueChanged ? n.OnValueChanged(h) : n.OnChildAdded(h);
        listeners.Add((handler, userId, sub));
    }

    private void StopListening(string handler, string userId)
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (listeners[i].name != handler || listeners[i].userId != userId) continue;
            listeners[i].subscription?.Dispose();
            listeners.RemoveAt(i);
        }
    }

    private static void OnListenerEvent(string handler, TreeEvent e)
    {
        if (e.Error != null)
        {
            MyFunctions.Log(handler + Sep + e.Error.Message, 3);
            return;
        }
        SceneCases cases = SceneCases.Instance;
        if (cases != null) cases.loadingAsync = SceneCases.LoadingAsync.Off;
    }

    /// <summary>Tells the user that a write did not go through, for screens that have no message field for it.</summary>
    internal void SayNotStored(Completion done) => Toast.ShowProblem(AccountMessages.ForFailedWrite(done, Holder.Prefs.GetLanguage()));

    internal static string FailureText(Completion done)
        => done.IsCanceled ? "The operation was cancelled." : done.Error?.Message ?? "The operation failed.";

    protected override void OnDestroy()
    {
        foreach (var l in listeners) l.subscription?.Dispose();
        listeners.Clear();
        base.OnDestroy();
    }
}
