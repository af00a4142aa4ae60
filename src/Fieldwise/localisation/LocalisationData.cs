using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Text;

/// <summary>
/// Where the text data files live, the one reader both text tables share, and the start-up hook
/// that builds them eagerly so a broken file stops the app with its own message.
/// </summary>
/// <remarks>
/// The folder setting lives here rather than on <see cref="TranslateDatabase"/> or
/// <see cref="GuideDatabase"/>: touching any static member of those classes builds their tables,
/// so a setter there could never run "before first use".
/// </remarks>
public static class LocalisationData
{
    private static string dataFolder;

    /// <summary>
    /// Folder holding translations.tsv and guide.tsv; null means the data folder beside the app.
    /// Only takes effect when set before the first read of either table.
    /// </summary>
    public static string DataFolder
    {
        get => dataFolder ?? Path.Combine(AppContext.BaseDirectory, "data");
        set => dataFolder = value;
    }

    /// <summary>Full path of a data file in <see cref="DataFolder"/>.</summary>
    public static string PathOf(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>
    /// Builds both text tables now. Throws the <see cref="TranslationDataException"/> of the first
    /// broken file itself, not the runtime's type-initialisation wrapper around it.
    /// </summary>
    public static void LoadAll()
    {
        Build(typeof(TranslateDatabase));
        Build(typeof(GuideDatabase));
    }

    private static void Build(Type type)
    {
        try
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
        catch (TypeInitializationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>
    /// Reads the data rows of a tab-separated UTF-8 file: blank lines and lines starting with '#'
    /// are skipped, a trailing CR is dropped, and every field is unescaped (\t, \n, \\).
    /// </summary>
    internal static List<(int line, string[] fields)> ReadRows(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
        {
            throw new TranslationDataException(path, 0, "the file cannot be read (" + e.Message + ")", e);
        }

        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var rows = new List<(int, string[])>();
        int start = 0, lineNumber = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            start = 3;
        while (start <= bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            if (end < 0) end = bytes.Length;
            lineNumber++;
            string text;
            try
            {
                text = strict.GetString(bytes, start, end - start);
            }
            catch (DecoderFallbackException e)
            {
                throw new TranslationDataException(path, lineNumber, "the line is not valid UTF-8", e);
            }
            start = end + 1;
            if (text.EndsWith('\r')) text = text.Substring(0, text.Length - 1);
            if (string.IsNullOrWhiteSpace(text) || text.StartsWith('#')) continue;

            string[] fields = text.Split('\t');
            for (int i = 0; i < fields.Length; i++)
                fields[i] = Unescape(fields[i], path, lineNumber, i + 1);
            rows.Add((lineNumber, fields));
        }
        return rows;
    }

    private static string Unescape(string field, string path, int line, int fieldNumber)
    {
        if (field.IndexOf('\\') < 0) return field;
        var sb = new StringBuilder(field.Length);
        for (int i = 0; i < field.Length; i++)
        {
            char c = field[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (i + 1 >= field.Length)
                throw new TranslationDataException(path, line, $"field {fieldNumber} ends with a lone backslash");
            char next = field[++i];
            switch (next)
            {
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case '\\': sb.Append('\\'); break;
                default:
                    throw new TranslationDataException(path, line, $"field {fieldNumber} has the unknown escape \\{next} (only \\t, \\n and \\\\ are allowed)");
            }
        }
        return sb.ToString();
    }
}
