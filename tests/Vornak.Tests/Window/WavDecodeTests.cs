/*
 * Builds small WAV files in memory and reads them back with WavFile.Read, checking the channel
 * count and the interleaved samples for 8, 16 and 24 bit integers and 32 bit floats.
 */
using System.Buffers.Binary;
using System.Text;
using Vornak.Platform.Audio;

namespace Vornak.Tests.Window;

/// <summary>Sample values as each PCM width stores them, read back to [-1, 1].</summary>
public class WavDecodeTests
{
    static byte[] Wav(int format, int bits, int channels, byte[] data)
    {
        var b = new List<byte>();
        b.AddRange(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own 8 leading bytes: 4 for "WAVE", 24 for the fmt chunk and
        // 8 for the data header make 36.
        b.AddRange(BitConverter.GetBytes(36 + data.Length));
        b.AddRange(Encoding.ASCII.GetBytes("WAVEfmt "));
        // Holds the chunk's 4-byte size and its 16-byte body, so each field sits 4 bytes later
        // here than in the body.
        var fmt = new byte[20];
        BinaryPrimitives.WriteUInt32LittleEndian(fmt, 16);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(4), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(6), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), 8000);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(12), (uint)(8000 * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
        b.AddRange(fmt);
        b.AddRange(Encoding.ASCII.GetBytes("data"));
        // The size counts a trailing odd byte too: 9 for the two-channel case, which still has to
        // give 4 samples.
        b.AddRange(BitConverter.GetBytes(data.Length));
        b.AddRange(data);
        return b.ToArray();
    }

    [Theory]
    // format, bits, channels, the data bytes (little-endian), the samples expected
    [InlineData(1, 16, 1, new byte[] { 0, 0, 0, 0x40, 0, 0xC0, 0xFF, 0x7F, 0, 0x80 }, new[] { 0f, 0.5f, -0.5f, 32767f / 32768f, -1f })]
    // a stray byte after the last whole frame is not a sample
    [InlineData(1, 16, 2, new byte[] { 0, 0x40, 0, 0xC0, 0, 0x20, 0, 0xE0, 7 }, new[] { 0.5f, -0.5f, 0.25f, -0.25f })]
    [InlineData(1, 8, 1, new byte[] { 128, 192, 64, 0 }, new[] { 0f, 0.5f, -0.5f, -1f })]
    [InlineData(1, 24, 1, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(3, 32, 1, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0x80, 0xBE }, new[] { 0.5f, -0.25f })]
    public void EachEncodingReadsToTheSameScale(int format, int bits, int channels, byte[] data, float[] expected)
    {
        // Full scale is half the integer range: 0x4000 gives 16384 / 32768 = 0.5, while 8-bit data
        // is unsigned around 128, so 192 gives 64 / 128 = 0.5.
        var wav = WavFile.Read(Wav(format, bits, channels, data));
        Assert.Equal(channels, wav.Channels);
        Assert.Equal(expected, wav.Samples);
    }
}
