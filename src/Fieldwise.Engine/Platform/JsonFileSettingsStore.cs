using System.Text.Json;

namespace Fieldwise.Engine;

/// <summary>
/// Settings kept in a small JSON file. Every write replaces the file through a temporary file and a
/// rename, so a killed process leaves the old file or the new one, never half of one.
/// A file that cannot be read or parsed gives one warning and the defaults, and is moved aside so that
/// the next start begins clean. When it cannot be moved, it is never written over either, and a note in
/// the cache folder keeps the same warning from coming back on every start.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    /// <summary>Far more than a settings file ever holds; anything larger is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly MemorySettingsStore _mem = new();
    private readonly SettingsFiles _files;
    private readonly string _noteFolder;
    /// <summary>The unreadable file is still in place: writing would destroy it.</summary>
    private bool _keepOff;

    public string Path { get; }
    /// <summary>The message about an unreadable file, or null when it loaded or there was none.</summary>
    public string LoadProblem { get; private set; }
    /// <summary>Where the unreadable file was moved, or null when it was not moved.</summary>
    public string MovedTo { get; private set; }
    /// <summary>False while an unreadable file could not be moved aside: changes then live for this run only.</summary>
    public bool Keeps => !_keepOff;

    /// <param name="noteFolder">Where the note about an unreadable file that cannot be moved is kept; the user's cache folder when null.</param>
    public JsonFileSettingsStore(string path, string noteFolder = null) : this(path, noteFolder, SettingsFiles.Real) { }

    internal JsonFileSettingsStore(string path, string noteFolder, SettingsFiles files)
    {
        Path = path;
        _files = files;
        _noteFolder = noteFolder;
        Load();
    }

    private void Load()
    {
        EntryKind kind = _files.Kind(Path);
        string reason = kind switch
        {
            EntryKind.Missing => null,
            EntryKind.File => ReadFile(),
            EntryKind.Folder => "it is a folder, not a file",
            EntryKind.DanglingLink => "it is a link to something that does not exist",
            EntryKind.Special => "it is a named pipe, socket or device, not a file",
            _ => "it could not be looked at",
        };
        if (reason == null)
        {
            if (kind != EntryKind.Missing) ForgetNote();
            return;
        }
        _mem.Values.Clear();
        SetAside(kind, reason);
    }

    /// <summary>Reads the values; null when they loaded, otherwise what is wrong with the file.</summary>
    private string ReadFile()
    {
        try
        {
            string text = _files.ReadText(Path, MaxFileBytes);
            if (text == null) return $"it is larger than {MaxFileBytes / 1024} KiB, so it is not a settings file";
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it does not hold a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject()) _mem.Values[p.Name] = p.Value.Clone();
            return null;
        }
        catch (JsonException e) { return "it is not valid JSON (" + e.Message + ")"; }
        catch (UnauthorizedAccessException) { return "permission denied"; }
        catch (IOException e) { return e.Message; }
    }

    private void SetAside(EntryKind kind, string reason)
    {
        string head = $"The settings file {Path} could not be read: {reason}. Defaults are used";
        string moveError = null;
        string target = FreeAsideName();
        if (target == null) moveError = "every name for a kept copy is taken";
        else
        {
            try
            {
                _files.Move(Path, target, kind == EntryKind.Folder);
                MovedTo = target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { moveError = e.Message; }
        }
        if (MovedTo != null)
        {
            ForgetNote();
            LoadProblem = $"{head}, and the file was moved to {MovedTo}.";
            Logger.Write(Logger.Warning, LoadProblem);
            return;
        }
        // Left in place, so never written over; and told once, not at every start.
        _keepOff = true;
        string fingerprint = Fingerprint(kind, reason);
        string note = NotePath();
        if (note != null && _files.ReadNote(note) == fingerprint)
        {
            LoadProblem = $"{head} (reported before: it could not be moved aside).";
            Logger.Write(Logger.Info, LoadProblem);
            return;
        }
        bool noted = note != null && _files.WriteNote(note, fingerprint);
        LoadProblem = $"{head}, and it could not be moved aside ({moveError}), so settings changed in this run are not kept. " +
                      "Fix or remove the file" + (noted ? "; this is not reported again while the file stays as it is." : ".");
        Logger.Write(Logger.Warning, LoadProblem);
    }

    private string FreeAsideName()
    {
        for (int i = 1; i <= 99; i++)
        {
            string name = Path + (i == 1 ? ".bad" : ".bad." + i);
            if (_files.Kind(name) == EntryKind.Missing) return name;
        }
        return null;
    }

    private string Fingerprint(EntryKind kind, string reason)
        => string.Join("|", kind, _files.Stamp(Path), System.IO.Path.GetFullPath(Path), reason);

    private const string NotePrefix = "settings-problem-";

    private string NoteFolder() => _noteFolder ?? AppFolders.ResolveCacheFolder();

    private string NotePath() => NotePath(NoteFolder());

    private string NotePath(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(System.IO.Path.GetFullPath(Path)));
        return System.IO.Path.Combine(folder, NotePrefix + Convert.ToHexString(hash, 0, 8).ToLowerInvariant());
    }

    private void ForgetNote()
    {
        // A file that reads is the usual start, and almost never has a note: the folder is looked
        // at first, so the note's name (a hash, whose library takes a while to load) is only worked
        // out when there is a note to drop.
        string folder = NoteFolder();
        if (string.IsNullOrEmpty(folder) || !_files.HasNotes(folder, NotePrefix)) return;
        _files.DeleteNote(NotePath(folder));
    }

    public bool HasKey(string key) => _mem.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _mem.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = null) => _mem.GetString(key, defaultValue);
    public void SetInt(string key, int value) { _mem.SetInt(key, value); Save(); }
    public void SetString(string key, string value) { _mem.SetString(key, value); Save(); }

    private void Save()
    {
        if (_keepOff) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var tmp = Path + ".tmp";
            // Writing into a pipe left under the temporary name would wait for a reader for ever.
            EntryKind tmpKind = _files.Kind(tmp);
            if (tmpKind is EntryKind.Special or EntryKind.DanglingLink) File.Delete(tmp);
            File.WriteAllText(tmp, JsonSerializer.Serialize(_mem.Values, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the failure is reported, not hidden.
            Logger.Write(Logger.Error, $"Could not save the settings to {Path}: {e.Message}");
        }
    }
}
