/*
 * Loads the committed sprite lists through one shared resource store and checks that their counts,
 * names, rectangles, pivots and borders fit the sheet they are cut from. The list theory takes a
 * path and a count from its table, loads the sprites, then decodes the sheet once with a small PNG
 * reader and holds the rectangles against its size and alpha. That reader works in a fixed order:
 * signature, chunks with their checksums, inflating, then undoing the row filters into RGBA bytes.
 * A sheet it cannot decode fails the theory just as a misplaced sprite does.
 */
using System.IO.Compression;
using Vornak.Platform;

namespace Vornak.Tests.Content;

/// <summary>The committed sprite lists load by resource path and hold what the game indexes into them.</summary>
public class SpriteListTests
{
    /// <summary>
    /// The lock list needs HighestLockLevel + 1 = 13 sprites, for indices 0 to 12; the character
    /// list needs two per id, 2 * 108 = 216.
    /// </summary>
    const int CharacterIds = 108, ThemeIds = 12, SpikeSprites = 15, HighestLockLevel = 12;

    static readonly ResourceStore store = new(ResourceStore.FindContentRoot());

    // path, the fewest sprites the game may index, whether that is also the exact count
    public static TheoryData<string, int, bool> Lists => new()
    {
        { "Sprites/char", 2 * CharacterIds, true },
        { "Sprites/presents", 12, false },
        { "Sprites/themePreviews", ThemeIds, true },
        { "Sprites/walls", ThemeIds, true },
        { "Sprites/conveyor", ThemeIds, true },
        { "Sprites/bgGradient", ThemeIds, true },
        { "Sprites/bgScrollF", ThemeIds, true },
        { "Sprites/bgScrollB", ThemeIds, true },
        { "Sprites/bgScenery", ThemeIds, true },
        { "Sprites/spikes", SpikeSprites, true },
        { "Sprites/spikesLight", SpikeSprites, true },
        { "Sprites/charLock", HighestLockLevel + 1, true },
        { "Sprites/charTopFX", 2, false },
        { "Sprites/charMoveFX", 1, false },
        { "Sprites/pickups", 2, false },
        { "Sprites/stageButtons", 3, true },
        { "Sprites/title", 1, true },
        { "Sprites/ui", 1, false },
        { "Sprites/particles", 1, false },
        { "Sprites/effects", 1, false },
        { "Sprites/PopupImgs/gems", 1, true },
        { "Sprites/PopupImgs/tutorial0", 1, true },
        { "Sprites/PopupImgs/tutorial1", 1, true },
        { "Sprites/PopupImgs/tutorial2", 1, true },
        { "Sprites/PopupImgs/tutorial3", 1, true },
        { "Sprites/PopupImgs/tutorial4", 1, true },
        { "Sprites/PopupImgs/tutorial5", 1, true },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void List_holds_its_pictures_inside_a_valid_sheet(string path, int count, bool exact)
    {
        var sprites = store.LoadSprites(path);
        if (exact) Assert.Equal(count, sprites.Length);
        else Assert.True(sprites.Length >= count, $"{path} has {sprites.Length} sprites, needs at least {count}");

        Assert.All(sprites, s => Assert.False(string.IsNullOrWhiteSpace(s.name), $"{s} has no name"));
        Assert.Equal(sprites.Length, sprites.Select(s => s.name).Distinct().Count());

        // Taking sprites[0] relies on the count check above: the smallest count in the table is 1,
        // so an empty list has already failed.
        var sheet = PngFile.Read(sprites[0].sheetFile);
        foreach (var s in sprites)
        {
            // Compares references, so the sprites must share one path object; this is what lets a
            // single decoded sheet stand for the whole list.
            Assert.Same(sprites[0].sheetFile, s.sheetFile);
            Assert.True(s.width > 0 && s.height > 0, $"{s} is empty");
            // Right and bottom edges are exclusive: x 48 with width 16 still fits a sheet 64 wide.
            // This must pass before the pixel scan below, which does not check its bounds.
            Assert.True(s.x >= 0 && s.y >= 0 && s.x + s.width <= sheet.width && s.y + s.height <= sheet.height,
                $"{s} at {s.x},{s.y} {s.width}x{s.height} is outside the {sheet.width}x{sheet.height} sheet");
            Assert.True(sheet.AnyOpaque(s.x, s.y, s.width, s.height), $"{s} is fully transparent");
            Assert.True(s.pivot.X is >= 0 and <= 1 && s.pivot.Y is >= 0 and <= 1, $"{s} has its pivot outside the picture");
            if (s.hasBorder)
                Assert.True(s.border.X + s.border.Z < s.width && s.border.Y + s.border.W < s.height, $"{s}: nine-slice borders leave no centre");
        }
    }

    [Fact]
    public void Every_effect_skin_has_two_poses_and_one_moving_effect()
    {
        var top = store.LoadSprites("Sprites/charTopFX");
        var move = store.LoadSprites("Sprites/charMoveFX");
        Assert.Equal(2 * move.Length, top.Length);
    }

    /// <summary>Just enough of PNG to check a sheet: chunk checksums, the picture's size and its pixels.</summary>
    sealed class PngFile
    {
        public int width, height;
        /// <summary>
        /// Four bytes a pixel in R, G, B, A order, rows from the top without padding; null until
        /// Read fills it.
        /// </summary>
        byte[] rgba;

        public bool AnyOpaque(int x0, int y0, int w, int h)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (rgba[(y * width + x) * 4 + 3] != 0) return true;
            return false;
        }

        public static PngFile Read(string file)
        {
            var data = File.ReadAllBytes(file);
            Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, data[..8]);
            var png = new PngFile();
            var idat = new MemoryStream();
            // Chunks start after the 8 signature bytes. Colour type -1 survives if no IHDR is met
            // and then fails the check for 2 or 6.
            int colourType = -1, at = 8;
            bool ended = false;
            while (at < data.Length)
            {
                int length = BigEndian(data, at);
                string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
                var body = data.AsSpan(at + 8, length);
                // The checksum covers the type and the body but not the length field. It is
                // compared as unsigned because BigEndian returns a negative int when the top bit
                // is set.
                Assert.True((uint)BigEndian(data, at + 8 + length) == Crc32(data.AsSpan(at + 4, 4 + length)), $"{file}: bad checksum on {type}");
                if (type == "IHDR")
                {
                    png.width = BigEndian(data, at + 8);
                    png.height = BigEndian(data, at + 12);
                    Assert.Equal(8, body[8]);
                    colourType = body[9];
                }
                else if (type == "IDAT") idat.Write(body);
                else if (type == "IEND") ended = true;
                // Length, type and checksum take 4 bytes each besides the body, so a 13-byte IHDR
                // at 8 puts the next chunk at 33.
                at += 12 + length;
            }
            Assert.True(ended, $"{file} has no end chunk");
            Assert.True(colourType is 2 or 6, $"{file}: colour type {colourType}");
            int bpp = colourType == 6 ? 4 : 3, stride = png.width * bpp;
            idat.Position = 0;
            var raw = new MemoryStream();
            using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
            var bytes = raw.ToArray();
            // One filter byte precedes the pixels of a row: an RGB picture 10 wide has a stride of
            // 30 and 31 bytes per row.
            Assert.Equal(png.height * (stride + 1), bytes.Length);

            png.rgba = new byte[png.width * png.height * 4];
            // Starts as zeros, which is what the filters expect above the first row. The two
            // buffers then swap after each row, so prev holds decoded bytes, not filtered ones.
            var prev = new byte[stride];
            var cur = new byte[stride];
            for (int y = 0; y < png.height; y++)
            {
                int filter = bytes[y * (stride + 1)];
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException($"{file}: filter {filter}") };
                    // The sum has to wrap at 256: 200 + 100 gives 44.
                    cur[i] = (byte)(bytes[y * (stride + 1) + 1 + i] + p);
                }
                for (int x = 0; x < png.width; x++)
                    for (int k = 0; k < 4; k++)
                        png.rgba[(y * png.width + x) * 4 + k] = k < bpp ? cur[x * bpp + k] : (byte)255;
                (prev, cur) = (cur, prev);
            }
            return png;
        }

        static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20,
            // 15 the estimate is 15, the distances are 5, 5, 0, and c wins.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        static int BigEndian(byte[] d, int at) => d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3];

        static uint Crc32(ReadOnlySpan<byte> data)
        {
            uint crc = 0xFFFFFFFF;
            foreach (var b in data)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
            return ~crc;
        }
    }
}
