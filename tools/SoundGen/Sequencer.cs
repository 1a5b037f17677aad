/*
 * Renders a score's tracks into sample buffers and closes the loop. For each track, Render walks
 * the bars, gets notes from ParsePattern, has Voice.Render sound them into the track's buffer,
 * applies the echo and mixes the result into the named output. A wrapping score is rendered twice
 * over and CutWrap keeps the second pass; otherwise CopyTail overwrites what follows the loop end.
 * Levels are left as they fall, for the caller to scale.
 */
namespace Vornak.SoundGen;

/// <summary>Turns a score into one buffer per output, looped as the score asks.</summary>
public static class Sequencer
{
    public sealed record Rendered(Dictionary<string, double[]> Outputs, double LoopSeamError);

    /// <summary>
    /// Step counts from the start of the pattern, not of the bar; Steps includes the held steps.
    /// </summary>
    sealed record Note(int Step, int Steps, double[] Midis, double Velocity);

    public static Rendered Render(Score score)
    {
        int bars = score.Bars;
        // With a loop of 4 to 12 and a tail of 2, 14 bars are rendered, and bars 12 and 13 play
        // bars 4 and 5 again.
        int renderBars = score.Wrap ? 2 * bars : score.LoopEndBar + score.TailBars;
        // Bars past the written end replay the loop body, so tails and echoes carry over the seam.
        int SourceBar(int b) => score.Wrap ? b % bars
            : b < score.LoopEndBar ? b
            : score.LoopStartBar + (b - score.LoopEndBar) % (score.LoopEndBar - score.LoopStartBar);

        long length = score.StartSamples + (long)renderBars * score.SamplesPerBar;
        double stepSamples = score.SamplesPerBar / (double)score.StepsPerBar;
        var outputs = new Dictionary<string, double[]>();
        var parsed = new Dictionary<(string, int, int), List<Note>>();

        foreach (var track in score.Tracks)
        {
            var buffer = new double[length];
            uint seed = Noise.Seed(track.Name);
            for (int b = 0; b < renderBars; b++)
            {
                int src = SourceBar(b);
                var (pattern, transpose) = track.Bars[src];
                if (pattern == null) continue;
                int barInPattern = track.BarOffsetInPattern[src];
                // The first bar of a pattern names the chord its chord tokens follow bar by bar.
                int patternFirstBar = src - barInPattern;
                var key = (pattern, transpose, patternFirstBar);
                if (!parsed.TryGetValue(key, out var notes))
                    parsed[key] = notes = ParsePattern(score, track, score.Patterns[pattern], transpose, patternFirstBar);
                // The time comes from b and the content from src, so a replayed bar sounds at its
                // new place.
                long barStart = score.StartSamples + (long)b * score.SamplesPerBar;
                foreach (var note in notes)
                {
                    // The list covers the whole pattern, so only notes starting in this bar are
                    // played. One held over the bar line sounds once, at full length, from its
                    // first bar.
                    if (note.Step / score.StepsPerBar != barInPattern) continue;
                    int stepInBar = note.Step % score.StepsPerBar;
                    // Rounded from the bar start each time, so errors do not add up: with 62.5
                    // samples per step, step 3 falls on 188.
                    long at = barStart + (long)Math.Round(stepInBar * stepSamples);
                    double seconds = note.Steps * stepSamples / score.SampleRate;
                    Voice.Render(track.Instrument, note.Midis, seconds, note.Velocity, score.SampleRate, seed, buffer, at);
                }
            }
            // Applied to the whole track before mixing, so repeats cross bar lines and follow the
            // track volume.
            if (track.EchoMix > 0) Echo(buffer, (int)Math.Round(track.EchoSteps * stepSamples), track.EchoFeedback, track.EchoMix, score.SampleRate);
            if (!outputs.TryGetValue(track.Out, out var mix)) outputs[track.Out] = mix = new double[length];
            for (long i = 0; i < length; i++) mix[i] += buffer[i] * track.Volume;
        }

        return score.Wrap ? CutWrap(score, outputs, bars) : CopyTail(score, outputs);
    }

    static Rendered CutWrap(Score score, Dictionary<string, double[]> outputs, int bars)
    {
        long passLength = (long)bars * score.SamplesPerBar;
        var cut = outputs.ToDictionary(kv => kv.Key, kv => kv.Value.AsSpan((int)passLength, (int)passLength).ToArray());
        // The second pass already carries the first pass's tails; its end runs into its own start.
        return new Rendered(cut, 0);
    }

