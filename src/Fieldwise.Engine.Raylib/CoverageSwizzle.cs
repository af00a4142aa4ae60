using System.Runtime.InteropServices;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Makes a one-channel texture sample its red value in all four channels, so that an atlas holding
/// one byte of coverage per pixel draws under premultiplied blending exactly as one holding the
/// coverage in both colour and alpha, at half the memory (the software renderer keeps every texture
/// in the process). raylib gives a grayscale texture an alpha of one and has no call to change it,
/// so the GL entry points are looked up as raylib's own loader does (glXGetProcAddress, from the
/// GLX library the window already loaded) and called on the thread that holds the window's context.
/// </summary>
internal static unsafe class CoverageSwizzle
{
    private const uint Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, Red = 0x1903;

    /// <summary>Set to "off" to upload atlases with two channels, as when the swizzle cannot be set.</summary>
    public static string SwitchVariable => AppIdentity.Variable("ATLAS_SWIZZLE");

    private static bool _looked;
    private static string _missing;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, uint, int*, void> _texParameteriv;
    private static delegate* unmanaged<uint, uint, int*, void> _getTexParameteriv;
    private static delegate* unmanaged<uint> _getError;

    /// <summary>
    /// Sets the texture's swizzle to red in all four channels and reads it back. False, with the
    /// reason, when a function is missing, GL reports an error, or the setting did not take; the
    /// texture binding is left as raylib leaves it after its own texture calls (none bound).
    /// </summary>
    public static bool TrySet(uint texture, out string reason)
    {
        if (string.Equals(Environment.GetEnvironmentVariable(SwitchVariable), "off", StringComparison.OrdinalIgnoreCase))
        {
            reason = $"{SwitchVariable} is off";
            return false;
        }
        if (!_looked) Look();
        if (_missing != null)
        {
            reason = _missing;
            return false;
        }
        // Errors left by earlier calls would be taken for this one's.
        for (int i = 0; i < 16 && _getError() != 0; i++) { }
        int* mask = stackalloc int[4] { (int)Red, (int)Red, (int)Red, (int)Red };
        int* back = stackalloc int[4];
        _bindTexture(Texture2D, texture);
        _texParameteriv(Texture2D, SwizzleRgba, mask);
        _getTexParameteriv(Texture2D, SwizzleRgba, back);
        uint error = _getError();
        _bindTexture(Texture2D, 0);
        if (error != 0)
        {
            reason = $"GL error 0x{error:X4}";
            return false;
        }
        for (int i = 0; i < 4; i++)
            if (back[i] != (int)Red)
            {
                reason = "the texture's swizzle did not take";
                return false;
            }
        reason = null;
        return true;
    }

    private static void Look()
    {
        _looked = true;
        delegate* unmanaged<byte*, IntPtr> getProc = null;
        // GLFW loads the first of these that exists; loading it again here only finds it.
        foreach (string lib in new[] { "libGLX.so.0", "libGL.so.1" })
            if (NativeLibrary.TryLoad(lib, out IntPtr handle) && NativeLibrary.TryGetExport(handle, "glXGetProcAddress", out IntPtr p))
            {
                getProc = (delegate* unmanaged<byte*, IntPtr>)p;
                break;
            }
        if (getProc == null)
        {
            _missing = "glXGetProcAddress was not found";
            return;
        }
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Proc(getProc, "glBindTexture");
        _texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Proc(getProc, "glTexParameteriv");
        _getTexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Proc(getProc, "glGetTexParameteriv");
        _getError = (delegate* unmanaged<uint>)Proc(getProc, "glGetError");
        if (_bindTexture == null || _texParameteriv == null || _getTexParameteriv == null || _getError == null)
            _missing = "a GL texture function was not found";
    }

    private static IntPtr Proc(delegate* unmanaged<byte*, IntPtr> getProc, string name)
    {
        byte[] ascii = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* n = ascii) return getProc(n);
    }
}
