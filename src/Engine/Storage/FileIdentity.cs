using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Huntlands.Engine.Storage;

/// <summary>What kind of thing a path names, as far as the store cares.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Folder,
    /// <summary>A named pipe, a device or a socket: nothing the game should open as its file.</summary>
    Other,
}

/// <summary>
/// Which file a path or an open handle is: the device and inode on Linux. Two identities are the same file however
/// it was reached; a file deleted and made again under its old name is another file. Where the platform gives no
/// cheap answer <see cref="Known"/> is false and a comparison says "same".
/// </summary>
internal readonly record struct FileIdentity(bool Known, FileKind Kind, ulong Device, ulong Inode)
{
    private static readonly FileIdentity Unknown = new(false, FileKind.Regular, 0, 0);
    private static readonly byte[] EmptyPath = [0];

    /// <summary>Whether both name the same file; true when either is unknown.</summary>
    public bool SameFileAs(FileIdentity other) =>
        !Known || !other.Known || (Kind != FileKind.Missing && other.Kind != FileKind.Missing && Device == other.Device && Inode == other.Inode);

    /// <summary>The file at <paramref name="path"/>, following symbolic links; Kind is Missing when nothing is there.</summary>
    public static FileIdentity Of(string path)
    {
        if (!OperatingSystem.IsLinux())
            return OfPortable(path);
        return Of(NativePath(path), path);
    }

    /// <summary>The path as the C library takes it: UTF-8, ending in a zero byte. A caller that asks often keeps it.</summary>
    public static byte[] NativePath(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>As <see cref="Of(string)"/>, with the path already in <see cref="NativePath"/> form; allocates nothing on Linux.</summary>
    public static FileIdentity Of(byte[] nativePath, string path)
    {
        if (!OperatingSystem.IsLinux())
            return OfPortable(path);
        Span<byte> buffer = stackalloc byte[Statx.Size];
        if (Statx.Call(Statx.AtFdCwd, nativePath, 0, Statx.Mask, buffer) == 0)
            return Statx.Read(buffer);
        // Only "nothing there" is missing; any other refusal is left for the open that follows to report.
        const int Enoent = 2, Enotdir = 20;
        return Marshal.GetLastPInvokeError() is Enoent or Enotdir ? new FileIdentity(true, FileKind.Missing, 0, 0) : Unknown;
    }

    /// <summary>The file an open handle refers to, even after its name was removed.</summary>
    public static FileIdentity Of(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux())
            return Unknown;
        Span<byte> buffer = stackalloc byte[Statx.Size];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            return Statx.Call(fd, EmptyPath, Statx.AtEmptyPath, Statx.Mask, buffer) == 0 ? Statx.Read(buffer) : Unknown;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    // Elsewhere the kind is what the runtime can say; a Windows folder holds no pipes, and a file opened without
    // delete sharing there cannot be removed or replaced while it is open, so its identity cannot change under us.
    private static FileIdentity OfPortable(string path)
    {
        if (Directory.Exists(path))
            return Unknown with { Kind = FileKind.Folder };
        return File.Exists(path) ? Unknown : Unknown with { Kind = FileKind.Missing };
    }

    /// <summary>The Linux statx call, whose record has the same layout on every architecture.</summary>
    private static class Statx
    {
        public const int Size = 256;
        public const int AtFdCwd = -100;
        public const int AtEmptyPath = 0x1000;
        // STATX_TYPE | STATX_INO; the device numbers always come.
        public const uint Mask = 0x1 | 0x100;

        private const int ModeOffset = 28;
        private const int InodeOffset = 32;
        private const int DevMajorOffset = 136;
        private const int DevMinorOffset = 140;

        private const int TypeMask = 0xF000;
        private const int Regular = 0x8000;
        private const int Directory = 0x4000;

        public static int Call(int dirFd, byte[] nativePath, int flags, uint mask, Span<byte> buffer) =>
            statx(dirFd, ref nativePath[0], flags, mask, ref MemoryMarshal.GetReference(buffer));

        public static FileIdentity Read(ReadOnlySpan<byte> buffer)
        {
            int mode = BitConverter.ToUInt16(buffer[ModeOffset..]);
            var kind = (mode & TypeMask) switch
            {
                Regular => FileKind.Regular,
                Directory => FileKind.Folder,
                _ => FileKind.Other,
            };
            ulong device = ((ulong)BitConverter.ToUInt32(buffer[DevMajorOffset..]) << 32) | BitConverter.ToUInt32(buffer[DevMinorOffset..]);
            return new FileIdentity(true, kind, device, BitConverter.ToUInt64(buffer[InodeOffset..]));
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, ref byte pathname, int flags, uint mask, ref byte buffer);
    }
}
