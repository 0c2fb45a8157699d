using Platform.Storage;

namespace Platform.Assets;

/// <summary>A built-in text asset: configuration JSON, a level file, a chapter set.</summary>
public sealed class TextAsset
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        this.bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        Name = name;
        this.text = text;
        bytes = DataFiles.Utf8.GetBytes(text);
    }

    /// <summary>The asset's name: the last part of its path, without extension.</summary>
    public string Name { get; }

    /// <summary>The content as UTF-8 text (a byte-order mark dropped).</summary>
    public string Text => text ??= DataFiles.DecodeUtf8(bytes);

    /// <summary>A copy of the raw content.</summary>
    public byte[] Bytes => (byte[])bytes.Clone();

    public int Length => bytes.Length;

    public override string ToString() => Text;
}
