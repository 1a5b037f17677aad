/*
 * Builds the sound one sample at a time: oscillators make the tone, then noise is mixed in, the
 * filters and tremolo shape it, and the envelope scales it. Oscillator, filter and noise state
 * lives for one call, and the result is summed into the buffer, so overlapping notes mix. Time
 * counts from the note's own start, not the buffer's.
 */
namespace Vornak.SoundGen;

/// <summary>Renders one note (or chord) of an instrument, added into a buffer.</summary>
public static class Voice
{
    /// <param name="notes">MIDI notes; several make a chord, or an arpeggio when the instrument has one.</param>
    /// <param name="heldSeconds">Written length; the instrument's gate and release apply to it.</param>
    public static void Render(Instrument ins, IReadOnlyList<double> notes, double heldSeconds, double velocity,
        double sampleRate, uint seed, double[] target, long start)
    {
        double gate = heldSeconds * ins.Gate;
        long length = (long)Math.Ceiling(ins.Env.Length(gate) * sampleRate);
        bool arp = ins.ArpHz > 0 && notes.Count > 1;
        int oscCount = arp ? 1 : notes.Count;
        // Each voice owns a pair: the even index plays the note, the odd one its detuned twin.
        var osc = new Oscillator[oscCount * 2];
        for (int i = 0; i < osc.Length; i++) osc[i] = new Oscillator(ins.Wave == Wave.Triangle ? 0.75 : 0);
        uint noise = seed;
        // Four notes are scaled by 0.5 each, which keeps a chord's power near that of one note.
        double chordScale = 1 / Math.Sqrt(oscCount);
        bool detune = ins.DetuneCents != 0;
        double detuneRatio = Math.Pow(2, ins.DetuneCents / 1200);

        var lp = ins.LowPassHz > 0 ? new Biquad(BiquadKind.LowPass, ins.LowPassHz, ins.LowPassQ, sampleRate) : (Biquad?)null;
        var hp = ins.HighPassHz > 0 ? new OnePole(ins.HighPassHz, sampleRate) : (OnePole?)null;
        // The filters are structs, so their memory must advance in these locals; a nullable's
        // Value yields only a copy.
        Biquad lpState = lp ?? default;
        OnePole hpState = hp ?? default;

        for (long n = 0; n < length && start + n < target.Length; n++)
        {
            // Skipped samples still count as time, but leave oscillators, noise and filters
            // unadvanced.
            if (start + n < 0) continue;
            double t = n / sampleRate;
            double env = ins.Env.Level(t, gate);
            double offset = ins.BendSemis * Math.Exp(-t / ins.BendTime) + ins.SlideSemisPerSecond * t;
            if (ins.VibratoHz > 0 && t > ins.VibratoDelay)
            {
                double ramp = Math.Min(1, (t - ins.VibratoDelay) / 0.15);
                offset += ins.VibratoSemis * ramp * Math.Sin(2 * Math.PI * ins.VibratoHz * (t - ins.VibratoDelay));
            }

            double tone = 0;
            for (int k = 0; k < oscCount; k++)
            {
                // With ArpHz 10 and three notes, t = 0.35 gives step 3, which wraps to the first
                // note.
                double midi = arp ? notes[(int)(t * ins.ArpHz) % notes.Count] : notes[k];
                double hz = Pitch.Hz(midi + offset);
                double v = osc[2 * k].Next(ins.Wave, hz, sampleRate, ins.Duty, ref noise);
                if (detune) v = 0.5 * (v + osc[2 * k + 1].Next(ins.Wave, hz * detuneRatio, sampleRate, ins.Duty, ref noise));
                tone += v;
            }
            tone *= chordScale;
            if (ins.NoiseMix > 0) tone = tone * (1 - ins.NoiseMix) + Noise.Next(ref noise) * ins.NoiseMix;

            if (lp.HasValue)
            {
                if (ins.FilterEnvAmount != 0 && (n & 15) == 0)
                    lpState.Tune(ins.LowPassHz * (1 + ins.FilterEnvAmount * Math.Exp(-t / ins.FilterEnvTime)));
                tone = lpState.Process(tone);
            }
            if (hp.HasValue) tone = hpState.HighPass(tone);
            // The gain swings between 1 and 1 - Tremolo, starting at 1.
            if (ins.Tremolo > 0) tone *= 1 - ins.Tremolo * 0.5 * (1 - Math.Cos(2 * Math.PI * ins.TremoloHz * t));

            target[start + n] += tone * env * velocity * ins.Volume;
        }
    }
}
