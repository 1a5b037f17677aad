namespace Vornak.SoundGen;

/// <summary>Attack (linear), decay (exponential toward sustain), release (curved to exactly zero).</summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Level at time t (seconds) of a note whose gate closes at gateTime.</summary>
    public double Level(double t, double gateTime)
    {
        if (t < 0) return 0;
        if (t < gateTime) return Held(t);
        if (Release <= 0) return 0;
        double u = (t - gateTime) / Release;
        if (u >= 1) return 0;
        double k = 1 - u;
        return Held(gateTime) * k * k;
    }

    public double Length(double gateTime) => gateTime + Math.Max(0, Release);

    double Held(double t)
    {
        if (t < Attack) return t / Attack;
        if (Decay <= 0) return Sustain;
        // 4.6 time constants over the decay: within 1% of sustain at its end.
        return Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) * 4.6 / Decay);
    }
}
