/*
 * Reads the text score format into the object that Sequencer renders. Parse goes through the lines
 * once, storing settings, instruments, chords, patterns and tracks, and sets the play lines aside.
 * AddPlay then expands those into one entry per bar on their tracks, and Check tests the finished
 * score as a whole. A track looks up its instrument as its line is read, so an inst line must come
 * before the tracks that use it.
 */
using System.Globalization;

namespace Vornak.SoundGen;

/// <summary>A parsed score file. The format is described at the top of every .score file.</summary>
public sealed class Score
{
    public int SampleRate = 44100;
    /// <summary>
    /// Has no usable default: Check rejects a score that leaves it at 0.
    /// </summary>
    public int SamplesPerBar;
    public int StepsPerBar = 16;
    public int StartSamples;
    /// <summary>
    /// Bars count from 0 and the end bar is exclusive, so a loop of 4 and 12 covers bars 4 to 11.
    /// TailBars are rendered after the end.
    /// </summary>
    public int LoopStartBar = -1, LoopEndBar = -1, TailBars;
    public bool Wrap;
    /// <summary>
    /// Null unless the score has a loopSamples line; otherwise the start and end sample that Check
    /// compares with the computed loop.
    /// </summary>
    public long[] ExpectedLoopSamples;
    public double PeakDb = -1;
    public readonly Dictionary<string, Instrument> Instruments = new();
    public readonly Dictionary<string, Chord> Chords = new();
    /// <summary>
    /// One chord name per bar; "-" keeps the chord of the bar before, as ChordAt resolves it.
    /// </summary>
    public readonly List<string> BarChords = new();
    public readonly List<Track> Tracks = new();
    public readonly Dictionary<string, string[]> Patterns = new();

    public sealed record Chord(double Root, double[] Tones);

    public sealed class Track
    {
        public string Name, Out;
        public Instrument Instrument;
        public double Volume = 1;
        public double EchoSteps, EchoFeedback, EchoMix;
        public readonly List<(string Pattern, int Transpose)> Bars = new();  // one entry per bar; null pattern = empty bar
        /// <summary>
        /// Runs parallel to Bars: which bar of its pattern each entry plays. Both lists must grow
        /// together.
        /// </summary>
        public readonly List<int> BarOffsetInPattern = new();
    }

    public static Score Parse(string text, string fileName)
    {
        var score = new Score();
        string pendingPattern = null;
        var lines = text.Replace("\r", "").Split('\n');
        // Kept until all lines are read, so a play line may name tracks and patterns defined
        // further down, and the final step count applies.
        var plays = new List<(int Line, string[] Words)>();
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            string line = StripComment(raw);
            if (line.Trim().Length == 0) continue;
            try
            {
                var words = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
                // Indentation alone marks a continuation of the pattern above, so a directive must
                // start in the first column.
                if (char.IsWhiteSpace(line[0]))
                {
                    if (pendingPattern == null) throw new FormatException("indented line outside a pattern");
                    score.Patterns[pendingPattern] = score.Patterns[pendingPattern].Concat(words).ToArray();
                    continue;
                }
                // Any directive ends the open pattern. Blank and comment lines were skipped
                // earlier, so they may stand between its rows.
                pendingPattern = null;
                switch (words[0])
                {
                    case "rate": score.SampleRate = Int(words[1]); break;
                    case "bar": score.SamplesPerBar = Int(words[1]); break;
                    case "steps": score.StepsPerBar = Int(words[1]); break;
                    case "start": score.StartSamples = Int(words[1]); break;
                    case "peak": score.PeakDb = Dbl(words[1]); break;
                    case "wrap": score.Wrap = true; break;
                    case "loop":
                        score.LoopStartBar = Int(words[1]);
                        score.LoopEndBar = Int(words[2]);
                        if (words.Length > 4 && words[3] == "tail") score.TailBars = Int(words[4]);
                        break;
                    case "loopSamples": score.ExpectedLoopSamples = [Int(words[1]), Int(words[2])]; break;
                    case "inst":
                    {
                        var ins = new Instrument();
                        // A word without '=' leaves p with one element, and the index error is
                        // reported with this line's number.
                        foreach (var kv in words.Skip(2)) { var p = kv.Split('=', 2); ins.Set(p[0], p[1]); }
                        // A repeated name replaces the entry, but tracks already read keep the
                        // earlier object.
                        score.Instruments[words[1]] = ins;
                        break;
                    }
                    case "chord":
                        // The root stands apart from the tones: "chord Am A2 A3 C4 E4" gives root
                        // 45 and tones 57, 60, 64.
                        score.Chords[words[1]] = new Chord(Pitch.Parse(words[2]), words.Skip(3).Select(Pitch.Parse).ToArray());
                        break;
                    case "chords":
                        foreach (var w in words.Skip(1))
                        {
                            if (w == "|") continue;
                            var (name, times) = Repeat(w);
                            for (int k = 0; k < times; k++) score.BarChords.Add(name);
                        }
                        break;
                    case "track":
                    {
                        var track = new Track { Name = words[1] };
                        foreach (var kv in words.Skip(2))
                        {
                            var p = kv.Split('=', 2);
                            switch (p[0])
                            {
                                case "inst": track.Instrument = score.Instruments[p[1]]; break;
                                case "out": track.Out = p[1]; break;
                                case "vol": track.Volume = Dbl(p[1]); break;
                                case "echo":
                                {
                                    var v = p[1].Split(',').Select(Dbl).ToArray();
                                    (track.EchoSteps, track.EchoFeedback, track.EchoMix) = (v[0], v[1], v[2]);
                                    break;
                                }
                                default: throw new FormatException($"unknown track key '{p[0]}'");
                            }
                        }
                        if (track.Instrument == null || track.Out == null) throw new FormatException("a track needs inst= and out=");
                        score.Tracks.Add(track);
                        break;
                    }
                    case "pattern":
                        pendingPattern = words[1];
                        score.Patterns[pendingPattern] = words.Skip(2).ToArray();
                        break;
                    case "play": plays.Add((i + 1, words)); break;
                    default: throw new FormatException($"unknown directive '{words[0]}'");
                }
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
            {
                // Parsing and lookup errors alike become a FormatException with file and line; i
                // counts from 0, hence the + 1.
                throw new FormatException($"{fileName}:{i + 1}: {e.Message}", e);
            }
        }

        foreach (var (lineNo, words) in plays)
        {
            try { score.AddPlay(words); }
            catch (Exception e) when (e is FormatException or KeyNotFoundException or IndexOutOfRangeException)
            {
                throw new FormatException($"{fileName}:{lineNo}: {e.Message}", e);
            }
        }
        score.Check(fileName);
        return score;
    }

