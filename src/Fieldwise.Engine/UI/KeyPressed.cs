namespace Fieldwise.Engine;

/// <summary>A key press; letter keys come only as shortcuts (with Control), typing arrives as text.</summary>
public sealed record KeyPressed(Key Key, KeyMods Mods = KeyMods.None) : InputEvent;
