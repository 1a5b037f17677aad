/*
 * Recursive filters that take audio one sample at a time. Both structs carry their past in their
 * own fields, so each signal needs its own instance, kept in a variable and fed its samples in
 * order; a copied struct goes on with separate state. OnePole has a fixed cutoff, while Biquad can
 * be retuned between samples.
 */
namespace Vornak.SoundGen;

/// <summary>One-pole low-pass; its complement gives the high-pass.</summary>
public struct OnePole
{
    double a, z;

    public OnePole(double cutoffHz, double sampleRate) { a = Math.Exp(-2 * Math.PI * cutoffHz / sampleRate); z = 0; }

    public double LowPass(double x) => z = x * (1 - a) + z * a;
    /// <summary>
    /// Runs LowPass and so advances the state; call just one of the two for each sample.
    /// </summary>
    public double HighPass(double x) => x - LowPass(x);
}

public enum BiquadKind { LowPass, HighPass, BandPass }

/// <summary>RBJ cookbook biquad, transposed direct form II.</summary>
public struct Biquad
{
    double b0, b1, b2, a1, a2, z1, z2;
    readonly BiquadKind kind;
    readonly double sampleRate, q;

    public Biquad(BiquadKind kind, double cutoffHz, double q, double sampleRate)
    {
        this.kind = kind; this.q = q; this.sampleRate = sampleRate;
        b0 = b1 = b2 = a1 = a2 = z1 = z2 = 0;
        Tune(cutoffHz);
    }

    /// <summary>Moves the cutoff without clearing the state (for swept filters).</summary>
    public void Tune(double cutoffHz)
    {
        // Stays below half the sample rate, where the sine and with it alpha would fall to zero.
        double f = Math.Clamp(cutoffHz, 10, sampleRate * 0.45);
        double w = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        switch (kind)
        {
            case BiquadKind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case BiquadKind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = b0 * x + z1;
        // Needs the old z2, so it comes before z2 is replaced.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}