    /// <summary>
    /// Appends the bars of one play line to its track, so several lines for one track play in
    /// sequence. With 16 steps per bar and a 32-step pattern A, "A^-12*2" is split into "A^-12" and
    /// 2, then into A and -12, and adds four entries with offsets 0, 1, 0, 1.
    /// </summary>
    void AddPlay(string[] words)
    {
        var track = Tracks.FirstOrDefault(t => t.Name == words[1]) ?? throw new FormatException($"no track '{words[1]}'");
        foreach (var item in words.Skip(2))
        {
            if (item == "|") continue;
            var (body, times) = Repeat(item);
            int transpose = 0;
            int caret = body.IndexOf('^');
            if (caret >= 0) { transpose = Int(body[(caret + 1)..]); body = body[..caret]; }
            for (int k = 0; k < times; k++)
            {
                if (body == "_") { track.Bars.Add((null, 0)); track.BarOffsetInPattern.Add(0); continue; }
                if (!Patterns.TryGetValue(body, out var tokens)) throw new FormatException($"no pattern '{body}'");
                // The empty pattern needs its own test, because 0 divides evenly and would
                // silently add no bars.
                if (tokens.Length == 0 || tokens.Length % StepsPerBar != 0)
                    throw new FormatException($"pattern '{body}' has {tokens.Length} steps, not a whole number of {StepsPerBar}-step bars");
                for (int b = 0; b < tokens.Length / StepsPerBar; b++) { track.Bars.Add((body, transpose)); track.BarOffsetInPattern.Add(b); }
            }
        }
    }

    /// <summary>
    /// Runs after all play lines, since it compares finished tracks. Equal bar counts let Sequencer
    /// use one bar index for every track, and a chord entry for each bar lets ChordAt look up any
    /// played bar.
    /// </summary>
    void Check(string fileName)
    {
        if (SamplesPerBar <= 0) throw new FormatException($"{fileName}: 'bar' missing");
        int bars = Tracks.Max(t => t.Bars.Count);
        foreach (var t in Tracks)
            if (t.Bars.Count != bars) throw new FormatException($"{fileName}: track '{t.Name}' plays {t.Bars.Count} bars, others {bars}");
        if (BarChords.Count < bars) throw new FormatException($"{fileName}: chords cover {BarChords.Count} bars of {bars}");
        foreach (var c in BarChords.Where(c => c != "-" && !Chords.ContainsKey(c))) throw new FormatException($"{fileName}: no chord '{c}'");
        // Sequencer.CutWrap relies on this: it cuts at whole passes counted from sample 0.
        if (Wrap && StartSamples != 0) throw new FormatException($"{fileName}: a wrapping piece has no lead-in");
        if (!Wrap && LoopEndBar != bars) throw new FormatException($"{fileName}: the loop must end at the last bar ({bars})");
        if (ExpectedLoopSamples != null && !Wrap)
        {
            // Computed in long so the product cannot overflow an int. With start 1000, bar 88200
            // and loop 4 to 12, the loop falls on 353800..1059400.
            long s = StartSamples + (long)LoopStartBar * SamplesPerBar, e = StartSamples + (long)LoopEndBar * SamplesPerBar;
            if (s != ExpectedLoopSamples[0] || e != ExpectedLoopSamples[1])
                throw new FormatException($"{fileName}: loop falls on samples {s}..{e}, expected {ExpectedLoopSamples[0]}..{ExpectedLoopSamples[1]}");
        }
    }

    public int Bars => Tracks.Max(t => t.Bars.Count);

    /// <summary>
    /// Walks back to the nearest named chord: with Am, -, F, bar 1 gives Am. It throws if only "-"
    /// is found back to bar 0.
    /// </summary>
    public Chord ChordAt(int bar)
    {
        for (int b = bar; b >= 0; b--)
            if (BarChords[b] != "-") return Chords[BarChords[b]];
        throw new FormatException("the first bar has no chord");
    }

    /// <summary>A comment starts at a '#' that begins a word, so sharps such as G#4 survive.</summary>
    static string StripComment(string raw)
    {
        for (int i = 0; i < raw.Length; i++)
            if (raw[i] == '#' && (i == 0 || char.IsWhiteSpace(raw[i - 1]))) return raw[..i];
        return raw;
    }

    static (string, int) Repeat(string item)
    {
        // A star in first place is not a count, and neither is one followed by something other
        // than an integer; such an item is returned whole with count 1. "Am*2" gives Am twice, and
        // "Am*0" drops it.
        int star = item.LastIndexOf('*');
        if (star > 0 && int.TryParse(item.AsSpan(star + 1), out int n)) return (item[..star], n);
        return (item, 1);
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
    static double Dbl(string s) => double.Parse(s, CultureInfo.InvariantCulture);
}
