using System.Buffers.Binary;

namespace Platform.Raylib;

/// <summary>
/// Reads function symbols from a 64-bit little-endian ELF file's symbol table: the value of each wanted name, in the
/// order asked, 0 for a name not found (the first non-zero value found wins). Arrays rather than a dictionary keep this start-up
/// step on code compiled ahead of time.
/// </summary>
internal static class ElfSymbols
{
    public static unsafe ulong[] Read(string path, IReadOnlyList<string> wanted)
    {
        // Mapped rather than read: the library is megabytes, and reading it whole costs a collection at start-up.
        var length = new FileInfo(path).Length;
        if (length is < 64 or > int.MaxValue) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        using var file = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try { return Read(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length), wanted); }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }

    private static ulong[] Read(ReadOnlySpan<byte> d, IReadOnlyList<string> wanted)
    {
        if (d.Length < 64 || d[0] != 0x7F || d[1] != (byte)'E' || d[2] != (byte)'L' || d[3] != (byte)'F' || d[4] != 2 || d[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var shoff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(d[0x28..]));
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(d[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(d[0x3C..]);
        var found = new ulong[wanted.Count];
        var names = new byte[wanted.Count][];
        for (var i = 0; i < names.Length; i++) names[i] = System.Text.Encoding.ASCII.GetBytes(wanted[i]);
        for (var s = 0; s < shnum; s++)
        {
            var sh = d.Slice(checked(shoff + s * shentsize), 64);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2 && type != 11) continue; // the full symbol table, or the exported one
            var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var strHeader = d.Slice(checked(shoff + link * shentsize), 64);
            var strOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]));
            var strSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]));
            var strings = d.Slice(strOffset, strSize);
            for (var at = 0; at + 24 <= size; at += 24)
            {
                var sym = d.Slice(offset + at, 24);
                if ((sym[4] & 0xF) != 2) continue; // functions only
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var symbolName = rest[..end];
                for (var i = 0; i < names.Length; i++)
                {
                    if (found[i] == 0 && symbolName.SequenceEqual(names[i])) found[i] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
        }
        return found;
    }
}
