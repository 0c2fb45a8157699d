using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// Reads a file named from outside (the command line, a test) safely: only a regular file is read, and never more
/// than the limit plus one byte, whatever size the file claims. A folder, a device such as /dev/zero or a named pipe
/// is refused without blocking (on Linux the file is opened non-blocking and its type checked on the open handle).
/// Without following links, a symbolic link in place of the file is refused too (on Linux in the same open, so it
/// cannot be put there between a check and the read).
/// </summary>
public static partial class RegularFile
{
    private const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000, StatxType = 0x1, StatxSize = 0x200;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;

    /// <summary>
    /// The file's bytes. Fails with <see cref="FileNotFoundException"/> when it does not exist,
    /// <see cref="InvalidDataException"/> when it is not a regular file or holds more than
    /// <paramref name="maxBytes"/> bytes, and other I/O exceptions for the rest.
    /// </summary>
    public static byte[] Read(string path, int maxBytes, bool followLinks = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (string.IsNullOrEmpty(path)) throw new FileNotFoundException("no file named");
        using var handle = OperatingSystem.IsLinux() && NoFollowFlag() is { } noFollow
            ? OpenLinux(path, followLinks ? 0 : noFollow)
            : OpenPortable(path, followLinks);
        var buffer = new byte[maxBytes + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n <= 0) break;
            total += n;
        }
        if (total > maxBytes) throw new InvalidDataException($"larger than {maxBytes} bytes");
        return buffer.AsSpan(0, total).ToArray();
    }

    // O_NOFOLLOW differs between the processor families; none for a family not listed here (then checked before opening).
    private static int? NoFollowFlag() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => null,
    };

    private static SafeFileHandle OpenPortable(string path, bool followLinks)
    {
        if (!followLinks && new FileInfo(path).LinkTarget is not null) throw new InvalidDataException("a link, not a file");
        if (Directory.Exists(path)) throw new InvalidDataException("a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException("no such file");
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    private static unsafe SafeFileHandle OpenLinux(string path, int noFollow)
    {
        var fd = Native.open(path, ORdOnly | ONonBlock | OCloExec | noFollow);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // struct statx is 256 bytes on every architecture; its mode is the 16-bit field at offset 28.
            var buffer = stackalloc byte[256];
            if (Native.statx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0) throw ErrorFor(Marshal.GetLastPInvokeError());
            var type = *(ushort*)(buffer + 28) & SIfMt;
            if (type == SIfDir) throw new InvalidDataException("a folder, not a file");
            if (type != SIfReg) throw new InvalidDataException("not a regular file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception ErrorFor(int errno) => errno switch
    {
        2 or 20 => new FileNotFoundException("no such file"),
        13 or 1 => new UnauthorizedAccessException("permission denied"),
        40 => new InvalidDataException("a link, not a file"),
        _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
    };

    private static unsafe partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int statx(int dirfd, string path, int flags, int mask, byte* buffer);
    }
}
