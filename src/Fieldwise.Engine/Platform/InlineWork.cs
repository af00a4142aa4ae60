/*
 * Runs work, then apply, before returning; if work throws, apply is skipped.
 */
namespace Fieldwise.Engine;

public sealed class InlineWork : IBackgroundWork
{
    public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply) => apply(work());
}