    static Rendered CopyTail(Score score, Dictionary<string, double[]> outputs)
    {
        long loopStart = score.StartSamples + (long)score.LoopStartBar * score.SamplesPerBar;
        long loopEnd = score.StartSamples + (long)score.LoopEndBar * score.SamplesPerBar;
        double worst = 0;
        // Samples past the loop end are replaced by those from the loop start, so playback can run
        // past the end and jump back unheard. The difference is measured before each overwrite.
        // Going upwards also handles a tail longer than the loop, which then reads samples already
        // copied.
        foreach (var buffer in outputs.Values)
            for (long i = loopEnd; i < buffer.Length; i++)
            {
                long from = loopStart + (i - loopEnd);
                worst = Math.Max(worst, Math.Abs(buffer[i] - buffer[from]));
                buffer[i] = buffer[from];
            }
        return new Rendered(outputs, worst);
    }

    /// <summary>
    /// Turns step tokens into notes, keeping one note open until another token ends it. "C4 - .
    /// E4!" gives 60 at step 0 for two steps and 64 at step 3 for one step with velocity 1.3. A "-"
    /// after a rest has nothing to lengthen and stays silent.
    /// </summary>
    static List<Note> ParsePattern(Score score, Score.Track track, string[] tokens, int transpose, int firstBar)
    {
        var notes = new List<Note>();
        Note open = null;
        void Close() { if (open != null) notes.Add(open); open = null; }
        for (int step = 0; step < tokens.Length; step++)
        {
            string token = tokens[step];
            if (token == "-") { if (open != null) open = open with { Steps = open.Steps + 1 }; continue; }
            Close();
            if (token == ".") continue;
            double velocity = 1;
            if (token.EndsWith('!')) { velocity = 1.3; token = token[..^1]; }
            else if (token.EndsWith('?')) { velocity = 0.5; token = token[..^1]; }
            // Follows the bar this step falls in, so a long pattern can change chord midway.
            var chord = score.BarChords.Count > 0 ? score.ChordAt(firstBar + step / score.StepsPerBar) : null;
            var midis = token.Split('+').SelectMany(part => Resolve(part, track.Instrument, chord)).Select(m => m + transpose).ToArray();
            open = new Note(step, 1, midis, velocity);
        }
        Close();
        return notes;
    }

    /// <summary>x: the instrument's own note; *: the whole chord; r: its root; 1..9: a chord tone; ' and , move by octaves.</summary>
    static IEnumerable<double> Resolve(string token, Instrument ins, Score.Chord chord)
    {
        if (token == "x" || token == "X") return [ins.DefaultNote];
        if (token == "*") return chord?.Tones ?? throw new FormatException("chord token without chords");
        int octave = token.Count(c => c == '\'') - token.Count(c => c == ',');
        string core = token.TrimEnd('\'', ',');
        if (core == "r") return [(chord ?? throw new FormatException("chord token without chords")).Root + 12 * octave];
        if (core.Length == 1 && char.IsDigit(core[0]))
        {
            var tones = chord?.Tones ?? throw new FormatException("chord token without chords");
            // Digits beyond the chord's size wrap an octave up: with three tones, "5" gives i = 4,
            // the second tone plus 12.
            int i = core[0] - '1';
            return [tones[i % tones.Length] + 12 * (i / tones.Length) + 12 * octave];
        }
        // Single digits were taken as chord tones above, so a MIDI number needs at least two
        // characters here.
        return [Pitch.Parse(core) + 12 * octave];
    }

    /// <summary>Feedback delay with a darker repeat each time round.</summary>
    static void Echo(double[] buffer, int delay, double feedback, double mix, int sampleRate)
    {
        if (delay <= 0) return;
        var wet = new double[buffer.Length];
        var damp = new OnePole(3500, sampleRate);
        // Reads the dry buffer and earlier wet samples only. The mix waits for the second loop,
        // since adding it here would feed the echo into itself twice.
        for (long i = delay; i < buffer.Length; i++) wet[i] = damp.LowPass(buffer[i - delay] + feedback * wet[i - delay]);
        for (long i = 0; i < buffer.Length; i++) buffer[i] += mix * wet[i];
    }
}
