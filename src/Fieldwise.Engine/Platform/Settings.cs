/*
 * Keeps key-value settings as JSON elements, in memory or mirrored to a file, and supplies the
 * data folder and device facts. The file-backed store loads once in its constructor, answers reads
 * from an inner memory store and rewrites the whole file after each set. A value of another JSON
 * kind than the getter expects reads as the caller's default. The folder resolver computes a path
 * without creating it; the desktop device info is given its folder and keeps a generated id there.
 */
using System.Text.Json;

namespace Fieldwise.Engine;

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, JsonElement> _values = new();
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// A stored 3.5, a number beyond the int range or the string "12" gives the default, although
    /// HasKey still reports the key.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = JsonSerializer.SerializeToElement(value);
    public string GetString(string key, string defaultValue = null)
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : defaultValue;
    /// <summary>
    /// Null is stored as a JSON null: HasKey then returns true, while GetString returns its
    /// default.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = JsonSerializer.SerializeToElement(value);
    /// <summary>
    /// The live dictionary, not a copy: the file-backed store fills it on load and serializes it on
    /// save.
    /// </summary>
    internal Dictionary<string, JsonElement> Values => _values;
}

/// <summary>
/// Settings kept in a small JSON file. Every write replaces the file through a temporary file and a
/// rename, so a killed process leaves the old file or the new one, never half of one.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private readonly MemorySettingsStore _mem = new();
    public string Path { get; }
    public string LoadProblem { get; private set; }

    public JsonFileSettingsStore(string path)
    {
        Path = path;
        Load();
    }

    /// <summary>
    /// A missing file is a normal first start: the store stays empty and LoadProblem stays null.
    /// </summary>
    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            // Clone detaches each value from the document, which is disposed at the end of this
            // block; reading an uncloned element later would throw. A repeated name keeps its last
            // value.
            foreach (var p in doc.RootElement.EnumerateObject()) _mem.Values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection and start from defaults.
            LoadProblem = $"The settings file {Path} could not be read ({e.Message}); defaults are used and the file was kept as {Path}.bad";
            Logger.Write(Logger.Warning, LoadProblem);
            // The copy has to be made now, because the next setter call replaces the original with
            // a file holding just the newly set values. An earlier .bad copy is overwritten.
            try { File.Copy(Path, Path + ".bad", true); } catch (IOException) { }
        }
    }

    public bool HasKey(string key) => _mem.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _mem.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = null) => _mem.GetString(key, defaultValue);
    public void SetInt(string key, int value) { _mem.SetInt(key, value); Save(); }
    public void SetString(string key, string value) { _mem.SetString(key, value); Save(); }

    private void Save()
    {
        try
        {
            // GetFullPath gives a bare file name a parent folder; without it the directory name
            // would be empty and CreateDirectory would throw.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            // Placed beside the target so that the move stays a rename within one folder.
            var tmp = Path + ".tmp";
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

/// <summary>Where the app keeps its files on a desktop: $XDG_DATA_HOME/Fieldwise unless pointed elsewhere.</summary>
public static class AppFolders
{
    public const string EnvironmentVariable = "FIELDWISE_DATA_DIR";

    /// <summary>
    /// The first non-empty source wins: the argument, then the app's own variable, then
    /// XDG_DATA_HOME, then the home folder. The first two are used as given, so /srv/fw stays
    /// /srv/fw, while an XDG value of /data becomes /data/Fieldwise.
    /// </summary>
    public static string ResolveDataFolder(string overridePath = null)
    {
        if (!string.IsNullOrEmpty(overridePath)) return System.IO.Path.GetFullPath(overridePath);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The base-directory rules call a relative value invalid; it would follow the working folder.
        if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, "Fieldwise");
    }
}

public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public DesktopDeviceInfo(string dataFolder, string appVersion, string packagedDataFolder)
    {
        PersistentDataFolder = dataFolder;
        AppVersion = appVersion;
        DataFolder = packagedDataFolder;
        // Inside the user's own data folder: a fixed name in the shared temp folder could be taken,
        // or linked elsewhere, by another user before the app writes its files there.
        TemporaryFolder = System.IO.Path.Combine(dataFolder, "cache");
        // Must follow the PersistentDataFolder assignment, which the id lookup reads.
        UniqueId = LoadOrCreateId();
    }

    public string Platform => OperatingSystem.IsLinux() ? "Linux" : Environment.OSVersion.Platform.ToString();
    public string Model => Environment.OSVersion.VersionString;
    public string DeviceName => Environment.MachineName;
    public string UniqueId { get; }
    public bool IsMobile => false;
    public string AppVersion { get; }
    public string DataFolder { get; }
    public string PersistentDataFolder { get; }
    public string TemporaryFolder { get; }

    /// <summary>
    /// Reuses the saved id if it parses as a GUID, keeping its text as written; otherwise writes a
    /// new one of 32 hex digits. When reading or writing fails, it returns a constant that other
    /// devices can share, and the next start tries again.
    /// </summary>
    private string LoadOrCreateId()
    {
        var path = System.IO.Path.Combine(PersistentDataFolder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var s = File.ReadAllText(path).Trim();
                if (Guid.TryParse(s, out _)) return s;
            }
            Directory.CreateDirectory(PersistentDataFolder);
            var id = Guid.NewGuid().ToString("N");
            // Written aside and then renamed, so an interrupted write cannot leave a partial id
            // that the next start would reject and replace.
            File.WriteAllText(path + ".tmp", id);
            File.Move(path + ".tmp", path, true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(Logger.Warning, "Could not keep the device id: " + e.Message);
            return "unknown-device";
        }
    }
}

/// <summary>
/// Plain settable values: the id is neither read from nor written to disk, so it is the same in
/// each run unless assigned.
/// </summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public string Platform { get; set; } = "Headless";
    public string Model { get; set; } = "Test";
    public string DeviceName { get; set; } = "test";
    public string UniqueId { get; set; } = "test-device";
    public bool IsMobile { get; set; }
    public string AppVersion { get; set; } = "1.0.80";
    public string DataFolder { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "data");
    public string PersistentDataFolder { get; set; } = System.IO.Path.GetTempPath();
    public string TemporaryFolder { get; set; } = System.IO.Path.GetTempPath();
}
