using System.Runtime.InteropServices;

namespace Fieldwise.Engine;

/// <summary>
/// Looks at a file system entry without opening it. .NET cannot tell a named pipe from a file, and
/// opening a pipe for reading waits for a writer that never comes, so on Linux the type is read
/// with statx, whose layout is the same on every architecture.
/// </summary>
public static class FileEntry
{
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 0x1, StatxSize = 256, ModeOffset = 28;
    private const int Enoent = 2, Enotdir = 20, Eloop = 40;
    private const int TypeMask = 0xF000, TypeFile = 0x8000, TypeFolder = 0x4000, TypeLink = 0xA000;

    private static bool _statxMissing;

    public static EntryKind Of(string path)
    {
        if (string.IsNullOrEmpty(path)) return EntryKind.Missing;
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                EntryKind? own = Statx(path, follow: false, out int mode);
                if (own != null) return own.Value;
                if ((mode & TypeMask) != TypeLink) return KindOf(mode);
                EntryKind? target = Statx(path, follow: true, out mode);
                if (target == EntryKind.Missing) return EntryKind.DanglingLink;
                return target ?? KindOf(mode);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library: fall back to what .NET can tell.
                _statxMissing = true;
            }
        }
        return Portable(path);
    }

    private static EntryKind KindOf(int mode) => (mode & TypeMask) switch
    {
        TypeFile => EntryKind.File,
        TypeFolder => EntryKind.Folder,
        _ => EntryKind.Special,
    };

    /// <summary>Null with the mode on success; otherwise the kind the failure means.</summary>
    private static EntryKind? Statx(string path, bool follow, out int mode)
    {
        mode = 0;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        // Room to spare: a newer kernel never writes past the size the structure has today, but the
        // buffer is native memory either way, so nothing the runtime moves is written into.
        IntPtr buffer = Marshal.AllocHGlobal(StatxSize * 2);
        try
        {
            if (statx(AtFdCwd, name, follow ? 0 : AtSymlinkNoFollow, StatxType, buffer) == 0)
            {
                mode = (ushort)Marshal.ReadInt16(buffer, ModeOffset);
                return null;
            }
            int errno = Marshal.GetLastPInvokeError();
            return errno is Enoent or Enotdir ? EntryKind.Missing : errno == Eloop && follow ? EntryKind.DanglingLink : EntryKind.Unknown;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    private static EntryKind Portable(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                FileSystemInfo target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !target.Exists) return Directory.Exists(path) ? EntryKind.Folder : EntryKind.DanglingLink;
            }
            if (Directory.Exists(path)) return EntryKind.Folder;
            return File.Exists(path) ? EntryKind.File : EntryKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return EntryKind.Unknown;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] pathname, int flags, uint mask, IntPtr statxbuf);
}
