using Microsoft.Win32.SafeHandles;

namespace Vornak.Platform.Audio;

/// <summary>
/// The samples of a long clip (the music), read from its file in blocks as they are played rather
/// than decoded whole: a few blocks are held, the one being played and the next, which a reader
/// thread decodes ahead. The first block stays, so a restart or a loop to the start sounds at once,
/// and so do the blocks a jump landed on (the music's loop jumps back to the same place every
/// time). A block the reader has not brought in time is read by the mixer itself, so the sound is
/// always the same as the whole file's. A file that no longer reads as it did when its header was
/// first read makes the clip silent, with the reason in <see cref="failure"/>.
/// </summary>
public sealed class ClipStream
{
    public const int blockShift = 14;
    /// <summary>Sample frames a block: about a third of a second at 44.1 kHz.</summary>
    public const int blockFrames = 1 << blockShift;
    /// <summary>Blocks held at once; at most <see cref="keptMost"/> of them are kept for jumps.</summary>
    public const int slotCount = 8, keptMost = 3;

    /// <summary>A slot's block when it holds none, and while the reader fills it.</summary>
    const int empty = -1, filling = -2;

    sealed class Slot
    {
        public int block = empty;
        /// <summary>Made by the first fill: a clip never played holds none, a short one only as many as it has blocks.</summary>
        public float[] samples;
        public long lastUsed;
        public bool kept;
    }

    readonly string name, file;
    readonly WavLayout layout;
    /// <summary>Channels held: the file's, two at most.</summary>
    public readonly int channels;
    public readonly int frames;
    readonly Slot[] slots = new Slot[slotCount];
    // The mixer holds it while it mixes; the reader takes it only to pick and publish a slot.
    readonly object gate = new();
    // Each made by its side's first read, so a clip that never plays holds none.
    byte[] mixerBytes, readerBytes;
    SafeFileHandle handle;
    volatile string failed;
    long mixes;
    volatile int wanted = -1;
    int lastBlock = -1, playedBlock = -1;
    float[] lastSamples;

    /// <summary>Blocks the mixer had to read itself because the reader had not brought them.</summary>
    public int blocksReadByMixer { get; private set; }
    public string failure => failed;
    /// <summary>What the held blocks and the read buffers take, in bytes.</summary>
    public long bytesHeld
    {
        get
        {
            long n = (mixerBytes?.Length ?? 0) + (readerBytes?.Length ?? 0);
            lock (gate) foreach (var s in slots) n += (s.samples?.Length ?? 0) * sizeof(float);
            return n;
        }
    }

    internal ClipStream(string name, string file, WavLayout layout)
    {
        this.name = name;
        this.file = file;
        this.layout = layout;
        channels = Math.Min(layout.channels, 2);
        frames = layout.frames;
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot();
    }

    int blockBytes => Math.Min(blockFrames, frames) * (layout.bits / 8 * layout.channels);

    int blockCount => (frames + blockFrames - 1) >> blockShift;

    /// <summary>Asks the reader for the first block, so the clip can start without the mixer reading.</summary>
    public void Prepare() => Want(0);

    void Want(int block)
    {
        if (failed != null || block >= blockCount) return;
        wanted = block;
        Reader.Wake(this);
    }

    // ---- the mixer's side: one mix at a time, between BeginMix and EndMix ----

    internal void BeginMix()
    {
        Monitor.Enter(gate);
        // The clip's first mix (it starts playing), not a steady one: the mixer's own reads need this buffer.
        mixerBytes ??= new byte[blockBytes];
        mixes++;
        lastBlock = -1;
        lastSamples = null;
    }

    internal void EndMix() => Monitor.Exit(gate);

    /// <summary>The frame's samples (left, right; a mono clip gives the same to both); silence once the clip failed.</summary>
    internal void Read(int frame, out float left, out float right)
    {
        int block = frame >> blockShift;
        if (block != lastBlock)
        {
            lastSamples = Find(block);
            lastBlock = playedBlock = block;
        }
        var s = lastSamples;
        if (s == null) { left = right = 0f; return; }
        int at = (frame & (blockFrames - 1)) * channels;
        left = s[at];
        right = channels == 2 ? s[at + 1] : left;
    }

    float[] Find(int block)
    {
        if (failed != null) return null;
        Slot found = null;
        foreach (var slot in slots) if (slot.block == block) { found = slot; break; }
        if (found == null)
        {
            // Not there: a jump, a restart, or a reader that fell behind. Read it now, and keep it if it was a jump.
            found = Victim(mixes + 1);
            if (found == null) return null;
            found.block = empty;
            found.kept = false;
            if (!Fill(found, block, mixerBytes)) return null;
            found.block = block;
            blocksReadByMixer++;
            if (block != 0 && block != playedBlock + 1) Keep(found);
        }
        found.lastUsed = mixes;
        if (block == 0) found.kept = true;
        int next = block + 1 < blockCount ? block + 1 : 0;
        bool nextHeld = false;
        foreach (var slot in slots) if (slot.block == next) { nextHeld = true; break; }
        if (!nextHeld) Want(next);
        return found.samples;
    }

