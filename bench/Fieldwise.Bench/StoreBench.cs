using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>Services on a temp folder with a signed-in guest, and a raw SQLite file beside them with the same settings.</summary>
public abstract class StoreBenchBase
{
    protected string Folder;
    protected EmbeddedServices Services;
    protected string Uid;
    protected SqliteConnection Raw;

    protected void OpenServices(int iterations = 1_000)
    {
        Folder = Directory.CreateTempSubdirectory("fieldwise-bench-").FullName;
        Services = EmbeddedServices.Open(new ServiceOptions { DataFolder = Folder, PasswordIterations = iterations });
        IAuthUser user = null;
        Services.Auth.SignInAnonymously(c => user = c.Result);
        Pump();
        Uid = user.UserId;
        Raw = new SqliteConnection($"Data Source={Path.Combine(Folder, "raw.db")};Pooling=False");
        Raw.Open();
        Exec("PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;" +
             "CREATE TABLE tree(path TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
    }

    protected void Pump()
    {
        if (!Services.WaitForIdle(TimeSpan.FromMinutes(1))) throw new TimeoutException();
        Services.DeliverCompletions();
    }

    protected void Exec(string sql)
    {
        using var c = Raw.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Services.Dispose();
        Raw.Dispose();
        Directory.Delete(Folder, true);
    }
}

/// <summary>
/// The new user's record, seven children in one merge, waited for, against the raw transaction that
/// writes the same rows: one write each, so the merge pays its own hand-over to the worker and back.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class StoreMergeBench : StoreMergeBenchBase
{
    [Benchmark(Baseline = true)]
    public void RawTransaction() => RawOnce(NextStamp());

    [Benchmark]
    public bool MergeWriteWaitedFor()
    {
        Completion done = null;
        Services.Database.Ref("Users/" + Uid).Update(Record(NextStamp()), c => done = c);
        Pump();
        return done.IsCompletedSuccessfully;
    }
}

/// <summary>
/// The same merge per write in a stream of 50 (the frame loop issues and goes on; the worker applies
/// them one by one, and the one wait is shared by all), against 50 raw transactions.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class StoreMergeStreamBench : StoreMergeBenchBase
{
    private const int Stream = 50;

    [Benchmark(Baseline = true, OperationsPerInvoke = Stream)]
    public void RawTransactions()
    {
        for (int i = 0; i < Stream; i++) RawOnce(NextStamp());
    }

    [Benchmark(OperationsPerInvoke = Stream)]
    public int MergeWrites()
    {
        int ok = 0;
        var user = Services.Database.Ref("Users/" + Uid);
        for (int i = 0; i < Stream; i++) user.Update(Record(NextStamp()), c => { if (c.IsCompletedSuccessfully) ok++; });
        Pump();
        if (ok != Stream) throw new InvalidOperationException("a merge failed");
        return ok;
    }
}

/// <summary>The new user's record as a merge and as the raw rows it writes.</summary>
public abstract class StoreMergeBenchBase : StoreBenchBase
{
    private (string Path, long Kind, object Value)[] _rows;
    private SqliteCommand _insert;
    private long _stamp = 1772719651L;

    // Every write differs from the one before (its timestamps and count), as records do: SQLite skips
    // a commit whose rows are unchanged, which would measure nothing.
    protected static Dictionary<string, object> Record(long stamp) => new()
    {
        ["signUpInfos"] = new Dictionary<string, object> { ["signUpTime"] = "05/03/2026 Thu, 14:07:31", ["signUpTimestamp"] = stamp, ["signUpType"] = "Anonymous" },
        ["accountInfos"] = new Dictionary<string, object> { ["email"] = "", ["fullName"] = "", ["birthYear"] = -1, ["acceptedPrivacyPolicyVersion"] = 1, ["acceptedEulaVersion"] = 1 },
        ["accountStatus"] = new Dictionary<string, object> { ["isActive"] = true },
        ["loginInfos"] = new Dictionary<string, object> { ["lastLoginTime"] = "05/03/2026 Thu, 14:07:31", ["lastLoginTimestamp"] = stamp, ["loginCount"] = (int)(stamp % 1000) },
        ["myTactics"] = new Dictionary<string, object> { ["addableTacticsLimit"] = 1, ["addedTacticsCount"] = 0 },
        ["tactics"] = new Dictionary<string, object> { ["likedTactics"] = new List<string>(), ["dislikedTactics"] = new List<string>() },
        ["savedPlayersStatus"] = new Dictionary<string, object> { ["savedPlayersList"] = new List<string>(), ["savedPlayersCount"] = 0, ["savedPlayersLimit"] = 10 },
    };

