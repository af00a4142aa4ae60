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

    private static bool OpenFolder(string folder)
    {
        try
        {
            // An argument list, never a shell: the path is one argument whatever it holds.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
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

    private static bool Copy(string text)
    {
        if (!IsWindowReady()) return false;
        SetClipboardText(text);
        return true;
    }
}
