/*
 * Carries a memory reading in bytes; the Mb properties truncate, so 1572864 gives 1.
 */
namespace Harborlin;

public readonly record struct MemoryInfo(long TotalMemory, long AvailableMemory, bool IsLowMemory)
{
    public long TotalMemoryMb => TotalMemory / 1048576;

    public long AvailableMemoryMb => AvailableMemory / 1048576;
}
