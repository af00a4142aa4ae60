namespace Fieldwise.Engine;

/// <summary>The desktop clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();
    void SetText(string text);
}
