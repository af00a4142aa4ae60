using System;

/// <summary>
/// A shipped text data file (translation tables or guide texts) that cannot be used as it is.
/// Start-up shows the message, so it always names the file and, where there is one, the line.
/// </summary>
public sealed class TranslationDataException : Exception
{
    /// <summary>The file that failed.</summary>
    public string FilePath { get; }

    /// <summary>1-based line of the fault, or 0 when the fault concerns the file as a whole.</summary>
    public int LineNumber { get; }

    public TranslationDataException(string filePath, int lineNumber, string reason, Exception inner = null)
        : base(Compose(filePath, lineNumber, reason), inner)
    {
        FilePath = filePath;
        LineNumber = lineNumber;
    }

    private static string Compose(string filePath, int lineNumber, string reason) =>
        lineNumber > 0 ? $"{filePath}, line {lineNumber}: {reason}" : $"{filePath}: {reason}";
}
