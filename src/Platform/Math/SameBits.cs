using System.Runtime.InteropServices;

namespace Platform;

/// <summary>Exact equality of plain values, bit for bit (so 0 and -0 differ and a NaN equals itself).</summary>
public static class SameBits
{
    public static bool Of<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
