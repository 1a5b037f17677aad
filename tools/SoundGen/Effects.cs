/*
 * Builds the sound effects in code as arrays of samples at one rate. A one-shot effect takes a
 * silent buffer, lays voices into it at set times through Play or Bell, and passes through Finish,
 * which trims and fades it. The two looping sounds are computed sample by sample in PeriodicRender
 * instead, from parts that fit the loop a whole number of times. Noise is seeded from fixed text,
 * so building again starts from the same seeds.
 */
namespace Vornak.SoundGen;

/// <summary>The game's sound effects, each a few voices laid out in time.</summary>
public static class Effects
{
    /// <summary>
    /// Buffer lengths, start times and filters all go by this rate. SawBuzz also halves it, so an
    /// odd rate would make its loop slightly shorter than half a second.
    /// </summary>
    public const int Rate = 44100;

    public sealed record Fx(string Name, double[] Samples);

    /// <summary>
    /// Renders everything anew on each call. The last two are loops and skip Finish: trimming or
    /// fading them would change their length or level at the seam, where the end has to run on into
    /// the start.
    /// </summary>
    public static List<Fx> All() =>
    [
        new("jump", Finish(Jump())),
        new("land", Finish(Land())),
        new("death", Finish(Death())),
        new("shieldOn", Finish(ShieldOn())),
        new("shieldHit", Finish(ShieldHit())),
        new("goal", Finish(Goal())),
        new("gem", Finish(Gem())),
        new("notice", Finish(Notice())),
        new("titleNote", Finish(TitleNote())),
        new("titleBounce", Finish(TitleBounce())),
        new("menuTap", Finish(MenuTap())),
        new("menuBack", Finish(MenuBack())),
        new("purchase", Finish(Purchase())),
        new("sawBuzz", Mastering.RotateToQuietStart(SawBuzz())),
        new("missileFlame", Mastering.RotateToQuietStart(MissileFlame())),
    ];

    static double[] Jump()
    {
        // Longer than the note's 0.07 s, to leave room for the tail; Finish trims what is left
        // over. The other one-shots leave such room too.
        var b = Buffer(0.25);
        // A quick upward swoop: the pulse rises into its note, a triangle an octave down gives it body.
        Play(b, Ins("wave=square duty=0.25 env=0.002,0.09,0.35,0.06 bend=-9,0.03 lp=6000"), "E5", 0, 0.07);
        Play(b, Ins("wave=triangle env=0.002,0.08,0.3,0.05 bend=-9,0.03"), "E4", 0, 0.07, 0.7);
        return b;
    }

    static double[] Land()
    {
        var b = Buffer(0.2);
        Play(b, Ins("wave=sine env=0.001,0.07,0,0.03 bend=14,0.012"), "A2", 0, 0.07);
        // The note name matters for noise as well, because Play takes the noise seed from it.
        Play(b, Ins("wave=noise env=0.001,0.025,0,0.015 lp=2500 hp=300"), "C4", 0, 0.02, 0.35);
        return b;
    }

    static double[] Death()
    {
        var b = Buffer(0.9);
        // A crunch, then a falling, wobbling tone, under a low thud.
        Play(b, Ins("wave=noise env=0.001,0.35,0,0.12 lp=1800,0.9 lpenv=3,0.06"), "C4", 0, 0.3, 0.8);
        Play(b, Ins("wave=square duty=0.5 env=0.002,0.55,0.25,0.12 slide=-28 vib=16,0.6 lp=3500"), "E5", 0, 0.55, 0.55);
        Play(b, Ins("wave=sine env=0.001,0.18,0,0.06 bend=12,0.02"), "E2", 0, 0.16, 0.9);
        return b;
    }

