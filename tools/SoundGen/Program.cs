/*
 * Renders every score and every effect to WAV files and prints a table of their levels. Each score
 * goes through Score.Parse and Sequencer.Render, gets one gain for all its outputs and is written;
 * the effects follow, levelled against each other. Mastering.Scale changes buffers in place, so
 * each gain is worked out before any buffer it depends on is scaled. Exceptions are not caught
 * here, so a bad score stops the run before the later scores and the effects.
 */
using Vornak.Platform.Audio;
using Vornak.Tools;

namespace Vornak.SoundGen;

/// <summary>Writes content/Audio/*.wav: the music from content/Music/*.score and the effects from <see cref="Effects"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? Path.GetFullPath(args[0]) : RepoRoot.Find();
        string musicDir = Path.Combine(root, "content", "Music");
        string audioDir = Path.Combine(root, "content", "Audio");
        Directory.CreateDirectory(audioDir);

        Console.WriteLine($"{"file",-14} {"samples",9} {"seconds",8} {"peak dBFS",10} {"RMS dBFS",9} {"active RMS",11}");
        // Ordinal order keeps the report the same whatever order the file system lists.
        foreach (var path in Directory.GetFiles(musicDir, "*.score").OrderBy(p => p, StringComparer.Ordinal))
        {
            var score = Score.Parse(File.ReadAllText(path), Path.GetFileName(path));
            var rendered = Sequencer.Render(score);
            // The peak is taken from the outputs summed, as if played together, and one gain
            // serves them all so their balance holds. With PeakDb -1 (0.891) and a summed peak of
            // 1.782, each is halved.
            double sumPeak = Mastering.Peak(Sum(rendered.Outputs.Values));
            double gain = Mastering.Amp(score.PeakDb) / sumPeak;
            foreach (var (name, buffer) in rendered.Outputs.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                Mastering.Scale(buffer, gain);
                Write(audioDir, name, buffer, score.SampleRate);
            }
            // The error was measured before scaling, hence the gain here.
            if (!score.Wrap)
                Console.WriteLine($"  {Path.GetFileName(path)}: loop seam error before the tail copy {rendered.LoopSeamError * gain:0.000000} (full scale 1)");
        }

        var effects = Effects.All();
        // One loudness for every effect: the loudest level at which none peaks above -1 dBFS.
        double limit = Mastering.Amp(-1.1);
        // Each quotient is the active RMS at which that effect's peak would reach the limit. An
        // effect with peak 0.8 and active RMS 0.2 has ratio 4 and allows 0.220, so the -15 dBFS
        // cap (0.178) wins; a ratio above about 4.95 pulls the level down for all.
        double target = Math.Min(Mastering.Amp(-15), effects.Min(e => limit / (Mastering.Peak(e.Samples) / Mastering.ActiveRms(e.Samples, Effects.Rate))));
        foreach (var fx in effects)
        {
            Mastering.Scale(fx.Samples, target / Mastering.ActiveRms(fx.Samples, Effects.Rate));
            Write(audioDir, fx.Name, fx.Samples, Effects.Rate);
        }
        Console.WriteLine($"effects levelled to {Mastering.Db(target):0.0} dBFS active RMS");
        return 0;
    }

    static void Write(string dir, string name, double[] buffer, int rate)
    {
        WavFile.Write(Path.Combine(dir, name + ".wav"), Mastering.ToFloats(buffer), rate);
        Console.WriteLine($"{name,-14} {buffer.Length,9} {buffer.Length / (double)rate,8:0.000} {Mastering.Db(Mastering.Peak(buffer)),10:0.00} " +
                          $"{Mastering.Db(Mastering.Rms(buffer)),9:0.00} {Mastering.Db(Mastering.ActiveRms(buffer, rate)),11:0.00}");
    }

    static double[] Sum(IEnumerable<double[]> buffers)
    {
        var list = buffers.ToList();
        // As long as the longest buffer; shorter ones add nothing past their end.
        var sum = new double[list.Max(b => b.Length)];
        foreach (var b in list) for (int i = 0; i < b.Length; i++) sum[i] += b[i];
        return sum;
    }
}
