using System.Globalization;
using System.IO.Compression;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>Builds bundle archives and their manifests (for the game's build tools, the loopback server and tests).</summary>
public sealed class AssetBundleBuilder
{
    // A fixed time for every entry, so one content always gives the same bytes (and so the same version hash).
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(string Name, byte[] Bytes)> entries = new();

    public AssetBundleBuilder Add(string name, byte[] bytes)
    {
        entries.Add((name, bytes));
        return this;
    }

    public AssetBundleBuilder AddText(string name, string text) => Add(name, Storage.DataFiles.Utf8.GetBytes(text));

    public AssetBundleBuilder AddTexture(string name, Texture texture) => Add(name, texture.ToPng());

    /// <summary>Adds a clip as mono 16-bit PCM WAV.</summary>
    public AssetBundleBuilder AddSound(string name, Audio.AudioClip clip)
    {
        var data = new byte[44 + clip.SampleCount * 2];
        var span = data.AsSpan();
        "RIFF"u8.CopyTo(span);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[4..], data.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[40..], clip.SampleCount * 2);
        for (var i = 0; i < clip.SampleCount; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32768, 32767));
        return Add(name, data);
    }

    /// <summary>The archive bytes (entries as added, unchecked: tests build bad bundles with it too).</summary>
    public byte[] Build()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>
    /// The manifest text of a bundle: line 2 holds "CRC: " and the CRC-32 in decimal, line 6 "Hash: " and the version
    /// hash (the first 128 bits of the SHA-256 of the bundle) in 32 lowercase hexadecimal digits.
    /// </summary>
    public static string ManifestFor(byte[] bundle) => string.Create(CultureInfo.InvariantCulture,
        $"BundleManifest: 1\nCRC: {Crc32.Compute(bundle)}\nSize: {bundle.Length}\nVersion:\n  Content:\n    Hash: {Hash128.Of(bundle)}\n");
}
