using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Fieldwise.Services;

/// <summary>A required stored key that is absent or does not parse: the reading operation ends here.</summary>
public sealed class StoredKeyException(string path, string problem) : Exception($"\"{path}\" {problem}")
{
    public string Path { get; } = path;
}
