using System.Globalization;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// Reading stage codes: "mode/difficulty" then "type/subtype/x/y" entries, joined by commas.
// A code is outside input (content or the clipboard), so every fault is logged and stops the load
// where it is found; what was placed before it stays.
public sealed partial class stageGen
{
    /// <summary>The most entries a code may place; the stages hold at most 40. Thousands of overlapping spikes would stall every frame.</summary>
    public const int maxEntries = 1000;

    /// <summary>Places the objects of a stage code and sets the game mode and difficulty; false when the code stopped early.</summary>
    public bool loadStage(string code)
    {
        if (code == null) return Refuse("there is no stage code");
        // Split no further than the bound: the last piece holds whatever lies beyond it.
        var pieces = code.Split(',', maxEntries + 2);
        var header = pieces[0].Split('/');
        if (!TryInt(header[0], out int mode) || mode < 0 || mode >= GameModes.count)
            return Refuse($"the header '{pieces[0]}' has no game mode from 0 to {GameModes.count - 1}");
        gameCon.gamemode = mode;
        if (header.Length < 2 || !TryInt(header[1], out int diff) || diff < 0 || diff >= Difficulties.count)
            return Refuse($"the header '{pieces[0]}' has no difficulty from 0 to {Difficulties.count - 1}");
        gameCon.difficulty = diff;

        for (int i = 1; i < pieces.Length; i++)
        {
            if (i > maxEntries) return Refuse($"it has more than the {maxEntries} entries a stage may hold");
            var read = readEntry(pieces[i], i, miscObjs.Count, out var e, out string fault);
            if (read == EntryRead.Passed) continue;
            if (read == EntryRead.Fault) return Refuse(fault);
            if (placeObject(e.type, e.subtype, new Vector3(e.x, e.y, 0)) == null)
                return Refuse($"the scene gives no template for entry {i} '{pieces[i]}'");
        }
        return true;
    }

    /// <summary>One entry of a code: its type, subtype, position, and a fifth field that codes do not use (spike sets keep flags there).</summary>
    public readonly record struct StageEntry(int type, int subtype, float x, float y, string extra);

    public enum EntryRead { Read, Passed, Fault }

    /// <summary>
    /// Reads entry number <paramref name="i"/> of a code. An entry of a type no one places is passed over;
    /// a broken one gives the fault, naming it. <paramref name="specialObjects"/> bounds a type-3 subtype.
    /// </summary>
    public static EntryRead readEntry(string piece, int i, int specialObjects, out StageEntry entry, out string fault)
    {
        entry = default;
        fault = null;
        var f = piece.Split('/');
        string type = f[0];
        if (type != "0" && type != "1" && type != "2" && type != "3") return EntryRead.Passed;
        if (f.Length < 4) fault = $"entry {i} '{piece}' has fewer than four fields";
        else if (!TryNumber(f[2], out float x) || !TryNumber(f[3], out float y))
            fault = $"entry {i} '{piece}' has a position that is not a number";
        else
        {
            int subtype = -1;
            if (type == "0" && (!TryInt(f[1], out subtype) || !SpikeKinds.inStageCodes(subtype)))
                fault = $"entry {i} '{piece}' has no spike type from 0 to {SpikeKinds.highestId}";
            else if (type == "3" && (!TryInt(f[1], out subtype) || subtype < 0 || subtype >= specialObjects))
                fault = $"entry {i} '{piece}' names special object {f[1]}, and there are {specialObjects}";
            else entry = new StageEntry(type[0] - '0', subtype, x, y, f.Length > 4 ? f[4] : "");
        }
        return fault == null ? EntryRead.Read : EntryRead.Fault;
    }

    /// <summary>One stage object: a spike of a type, an orb, a gem or a special object by subtype; null when the scene has no template for it.</summary>
    public SceneObject placeObject(int type, int subtype, Vector3 at)
    {
        switch (type)
        {
            case 0:
                if (spikeObj == null) return null;
                return placeSpike(subtype, at);
            case 1: return orbObj == null ? null : Instantiate(orbObj, at);
            case 2: return gemObj == null ? null : Instantiate(gemObj, at);
            case 3: return subtype >= 0 && subtype < miscObjs.Count && miscObjs[subtype] != null ? Instantiate(miscObjs[subtype], at) : null;
            default: return null;
        }
    }

    bool Refuse(string why)
    {
        log.Error("stage code: " + why + "; the rest is not loaded");
        return false;
    }

    // Strict forms: an optional "-" and digits, with "." as the decimal point; no spaces, signs,
    // exponents or words, so a garbled code can never put an object at infinity.
    static bool TryInt(string s, out int value)
    {
        value = 0;
        return IsDecimal(s, allowPoint: false)
            && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    static bool TryNumber(string s, out float value)
    {
        value = 0;
        return IsDecimal(s, allowPoint: true)
            && float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    static bool IsDecimal(string s, bool allowPoint)
    {
        int i = s.Length > 0 && s[0] == '-' ? 1 : 0;
        bool digit = false, point = false;
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= '0' && c <= '9') digit = true;
            else if (c == '.' && allowPoint && !point) point = true;
            else return false;
        }
        return digit;
    }

    /// <summary>The shortest decimal form with at most 7 significant digits, never an exponent: 1.5, -2, 0.3333333.</summary>
    public static string NumberText(float v)
    {
        if (v == 0f) return "0";
        double rounded = double.Parse(v.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (Math.Abs(rounded) >= 1e15) return rounded.ToString("F0", CultureInfo.InvariantCulture);
        return ((decimal)rounded).ToString(CultureInfo.InvariantCulture);
    }
}
