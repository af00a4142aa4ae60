using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

/// <summary>Background work held until the test runs it, oldest first, as a slow thread would finish it.</summary>
public sealed class HeldWork : IBackgroundWork
{
    public readonly Queue<Action> Jobs = new();

    public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply)
        => Jobs.Enqueue(() => { T result = work(); runtime.Post(() => apply(result)); });
}
