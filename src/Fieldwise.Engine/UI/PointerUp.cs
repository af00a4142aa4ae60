/*
 * Carries a release's position as input, without any modifier keys.
 */
namespace Fieldwise.Engine;

public sealed record PointerUp(Vec2 Position) : InputEvent;