    static double[] ShieldOn()
    {
        var b = Buffer(0.75);
        var pulse = Ins("wave=square duty=0.125 env=0.002,0.08,0.5,0.05 lp=7000");
        string[] climb = ["C5", "E5", "G5", "C6", "E6"];
        // Notes start every 45 ms and last 50, so each overlaps the next a little; the fifth ends
        // at 0.23 s, just after the chord has come in at 0.22.
        for (int i = 0; i < climb.Length; i++) Play(b, pulse, climb[i], i * 0.045, 0.05, 0.6);
        // The shield's hum settles on a bright open chord with a shimmer.
        Play(b, Ins("wave=triangle env=0.01,0.3,0.5,0.2 trem=0.5,14 vib=6,0.08"), "C6+G6", 0.22, 0.25, 0.8);
        Play(b, Ins("wave=triangle env=0.01,0.3,0.5,0.2"), "C5", 0.22, 0.25, 0.5);
        return b;
    }

    static double[] ShieldHit()
    {
        var b = Buffer(0.5);
        Play(b, Ins("wave=noise env=0.001,0.12,0,0.05 hp=2500 lp=9000"), "C4", 0, 0.08, 0.55);
        Play(b, Ins("wave=square duty=0.125 env=0.001,0.25,0.2,0.08 slide=-36 lp=6000"), "E6", 0, 0.22, 0.5);
        // Comes in 10 ms after the other two voices.
        Play(b, Ins("wave=triangle env=0.001,0.2,0.2,0.08 slide=-24"), "A4", 0.01, 0.2, 0.7);
        return b;
    }

    static double[] Goal()
    {
        var b = Buffer(1.4);
        var pulse = Ins("wave=square duty=0.25 env=0.002,0.06,0.6,0.04 lp=6500");
        string[] run = ["G4", "C5", "E5", "G5"];
        // The fourth note starts at 0.225 s and ends at 0.295, just before the held chord at 0.3.
        // A change to the step or the number of notes means moving the chord as well.
        for (int i = 0; i < run.Length; i++) Play(b, pulse, run[i], i * 0.075, 0.07, 0.7);
        var hold = Ins("wave=square duty=0.25 env=0.004,0.5,0.55,0.3 vib=6,0.12,0.12 lp=5000");
        Play(b, hold, "C5+E5+G5+C6", 0.3, 0.6, 0.9);
        Play(b, Ins("wave=triangle env=0.004,0.4,0.6,0.3"), "C3", 0.3, 0.6, 0.9);
        return b;
    }

    static double[] Gem()
    {
        var b = Buffer(0.5);
        var ding = Ins("wave=square duty=0.25 env=0.001,0.25,0.15,0.12 lp=8000");
        Play(b, ding, "B5", 0, 0.06, 0.7);
        // Starts as the first note's 0.06 s are over, together with the faint E7 an octave above
        // it.
        Play(b, ding, "E6", 0.06, 0.22, 0.8);
        Play(b, Ins("wave=sine env=0.001,0.3,0,0.1"), "E7", 0.06, 0.25, 0.25);
        return b;
    }

    static double[] Notice()
    {
        var b = Buffer(1.3);
        // Bell partials (inharmonic ratios) make a soft two-tone chime.
        Bell(b, "G5", 0, 0.6);
        Bell(b, "D6", 0.16, 0.7);
        return b;
    }

    static double[] TitleNote()
    {
        var b = Buffer(0.6);
        // A clean mallet tone on C5: the logo game shifts its pitch note by note.
        Play(b, Ins("wave=sine env=0.003,0.42,0,0.08"), "C5", 0, 0.38);
        Play(b, Ins("wave=sine env=0.002,0.2,0,0.05"), "C6", 0, 0.18, 0.25);
        // C6 and G6 lie at about two and three times the frequency of C5, so they blend into it as
        // overtones. The higher they are, the shorter and quieter, which leaves a plain tone to
        // end on.
        Play(b, Ins("wave=sine env=0.001,0.08,0,0.03"), "G6", 0, 0.07, 0.08);
        return b;
    }

