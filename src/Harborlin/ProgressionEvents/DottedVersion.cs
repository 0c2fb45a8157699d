/*
 * Parses dotted versions and orders them part by part as numbers, so 1.10 ranks above 1.9.
 */
namespace Harborlin.ProgressionEvents;

/// <summary>A version of dot-separated non-negative numbers ("1.4.10"); missing trailing parts count as zero.</summary>
public readonly record struct DottedVersion(int[] Parts) : IComparable<DottedVersion>
{
    /// <summary>
    /// Refuses blank text, more than 64 characters, signs, inner spaces, empty parts ("1..2") and
    /// numbers beyond int; on failure the version stays default, with null Parts.
    /// </summary>
    public static bool TryParse(string? text, out DottedVersion version)
    {
        version = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return false;
        var pieces = text.Trim().Split('.');
        var parts = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out parts[i])) return false;
        version = new DottedVersion(parts);
        return true;
    }

    public int CompareTo(DottedVersion other)
    {
        // A default value has null Parts, so it compares like version 0.
        var a = Parts ?? [];
        var b = other.Parts ?? [];
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : 0;
            var y = i < b.Length ? b[i] : 0;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }
}
