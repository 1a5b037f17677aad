/*
 * Lays a sprite list out in rows and paints it as one picture. A first pass breaks the cells into
 * rows of indices, the sheet is sized from those rows, and a second pass draws them. Both passes
 * take cell widths from CellW, so the painted cells fit the measured sheet.
 */
namespace Vornak.ArtGen;

/// <summary>Every picture of a list at 3× on a checkerboard, each with its index under it.</summary>
public static class ContactSheet
{
    const int Zoom = 3, Gap = 6, MaxWidth = 1400;

    public static Img Make(SpriteList list)
    {
        var cells = list.entries.Select((e, i) => (img: e.img, label: i.ToString())).ToList();
        int labelH = PixelFont.GlyphH * 2 + 4;
        var rows = new List<List<int>>();
        var cur = new List<int>();
        int x = Gap;
        foreach (var (img, label) in cells.Select((c, i) => (c.img, i)))
        {
            int w = CellW(img, label.ToString());
            // The count test lets a picture wider than MaxWidth have a row to itself without
            // leaving an empty row before it.
            if (cur.Count > 0 && x + w + Gap > MaxWidth) { rows.Add(cur); cur = new List<int>(); x = Gap; }
            cur.Add(label);
            x += w + Gap;
        }
        if (cur.Count > 0) rows.Add(cur);

        // Max throws when there are no rows, so the list must hold at least one entry.
        int width = rows.Max(r => r.Sum(i => CellW(cells[i].img, cells[i].label) + Gap)) + Gap;
        int height = Gap + rows.Sum(r => r.Max(i => cells[i].img.h * Zoom) + labelH + Gap);
        var sheet = new Img(width, height);
        sheet.Fill(Col.Hex("24202e"));
        int y = Gap;
        foreach (var r in rows)
        {
            x = Gap;
            int rowH = r.Max(i => cells[i].img.h * Zoom);
            foreach (var i in r)
            {
                var img = cells[i].img;
                int w = CellW(img, cells[i].label);
                int ox = x + (w - img.w * Zoom) / 2;
                // Squares are 6 sheet pixels, or 2 art pixels at this zoom, counted from the
                // picture's own corner.
                for (int j = 0; j < img.h * Zoom; j++)
                    for (int k = 0; k < img.w * Zoom; k++)
                        sheet.Set(ox + k, y + j, ((k / 6 + j / 6) & 1) == 0 ? Col.Hex("3b3648") : Col.Hex("4a4558"));
                sheet.BlitScaled(img, ox, y, Zoom);
                PixelFont.DrawCentered(sheet, cells[i].label, x + w / 2, y + rowH + 3, Col.Hex("f0e8d8"), 2);
                x += w + Gap;
            }
            y += rowH + labelH + Gap;
        }
        return sheet;
    }

    static int CellW(Img img, string label) => Math.Max(img.w * Zoom, PixelFont.Width(label, 2));
}
