namespace Fieldwise.Engine.Raylib;

/// <summary>A font that could not be loaded or has no usable glyphs.</summary>
public sealed class FontLoadException : Exception
{
    public FontLoadException(string message) : base(message) { }
}
