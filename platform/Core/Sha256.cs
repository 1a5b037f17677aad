/*
 * Computes a SHA-256 digest in a single call over the complete input. The allocating overload
 * hands a fresh array to the span overload, which runs Block over the whole 64-byte blocks and
 * then over a padded tail built on the stack. Eight state words carry the result from block to
 * block, so blocks must be taken in order, while the 64-word schedule is scratch that Block
 * refills each time. Nothing is kept between calls and the constant table is only read, so
 * concurrent calls share no changing state.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Vornak.Platform;

/// <summary>
/// SHA-256 in managed code. The runtime's own hashes go through the system's OpenSSL, whose two
/// libraries stay mapped (about 3.4 MB resident) once anything is hashed; the replays need only this
/// one digest of a few kilobytes now and then.
/// </summary>
public static class Sha256
{
    public const int hashBytes = 32;

    static readonly uint[] k =
    {
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    };

    /// <summary>The digest of <paramref name="data"/>.</summary>
    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var hash = new byte[hashBytes];
        HashData(data, hash);
        return hash;
    }

    /// <summary>The digest of <paramref name="data"/> into the first 32 bytes of <paramref name="hash"/>.</summary>
    public static void HashData(ReadOnlySpan<byte> data, Span<byte> hash)
    {
        if (hash.Length < hashBytes) throw new ArgumentException("room for fewer than 32 bytes", nameof(hash));
        Span<uint> state = stackalloc uint[] { 0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19 };
        Span<uint> w = stackalloc uint[64];
        // Clearing the low six bits rounds down to a multiple of 64: 150 bytes give 128, leaving
        // 22 for the tail.
        int whole = data.Length & ~63;
        for (int at = 0; at < whole; at += 64) Block(data.Slice(at, 64), state, w);
        // The rest, a one bit, zeros, and the length in bits: one block or two.
        Span<byte> tail = stackalloc byte[128];
        // The zeros between the marker byte and the length come from here; the language does not
        // promise cleared stackalloc memory.
        tail.Clear();
        int rest = data.Length - whole;
        data.Slice(whole).CopyTo(tail);
        tail[rest] = 0x80;
        // Marker and length need nine bytes after the rest, so 55 left-over bytes still fill one
        // block exactly (55 + 9 = 64), while 56 need a second.
        int tailLength = rest < 56 ? 64 : 128;
        BinaryPrimitives.WriteUInt64BigEndian(tail.Slice(tailLength - 8), (ulong)data.Length * 8);
        for (int at = 0; at < tailLength; at += 64) Block(tail.Slice(at, 64), state, w);
        for (int i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(hash.Slice(4 * i), state[i]);
    }

    static void Block(ReadOnlySpan<byte> block, Span<uint> state, Span<uint> w)
    {
        for (int i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block.Slice(4 * i));
        // Sums here and in the rounds must wrap modulo 2^32, so a checked context would break the
        // digest.
        for (int i = 16; i < 64; i++)
        {
            uint a = w[i - 15], b = w[i - 2];
            uint s0 = BitOperations.RotateRight(a, 7) ^ BitOperations.RotateRight(a, 18) ^ (a >> 3);
            uint s1 = BitOperations.RotateRight(b, 17) ^ BitOperations.RotateRight(b, 19) ^ (b >> 10);
            w[i] = w[i - 16] + s0 + w[i - 7] + s1;
        }
        uint h0 = state[0], h1 = state[1], h2 = state[2], h3 = state[3], h4 = state[4], h5 = state[5], h6 = state[6], h7 = state[7];
        for (int i = 0; i < 64; i++)
        {
            uint e1 = BitOperations.RotateRight(h4, 6) ^ BitOperations.RotateRight(h4, 11) ^ BitOperations.RotateRight(h4, 25);
            uint choose = (h4 & h5) ^ (~h4 & h6);
            uint t1 = h7 + e1 + choose + k[i] + w[i];
            uint a0 = BitOperations.RotateRight(h0, 2) ^ BitOperations.RotateRight(h0, 13) ^ BitOperations.RotateRight(h0, 22);
            uint majority = (h0 & h1) ^ (h0 & h2) ^ (h1 & h2);
            uint t2 = a0 + majority;
            // Shifted from h7 downwards so that each word takes its neighbour's old value; t1 and
            // t2 were worked out before any of them changed.
            h7 = h6; h6 = h5; h5 = h4; h4 = h3 + t1;
            h3 = h2; h2 = h1; h1 = h0; h0 = t1 + t2;
        }
        state[0] += h0; state[1] += h1; state[2] += h2; state[3] += h3;
        state[4] += h4; state[5] += h5; state[6] += h6; state[7] += h7;
    }
}
