/*
 * Checks which stores and seeds EmbeddedServices.Open accepts, which it refuses, and what it
 * leaves untouched on disk. The usual path is to prepare files in _folder, close whatever prepared
 * them, call Open, and then compare the exception message, file bytes or file modes. A refusal is
 * thrown by Open itself as a ServiceStartException, while failures after opening arrive as
 * completion errors. Harnesses opened in turn on _folder share one store, and as they are handed
 * the folder they do not delete it; Dispose of the test class does. The tests of Unix file modes
 * and pipes return at once on Windows.
 */
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Services;

public sealed class StartupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fieldwise-startup-").FullName;
    public void Dispose() { try { Directory.Delete(_folder, true); } catch (IOException) { } }

    private string StoreFile => Path.Combine(_folder, TreeStore.FileName);

    /// <summary>
    /// Password hashing uses the harness's low iteration count, and a store written by a harness is
    /// opened again with the same setting.
    /// </summary>
    private ServiceOptions Options(string seed = null) => new()
    {
        DataFolder = _folder, SeedFile = seed, PasswordIterations = ServiceHarness.TestIterations,
    };

    public static TheoryData<string> DamagedFiles => new() { "garbage", "header only", "torn pages" };

    /// <summary>
    /// Damage of three kinds must lead to the same refusal: the message names the file and the word
    /// damaged, and the bytes on disk stay as they were, also after a second attempt.
    /// </summary>
    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_file_stops_start_up_with_its_name_and_is_left_as_it_was(string damage)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(StoreFile, "these are not the bytes of a store, but they are somebody's data");
                break;
            case "header only":
                // The 16 bytes of SQLite's signature followed by 100 zero bytes, 116 in all. A
                // check of the signature alone would pass this file, although no usable database
                // header follows it.
                File.WriteAllBytes(StoreFile, [.. "SQLite format 3\0"u8, .. new byte[100]]);
                break;
            case "torn pages":
                // The harness is disposed at the end of the block, so the store is closed before
                // its bytes are read and altered.
                using (var h = new ServiceHarness(folder: _folder))
                {
                    h.SignUp();
                    // 2000 values of 50 characters come to at least 100,000 bytes, so the file
                    // reaches well past the 8192 bytes that the loop below leaves alone.
                    var map = Enumerable.Range(0, 2000).ToDictionary(i => "k" + i, i => (object)new string('x', 50));
                    h.Ok(d => h.Db.Ref($"Users/{h.Auth.CurrentUser.UserId}/bulk").Set(map, d));
                }
                var bytes = File.ReadAllBytes(StoreFile);
                // The first 8192 bytes, SQLite's header among them, stay intact, so the damage
                // shows only to a check that looks further into the file. From there each seventh
                // byte is changed; XOR with a non-zero value cannot leave a byte as it was.
                for (int i = 4096 * 2; i < bytes.Length; i += 7) bytes[i] ^= 0x5A;
                File.WriteAllBytes(StoreFile, bytes);
                // A leftover log could supply sound copies of damaged pages, so both side files
                // go. File.Delete does nothing when the file is absent.
                foreach (var side in new[] { "-wal", "-shm" }) File.Delete(StoreFile + side);
                break;
        }
        // Taken after the damage and before Open, as the state both attempts must preserve.
        var before = File.ReadAllBytes(StoreFile);
        var e = Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(Options()));
        Assert.Contains(StoreFile, e.Message);
        Assert.Contains("damaged", e.Message);
        Assert.Equal(before, File.ReadAllBytes(StoreFile));
        // A second attempt says the same and still writes nothing.
        Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(Options()));
        Assert.Equal(before, File.ReadAllBytes(StoreFile));
    }

    /// <summary>
    /// Seed text, then the line and column the message must name, both counted from 1; column 0
    /// means the column is not checked. In the 1.5 case the second line is "App": { "v": 1.5 } },
    /// where the value begins at column 15. In the duplicate case the second "v" begins at column
    /// 18, so the repeated key is reported and not the first.
    /// </summary>
    public static TheoryData<string, int, int> MalformedSeeds => new()
    {
        { "{\n  \"App\": { \"a\": 1,, }\n}", 2, 0 },
        { "{ \"App\": { \"a\": 1 }", 1, 0 },
        { "[1, 2]", 1, 1 },
        { "{\n\"App\": {\n  \"bad.key\": 1 } }", 3, 3 },
        { "{\n\"App\": { \"v\": 1.5 } }", 2, 15 },
        { "{\n\"App\": { \"v\": 1, \"v\": 2 } }", 2, 18 },
        { "{ \"Users\": { \"x\": 1 } }", 1, 3 },
        { "", 1, 0 },
    };

    [Theory, MemberData(nameof(MalformedSeeds))]
    public void A_malformed_seed_stops_start_up_naming_the_file_and_position(string json, int line, int column)
    {
        string seed = Path.Combine(_folder, "seed.json");
        File.WriteAllText(seed, json);
        var e = Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(Options(seed)));
        Assert.Contains(seed, e.Message);
        Assert.Contains($"line {line}", e.Message);
        if (column > 0) Assert.Contains($"column {column}", e.Message);
        // Nothing of it was stored: the next start with a sound seed seeds the store.
        File.WriteAllText(seed, """{ "App": { "eulaVersion": 2 } }""");
        using var s = EmbeddedServices.Open(Options(seed));
        // The count covers the leaves of the whole tree, and the sound seed has exactly one,
        // App/eulaVersion.
        Assert.Equal(1, ReadCount(s));
    }

    [Fact]
    public void Another_programs_database_in_the_stores_place_is_reported_and_left_alone()
    {
        // With pooling off, disposing the connection really closes the file. A pooled connection
        // would keep it open behind the test's back while its bytes are compared.
        using (var other = new SqliteConnection($"Data Source={StoreFile};Pooling=False"))
        {
            other.Open();
            using var c = other.CreateCommand();
            c.CommandText = "CREATE TABLE notes(text TEXT); INSERT INTO notes VALUES('keep me')";
            c.ExecuteNonQuery();
        }
        // Compared after the refusal, so a table added to the foreign database, or a changed
        // header, would be noticed.
        var before = File.ReadAllBytes(StoreFile);
        var e = Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(Options()));
        Assert.Contains(StoreFile, e.Message);
        Assert.Equal(before, File.ReadAllBytes(StoreFile));
    }

    [Fact]
    public void The_store_and_the_reset_mails_are_readable_by_the_user_alone()
    {
        // File.GetUnixFileMode is not supported on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        using var h = new ServiceHarness(folder: _folder);
        h.SignUp("ada@example.com");
        h.Ok(d => h.Auth.SendPasswordResetEmail("ada@example.com", d));
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(owner, File.GetUnixFileMode(StoreFile));
        // Single also demands that one reset request left exactly one file in the outbox folder.
        Assert.Equal(owner, File.GetUnixFileMode(Directory.GetFiles(Path.Combine(_folder, EmbeddedAuth.OutboxFolderName)).Single()));
    }

    [Fact]
    public void Every_file_of_the_store_is_owner_only_from_the_first_write()
    {
        if (OperatingSystem.IsWindows()) return;
        // The harness stays open to the end of the test, because SQLite normally removes the -wal
        // and -shm files when the last connection closes.
        using var h = new ServiceHarness(folder: _folder);
        h.SignUp("ada@example.com");
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Seen while the store is open: the write-ahead log and shared memory hold hashes too.
        foreach (var name in new[] { TreeStore.FileName, TreeStore.FileName + "-wal", TreeStore.FileName + "-shm", EmbeddedAuth.SessionFileName })
        {
            string path = Path.Combine(_folder, name);
            // Existence is checked first so that a missing file fails with its name instead of an
            // exception from reading its mode.
            Assert.True(File.Exists(path), name + " is missing");
            Assert.Equal(owner, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void Side_files_left_readable_by_others_are_made_owner_only_before_the_store_opens()
    {
        if (OperatingSystem.IsWindows()) return;
        // The embedded if-less using closes the store at the end of this statement, so the modes
        // below are changed on files that are not in use.
        using (var h = new ServiceHarness(folder: _folder)) h.SignUp("ada@example.com");
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(StoreFile, open);
        // Plants an empty log, since a clean close normally leaves none behind. The widened mode
        // then has a file to apply to.
        File.WriteAllBytes(StoreFile + "-wal", []);
        File.SetUnixFileMode(StoreFile + "-wal", open);
        using var s = EmbeddedServices.Open(Options());
        // The modes are read while the store is open, as the log may be gone again once it closes.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile + "-wal"));
    }

    /// <summary>
    /// The name of the file to replace and the kind of thing put in its place.
    /// </summary>
    public static TheoryData<string, string> NotPlainFiles => new()
    {
        { TreeStore.FileName, "pipe" },
        { TreeStore.FileName, "folder" },
        { TreeStore.FileName + "-wal", "pipe" },
        { EmbeddedAuth.SessionFileName, "pipe" },
        { EmbeddedAuth.SessionFileName, "folder" },
    };

    [Theory, MemberData(nameof(NotPlainFiles))]
    public void A_pipe_or_folder_in_place_of_a_store_file_is_reported_at_once_instead_of_waited_on(string name, string what)
    {
        if (OperatingSystem.IsWindows()) return;
        // When the log or the session file is the one replaced, a real store has to exist first,
        // so that Open gets past the store file and meets the odd one. For the store file itself
        // the folder starts empty.
        if (name != TreeStore.FileName) using (var h = new ServiceHarness(folder: _folder)) h.SignUp("ada@example.com");
        string path = Path.Combine(_folder, name);
        // Neither a pipe nor a folder can be created over an existing file, so what the sign-up
        // left under this name is removed first.
        if (File.Exists(path)) File.Delete(path);
        if (what == "folder") Directory.CreateDirectory(path);
        else Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExitAsync().Wait(10_000) ? 0 : 1);
        // Opening a pipe that nobody has open at the other end can block for good. Running Open on
        // another thread lets the test fail after 20 seconds instead of hanging with it.
        var opening = Task.Run(() => EmbeddedServices.Open(Options()));
        // The wait goes through the handle because Task.Wait would rethrow the expected failure as
        // an AggregateException before the assertions below could look at it.
        Assert.True(((IAsyncResult)opening).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the start waited on the " + what);
        // The task wraps what Open threw in an AggregateException, hence InnerException. Had Open
        // succeeded, Exception would be null and the type check would fail.
        var e = Assert.IsType<ServiceStartException>(opening.Exception?.InnerException);
        Assert.Contains(path, e.Message);
        Assert.Contains("not a plain file", e.Message);
        // A folder must still be there after the refusal. For a pipe Directory.Exists is false, so
        // the check then says that no folder was made in its place.
        Assert.Equal(what == "folder", Directory.Exists(path));
    }

    [Fact]
    public void A_database_with_a_tree_table_of_its_own_is_refused_before_anything_is_written_to_it()
    {
        using (var other = new SqliteConnection($"Data Source={StoreFile};Pooling=False"))
        {
            other.Open();
            using var c = other.CreateCommand();
            // The table is called tree, like the store's own, but has other columns. Recognising a
            // store by that table name alone would let this database through.
            c.CommandText = "CREATE TABLE tree(id INTEGER PRIMARY KEY, name TEXT); INSERT INTO tree(name) VALUES('keep me')";
            c.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(StoreFile);
        var e = Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(Options()));
        Assert.Contains("another kind", e.Message);
        Assert.Equal(before, File.ReadAllBytes(StoreFile));
        // A log beside the file would show that the foreign database had been opened in
        // write-ahead mode before it was refused.
        Assert.False(File.Exists(StoreFile + "-wal"));
        // Our own tables beside a foreign one are refused too.
        using (var h = new ServiceHarness(folder: Directory.CreateTempSubdirectory("fieldwise-startup-").FullName))
        {
            h.SignUp();
            string file = Path.Combine(h.Folder, TreeStore.FileName);
            // The services are closed here so that the raw connection can change the schema
            // undisturbed. The harness disposes them again at the end of its block, so
            // EmbeddedServices.Dispose has to bear a second call.
            h.Services.Dispose();
            using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                db.Open();
                using var c = db.CreateCommand();
                c.CommandText = "CREATE TABLE notes(text TEXT)";
                c.ExecuteNonQuery();
            }
            // h.Options() names the same folder as before, so the store that opened a moment ago
            // is refused now purely because of the added notes table.
            Assert.Contains("another kind", Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(h.Options())).Message);
        }
    }

    /// <summary>
    /// PrepareAhead takes no folder, so it can run before a store is chosen. It is called
    /// concurrently and later once more, and neither may change the verdict of Open on a sound
    /// store or on a foreign database.
    /// </summary>
    [Fact]
    public void Prepared_ahead_from_several_threads_at_once_a_store_still_opens_and_a_foreign_database_is_still_refused()
    {
        using (var h = new ServiceHarness(folder: _folder)) h.SignUp("ada@example.com");
        Parallel.For(0, 4, _ => EmbeddedServices.PrepareAhead());
        using (var again = EmbeddedServices.Open(Options())) Assert.NotNull(again);
        string foreign = Directory.CreateTempSubdirectory("fieldwise-startup-").FullName;
        // This second folder is not covered by the class's Dispose, so it is deleted in the
        // finally block even when an assertion fails.
        try
        {
            using (var db = new SqliteConnection($"Data Source={Path.Combine(foreign, TreeStore.FileName)};Pooling=False"))
            {
                db.Open();
                using var c = db.CreateCommand();
                c.CommandText = "CREATE TABLE notes(text TEXT)";
                c.ExecuteNonQuery();
            }
            EmbeddedServices.PrepareAhead();
            var e = Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(new ServiceOptions { DataFolder = foreign, PasswordIterations = ServiceHarness.TestIterations }));
            Assert.Contains("another kind", e.Message);
        }
        finally { Directory.Delete(foreign, true); }
    }

    /// <summary>
    /// Dropping one table stands in for a store that lacks it. Unlike an extra foreign table, a
    /// missing one must not make Open refuse the file.
    /// </summary>
    [Fact]
    public void A_store_written_by_an_earlier_version_without_the_newer_tables_still_opens()
    {
        using (var h = new ServiceHarness(folder: _folder)) h.SignUp("ada@example.com", "secret1");
        using (var db = new SqliteConnection($"Data Source={StoreFile};Pooling=False"))
        {
            db.Open();
            using var c = db.CreateCommand();
            c.CommandText = "DROP TABLE sign_in_failures";
            c.ExecuteNonQuery();
        }
        using var again = new ServiceHarness(folder: _folder);
        again.Auth.SignOut();
        // A failing sign-in is the probe for the dropped table: it has to end in WrongPassword and
        // not in a storage error.
        again.Fails(AuthErrorCodes.WrongPassword, d => again.Auth.SignIn("ada@example.com", "wrong-1", d));
    }

    /// <summary>
    /// The refusal is observed in one of two ways, in this process or in a child, and both fill
    /// output and exit so that the assertions at the end are shared.
    /// </summary>
    [Fact]
    public void A_read_only_store_is_refused_at_start_with_its_message_and_left_as_it_was()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var h = new ServiceHarness(folder: _folder)) h.SignUp("ada@example.com");
        // Read permission for everybody and write permission for nobody, so that the child process
        // under another user can still read the file.
        File.SetUnixFileMode(StoreFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var before = File.ReadAllBytes(StoreFile);
        string output;
        int exit;
        if (Environment.UserName != "root")
        {
            // An ordinary user is bound by the file mode, so Open can be called directly. The
            // tuple gives the result the shape the child's would have.
            var e = Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(Options()));
            (output, exit) = ("error: " + e.Message, 1);
        }
        else
        {
            // Root may write any file: the check runs in a child process as nobody.
            File.SetUnixFileMode(_folder, (UnixFileMode)0b111_101_101);
            // setpriv starts the child under user and group 65534, for whom the read-only mode
            // counts. The temp folder is created for its owner alone, so it had to be opened to
            // 755 first or the child could not reach the store at all.
            var psi = new System.Diagnostics.ProcessStartInfo("setpriv") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", "exec",
                         Path.Combine(AppContext.BaseDirectory, "Fieldwise.StoreWriter.dll"), "open", _folder })
                psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = _folder;
            using var p = System.Diagnostics.Process.Start(psi);
            // The output is read to its end before waiting for the exit. The other way round, a
            // child that fills the pipe would block on writing while the test waits for it.
            output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            exit = p.ExitCode;
        }
        Assert.Equal(1, exit);
        Assert.Contains($"The store file {StoreFile} is read-only", output);
        Assert.Equal(before, File.ReadAllBytes(StoreFile));
        // The mode must stay as well. Open narrows a store that others can read, as an earlier
        // test shows, but it must not make a read-only one writable.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(StoreFile));
    }

    [Fact]
    public void A_missing_seed_file_stops_start_up_naming_it()
    {
        string seed = Path.Combine(_folder, "absent.json");
        var e = Assert.Throws<ServiceStartException>(() => EmbeddedServices.Open(Options(seed)));
        Assert.Contains(seed, e.Message);
    }

    /// <summary>
    /// Counts the leaves of the whole tree. The job runs on the worker and writes n from there, so
    /// n may be read only after WaitForIdle.
    /// </summary>
    private static int ReadCount(EmbeddedServices s)
    {
        int n = 0;
        s.OnWorker(store => n = store.Read("").Count);
        Assert.True(s.WaitForIdle(ServiceHarness.Patience));
        return n;
    }

    /// <summary>
    /// Three openings of one folder: without a seed, with one, and with a changed one. They show
    /// that a seed goes into a store that already holds a user's record but no operator content,
    /// and that operator content once there wins over the later seed.
    /// </summary>
    [Fact]
    public void The_seed_goes_into_a_store_without_operator_content_and_lists_become_numbered_children()
    {
        string seed = Path.Combine(_folder, "seed.json");
        File.WriteAllText(seed, """
            { "App": { "currentVersion": "1.0", "eulaVersion": 1, "serverMaintenance": false },
              "Scout": { "inFormPlayers": [ { "id": "5", "amountOfIncrease": 3 }, { "id": "6", "amountOfIncrease": -1 } ] },
              "BattleLeague": null }
            """);
        string home;
        using (var h = new ServiceHarness(folder: _folder))
        {
            // Opened without a seed: no operator content, and a guest's record.
            home = "Users/" + h.Guest().UserId;
            h.Ok(d => h.Db.Ref(home + "/x").Set(1, d));
            Assert.False(h.Read("App").Exists);
        }
        // The guest's x from the first opening is in the store by now, so the test for operator
        // content must not be a test for an empty tree.
        using (var h = new ServiceHarness(folder: _folder, seedFile: seed))
        {
            var players = h.Read("Scout/inFormPlayers");
            // Elements of a JSON list are stored under their index, so the second player's amount
            // is found at 1/amountOfIncrease.
            Assert.Equal(new[] { "0", "1" }, players.Children.Select(c => c.Key));
            Assert.Equal("-1", players.Child("1/amountOfIncrease").Text);
            Assert.Equal("False", h.Read("App/serverMaintenance").Text);
            // A null in the seed stores nothing, just as a null in a write does.
            Assert.False(h.Read("BattleLeague").Exists);
            Assert.Equal("1", h.Read(home + "/x").Text); // the guest's record stays
        }
        // A changed seed does not overwrite operator content that is there.
        File.WriteAllText(seed, """{ "App": { "currentVersion": "2.0" } }""");
        // Neither seed carries a contentVersion, so there is nothing to mark the changed one as
        // newer.
        using (var h = new ServiceHarness(folder: _folder, seedFile: seed))
            Assert.Equal("1.0", h.Read("App/currentVersion").Text);
    }

    /// <summary>
    /// Content version 1 with two tactics, a league and one player. The tests below seed a store
    /// from it and then offer version 2, version 1 again, or no version.
    /// </summary>
    private const string SeedV1 = """
        { "App": { "currentVersion": "1.0", "eulaVersion": 1, "contentVersion": 1 },
          "Tactics": { "t1": { "isAccessible": true, "id": "1" }, "t2": { "isAccessible": true, "id": "2" } },
          "BattleLeague": { "leagueId": "7" }, "Scout": { "inFormPlayers": [ { "id": "5", "amountOfIncrease": 3 } ] } }
        """;

    /// <summary>A store seeded from the first seed, with a user's record, name, tactic and votes on both app tactics.</summary>
    private (string seed, string uid) StoreWithUserData()
    {
        string seed = Path.Combine(_folder, "seed.json");
        File.WriteAllText(seed, SeedV1);
        // Disposed when the method returns, so callers get a closed store and may rewrite the seed
        // file before opening it again.
        using var h = new ServiceHarness(folder: _folder, seedFile: seed);
        string uid = h.Guest().UserId;
        h.Ok(d => h.Db.Root("Usernames").Update(ServiceHarness.Map(("ann", uid)), d));
        h.Ok(d => h.Db.Ref($"Users/{uid}/accountInfos/username").Set("ann", d));
        h.Ok(d => h.Db.Ref("").Update(AccessRuleTests.Save(uid, "ann", "k1", "public"), d));
        foreach (var t in new[] { "t1", "t2" })
            h.Ok(d => h.Db.Ref($"Tactics/{t}/likes/{uid}").Update(ServiceHarness.Map(("voteTimestamp", 5L)), d));
        return (seed, uid);
    }

    /// <summary>
    /// Reads the whole tree on the worker and keeps the leaves outside the seed's roots, by full
    /// path. Votes sit beneath a tactic, inside operator content, so callers check them on their
    /// own.
    /// </summary>
    private Dictionary<string, object> UserData(ServiceHarness h)
    {
        LeafSet set = null;
        h.Services.OnWorker(s => set = s.Read(""));
        Assert.True(h.Services.WaitForIdle(ServiceHarness.Patience));
        var d = new Dictionary<string, object>();
        // Paths and Values are parallel, one entry per leaf. A path is left out when it equals a
        // root or continues it after a slash, so a root App would not swallow a path such as
        // AppX/y.
        for (int i = 0; i < set.Count; i++)
            if (!Seed.Roots.Any(r => set.Paths[i] == r || set.Paths[i].StartsWith(r + "/"))) d[set.Paths[i]] = set.Values[i];
        return d;
    }

    /// <summary>
    /// The store was seeded with contentVersion 1 and the new seed says 2, so the operator content
    /// is exchanged: t2 and BattleLeague, absent from the new seed, go, and t3 comes. The votes on
    /// t1, which both seeds name, have to survive the exchange.
    /// </summary>
    [Fact]
    public void A_newer_seed_replaces_the_operator_content_and_keeps_every_user_write()
    {
        var (seed, uid) = StoreWithUserData();
        Dictionary<string, object> users;
        // Opened with the unchanged seed, so this is the state of the user data before the newer
        // seed is seen.
        using (var h = new ServiceHarness(folder: _folder, seedFile: seed)) users = UserData(h);
        // The operators drop t2, change t1 and the app record, and add t3.
        File.WriteAllText(seed, """
            { "App": { "currentVersion": "2.0", "eulaVersion": 2, "contentVersion": 2 },
              "Tactics": { "t1": { "isAccessible": true, "id": "1", "owner": "ops" }, "t3": { "isAccessible": true, "id": "3" } },
              "Scout": { "inFormPlayers": [ { "id": "6", "amountOfIncrease": 1 } ] } }
            """);
        using (var h = new ServiceHarness(folder: _folder, seedFile: seed))
        {
            Assert.Equal("2.0", h.Read("App/currentVersion").Text);
            Assert.Equal("2", h.Read("App/eulaVersion").Text);
            Assert.Equal(new[] { "t1", "t3" }, h.Read("Tactics").Children.Select(c => c.Key));
            Assert.Equal("ops", h.Read("Tactics/t1/owner").Text);
            Assert.Equal(new[] { uid }, h.Read("Tactics/t1/likes").Children.Select(c => c.Key)); // the vote on a kept tactic stays
            Assert.Equal("6", h.Read("Scout/inFormPlayers/0/id").Text);
            Assert.False(h.Read("BattleLeague").Exists);
            // Compares paths and values in full, so a user leaf lost, altered or added by the
            // exchange fails here.
            Assert.Equal(users, UserData(h));
        }
    }

    /// <summary>
    /// An equal version and a missing one both count as not newer than the stored 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_seed_that_is_not_newer_leaves_the_store_as_it_is(int version)
    {
        var (seed, uid) = StoreWithUserData();
        // For 1 the App object gets "contentVersion": 1 after currentVersion; for 0 the key is
        // left out altogether, so the store never sees a literal zero.
        File.WriteAllText(seed, "{ \"App\": { \"currentVersion\": \"9.9\"" + (version > 0 ? $", \"contentVersion\": {version}" : "") + " } }");
        using var h = new ServiceHarness(folder: _folder, seedFile: seed);
        Assert.Equal("1.0", h.Read("App/currentVersion").Text);
        Assert.Equal(new[] { "t1", "t2" }, h.Read("Tactics").Children.Select(c => c.Key));
        // The new seed has no Tactics, so a wrong replacement would have taken t2 and the vote on
        // it away.
        Assert.True(h.Read($"Tactics/t2/likes/{uid}").Exists);
    }

    [Fact]
    public void A_store_in_use_by_another_writer_makes_a_write_fail_and_change_nothing()
    {
        using var h = new ServiceHarness(folder: _folder);
        string home = "Users/" + h.SignUp().UserId;
        h.Ok(d => h.Db.Ref(home + "/a").Set(1, d));
        // Set on the worker, which owns the store's connection. With one second the blocked write
        // gives up long before the harness's 30 seconds of patience run out.
        h.Services.OnWorker(s => s.BusyTimeoutSeconds = 1);
        using var other = new SqliteConnection($"Data Source={StoreFile};Pooling=False");
        other.Open();
        using var tx = other.BeginTransaction(deferred: false); // holds the write lock
        // One changed and one new child in a single merge, so a write that got half way would show
        // as a being 2 or b being present.
        var c = h.Do(d => h.Db.Ref(home).Update(ServiceHarness.Map(("a", 2), ("b", 3)), d));
        // The null-conditional matters when the write succeeds by mistake: Error is then null and
        // the comparison fails cleanly.
        Assert.Equal(TreeErrorCodes.OperationFailed, c.Error?.Code);
        // Releases the lock, so that the last write of the test can go through.
        tx.Rollback();
        var snap = h.Read(home);
        Assert.Equal("1", snap.Child("a").Text);
        Assert.False(snap.HasChild("b"));
        h.Ok(d => h.Db.Ref(home + "/b").Set(3, d)); // and the store goes on working
    }

    [Fact]
    public void A_full_disk_makes_a_write_fail_and_change_nothing()
    {
        using var h = new ServiceHarness(folder: _folder);
        string home = "Users/" + h.SignUp().UserId;
        h.Ok(d => h.Db.Ref(home + "/a").Set(1, d));
        // No page may be added: the store behaves as on a full disk.
        h.Services.OnWorker(s =>
        {
            // SQLite integers come back from ExecuteScalar as boxed longs, so the cast has to be
            // to long. Setting the limit to the present page count makes SQLite report a full
            // database as soon as it needs another page.
            var pages = (long)s.Command("PRAGMA page_count", 0).ExecuteScalar();
            s.Command($"PRAGMA max_page_count = {pages}", 0).ExecuteNonQuery();
        });
        // 3000 values of 100 characters need at least 300,000 bytes, far more than free space in
        // the existing pages could take.
        var big = Enumerable.Range(0, 3000).ToDictionary(i => "k" + i, i => (object)new string('y', 100));
        // The small change to a travels with the large one, so the check below that a is still 1
        // shows the whole merge was rolled back.
        var c = h.Do(d => h.Db.Ref(home).Update(new Dictionary<string, object> { ["a"] = 2, ["big"] = big }, d));
        Assert.Equal(TreeErrorCodes.OperationFailed, c.Error?.Code);
        var snap = h.Read(home);
        Assert.Equal("1", snap.Child("a").Text);
        Assert.False(snap.HasChild("big"));
    }
}
