using System.Text;

namespace Harborlin;

/// <summary>
/// Keys of the file stores. A key names a file under the store's folder; "/" separates subfolders. A key that is
/// empty, rooted, has an empty part, a "." or ".." part, a backslash or a character that is not allowed in file names
/// is refused. Keys built from outside values (a campaign id, a server name) go through <see cref="Encode"/> first.
/// </summary>
public static class StoreKeys
{
    // Not allowed in a file name on one of the desktop systems, or a control character.
    private static readonly char[] Invalid = ['\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>True when <paramref name="key"/> names a file inside the store.</summary>
    public static bool IsValid(string? key)
    {
        if (string.IsNullOrEmpty(key) || Path.IsPathRooted(key) || key[0] == '/') return false;
        foreach (var c in key)
            if (c < ' ' || c == '\u007f' || Array.IndexOf(Invalid, c) >= 0) return false;
        foreach (var part in key.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.Contains("..", StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// A text made safe as one key part: letters, digits, "-" and "_" stay, every other character becomes "%" and the
    /// two hexadecimal digits of each of its UTF-8 bytes (so "/" and "." never reach the file name unescaped). Different
    /// texts give different keys; the empty text gives "%".
    /// </summary>
    public static string Encode(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0) return "%";
        var builder = new StringBuilder(value.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in value.EnumerateRunes())
        {
            if (rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || rune.Value is '-' or '_'))
            {
                builder.Append((char)rune.Value);
                continue;
            }
            var count = rune.EncodeToUtf8(bytes);
            for (var i = 0; i < count; i++) builder.Append('%').Append(bytes[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }

    /// <summary>The file of <paramref name="key"/> under <paramref name="folder"/>, or null (logged) for a refused key.</summary>
    internal static string? FileOf(string folder, string key, string storeName)
    {
        if (!IsValid(key))
        {
            Platform.Log.Error($"[HRLSDK] {storeName}: the key \"{key}\" is refused: a key is a relative file name with \"/\" between folders, without \"..\", \"\\\" or characters not allowed in file names.");
            return null;
        }
        return Path.Combine(folder, key + ".json");
    }
}
