/*
 * Carries a press's position and modifier keys, none unless given.
 */
namespace Fieldwise.Engine;

public sealed record PointerDown(Vec2 Position, KeyMods Mods = KeyMods.None) : InputEvent;
