/*
 * Paints seven small sprites into one RGBA pixel array, saves it as a PNG beside a text atlas, and
 * reads the atlas back as the Sprite array that the demo and the benchmark draw with. Each block
 * of loops in Write fills its own area of the sheet through the local function Set, and the atlas
 * lines repeat those areas by hand.
 */
using Vornak.Platform;

namespace Vornak.WindowDemo;

/// <summary>A small sprite sheet drawn in code, so the demo needs nothing from the game's content.</summary>
public static class DemoArt
{
    public const int ppu = 16;
    const int sheetW = 128, sheetH = 64;

    /// <summary>Writes sheet.png and sheet.atlas into <paramref name="dir"/>; returns the sprites.</summary>
    public static Sprite[] Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var px = new byte[sheetW * sheetH * 4];
        void Set(int x, int y, byte r, byte g, byte b, byte a = 255)
        {
            // Four bytes a pixel, row by row: Set(16, 1, ...) starts at (128 + 16) * 4 = 576.
            // Pixels that are not set keep alpha 0, which is what cuts out the shapes.
            int i = (y * sheetW + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        // 0 square 16x16 at (0,0): white with a grey rim.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                bool rim = x == 0 || y == 0 || x == 15 || y == 15;
                byte v = rim ? (byte)150 : (byte)255;
                Set(x, y, v, v, v);
            }
        // 1 arrow 24x16 at (16,0), pointing right.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 24; x++)
            {
                bool shaft = x < 14 && y >= 6 && y < 10;
                // The head narrows with x: at x = 14 it covers rows 1 to 14, at x = 22 just rows 7
                // and 8, and column 23 stays empty.
                bool head = x >= 14 && Math.Abs(y - 7.5f) <= (23 - x) * 0.8f;
                if (shaft || head) Set(16 + x, y, 255, 140, 40);
            }
        // 2 panel 24x24 at (40,0), nine-slice border 8.
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 24; x++)
            {
                // dx and dy tell how far a pixel lies outside the inner square 6..17, which rounds
                // the corners: (0,0) gives d = 8.5 and is skipped, (2,2) gives 5.7 and is edge,
                // (6,6) gives 0 and is fill.
                float dx = Math.Max(Math.Max(6 - x, x - 17), 0), dy = Math.Max(Math.Max(6 - y, y - 17), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 6.5f) continue;
                bool edge = d > 4.5f || (dx == 0 && (x < 2 || x > 21)) || (dy == 0 && (y < 2 || y > 21));
                if (edge) Set(40 + x, y, 240, 240, 250);
                else Set(40 + x, y, 60, 70, 110);
            }
        // 3 disc 32x32 at (64,0), the mask.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                if ((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f) <= 16 * 16) Set(64 + x, y, 255, 255, 255);
        // 4 stripes 32x32 at (96,0).
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                if (((x + y) / 4) % 2 == 0) Set(96 + x, y, 80, 220, 120); else Set(96 + x, y, 30, 90, 60);
        // 5 brick 16x16 at (0,32).
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // The upright joint is at x = 15 in the first course and, shifted by 8, at x = 7
                // in the second.
                bool mortar = y % 8 == 7 || (x + (y / 8) * 8) % 16 == 15;
                if (mortar) Set(x, 32 + y, 90, 80, 70); else Set(x, 32 + y, 170, 80, 60);
            }
        // 6 dot 4x4 at (16,32).
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                if (!((x == 0 || x == 3) && (y == 0 || y == 3))) Set(16 + x, 32 + y, 255, 255, 255);

        File.WriteAllBytes(Path.Combine(dir, "sheet.png"), PngEncoder.Encode(sheetW, sheetH, px));
        // These rectangles have to match the areas painted above. Bench and DemoScene pick sprites
        // by index, so the numbering matters to them too.
        var atlas = string.Join("\n", new[]
        {
            "# demo sheet", $"ppu {ppu}",
            "0 square 0 0 16 16 0.5 0.5",
            "1 arrow 16 0 24 16 0 0.5",
            "2 panel 40 0 24 24 0.5 0.5 8 8 8 8",
            "3 disc 64 0 32 32 0.5 0.5",
            "4 stripes 96 0 32 32 0.5 0.5",
            "5 brick 0 32 16 16 0.5 0.5",
            "6 dot 16 32 4 4 0.5 0.5",
        });
        var atlasFile = Path.Combine(dir, "sheet.atlas");
        File.WriteAllText(atlasFile, atlas);
        return AtlasReader.Read(atlasFile, "Demo/sheet");
    }
}
