using System.Runtime.InteropServices;

namespace Troopway.Platform.Storage;

/// <summary>
/// Looks at a name without opening or following it, so a pipe, a device or a link planted where a file should be is
/// seen for what it is before anything reads it.
/// </summary>
public static unsafe class FileEntry
{
    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int TypeMask = 0xF000, TypeFile = 0x8000, TypeFolder = 0x4000, TypeLink = 0xA000;
    const int ENOENT = 2, ENOTDIR = 20;

    // statx has one layout on every Linux architecture, unlike stat: mode at byte 28, size at byte 40 of 256.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct Statx
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int NativeStatx(int dirfd, byte* path, int flags, uint mask, Statx* result);

    // statx came with glibc 2.28 and musl 1.2.5; older systems fall back to what .NET tells.
    static bool hasStatx = OperatingSystem.IsLinux();

    /// <summary>The kind of <paramref name="path"/> itself (a link is a link, not what it points to) and, for a file, its size.</summary>
    public static FileEntryKind Inspect(string path, out long size)
    {
        size = 0;
        if (hasStatx)
        {
            try { return InspectNative(path, out size); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { hasStatx = false; }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileEntryKind.Link;
        if (Directory.Exists(path)) return FileEntryKind.Folder;
        if (!info.Exists) return FileEntryKind.Missing;
        size = info.Length;
        return FileEntryKind.File;
    }

    static FileEntryKind InspectNative(string path, out long size)
    {
        size = 0;
        int length = System.Text.Encoding.UTF8.GetByteCount(path);
        var name = new byte[length + 1];
        System.Text.Encoding.UTF8.GetBytes(path, name);
        Statx st;
        int rc;
        fixed (byte* p = name) rc = NativeStatx(AtFdCwd, p, AtSymlinkNoFollow, StatxType | StatxSize, &st);
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return FileEntryKind.Missing;
            throw new IOException($"cannot look at {path} (error {errno})");
        }
        switch (st.Mode & TypeMask)
        {
            case TypeFile: size = (long)Math.Min(st.Size, long.MaxValue); return FileEntryKind.File;
            case TypeFolder: return FileEntryKind.Folder;
            case TypeLink: return FileEntryKind.Link;
            default: return FileEntryKind.Special;
        }
    }
}
