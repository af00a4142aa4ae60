namespace Fieldwise.Engine;

/// <summary>Modifier keys held with a key or a press.</summary>
[Flags]
public enum KeyMods { None = 0, Shift = 1, Control = 2 }
