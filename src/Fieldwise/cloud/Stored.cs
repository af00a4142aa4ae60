using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Fieldwise.Services;

/// <summary>
/// How stored values become fields and fields become stored values. Every reader of the tree goes
/// through these, so a number stored as text reads the same as the number, and a missing or
/// malformed required key always ends a load the same way.
/// </summary>
public static class Stored
{
    /// <summary>The clock the writers take their times from (tests pin it).</summary>
    public static Func<DateTimeOffset> Now = () => DateTimeOffset.UtcNow;

    /// <summary>A moment as stored text, in the device's current culture; shown, never parsed.</summary>
    public static string TimeText() => TimeText(Now().UtcDateTime, CultureInfo.CurrentCulture);

    public static string TimeText(DateTime utc, CultureInfo culture)
        => utc.ToString("dd/MM/yyyy ddd, HH:mm:ff", culture);

    public static long UnixTimestamp() => Now().ToUnixTimeSeconds();

    /// <summary>The text form of a leaf, or null when the key is absent or a branch.</summary>
    public static string TextOf(ITreeSnapshot node, string path)
    {
        if (node == null || !node.HasChild(path)) return null;
        return node.Child(path).Text;
    }

    public static string RequiredText(ITreeSnapshot node, string path)
        => TextOf(node, path) ?? throw new StoredKeyException(path, "is missing");

    public static string OptionalText(ITreeSnapshot node, string path, string fallback)
        => TextOf(node, path) ?? fallback;

    public static int RequiredInt(ITreeSnapshot node, string path) => ParseInt(RequiredText(node, path), path);

    public static int OptionalInt(ITreeSnapshot node, string path, int fallback)
    {
        string t = TextOf(node, path);
        return t == null ? fallback : ParseInt(t, path);
    }

    public static long RequiredLong(ITreeSnapshot node, string path)
    {
        string t = RequiredText(node, path);
        if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) return v;
        throw new StoredKeyException(path, $"holds \"{t}\", not a whole number");
    }

    public static bool RequiredBool(ITreeSnapshot node, string path) => ParseBool(RequiredText(node, path), path);

    public static int ParseInt(string text, string path)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw new StoredKeyException(path, $"holds \"{text}\", not a 32-bit whole number");
    }

    /// <summary>"True" or "False" in any letter case; nothing else (a stored 1 is not a boolean).</summary>
    public static bool ParseBool(string text, string path)
    {
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
        throw new StoredKeyException(path, $"holds \"{text}\", not True or False");
    }

    /// <summary>The keys of a node's children in the order the store returns them; empty when absent.</summary>
    public static List<string> ChildKeys(ITreeSnapshot node, string path)
    {
        var keys = new List<string>();
        if (node == null || !node.HasChild(path)) return keys;
        foreach (ITreeSnapshot c in node.Child(path).Children) keys.Add(c.Key);
        return keys;
    }

    /// <summary>The text values of a stored list, in order; empty when absent.</summary>
    public static List<string> ListValues(ITreeSnapshot node, string path)
    {
        var values = new List<string>();
        if (node == null || !node.HasChild(path)) return values;
        ITreeSnapshot list = node.Child(path);
        foreach (ITreeSnapshot c in list.Children)
            values.Add(c.Text ?? throw new StoredKeyException(path + "/" + c.Key, "is not a text"));
        return values;
    }

    // ---------- the seven tactic-setting keys ----------

    public static string LinesText(int defenders, int midfielders, int forwards)
        => string.Concat(Dec(defenders), Dec(midfielders), Dec(forwards));

    public static string PressingStyleTempoText(int pressing, int style, int tempo)
        => Dec(pressing) + "-" + Dec(style) + "-" + Dec(tempo);

    public static string AgainstWhomText(bool homeWeaker, bool homeEqual, bool homeStronger, bool awayWeaker, bool awayEqual, bool awayStronger)
        => string.Concat(Flag(homeWeaker), Flag(homeEqual), Flag(homeStronger), Flag(awayWeaker), Flag(awayEqual), Flag(awayStronger));

    /// <summary>The three line codes from their stored digits (the first three characters).</summary>
    public static (int defenders, int midfielders, int forwards) ParseLines(string text, string path = "lines")
    {
        if (text == null || text.Length < 3) throw new StoredKeyException(path, $"holds \"{text}\", fewer than three digits");
        return (Part(text.AsSpan(0, 1), path), Part(text.AsSpan(1, 1), path), Part(text.AsSpan(2, 1), path));
    }

    public static (int pressing, int style, int tempo) ParsePressingStyleTempo(string text, string path = "pressingStyleTempo")
    {
        ReadOnlySpan<char> rest = (text ?? "").AsSpan();
        int first = rest.IndexOf('-');
        int second = first < 0 ? -1 : rest[(first + 1)..].IndexOf('-');
        if (second < 0) throw new StoredKeyException(path, $"holds \"{text}\", fewer than three parts");
        second += first + 1;
        // Anything after a third "-" is not read, as before.
        ReadOnlySpan<char> third = rest[(second + 1)..];
        int end = third.IndexOf('-');
        return (Part(rest[..first], path), Part(rest[(first + 1)..second], path), Part(end < 0 ? third : third[..end], path));
    }

    // A part of a joined text: read in place, and named in full only when it is wrong.
    private static int Part(ReadOnlySpan<char> part, string path)
        => int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : ParseInt(part.ToString(), path);

    /// <summary>Six flags, "1" meaning yes; any other character reads as no.</summary>
    public static bool[] ParseAgainstWhom(string text, string path = "againstWhom")
    {
        if (text == null || text.Length < 6) throw new StoredKeyException(path, $"holds \"{text}\", fewer than six characters");
        var flags = new bool[6];
        for (int i = 0; i < 6; i++) flags[i] = text[i] == '1';
        return flags;
    }

    // ---------- the device identifier ----------

    /// <summary>
    /// What a stored node keeps instead of the device's own identifier, which every user could
    /// read: a hash of it under a salt kept only on this device. The same device gives the same
    /// text, yet the text leads back to no device.
    /// </summary>
    public static string DeviceIdentifierHash(string uniqueId, string salt)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes((salt ?? "") + "\n" + (uniqueId ?? "")));
        return Convert.ToHexString(hash).ToLowerInvariant();
    }

    /// <summary>The device's salted identifier hash; the salt is made once and kept in the settings.</summary>
    public static string DeviceIdentifierHash()
    {
        Fieldwise.Engine.Runtime rt = Fieldwise.Engine.Runtime.Current;
        Fieldwise.Engine.ISettingsStore settings = rt?.Platform?.Settings;
        string salt = settings?.GetString(DeviceSaltKey);
        if (string.IsNullOrEmpty(salt))
        {
            salt = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            settings?.SetString(DeviceSaltKey, salt);
        }
        return DeviceIdentifierHash(rt?.Platform?.Device?.UniqueId, salt);
    }

    public const string DeviceSaltKey = "DeviceIdentifierSalt";

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Flag(bool b) => b ? "1" : "0";
}
