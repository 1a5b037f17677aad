namespace Vornak.SoundGen;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>One band-limited oscillator (PolyBLEP on the edges of square and saw).</summary>
public struct Oscillator
{
    double phase;

    public Oscillator(double startPhase) => phase = startPhase;

    /// <summary>Advances by one sample at <paramref name="hz"/> and returns the value in [-1, 1].</summary>
    public double Next(Wave wave, double hz, double sampleRate, double duty, ref uint noiseState)
    {
        double dt = Math.Clamp(hz / sampleRate, 0, 0.5);
        double t = phase;
        phase += dt;
        if (phase >= 1) phase -= Math.Floor(phase);
        switch (wave)
        {
            case Wave.Sine:
                return Math.Sin(2 * Math.PI * t);
            case Wave.Triangle:
                return 1 - 4 * Math.Abs(t - 0.5);
            case Wave.Saw:
                return 2 * t - 1 - Blep(t, dt);
            case Wave.Square:
            {
                double v = t < duty ? 1 : -1;
                v += Blep(t, dt);
                v -= Blep((t + 1 - duty) % 1, dt);
                // A narrow pulse carries a DC offset; take it out so envelopes do not thump.
                return v - (2 * duty - 1);
            }
            default:
                return Noise.Next(ref noiseState);
        }
    }

    static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>White noise from a seeded xorshift, so every render of a score is the same.</summary>
public static class Noise
{
    public static double Next(ref uint state)
    {
        if (state == 0) state = 0x9E3779B9;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }

    public static uint Seed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return h == 0 ? 1 : h;
    }
}
