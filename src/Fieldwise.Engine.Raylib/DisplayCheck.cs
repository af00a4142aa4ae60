using System.Runtime.InteropServices;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Asks the X server whether a window can be opened before any window call is made: without a
/// display the native window library crashes the process instead of failing.
/// </summary>
public static partial class DisplayCheck
{
    public static string NoDisplayMessage =>
        $"No display found: {AppIdentity.Name} needs a desktop session, or run it under xvfb-run " +
        $"(for example: xvfb-run -a {AppIdentity.RunCommand}).";

    /// <summary>True when the session's display answers; otherwise false with a message for the user.</summary>
    public static bool TryOpen(out string message) =>
        TryOpen(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            CanOpenX, out message);

    /// <summary>
    /// The decision itself, with the environment and the X connection passed in. The window library
    /// draws through X11 only, so a Wayland session counts when it offers XWayland (DISPLAY set).
    /// </summary>
    public static bool TryOpen(string display, string waylandDisplay, Func<string, bool> openX, out string message)
    {
        ArgumentNullException.ThrowIfNull(openX);
        message = null;
        bool anySession = !string.IsNullOrWhiteSpace(display) || !string.IsNullOrWhiteSpace(waylandDisplay);
        if (!anySession || string.IsNullOrWhiteSpace(display) || !openX(display))
        {
            message = NoDisplayMessage;
            return false;
        }
        return true;
    }

    /// <summary>
    /// The same check, keeping the connection it opened: the caller closes it once the window has
    /// its own. An X server whose last client leaves resets itself (a virtual display does, as
    /// started by xvfb-run), which costs the window opened right after a closed check about a
    /// quarter of its opening time; a connection kept open until then spares that. Null, with the
    /// message, when no display answers.
    /// </summary>
    public static IDisposable Hold(out string message) =>
        Hold(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            OpenX, out message);

    /// <summary>The held check with the environment and the X connection passed in.</summary>
    public static IDisposable Hold(string display, string waylandDisplay, Func<string, IDisposable> openX, out string message)
    {
        ArgumentNullException.ThrowIfNull(openX);
        IDisposable held = null;
        if (TryOpen(display, waylandDisplay, d => (held = openX(d)) != null, out message)) return held;
        held?.Dispose();
        return null;
    }

    /// <summary>
    /// Opens and closes a connection to the named X display; false when it does not answer, offers
    /// no GLX (the window library then crashes inside window creation) or libX11 is missing.
    /// </summary>
    public static bool CanOpenX(string display)
    {
        using IDisposable connection = OpenX(display);
        return connection != null;
    }

    /// <summary>An open connection to the named X display that offers GLX, or null (see <see cref="CanOpenX"/>).</summary>
    public static IDisposable OpenX(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return null;
            bool glx;
            try { glx = XQueryExtension(d, "GLX", out _, out _, out _) != 0; }
            catch { XCloseDisplay(d); throw; }
            if (glx) return new Connection(d);
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private sealed class Connection : IDisposable
    {
        private IntPtr _display;
        public Connection(IntPtr display) => _display = display;

        public void Dispose()
        {
            IntPtr d = Interlocked.Exchange(ref _display, IntPtr.Zero);
            if (d != IntPtr.Zero) XCloseDisplay(d);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
