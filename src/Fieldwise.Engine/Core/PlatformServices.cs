/*
 * Bundles the service objects that Runtime exposes as Platform; a host assigns its own over the
 * defaults set here, and Runtime creates an instance with these defaults when it is given null.
 */
using System.Collections.Concurrent;

namespace Fieldwise.Engine;

public sealed class PlatformServices
{
    public ISettingsStore Settings = new MemorySettingsStore();
    public IUrlOpener Urls = new RecordingUrlOpener();
    public IDeviceInfo Device = new FixedDeviceInfo();
    public INetworkStatus Network = new FixedNetworkStatus();
    public IShareSheet Share = new RecordingShareSheet();
    public IReviewClient Review = new FakeReviewClient();
    public IPushClient Push = new FakePushClient();
    public IClipboard Clipboard = new MemoryClipboard();

    /// <summary>Where slow work (searches) runs; inline unless the desktop sets a thread pool.</summary>
    public IBackgroundWork Work = new InlineWork();
}