    [GlobalSetup]
    public void Setup()
    {
        OpenServices();
        string u = "Users/" + Uid;
        _rows =
        [
            ($"{u}/signUpInfos/signUpTime", 0, "05/03/2026 Thu, 14:07:31"), ($"{u}/signUpInfos/signUpTimestamp", 1, null), ($"{u}/signUpInfos/signUpType", 0, "Anonymous"),
            ($"{u}/accountInfos/email", 0, ""), ($"{u}/accountInfos/fullName", 0, ""), ($"{u}/accountInfos/birthYear", 1, -1L),
            ($"{u}/accountInfos/acceptedPrivacyPolicyVersion", 1, 1L), ($"{u}/accountInfos/acceptedEulaVersion", 1, 1L),
            ($"{u}/accountStatus/isActive", 2, 1L),
            ($"{u}/loginInfos/lastLoginTime", 0, "05/03/2026 Thu, 14:07:31"), ($"{u}/loginInfos/lastLoginTimestamp", 1, null), ($"{u}/loginInfos/loginCount", 1, null),
            ($"{u}/myTactics/addableTacticsLimit", 1, 1L), ($"{u}/myTactics/addedTacticsCount", 1, 0L),
            ($"{u}/savedPlayersStatus/savedPlayersCount", 1, 0L), ($"{u}/savedPlayersStatus/savedPlayersLimit", 1, 10L),
        ];
        _insert = Raw.CreateCommand();
        _insert.CommandText = "INSERT OR REPLACE INTO tree(path, kind, value) VALUES($p, $k, $v)";
        _insert.Parameters.Add(new SqliteParameter("$p", null));
        _insert.Parameters.Add(new SqliteParameter("$k", null));
        _insert.Parameters.Add(new SqliteParameter("$v", null));
    }

    protected long NextStamp() => ++_stamp;

    protected void RawOnce(long stamp)
    {
        using var tx = Raw.BeginTransaction(deferred: false);
        _insert.Transaction = tx;
        foreach (var (path, kind, value) in _rows)
        {
            _insert.Parameters[0].Value = path;
            _insert.Parameters[1].Value = kind;
            _insert.Parameters[2].Value = value ?? (path.EndsWith("loginCount") ? stamp % 1000 : stamp);
            _insert.ExecuteNonQuery();
        }
        tx.Commit();
    }
}

/// <summary>A subtree of 10,000 children read once and walked, against the raw range query over the same rows.</summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class StoreReadBench : StoreBenchBase
{
    private const int Count = 10_000;
    private SqliteCommand _query;
    private string _path;

    [GlobalSetup]
    public void Setup()
    {
        OpenServices();
        _path = $"Users/{Uid}/players";
        var children = new Dictionary<string, object>();
        for (int i = 0; i < Count; i++) children[Services.Database.Ref(_path).Push().Key] = "player " + i;
        Services.Database.Ref(_path).Set(children, null);
        Pump();
        using (var tx = Raw.BeginTransaction())
        {
            using var ins = Raw.CreateCommand();
            ins.Transaction = tx;
            ins.CommandText = "INSERT INTO tree(path, kind, value) VALUES($p, 0, $v)";
            ins.Parameters.Add(new SqliteParameter("$p", null));
            ins.Parameters.Add(new SqliteParameter("$v", null));
            foreach (var (k, v) in children) { ins.Parameters[0].Value = _path + "/" + k; ins.Parameters[1].Value = v; ins.ExecuteNonQuery(); }
            tx.Commit();
        }
        _query = Raw.CreateCommand();
        _query.CommandText = "SELECT path, kind, value FROM tree WHERE path >= $a AND path < $b";
        _query.Parameters.AddWithValue("$a", _path + "/");
        _query.Parameters.AddWithValue("$b", _path + "0");
    }

    [Benchmark(Baseline = true)]
    public int RawQuery()
    {
        int n = 0;
        using var r = _query.ExecuteReader();
        while (r.Read())
        {
            string path = r.GetString(0);
            long kind = r.GetInt64(1);
            string text = r.GetString(2);
            n += path.Length + text.Length + (int)kind;
        }
        return n;
    }

    [Benchmark]
    public int ReadSubtree()
    {
        ITreeSnapshot snap = null;
        Services.Database.Ref(_path).Read(c => snap = c.Result);
        Pump();
        int n = 0;
        foreach (var child in snap.Children) n += child.Key.Length + child.Text.Length;
        if (snap.ChildrenCount != Count) throw new InvalidOperationException("children missing");
        return n;
    }
}

/// <summary>
/// Sign-in's password check at the shipped cost (the account's stored hash, salt and iterations)
/// against one PBKDF2 call with the same parameters; and the whole sign-in through the worker,
/// which adds the session it stores and the hand-over to the worker and back.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class PasswordCheckBench : StoreBenchBase
{
    private const string Email = "bench@example.com", Password = "bench-password";
    private readonly byte[] _salt = RandomNumberGenerator.GetBytes(16);
    private readonly byte[] _password = Encoding.UTF8.GetBytes(Password);

    [GlobalSetup]
    public void Setup()
    {
        OpenServices(new ServiceOptions().PasswordIterations);
        Completion<IAuthUser> done = null;
        Services.Auth.SignUp(Email, Password, c => done = c);
        Pump();
        if (!done.IsCompletedSuccessfully) throw new InvalidOperationException(done.Error?.Message);
        Services.OnWorker(_ => _stored = Services.Accounts.FindByEmail(EmbeddedAuth.EmailKey(Email)).Value.Hash);
        Pump();
    }

    private PasswordHash _stored;

    [Benchmark]
    public bool PasswordCheck() => PasswordHasher.Verify(Password, _stored);

    [Benchmark(Baseline = true)]
    public byte[] OnePbkdf2() =>
        Rfc2898DeriveBytes.Pbkdf2(_password, _salt, new ServiceOptions().PasswordIterations, HashAlgorithmName.SHA256, 32);

    [Benchmark]
    public bool SignIn()
    {
        Completion<IAuthUser> done = null;
        Services.Auth.SignIn(Email, Password, c => done = c);
        Pump();
        return done.IsCompletedSuccessfully;
    }
}
