using System.Collections.Concurrent;

namespace Fieldwise.Engine;

public sealed class HeadlessBackend : IBackend
{
    public NullRenderer Null { get; } = new();
    public IRenderer Renderer => Null;
    public void BeginDraw() { }
    public void EndDraw() { }
    public IScreenCapture Capture => null;
    /// <summary>Headless frames still walk the draw pass when asked, so layout problems show in tests.</summary>
    public bool Draws { get; set; }
}
