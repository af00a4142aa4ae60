namespace Fieldwise.AssetGen;

/// <summary>Writes outputs only when their bytes change, via a temporary file, so reruns leave timestamps alone.</summary>
internal sealed class ChangedFileWriter
{
    private readonly Func<string, Exception> _missing;

    /// <param name="missing">Makes the tool's own error for a package file that is not there.</param>
    public ChangedFileWriter(Func<string, Exception> missing) { _missing = missing; }

    public int Changed { get; private set; }
    public int Unchanged { get; private set; }

    public void Write(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            Unchanged++;
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        Changed++;
    }

    public void Copy(string source, string destination)
    {
        if (!File.Exists(source)) throw _missing($"Expected package file is missing: {source}");
        Write(destination, File.ReadAllBytes(source));
    }
}
