/*
 * Builds three sprite lists from the roster: the characters in both poses, a lit version of each
 * effect skin, and a separate moving effect for each of those skins. Characters and TopFx get
 * their figures from CharacterArt.Draw, and TopFx then recolours and reframes them, while MoveFx
 * paints its effects directly. Sprite names are built from the roster id, and the effect lists
 * follow the order of CharacterRoster.fxSkins.
 */
namespace Vornak.ArtGen;

/// <summary>The character sprites and the effect skins drawn over some of them.</summary>
public static class CharacterLists
{
    /// <summary>Drawn on the character object, whose scale is 4: 100 pixels per unit gives 25 art pixels per world unit.</summary>
    public const int CharPpu = 100;
    /// <summary>
    /// Leaves 4 pixels on each side of the 16-pixel figure, enough for the glow of reach 3 that
    /// TopFx adds.
    /// </summary>
    const int FxSize = 24;

    public static SpriteList Characters()
    {
        var list = new SpriteList("Sprites/char", CharPpu);
        foreach (var c in CharacterRoster.all)
        {
            list.Add($"char{c.id}_{c.shape}_wall", CharacterArt.Draw(c, jump: false));
            list.Add($"char{c.id}_{c.shape}_jump", CharacterArt.Draw(c, jump: true));
        }
        return list;
    }

    /// <summary>Two per effect skin (wall, jump): the character lit by its effect, on a larger canvas with the same centre.</summary>
    public static SpriteList TopFx()
    {
        var list = new SpriteList("Sprites/charTopFX", CharPpu);
        foreach (var id in CharacterRoster.fxSkins)
            foreach (bool jump in new[] { false, true })
            {
                var c = CharacterRoster.all[id];
                var img = new Img(FxSize, FxSize);
                // Glow is cleared because Draw would otherwise add its own halo, whose stronger
                // pixels would count as solid and seed the wider one below. The `with` copy leaves
                // the roster entry unchanged.
                var plain = CharacterArt.Draw(c with { flags = c.flags & ~CharFlags.Glow }, jump);
                int o = (FxSize - CharacterArt.Size) / 2;
                var (rim, glow) = FxColours(id);
                // The outline takes the effect's colour, then a wider glow.
                for (int y = 0; y < plain.h; y++)
                    for (int x = 0; x < plain.w; x++)
                    {
                        var p = plain.Get(x, y);
                        // The match is by colour, not position, so K cells inside the body,
                        // painted with the same colour, are tinted too. The coordinates passed to
                        // rim are those of the 16-pixel figure.
                        if (p == CharacterArt.outline) p = rim(x, y);
                        img.Set(o + x, o + y, p);
                    }
                CharacterArt.Halo(img, glow, 3);
                list.Add($"fx{id}_{(jump ? "jump" : "wall")}", img);
            }
        return list;
    }

    /// <summary>One moving effect per effect skin, drawn by a second renderer around the character.</summary>
    public static SpriteList MoveFx()
    {
        var list = new SpriteList("Sprites/charMoveFX", CharPpu);
        foreach (var id in CharacterRoster.fxSkins)
        {
            var img = new Img(32, 32);
            // Seeding from the id gives each skin its own random sequence, so adding or reordering
            // skins doesn't disturb the others.
            var rng = new Rng((ulong)(7000 + id));
            switch (id)
            {
                case 69: // golden sparkles circling
                    for (int i = 0; i < 9; i++)
                    {
                        double a = i * Math.PI * 2 / 9 + 0.3;
                        // Nine points 40 degrees apart on a radius of 12; the first lands at (27,
                        // 20). With arms of at most 2 they stay inside the 32-pixel canvas.
                        int x = 16 + (int)Math.Round(Math.Cos(a) * 12), y = 16 + (int)Math.Round(Math.Sin(a) * 12);
                        Twinkle(img, x, y, Col.Hex("fff1a0"), i % 3 == 0 ? 2 : 1);
                    }
                    break;
                case 84: // flames licking up behind
                    for (int i = 0; i < 7; i++)
                    {
                        int x = 5 + i * 2 + rng.Range(-1, 2), h = 6 + rng.Range(0, 7);
                        for (int j = 0; j < h; j++)
                        {
                            // The tongue goes from yellow at its base on y 24 to red at the tip
                            // while thinning out: for h = 6, alpha falls from 220 to 95. Its lower
                            // half is two pixels wide.
                            var c = Col.Lerp(Col.Hex("ffe46a"), Col.Hex("e8341f"), j / (double)h).WithA(220 - j * 150 / h);
                            img.Put(x, 24 - j, c); if (j < h / 2) img.Put(x + 1, 24 - j, c);
                        }
                    }
                    break;
                case 104: // electric arcs
                    for (int arc = 0; arc < 4; arc++)
                    {
                        double a = arc * Math.PI / 2 + 0.7;
                        double px = 16 + Math.Cos(a) * 9, py = 16 + Math.Sin(a) * 9;
                        for (int s = 0; s < 5; s++)
                        {
                            // Each step moves 1.3 outward plus jitter, and the next segment starts
                            // where this one ended, so the arc stays connected as it fades from
                            // alpha 230 to 110.
                            double nx = px + Math.Cos(a) * 1.3 + rng.Float(-1.3, 1.3), ny = py + Math.Sin(a) * 1.3 + rng.Float(-1.3, 1.3);
                            img.Line((int)px, (int)py, (int)nx, (int)ny, Col.Hex("bff8ff").WithA(230 - s * 30), blend: true);
                            px = nx; py = ny;
                        }
                    }
                    break;
                default: // rainbow trail streaming behind (to the left)
                    for (int band = 0; band < 6; band++)
                        for (int x = 1; x < 12; x++)
                        {
                            int y = 11 + band * 2 + (int)Math.Round(Math.Sin(x * 0.7) * 1);
                            // Alpha grows with x, from 16 at x 1 to 183 at x 11, so the trail
                            // fades out toward the left.
                            var c = Col.Hsv(band * 50, 0.6, 1, 200 * x / 12);
                            img.Put(x, y, c); img.Put(x, y + 1, c);
                        }
                    break;
            }
            list.Add($"fxmove{id}", img);
        }
        return list;
    }

    static void Twinkle(Img img, int x, int y, Col c, int arm)
    {
        img.Put(x, y, Col.White);
        for (int k = 1; k <= arm; k++)
        {
            // Alpha is 150 one pixel out and 80 two pixels out; an arm above 3 would take it below
            // zero.
            var a = c.WithA(220 - k * 70);
            img.Put(x - k, y, a); img.Put(x + k, y, a); img.Put(x, y - k, a); img.Put(x, y + k, a);
        }
    }

    /// <summary>
    /// The rim is a function because some skins colour it by position: 84 changes at y 8, and the
    /// default runs diagonal hues that repeat every 15 steps of x + y. An id without its own case
    /// gets the rainbow look here and in MoveFx.
    /// </summary>
    static (Func<int, int, Col> rim, Col glow) FxColours(int id) => id switch
    {
        69 => ((x, y) => Col.Hex("c98a12"), Col.Hex("ffe680")),
        84 => ((x, y) => y < 8 ? Col.Hex("ffb02e") : Col.Hex("d8321c"), Col.Hex("ff7a2e")),
        104 => ((x, y) => Col.Hex("2aa9d8"), Col.Hex("9ff4ff")),
        _ => ((x, y) => Col.Hsv((x + y) * 24, 0.75, 0.85), Col.Hex("ffb0f4")),
    };
}
