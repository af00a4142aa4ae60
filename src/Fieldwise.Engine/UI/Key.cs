/*
 * Names the keys a KeyPressed event carries, including letters for shortcuts.
 */
namespace Fieldwise.Engine;

public enum Key { Back, Backspace, Delete, Enter, Left, Right, Home, End, Tab, A, C, V, X, Up, Down }
