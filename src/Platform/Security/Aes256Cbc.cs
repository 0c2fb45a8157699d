namespace Platform.Security;

/// <summary>
/// AES-256 (FIPS 197) in CBC mode, in managed code like <see cref="Sha256"/>: what the encrypted local files need.
/// Encryption pads with zero bytes to a whole block (none when the text fills its last block); decryption takes
/// whole blocks and removes no padding. A byte-table cipher: for files on the player's own device, not for secrets
/// that must withstand someone timing the process.
/// </summary>
public sealed class Aes256Cbc
{
    public const int KeySize = 32;
    public const int BlockSize = 16;
    private const int Rounds = 14;

    private static readonly byte[] SBox = new byte[256];
    private static readonly byte[] InverseSBox = new byte[256];

    private readonly byte[] roundKeys = new byte[BlockSize * (Rounds + 1)];

    static Aes256Cbc()
    {
        // The S-box: the multiplicative inverse in GF(2^8), then the affine map; p walks the field by 3, q by its inverse.
        byte p = 1, q = 1;
        do
        {
            p = (byte)(p ^ (p << 1) ^ ((p & 0x80) != 0 ? 0x1B : 0));
            q ^= (byte)(q << 1);
            q ^= (byte)(q << 2);
            q ^= (byte)(q << 4);
            if ((q & 0x80) != 0) q ^= 0x09;
            var s = (byte)(q ^ byte.RotateLeft(q, 1) ^ byte.RotateLeft(q, 2) ^ byte.RotateLeft(q, 3) ^ byte.RotateLeft(q, 4) ^ 0x63);
            SBox[p] = s;
        }
        while (p != 1);
        SBox[0] = 0x63;
        for (var i = 0; i < 256; i++) InverseSBox[SBox[i]] = (byte)i;
    }

    public Aes256Cbc(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize) throw new ArgumentException("An AES-256 key has 32 bytes.", nameof(key));
        key.CopyTo(roundKeys);
        Span<byte> t = stackalloc byte[4];
        byte rcon = 1;
        for (var i = KeySize / 4; i < roundKeys.Length / 4; i++)
        {
            roundKeys.AsSpan(4 * (i - 1), 4).CopyTo(t);
            if (i % 8 == 0)
            {
                var first = t[0];
                t[0] = (byte)(SBox[t[1]] ^ rcon);
                t[1] = SBox[t[2]];
                t[2] = SBox[t[3]];
                t[3] = SBox[first];
                rcon = Times2(rcon);
            }
            else if (i % 8 == 4)
            {
                for (var j = 0; j < 4; j++) t[j] = SBox[t[j]];
            }
            for (var j = 0; j < 4; j++) roundKeys[4 * i + j] = (byte)(roundKeys[4 * (i - 8) + j] ^ t[j]);
        }
    }

    /// <summary>The cipher text of <paramref name="plain"/> padded with zero bytes to whole blocks.</summary>
    public byte[] EncryptZeroPadded(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> iv)
    {
        CheckIv(iv);
        var output = new byte[(plain.Length + BlockSize - 1) / BlockSize * BlockSize];
        plain.CopyTo(output);
        Span<byte> chain = stackalloc byte[BlockSize];
        iv.CopyTo(chain);
        for (var at = 0; at < output.Length; at += BlockSize)
        {
            var block = output.AsSpan(at, BlockSize);
            for (var i = 0; i < BlockSize; i++) block[i] ^= chain[i];
            EncryptBlock(block);
            block.CopyTo(chain);
        }
        return output;
    }

    /// <summary>The plain text of <paramref name="cipher"/> (whole blocks; padding stays).</summary>
    public byte[] Decrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> iv)
    {
        CheckIv(iv);
        if (cipher.Length % BlockSize != 0) throw new ArgumentException("The cipher text is not a whole number of blocks.", nameof(cipher));
        var output = cipher.ToArray();
        Span<byte> chain = stackalloc byte[BlockSize];
        Span<byte> next = stackalloc byte[BlockSize];
        iv.CopyTo(chain);
        for (var at = 0; at < output.Length; at += BlockSize)
        {
            var block = output.AsSpan(at, BlockSize);
            block.CopyTo(next);
            DecryptBlock(block);
            for (var i = 0; i < BlockSize; i++) block[i] ^= chain[i];
            next.CopyTo(chain);
        }
        return output;
    }

    private static void CheckIv(ReadOnlySpan<byte> iv)
    {
        if (iv.Length != BlockSize) throw new ArgumentException("The initialisation vector has 16 bytes.", nameof(iv));
    }

    // The state is column by column: byte r of column c at 4c + r.
    private void EncryptBlock(Span<byte> s)
    {
        AddRoundKey(s, 0);
        for (var round = 1; round < Rounds; round++)
        {
            SubBytesShiftRows(s);
            MixColumns(s);
            AddRoundKey(s, round);
        }
        SubBytesShiftRows(s);
        AddRoundKey(s, Rounds);
    }

    private void DecryptBlock(Span<byte> s)
    {
        AddRoundKey(s, Rounds);
        for (var round = Rounds - 1; round > 0; round--)
        {
            InverseShiftRowsSubBytes(s);
            AddRoundKey(s, round);
            InverseMixColumns(s);
        }
        InverseShiftRowsSubBytes(s);
        AddRoundKey(s, 0);
    }

    private void AddRoundKey(Span<byte> s, int round)
    {
        var key = roundKeys.AsSpan(BlockSize * round, BlockSize);
        for (var i = 0; i < BlockSize; i++) s[i] ^= key[i];
    }

    private static void SubBytesShiftRows(Span<byte> s)
    {
        Span<byte> t = stackalloc byte[BlockSize];
        for (var c = 0; c < 4; c++)
            for (var r = 0; r < 4; r++)
                t[4 * c + r] = SBox[s[4 * ((c + r) % 4) + r]];
        t.CopyTo(s);
    }

    private static void InverseShiftRowsSubBytes(Span<byte> s)
    {
        Span<byte> t = stackalloc byte[BlockSize];
        for (var c = 0; c < 4; c++)
            for (var r = 0; r < 4; r++)
                t[4 * ((c + r) % 4) + r] = InverseSBox[s[4 * c + r]];
        t.CopyTo(s);
    }

    private static void MixColumns(Span<byte> s)
    {
        for (var c = 0; c < 16; c += 4)
        {
            byte a0 = s[c], a1 = s[c + 1], a2 = s[c + 2], a3 = s[c + 3];
            var all = (byte)(a0 ^ a1 ^ a2 ^ a3);
            s[c] ^= (byte)(all ^ Times2((byte)(a0 ^ a1)));
            s[c + 1] ^= (byte)(all ^ Times2((byte)(a1 ^ a2)));
            s[c + 2] ^= (byte)(all ^ Times2((byte)(a2 ^ a3)));
            s[c + 3] ^= (byte)(all ^ Times2((byte)(a3 ^ a0)));
        }
    }

    private static void InverseMixColumns(Span<byte> s)
    {
        // The inverse is the forward mix after folding in 4·(a0^a2) and 4·(a1^a3).
        for (var c = 0; c < 16; c += 4)
        {
            var u = Times2(Times2((byte)(s[c] ^ s[c + 2])));
            var v = Times2(Times2((byte)(s[c + 1] ^ s[c + 3])));
            s[c] ^= u;
            s[c + 1] ^= v;
            s[c + 2] ^= u;
            s[c + 3] ^= v;
        }
        MixColumns(s);
    }

    private static byte Times2(byte x) => (byte)((x << 1) ^ ((x & 0x80) != 0 ? 0x1B : 0));
}
