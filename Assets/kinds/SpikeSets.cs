using System.Globalization;

namespace Vornak.Game;

/// <summary>When one entry of a spike set is placed, and where.</summary>
[Flags]
public enum SetEntryFlags
{
    None = 0,
    /// <summary>x is multiplied by the side drawn for the set (+1 or -1).</summary>
    Sided = 1,
    /// <summary>One of two alternatives drawn for the set: A on a draw of 1, B otherwise.</summary>
    ChoiceA = 2,
    ChoiceB = 4,
    /// <summary>Placed only in a mode with belts, or only in one without.</summary>
    BeltsOnly = 8,
    NoBelts = 16,
}

public readonly record struct SetEntry(int type, int subtype, float x, float y, SetEntryFlags flags);

/// <summary>One endless spike set: the physics ticks until the next one, and its entries in placing order.</summary>
public sealed class SpikeSet
{
    public int id { get; init; }
    public int budget { get; init; }
    public SetEntry[] entries { get; init; }
}

/// <summary>
/// Reads the endless runs' spike sets: one per line, "set/budget" and then stage-code entries, each with an
/// optional fifth field of flags (s sided, a/b alternatives, c belts only, n no belts). Lines starting with
/// "#" and blank lines are comments. A fault names the file and line and the whole file is refused.
/// </summary>
public static class SpikeSets
{
    public static SpikeSet[] read(string path, string text)
    {
        var sets = new List<SpikeSet>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            string at = $"{path} line {n + 1}";
            var pieces = line.Split(',');
            var header = pieces[0].Split('/');
            if (header.Length != 2 || !Digits(header[0], out int id) || !Digits(header[1], out int budget) || budget < 1)
                throw new FormatException($"{at}: the header '{pieces[0]}' is not \"set/budget\" with a set from 0 and a budget from 1");
            if (sets.Any(s => s.id == id)) throw new FormatException($"{at}: set {id} is given twice");

            var entries = new SetEntry[pieces.Length - 1];
            for (int i = 1; i < pieces.Length; i++)
            {
                var read = stageGen.readEntry(pieces[i], i, int.MaxValue, out var e, out string fault);
                if (read == stageGen.EntryRead.Passed)
                    fault = $"entry {i} '{pieces[i]}' is of a type a set does not place";
                else if (read == stageGen.EntryRead.Read && e.type == 3)
                    fault = $"entry {i} '{pieces[i]}' is a special object, which a set does not place";
                if (fault != null) throw new FormatException($"{at}: {fault}");
                entries[i - 1] = new SetEntry(e.type, e.subtype, e.x, e.y, flagsOf(e.extra, $"{at}: entry {i} '{pieces[i]}'"));
            }
            sets.Add(new SpikeSet { id = id, budget = budget, entries = entries });
        }
        return sets.ToArray();
    }

    static bool Digits(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    static SetEntryFlags flagsOf(string text, string where)
    {
        var flags = SetEntryFlags.None;
        foreach (char c in text)
        {
            var f = c switch
            {
                's' => SetEntryFlags.Sided,
                'a' => SetEntryFlags.ChoiceA,
                'b' => SetEntryFlags.ChoiceB,
                'c' => SetEntryFlags.BeltsOnly,
                'n' => SetEntryFlags.NoBelts,
                _ => throw new FormatException($"{where} has the flag '{c}'; the flags are s, a, b, c and n"),
            };
            if ((flags & f) != 0) throw new FormatException($"{where} gives the flag '{c}' twice");
            flags |= f;
        }
        if ((flags & SetEntryFlags.ChoiceA) != 0 && (flags & SetEntryFlags.ChoiceB) != 0)
            throw new FormatException($"{where} is both alternatives");
        if ((flags & SetEntryFlags.BeltsOnly) != 0 && (flags & SetEntryFlags.NoBelts) != 0)
            throw new FormatException($"{where} is both for belts and for none");
        return flags;
    }
}
