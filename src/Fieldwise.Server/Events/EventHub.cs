using System.Collections.Concurrent;
using Fieldwise.Services;

namespace Fieldwise.Server.Events;

/// <summary>The open event streams of this node: each change notice wakes the streams whose path it touches.</summary>
public sealed class EventHub
{
    private readonly ConcurrentDictionary<EventStream, byte> _streams = new();

    public int Count => _streams.Count;

    internal void Add(EventStream s) => _streams.TryAdd(s, 0);
    internal void Remove(EventStream s) => _streams.TryRemove(s, out _);

    /// <summary>A committed write replaced <paramref name="path"/>.</summary>
    public void Changed(string path)
    {
        foreach (var s in _streams.Keys)
            if (TreePath.Overlaps(path, s.Path)) s.Wake(resend: false);
    }

    /// <summary>Notices may have been missed (the connection that reads them was lost): every stream reads again and sends its current value.</summary>
    public void ResendAll()
    {
        foreach (var s in _streams.Keys) s.Wake(resend: true);
    }
}
