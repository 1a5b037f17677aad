namespace Vornak.SoundGen;

/// <summary>Levels, fades and loop points applied after synthesis.</summary>
public static class Mastering
{
    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));
    public static double Amp(double db) => Math.Pow(10, db / 20);

    public static double Peak(ReadOnlySpan<double> x)
    {
        double p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<double> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(s / x.Length);
    }

    /// <summary>RMS over the 10 ms windows within 30 dB of the loudest, so that a short
    /// blip and a long ring are compared by what the ear hears, not by their silent tails.</summary>
    public static double ActiveRms(ReadOnlySpan<double> x, int sampleRate)
    {
        int w = Math.Max(1, sampleRate / 100);
        var windows = new List<double>();
        for (int i = 0; i + w <= x.Length; i += w) windows.Add(Rms(x.Slice(i, w)));
        if (windows.Count == 0) return Rms(x);
        double floor = windows.Max() * Amp(-30);
        var loud = windows.Where(r => r >= floor).ToList();
        return Math.Sqrt(loud.Average(r => r * r));
    }

    public static void Scale(Span<double> x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>Raised-cosine fades at both ends.</summary>
    public static void Fade(Span<double> x, int sampleRate, double ms = 5)
    {
        int n = Math.Min(x.Length / 2, (int)(sampleRate * ms / 1000));
        for (int i = 0; i < n; i++)
        {
            double g = 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
            x[i] *= g;
            x[x.Length - 1 - i] *= g;
        }
    }

    /// <summary>Drops the tail once it has fallen 70 dB below the peak.</summary>
    public static double[] TrimTail(double[] x)
    {
        double floor = Peak(x) * Amp(-70);
        int end = x.Length;
        while (end > 1 && Math.Abs(x[end - 1]) < floor) end--;
        return x[..Math.Min(x.Length, end + 64)];
    }

    /// <summary>Rotates a loop so it starts where the wave is near zero and moving slowly,
    /// which keeps the first play from clicking; the rotation keeps the loop seamless.</summary>
    public static double[] RotateToQuietStart(double[] loop)
    {
        int best = 0;
        double bestCost = double.MaxValue;
        for (int i = 0; i < loop.Length; i++)
        {
            double next = loop[(i + 1) % loop.Length];
            double cost = Math.Abs(loop[i]) + Math.Abs(next - loop[i]);
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        return loop[best..].Concat(loop[..best]).ToArray();
    }

    public static float[] ToFloats(double[] x) => x.Select(v => (float)v).ToArray();
}
