using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// A version "major.minor.patch" with an optional pre-release after the first "-". A text that does not parse logs an
/// error and stays 0.0.0. A release ranks above its pre-releases; pre-releases compare ignoring case.
/// </summary>
public sealed class SemanticVersion : IComparable<SemanticVersion>
{
    private static readonly StringComparer PreReleaseComparer = StringComparer.InvariantCultureIgnoreCase;

    public SemanticVersion(string version)
    {
        var pieces = (version ?? string.Empty).Split('-');
        var numbers = pieces[0].Split('.');
        if (numbers.Length != 3)
        {
            Log.Error("Can't create semantic version: " + version + " is not a semantic versioning string!");
            return;
        }
        if (!TryParse(numbers[0], out var major) || !TryParse(numbers[1], out var minor) || !TryParse(numbers[2], out var patch))
        {
            Log.Error("Error parsing semantic version " + version + ";");
            return;
        }
        Major = major;
        Minor = minor;
        Patch = patch;
        if (pieces.Length >= 2) PreRelease = pieces[1];
    }

    public int Major { get; }

    public int Minor { get; }

    public int Patch { get; }

    /// <summary>The text after the first "-", up to a second one; null without.</summary>
    public string? PreRelease { get; }

    public static bool operator <(SemanticVersion left, SemanticVersion right) => left.CompareTo(right) < 0;

    public static bool operator >(SemanticVersion left, SemanticVersion right) => left.CompareTo(right) > 0;

    public static bool operator <=(SemanticVersion left, SemanticVersion right) => left.CompareTo(right) <= 0;

    public static bool operator >=(SemanticVersion left, SemanticVersion right) => left.CompareTo(right) >= 0;

    public int CompareTo(SemanticVersion? other)
    {
        if (other is null) return 1;
        if (Major != other.Major) return Major < other.Major ? -1 : 1;
        if (Minor != other.Minor) return Minor < other.Minor ? -1 : 1;
        if (Patch != other.Patch) return Patch < other.Patch ? -1 : 1;
        var mineEmpty = string.IsNullOrEmpty(PreRelease);
        var theirsEmpty = string.IsNullOrEmpty(other.PreRelease);
        if (mineEmpty && theirsEmpty) return 0;
        if (mineEmpty) return 1;
        if (theirsEmpty) return -1;
        return Math.Sign(PreReleaseComparer.Compare(PreRelease, other.PreRelease));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}") + (string.IsNullOrEmpty(PreRelease) ? string.Empty : "-" + PreRelease);

    // The standard integer parse: surrounding blanks and a sign are allowed.
    private static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
