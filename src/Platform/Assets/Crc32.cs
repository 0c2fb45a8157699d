/*
 * Computes checksums a byte at a time from a table built once, at type initialisation.
 */
namespace Platform.Assets;

/// <summary>The CRC-32 (IEEE 802.3, reflected, as zip uses) bundles are checked with.</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        // One lookup replaces eight single-bit steps.
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // Empty input gives 0, as this inversion undoes the starting value.
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Each 1 bit shifted out folds in the reflected polynomial.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
