using System.ComponentModel;
using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// The desktop's stand-in for a phone's share sheet: it shows the saved file in the file manager
/// (xdg-open on its folder) and puts the file's path on the clipboard, where the desktop allows
/// either. It reports whether anything was handed over and where to.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    /// <summary>Starts the folder opener; replaceable so a test need not open a file manager.</summary>
    public Func<string, bool> RevealFolder = OpenFolder;
    /// <summary>Puts text on the clipboard; false when there is no window to own it.</summary>
    public Func<string, bool> CopyToClipboard = Copy;

    public void Share(string subject, string text, string filePath, Action<ShareResult> done)
    {
        var targets = new List<string>();
        string full = null;
        try { full = Path.GetFullPath(filePath ?? ""); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { full = null; }
        if (full != null && File.Exists(full))
        {
            string folder = Path.GetDirectoryName(full);
            if (folder != null && RevealFolder(folder)) targets.Add("file manager");
            if (CopyToClipboard(full)) targets.Add("clipboard");
        }
        else Logger.Write(Logger.Warning, "There is no file to share at " + (filePath ?? "(none)") + ".");
        done?.Invoke(new ShareResult { Shared = targets.Count > 0, Target = targets.Count > 0 ? string.Join(" and ", targets) : "none" });
    }

    private static bool OpenFolder(string folder) => OpenFolderWith(folder, FindOnPath("xdg-open", Environment.GetEnvironmentVariable("PATH")));

    /// <summary>
    /// Starts <paramref name="opener"/> on the folder. A desktop with no opener installed is normal:
    /// the path still goes to the clipboard, so that case is said once as information, not warned about.
    /// </summary>
    internal static bool OpenFolderWith(string folder, string opener)
    {
        if (opener == null)
        {
            if (!_saidNoOpener) Logger.Write(Logger.Info, "No file manager opener (xdg-open) is installed; the shared file's path is on the clipboard.");
            _saidNoOpener = true;
            return false;
        }
        try
        {
            // An argument list, never a shell: the path is one argument whatever it holds.
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(folder);
            using Process p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Logger.Write(Logger.Warning, "The folder " + folder + " could not be shown: " + e.Message);
            return false;
        }
    }

    private static bool _saidNoOpener;

    /// <summary>The full path of an executable file <paramref name="name"/> in one of the folders of <paramref name="searchPath"/>, or null.</summary>
    internal static string FindOnPath(string name, string searchPath)
    {
        if (string.IsNullOrEmpty(searchPath)) return null;
        foreach (string dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate;
            try { candidate = Path.Combine(dir, name); }
            catch (ArgumentException) { continue; }
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static bool Copy(string text)
    {
        if (!IsWindowReady()) return false;
        SetClipboardText(text);
        return true;
    }
}
