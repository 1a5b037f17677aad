using Vornak.Platform.Audio;

namespace Vornak.Platform;

/// <summary>
/// Mixes every playing source of an engine into one interleaved stereo buffer and advances the
/// sources' clocks by exactly the frames it mixed. Buffers are made once; mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public readonly int sampleRate;
    readonly float[] mix;
    readonly short[] pcm;

    public AudioMixer(int sampleRate, int maxFrames)
    {
        this.sampleRate = sampleRate;
        mix = new float[maxFrames * 2];
        pcm = new short[maxFrames * 2];
    }

    public int maxFrames => mix.Length / 2;
    /// <summary>The last mixed block as 16-bit samples, left and right interleaved.</summary>
    public short[] output => pcm;
    public float[] floatOutput => mix;

    /// <summary>Mixes <paramref name="frames"/> stereo frames of every active source into <see cref="output"/>.</summary>
    public void Mix(Engine engine, int frames)
    {
        if (frames > maxFrames) throw new ArgumentOutOfRangeException(nameof(frames));
        Array.Clear(mix, 0, frames * 2);
        var list = engine.ticked;
        float musicShare = engine.desktop.musicVolume / 100f, effectsShare = engine.desktop.effectsVolume / 100f;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not AudioSource s || !s.isActiveAndEnabled) continue;
            float pitch = MathF.Max(0f, s.pitch);
            float gain = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * (s.music ? musicShare : effectsShare);
            if (s.main.active) MixVoice(engine, ref s.main, gain, pitch, s.loop, frames);
            for (int k = 0; k < s.oneShots.Length; k++)
                if (s.oneShots[k].active) MixVoice(engine, ref s.oneShots[k], gain * s.oneShots[k].volume, pitch, false, frames);
        }
        ToPcm(frames);
    }

    void ToPcm(int frames)
    {
        for (int i = 0; i < frames * 2; i++)
        {
            float v = Math.Clamp(mix[i], -1f, 1f);
            mix[i] = v;
            pcm[i] = (short)MathF.Round(v * 32767f);
        }
    }

    /// <summary>A voice as a planned block found it, with what the block mixes it at.</summary>
    struct PlannedVoice
    {
        public AudioVoice voice;
        public float gain, pitch;
        public bool looping;
    }

    PlannedVoice[] planned = new PlannedVoice[16];
    int plannedVoices, plannedFrames;

    /// <summary>
    /// The first half of <see cref="Mix"/>, for a block whose samples another thread makes: notes every
    /// sounding voice as it is now and moves the sources' clocks exactly as mixing would. Then
    /// <see cref="MixPlanned"/> makes the very samples <see cref="Mix"/> would have, on any one thread,
    /// while the game goes on changing its sources.
    /// </summary>
    public void Plan(Engine engine, int frames)
    {
        if (frames > maxFrames) throw new ArgumentOutOfRangeException(nameof(frames));
        plannedVoices = 0;
        plannedFrames = frames;
        var list = engine.ticked;
        float musicShare = engine.desktop.musicVolume / 100f, effectsShare = engine.desktop.effectsVolume / 100f;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not AudioSource s || !s.isActiveAndEnabled) continue;
            float pitch = MathF.Max(0f, s.pitch);
            float gain = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * (s.music ? musicShare : effectsShare);
            if (s.main.active) PlanVoice(engine, ref s.main, gain, pitch, s.loop, frames);
            for (int k = 0; k < s.oneShots.Length; k++)
                if (s.oneShots[k].active) PlanVoice(engine, ref s.oneShots[k], gain * s.oneShots[k].volume, pitch, false, frames);
        }
    }

    void PlanVoice(Engine engine, ref AudioVoice v, float gain, float pitch, bool looping, int frames)
    {
        // Grows only when more voices sound at once than ever before.
        if (plannedVoices == planned.Length) Array.Resize(ref planned, planned.Length * 2);
        planned[plannedVoices++] = new PlannedVoice { voice = v, gain = gain, pitch = pitch, looping = looping };
        var clip = v.clip;
        if (clip == null) { v.active = false; return; }
        if (clip.stream != null && clip.failure != null) { Fail(engine, ref v, step: clip.frequency / (double)sampleRate * pitch, looping, frames); return; }
        // The same walk as mixing takes, without the samples: the clock lands on the same bits.
        var silent = new NoFrames();
        MixFrames(ref silent, ref v, clip.samples, gain, clip.frequency / (double)sampleRate * pitch, looping, frames);
    }

    /// <summary>The samples of the block <see cref="Plan"/> noted, into <see cref="output"/>; touches no source.</summary>
    public void MixPlanned()
    {
        int frames = plannedFrames;
        Array.Clear(mix, 0, frames * 2);
        for (int i = 0; i < plannedVoices; i++)
        {
            ref var p = ref planned[i];
            var v = p.voice;
            // No engine: a clip that breaks here is told by the next plan, on the main thread.
            MixVoice(null, ref v, p.gain, p.pitch, p.looping, frames);
        }
        ToPcm(frames);
    }

    void MixVoice(Engine engine, ref AudioVoice v, float gain, float pitch, bool looping, int frames)
    {
        var clip = v.clip;
        if (clip == null) { v.active = false; return; }
        double step = clip.frequency / (double)sampleRate * pitch;
        var stream = clip.stream;
        if (stream == null)
        {
            var held = new HeldFrames { data = clip.data, stereo = clip.channels == 2 };
            MixFrames(ref held, ref v, clip.samples, gain, step, looping, frames);
            return;
        }
        if (clip.failure == null)
        {
            var streamed = new StreamedFrames { stream = stream };
            stream.BeginMix();
            try { MixFrames(ref streamed, ref v, clip.samples, gain, step, looping, frames); }
            finally { stream.EndMix(); }
            if (clip.failure == null) return;
        }
        // Mixed aside: the plan moved the clock, and the next plan tells of the failure.
        if (engine == null) return;
        Fail(engine, ref v, step, looping, frames);
    }

    // A clip that cannot be read: its clock runs on in silence, so layers started together stay together.
    static void Fail(Engine engine, ref AudioVoice v, double step, bool looping, int frames)
    {
        var clip = v.clip;
        if (!clip.failureTold)
        {
            clip.failureTold = true;
            engine.log.Error(clip.failure);
        }
        v.position += frames * step;
        AudioSource.Settle(ref v, looping);
    }

    /// <summary>Where a voice's samples are read from; a struct, so each kind's loop is compiled on its own.</summary>
    interface IFrames
    {
        /// <summary>False for a walk that only moves the clock.</summary>
        bool sounds { get; }
        void Get(int frame, out float left, out float right);
    }

    struct NoFrames : IFrames
    {
        public readonly bool sounds => false;
        public readonly void Get(int frame, out float left, out float right) => left = right = 0f;
    }

    struct HeldFrames : IFrames
    {
        public float[] data;
        public bool stereo;
        public readonly bool sounds => true;
        public void Get(int frame, out float left, out float right)
        {
            if (stereo) { left = data[frame * 2]; right = data[frame * 2 + 1]; }
            else left = right = data[frame];
        }
    }

    struct StreamedFrames : IFrames
    {
        public ClipStream stream;
        public readonly bool sounds => true;
        public void Get(int frame, out float left, out float right) => stream.Read(frame, out left, out right);
    }

    void MixFrames<T>(ref T clip, ref AudioVoice v, int n, float gain, double step, bool looping, int frames) where T : struct, IFrames
    {
        double pos = v.position;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!looping) { v.active = false; v.position = 0; return; }
                pos %= n;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= n) i1 = looping ? 0 : i0;
            if (clip.sounds)
            {
                float u = (float)(pos - i0);
                clip.Get(i0, out float l0, out float r0);
                clip.Get(i1, out float l1, out float r1);
                mix[f * 2] += (l0 + (l1 - l0) * u) * gain;
                mix[f * 2 + 1] += (r0 + (r1 - r0) * u) * gain;
            }
            pos += step;
        }
        v.position = pos;
        AudioSource.Settle(ref v, looping);
    }
}
