using System.Buffers;
using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>
/// The leaves of a tree read as the service sends it, parsed as the bytes arrive, with no document
/// or snapshot made of the answer. <see cref="Stream"/> hands each leaf on as it is parsed, while
/// they come in code point order of their paths (as the service sends them when asked);
/// <see cref="Parse"/> keeps them, paths in one shared buffer, to put an answer in any order right.
/// </summary>
internal sealed class RemoteLeafReader
{
    /// <summary>Takes one leaf: its path, valid only during the call, and its value.</summary>
    public delegate void LeafHandler(ReadOnlySpan<char> path, object value);

    private const int MaxDepth = 256;
    private static readonly object True = true, False = false;
    private static readonly object[] SmallNumbers = Enumerable.Range(-1, 258).Select(i => (object)(long)i).ToArray();

    // Values are decoded here first, so a text met again (a formation, an owner) is one string.
    private readonly TextCache _texts = new();
    private char[] _text = new char[256];

    // The path of the node being parsed, below the node read, and where each open level's key starts.
    private char[] _path = new char[256];
    private int _pathLength;
    private readonly int[] _levelStart = new int[MaxDepth + 1];
    private readonly int[] _arrayIndex = new int[MaxDepth + 1]; // -1 for an object
    private int _depth;

    // Every leaf met: its path as [_starts[i], _starts[i + 1]) of _chars, and its value.
    private char[] _chars = new char[4096];
    private int _charCount;
    private int[] _starts = new int[257];
    private object[] _values = new object[256];
    private int _count;
    private bool _ordered = true;

    // Streaming: where each leaf goes, and the last path handed on (to see the order hold).
    private LeafHandler _direct;
    private bool Stopped => _direct != null && !_ordered;
    private char[] _last = new char[256];
    private int _lastLength = -1;

    /// <summary>
    /// Hands every leaf of the JSON node in <paramref name="body"/> to <paramref name="leaf"/> as it is
    /// parsed. False, having stopped, at the first leaf out of code point order (what was handed on
    /// is then not the tree); a malformed or cut-off answer throws <see cref="JsonException"/>.
    /// </summary>
    public static bool Stream(Stream body, LeafHandler leaf, CancellationToken ct)
    {
        var r = new RemoteLeafReader { _direct = leaf };
        r.Read(body, ct);
        return r._ordered;
    }

    /// <summary>The leaves of the JSON node in <paramref name="body"/>; a malformed or cut-off answer throws <see cref="JsonException"/>.</summary>
    public static RemoteLeafReader Parse(Stream body, CancellationToken ct)
    {
        var r = new RemoteLeafReader();
        r.Read(body, ct);
        return r;
    }

    public int Count => _count;

    /// <summary>Hands every leaf to <paramref name="builder"/>, paths in code point order, and gives what it made.</summary>
    public T Build<T>(ITreeLeafBuilder<T> builder)
    {
        if (_ordered)
            for (int i = 0; i < _count; i++) builder.Leaf(PathOf(i), _values[i]);
        else
        {
            var order = new int[_count];
            for (int i = 0; i < _count; i++) order[i] = i;
            // Stable, so a path met twice keeps the order it came in.
            Array.Sort(order, (a, b) => { int c = CodePointComparer.CompareSpans(PathOf(a), PathOf(b)); return c != 0 ? c : a - b; });
            foreach (int i in order) builder.Leaf(PathOf(i), _values[i]);
        }
        return builder.Finish();
    }

    private ReadOnlySpan<char> PathOf(int i) => _chars.AsSpan(_starts[i], _starts[i + 1] - _starts[i]);

