using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// A UTC time kept by a preference store in place of its round-trip text: storing a new time changes the value in
/// place, and the text is made once per time when it is read or saved, not at every store.
/// </summary>
internal sealed class UtcTimeText
{
    private DateTime value;
    private string? text;

    public UtcTimeText(DateTime utc) => value = utc;

    /// <summary>The time's text as <see cref="Format"/> makes it, made at the first ask after each change.</summary>
    public string Text => text ??= Format(value);

    /// <summary>Takes a new time; false when it is the one kept.</summary>
    public bool Set(DateTime utc)
    {
        if (utc == value && utc.Kind == value.Kind) return false;
        value = utc;
        text = null;
        return true;
    }

    /// <summary>Writes the text into <paramref name="destination"/> without making it (33 characters are enough).</summary>
    public bool TryFormat(Span<char> destination, out int written) =>
        value.TryFormat(destination, out written, "O", CultureInfo.InvariantCulture);

    /// <summary>The round-trip text of a time ("O", invariant culture).</summary>
    public static string Format(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);
}
