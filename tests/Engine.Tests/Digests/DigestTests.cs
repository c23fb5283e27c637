/*
 * Checks the engine's own MD5, SHA-256 and HMAC code in two ways: against fixed published vectors,
 * and against .NET's implementations on generated data. The vectors show that the results are
 * right in themselves, while the comparison covers many lengths and keys that the vectors miss.
 * The last test feeds the incremental form in pieces, which must agree with hashing the whole
 * message at once.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Digests;
using Xunit;

namespace Engine.Tests.Digests;

/// <summary>The managed digests against the published test vectors and against the platform's own, message by message.</summary>
public class DigestTests
{
    /// <summary>
    /// The longer messages need a second 64-byte block. The 80 digits overflow the first one, and
    /// the 56-letter SHA-256 message leaves no room there for the padding byte and the 8-byte
    /// length.
    /// </summary>
    public static TheoryData<string, string, string> KnownDigests => new()
    {
        // RFC 1321's suite and FIPS 180-2's examples.
        { "md5", "", "d41d8cd98f00b204e9800998ecf8427e" },
        { "md5", "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { "md5", "12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a" },
        { "sha256", "", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855" },
        { "sha256", "abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad" },
        { "sha256", "abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1" },
    };

    [Theory]
    [MemberData(nameof(KnownDigests))]
    public void Digests_match_the_published_vectors(string algorithm, string message, string hex)
    {
        byte[] data = Encoding.ASCII.GetBytes(message);
        // A name other than "md5" is taken as SHA-256, so a new algorithm in the table needs its
        // own branch here.
        byte[] digest = algorithm == "md5" ? Md5.HashData(data) : Sha256.HashData(data);
        Assert.Equal(hex, Convert.ToHexStringLower(digest));
    }

    /// <summary>
    /// Keys are written in hex, two characters to a byte: 160 characters make 80 bytes and 262 make
    /// 131. Both exceed the 64-byte block, so HMAC must hash the key before using it.
    /// </summary>
    public static TheoryData<string, string, string, string> KnownMacs => new()
    {
        // RFC 2202 cases 2 and 6 (a key longer than a block) and RFC 4231 cases 2 and 6.
        { "md5", "4a656665", "what do ya want for nothing?", "750c783e6ab0b503eaa86e310a5db738" },
        { "md5", new string('a', 160), "Test Using Larger Than Block-Size Key - Hash Key First", "6b1ab7fe4bd7bf8f0b62e6ce61b9d0cd" },
        { "sha256", "4a656665", "what do ya want for nothing?", "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843" },
        { "sha256", new string('a', 262), "Test Using Larger Than Block-Size Key - Hash Key First", "60e431591ee0b67f0d8a26aacbf5b77f8e0bc6213728c5140546040f0ee37f54" },
    };

    [Theory]
    [MemberData(nameof(KnownMacs))]
    public void Keyed_digests_match_the_published_vectors(string algorithm, string keyHex, string message, string hex)
    {
        byte[] key = Convert.FromHexString(keyHex);
        byte[] data = Encoding.ASCII.GetBytes(message);
        byte[] mac = algorithm == "md5" ? Hmac.Md5(key, data) : Hmac.Sha256(key, data);
        Assert.Equal(hex, Convert.ToHexStringLower(mac));
    }

    [Fact]
    public void Every_length_across_the_padding_boundaries_matches_the_platform()
    {
        // The fixed seed repeats the same data and keys on a rerun, so a failing length can be
        // reproduced.
        var random = new Random(7);
        // Lengths around one and two blocks, where the length field spills into an extra block, and a longer message.
        int[] lengths = [.. Enumerable.Range(0, 140), 1000, 65_537];
        foreach (int length in lengths)
        {
            var data = new byte[length];
            random.NextBytes(data);
            // Between 0 and 149 bytes, which allows an empty key as well as keys shorter and
            // longer than a block.
            var key = new byte[random.Next(0, 150)];
            random.NextBytes(key);
            // The two classes differ only in letter case: SHA256 is the platform's and Sha256 the
            // one under test.
            Assert.True(SHA256.HashData(data).AsSpan().SequenceEqual(Sha256.HashData(data)), $"SHA-256 of {length} bytes");
            Assert.True(MD5.HashData(data).AsSpan().SequenceEqual(Md5.HashData(data)), $"MD5 of {length} bytes");
            Assert.True(HMACSHA256.HashData(key, data).AsSpan().SequenceEqual(Hmac.Sha256(key, data)), $"HMAC-SHA256 of {length} bytes, key {key.Length}");
            Assert.True(HMACMD5.HashData(key, data).AsSpan().SequenceEqual(Hmac.Md5(key, data)), $"HMAC-MD5 of {length} bytes, key {key.Length}");
        }
    }

    [Fact]
    public void A_message_fed_in_pieces_has_the_digest_of_the_whole()
    {
        var data = new byte[300];
        new Random(3).NextBytes(data);
        // Traced through 64-byte blocks: 10 + 54 fills the first, 1 opens the second, and 200
        // completes it with 63, passes two whole blocks and leaves 9. The last 35 make 44 waiting
        // bytes for Finish to pad.
        var sha = new Sha256();
        // Pieces that start inside a partly filled block, fill it exactly, and span several blocks.
        foreach (var (start, length) in new[] { (0, 10), (10, 54), (64, 1), (65, 200), (265, 35) }) sha.Append(data.AsSpan(start, length));
        var digest = new byte[Sha256.HashSizeInBytes];
        sha.Finish(digest);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(data)), Convert.ToHexStringLower(digest));
    }
}
