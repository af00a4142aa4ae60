namespace Fieldwise.Engine;

/// <summary>What a running step sequence waits for before it resumes.</summary>
public abstract class Step { }
