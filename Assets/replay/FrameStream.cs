/*
 * Packs each frame's duration, input, focus and screen size into a byte buffer, and unpacks such
 * bytes into a list of full frames. The writer is used by calling Reset at a run's start and Frame
 * once per frame, then taking the first length bytes of buffer. Each record is a difference from
 * the state the records before it built up, so reading must begin at the first byte, with the same
 * focus and size that Reset was given. replayPlayer.Open reads a recording this way before it
 * builds a game.
 */
using System.Buffers.Binary;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// A run's frames as bytes, one record a frame: a tag, then only what changed since the frame before
/// (the duration in steps of <see cref="runRecording.durationSteps"/>, or the exact value when it falls
/// on none; the input; the focus; the screen). Written into a buffer kept between runs, so a steady
/// frame allocates nothing.
/// </summary>
public sealed class FrameStreamWriter
{
    // A frame that changes nothing but its duration, within ±7 steps of the reference, is one byte below 15;
    // any other frame is 0x80 with flags, then what they say follows.
    const int near = 7;
    /// <summary>
    /// The low two bits are a kind, not flags: one of three ways to store the duration, with 3
    /// refused by Read. The three flags above them combine freely, and 3 + 4 + 8 + 16 gives the 31
    /// that Read masks with.
    /// </summary>
    const byte extended = 0x80, kindMask = 3, nearReference = 0, newReference = 1, exactDuration = 2,
        inputChanged = 4, focusChanged = 8, screenChanged = 16;

    /// <summary>
    /// Reset leaves this array in place and Frame may replace it with a larger one, so take buffer
    /// again after writing; bytes from length on are leftovers.
    /// </summary>
    byte[] buf = new byte[1 << 16];
    int n;
    /// <summary>
    /// Steps of the last duration written in full, or -1 before there is one. Near records are
    /// measured from it without moving it, and Read must follow the same rule.
    /// </summary>
    int reference;
    RawInput lastInput;
    bool lastFocus;
    int lastW, lastH;
    public int frames { get; private set; }
    public int length => n;
    public byte[] buffer => buf;

    public void Reset(bool focus, int width, int height)
    {
        n = 0;
        frames = 0;
        // With no reference the first frame cannot be a near one, so it carries its whole
        // duration; Read starts from -1 as well.
        reference = -1;
        lastInput = default;
        lastFocus = focus;
        lastW = width;
        lastH = height;
    }

    public void Frame(float duration, in RawInput input, bool focus, int width, int height)
    {
        // A frame record is at most about 40 bytes; grow well ahead, by doubling, so growth is rare.
        if (n + 64 > buf.Length) Array.Resize(ref buf, buf.Length * 2);
        int steps = (int)MathF.Round(duration * runRecording.durationSteps);
        // Steps are used only when dividing them back gives the very same float, so a replay gets
        // exactly the duration that was played.
        bool stepped = steps >= 0 && steps < 1 << 24 && steps / runRecording.durationSteps == duration;
        bool inputMoved = !input.Equals(lastInput), focusMoved = focus != lastFocus, screenMoved = width != lastW || height != lastH;
        int dev = steps - reference;
        bool close = stepped && reference >= 0 && dev >= -near && dev <= near;
        if (close && !inputMoved && !focusMoved && !screenMoved)
        {
            // With a reference of 1000, a frame of 1003 steps is written as 3 + 7 = 10, and Read
            // gets back 1000 + 10 - 7 = 1003.
            buf[n++] = (byte)(dev + near);
            frames++;
            return;
        }
        // The tag's place is kept free here and filled at the end, once it is known which flags
        // the record needs.
        int tagAt = n++;
        byte tag = extended;
        if (!stepped)
        {
            tag |= exactDuration;
            BinaryPrimitives.WriteSingleLittleEndian(buf.AsSpan(n), duration);
            n += 4;
        }
        else if (close)
        {
            tag |= nearReference;
            buf[n++] = (byte)(dev + near);
        }
        else
        {
            tag |= newReference;
            VarU((uint)steps);
            reference = steps;
        }
        if (inputMoved)
        {
            tag |= inputChanged;
            VarU128(input.keysDown);
            VarU128(input.keysPressed);
            // The position takes 8 bytes, so it is written only when it differs; a key press with
            // a still pointer leaves it out.
            bool moved = input.touchPosition != lastInput.touchPosition;
            buf[n++] = (byte)((input.touch ? 1 : 0) | (input.touchPressed ? 2 : 0) | (input.touchReleased ? 4 : 0) | (moved ? 8 : 0));
            if (moved)
            {
                BinaryPrimitives.WriteSingleLittleEndian(buf.AsSpan(n), input.touchPosition.X);
                BinaryPrimitives.WriteSingleLittleEndian(buf.AsSpan(n + 4), input.touchPosition.Y);
                n += 8;
            }
            lastInput = input;
        }
        if (focusMoved)
        {
            // The flag alone is enough, with no byte after it: Read flips the focus it holds.
            tag |= focusChanged;
            lastFocus = focus;
        }
        if (screenMoved)
        {
            tag |= screenChanged;
            VarU((uint)width);
            VarU((uint)height);
            lastW = width;
            lastH = height;
        }
        buf[tagAt] = tag;
        frames++;
    }

