/*
 * Turns one recorded run into a compact byte file and back. Encode writes the fields through a
 * ByteWriter, compresses that payload with Brotli, puts the magic bytes and format version in
 * front and a SHA-256 of all of it behind. Decode takes these layers off in turn: size, magic,
 * version and checksum are tested before anything is unpacked, then Read pulls the fields through
 * a ByteReader and Check tests their ranges. Fields carry no tags, so Encode and Read must keep
 * the same order and number encodings, and a change of layout needs a new format version with a
 * branch in Read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>How a recorded run ended.</summary>
public enum RunEnd : byte { Left = 0, Spike = 1, SwitchSpike = 2, Saw = 3, Missile = 4, Cleared = 5 }

/// <summary>
/// One run as it was played: what it started from (the profile, the mode and stage, the engine's clocks
/// and random state, the walls), every frame's real duration and input, and how it ended. Kept as a
/// small binary file with a version and a checksum.
/// </summary>
public sealed class runRecording
{
    /// <summary>2: the controls the run was played with, and key bits past the first 32.</summary>
    public const int formatVersion = 2;
    static readonly byte[] magic = "VKRP"u8.ToArray();
    /// <summary>Anything larger is no recording of ours (a ten-minute run is far below it).</summary>
    public const int maxFileBytes = 4 << 20;
    /// <summary>Six hours at 300 frames a second.</summary>
    public const int maxFrames = 6 * 3600 * 300;
    /// <summary>Frame durations are kept in steps of this many per second when they fall on one (the window's do).</summary>
    public const float durationSteps = GameClock.durationSteps;

    public string gameVersion = "", contentVersion = "";
    /// <summary>
    /// A stage of -1 means the run was not on a stage; ToString then names the mode and difficulty
    /// instead.
    /// </summary>
    public int gamemode, difficulty, stage = -1, character, startArgument, menuAtStart;
    /// <summary>The character's shield as the run found it: bought in the menus, or left over from a run that was left with one.</summary>
    public int shieldType;
    public float shieldTimer, glow;
    public bool shieldBroke;
    public bool extraShield, usedGemDouble;
    /// <summary>Where in its frame the run began, and whether the controller's own frame step began it.</summary>
    public FramePhase startPhase;
    public bool startedByController;
    public int screenWidth, screenHeight;
    public FrameStartState engineAtStart;
    public LatchState inputBefore;
    /// <summary>The walls' and backgrounds' places (see <see cref="wallMove"/>), so the field looks the same.</summary>
    public float[] walls = new float[0];
    public int wallType;
    public byte[] profile = new byte[0];
    /// <summary>The keys and buttons the run was played with (files before format 2 were played with the defaults).</summary>
    public controlBindings bindings = controlBindings.Defaults();

    public int endScore;
    public RunEnd endCause;
    public int settlements;
    public int frameCount;
    /// <summary>(frame, score) wherever the score changed: where a replay parts from its recording shows here.</summary>
    public List<(int frame, int score)> scoreTrace = new();
    /// <summary>The frames, as <see cref="FrameStream"/> writes them, before compression.</summary>
    public byte[] frames = new byte[0];
    /// <summary>
    /// How many bytes of frames count. Encode writes just these, so the array may be longer; Read
    /// makes both the same length.
    /// </summary>
    public int framesLength;

    /// <summary>
    /// MemberwiseClone copies references, so the copy shares walls, profile, scoreTrace and frames
    /// with this object; only the bindings are duplicated. Give the copy a new list or array, as
    /// runRecorder.Settle does for the trace and frames, rather than changing a shared one in
    /// place.
    /// </summary>
    public runRecording Copy()
    {
        var c = (runRecording)MemberwiseClone();
        c.bindings = bindings.Copy();
        return c;
    }

    public byte[] Encode()
    {
        var b = new ByteWriter();
        b.Str(gameVersion);
        b.Str(contentVersion);
        // Read takes these in the same order. They go through VarS because some may be negative: a
        // stage of -1 becomes 1 and costs one byte.
        foreach (var v in new[] { gamemode, difficulty, stage, character, startArgument, menuAtStart, (int)startPhase, screenWidth, screenHeight, wallType, shieldType })
            b.VarS(v);
        // Four flags share a byte: with only extraShield and shieldBroke set it is 1 | 8 = 9. A
        // further flag can take bit 16 without moving the fields after it.
        b.Byte((byte)((extraShield ? 1 : 0) | (usedGemDouble ? 2 : 0) | (startedByController ? 4 : 0) | (shieldBroke ? 8 : 0)));
        b.F32(shieldTimer);
        b.F32(glow);
        b.F64(engineAtStart.time);
        b.F64(engineAtStart.unscaledTime);
        b.F64(engineAtStart.physicsOwed);
        b.F32(engineAtStart.timeScale);
        b.VarS(engineAtStart.seed);
        b.VarS(engineAtStart.draws);
        b.VarU128(inputBefore.held);
        b.Byte((byte)(inputBefore.touchHeld ? 1 : 0));
        b.F32(inputBefore.touchPosition.X);
        b.F32(inputBefore.touchPosition.Y);
        b.VarU((uint)walls.Length);
        foreach (var w in walls) b.F32(w);
        b.VarU((uint)profile.Length);
        b.Bytes(profile);
        // Controls are stored as names, not indices, so the file does not depend on the order of
        // the action or key tables. Each entry is action, key, button.
        b.VarU(Controls.count);
        for (int a = 0; a < Controls.count; a++)
        {
            b.Str(Controls.names[a]);
            b.Str(InputState.KeyNames[bindings.keys[a]]);
            b.Str(GamepadMap.NameOf(bindings.buttons[a]));
        }
        b.VarS(endScore);
        b.Byte((byte)endCause);
        b.VarS(settlements);
        b.VarS(frameCount);
        b.VarU((uint)scoreTrace.Count);
        // The trace is stored as differences, which stay small and so take few bytes. (0, 0),
        // (120, 10), (121, 30) is written as 0 0, 120 10, 1 20.
        int lastFrame = 0, lastScore = 0;
        foreach (var (f, s) in scoreTrace)
        {
            b.VarS(f - lastFrame);
            b.VarS(s - lastScore);
            lastFrame = f;
            lastScore = s;
        }
        b.VarU((uint)framesLength);
        b.Bytes(frames.AsSpan(0, framesLength));
        var payload = b.ToArray();

        // Magic and version stay outside the compression, so Decode can judge them without
        // unpacking anything.
        var file = new ByteWriter();
        file.Bytes(magic);
        file.U16(formatVersion);
        file.Bytes(Compress(payload));
        var body = file.ToArray();
        // The last 32 bytes are the SHA-256 digest, which covers the magic and version as well as
        // the compressed payload.
        var all = new byte[body.Length + 32];
        body.CopyTo(all, 0);
        Sha256.HashData(body).CopyTo(all, body.Length);
        return all;
    }

    static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        // The Brotli stream writes its last bytes when it is disposed, so this inner using has to
        // end before ToArray; read earlier, the result would be cut short. leaveOpen keeps the
        // memory stream usable afterwards.
        using (var br = new BrotliStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) br.Write(data);
        return ms.ToArray();
    }

    /// <summary>The unpacked contents are never larger than this.</summary>
    const int maxPayloadBytes = 64 << 20;

    /// <summary>Reads a recording; anything wrong with it is a <see cref="FormatException"/> that says what, in words for the player.</summary>
    public static runRecording Decode(byte[] bytes)
    {
        if (bytes.Length > maxFileBytes) throw new FormatException($"it is {bytes.Length} bytes long, far more than a replay");
        // The shortest length let through is 4 + 2 + 32 = 38 bytes, which keeps the version read
        // and the checksum slice below inside the array.
        if (bytes.Length < magic.Length + 2 + 32 || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new FormatException("it is not a replay file");
        // The version is judged before the checksum and the contents, so a file from a later
        // format is reported as newer even if the rest of its layout has changed.
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(magic.Length));
        if (version > formatVersion) throw new FormatException($"it was made by a newer version of the game (replay format {version}; this game reads {formatVersion})");
        if (version < 1) throw new FormatException($"its replay format {version} is unknown");
        int bodyLength = bytes.Length - 32;
        if (!Sha256.HashData(bytes.AsSpan(0, bodyLength)).AsSpan().SequenceEqual(bytes.AsSpan(bodyLength)))
            throw new FormatException("it is damaged or was changed (its checksum does not match)");
        var payload = Decompress(bytes, magic.Length + 2, bodyLength - magic.Length - 2);
        // ByteReader signals a payload that runs short with IndexOutOfRangeException; here it
        // becomes the FormatException that callers expect.
        try { return Read(new ByteReader(payload, 0, payload.Length), version); }
        catch (IndexOutOfRangeException) { throw new FormatException("it ends too early"); }
    }

    static runRecording Read(ByteReader r, int version)
    {
        // An object initializer runs its assignments in written order, so the order of these lines
        // is the file's layout. Moving one would hand its bytes to another field.
        var x = new runRecording
        {
            gameVersion = r.Str(),
            contentVersion = r.Str(),
            gamemode = r.VarS32(),
            difficulty = r.VarS32(),
            stage = r.VarS32(),
            character = r.VarS32(),
            startArgument = r.VarS32(),
            menuAtStart = r.VarS32(),
            startPhase = (FramePhase)r.VarS32(),
            screenWidth = r.VarS32(),
            screenHeight = r.VarS32(),
            wallType = r.VarS32(),
            shieldType = r.VarS32(),
        };
        byte flags = r.Byte();
        x.extraShield = (flags & 1) != 0;
        x.usedGemDouble = (flags & 2) != 0;
        x.startedByController = (flags & 4) != 0;
        x.shieldBroke = (flags & 8) != 0;
        x.shieldTimer = r.F32();
        x.glow = r.F32();
        x.engineAtStart = new FrameStartState
        {
            time = r.F64(), unscaledTime = r.F64(), physicsOwed = r.F64(), timeScale = r.F32(),
            seed = r.VarS32(), draws = r.VarS(),
        };
        x.inputBefore = new LatchState { held = r.VarU128(), touchHeld = r.Byte() != 0, touchPosition = new Vector2(r.F32(), r.F32()) };
        // Count refuses a length above 64 before the array is allocated, so a wrong length cannot
        // ask for a huge one.
        x.walls = new float[r.Count(64)];
        for (int i = 0; i < x.walls.Length; i++) x.walls[i] = r.F32();
        x.profile = r.Bytes(r.Count(NrbfRecordReader.MaxBytes));
        // Version 1 has no controls section and continues straight with the end score; its
        // bindings keep the defaults from the field's initializer.
        if (version >= 2)
        {
            var keys = new Dictionary<string, string>();
            var buttons = new Dictionary<string, string>();
            int n = r.Count(Controls.count);
            for (int i = 0; i < n; i++)
            {
                var action = r.Str();
                // The key name is read before the button name, as Encode wrote them. TryAdd
                // returns false for an action already present, which refuses the file instead of
                // letting one entry win.
                if (!keys.TryAdd(action, r.Str()) || !buttons.TryAdd(action, r.Str())) throw new FormatException("its controls name an action twice");
            }
            x.bindings = controlBindings.FromNames(keys, buttons, out var why);
            if (why != null) throw new FormatException($"its controls are not ones the game can play with ({why})");
        }
        x.endScore = r.VarS32();
        x.endCause = (RunEnd)r.Byte();
        x.settlements = r.VarS32();
        x.frameCount = r.VarS32();
        int traces = r.Count(maxFrames);
        // Running sums undo the differences: 0 0, 120 10, 1 20 comes back as (0, 0), (120, 10),
        // (121, 30).
        int frame = 0, score = 0;
        for (int i = 0; i < traces; i++)
        {
            frame += r.VarS32();
            score += r.VarS32();
            x.scoreTrace.Add((frame, score));
        }
        x.framesLength = r.Count(maxPayloadBytes);
        x.frames = r.Bytes(x.framesLength);
        // Bytes left over mean the writer and this reader disagree about the layout, so the values
        // read so far cannot be relied on either.
        if (!r.atEnd) throw new FormatException("it has bytes after its end");
        x.Check();
        return x;
    }

    static byte[] Decompress(byte[] file, int offset, int count)
    {
        try
        {
            using var br = new BrotliStream(new MemoryStream(file, offset, count), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[1 << 16];
            int n;
            while ((n = br.Read(chunk, 0, chunk.Length)) > 0)
            {
                // A small file can expand enormously, so the total is tested before each chunk is
                // written and the output never grows past the limit.
                if (output.Length + n > maxPayloadBytes) throw new FormatException("it unpacks to far more than a replay");
                output.Write(chunk, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException) { throw new FormatException("it cannot be unpacked"); }
    }

    /// <summary>The values a replay will act on, each in its range.</summary>
    void Check()
    {
        // The message is built before the call even when the test passes, so keep these texts
        // cheap, above all in the loops.
        static void Need(bool ok, string what) { if (!ok) throw new FormatException(what); }
        Need(gamemode is >= 0 and <= 3, $"its game mode {gamemode} does not exist");
        Need(difficulty is >= 0 and <= 3, $"its difficulty {difficulty} does not exist");
        Need(stage >= -1 && stage < 10000, $"its stage {stage} does not exist");
        Need(startArgument is >= -1 and <= 3, $"its start {startArgument} is not one of the game's");
        Need(shieldType is PowerUps.Shield or PowerUps.SuperShield, $"its shield {shieldType} is not one of the game's");
        Need(float.IsFinite(shieldTimer) && shieldTimer is >= 0 and <= 10000 && float.IsFinite(glow) && glow is >= -10 and <= 10, "its shield is out of range");
        // Casting a number to an enum accepts values it does not define, so Read can produce an
        // unnamed phase or end; both are caught here and on the next line.
        Need(Enum.IsDefined(startPhase), $"its start phase {(int)startPhase} is unknown");
        Need(Enum.IsDefined(endCause), $"its end {(int)endCause} is unknown");
        Need(screenWidth is >= 16 and <= 16384 && screenHeight is >= 16 and <= 16384, $"its screen {screenWidth}x{screenHeight} is not a screen");
        Need(frameCount is > 0 and <= maxFrames, $"its {frameCount} frames are not a run");
        Need(settlements is >= 1 and <= 16, $"its {settlements} settlements are not a run");
        Need(endScore >= 0, $"its score {endScore} is not a score");
        Need(engineAtStart.draws >= 0 && engineAtStart.draws < 1L << 36, "its random state is out of range");
        // The owed physics must lie in 0 up to but not including 1; the clocks need only be finite
        // and not negative.
        Need(double.IsFinite(engineAtStart.time) && double.IsFinite(engineAtStart.unscaledTime) && engineAtStart.time >= 0
            && engineAtStart.unscaledTime >= 0 && engineAtStart.physicsOwed is >= 0 and < 1, "its clocks are out of range");
        Need(float.IsFinite(engineAtStart.timeScale) && engineAtStart.timeScale is >= 0 and <= 100, "its time scale is out of range");
        foreach (var w in walls) Need(float.IsFinite(w), "its walls are out of place");
        // Frames must strictly rise, so two entries for the same frame are refused too. Starting
        // at 1 lets an empty or single-entry trace pass.
        for (int i = 1; i < scoreTrace.Count; i++) Need(scoreTrace[i].frame > scoreTrace[i - 1].frame, "its score trace goes back in time");
    }

    /// <summary>A short text of what the run was, for the log and the command line.</summary>
    public override string ToString() =>
        $"{(stage >= 0 ? $"stage {stage}" : $"mode {gamemode} difficulty {difficulty}")}, score {endScore}, {endCause}, {frameCount} frames";
}

/// <summary>Little-endian values and variable-length integers, for the replay format.</summary>
sealed class ByteWriter
{
    byte[] buf = new byte[256];
    int n;

    /// <summary>
    /// Grows to double the size or to what is needed, whichever is larger: with 250 of 256 bytes
    /// used, 600 more gives 850. It may replace buf, so call it before taking a span of the buffer.
    /// </summary>
    void Need(int more)
    {
        if (n + more > buf.Length) Array.Resize(ref buf, Math.Max(buf.Length * 2, n + more));
    }

    public void Byte(byte v) { Need(1); buf[n++] = v; }
    public void Bytes(ReadOnlySpan<byte> v) { Need(v.Length); v.CopyTo(buf.AsSpan(n)); n += v.Length; }
    public void U16(int v) { Need(2); BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(n), (ushort)v); n += 2; }
    public void F32(float v) { Need(4); BinaryPrimitives.WriteSingleLittleEndian(buf.AsSpan(n), v); n += 4; }
    public void F64(double v) { Need(8); BinaryPrimitives.WriteDoubleLittleEndian(buf.AsSpan(n), v); n += 8; }
    /// <summary>
    /// Seven bits a byte, lowest first, with the top bit set while more follow. 300 becomes AC 02:
    /// its low seven bits are 2C, plus 80, then 300 &gt;&gt; 7 = 2. Zero still takes one byte.
    /// </summary>
    public void VarU(ulong v)
    {
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }
    public void VarU128(UInt128 v)
    {
        while (v >= 0x80) { Byte((byte)((byte)v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }
    /// <summary>
    /// Folds the sign into the lowest bit, so small negatives stay short: 0, -1, 1, -2 become 0, 1,
    /// 2, 3. Cast directly, -1 would fill all 64 bits and take ten bytes.
    /// </summary>
    public void VarS(long v) => VarU((ulong)((v << 1) ^ (v >> 63)));
    /// <summary>
    /// The length counts UTF-8 bytes, not characters. ByteReader.Str accepts at most 256 of them,
    /// so longer text could not be read back.
    /// </summary>
    public void Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        VarU((uint)bytes.Length);
        Bytes(bytes);
    }
    public byte[] ToArray() => buf.AsSpan(0, n).ToArray();
}

/// <summary>
/// Reads what ByteWriter wrote. Each read makes sure its bytes are there before moving on: running
/// short throws IndexOutOfRangeException, while a malformed number or length throws FormatException
/// itself.
/// </summary>
sealed class ByteReader
{
    readonly byte[] buf;
    int at;
    readonly int end;

    public ByteReader(byte[] buf, int start, int end)
    {
        this.buf = buf;
        at = start;
        this.end = end;
    }

    public bool atEnd => at == end;
    void Need(int k) { if (at + k > end) throw new IndexOutOfRangeException(); }
    public byte Byte() { Need(1); return buf[at++]; }
    public byte[] Bytes(int k) { Need(k); var v = buf.AsSpan(at, k).ToArray(); at += k; return v; }
    public float F32() { Need(4); var v = BinaryPrimitives.ReadSingleLittleEndian(buf.AsSpan(at)); at += 4; return v; }
    public double F64() { Need(8); var v = BinaryPrimitives.ReadDoubleLittleEndian(buf.AsSpan(at)); at += 8; return v; }
    /// <summary>
    /// Ten bytes at most, enough for 64 bits; if the tenth still says more follow, the number is
    /// refused. AC 02 gives 2C + (2 &lt;&lt; 7) = 44 + 256 = 300.
    /// </summary>
    public ulong VarU64()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw new FormatException("a number in it is too long");
    }
    public uint VarU()
    {
        ulong v = VarU64();
        if (v > uint.MaxValue) throw new FormatException("a number in it is out of range");
        return (uint)v;
    }
    /// <summary>Key bits: older files wrote fewer of them the same way, so they read alike.</summary>
    public UInt128 VarU128()
    {
        UInt128 v = 0;
        for (int shift = 0; shift < 128; shift += 7)
        {
            byte b = Byte();
            v |= (UInt128)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw new FormatException("a number in it is too long");
    }
    /// <summary>
    /// Undoes the sign folding: 3 has its low bit set, so 1 ^ -1 = -2, while 2 gives 1 ^ 0 = 1.
    /// </summary>
    public long VarS() { ulong u = VarU64(); return (long)(u >> 1) ^ -(long)(u & 1); }
    public int VarS32()
    {
        long v = VarS();
        if (v < int.MinValue || v > int.MaxValue) throw new FormatException("a number in it is out of range");
        return (int)v;
    }
    /// <summary>A length or count, at most <paramref name="max"/>.</summary>
    public int Count(int max)
    {
        uint v = VarU();
        // The comparison widens both sides to long, so a value past int.MaxValue is refused here
        // rather than turning negative in the cast.
        if (v > max) throw new FormatException($"a length in it ({v}) is out of range");
        return (int)v;
    }
    public string Str()
    {
        int k = Count(256);
        // Without this test GetString would throw an ArgumentOutOfRangeException on a short
        // buffer, which Decode does not turn into a FormatException.
        Need(k);
        var s = Encoding.UTF8.GetString(buf, at, k);
        at += k;
        return s;
    }
}
