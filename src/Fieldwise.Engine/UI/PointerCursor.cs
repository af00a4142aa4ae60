namespace Fieldwise.Engine;

/// <summary>What the pointer shows over the widget under it.</summary>
public enum PointerCursor { Default, Hand, Text }
