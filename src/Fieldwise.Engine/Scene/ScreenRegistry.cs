namespace Fieldwise.Engine;

public sealed class ScreenRegistry
{
    private readonly Dictionary<string, Func<Screen>> _factories = new(StringComparer.Ordinal);
    public void Register(string name, Func<Screen> factory) => _factories[name] = factory;
    public bool Contains(string name) => name != null && _factories.ContainsKey(name);
    /// <summary>Takes a screen out of the build again (a run that stands for a build without it).</summary>
    public bool Unregister(string name) => name != null && _factories.Remove(name);
    public IEnumerable<string> Names => _factories.Keys;
    internal Screen Create(string name) => _factories[name]();
}
