using System.Text.Json;

namespace Fieldwise.Engine;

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

    private string LoadOrCreateId()
    {
        var path = System.IO.Path.Combine(PersistentDataFolder, "device-id");
        try
        {
            // Only a regular file is opened: a pipe left under this name would block the start.
            if (FileEntry.Of(path) == EntryKind.File)
            {
                var s = File.ReadAllText(path).Trim();
                if (Guid.TryParse(s, out _)) return s;
            }
            Directory.CreateDirectory(PersistentDataFolder);
            var id = Guid.NewGuid().ToString("N");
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
