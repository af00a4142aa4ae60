/*
 * Carries the pointer's new position as a value-compared input event.
 */
namespace Fieldwise.Engine;

public sealed record PointerMove(Vec2 Position) : InputEvent;