    /// <summary>Keeps a block a jump landed on, giving up the longest unused one when too many are kept.</summary>
    void Keep(Slot slot)
    {
        int kept = 0;
        Slot oldest = null;
        foreach (var s in slots)
            if (s.kept && s.block != 0)
            {
                kept++;
                if (oldest == null || s.lastUsed < oldest.lastUsed) oldest = s;
            }
        if (kept >= keptMost) oldest.kept = false;
        slot.kept = true;
    }

    /// <summary>An empty slot, or the least recently used one not kept and not used since mix <paramref name="before"/>; null when none.</summary>
    Slot Victim(long before)
    {
        Slot best = null;
        foreach (var s in slots)
        {
            if (s.block == empty) return s;
            if (s.block == filling || s.kept || s.lastUsed >= before) continue;
            if (best == null || s.lastUsed < best.lastUsed) best = s;
        }
        return best;
    }

    /// <summary>Decodes the block into the slot; false, with the clip failed, when the file does not give it.</summary>
    bool Fill(Slot slot, int block, byte[] bytes)
    {
        try
        {
            handle ??= Open();
            int first = block << blockShift;
            int count = Math.Min(blockFrames, frames - first);
            int frameBytes = layout.bits / 8 * layout.channels;
            var span = bytes.AsSpan(0, count * frameBytes);
            long at = layout.dataOffset + (long)first * frameBytes;
            for (int done = 0; done < span.Length;)
            {
                int n = RandomAccess.Read(handle, span.Slice(done), at + done);
                if (n == 0) throw new InvalidDataException($"the file ends before its samples do (at frame {first + done / frameBytes} of {frames})");
                done += n;
            }
            slot.samples ??= new float[Math.Min(blockFrames, frames) * channels];
            WavFile.DecodeFrames(span, layout, slot.samples.AsSpan(0, count * channels), channels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            failed = $"sound '{name}' could not be read ({e.GetType().Name}: {e.Message}); it stays silent";
            return false;
        }
    }

    /// <summary>The file, as long as it still reads as it did when its header was first read.</summary>
    SafeFileHandle Open()
    {
        var h = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            long length = RandomAccess.GetLength(h);
            var head = new byte[(int)Math.Min(64 * 1024, length)];
            int got = RandomAccess.Read(h, head, 0);
            if (length == 0 || WavFile.ReadLayout(head.AsSpan(0, got), length) != layout)
                throw new InvalidDataException("the file changed since it was first read");
            return h;
        }
        catch { h.Dispose(); throw; }
    }

    // ---- the reader's side ----

    /// <summary>Brings the wanted block in, if it is not held yet; on the reader thread.</summary>
    void ReadAhead()
    {
        int block = wanted;
        if (block < 0 || failed != null) return;
        Slot slot;
        lock (gate)
        {
            foreach (var s in slots) if (s.block == block) { wanted = -1; return; }
            // Nothing the last mix used is taken: that is the block playing now.
            slot = Victim(mixes);
            if (slot == null) return;
            slot.block = filling;
            slot.kept = false;
        }
        // Decoded outside the lock: the mixer neither reads nor takes a slot being filled.
        readerBytes ??= new byte[blockBytes];
        int filled = Fill(slot, block, readerBytes) ? block : empty;
        lock (gate)
        {
            slot.block = filled;
            slot.kept = filled == 0;
            slot.lastUsed = mixes;
            if (wanted == block) wanted = -1;
        }
    }

    internal bool readerIdle => wanted < 0 || failed != null;

    /// <summary>One thread for every stream: woken when the mixer wants a block.</summary>
    static class Reader
    {
        static readonly List<ClipStream> streams = new();
        static readonly AutoResetEvent wake = new(false);
        static Thread thread;

        public static void Wake(ClipStream s)
        {
            lock (streams)
            {
                if (!streams.Contains(s)) streams.Add(s);
                if (thread == null)
                {
                    // The stack holds a loop and one decode: a small one does.
                    thread = new Thread(Loop, 256 * 1024) { IsBackground = true, Name = "sound reader" };
                    thread.Start();
                }
            }
            wake.Set();
        }

        static void Loop()
        {
            var mine = new List<ClipStream>();
            while (true)
            {
                wake.WaitOne();
                // A stream is listed while it wants a block; the mixer lists it again when it wants the next.
                lock (streams) { mine.Clear(); mine.AddRange(streams); streams.Clear(); }
                foreach (var s in mine) s.ReadAhead();
            }
        }
    }
}
