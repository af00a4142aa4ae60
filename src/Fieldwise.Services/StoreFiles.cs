using System.Runtime.InteropServices;

namespace Fieldwise.Services;

/// <summary>What a path names, asked without opening it (opening a named pipe waits for a writer).</summary>
internal enum PathKind { Missing, Regular, Directory, Other }

/// <summary>The checks and modes of the store's files, made before SQLite touches them.</summary>
internal static class StoreFiles
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static PathKind Kind(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) ? PathKind.Regular : Directory.Exists(path) ? PathKind.Directory : PathKind.Missing;
        // statx keeps one layout on every architecture: the mode is the 16 bits at byte 28.
        var buffer = new byte[256];
        int r;
        try { r = statx(AtFdCwd, path, 0, StatxType, buffer); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return File.Exists(path) ? PathKind.Regular : Directory.Exists(path) ? PathKind.Directory : PathKind.Missing;
        }
        if (r != 0) return Marshal.GetLastPInvokeError() == ENOENT ? PathKind.Missing : PathKind.Other;
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return type switch { 0x8000 => PathKind.Regular, 0x4000 => PathKind.Directory, _ => PathKind.Other };
    }

    /// <summary>False when this process may not write the file (its mode, its owner, a read-only mount).</summary>
    public static bool Writable(string path)
    {
        if (OperatingSystem.IsWindows()) return !new FileInfo(path).IsReadOnly;
        try { return access(path, W_OK) == 0; }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return true; }
    }

    /// <summary>Creates the file empty and owner-only when it is missing: what SQLite then creates beside it takes this mode.</summary>
    public static void CreateOwnerOnly(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try { using var _ = new FileStream(path, options); }
        catch (IOException) when (File.Exists(path)) { /* another process made it first */ }
    }

    /// <summary>Takes every group and other permission off an existing file; adds nothing.</summary>
    public static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = File.GetUnixFileMode(path);
            var owner = mode & (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (mode != owner) File.SetUnixFileMode(path, owner);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a file system without modes keeps its own */ }
    }

    private const int AtFdCwd = -100, StatxType = 1, ENOENT = 2, W_OK = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
