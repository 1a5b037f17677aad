/*
 * Holds the cast as a text table and parses it once, on static initialisation, into an array of
 * CharSpec records. The array is indexed by character id, which is what lets the sprite lists look
 * up an effect skin with all[id]. Parse rejects repeated ids and malformed flags, while shape and
 * colour names pass through as plain text and are resolved only when the character is drawn.
 */
namespace Vornak.ArtGen;

/// <summary>
/// Each member is its own bit, so flags combine with | and are tested with HasFlag. Parse reads the
/// member names straight from the table, so renaming one means changing the table lines that use
/// it.
/// </summary>
[Flags]
public enum CharFlags { None = 0, Glow = 1, Fading = 2, Ghostly = 4, Secret = 8, Rainbow = 16, Shiny = 32 }

/// <summary>One character: its shape, colours, what it wears and how it is special.</summary>
public sealed record CharSpec(int id, string shape, string body, string accent, string accent2, string wear, CharFlags flags)
{
    /// <summary>
    /// Builds the text from the same fields that drive the drawing. Id 106 gives "magenta gift,
    /// glowing, rainbow, secret", and id 84 gives "crimson dragon with horns", since Shiny adds no
    /// words.
    /// </summary>
    public string Describe()
    {
        var s = $"{body} {shape}";
        // "-" is the table's mark for wearing nothing; the column can't be left blank, because the
        // fields are found by position.
        if (wear != "-") s += $" with {wear}";
        if (flags.HasFlag(CharFlags.Glow)) s += ", glowing";
        // Fading hides Ghostly when both are set, the same precedence CharacterArt.Draw uses when
        // it picks the alpha.
        if (flags.HasFlag(CharFlags.Fading)) s += ", translucent (fades out in a run)";
        else if (flags.HasFlag(CharFlags.Ghostly)) s += ", spectral";
        if (flags.HasFlag(CharFlags.Rainbow)) s += ", rainbow";
        if (flags.HasFlag(CharFlags.Secret)) s += ", secret";
        return s;
    }
}

public static class CharacterRoster
{
    /// <summary>Character ids drawn with the effect sprites (charTopFX / charMoveFX), in list order.</summary>
    public static readonly int[] fxSkins = { 69, 84, 104, 106 };

