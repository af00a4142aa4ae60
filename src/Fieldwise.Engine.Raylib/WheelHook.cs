using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Adds up every wheel notch between two frames. The window library keeps only the last scroll
/// event of a poll, so ten fast notches read as one or two. This puts a scroll handler in front of
/// the library's own (which still runs) and sums what it sees. The handler's setter is not exported
/// by the shipped native library, so it is found from the library's symbol table, checked against
/// an exported function of the same file; anything unexpected leaves the library's reading in place.
/// </summary>
internal static unsafe class WheelHook
{
    private const string SetScrollCallback = "glfwSetScrollCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const string Anchor = "GetWindowHandle";

    private static readonly WheelSum Sum = new();
    private static IntPtr _previous;

    public static bool Installed { get; private set; }

    private static Task<(string Path, Dictionary<string, ulong> Symbols)> _reading;

    /// <summary>
    /// Starts reading the library's symbol table on another thread (a few milliseconds of file
    /// work), so that installing the handler once the window is open costs next to nothing. Call it
    /// after the window library has been loaded (after any call into it).
    /// </summary>
    public static void Prepare()
    {
        if (Installed || _reading != null) return;
        _reading = Task.Run(ReadSymbols);
    }

    private static (string, Dictionary<string, ulong>) ReadSymbols()
    {
        string path = LoadedPath("libraylib.so");
        return (path, path == null ? null : ElfSymbols.ReadFunctions(path, SetScrollCallback, CurrentContext, Anchor));
    }

    /// <summary>Installs the handler on the open window; false (and nothing changed) when it cannot.</summary>
    public static bool Install(out string problem)
    {
        problem = null;
        if (Installed) return true;
        try
        {
            var reading = _reading;
            _reading = null;
            // A failed read ahead is thrown here, where it is reported.
            var (path, symbols) = reading != null ? reading.GetAwaiter().GetResult() : ReadSymbols();
            if (path == null) { problem = "the window library's file was not found among the loaded ones"; return false; }
            foreach (string name in new[] { SetScrollCallback, CurrentContext, Anchor })
                if (!symbols.ContainsKey(name)) { problem = $"{name} is not in the library's symbol table"; return false; }
            if (!NativeLibrary.TryLoad(path, out IntPtr lib) || !NativeLibrary.TryGetExport(lib, Anchor, out IntPtr anchor))
            {
                problem = "the window library could not be opened by path";
                return false;
            }
            IntPtr At(string name) => (IntPtr)((long)anchor - (long)symbols[Anchor] + (long)symbols[name]);
            var context = (delegate* unmanaged[Cdecl]<IntPtr>)At(CurrentContext);
            IntPtr window = (IntPtr)GetWindowHandle();
            // Both ways to the window must agree before a function found this way is trusted with it.
            if (window == IntPtr.Zero || context() != window) { problem = "the window handle could not be confirmed"; return false; }
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At(SetScrollCallback);
            _previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException
                                   or BadImageFormatException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The wheel movement since the last call.</summary>
    public static float Take() => Sum.Take();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        Sum.Add(y);
        if (_previous != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)_previous)(window, x, y);
    }

    /// <summary>The file a loaded native library was mapped from, read from /proc/self/maps.</summary>
    internal static string LoadedPath(string fileName)
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return null;
        foreach (string line in File.ReadLines(maps))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line.Substring(slash).Trim();
            if (Path.GetFileName(path) == fileName && File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>Wheel steps summed between two reads; the window's event poll adds, the frame takes.</summary>
internal sealed class WheelSum
{
    private double _sum;

    public void Add(double notches)
    {
        if (double.IsFinite(notches)) _sum += notches;
    }

    public float Take()
    {
        double v = _sum;
        _sum = 0;
        return (float)v;
    }
}

/// <summary>Reads function addresses (relative to the file) from a 64-bit little-endian ELF symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2, FuncType = 2;

    public static Dictionary<string, ulong> ReadFunctions(string path, params string[] names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != 'E' || f[2] != 'L' || f[3] != 'F')
            throw new InvalidDataException($"{path} is not an ELF file");
        if (f[4] != 2 || f[5] != 1) throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        ulong shoff = U64(f, 0x28);
        int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
        if (shentsize < 64) throw new InvalidDataException($"{path} has a malformed section table");
        for (int i = 0; i < shnum; i++)
        {
            long sh = Checked(f, (long)shoff + (long)i * shentsize, 64);
            if (U32(f, sh + 4) != SymTab) continue;
            long off = (long)U64(f, sh + 0x18), size = (long)U64(f, sh + 0x20), entsize = (long)U64(f, sh + 0x38);
            int link = (int)U32(f, sh + 0x28);
            long strSh = Checked(f, (long)shoff + (long)link * shentsize, 64);
            long strOff = (long)U64(f, strSh + 0x18), strSize = (long)U64(f, strSh + 0x20);
            Checked(f, strOff, strSize);
            if (entsize < 24) throw new InvalidDataException($"{path} has a malformed symbol table");
            for (long s = off; s + entsize <= off + size; s += entsize)
            {
                Checked(f, s, 24);
                byte info = f[s + 4];
                if ((info & 0xF) != FuncType) continue;
                ulong value = U64(f, s + 8), symSize = U64(f, s + 16);
                if (value == 0 || symSize == 0) continue;
                long nameAt = strOff + U32(f, s);
                if (nameAt >= strOff + strSize) continue;
                int end = Array.IndexOf(f, (byte)0, (int)nameAt);
                if (end < 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(f, (int)nameAt, end - (int)nameAt);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static long Checked(byte[] f, long at, long length)
    {
        if (at < 0 || length < 0 || at + length > f.Length) throw new InvalidDataException("the ELF file is cut short");
        return at;
    }

    private static ushort U16(byte[] f, long at) => BitConverter.ToUInt16(f, (int)Checked(f, at, 2));
    private static uint U32(byte[] f, long at) => BitConverter.ToUInt32(f, (int)Checked(f, at, 4));
    private static ulong U64(byte[] f, long at) => BitConverter.ToUInt64(f, (int)Checked(f, at, 8));
}