    static double[] TitleBounce()
    {
        var b = Buffer(0.25);
        Play(b, Ins("wave=sine env=0.001,0.1,0,0.04 bend=10,0.02"), "G3", 0, 0.09);
        Play(b, Ins("wave=triangle env=0.001,0.06,0,0.03 bend=7,0.015"), "G4", 0, 0.05, 0.35);
        Play(b, Ins("wave=noise env=0.001,0.012,0,0.01 lp=3000"), "C4", 0, 0.01, 0.2);
        return b;
    }

    static double[] MenuTap()
    {
        var b = Buffer(0.12);
        Play(b, Ins("wave=square duty=0.5 env=0.001,0.035,0,0.02 lp=5000"), "A5", 0, 0.03, 0.7);
        Play(b, Ins("wave=sine env=0.001,0.04,0,0.02"), "A6", 0, 0.03, 0.3);
        return b;
    }

    static double[] MenuBack()
    {
        var b = Buffer(0.22);
        var blip = Ins("wave=square duty=0.25 env=0.001,0.05,0.3,0.03 lp=5000");
        Play(b, blip, "E5", 0, 0.045, 0.7);
        // A lower note 10 ms after the first one's end makes the step down.
        Play(b, blip, "A4", 0.055, 0.06, 0.7);
        return b;
    }

    static double[] Purchase()
    {
        var b = Buffer(0.95);
        var pulse = Ins("wave=square duty=0.25 env=0.001,0.05,0.6,0.03 lp=7000");
        string[] run = ["E5", "G#5", "B5", "E6"];
        // Four steps of 35 ms end at 0.14 s, exactly where the two bells and the noise begin.
        for (int i = 0; i < run.Length; i++) Play(b, pulse, run[i], i * 0.035, 0.035, 0.6);
        Bell(b, "E6", 0.14, 0.6);
        Bell(b, "B6", 0.14, 0.35);
        Play(b, Ins("wave=noise env=0.002,0.25,0,0.1 hp=7000"), "C4", 0.14, 0.2, 0.15);
        return b;
    }

    /// <summary>Rough spinning blade. Every part repeats a whole number of times in the loop.</summary>
    static double[] SawBuzz()
    {
        const int n = Rate / 2;           // 0.5 s: 2 Hz grid, so 120 Hz, 30 Hz and 6 Hz all close
        return PeriodicRender(n, (i, noise) =>
        {
            double t = i / (double)Rate;
            double wobble = 0.004 * Math.Sin(2 * Math.PI * 6 * t) / (2 * Math.PI * 6);   // phase, not frequency: stays periodic
            // The wobble moves the pitch by 120 * 0.004 = 0.48 Hz either way. In half a second the
            // saw runs 60 cycles and the wobble 3, so the phase ends on a whole number.
            double phase = 120 * t + 120 * wobble;
            double saw = 2 * (phase - Math.Floor(phase)) - 1;
            // Twice the phase gives a pulse an octave up, still closing with the loop; the 0.13
            // just shifts it against the saw.
            double phase2 = 2 * phase + 0.13;
            double edge = phase2 - Math.Floor(phase2) < 0.3 ? 1 : -1;
            // Swings between 0.3 and 1, 15 times in the loop, and never reaches silence.
            double chop = 0.65 + 0.35 * Math.Sin(2 * Math.PI * 30 * t);
            return (0.6 * saw + 0.25 * edge + 0.35 * noise) * chop;
        }, lowPassHz: 2600, highPassHz: 90);
    }