    void VarU(uint v)
    {
        // Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes
        // 0xAC, 0x02.
        while (v >= 0x80) { buf[n++] = (byte)(v | 0x80); v >>= 7; }
        buf[n++] = (byte)v;
    }

    // Key bits; the first ones (the keys recordings have always held) come first, so a file keeps its size.
    void VarU128(UInt128 v)
    {
        while (v >= 0x80) { buf[n++] = (byte)((byte)v | 0x80); v >>= 7; }
        buf[n++] = (byte)v;
    }

    /// <summary>Reads frames back; a record that does not parse is a <see cref="FormatException"/>.</summary>
    public static List<RecordedFrame> Read(byte[] data, int length, bool focus, int width, int height, int expectedFrames)
    {
        // The expected count comes from the recording, so it reserves room for at most 1 << 20
        // frames up front; the list still grows past that if needed.
        var list = new List<RecordedFrame>(Math.Min(expectedFrames, 1 << 20));
        var r = new ByteReader(data, 0, length);
        int reference = -1;
        var input = default(RawInput);
        float Near(byte b)
        {
            if (b > 2 * near) throw new FormatException("a frame in it is not one");
            if (reference < 0) throw new FormatException("its first frame has no duration");
            int steps = reference + b - near;
            // A small reference can be undercut: reference 3 with byte 0 would give -4 steps.
            if (steps < 0) throw new FormatException("a frame's duration in it is out of range");
            return steps / runRecording.durationSteps;
        }
        try
        {
            while (!r.atEnd)
            {
                if (list.Count >= expectedFrames) throw new FormatException("it has more frames than it says");
                byte tag = r.Byte();
                // Below 0x80 the tag is itself the duration byte, and everything else carries over
                // from the frame before; Near refuses 15 to 127.
                if (tag < extended)
                {
                    list.Add(new RecordedFrame { duration = Near(tag), input = input, focus = focus, width = width, height = height });
                    continue;
                }
                // Refuses the two bits no flag uses, 0x20 and 0x40, and the unused kind 3.
                if ((tag & ~(extended | 31)) != 0 || (tag & kindMask) == 3) throw new FormatException("a frame in it is not one");
                float duration;
                switch (tag & kindMask)
                {
                    case exactDuration:
                        duration = r.F32();
                        if (!float.IsFinite(duration) || duration < 0f || duration > 1000f) throw new FormatException("a frame's duration in it is out of range");
                        break;
                    case nearReference:
                        duration = Near(r.Byte());
                        break;
                    default:
                        reference = (int)r.VarU();
                        if (reference >= 1 << 24) throw new FormatException("a frame's duration in it is out of range");
                        duration = reference / runRecording.durationSteps;
                        break;
                }
                if ((tag & inputChanged) != 0)
                {
                    input.keysDown = r.VarU128();
                    input.keysPressed = r.VarU128();
                    byte t = r.Byte();
                    if ((t & ~15) != 0) throw new FormatException("a frame's input in it is not one");
                    input.touch = (t & 1) != 0;
                    input.touchPressed = (t & 2) != 0;
                    input.touchReleased = (t & 4) != 0;
                    // Without this bit the pointer stays where an earlier record put it.
                    if ((t & 8) != 0)
                    {
                        input.touchPosition = new Vector2(r.F32(), r.F32());
                        if (!float.IsFinite(input.touchPosition.X) || !float.IsFinite(input.touchPosition.Y))
                            throw new FormatException("a frame's pointer in it is out of place");
                    }
                }
                if ((tag & focusChanged) != 0) focus = !focus;
                if ((tag & screenChanged) != 0)
                {
                    width = (int)r.VarU();
                    height = (int)r.VarU();
                    if (width is < 16 or > 16384 || height is < 16 or > 16384) throw new FormatException("a frame's screen in it is not a screen");
                }
                list.Add(new RecordedFrame { duration = duration, input = input, focus = focus, width = width, height = height });
            }
        }
        catch (IndexOutOfRangeException) { throw new FormatException("its last frame ends too early"); }
        // Catches data that stops cleanly between two records, which parses well but is short of
        // frames.
        if (list.Count != expectedFrames) throw new FormatException($"it holds {list.Count} frames, not the {expectedFrames} it says");
        return list;
    }
}

/// <summary>
/// One frame in full rather than as a difference, so replayPlayer can apply it without looking at
/// earlier ones.
/// </summary>
public struct RecordedFrame
{
    public float duration;
    public RawInput input;
    public bool focus;
    public int width, height;
}
