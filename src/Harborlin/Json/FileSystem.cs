using System.Globalization;

namespace Harborlin;

/// <summary>Disk-space figures and byte counts for people.</summary>
public static class FileSystem
{
    /// <summary>The device's disk size; not known on this platform, so 0.</summary>
    public static long GetTotalDiskSpace() => 0;

    /// <summary>The device's free disk space; not known on this platform, so 0.</summary>
    public static long GetFreeDiskSpace() => 0;

    public static string GetTotalDiskSpacePretty() => Pretty(GetTotalDiskSpace());

    public static string GetFreeDiskSpacePretty() => Pretty(GetFreeDiskSpace());

    /// <summary>A byte count as "0.00" followed by " b", " Kb", " Mb" or " Gb".</summary>
    public static string Pretty(long size)
    {
        if (size < 1024) return ((double)size).ToString("0.00", CultureInfo.InvariantCulture) + " b";
        var value = size / 1024f;
        var unit = " Kb";
        if (value >= 1024f)
        {
            value /= 1024f;
            unit = " Mb";
            if (value >= 1024f)
            {
                value /= 1024f;
                unit = " Gb";
            }
        }
        return value.ToString("0.00", CultureInfo.InvariantCulture) + unit;
    }
}
