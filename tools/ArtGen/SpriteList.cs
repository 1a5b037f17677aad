using System.Globalization;
using System.Text;

namespace Vornak.ArtGen;

public sealed record SpriteEntry(string name, Img img, double pivotX = 0.5, double pivotY = 0.5, int[] border = null);

/// <summary>One sprite list: packs its pictures into a sheet and writes the sheet and its index.</summary>
public sealed class SpriteList
{
    public readonly string path;
    public readonly List<SpriteEntry> entries = new();
    /// <summary>Pixels per world unit. Lists drawn on objects of scale 4 (character, pickups) use 100, so their art has the same density as the rest.</summary>
    public readonly int ppu;
    const int Pad = 2;

    public SpriteList(string path, int ppu = 25) { this.path = path; this.ppu = ppu; }

    public Img this[int i] => entries[i].img;

    public SpriteList Add(string name, Img img, double px = 0.5, double py = 0.5, int[] border = null)
    {
        entries.Add(new SpriteEntry(name, img, px, py, border));
        return this;
    }

    /// <summary>Shelf packing in index order; returns each entry's place in the sheet.</summary>
    public (Img sheet, (int x, int y)[] at) Pack()
    {
        long area = entries.Sum(e => (long)(e.img.w + Pad) * (e.img.h + Pad));
        int widest = entries.Max(e => e.img.w) + Pad * 2;
        int limit = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.15));
        var at = new (int x, int y)[entries.Count];
        int x = Pad, y = Pad, shelf = 0, maxW = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (x + e.img.w + Pad > limit) { x = Pad; y += shelf + Pad; shelf = 0; }
            at[i] = (x, y);
            x += e.img.w + Pad;
            shelf = Math.Max(shelf, e.img.h);
            maxW = Math.Max(maxW, x);
        }
        var sheet = new Img(maxW, y + shelf + Pad);
        for (int i = 0; i < entries.Count; i++) sheet.Blit(entries[i].img, at[i].x, at[i].y, blend: false);
        return (sheet, at);
    }

    public void Write(string contentRoot)
    {
        if (entries.Count == 0) throw new InvalidOperationException($"sprite list {path} is empty");
        foreach (var e in entries)
            if (e.name.Any(char.IsWhiteSpace)) throw new InvalidOperationException($"sprite name '{e.name}' in {path} has a space");
        var (sheet, at) = Pack();
        string baseFile = Path.Combine(contentRoot, path.Replace('/', Path.DirectorySeparatorChar));
        sheet.Save(baseFile + ".png");
        var sb = new StringBuilder();
        sb.Append("# made by tools/ArtGen; do not edit by hand\n");
        sb.Append("ppu ").Append(ppu).Append('\n');
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            sb.Append(inv, $"{i} {e.name} {at[i].x} {at[i].y} {e.img.w} {e.img.h} {e.pivotX.ToString("0.####", inv)} {e.pivotY.ToString("0.####", inv)}");
            if (e.border != null) sb.Append(inv, $" {e.border[0]} {e.border[1]} {e.border[2]} {e.border[3]}");
            sb.Append('\n');
        }
        File.WriteAllText(baseFile + ".atlas", sb.ToString());
    }
}
