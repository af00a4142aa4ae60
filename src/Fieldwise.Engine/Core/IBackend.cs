using System.Collections.Concurrent;

namespace Fieldwise.Engine;

/// <summary>What draws frames: the window backend, or nothing (headless).</summary>
public interface IBackend
{
    IRenderer Renderer { get; }
    void BeginDraw();
    void EndDraw();
    IScreenCapture Capture { get; }
    /// <summary>False when frames need not be drawn at all (headless tests).</summary>
    bool Draws { get; }
}
