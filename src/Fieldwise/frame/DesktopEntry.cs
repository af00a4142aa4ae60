using System.Diagnostics;
using System.Text;

/// <summary>
/// The XDG desktop entry that makes the desktop hand fieldwise:// links (the reset mail's link) to
/// this program: written into $XDG_DATA_HOME/applications and, where xdg-mime is installed, made
/// the handler of the link scheme.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "fieldwise.desktop";
    public const string MimeType = "x-scheme-handler/" + ResetLink.Scheme;

    /// <summary>$XDG_DATA_HOME/applications, else ~/.local/share/applications.</summary>
    public static string ApplicationsFolder()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "applications");
    }

    /// <summary>How this very program is started again: its own launcher, or the runtime with its assembly.</summary>
    public static List<string> ThisProgram(string dataDir)
    {
        var command = new List<string>();
        string process = Environment.ProcessPath ?? "dotnet";
        command.Add(process);
        if (Path.GetFileNameWithoutExtension(process) == "dotnet") command.Add(typeof(DesktopEntry).Assembly.Location);
        // A store kept elsewhere than the default folder is where the link's token lives.
        if (dataDir != null) { command.Add("--data-dir"); command.Add(dataDir); }
        return command;
    }

    /// <summary>The entry's text; <paramref name="command"/> is the program and its arguments, the link is added as %u.</summary>
    public static string Text(IReadOnlyList<string> command, string iconPath)
    {
        var exec = new StringBuilder();
        foreach (string arg in command) exec.Append(Quote(arg)).Append(' ');
        exec.Append("%u");
        return new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Version=1.5\n")
            .Append("Name=Fieldwise\n")
            .Append("Comment=Companion for the players of an online football-manager game\n")
            .Append("Exec=").Append(Escape(exec.ToString())).Append('\n')
            .Append("Icon=").Append(Escape(iconPath)).Append('\n')
            .Append("Terminal=false\n")
            .Append("Categories=Game;\n")
            .Append("MimeType=").Append(MimeType).Append(";\n")
            .ToString();
    }

    /// <summary>Writes the entry and registers it; prints what it did. 0 when the entry was written, 1 when it could not be.</summary>
    public static int Install(string applicationsFolder, IReadOnlyList<string> command, string iconPath, TextWriter output,
        string searchPath = null)
    {
        string file = Path.Combine(applicationsFolder, FileName);
        try
        {
            Directory.CreateDirectory(applicationsFolder);
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, Text(command, iconPath), new UTF8Encoding(false));
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"error: the desktop entry {file} could not be written: {e.Message}");
            return 1;
        }
        output.WriteLine("Wrote the desktop entry " + file);
        string xdgMime = FindOnPath("xdg-mime", searchPath ?? Environment.GetEnvironmentVariable("PATH"));
        if (xdgMime == null)
        {
            output.WriteLine($"xdg-mime is not installed, so the entry was not made the default handler of {MimeType}; a desktop that reads the entries in {applicationsFolder} still finds it.");
            return 0;
        }
        try
        {
            var psi = new ProcessStartInfo(xdgMime) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { "default", FileName, MimeType }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = Path.GetDirectoryName(applicationsFolder);
            using Process p = Process.Start(psi);
            if (!p.WaitForExit(15_000)) { p.Kill(); output.WriteLine("warning: xdg-mime did not finish; the entry is written but may not be the default handler."); return 0; }
            output.WriteLine(p.ExitCode == 0
                ? $"Registered it with xdg-mime as the handler of {MimeType}."
                : $"warning: xdg-mime could not register it (exit {p.ExitCode}): {p.StandardError.ReadToEnd().Trim()}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            output.WriteLine("warning: xdg-mime could not be run: " + e.Message);
        }
        return 0;
    }

    private static string FindOnPath(string name, string path)
    {
        foreach (string dir in (path ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    // An Exec argument in double quotes, with the four characters the entry format escapes inside them.
    private static string Quote(string arg)
    {
        var b = new StringBuilder("\"");
        foreach (char c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') b.Append('\\');
            b.Append(c);
        }
        return b.Append('"').ToString();
    }

    // A value of the entry file: backslashes and line breaks escaped.
    private static string Escape(string value) =>
        value.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("\t", "\\t");
}
