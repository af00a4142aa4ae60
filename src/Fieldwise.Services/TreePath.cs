using System.Security.Cryptography;

namespace Fieldwise.Services;

/// <summary>Slash paths of the tree: normalising, checking keys, ordering children and making push keys.</summary>
public static class TreePath
{
    private const int MaxKeyBytes = 768;

    /// <summary>
    /// Normalises a slash path (leading "/" ignored) and checks every key. Returns null with an
    /// error text when a key is empty or holds a forbidden character. The top of the tree is "".
    /// </summary>
    public static string Normalize(string path, out string error)
    {
        error = null;
        path ??= "";
        int start = 0;
        while (start < path.Length && path[start] == '/') start++;
        if (start == path.Length) return "";
        path = start == 0 ? path : path.Substring(start);
        int segStart = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i == path.Length || path[i] == '/')
            {
                var err = CheckKey(path, segStart, i - segStart);
                if (err != null) { error = err; return null; }
                segStart = i + 1;
            }
        }
        return path;
    }

    public static string CheckKey(string key) => CheckKey(key ?? "", 0, key?.Length ?? 0);

    private static string CheckKey(string s, int start, int length)
    {
        if (length == 0) return $"The path \"{s}\" holds an empty key.";
        for (int i = start; i < start + length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '.': case '#': case '$': case '[': case ']': case '/':
                    return $"The key \"{s.Substring(start, length)}\" holds the character '{c}', which keys may not hold.";
            }
            if (c < 0x20 || c == 0x7F)
                return $"The key \"{s.Substring(start, length)}\" holds a control character.";
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= start + length || !char.IsLowSurrogate(s[i + 1]))
                    return "A key holds a broken character.";
                i++;
            }
            else if (char.IsLowSurrogate(c)) return "A key holds a broken character.";
        }
        if (System.Text.Encoding.UTF8.GetByteCount(s.AsSpan(start, length)) > MaxKeyBytes)
            return "A key is longer than 768 bytes.";
        return null;
    }

    public static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + "/" + b;

    /// <summary>
    /// The path of a reference's child and the error it carries: the parent's, else the child
    /// path's own (its path then as given), else none.
    /// </summary>
    internal static (string Path, string Error) Child(string path, string error, string childPath)
    {
        if (error != null) return (Join(path, childPath ?? ""), error);
        var rel = Normalize(childPath, out var childError);
        return rel == null ? (Join(path, childPath ?? ""), childError) : (Join(path, rel), null);
    }

    public static string LastKey(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path.Substring(i + 1);
    }

    public static string[] Split(string path) => path.Length == 0 ? [] : path.Split('/');

    /// <summary>True when <paramref name="a"/> is <paramref name="b"/> or lies above or below it.</summary>
    public static bool Overlaps(string a, string b)
    {
        if (a.Length == 0 || b.Length == 0) return true;
        if (a.Length == b.Length) return a == b;
        var (shortP, longP) = a.Length < b.Length ? (a, b) : (b, a);
        return longP.StartsWith(shortP, StringComparison.Ordinal) && longP[shortP.Length] == '/';
    }

    /// <summary>The lowest path above every path below <paramref name="path"/> ("a/b" gives "a/b0", since '0' follows '/').</summary>
    public static string RangeEnd(string path) => path + "0";
    public static string RangeStart(string path) => path + "/";

    /// <summary>Whole-number keys in numeric order first, then the rest in ordinal order.</summary>
    public static int CompareChildKeys(string a, string b) => CompareChildKeys(a.AsSpan(), b.AsSpan());

    public static int CompareChildKeys(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        bool na = TryWholeNumber(a, out long va), nb = TryWholeNumber(b, out long vb);
        if (na && nb) return va.CompareTo(vb);
        if (na) return -1;
        if (nb) return 1;
        return a.SequenceCompareTo(b);
    }

    /// <summary>A key that is a 32-bit whole number written plainly ("7", "-3"; not "07" or "+7").</summary>
    public static bool TryWholeNumber(ReadOnlySpan<char> key, out long value)
    {
        value = 0;
        if (key.Length == 0 || key.Length > 11) return false;
        int i = key[0] == '-' ? 1 : 0;
        if (i == key.Length) return false;
        if (key[i] == '0' && key.Length > i + 1) return false;
        for (int j = i; j < key.Length; j++)
        {
            char c = key[j];
            if (c < '0' || c > '9') return false;
            value = value * 10 + (c - '0');
        }
        if (i == 1) { if (value == 0) return false; value = -value; }
        return value >= int.MinValue && value <= int.MaxValue;
    }
}

/// <summary>
/// Compares strings in Unicode code point order, which is the byte order of their UTF-8 form and
/// so the order in which SQLite returns text keys.
/// </summary>
internal sealed class CodePointComparer : IComparer<string>
{
    public static readonly CodePointComparer Instance = new();

    public int Compare(string x, string y) => CompareSpans(x, y);

    public static int CompareSpans(ReadOnlySpan<char> x, ReadOnlySpan<char> y)
    {
        int i = x.CommonPrefixLength(y);
        return i == x.Length || i == y.Length ? x.Length - y.Length : Fix(x[i]) - Fix(y[i]);
    }

    // Surrogates (U+D800..DFFF) stand for code points above U+FFFF, so they must sort after U+E000..FFFF.
    private static int Fix(char c) => c >= 0xD800 ? (c >= 0xE000 ? c - 0x800 : c + 0x2000) : c;
}

/// <summary>
/// Unique child keys that sort in the order they were made: eight characters of milliseconds since
/// 1970, then twelve random characters; within one millisecond the random part counts up.
/// </summary>
internal sealed class PushKeys(Func<DateTimeOffset> clock)
{
    // In ASCII order, so keys compare ordinally in time order; none of . # $ [ ] / among them.
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private readonly object _gate = new();
    private long _lastMs = long.MinValue;
    private readonly int[] _random = new int[12];

    public string Next()
    {
        lock (_gate)
        {
            long now = clock().ToUnixTimeMilliseconds();
            if (now < _lastMs) now = _lastMs; // a clock stepped back must not break the order
            if (now == _lastMs)
            {
                int i = 11;
                while (i >= 0 && _random[i] == 63) { _random[i] = 0; i--; }
                if (i < 0) { now++; Refill(); } // 64^12 keys in one millisecond: move on a millisecond
                else _random[i]++;
            }
            else Refill();
            _lastMs = now;
            var chars = new char[20];
            long t = now;
            for (int i = 7; i >= 0; i--) { chars[i] = Alphabet[(int)(t % 64)]; t /= 64; }
            for (int i = 0; i < 12; i++) chars[8 + i] = Alphabet[_random[i]];
            return new string(chars);
        }
    }

    private void Refill()
    {
        for (int i = 0; i < 12; i++) _random[i] = RandomNumberGenerator.GetInt32(64);
        _random[0] &= 31; // leaves room to count up within one millisecond
    }
}
