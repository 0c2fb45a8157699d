using System.Runtime.InteropServices;
using Platform.Runtime;
using Xunit;

namespace Platform.Tests;

public class ImagePageReleaseTests
{
    private const int Page = 4096;
    private const int Pages = 16;
    private const int ProtRead = 1, ProtWrite = 2, MapShared = 1, MapPrivate = 2;

    /// <summary>
    /// A mapping of a file the test writes, every page read. Private with two pages written (the process's own
    /// copies, as the loader's relocations are), then made read-only: the pages still holding the file's bytes are
    /// unmapped and read back the same, the written ones keep what was written. Shared and read-only (the runtime's
    /// whole-file view of an assembly): every page is unmapped and reads back the same. Still writable, private or
    /// shared: left whole (a write could land between the look and the unmapping).
    /// </summary>
    [Theory]
    [InlineData(MapPrivate, true, true, Pages - 2)]
    [InlineData(MapPrivate, true, false, 0)]
    [InlineData(MapShared, false, true, Pages)]
    [InlineData(MapShared, false, false, 0)]
    public void Only_clean_pages_of_read_only_mappings_are_unmapped_and_they_read_back_the_files_bytes(int sharing, bool writeTwo, bool readOnly, int unmappedPages)
    {
        // Only where there is a page map (Linux) is anything unmapped.
        if (!ImagePageRelease.Available) return;
        var path = Path.Combine(Path.GetTempPath(), "image-pages-" + Guid.NewGuid().ToString("N"));
        var bytes = new byte[Pages * Page];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i / Page + 1);
        File.WriteAllBytes(path, bytes);
        var file = File.OpenHandle(path, FileMode.Open, readOnly && !writeTwo ? FileAccess.Read : FileAccess.ReadWrite);
        var at = MMap(0, (nuint)bytes.Length, readOnly && !writeTwo ? ProtRead : ProtRead | ProtWrite, sharing, (int)file.DangerousGetHandle(), 0);
        Assert.NotEqual(-1, (long)at);
        try
        {
            for (var p = 0; p < Pages; p++) Assert.Equal(p + 1, Marshal.ReadByte(at, p * Page));
            if (writeTwo)
            {
                Marshal.WriteByte(at, 3 * Page + 5, 0xEE);
                Marshal.WriteByte(at, 7 * Page + 9, 0xEE);
                if (readOnly) Assert.Equal(0, MProtect(at, (nuint)bytes.Length, ProtRead));
            }

            var released = ImagePageRelease.Release(p => p == path);

            Assert.Equal(unmappedPages * (long)Page, released);
            for (var p = 0; p < Pages; p++)
            {
                var written = writeTwo && p is 3 or 7;
                Assert.Equal(p + 1, Marshal.ReadByte(at, p * Page));
                Assert.Equal(p + 1, Marshal.ReadByte(at, p * Page + Page - 1));
                Assert.Equal(written ? 0xEE : p + 1, Marshal.ReadByte(at, p * Page + (p == 3 ? 5 : 9)));
            }
        }
        finally
        {
            _ = MUnmap(at, (nuint)bytes.Length);
            file.Dispose();
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("7f00a0000000-7f00a0010000 r--p 00000000 08:01 1234 /opt/app/Game.dll", true)]
    [InlineData("7f00a0000000-7f00a0010000 r-xp 00001000 08:01 1234 /opt/app/libgame.so", true)]
    [InlineData("7f00a0000000-7f00a0010000 rw-p 00000000 08:01 1234 /opt/app/Game.dll", false)]
    [InlineData("7f00a0000000-7f00a0010000 r--s 00000000 08:01 1234 /opt/app/Game.dll", true)]
    [InlineData("7f00a0000000-7f00a0010000 rw-s 00000000 08:01 1234 /opt/app/Game.dll", false)]
    [InlineData("7f00a0000000-7f00a0010000 r-xs 00000000 00:01 1234 /memfd:doublemapper (deleted)", false)]
    [InlineData("7f00a0000000-7f00a0010000 r--p 00000000 00:00 0 ", false)]
    [InlineData("55d0c0000000-55d0c0210000 rw-p 00000000 00:00 0 [heap]", false)]
    [InlineData("7f00a0000000-7f00a0010000 r--p 00000000 08:01 1234 /opt/app/Old.dll (deleted)", false)]
    public void Only_read_only_private_mappings_of_files_are_candidates(string line, bool candidate)
    {
        Assert.Equal(candidate, ImagePageRelease.TryParse(line, out var start, out var end, out _));
        if (candidate) Assert.Equal((0x7f00a0000000L, 0x7f00a0010000L), (start, end));
    }

    [Fact]
    public void The_programs_images_are_its_folders_and_tls_library_and_not_the_graphics_driver()
    {
        Assert.True(ImagePageRelease.IsProgramImage(typeof(ImagePageRelease).Assembly.Location));
        Assert.True(ImagePageRelease.IsProgramImage(typeof(object).Assembly.Location));
        Assert.True(ImagePageRelease.IsProgramImage("/usr/lib/x86_64-linux-gnu/libcrypto.so.3"));
        Assert.False(ImagePageRelease.IsProgramImage("/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1"));
        Assert.False(ImagePageRelease.IsProgramImage("/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so"));
    }

    [DllImport("libc", EntryPoint = "mmap")]
    private static extern nint MMap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [DllImport("libc", EntryPoint = "mprotect")]
    private static extern int MProtect(nint address, nuint length, int protection);

    [DllImport("libc", EntryPoint = "munmap")]
    private static extern int MUnmap(nint address, nuint length);
}
