using Fieldwise.Engine;
using Fieldwise.Services;
using Fieldwise.Tests.Frame;
using Holder;

namespace Fieldwise.Tests.Cloud.Screens;

/// <summary>
/// The whole app headless on the embedded services in a temporary folder (low password cost),
/// driven by widget names from the first screen on, as a user taps and types.
/// </summary>
public sealed class AccountRig : IDisposable
{
    public readonly TestApp App;
    private readonly string oldDatabasePath;
    private readonly string seedCopy;
    private readonly bool ownFolder;

    /// <param name="appRecord">Changes to the operator's app record (versions), written into a copy of the seed.</param>
    /// <param name="scripted">Puts <see cref="Scripted"/> in front of the real accounts, to make chosen requests fail.</param>
    /// <param name="folder">An existing data folder to run on (kept afterwards); a new one when null.</param>
    public AccountRig(int language = 0, Action<Dictionary<string, object>> appRecord = null, bool scripted = false, string folder = null)
    {
        oldDatabasePath = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);
        var settings = new MemorySettingsStore();
        settings.SetInt(Prefs.CurrentLanguageKey, language);
        string seed = null;
        if (appRecord != null)
        {
            Dictionary<string, object> tree = CloudRig.LoadSeed();
            appRecord((Dictionary<string, object>)tree["App"]);
            seedCopy = Path.Combine(Path.GetTempPath(), "fieldwise-tests", "seed-" + Guid.NewGuid().ToString("N") + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(seedCopy));
            File.WriteAllText(seedCopy, System.Text.Json.JsonSerializer.Serialize(tree));
            seed = seedCopy;
        }
        ownFolder = folder == null;
        DataFolder = folder ?? Path.Combine(Path.GetTempPath(), "fieldwise-tests", "accounts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        CloudServices real = CloudServices.OpenEmbedded(DataFolder, seed, passwordIterations: 1000);
        CloudServices used = real;
        if (scripted)
        {
            Scripted = new ScriptedAuth(real.Auth);
            used = new CloudServices(real.Database, Scripted, () => real.Deliver() + Scripted.Deliver(), real.WaitForIdle, real);
        }
        App = new TestApp(platform: new PlatformServices { Settings = settings }).WithServices(used);
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
    }

    public readonly ScriptedAuth Scripted;
    public ScreenDriver D => App.Driver;
    public string Screen => App.Runtime.CurrentScreen;
    public AuthManager Auth => AuthManager.Instance;
    public DatabaseManager Db => DatabaseManager.Instance;
    public UserManager User => UserManager.Instance;
    public SceneCases Cases => SceneCases.Instance;
    public IAuthService Accounts => App.Services.Auth;
    /// <summary>The services' folder: the store, the remembered session and the mail outbox.</summary>
    public readonly string DataFolder;

    /// <summary>Runs frames, letting the services finish between them, until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, int frames = 900)
        => Assert.True(App.RunUntil(condition, frames), "Gave up waiting for " + what + " on " + Screen + ".");

    /// <summary>Frames until the services have nothing left to do and the screen has settled.</summary>
    public void Settle(int frames = 30)
    {
        App.StepWithServices(frames);
    }

    /// <summary>Opens the first screen and follows the road to Login (nobody is remembered).</summary>
    public AccountRig StartOnLogin()
    {
        App.Open(InitialScreen.Name);
        Until(() => Screen == "Login", "the road to Login");
        Settle(3);
        return this;
    }

    /// <summary>From Login: the sign-up screen, both policies accepted, the form filled and sent; on to Home.</summary>
    public AccountRig SignUpThroughScreens(string email, string password)
    {
        if (Screen == "Login") { D.Tap("signUpButton"); Until(() => Screen == "SignUp", "SignUp"); D.Step(); }
        Fill(email, password);
        D.Tap("privacyPolicyAcceptToggle");
        D.Tap("eulaAcceptToggle");
        D.Tap("signUpButton");
        WaitForHome();
        return this;
    }

    /// <summary>From Login: the sign-up screen, both policies accepted, the guest button; on to Home.</summary>
    public AccountRig GuestThroughScreens()
    {
        D.Tap("signUpButton");
        Until(() => Screen == "SignUp", "SignUp");
        D.Step();
        D.Tap("privacyPolicyAcceptToggle");
        D.Tap("eulaAcceptToggle");
        D.Tap("guestLoginButton");
        WaitForHome();
        return this;
    }

    public void Fill(string email, string password)
    {
        D.Type("emailForm", email);
        D.Type("passwordForm", password);
    }

    /// <summary>Waits for Home with the user's record read (a new account's Home loads twice).</summary>
    public void WaitForHome()
    {
        Until(() => Screen == "Home" && Db.signInSettled, "Home");
        Settle();
    }

