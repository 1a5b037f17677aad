/*
 * Checks the replay format at two levels: the stream of frames that FrameStreamWriter writes and
 * reads, and the whole file that runRecording encodes and decodes. Most tests build a recording
 * with Synthetic, pass it through Encode, and then look at its size, its decoded values or the
 * reason it is refused. No scene is run, and the seeded random numbers make each case repeat
 * exactly.
 */
using System.Buffers.Binary;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The replay file: small, whole, and refused with a reason when it is not what the game wrote.</summary>
public class ReplayFileTests
{
    /// <summary>A run's header and <paramref name="frames"/> frames at <paramref name="fps"/> with a window's jitter and a key now and then.</summary>
    static runRecording Synthetic(int frames, float fps, int seed = 1)
    {
        var rng = new Random(seed);
        var w = new FrameStreamWriter();
        w.Reset(true, 540, 960);
        var input = default(RawInput);
        for (int f = 0; f < frames; f++)
        {
            // The jitter is at most 0.2 ms either way, so even at 300 fps a frame lasts about 3.1
            // to 3.5 ms and never reaches zero.
            float d = GameClock.RoundDuration((float)(1.0 / fps + (rng.NextDouble() - 0.5) * 0.0004));
            // The flip leaves the key held or released until the next one, about 50 frames later
            // on average.
            if (rng.NextDouble() < 0.02) input.keysDown ^= UInt128.One;
            w.Frame(d, input, true, 540, 960);
        }
        return new runRecording
        {
            gameVersion = "1.2.3", contentVersion = "ABCDEF0123456789", screenWidth = 540, screenHeight = 960,
            frameCount = frames, settlements = 1, endScore = 321, endCause = RunEnd.Saw, walls = new float[16],
            profile = new byte[1500], frames = w.buffer.AsSpan(0, w.length).ToArray(), framesLength = w.length,
            engineAtStart = new FrameStartState { time = 12.5, unscaledTime = 13.25, physicsOwed = 0.0125, timeScale = 1f, seed = -7, draws = 123456 },
            scoreTrace = Enumerable.Range(0, frames / 30).Select(i => (i * 30, i)).ToList(),
        };
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(300f)]
    public void TenMinutesOfARunStayUnderAHundredKilobytes(float fps)
    {
        // That is 36,000, 86,400 and 180,000 frames, so the last case leaves little more than half
        // a byte a frame.
        var r = Synthetic((int)(600 * fps), fps);
        var bytes = r.Encode();
        Assert.True(bytes.Length < 100_000, $"{bytes.Length} bytes at {fps} frames a second");
    }

    [Fact]
    public void EverythingWrittenIsReadBackTheSame()
    {
        var r = Synthetic(5000, 75f, 3);
        var back = runRecording.Decode(r.Encode());
        Assert.Equal(r.Encode(), back.Encode());
        Assert.Equal((r.engineAtStart.draws, r.engineAtStart.seed, r.engineAtStart.physicsOwed), (back.engineAtStart.draws, back.engineAtStart.seed, back.engineAtStart.physicsOwed));
        // Read is given the same starting values as Reset was.
        var a = FrameStreamWriter.Read(r.frames, r.framesLength, true, 540, 960, r.frameCount);
        var b = FrameStreamWriter.Read(back.frames, back.framesLength, true, 540, 960, back.frameCount);
        Assert.Equal(a, b);
        Assert.Equal(5000, a.Count);
    }

    [Fact]
    public void DurationsOffTheStepsAreKeptExactly()
    {
        var w = new FrameStreamWriter();
        w.Reset(true, 540, 960);
        // Compared without tolerance, these include a value just off 1/75, a repeat, a zero and a
        // very long frame.
        float[] durations = { 1f / 60f, 1f / 75f + 1e-7f, 0.0123456f, 1f / 60f, 0f, 2.5f };
        foreach (var d in durations) w.Frame(d, default, true, 540, 960);
        var back = FrameStreamWriter.Read(w.buffer, w.length, true, 540, 960, durations.Length);
        Assert.Equal(durations, back.Select(f => f.duration));
    }

    static byte[] WithVersion(byte[] file, int version)
    {
        var copy = (byte[])file.Clone();
        // Only the two bytes at offset 4 change and no checksum is recomputed, so Decode must name
        // the newer version rather than a checksum mismatch.
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(4), (ushort)version);
        return copy;
    }

    /// <summary>
    /// Each row gives a label, a way to spoil a good file, and words the error must contain. The
    /// huge file is one byte over the limit and must be refused for its size, not as "not a
    /// replay".
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "truncated", f => f[..(f.Length / 2)], "checksum" },
        { "one byte edited", f => { var c = (byte[])f.Clone(); c[40] ^= 1; return c; }, "checksum" },
        { "from a newer version", f => WithVersion(f, runRecording.formatVersion + 1), "newer version" },
        { "not a replay", _ => "hello, this is text"u8.ToArray(), "not a replay" },
        { "empty", _ => new byte[0], "not a replay" },
        { "huge", _ => new byte[runRecording.maxFileBytes + 1], "far more than a replay" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedWithItsReason(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var e = Assert.Throws<FormatException>(() => runRecording.Decode(spoil(Synthetic(500, 60f).Encode())));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void AFileWhoseChecksumHoldsButWhoseValuesDoNotIsRefused()
    {
        // Encoding after the change gives a matching checksum, so only a check of the value itself
        // can refuse the file.
        var r = Synthetic(100, 60f);
        r.gamemode = 9;
        Assert.Contains("game mode 9", Assert.Throws<FormatException>(() => runRecording.Decode(r.Encode())).Message);
        r = Synthetic(100, 60f);
        // The stream still holds 100 frames, so Read must reject a count that leaves one over.
        r.frameCount = 99;
        Assert.Contains("frames", Assert.Throws<FormatException>(() => replayPlayerFrames(r)).Message);
    }

    static List<RecordedFrame> replayPlayerFrames(runRecording r) =>
        FrameStreamWriter.Read(r.frames, r.framesLength, true, r.screenWidth, r.screenHeight, r.frameCount);
}
