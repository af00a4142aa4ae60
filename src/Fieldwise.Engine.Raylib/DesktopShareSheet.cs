using System.ComponentModel;
using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// The desktop's stand-in for a phone's share sheet: it shows the saved file in the file manager
/// (xdg-open on its folder) and puts the file's path on the clipboard, where the desktop allows
/// either. It reports whether anything was handed over and where to, once the opener has given
/// its verdict (off the frame loop: <c>done</c> may run on another thread).
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    /// <summary>Starts the folder opener and waits for its verdict; replaceable so a test need not open a file manager.</summary>
    public Func<string, bool> RevealFolder = OpenFolder;
    /// <summary>Puts text on the clipboard; false when there is no window to own it.</summary>
    public Func<string, bool> CopyToClipboard = Copy;

    public void Share(string subject, string text, string filePath, Action<ShareResult> done)
    {
        string full = null;
        try { full = Path.GetFullPath(filePath ?? ""); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { full = null; }
        if (full == null || !File.Exists(full))
        {
            Logger.Write(Logger.Warning, "There is no file to share at " + (filePath ?? "(none)") + ".");
            done?.Invoke(Result(false, false));
            return;
        }
        // The clipboard belongs to the window, so it is set here, on the frame loop.
        bool copied = CopyToClipboard(full);
        string folder = Path.GetDirectoryName(full);
        if (folder == null)
        {
            done?.Invoke(Result(false, copied));
            return;
        }
        ThreadPool.QueueUserWorkItem(_ =>
        {
            bool revealed;
            try { revealed = RevealFolder(folder); }
            catch (Exception e)
            {
                Logger.Write(Logger.Warning, "The folder " + folder + " could not be shown: " + e.Message);
                revealed = false;
            }
            done?.Invoke(Result(revealed, copied));
        });
    }

    private static ShareResult Result(bool revealed, bool copied)
    {
        var targets = new List<string>();
        if (revealed) targets.Add("file manager");
        if (copied) targets.Add("clipboard");
        return new ShareResult { Shared = targets.Count > 0, Revealed = revealed, Target = targets.Count > 0 ? string.Join(" and ", targets) : "none" };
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
            if (p == null) return false;
            // The opener's exit code says whether a file manager took the folder; one still
            // running by then has found one.
            if (!p.WaitForExit(DesktopUrlOpener.VerdictWait)) return true;
            if (p.ExitCode != 0) Logger.Write(Logger.Warning, "The folder " + folder + " could not be shown (" + opener + " exit code " + p.ExitCode + ").");
            return p.ExitCode == 0;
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
