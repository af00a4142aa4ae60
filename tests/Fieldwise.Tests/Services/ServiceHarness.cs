/*
 * Runs the embedded services over a folder and turns their callback calls into blocking ones for
 * tests. Do starts an operation, Pump waits until the worker is idle and then delivers the queued
 * completions on the test's own thread, so the callback has run before Do returns. Ok, Fails,
 * Read, SignUp and Guest build on Do and assert the outcome. Db and Auth are looked up through
 * Services at each use, so they follow the new instance after Restart.
 */
using Fieldwise.Services;

namespace Fieldwise.Tests.Services;

/// <summary>A clock that tests move by hand.</summary>
public sealed class TestClock
{
    public DateTimeOffset Now = new(2026, 3, 5, 14, 7, 31, TimeSpan.Zero);
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Embedded services in a temp folder of their own, with cheap password hashing and helpers that wait for completions.</summary>
public sealed class ServiceHarness : IDisposable
{
    public const int TestIterations = 1_000;
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public string Folder { get; }
    public TestClock Clock { get; }
    public string SeedFile { get; }
    public EmbeddedServices Services { get; private set; }
    public ITreeDatabase Db => Services.Database;
    public IAuthService Auth => Services.Auth;
    private readonly bool _ownsFolder;

    public ServiceHarness(string seedJson = null, string folder = null, TestClock clock = null, string seedFile = null)
    {
        // A folder made here is deleted in Dispose. One passed in stays, which lets a test open
        // several harnesses in turn on the same store.
        _ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("fieldwise-services-").FullName;
        Clock = clock ?? new TestClock();
        SeedFile = seedFile;
        // Seed text takes precedence over seedFile: it is written into the folder and SeedFile is
        // pointed at it.
        if (seedJson != null)
        {
            SeedFile = Path.Combine(Folder, "seed.json");
            File.WriteAllText(SeedFile, seedJson);
        }
        Services = EmbeddedServices.Open(Options());
    }

    /// <summary>
    /// The Clock lambda reads Clock.Now at the moment of the call, so Advance is seen by services
    /// that are already open.
    /// </summary>
    public ServiceOptions Options() => new()
    {
        DataFolder = Folder,
        SeedFile = SeedFile,
        PasswordIterations = TestIterations,
        Clock = () => Clock.Now,
    };

    /// <summary>Closes the services and opens them again on the same folder, as a new launch would.</summary>
    public void Restart()
    {
        Services.Dispose();
        Services = EmbeddedServices.Open(Options());
    }

    public void Pump()
    {
        // Delivery has to follow the wait: completions of work still running would not be in the
        // queue yet.
        Assert.True(Services.WaitForIdle(Patience), "the worker did not finish in time");
        Services.DeliverCompletions();
    }

    public Completion Do(Action<Action<Completion>> start)
    {
        Completion result = null;
        start(c => result = c);
        Pump();
        Assert.NotNull(result);
        return result;
    }

    public Completion<T> Do<T>(Action<Action<Completion<T>>> start)
    {
        Completion<T> result = null;
        start(c => result = c);
        Pump();
        Assert.NotNull(result);
        return result;
    }

    public void Ok(Action<Action<Completion>> start)
    {
        var c = Do(start);
        Assert.True(c.IsCompletedSuccessfully, c.Error?.Message ?? "cancelled");
    }

    public void Fails(int code, Action<Action<Completion>> start)
    {
        // A cancelled completion does not pass here either, since IsFaulted has to be true before
        // the code is compared.
        var c = Do(start);
        Assert.True(c.IsFaulted, "the operation succeeded");
        Assert.Equal(code, c.Error.Code);
    }

    public ITreeSnapshot Read(string path)
    {
        var c = Do<ITreeSnapshot>(d => Db.Ref(path).Read(d));
        Assert.True(c.IsCompletedSuccessfully, c.Error?.Message ?? "cancelled");
        return c.Result;
    }

    public IAuthUser SignUp(string email = "ada@example.com", string password = "secret1")
    {
        var c = Do<IAuthUser>(d => Auth.SignUp(email, password, d));
        Assert.True(c.IsCompletedSuccessfully, c.Error?.Message ?? "cancelled");
        return c.Result;
    }

    public IAuthUser Guest()
    {
        var c = Do<IAuthUser>(d => Auth.SignInAnonymously(d));
        Assert.True(c.IsCompletedSuccessfully, c.Error?.Message ?? "cancelled");
        return c.Result;
    }

    public static Dictionary<string, object> Map(params (string Key, object Value)[] items) =>
        items.ToDictionary(i => i.Key, i => i.Value);

    public void Dispose()
    {
        Services?.Dispose();
        if (_ownsFolder)
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