    private void Read(Stream body, CancellationToken ct)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            var state = new JsonReaderState(new JsonReaderOptions { MaxDepth = MaxDepth });
            int held = 0;
            bool final = false, any = false;
            while (!final && !Stopped)
            {
                ct.ThrowIfCancellationRequested();
                if (held == buffer.Length)
                {
                    // One token longer than the buffer: grow it.
                    byte[] larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, held).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int got = body.Read(buffer, held, buffer.Length - held);
                final = got == 0;
                held += got;
                var reader = new Utf8JsonReader(buffer.AsSpan(0, held), final, state);
                while (!Stopped && reader.Read())
                {
                    any = true;
                    Token(ref reader);
                }
                if (Stopped) return;
                if (final && (!any || _depth != 0))
                    throw new JsonException("The answer ended before its tree did.");
                state = reader.CurrentState;
                int used = (int)reader.BytesConsumed;
                buffer.AsSpan(used, held - used).CopyTo(buffer);
                held -= used;
            }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    private void Token(ref Utf8JsonReader r)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.PropertyName:
                StartKey();
                int max = r.HasValueSequence ? checked((int)r.ValueSequence.Length) : r.ValueSpan.Length;
                Ensure(ref _path, _pathLength + max);
                _pathLength += r.CopyString(_path.AsSpan(_pathLength));
                return;
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                EnterValue();
                _depth++;
                // The children's keys follow this node's path and a slash (at the top, nothing).
                _levelStart[_depth] = _pathLength == 0 ? 0 : _pathLength + 1;
                _arrayIndex[_depth] = r.TokenType == JsonTokenType.StartArray ? 0 : -1;
                return;
            case JsonTokenType.EndObject:
            case JsonTokenType.EndArray:
                _depth--;
                return;
            case JsonTokenType.String: EnterValue(); Add(Text(ref r)); return;
            case JsonTokenType.True: EnterValue(); Add(True); return;
            case JsonTokenType.False: EnterValue(); Add(False); return;
            case JsonTokenType.Number:
                EnterValue();
                // A number the tree cannot hold (a fraction, or beyond 64 bits) gives no leaf, as null does.
                if (r.TryGetInt64(out long n)) Add(n >= -1 && n <= 256 ? SmallNumbers[n + 1] : n);
                return;
            case JsonTokenType.Null: EnterValue(); return;
        }
    }

    private string Text(ref Utf8JsonReader r)
    {
        int max = r.HasValueSequence ? checked((int)r.ValueSequence.Length) : r.ValueSpan.Length;
        if (max > TextCache.MaxLength * 6) return r.GetString();
        Ensure(ref _text, max);
        return _texts.Get(_text.AsSpan(0, r.CopyString(_text)));
    }

    /// <summary>The path goes back to the open level's node, and a slash, for the key that follows.</summary>
    private void StartKey()
    {
        _pathLength = _levelStart[_depth];
        Ensure(ref _path, _pathLength);
        if (_pathLength > 0) _path[_pathLength - 1] = '/';
    }

    /// <summary>A value starts: in an array it takes the next index as its key.</summary>
    private void EnterValue()
    {
        if (_depth == 0 || _arrayIndex[_depth] < 0) return;
        StartKey();
        Ensure(ref _path, _pathLength + 11);
        _arrayIndex[_depth]++.TryFormat(_path.AsSpan(_pathLength), out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        _pathLength += written;
    }

    private void Add(object value)
    {
        ReadOnlySpan<char> path = _path.AsSpan(0, _pathLength);
        if (_direct != null)
        {
            if (_lastLength >= 0 && CodePointComparer.CompareSpans(_last.AsSpan(0, _lastLength), path) > 0) { _ordered = false; return; }
            _direct(path, value);
            Ensure(ref _last, path.Length);
            path.CopyTo(_last);
            _lastLength = path.Length;
            return;
        }
        if (_count > 0 && _ordered && CodePointComparer.CompareSpans(PathOf(_count - 1), path) > 0) _ordered = false;
        Ensure(ref _chars, _charCount + path.Length);
        path.CopyTo(_chars.AsSpan(_charCount));
        _charCount += path.Length;
        if (_count + 1 == _values.Length)
        {
            Array.Resize(ref _values, _values.Length * 2);
            Array.Resize(ref _starts, _values.Length + 1);
        }
        _values[_count] = value;
        _count++;
        _starts[_count] = _charCount;
    }

    private static void Ensure(ref char[] a, int size)
    {
        if (size > a.Length) Array.Resize(ref a, Math.Max(size, a.Length * 2));
    }
}