    /// <summary>Signs out as the e-mail change does, and opens Login.</summary>
    public void SignOut()
    {
        Auth.SignOut();
        Db.signInSettled = false;
        App.Open("Login");
        Settle(3);
    }

    public void SignInThroughLogin(string email, string password)
    {
        D.Type("emailForm", email);
        D.Type("passwordForm", password);
        D.Tap("loginButton");
    }

    /// <summary>Home's menu tile loads Settings behind its progress bar.</summary>
    public void OpenSettingsFromHome()
    {
        Assert.Equal("Home", Screen);
        D.Advance(0.3f);
        if (D.IsShown("usernamePanel")) ChooseUsername("user" + Guid.NewGuid().ToString("N")[..8]);
        D.Tap("settingsButton");
        Until(() => Screen == "Settings", "Settings");
        D.Step(2);
    }

    public void ChooseUsername(string name)
    {
        D.Type("usernameForm", name);
        D.Tap("confirmObject");
        Until(() => D.IsShown("continueObject"), "the user name to be stored");
        D.Tap("continueObject");
        D.Advance(0.3f);
    }

    /// <summary>A value of the signed-in user's stored record, read as the app reads it.</summary>
    public string Stored(string path)
    {
        string text = null;
        bool done = false;
        App.Services.Database.Ref(path).Read(c => { text = c.IsCompletedSuccessfully ? c.Result.Text : "<refused>"; done = true; });
        Until(() => done, "a read of " + path, 200);
        return text;
    }

    public string[] Outbox()
    {
        string outbox = Path.Combine(DataFolder, "outbox");
        return Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml") : Array.Empty<string>();
    }

    public void Dispose()
    {
        App.Dispose();
        SqliteManager.DatabasePath = oldDatabasePath;
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
        if (seedCopy != null) try { File.Delete(seedCopy); } catch (IOException) { }
        if (ownFolder) try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}

/// <summary>The real accounts, except that a request named in <see cref="Outcomes"/> ends as given there.</summary>
public sealed class ScriptedAuth : IAuthService
{
    private readonly IAuthService inner;
    private readonly Queue<Action> later = new();
    /// <summary>Request name (SignUp, SignIn, Guest, Reset, Reauthenticate) to its forced failure; null error with cancelled for a cancellation.</summary>
    public readonly Dictionary<string, (ServiceError error, bool canceled)> Outcomes = new();

    public ScriptedAuth(IAuthService inner) { this.inner = inner; }

    public int Deliver()
    {
        int n = 0;
        while (later.Count > 0) { later.Dequeue()(); n++; }
        return n;
    }

    private bool Forced(string name, Action<Completion> done)
    {
        if (!Outcomes.TryGetValue(name, out var o)) return false;
        later.Enqueue(() => done(new Completion(o.error, o.canceled)));
        return true;
    }

    private bool Forced(string name, Action<Completion<IAuthUser>> done)
    {
        if (!Outcomes.TryGetValue(name, out var o)) return false;
        later.Enqueue(() => done(new Completion<IAuthUser>(o.error, o.canceled)));
        return true;
    }

    public IAuthUser CurrentUser => inner.CurrentUser;
    public event Action<IAuthUser> StateChanged { add => inner.StateChanged += value; remove => inner.StateChanged -= value; }
    public void SignUp(string email, string password, Action<Completion<IAuthUser>> done) { if (!Forced("SignUp", done)) inner.SignUp(email, password, done); }
    public void SignIn(string email, string password, Action<Completion<IAuthUser>> done) { if (!Forced("SignIn", done)) inner.SignIn(email, password, done); }
    public void SignInAnonymously(Action<Completion<IAuthUser>> done) { if (!Forced("Guest", done)) inner.SignInAnonymously(done); }
    public void SendPasswordResetEmail(string email, Action<Completion> done) { if (!Forced("Reset", done)) inner.SendPasswordResetEmail(email, done); }
    public void ConfirmPasswordReset(string token, string newPassword, Action<Completion> done) { if (!Forced("ConfirmReset", done)) inner.ConfirmPasswordReset(token, newPassword, done); }
    public void Reauthenticate(string email, string password, Action<Completion> done) { if (!Forced("Reauthenticate", done)) inner.Reauthenticate(email, password, done); }
    public void UpdateEmail(string newEmail, Action<Completion> done) => inner.UpdateEmail(newEmail, done);
    public void UpdatePassword(string newPassword, Action<Completion> done) => inner.UpdatePassword(newPassword, done);
    public void UpdateDisplayName(string displayName, Action<Completion> done) => inner.UpdateDisplayName(displayName, done);
    public void DeleteUser(Action<Completion> done) => inner.DeleteUser(done);
    public void SignOut() => inner.SignOut();
}
