namespace Platform.Security;

/// <summary>HMAC with SHA-256 (RFC 2104) in managed code, as <see cref="Sha256"/> is.</summary>
public static class HmacSha256
{
    private const int BlockSize = 64;

    /// <summary>The 32-byte authentication code of <paramref name="message"/> under <paramref name="key"/> (any length).</summary>
    public static byte[] HashData(ReadOnlySpan<byte> key, ReadOnlySpan<byte> message)
    {
        Span<byte> block = stackalloc byte[BlockSize];
        block.Clear();
        if (key.Length > BlockSize) Sha256.HashData(key, block);
        else key.CopyTo(block);
        var sha = new Sha256();
        for (var i = 0; i < BlockSize; i++) block[i] ^= 0x36;
        sha.Append(block);
        sha.Append(message);
        Span<byte> inner = stackalloc byte[Sha256.HashSize];
        sha.Finish(inner);
        // Each byte was key ^ 0x36; ^ (0x36 ^ 0x5c) makes it key ^ 0x5c.
        for (var i = 0; i < BlockSize; i++) block[i] ^= 0x36 ^ 0x5c;
        sha.Append(block);
        sha.Append(inner);
        var code = new byte[Sha256.HashSize];
        sha.Finish(code);
        block.Clear();
        return code;
    }
}
