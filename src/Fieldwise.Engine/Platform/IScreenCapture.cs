namespace Fieldwise.Engine;

/// <summary>Writes the last drawn frame as a PNG file.</summary>
public interface IScreenCapture
{
    bool CaptureToPng(string path);
}
