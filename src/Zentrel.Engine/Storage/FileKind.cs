using System.Runtime.InteropServices;

namespace Zentrel.Engine;

/// <summary>What kind of thing a path names, links followed: the base library tells files apart from folders only.</summary>
public static class FileKind
{
    /// <summary>
    /// True when <paramref name="path"/> (after its links) is a regular file, with its <paramref name="size"/> in bytes.
    /// A pipe, a device or a socket is not: reading one can block for ever or never end.
    /// </summary>
    public static bool IsRegularFile(string path, out long size)
    {
        size = 0;
        var info = new FileInfo(path);
        if (!info.Exists) return false;
        if (OperatingSystem.IsLinux() && TryStatx(path, out int mode, out size))
            return (mode & S_IFMT) == S_IFREG;
        // Elsewhere: follow the link by hand and trust the attributes.
        var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo : info;
        if (target == null || !target.Exists || (target.Attributes & FileAttributes.Device) != 0) return false;
        size = target.Length;
        return true;
    }

    const int S_IFMT = 0xF000, S_IFREG = 0x8000;
    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;

    // statx has one layout on every Linux architecture (unlike stat): the mode is a 16-bit field at byte 28 and the
    // size a 64-bit field at byte 40 of a 256-byte record.
    [DllImport("libc", SetLastError = true)]
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    static unsafe bool TryStatx(string path, out int mode, out long size)
    {
        mode = 0;
        size = 0;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        mode = *(ushort*)(buffer + 28);
        size = *(long*)(buffer + 40);
        return true;
    }
}