    /// <summary>Jet roar: dark noise with a flutter and a low rumble, looping every second.</summary>
    static double[] MissileFlame()
    {
        const int n = Rate;               // 1 s: 1 Hz grid
        return PeriodicRender(n, (i, noise) =>
        {
            double t = i / (double)Rate;
            // Stays between 0.5 and 1. Over one second any whole number of hertz closes, so 7, 3,
            // 55 and 83 all fit, and the offset of 0.5 does not disturb that.
            double flutter = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 7 * t) * Math.Sin(2 * Math.PI * 3 * t + 0.5);
            double rumble = 0.35 * Math.Sin(2 * Math.PI * 55 * t) + 0.15 * Math.Sin(2 * Math.PI * 83 * t);
            return noise * flutter + rumble;
        }, lowPassHz: 900, highPassHz: 40);
    }

    /// <summary>Renders a loop body three times over the same noise and keeps the last pass,
    /// by which time the filters have settled into the loop's own period.</summary>
    static double[] PeriodicRender(int n, Func<int, double, double> body, double lowPassHz, double highPassHz)
    {
        // The seed depends on the length alone: the same n gives the same noise, and two loops of
        // equal length would share it.
        uint state = Noise.Seed("loop" + n);
        var noise = new double[n];
        for (int i = 0; i < n; i++) noise[i] = Noise.Next(ref state);
        var lp = new Biquad(BiquadKind.LowPass, lowPassHz, 0.9, Rate);
        var hp = new Biquad(BiquadKind.HighPass, highPassHz, 0.707, Rate);
        var result = new double[n];
        // The filters keep their state from pass to pass while result is overwritten, so the last
        // sample leads into the first. That holds as long as body depends on nothing but i and the
        // noise value.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < n; i++)
                result[i] = hp.Process(lp.Process(body(i, noise[i])));
        return result;
    }

    /// <summary>
    /// Stacks three sine partials whose ratios are not whole numbers, each higher one quieter and
    /// shorter than the one below.
    /// </summary>
    static void Bell(double[] b, string note, double at, double velocity)
    {
        var partial = Ins("wave=sine env=0.002,0.9,0,0.2");
        double root = Pitch.Parse(note);
        double[] ratios = [1, 2.76, 5.40];
        double[] levels = [1, 0.35, 0.12];
        for (int i = 0; i < ratios.Length; i++)
        {
            // The envelope is changed for each partial, so each works on its own copy of the
            // instrument.
            var p = partial.Clone();
            p.Env = new Envelope(0.002, 0.9 / (1 + i), 0, 0.2 / (1 + i));
            // Turns a frequency ratio into semitones above the root: 2.76 becomes 12 * log2(2.76),
            // about 17.6. That second partial is held for 0.25 s at 0.35 of the velocity.
            Voice.Render(p, [root + 12 * Math.Log2(ratios[i])], 0.5 / (1 + i), velocity * levels[i], Rate, 1, b, (long)(at * Rate));
        }
    }

    /// <summary>
    /// Notes joined by + are rendered in one call as a chord. The seed comes from the whole text,
    /// so the same notes get the same noise wherever they are played.
    /// </summary>
    static void Play(double[] b, Instrument ins, string notes, double at, double seconds, double velocity = 1) =>
        Voice.Render(ins, notes.Split('+').Select(Pitch.Parse).ToArray(), seconds, velocity, Rate, Noise.Seed(notes), b, (long)(at * Rate));

    /// <summary>
    /// Reads settings as key=value pairs parted by spaces and sets them from left to right. A value
    /// may hold commas but no spaces, and a word without = throws.
    /// </summary>
    static Instrument Ins(string keys)
    {
        var ins = new Instrument();
        foreach (var kv in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) { var p = kv.Split('=', 2); ins.Set(p[0], p[1]); }
        return ins;
    }

    /// <summary>
    /// Starts out silent; the length is cut to whole samples, so 0.25 s is 11,025.
    /// </summary>
    static double[] Buffer(double seconds) => new double[(int)(seconds * Rate)];

    static double[] Finish(double[] b)
    {
        // The trim comes first so that the fade, which works in place, acts on the samples that
        // are kept.
        var trimmed = Mastering.TrimTail(b);
        Mastering.Fade(trimmed, Rate);
        return trimmed;
    }
}
