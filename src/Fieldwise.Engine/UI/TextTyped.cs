/*
 * Carries typed text as an input event, compared by value.
 */
namespace Fieldwise.Engine;

public sealed record TextTyped(string Text) : InputEvent;
