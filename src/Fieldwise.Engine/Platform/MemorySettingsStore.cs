using System.Text.Json;

namespace Fieldwise.Engine;

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, JsonElement> _values = new();
    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = JsonSerializer.SerializeToElement(value);
    public string GetString(string key, string defaultValue = null)
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : defaultValue;
    public void SetString(string key, string value) => _values[key] = JsonSerializer.SerializeToElement(value);
    internal Dictionary<string, JsonElement> Values => _values;
}

/// <summary>The file operations of the settings store; tests stand in for what root cannot provoke.</summary>
internal class SettingsFiles
{
    public static readonly SettingsFiles Real = new();

    public virtual EntryKind Kind(string path) => FileEntry.Of(path);

    /// <summary>The text of a regular file, or null when it is larger than the limit.</summary>
    public virtual string ReadText(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > limit) return null;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Renames the entry itself (a link, not its target); never replaces what is at the new name.</summary>
    public virtual void Move(string from, string to, bool folder)
    {
        if (folder) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    /// <summary>Size and change time, read without opening the entry.</summary>
    public virtual string Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            long length = info.Exists ? info.Length : -1;
            return length + "|" + info.LastWriteTimeUtc.Ticks;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "?"; }
    }

    public virtual string ReadNote(string path)
    {
        try { return FileEntry.Of(path) == EntryKind.File ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public virtual bool WriteNote(string path, string text)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Whether the folder holds a note (a file whose name starts so); true when it cannot be looked at.</summary>
    public virtual bool HasNotes(string folder, string prefix)
    {
        try { return Directory.EnumerateFiles(folder, prefix + "*").Any(); }
        catch (DirectoryNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    public virtual void DeleteNote(string path)
    {
        try { if (FileEntry.Of(path) == EntryKind.File) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
