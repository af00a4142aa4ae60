namespace Fieldwise.Engine;

/// <summary>Takes typed text while focused.</summary>
public interface IFocusTarget
{
    void Focus();
    void Unfocus();
    void TypeText(string s);
    void KeyDown(Key k, KeyMods mods);
    /// <summary>Tab moves on only through targets that take it now.</summary>
    bool CanTakeFocus { get; }
}
