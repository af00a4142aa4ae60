using System.Runtime.InteropServices;

namespace Fieldwise.Engine;

/// <summary>
/// Settings of the C library's allocator, for the native code in the process (the database, the
/// window and the software renderer). Called once, first thing, before the start-up threads run.
/// </summary>
public static class NativeHeap
{
    // glibc's mallopt parameters.
    private const int MaxArenas = -8;

    /// <summary>Arenas the allocator may keep; glibc's default is eight per core.</summary>
    public const int Arenas = 1;

    /// <summary>
    /// One arena for the threads started from here on. By default every thread that allocates gets
    /// an arena of its own (the start-up workers, the search, the renderer's threads), and each
    /// keeps the memory it once held: about 2 MB more at the peak, for threads that allocate little
    /// and rarely at once. Arenas made before the call stay in use. True when the setting was
    /// taken; false off glibc, where there is nothing to set.
    /// </summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return mallopt(MaxArenas, Arenas) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
