using System.Globalization;

namespace Harborlin;

/// <summary>The SDK's own settings, created on first read of <c>SDK.Settings</c>.</summary>
public sealed class SDKSettings
{
    /// <summary>The build setting holding the secret input of the local file encryption key.</summary>
    public const string LocalFileEncryptionKeySetting = "local_file_encryption_key";

    /// <summary>The build setting holding the fixed initialisation vector of encrypted files, as 32 hexadecimal digits.</summary>
    public const string LocalFileEncryptionIVSetting = "local_file_encryption_iv";

    /// <summary>The initialisation vector every build uses unless a setting names another.</summary>
    internal static readonly byte[] DefaultLocalFileEncryptionIV =
        [0x3A, 0x91, 0x5C, 0x07, 0xE2, 0x48, 0xB6, 0x1F, 0x74, 0xD9, 0x20, 0x8B, 0x65, 0xCE, 0x13, 0xF0];

    private string? localFileEncryptionKey;
    private byte[]? localFileEncryptionIV;

    /// <summary>When true, <c>SDK.Log</c> writes its lines.</summary>
    public bool DebugLogsEnabled { get; set; }

    /// <summary>
    /// The secret input of the key of encrypted JSON files; empty unless a build setting gives one (cloud save then
    /// encrypts its local files). Never logged.
    /// </summary>
    public string LocalFileEncryptionKey
    {
        get => localFileEncryptionKey ??= BuildSettings.Get(LocalFileEncryptionKeySetting, string.Empty) ?? string.Empty;
        set => localFileEncryptionKey = value ?? string.Empty;
    }

    /// <summary>The 16-byte initialisation vector of encrypted JSON files (a copy).</summary>
    public byte[] LocalFileEncryptionIV
    {
        get => (byte[])(localFileEncryptionIV ??= ReadIV()).Clone();
        set
        {
            if (value is not { Length: 16 }) throw new ArgumentException("The initialisation vector has 16 bytes.", nameof(value));
            localFileEncryptionIV = (byte[])value.Clone();
        }
    }

    private static byte[] ReadIV()
    {
        var text = BuildSettings.Get(LocalFileEncryptionIVSetting, null);
        if (text is null) return (byte[])DefaultLocalFileEncryptionIV.Clone();
        if (text.Length == 32 && text.All(Uri.IsHexDigit))
        {
            var bytes = new byte[16];
            for (var i = 0; i < 16; i++) bytes[i] = byte.Parse(text.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return bytes;
        }
        Platform.Log.InvalidData($"[HRLSDK] The setting '{LocalFileEncryptionIVSetting}' is not 32 hexadecimal digits; the built-in value is used.");
        return (byte[])DefaultLocalFileEncryptionIV.Clone();
    }
}
