/*
 * Tests the settings stores, the data folder, the device id and the rules for opening addresses,
 * mostly against real files in a TempFolder made for each test. A typical test puts something on
 * disk, creates a store, and then creates a second one on the same path, since a new instance can
 * only know what was really written. LogCapture collects warnings and errors, so tests can check
 * how often a problem is reported as well as how it is handled. BadFiles and Fifo are shared: the
 * test of the app's start and the device id tests use them too.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

public class SettingsStoreTests
{
    /// <summary>
    /// Holds factories rather than stores, so that each case builds its own store inside the test's
    /// temporary folder. The memory store ignores the folder.
    /// </summary>
    public static TheoryData<Func<TempFolder, ISettingsStore>> Stores => new()
    {
        _ => new MemorySettingsStore(),
        t => new JsonFileSettingsStore(t.File("settings.json")),
    };

    /// <summary>
    /// Both stores must behave alike. An empty string counts as a stored value, so it wins over the
    /// default \"x\", while a key holding the other type gives the default as a missing key does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void A_store_keeps_ints_and_strings_and_answers_defaults_for_missing_or_mistyped_keys(Func<TempFolder, ISettingsStore> make)
    {
        using var tmp = new TempFolder();
        var s = make(tmp);
        Assert.False(s.HasKey("language"));
        Assert.Equal(7, s.GetInt("language", 7));
        Assert.Null(s.GetString("username"));
        Assert.Equal("none", s.GetString("username", "none"));

        s.SetInt("language", 3);
        s.SetString("username", "Łukasz \"the boss\" Ünal");
        s.SetInt("negative", int.MinValue);
        s.SetString("empty", "");
        Assert.True(s.HasKey("language"));
        Assert.Equal(3, s.GetInt("language"));
        Assert.Equal("Łukasz \"the boss\" Ünal", s.GetString("username"));
        Assert.Equal(int.MinValue, s.GetInt("negative"));
        Assert.Equal("", s.GetString("empty", "x"));
        // A key of the other kind gives the default, not an exception.
        Assert.Equal(5, s.GetInt("username", 5));
        Assert.Equal("d", s.GetString("language", "d"));
        s.SetInt("language", 4);
        Assert.Equal(4, s.GetInt("language"));
    }

    /// <summary>
    /// The folder \"nested\" does not exist yet, so the store has to create it. There is no
    /// separate save call: each Set must reach the disk at once, or the next instance would not see
    /// it.
    /// </summary>
    [Fact]
    public void A_json_store_persists_across_instances_and_leaves_no_temporary_file()
    {
        using var tmp = new TempFolder();
        var path = Path.Combine(tmp.Path, "nested", "settings.json");
        var a = new JsonFileSettingsStore(path);
        a.SetInt("acceptedPrivacyPolicyVersion", 2);
        a.SetString("username", "Ана");
        Assert.True(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Null(a.LoadProblem);

        var b = new JsonFileSettingsStore(path);
        Assert.Null(b.LoadProblem);
        Assert.Equal(2, b.GetInt("acceptedPrivacyPolicyVersion"));
        Assert.Equal("Ана", b.GetString("username"));
        b.SetInt("acceptedPrivacyPolicyVersion", 3);
        Assert.Equal(3, new JsonFileSettingsStore(path).GetInt("acceptedPrivacyPolicyVersion"));
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)), f => f != path);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    /// <summary>
    /// Leftovers under the temporary name, as from a write that was cut short, must neither stop
    /// the next save nor end up in the settings. After the save only the real file remains.
    /// </summary>
    [Fact]
    public void A_save_replaces_the_file_whole_even_when_an_old_temporary_file_lies_there()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("settings.json");
        File.WriteAllText(path + ".tmp", "{ half a wri");
        var s = new JsonFileSettingsStore(path);
        s.SetString("k", "v");
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal("v", new JsonFileSettingsStore(path).GetString("k"));
    }

    /// <summary>
    /// Text that is not JSON and JSON whose root is not an object are treated alike, and so are two
    /// objects in a row. The file moves to \".bad\" with its content unchanged, and LoadProblem
    /// names that copy. Moving it frees the path, so the store that found the damage can save there
    /// again.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": 3, ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1}{\"b\":2}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_as_bad_and_defaults_are_used(string content)
    {
        using var log = new LogCapture();
        using var tmp = new TempFolder();
        var path = tmp.File("settings.json");
        File.WriteAllText(path, content);
        var s = new JsonFileSettingsStore(path);
        Assert.NotNull(s.LoadProblem);
        Assert.Contains(".bad", s.LoadProblem);
        Assert.True(File.Exists(path + ".bad"));
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.False(s.HasKey("language"));
        Assert.Equal(9, s.GetInt("language", 9));
        Assert.Contains(log.Warnings, w => w.Contains(path));
        // Saving again writes a good file; the bad copy stays for inspection.
        s.SetInt("language", 1);
        var next = new JsonFileSettingsStore(path);
        Assert.Null(next.LoadProblem);
        // The value was written by the store that moved the bad file aside, not only kept for the run.
        Assert.Equal(1, next.GetInt("language", 9));
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
    }

    /// <summary>
    /// A plain file stands where the parent folder would be, so creating that folder fails whatever
    /// rights the user has. SetInt must log the failure rather than throw, and keep 5 in memory.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_write_is_logged_and_the_value_stays_for_the_run()
    {
        using var log = new LogCapture();
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("blocker"), "a file where a folder should be");
        var s = new JsonFileSettingsStore(Path.Combine(tmp.Path, "blocker", "settings.json"));
        s.SetInt("x", 5);
        Assert.Equal(5, s.GetInt("x"));
        Assert.Contains(log.Errors, e => e.Contains("Could not save"));
    }
}

/// <summary>Settings files the app cannot use: each gives one warning, the defaults, and is moved aside.</summary>
public class UnreadableSettingsTests
{
    /// <summary>
    /// Calls the C library directly to make a named pipe, so these tests need a Unix system. The
    /// path is passed as UTF-8.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// C# has no octal literals, so the mode is parsed from text in base 8: \"644\" becomes 420. A
    /// result other than 0 means that no pipe was made, and fails the test here.
    /// </summary>
    internal static void Fifo(string path) => Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8)));

    /// <summary>How to put something unusable where the settings file belongs, and what it is.</summary>
    public static readonly TheoryData<string, Action<string>, EntryKind, string> BadFiles = new()
    {
        { "junk", p => File.WriteAllText(p, "{ \"CurrentLanguage\": 3, "), EntryKind.File, "not valid JSON" },
        { "empty", p => File.WriteAllText(p, ""), EntryKind.File, "not valid JSON" },
        { "a list", p => File.WriteAllText(p, "[1, 2]"), EntryKind.File, "does not hold a JSON object" },
        { "binary", p => File.WriteAllBytes(p, new byte[] { 0, 1, 0xFF, 0xFE, 7 }), EntryKind.File, "not valid JSON" },
        { "huge", p => File.WriteAllText(p, "{" + new string(' ', (int)JsonFileSettingsStore.MaxFileBytes) + "}"), EntryKind.File, "larger than" },
        { "a folder", p => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "inside.txt"), "kept"); }, EntryKind.Folder, "is a folder" },
        { "a named pipe", Fifo, EntryKind.Special, "named pipe" },
        { "a dangling link", p => File.CreateSymbolicLink(p, p + ".gone"), EntryKind.DanglingLink, "does not exist" },
        { "a link to a folder", p => { Directory.CreateDirectory(p + ".dir"); File.CreateSymbolicLink(p, p + ".dir"); }, EntryKind.Folder, "is a folder" },
        { "a link to a pipe", p => { Fifo(p + ".pipe"); File.CreateSymbolicLink(p, p + ".pipe"); }, EntryKind.Special, "named pipe" },
        { "a link to junk", p => { File.WriteAllText(p + ".junk", "nonsense"); File.CreateSymbolicLink(p, p + ".junk"); }, EntryKind.File, "not valid JSON" },
    };

    /// <summary>Never lets a test hang on a pipe: the store must not open one.</summary>
    private static T Within<T>(Func<T> work)
    {
        // Opening a pipe for reading blocks until a writer appears, so the work runs on another
        // thread and the wait ends after 10 seconds. An exception in the work comes out of Wait
        // wrapped in an AggregateException.
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the settings store hung");
        return task.Result;
    }

    /// <summary>
    /// Each case names the expected kind and a part of the warning. Links are judged by their
    /// target, so a link to a folder counts as a folder. The \"huge\" case is a valid empty object
    /// padded with spaces to MaxFileBytes + 2 bytes, so its size alone is what rules it out.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unusable_settings_file_warns_once_gives_defaults_and_is_moved_aside(string why, Action<string> make, EntryKind kind, string reason)
    {
        using var tmp = new TempFolder();
        using var log = new LogCapture();
        string path = tmp.File("settings.json"), notes = tmp.File("notes");
        make(path);
        Assert.Equal(kind, FileEntry.Of(path));

        var first = Within(() => new JsonFileSettingsStore(path, notes));
        string warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains(reason, warning);
        Assert.Equal(path + ".bad", first.MovedTo);
        Assert.Contains(first.MovedTo, warning);
        // The path must be free again whatever stood there, links included. The copy is only
        // checked to be something other than Missing, because a moved dangling link still points
        // nowhere.
        Assert.Equal(EntryKind.Missing, FileEntry.Of(path));
        Assert.NotEqual(EntryKind.Missing, FileEntry.Of(path + ".bad"));
        if (why == "a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(path + ".bad", "inside.txt")));
        Assert.False(first.HasKey(Holder.Prefs.CurrentLanguageKey));
        Assert.Equal(0, first.GetInt(Holder.Prefs.CurrentLanguageKey));
        Assert.Empty(log.Errors);
        // Keeps tells whether values set now will reach the disk. It is true here because the move
        // freed the path, and false when the file is stuck in place.
        Assert.True(first.Keeps);
        // A choice made in the run that moved the file aside is saved too.
        first.SetInt(Holder.Prefs.CurrentLanguageKey, 3);
        Assert.Equal(3, Within(() => new JsonFileSettingsStore(path, notes)).GetInt(Holder.Prefs.CurrentLanguageKey));

        // The next start is clean, and a choice made now is kept.
        var second = Within(() => new JsonFileSettingsStore(path, notes));
        Assert.Single(log.Warnings);
        Assert.Null(second.LoadProblem);
        second.SetInt(Holder.Prefs.CurrentLanguageKey, 4);
        Assert.Equal(4, Within(() => new JsonFileSettingsStore(path, notes)).GetInt(Holder.Prefs.CurrentLanguageKey));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// With \".bad\" already taken, the next copy gets \".bad.2\", so an earlier copy is not lost
    /// when the settings break a second time.
    /// </summary>
    [Fact]
    public void An_earlier_kept_copy_is_never_replaced()
    {
        using var tmp = new TempFolder();
        using var log = new LogCapture();
        string path = tmp.File("settings.json");
        File.WriteAllText(path + ".bad", "older");
        File.WriteAllText(path, "newer");
        var s = new JsonFileSettingsStore(path, tmp.File("notes"));
        Assert.Equal(path + ".bad.2", s.MovedTo);
        Assert.Equal("older", File.ReadAllText(path + ".bad"));
        Assert.Equal("newer", File.ReadAllText(path + ".bad.2"));
    }

    /// <summary>What root cannot be refused: reading and renaming, refused as the system would.</summary>
    private sealed class Refusing : SettingsFiles
    {
        /// <summary>
        /// Both refusals are on unless a test turns them off, and they can be switched between two
        /// stores that share this object.
        /// </summary>
        public bool RefuseRead = true, RefuseMove = true;
        public override string ReadText(string path, long limit)
            => RefuseRead ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadText(path, limit);
        public override void Move(string from, string to, bool folder)
        {
            if (RefuseMove) throw new UnauthorizedAccessException($"Access to the path '{from}' is denied.");
            base.Move(from, to, folder);
        }
    }

    /// <summary>
    /// When reading is refused the content is valid, so the refusal is the only problem; otherwise
    /// the content is junk and only the move fails. The warning must give the matching reason. The
    /// pair with neither refused is left out, since the tests above cover it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_file_that_cannot_be_read_or_moved_is_reported_once_and_never_written_over(bool refuseRead, bool refuseMove)
    {
        using var tmp = new TempFolder();
        using var log = new LogCapture();
        string path = tmp.File("settings.json"), notes = tmp.File("notes");
        string content = refuseRead ? "{ \"CurrentLanguage\": 3 }" : "junk in a read-only folder";
        File.WriteAllText(path, content);
        var files = new Refusing { RefuseRead = refuseRead, RefuseMove = refuseMove };

        var s = new JsonFileSettingsStore(path, notes, files);
        string warning = Assert.Single(log.Warnings);
        Assert.Contains(refuseRead ? "permission denied" : "not valid JSON", warning);
        Assert.Equal(0, s.GetInt(Holder.Prefs.CurrentLanguageKey));
        // A file that can be moved ends the test here, because the rest concerns a file stuck in
        // place.
        if (!refuseMove)
        {
            Assert.Equal(path + ".bad", s.MovedTo);
            Assert.Contains(".bad", warning);
            return;
        }
        // Only a copy that was made is claimed.
        Assert.Null(s.MovedTo);
        Assert.DoesNotContain(".bad", warning);
        Assert.Contains("could not be moved aside", warning);
        Assert.False(File.Exists(path + ".bad"));
        Assert.False(s.Keeps);
        // The store may not write over a file it could neither use nor move, so the value lives in
        // memory only. That is not a failed save, and no error is logged.
        s.SetInt(Holder.Prefs.CurrentLanguageKey, 5);
        Assert.Equal(5, s.GetInt(Holder.Prefs.CurrentLanguageKey));
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Empty(log.Errors);

        // The same file at the next start: no second warning.
        new JsonFileSettingsStore(path, notes, files);
        Assert.Single(log.Warnings);
        // A different problem is news again.
        File.WriteAllText(path, content + " and more");
        // Where reading is refused, the reason is the same as before, so the change to the file
        // itself must be enough to bring a new warning. The count goes from 1 to 2.
        new JsonFileSettingsStore(path, notes, files);
        Assert.Equal(2, log.Warnings.Count());
        // Once the file reads again, the note is dropped, so a later breakage is reported.
        files.RefuseRead = false;
        // The move is still refused in this last step, but a file that reads well needs no move.
        // The empty notes folder shows that the note is gone.
        File.WriteAllText(path, "{}");
        Assert.Null(new JsonFileSettingsStore(path, notes, files).LoadProblem);
        Assert.Empty(Directory.GetFiles(notes));
    }

    /// <summary>Counts the notes the store tries to drop.</summary>
    private sealed class CountingNotes : SettingsFiles
    {
        /// <summary>
        /// Counts attempts, before the base class acts, so a call for a note that does not exist
        /// would show up too.
        /// </summary>
        public int Deletes;
        public override void DeleteNote(string path) { Deletes++; base.DeleteNote(path); }
    }

    [Fact]
    public void A_file_that_reads_drops_its_own_note_only_and_looks_for_none_when_the_folder_has_none()
    {
        using var tmp = new TempFolder();
        using var log = new LogCapture();
        string path = tmp.File("settings.json"), other = tmp.File("other.json"), notes = tmp.File("notes");
        File.WriteAllText(path, "{ \"CurrentLanguage\": 2 }");
        File.WriteAllText(other, "{}");

        // No note folder at all, then an empty one: nothing is looked up or dropped.
        var counting = new CountingNotes();
        Assert.Equal(2, new JsonFileSettingsStore(path, notes, counting).GetInt(Holder.Prefs.CurrentLanguageKey));
        Directory.CreateDirectory(notes);
        // A file that is not a note must not set off a search for one, so Deletes stays 0 with
        // this file in the folder.
        File.WriteAllText(Path.Combine(notes, "unrelated.txt"), "not a note");
        new JsonFileSettingsStore(path, notes, counting);
        Assert.Equal(0, counting.Deletes);

        // Both files unreadable and stuck in place: each leaves its note.
        var refusing = new Refusing();
        // Two settings files share one notes folder, and two notes result, so the name of a note
        // has to depend on the settings file it belongs to.
        new JsonFileSettingsStore(path, notes, refusing);
        new JsonFileSettingsStore(other, notes, refusing);
        Assert.Equal(2, Directory.GetFiles(notes, "settings-problem-*").Length);

        // The first reads again: its note goes, the other file's stays, and so does the unrelated file.
        refusing.RefuseRead = false;
        var s = new JsonFileSettingsStore(path, notes, refusing);
        Assert.Null(s.LoadProblem);
        Assert.Equal(2, s.GetInt(Holder.Prefs.CurrentLanguageKey));
        Assert.Single(Directory.GetFiles(notes, "settings-problem-*"));
        Assert.True(File.Exists(Path.Combine(notes, "unrelated.txt")));
        // The other one, still stuck, is still told only once.
        refusing.RefuseRead = true;
        // Two warnings or more are already logged by now, so the check compares the count before
        // and after instead of expecting a fixed number. It holds only if the other file's note
        // outlived the cleanup above.
        int warned = log.Warnings.Count();
        new JsonFileSettingsStore(other, notes, refusing);
        Assert.Equal(warned, log.Warnings.Count());
    }

    [Fact]
    public void Without_a_note_folder_the_warning_does_not_promise_silence()
    {
        using var tmp = new TempFolder();
        using var log = new LogCapture();
        string path = tmp.File("settings.json");
        File.WriteAllText(tmp.File("blocker"), "a file where the note folder should be");
        File.WriteAllText(path, "junk");
        // The junk can be read but not moved, and the notes folder cannot be created below a plain
        // file. With no note to remember the problem, the next start would warn again, so the text
        // may not say otherwise.
        new JsonFileSettingsStore(path, Path.Combine(tmp.File("blocker"), "notes"), new Refusing { RefuseRead = false });
        string warning = Assert.Single(log.Warnings);
        Assert.DoesNotContain("not reported again", warning);
    }

    /// <summary>
    /// Opening a pipe for writing blocks until a reader appears, so a store that simply opened the
    /// temporary name would hang. The save runs on another thread with a limit of 10 seconds, and
    /// its value must then be readable from disk.
    /// </summary>
    [Fact]
    public void A_pipe_under_the_temporary_name_does_not_block_a_save()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        Fifo(path + ".tmp");
        var s = new JsonFileSettingsStore(path, tmp.File("notes"));
        Assert.True(Task.Run(() => s.SetInt("k", 1)).Wait(TimeSpan.FromSeconds(10)), "the save hung");
        Assert.Equal(1, new JsonFileSettingsStore(path).GetInt("k"));
    }

    /// <summary>
    /// 8 is a valid language, while 42 and -1 are out of range. The text \"3\" and the number 2.5
    /// are no integers and count as bad too. A missing key is fine and brings no warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"CurrentLanguage\": 42 }", true)]
    [InlineData("{ \"CurrentLanguage\": -1 }", true)]
    [InlineData("{ \"CurrentLanguage\": \"3\" }", true)]
    [InlineData("{ \"CurrentLanguage\": 2.5 }", true)]
    [InlineData("{ \"CurrentLanguage\": 8 }", false)]
    [InlineData("{ }", false)]
    public void A_stored_language_out_of_range_is_warned_once_and_replaced_by_english(string content, bool bad)
    {
        using var tmp = new TempFolder();
        using var log = new LogCapture();
        string path = tmp.File("settings.json");
        File.WriteAllText(path, content);
        var s = new JsonFileSettingsStore(path, tmp.File("notes"));
        Holder.Prefs.RepairStored(s);
        Assert.Equal(bad ? 1 : 0, log.Warnings.Count());
        // The default of -7 tells a stored 0 from a missing key: only a 0 really written to the
        // file passes. That written value is also why the second repair, on a fresh store, stays
        // silent.
        if (bad) Assert.Equal(0, new JsonFileSettingsStore(path).GetInt(Holder.Prefs.CurrentLanguageKey, -7));
        Holder.Prefs.RepairStored(new JsonFileSettingsStore(path, tmp.File("notes")));
        Assert.Equal(bad ? 1 : 0, log.Warnings.Count());
    }

    /// <summary>
    /// Bad settings must neither hang the start nor change its result: the missing display is still
    /// what decides the exit code.
    /// </summary>
    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    [InlineData("junk")]
    public void Without_a_display_the_app_exits_2_whatever_the_settings_file_holds(string which)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        foreach (var row in BadFiles)
            if ((string)row[0] == which) ((Action<string>)row[1])(path);
        // Both display variables are removed so that no window can open, even on a desktop. The
        // cache is pointed into the temporary folder. Environment variables belong to the whole
        // process, so the change is held in a using scope.
        using var env = new EnvScope().Set("DISPLAY", null).Set("WAYLAND_DISPLAY", null).Set("XDG_CACHE_HOME", tmp.File("cache"));
        using var log = new LogCapture();
        TextWriter err = Console.Error;
        var captured = new StringWriter();
        // Console.Error is shared by the whole process too, so the old writer is put back in the
        // finally block even when an assertion fails.
        Console.SetError(captured);
        try
        {
            // The app's own entry point (the data generator has a Program too).
            var main = typeof(App).Assembly.GetType("Program")!.GetMethod("Main")!;
            // Main takes one string array, and Invoke expects an array of arguments, hence the
            // array inside an array. Within guards the call because the settings file may be a
            // pipe.
            Assert.Equal(2, Within(() => (int)main.Invoke(null, new object[] { new[] { "--data-dir", tmp.Path, "--frames", "1" } })!));
        }
        finally { Console.SetError(err); }
        Assert.Contains("No display found", captured.ToString());
    }
}

public class AppFolderAndDeviceTests
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// An empty value counts as not set at each level. The override and the variable are used as
    /// they are, apart from making the path full, so \"/tmp/a/../over\" becomes \"/tmp/over\"; the
    /// XDG folder and the home default get \"Fieldwise\" below them.
    /// </summary>
    [Theory]
    [InlineData("/tmp/over", "/tmp/env", "/tmp/xdg", "/tmp/over")]
    [InlineData(null, "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData("", "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData(null, null, "/tmp/xdg", "/tmp/xdg/Fieldwise")]
    [InlineData(null, "", "/tmp/xdg", "/tmp/xdg/Fieldwise")]
    [InlineData(null, null, null, "~/.local/share/Fieldwise")]
    [InlineData(null, null, "", "~/.local/share/Fieldwise")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/Fieldwise")] // a relative XDG path is not valid and is ignored
    [InlineData("/tmp/a/../over", null, null, "/tmp/over")]
    public void The_data_folder_comes_from_the_override_then_the_variable_then_xdg(string over, string env, string xdg, string expected)
    {
        using var scope = new EnvScope().Set(AppFolders.EnvironmentVariable, env).Set("XDG_DATA_HOME", xdg);
        // The home folder differs between machines, so cases write it as \"~\". The slice [2..]
        // drops \"~/\", because Path.Combine would return a part starting with a slash on its own.
        expected = expected.StartsWith('~') ? Path.Combine(Home, expected[2..]) : expected;
        Assert.Equal(expected, AppFolders.ResolveDataFolder(over));
    }

    /// <summary>
    /// Relative paths are resolved against the current folder, so the result does not shift if that
    /// folder changes later.
    /// </summary>
    [Fact]
    public void Relative_override_and_variable_paths_become_full_paths()
    {
        using var scope = new EnvScope().Set(AppFolders.EnvironmentVariable, "rel/env").Set("XDG_DATA_HOME", null);
        Assert.Equal(Path.GetFullPath("rel/env"), AppFolders.ResolveDataFolder());
        Assert.Equal(Path.GetFullPath("rel/over"), AppFolders.ResolveDataFolder("rel/over"));
        Assert.True(Path.IsPathFullyQualified(AppFolders.ResolveDataFolder()));
    }

    /// <summary>
    /// The id belongs to the folder: a second instance finds the stored one, and another folder
    /// gets another id. The last check makes sure that storing it leaves no temporary file.
    /// </summary>
    [Fact]
    public void The_device_id_stays_the_same_across_instances_in_one_folder()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var first = new DesktopDeviceInfo(a.Path, "1.0.80", "/data");
        var second = new DesktopDeviceInfo(a.Path, "1.0.80", "/data");
        var elsewhere = new DesktopDeviceInfo(b.Path, "1.0.80", "/data");
        Assert.Equal(first.UniqueId, second.UniqueId);
        Assert.NotEqual(first.UniqueId, elsewhere.UniqueId);
        Assert.True(Guid.TryParse(first.UniqueId, out _));
        Assert.Equal("1.0.80", first.AppVersion);
        Assert.Equal(a.Path, first.PersistentDataFolder);
        Assert.False(first.IsMobile);
        Assert.Empty(Directory.GetFiles(a.Path, "*.tmp"));
    }

    /// <summary>
    /// Text that does not parse as a GUID is replaced. The second instance must report the same id
    /// as the first, which proves that the new one was written back and not just made up for the
    /// run.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a guid")]
    [InlineData("   ")]
    public void A_damaged_device_id_is_replaced_once_and_then_kept(string content)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("device-id"), content);
        var first = new DesktopDeviceInfo(tmp.Path, "1", "/data");
        Assert.True(Guid.TryParse(first.UniqueId, out _));
        Assert.Equal(first.UniqueId, new DesktopDeviceInfo(tmp.Path, "1", "/data").UniqueId);
    }

    /// <summary>
    /// A plain read would block on the pipe, so the constructor runs under a time limit. Afterwards
    /// an ordinary file must stand in its place, so that the new id can be found at the next start.
    /// </summary>
    [Fact]
    public void A_pipe_in_place_of_the_device_id_is_not_opened_and_is_replaced()
    {
        using var tmp = new TempFolder();
        UnreadableSettingsTests.Fifo(tmp.File("device-id"));
        var task = Task.Run(() => new DesktopDeviceInfo(tmp.Path, "1", "/data"));
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "reading the device id hung");
        Assert.True(Guid.TryParse(task.Result.UniqueId, out _));
        Assert.Equal(EntryKind.File, FileEntry.Of(tmp.File("device-id")));
    }

    /// <summary>
    /// The folder would lie below a plain file and cannot be created, so no id can be stored. The
    /// constructor must not throw; it falls back to the fixed text \"unknown-device\", which is no
    /// GUID, and warns.
    /// </summary>
    [Fact]
    public void A_device_folder_that_cannot_be_made_gives_a_stand_in_id_and_a_warning()
    {
        using var log = new LogCapture();
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("blocker"), "x");
        var info = new DesktopDeviceInfo(Path.Combine(tmp.Path, "blocker", "data"), "1", "/data");
        Assert.Equal("unknown-device", info.UniqueId);
        Assert.NotEmpty(log.Warnings);
    }
}

public class UrlPolicyTests
{
    /// <summary>
    /// Only http, https and mailto pass, in upper or lower case. An address without a scheme is
    /// refused, even \"//example.com\", and so is null, without an exception. Each case also goes
    /// through an opener: an allowed address is opened unchanged, and a refused one gives false and
    /// exactly one warning.
    /// </summary>
    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("https://example.com/path?q=1#top", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("HTTP://x", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("MailTo:a@b.c", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("JavaScript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("data:text/html,<script>alert(1)</script>", false)]
    [InlineData("vbscript:msgbox", false)]
    [InlineData("example.com", false)]
    [InlineData("//example.com", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_addresses_are_allowed(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
        using var log = new LogCapture();
        var opener = new RecordingUrlOpener();
        Assert.Equal(allowed, opener.Open(url));
        Assert.Equal(allowed ? new[] { url } : Array.Empty<string>(), opener.Opened);
        Assert.Equal(allowed ? 0 : 1, log.Warnings.Count());
    }

    /// <summary>
    /// Passes only refused addresses to the real opener; allowed ones are tested above through
    /// RecordingUrlOpener, which lists what it was asked to open.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData(null)]
    public void The_desktop_opener_refuses_what_the_policy_refuses(string url)
    {
        using var log = new LogCapture();
        Assert.False(new DesktopUrlOpener().Open(url));
        Assert.Single(log.Warnings);
    }
}
