using System.Runtime.InteropServices;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Asks the X server whether a window can be opened before any window call is made: without a
/// display the native window library crashes the process instead of failing.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found: Fieldwise needs a desktop session, or run it under xvfb-run " +
        "(for example: xvfb-run -a dotnet run --project src/Fieldwise).";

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
    /// Opens and closes a connection to the named X display; false when it does not answer, offers
    /// no GLX (the window library then crashes inside window creation) or libX11 is missing.
    /// </summary>
    public static bool CanOpenX(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            try { return XQueryExtension(d, "GLX", out _, out _, out _) != 0; }
            finally { XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
