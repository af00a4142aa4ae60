/*
 * Describes the device and separates packaged data (DataFolder) from the user's own files
 * (PersistentDataFolder).
 */
namespace Fieldwise.Engine;

public interface IDeviceInfo
{
    string Platform { get; }
    string Model { get; }
    string DeviceName { get; }
    string UniqueId { get; }
    bool IsMobile { get; }
    string AppVersion { get; }
    string DataFolder { get; }
    string PersistentDataFolder { get; }
    string TemporaryFolder { get; }
}