    // id: shape body accent accent2 wear [flags]
    static readonly string[] table =
    {
        "0 cube sky red cream headband",
        "1 blob lime green pink -",
        "2 blob pink magenta white crown",
        "3 cat orange cream pink -",
        "4 cat grey pink white bow",
        "5 fox orange white cream -",
        "6 dino green yellow cream -",
        "7 frog green cream pink -",
        "8 bird sky cream yellow -",
        "9 bunny white pink pink -",
        "10 bear brown tan pink -",
        "11 fish orange white yellow -",
        "12 fish sky blue white cap",
        "13 octopus purple lavender pink -",
        "14 penguin navy white yellow scarf",
        "15 owl brown tan yellow glasses",
        "16 robot silver cyan red -",
        "17 ghost white lavender pink -",
        "18 mushroom cream red white -",
        "19 bee yellow black white -",
        "20 knight silver blue red -",
        "21 bat purple lavender red -",
        "22 skull bone grey red -",
        "23 eyeball white blue red -",
        "24 droplet cyan sky white -",
        "25 star yellow orange white -",
        "26 octopus coral peach pink eyepatch",
        "27 wizard cream blue yellow -",
        "28 robot bronze lime red antenna",
        "29 alien lime green white -",
        "30 cube red yellow cream shades",
        "31 blob teal mint white tophat",
        "32 cat black yellow pink -",
        "33 bunny brown cream pink flower",
        "34 bear white grey pink headphones",
        "35 bird red yellow yellow beanie",
        "36 frog teal yellow pink crown",
        "37 penguin black white orange partyhat",
        "38 pig pink peach pink -",
        "39 mouse grey pink pink -",
        "40 egg cream yellow orange -",
        "41 panda white black pink -",
        "42 apple red green green leaf",
        "43 pumpkin orange brown green -",
        "44 cactus green pink pink flower",
        "45 donut tan pink cyan -",
        "46 droplet pink magenta white bow",
        "47 fox white sky cream -",
        "48 dino purple pink cream horns",
        "49 mushroom tan blue white -",
        "50 owl grey white yellow monocle",
        "51 skull black grey red tophat",
        "52 robot blue yellow red headphones",
        "53 alien purple green white antenna",
        "54 snowman white orange red tophat",
        "55 note gold yellow white - Shiny,Secret",
        "56 ghost ice white sky - Fading,Secret",
        "57 knight gold red red -",
        "58 fish gold orange white crown",
        "59 bird lavender white yellow halo",
        "60 frog lime green pink propeller",
        "61 dragon red yellow orange -",
        "62 cube yellow orange cream -",
        "63 cube green teal cream -",
        "64 cube purple magenta cream -",
        "65 cube orange red cream -",
        "66 pig peach pink pink bowtie",
        "67 blob sky blue white -",
        "68 blob orange yellow white -",
        "69 star gold yellow white - Glow,Shiny,Secret",
        "70 owl white ice yellow -",
        "71 star cyan sky white halo",
        "72 ghost lavender purple pink bow",
        "73 bat black grey red -",
        "74 robot crimson yellow cyan antenna",
        "75 knight black crimson crimson -",
        "76 wizard navy purple yellow -",
        "77 knight silver gold blue crown",
        "78 frog gold yellow pink crown",
        "79 bat navy cyan yellow -",
        "80 cube black crimson white headband",
        "81 eyeball white purple red halo",
        "82 owl navy lavender cyan -",
        "83 wizard white crimson gold -",
        "84 dragon crimson gold orange horns Shiny",
        "85 cat white sky pink crown",
        "86 bunny black pink pink shades",
        "87 bear gold brown pink bowtie",
        "88 penguin sky white yellow headphones",
        "89 mouse white pink pink bow",
        "90 panda pink black white flower",
        "91 apple gold green green -",
        "92 octopus teal mint pink tophat",
        "93 egg white lime orange cap",
        "94 cactus olive yellow pink partyhat",
        "95 droplet green lime white -",
        "96 bee orange black white crown",
        "97 fox grey white cream scarf",
        "98 mushroom cream purple white -",
        "99 dino sky navy cream cap",
        "100 trophy bronze brown white -",
        "101 trophy silver grey white -",
        "102 trophy gold brown white - Shiny",
        "103 knight bronze green green -",
        "104 crystal cyan white white - Shiny",
        "105 flame sky white cyan - Ghostly,Secret",
        "106 gift magenta gold white - Glow,Rainbow,Secret",
        "107 ghost purple lavender lime - Ghostly,Secret",
    };

    /// <summary>
    /// Must stay below table: static field initialisers run in textual order, so placed above it,
    /// Parse would find table still null. An exception in Parse surfaces as a
    /// TypeInitializationException at the first use of the class.
    /// </summary>
    public static readonly CharSpec[] all = Parse();

    static CharSpec[] Parse()
    {
        // One slot per table line, so the ids must run from 0 to table.Length - 1 without gaps,
        // though the lines may come in any order. Deleting the line for id 50 would leave 107
        // slots, and id 107 would then fail with an index out of range.
        var list = new CharSpec[table.Length];
        foreach (var line in table)
        {
            // Repeated spaces are harmless, but no field may contain one. The first six fields are
            // required, and a shorter line fails on its missing index.
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int id = int.Parse(p[0]);
            var flags = CharFlags.None;
            // The seventh field is optional and is a comma list without spaces.
            // "Glow,Shiny,Secret" becomes 1 | 32 | 8 = 41. Enum.Parse is case-sensitive here and
            // throws on a name it doesn't know.
            if (p.Length > 6)
                foreach (var f in p[6].Split(','))
                    flags |= Enum.Parse<CharFlags>(f);
            // Checked before the slot is written, so a copied line with an unchanged id stops the
            // load instead of silently replacing the earlier character.
            if (list[id] != null) throw new InvalidOperationException($"character {id} listed twice");
            list[id] = new CharSpec(id, p[1], p[2], p[3], p[4], p[5], flags);
        }
        for (int i = 0; i < list.Length; i++)
            if (list[i] == null) throw new InvalidOperationException($"character {i} missing");
        // Callers get the array itself: readonly on all protects the reference, not the elements,
        // so code that reads it must not assign to its slots.
        return list;
    }
}
