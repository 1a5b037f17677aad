/*
 * Feeds Sha256.HashData messages with known digests and pseudo-random bytes of many lengths,
 * through the form that returns an array and the form that writes into a caller's span, which may
 * be longer than the digest but not shorter.
 */
using System.Text;
using Vornak.Platform;

namespace Vornak.Tests.Core;

/// <summary>The replays' digest: the standard's published examples, and the runtime's own SHA-256 at every padding boundary.</summary>
public class Sha256Tests
{
    [Theory]
    // message (repeated), times, digest
    [InlineData("abc", 1, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", 1, "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", 1, "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu", 1, "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    [InlineData("a", 1_000_000, "cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0")]
    public void The_published_examples_give_their_digests(string message, int times, string digest)
    {
        // ASCII gives one byte per character, so the last example is a million bytes long and
        // spans many blocks.
        var data = Encoding.ASCII.GetBytes(new StringBuilder().Insert(0, message, times).ToString());
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(data)));
    }

    [Fact]
    public void Every_length_across_the_one_and_two_block_tails_matches_the_runtimes_digest()
    {
        var data = new byte[300];
        new Random(7).NextBytes(data);
        // Eight bytes longer than a digest and reused for each length; only the first 32 bytes
        // count.
        Span<byte> into = stackalloc byte[40];
        // Padding adds one byte and an 8-byte length to fill blocks of 64: 55 bytes still fit one
        // block (55 + 1 + 8 = 64), while 56 need a second.
        for (int n = 0; n <= data.Length; n++)
        {
            var expected = System.Security.Cryptography.SHA256.HashData(data.AsSpan(0, n));
            Assert.True(expected.AsSpan().SequenceEqual(Sha256.HashData(data.AsSpan(0, n))), $"{n} bytes");
            Sha256.HashData(data.AsSpan(0, n), into);
            Assert.True(expected.AsSpan().SequenceEqual(into[..32]), $"{n} bytes, into a span");
        }
        // One byte short of a digest must be refused, not filled with a truncated one.
        Assert.Throws<ArgumentException>(() => Sha256.HashData(data, new byte[31]));
    }
}
