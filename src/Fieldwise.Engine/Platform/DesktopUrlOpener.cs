namespace Fieldwise.Engine;

/// <summary>
/// Hands allowed addresses to the desktop's opener: xdg-open started directly with the address as
/// its one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener : CheckedUrlOpener
{
    private readonly Func<System.Diagnostics.ProcessStartInfo, bool> _start, _startAndWait;

    public DesktopUrlOpener() : this(StartProcess, StartAndWait) { }

    /// <param name="start">Starts the prepared process (tests look at it instead), and gives the verdict too.</param>
    public DesktopUrlOpener(Func<System.Diagnostics.ProcessStartInfo, bool> start) : this(start, start) { }

    private DesktopUrlOpener(Func<System.Diagnostics.ProcessStartInfo, bool> start, Func<System.Diagnostics.ProcessStartInfo, bool> startAndWait)
    {
        _start = start;
        _startAndWait = startAndWait;
    }

    public static System.Diagnostics.ProcessStartInfo StartInfo(string url)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    protected override bool Launch(string url)
    {
        try
        {
            return _start(StartInfo(url));
        }
        catch (Exception e)
        {
            Logger.Write(Logger.Warning, "Could not open " + Shorten(url) + ": " + e.Message);
            return false;
        }
    }

    private static bool StartProcess(System.Diagnostics.ProcessStartInfo psi)
    {
        using var p = System.Diagnostics.Process.Start(psi);
        return p != null;
    }

    /// <summary>How long the opener's verdict is waited for; one still running by then has found something to open with.</summary>
    public static readonly TimeSpan VerdictWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The opener says by its exit code whether the desktop had anything to open the address with
    /// (no mail app is a code above 0), so it is waited for, off the frame loop.
    /// </summary>
    protected override void LaunchAndTell(string url, Action<bool> opened)
    {
        var verdict = _startAndWait;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            bool ok;
            try { ok = verdict(StartInfo(url)); }
            catch (Exception e)
            {
                Logger.Write(Logger.Warning, "Could not open " + Shorten(url) + ": " + e.Message);
                ok = false;
            }
            opened?.Invoke(ok);
        });
    }

    private static bool StartAndWait(System.Diagnostics.ProcessStartInfo psi)
    {
        using var p = System.Diagnostics.Process.Start(psi);
        if (p == null) return false;
        if (!p.WaitForExit(VerdictWait)) return true;
        if (p.ExitCode != 0) Logger.Write(Logger.Warning, psi.FileName + " could not open the address (exit code " + p.ExitCode + ").");
        return p.ExitCode == 0;
    }
}
