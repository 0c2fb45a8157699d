/*
 * Holds the managed Sha256, HmacSha256 and Aes256Cbc to fixed published answers and to the system
 * library's results on generated input. The names differ only in case: SHA256 and HMACSHA256 are
 * the system's, Sha256 and HmacSha256 the ones under test. The last test covers the argument sizes
 * that must be rejected.
 */
using System.Security.Cryptography;
using System.Text;
using Platform.Security;
using Xunit;

namespace Platform.Tests;

public class ManagedCryptoTests
{
    // Published answers: FIPS 180-2 for SHA-256, RFC 4231 (cases 1, 2 and 6) for HMAC-SHA-256, FIPS 197 (C.3) for AES-256.
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Sha256_gives_the_published_digests(string text, string digest)
    {
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text))));
    }

    /// <summary>
    /// The third key is longer than the 64-byte hash block, which takes the path where HMAC hashes
    /// the key before using it.
    /// </summary>
    [Theory]
    [InlineData("0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", "4869205468657265", "b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7")]
    [InlineData("4a656665", "7768617420646f2079612077616e7420666f72206e6f7468696e673f", "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa",
        "54657374205573696e67204c6172676572205468616e20426c6f636b2d53697a65204b6579202d2048617368204b6579204669727374",
        "60e431591ee0b67f0d8a26aacbf5b77f8e0bc6213728c5140546040f0ee37f54")]
    public void Hmac_sha256_gives_the_published_codes(string key, string message, string code)
    {
        Assert.Equal(code, Convert.ToHexStringLower(HmacSha256.HashData(Convert.FromHexString(key), Convert.FromHexString(message))));
    }

    [Fact]
    public void Aes256_encrypts_the_published_block_and_decrypts_it_back()
    {
        var key = Convert.FromHexString("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f");
        var plain = Convert.FromHexString("00112233445566778899aabbccddeeff");
        var aes = new Aes256Cbc(key);
        // One block under a zero vector is the block cipher itself.
        var cipher = aes.EncryptZeroPadded(plain, new byte[16]);
        // The expected value is 16 bytes long, so input that fills a block exactly gets no extra
        // padding block.
        Assert.Equal("8ea2b7ca516745bfeafc49904b496089", Convert.ToHexStringLower(cipher));
        Assert.Equal(plain, aes.Decrypt(cipher, new byte[16]));
    }

    // Lengths around the block and the hash's block and padding edges, and a long input appended in uneven pieces.
    public static TheoryData<int> Lengths => new() { 0, 1, 15, 16, 17, 31, 32, 55, 56, 63, 64, 65, 119, 120, 127, 128, 1000, 70_001 };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_result_is_the_system_librarys_for_the_same_input(int length)
    {
        // Seeding with the length makes a failing case repeat with the same bytes.
        var random = new Random(length);
        var data = new byte[length];
        random.NextBytes(data);
        // Key sizes fall on both sides of the 64-byte HMAC block: length 31 gives 63 bytes, 32
        // gives 64 and 55 gives 87.
        var key = new byte[32 + length % 70];
        random.NextBytes(key);
        var aesKey = new byte[32];
        random.NextBytes(aesKey);
        var iv = new byte[16];
        random.NextBytes(iv);

        Assert.Equal(SHA256.HashData(data), Sha256.HashData(data));
        Assert.Equal(SHA256.HashData(data), Sha256.HashData(new MemoryStream(data)));
        var pieces = new Sha256();
        // Pieces are 1 to 150 bytes, with the last one cut to what remains, so they start and end
        // at uneven places within the 64-byte blocks. For length 0 the loop never runs, and Finish
        // must give the digest of empty input.
        for (var at = 0; at < length;)
        {
            var take = Math.Min(length - at, 1 + random.Next(150));
            pieces.Append(data.AsSpan(at, take));
            at += take;
        }
        var digest = new byte[32];
        pieces.Finish(digest);
        Assert.Equal(SHA256.HashData(data), digest);
        // After a finish the same object starts afresh.
        pieces.Append(data);
        pieces.Finish(digest);
        Assert.Equal(SHA256.HashData(data), digest);

        Assert.Equal(HMACSHA256.HashData(key, data), HmacSha256.HashData(key, data));

        using var system = Aes.Create();
        system.Key = aesKey;
        // Zero padding fills up to the next multiple of 16 and adds nothing to a full block: 17
        // bytes become 32, 16 stay 16 and 0 stay 0.
        var expected = system.EncryptCbc(data, iv, PaddingMode.Zeros);
        var managed = new Aes256Cbc(aesKey);
        var cipher = managed.EncryptZeroPadded(data, iv);
        Assert.Equal(expected, cipher);
        // PaddingMode.None makes the system library keep the padding zeros, as Decrypt does, so
        // both outputs have the padded length.
        Assert.Equal(system.DecryptCbc(cipher, iv, PaddingMode.None), managed.Decrypt(cipher, iv));
        // Padding zeros can't be told from zeros in the data, so the caller has to cut the result
        // to the length it knows.
        Assert.Equal(data, managed.Decrypt(cipher, iv).AsSpan(0, length).ToArray());
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so an exception derived from ArgumentException
    /// would fail here.
    /// </summary>
    [Fact]
    public void Wrong_sizes_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Aes256Cbc(new byte[16]));
        var aes = new Aes256Cbc(new byte[32]);
        // Five bytes of data are acceptable because they get padded; the 8-byte vector is what
        // must be refused.
        Assert.Throws<ArgumentException>(() => aes.EncryptZeroPadded(new byte[5], new byte[8]));
        // Ciphertext has to be whole 16-byte blocks, and 17 bytes are not.
        Assert.Throws<ArgumentException>(() => aes.Decrypt(new byte[17], new byte[16]));
        // The digest needs 32 bytes, so a buffer one byte short is rejected.
        Assert.Throws<ArgumentException>(() => new Sha256().Finish(new byte[31]));
    }
}
