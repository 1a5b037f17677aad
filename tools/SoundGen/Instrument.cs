/*
 * Holds the settings of one voice and turns note names into pitches. Score.Parse creates an
 * Instrument with its defaults and calls Set for each key=value word of an inst line, so keys left
 * out keep their defaults. Pitches are MIDI numbers held as doubles, which leaves room for
 * fractions of a semitone until Hz converts them.
 */
using System.Globalization;

namespace Vornak.SoundGen;

/// <summary>How one voice sounds. Every field has a key in a score's <c>inst</c> line.</summary>
public sealed class Instrument
{
    public Wave Wave = Wave.Square;
    public double Duty = 0.5;
    public Envelope Env = new(0.005, 0.1, 0.7, 0.05);
    public double Volume = 1;
    public double LowPassHz, LowPassQ = 0.707;
    public double FilterEnvAmount, FilterEnvTime = 0.1;   // cutoff × (1 + amount·e^(−t/time))
    public double HighPassHz;
    public double VibratoHz, VibratoSemis, VibratoDelay;
    public double BendSemis, BendTime = 0.05;              // starts this far off the note and settles
    public double SlideSemisPerSecond;
    public double NoiseMix;
    public double ArpHz;                                   // 0: chord tones sound together
    public double DetuneCents;
    public double Gate = 1;                                // fraction of the written length held
    public double Tremolo, TremoloHz;
    public double DefaultNote = 60;                        // what an "x" hit plays

    /// <summary>
    /// The fields are all numbers, an enum and a record struct, so a shallow copy shares nothing
    /// with its source.
    /// </summary>
    public Instrument Clone() => (Instrument)MemberwiseClone();

    /// <summary>Sets one key=value pair; the keys are the ones documented in the score files.</summary>
    public void Set(string key, string value)
    {
        // Splits on commas with the invariant culture, so a score reads the same on every machine.
        // Too few numbers for a key end in an IndexOutOfRangeException, which Score.Parse reports
        // with the line.
        double[] n() => value.Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        switch (key)
        {
            case "wave": Wave = Enum.Parse<Wave>(value, ignoreCase: true); break;
            case "duty": Duty = n()[0]; break;
            case "env": { var v = n(); Env = new Envelope(v[0], v[1], v[2], v[3]); break; }
            case "vol": Volume = n()[0]; break;
            // Without a second number the current Q stays, whereas vib without a third resets its
            // delay to 0.
            case "lp": { var v = n(); LowPassHz = v[0]; if (v.Length > 1) LowPassQ = v[1]; break; }
            case "lpenv": { var v = n(); FilterEnvAmount = v[0]; FilterEnvTime = v[1]; break; }
            case "hp": HighPassHz = n()[0]; break;
            case "vib": { var v = n(); VibratoHz = v[0]; VibratoSemis = v[1]; VibratoDelay = v.Length > 2 ? v[2] : 0; break; }
            case "bend": { var v = n(); BendSemis = v[0]; BendTime = v[1]; break; }
            case "slide": SlideSemisPerSecond = n()[0]; break;
            case "noise": NoiseMix = n()[0]; break;
            case "arp": ArpHz = n()[0]; break;
            case "detune": DetuneCents = n()[0]; break;
            case "gate": Gate = n()[0]; break;
            case "trem": { var v = n(); Tremolo = v[0]; TremoloHz = v[1]; break; }
            case "note": DefaultNote = Pitch.Parse(value); break;
            default: throw new FormatException($"unknown instrument key '{key}'");
        }
    }
}

public static class Pitch
{
    static readonly Dictionary<char, int> Steps = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>"A4" is 69, "C#5" 73, "Bb3" 58; a plain number is taken as a MIDI note.</summary>
    public static double Parse(string text)
    {
        // Numbers are tried first, so "60.5" gives a quarter tone above middle C.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double midi)) return midi;
        if (TryParse(text, out int note)) return note;
        throw new FormatException($"not a note: '{text}'");
    }

    public static bool TryParse(string text, out int midi)
    {
        midi = 0;
        // The length test also guards text[1] below. Only the first letter ignores case, so "bb3"
        // is read as B flat.
        if (text.Length < 2 || !Steps.TryGetValue(char.ToUpperInvariant(text[0]), out int step)) return false;
        int i = 1;
        if (text[i] == '#') { step++; i++; }
        else if (text[i] == 'b') { step--; i++; }
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return false;
        // "C4" gives 12 * (4 + 1) + 0 = 60, and "C-1" gives 0.
        midi = 12 * (octave + 1) + step;
        return true;
    }

    /// <summary>
    /// Twelve semitones double the frequency: 69 gives 440 Hz and 81 gives 880.
    /// </summary>
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
}
