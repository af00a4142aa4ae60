/*
 * Gives derived benchmarks a services instance and a raw SQLite connection that share one
 * temporary folder. A derived setup calls OpenServices first, since it fills all four fields.
 * After that, each service call is followed by Pump before its result is read.
 */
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
        // user stays null until the callback has run, so it can be read only after Pump.
        Uid = user.UserId;
        Raw = new SqliteConnection($"Data Source={Path.Combine(Folder, "raw.db")};Pooling=False");
        Raw.Open();
        Exec("PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;" +
             "CREATE TABLE tree(path TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
    }

    protected void Pump()
    {
        // Waiting comes first so that the finished work's completions are there to deliver; a
        // minute without idling throws.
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
        // Both owners of files in the folder are disposed before it is deleted, as an open file
        // can block deletion.
        Services.Dispose();
        Raw.Dispose();
        Directory.Delete(Folder, true);
    }
}
