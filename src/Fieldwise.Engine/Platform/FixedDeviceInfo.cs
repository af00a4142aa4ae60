/*
 * Holds device facts as plain settable values, so a run need not depend on the machine's name or a
 * stored id.
 */
using System.Text.Json;

namespace Fieldwise.Engine;

public sealed class FixedDeviceInfo : IDeviceInfo
{
    public string Platform { get; set; } = "Headless";
    public string Model { get; set; } = "Test";
    public string DeviceName { get; set; } = "test";
    public string UniqueId { get; set; } = "test-device";
    public bool IsMobile { get; set; }
    public string AppVersion { get; set; } = "0.0.0";
    public string DataFolder { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "data");
    /// <summary>
    /// Same default path as TemporaryFolder, so equal file names in both collide unless one is set.
    /// </summary>
    public string PersistentDataFolder { get; set; } = System.IO.Path.GetTempPath();
    public string TemporaryFolder { get; set; } = System.IO.Path.GetTempPath();
}
