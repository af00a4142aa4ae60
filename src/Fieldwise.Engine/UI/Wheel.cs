/*
 * An input event that pairs a position with a wheel delta.
 */
namespace Fieldwise.Engine;

public sealed record Wheel(Vec2 Position, float Delta) : InputEvent;
