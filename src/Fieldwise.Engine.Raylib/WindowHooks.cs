using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Handlers in front of the window library's own, and two of its calls that raylib does not pass on.
/// The library keeps only the last scroll event of a poll, so ten fast notches read as one or two;
/// and it keeps mouse buttons as state, so a press and release within one poll cancel out. The
/// handlers (the library's own still run) sum the notches and queue the buttons in order. Waiting
/// for events with a time-out, and posting an empty event from another thread to end such a wait,
/// let the window rest while nothing changes. None of these is exported by the shipped native
/// library, so they are found from its symbol table, checked against an exported function of the
/// same file; anything unexpected leaves the library's own reading in place.
/// </summary>
internal static unsafe class WindowHooks
{
    private const string SetScrollCallback = "glfwSetScrollCallback";
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const string PostEmptyEvent = "glfwPostEmptyEvent";
    private const string WaitEventsTimeout = "glfwWaitEventsTimeout";
    private const string Anchor = "GetWindowHandle";
    internal static readonly string[] Needed = [SetScrollCallback, SetMouseButtonCallback, CurrentContext, PostEmptyEvent, WaitEventsTimeout, Anchor];

    private static readonly WheelSum Sum = new();
    private static readonly ButtonQueue Buttons = new();
    private static IntPtr _previousScroll, _previousButton;
    private static delegate* unmanaged[Cdecl]<void> _postEmpty;
    private static delegate* unmanaged[Cdecl]<double, void> _waitTimeout;

    public static bool Installed { get; private set; }

    private static Task<LibrarySymbols> _reading;

    // A class, not a tuple: a task of a class runs on code the runtime has precompiled, so
    // starting the read costs the thread that opens the window nothing to compile.
    private sealed record LibrarySymbols(string Path, Dictionary<string, ulong> Functions);

    /// <summary>
    /// Starts reading the library's symbol table on another thread (a few milliseconds of file
    /// work), so that installing the handlers once the window is open costs next to nothing. Call it
    /// after the window library has been loaded (after any call into it).
    /// </summary>
    public static void Prepare()
    {
        if (Installed || _reading != null) return;
        _reading = Task.Run(ReadSymbols);
    }

    private static LibrarySymbols ReadSymbols()
    {
        string path = LoadedPath("libraylib.so");
        return new(path, path == null ? null : ElfSymbols.ReadFunctions(path, Needed));
    }

    /// <summary>Installs the handlers on the open window; false (and nothing changed) when it cannot.</summary>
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
            foreach (string name in Needed)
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
            var setScroll = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At(SetScrollCallback);
            var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At(SetMouseButtonCallback);
            _postEmpty = (delegate* unmanaged[Cdecl]<void>)At(PostEmptyEvent);
            _waitTimeout = (delegate* unmanaged[Cdecl]<double, void>)At(WaitEventsTimeout);
            _previousScroll = setScroll(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll);
            _previousButton = setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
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

    /// <summary>The left-button presses and releases since the last call, in order.</summary>
    public static ButtonQueue ButtonEvents => Buttons;

    /// <summary>
    /// Sleeps until the window gets an event, another thread calls <see cref="Wake"/>, or the time is
    /// up; the events are handled as the next poll would. Only on the window's thread, once installed.
    /// </summary>
    public static void WaitEvents(double seconds)
    {
        if (!Installed || !(seconds > 0)) return;
        _waitTimeout(Math.Min(seconds, 3600));
    }

    /// <summary>Ends a wait in <see cref="WaitEvents"/>; safe from any thread.</summary>
    public static void Wake()
    {
        if (Installed && !_released) _postEmpty();
    }

    private static volatile bool _released;

    /// <summary>Before the window closes: a wake from another thread does nothing from now on.</summary>
    public static void Release() => _released = true;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        Sum.Add(y);
        if (_previousScroll != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)_previousScroll)(window, x, y);
    }

    private const int LeftButton = 0, PressAction = 1, ReleaseAction = 0, ShiftBit = 1, ControlBit = 2;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Where the pointer is as this event is handled: the library has taken every move before it.
        if (button == LeftButton && (action == PressAction || action == ReleaseAction))
        {
            // Text typed earlier in this poll goes first, to the field that had the focus then.
            Buttons.AddText(RaylibInput.TakeTyped());
            var at = GetMousePosition();
            var held = ((mods & ShiftBit) != 0 ? KeyMods.Shift : KeyMods.None) | ((mods & ControlBit) != 0 ? KeyMods.Control : KeyMods.None);
            Buttons.Add(action == PressAction, new Vec2(at.X, at.Y), held);
        }
        if (_previousButton != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previousButton)(window, button, action, mods);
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

/// <summary>
/// Left-button presses and releases in the order the window saw them, in window pixels, with the
/// text typed before each, so typing followed at once by a click on another field keeps its place.
/// </summary>
internal sealed class ButtonQueue
{
    private readonly List<(bool Down, Vec2 At, KeyMods Mods, string Text)> _events = new();

    public int Count => _events.Count;

    public void Add(bool down, Vec2 at, KeyMods mods = KeyMods.None) => _events.Add((down, at, mods, null));

    /// <summary>Text typed before the next press or release; nothing for none.</summary>
    public void AddText(string text)
    {
        if (!string.IsNullOrEmpty(text)) _events.Add((false, default, KeyMods.None, text));
    }

    /// <summary>
    /// Queues them on the runtime as pointer events at their canvas places, each after a move to
    /// where it happened, and the text between them, and empties the queue. Returns the canvas
    /// place of the last one, or null. With <paramref name="pointers"/> off (a window with no
    /// canvas on view) only the text is queued.
    /// </summary>
    public Vec2? Drain(Runtime runtime, CanvasViewport viewport, int madeOn, Vec2? pointer, KeyMods held, bool pointers = true)
    {
        foreach (var (down, at, mods, text) in _events)
        {
            if (text != null) { runtime.Enqueue(new TextTyped(text), madeOn); continue; }
            if (!pointers) continue;
            var p = viewport.ToCanvas(at);
            if (pointer != p) { runtime.Enqueue(new PointerMove(p), madeOn); pointer = p; }
            runtime.Enqueue(down ? new PointerDown(p, mods | held) : new PointerUp(p), madeOn);
        }
        _events.Clear();
        return pointer;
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
