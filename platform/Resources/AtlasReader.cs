/*
 * Builds the sprites in one pass over the index's lines, carrying the pixels-per-unit value from
 * line to line; a wrong field count, index or number throws FormatException with file and line, so
 * no partial list is returned.
 */
using System.Globalization;
using System.Numerics;

namespace Vornak.Platform;

/// <summary>Reads a sprite list's index file; the sheet's pixels are the drawing backend's business.</summary>
public static class AtlasReader
{
    public static Sprite[] Read(string atlasFile, string listPath)
    {
        var lines = File.ReadAllLines(atlasFile);
        var sheet = Path.ChangeExtension(atlasFile, ".png");
        // Applies until a ppu line replaces it; sprites already read keep the value they were
        // given.
        float ppu = 25f;
        var list = new List<Sprite>();
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A null separator splits on whitespace, so a sprite's name cannot contain a space.
            var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{atlasFile}:{n + 1}";
            if (parts[0] == "ppu")
            {
                ppu = ParseF(parts, 1, where);
                continue;
            }
            if (parts.Length != 8 && parts.Length != 12)
                throw new FormatException($"{where}: expected 8 or 12 fields, found {parts.Length}");
            int index = (int)ParseF(parts, 0, where);
            // Indices must run 0, 1, 2 without gaps or repeats, which keeps each sprite's index
            // equal to its array position.
            if (index != list.Count)
                throw new FormatException($"{where}: sprite index {index} out of order, expected {list.Count}");
            var s = new Sprite
            {
                listPath = listPath,
                index = index,
                name = parts[1],
                sheetFile = sheet,
                x = (int)ParseF(parts, 2, where),
                y = (int)ParseF(parts, 3, where),
                width = (int)ParseF(parts, 4, where),
                height = (int)ParseF(parts, 5, where),
                pivot = new Vector2(ParseF(parts, 6, where), ParseF(parts, 7, where)),
                pixelsPerUnit = ppu,
            };
            if (parts.Length == 12)
                s.border = new Vector4(ParseF(parts, 8, where), ParseF(parts, 9, where), ParseF(parts, 10, where), ParseF(parts, 11, where));
            list.Add(s);
        }
        return list.ToArray();
    }

    static float ParseF(string[] parts, int i, string where)
    {
        // The length test catches a ppu line with no value, since sprite lines have had their
        // fields counted; invariant culture reads 0.5 alike under every locale.
        if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"{where}: field {i + 1} is not a number");
        return v;
    }
}
