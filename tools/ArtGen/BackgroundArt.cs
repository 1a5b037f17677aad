/*
 * Paints the pictures behind the play field for one theme: the sky gradient, the moon or planets,
 * two tiled layers and the scenery at the bottom. Gradient, Sky, Far, Near and Scenery each start
 * a new Img, and all but Gradient choose what to draw by a motif of the theme. Far, Near and
 * Scenery each seed their own Rng from the theme's id, so a theme gives the same picture on every
 * run, but adding, removing or moving a random call changes what is drawn after it. Twinkle,
 * Planet and Cloud are stamps that draw into the picture they are given.
 */
namespace Vornak.ArtGen;

/// <summary>
/// The layers behind the play field. The two scrolling layers are 160 × 284 tiles (one 11.36-unit period,
/// seamless both ways); the gradient is a narrow strip the scene stretches; the scenery sits at the bottom.
/// </summary>
public static class BackgroundArt
{
    /// <summary>
    /// 284 pixels over 11.36 units makes 25 pixels a unit. Near also builds on LayerH being 4 × 71
    /// and 2 × 142: with another height its pillars and ropes would no longer meet themselves at
    /// the seam.
    /// </summary>
    public const int LayerW = 160, LayerH = 284, GradientW = 8, GradientH = 126, SceneryW = 200, SceneryH = 216;

    public static Img Gradient(Theme t)
    {
        var img = new Img(GradientW, GradientH);
        for (int y = 0; y < GradientH; y++)
        {
            // Dividing by GradientH - 1 lets the last row reach u = 1 and so the full bottom
            // colour.
            double u = y / (double)(GradientH - 1);
            // The curve is flat at both ends and steep in the middle: u = 0.25 gives 0.0625 * 2.5
            // = 0.156, u = 0.5 gives 0.5.
            var c = Col.Lerp(t.skyTop, t.skyBottom, u * u * (3 - 2 * u));
            for (int x = 0; x < GradientW; x++) img.Set(x, y, c);
        }
        return img;
    }

    public const int SkyW = 48, SkyH = 40;
    /// <summary>Where the scene first puts the sky picture, in world units (content/Scene/world.scene, bgSky).</summary>
    public const double SkyX = 1.28, SkyY = 3.45;

    /// <summary>
    /// The one moon or pair of planets of a theme, if it has one. It is its own picture, not part of the
    /// tiled back layer, so a wide window shows it once.
    /// </summary>
    public static Img Sky(Theme t)
    {
        // Motifs without a case below leave this picture with nothing drawn on it.
        var img = new Img(SkyW, SkyH);
        Col c = t.far;
        switch (t.farMotif)
        {
            case FarMotif.Stars:
                // A crescent moon with a faint halo.
                img.Disc(24, 20, 11, c.WithA(18), blend: true);
                img.Disc(24, 20, 7, Col.Hex("fff2c8"));
                // Cuts the crescent by clearing a circle of radius 6 around (27.5, 17.5) out of
                // the disc. The added 0.5 measures from pixel centres, and the loop bounds enclose
                // the whole circle. The halo inside the circle goes too, so this must follow both
                // discs.
                for (int y = 10; y < 30; y++)
                    for (int x = 12; x < 36; x++)
                        if (Math.Pow(x + 0.5 - 27.5, 2) + Math.Pow(y + 0.5 - 17.5, 2) < 36) img.Set(x, y, Col.Clear);
                // This spot is about 9.2 from the centre of the cut, beyond its radius of 6, so it
                // lies on the part of the moon that remains.
                img.Disc(20.5, 23.5, 1, Col.Hex("e8d8a8"));
                break;
            case FarMotif.Planets:
                Planet(img, 17, 14, 9, Col.Hex("e0894a"), true);
                Planet(img, 38, 31, 5, Col.Hex("7ab8ff"), false);
                break;
            // The dunes' sun sets in their scenery; a second one in the sky would be one too many.
        }
        return img;
    }

    /// <summary>Back layer: small distant things, scrolling slowest.</summary>
    public static Img Far(Theme t)
    {
        // Shapes may start near an edge and run past it; the wrap flags carry them on at the
        // opposite side, which keeps the tile seamless.
        var img = new Img(LayerW, LayerH) { wrapX = true, wrapY = true };
        var rng = new Rng((ulong)(200 + t.id));
        Col c = t.far;
        switch (t.farMotif)
        {
            case FarMotif.Stars:
            case FarMotif.Planets:
                // Arguments are evaluated left to right, so each star takes its column, row and
                // alpha from the random sequence in that order.
                for (int i = 0; i < 110; i++) img.Put(rng.Range(0, LayerW), rng.Range(0, LayerH), c.WithA(rng.Range(60, 200)));
                for (int i = 0; i < 9; i++) Twinkle(img, rng.Range(0, LayerW), rng.Range(0, LayerH), c, rng.Range(1, 3));
                break;
            case FarMotif.Fireflies:
            case FarMotif.Embers:
                for (int i = 0; i < 44; i++)
                {
                    int x = rng.Range(0, LayerW), y = rng.Range(0, LayerH);
                    // The soft glow goes down first, so that the bright pixel stays on top of it.
                    img.Disc(x + 0.5, y + 0.5, 2.2, c.WithA(45), blend: true);
                    img.Put(x, y, c.WithA(230));
                    // The motif is tested before the chance, so fireflies use up no random number
                    // here.
                    if (t.farMotif == FarMotif.Embers && rng.Chance(0.5)) img.Put(x, y + 1, c.Shade(-0.3).WithA(150));
                }
                break;
            case FarMotif.Bubbles:
                for (int i = 0; i < 40; i++)
                {
                    double r = rng.Float(1, 4.5);
                    int x = rng.Range(0, LayerW), y = rng.Range(0, LayerH);
                    img.Ring(x, y, r - 1, r, c.WithA(130), blend: true);
                    // The glint sits up and left of the centre by half the radius, cut to a whole
                    // number: r = 3.8 moves it by 1.
                    img.Put(x - (int)(r / 2), y - (int)(r / 2), Col.White.WithA(200));
                }
                for (int k = 0; k < 5; k++)
                {
                    int x0 = rng.Range(0, LayerW);
                    // The sine makes two whole turns over LayerH, so each current leaves the
                    // bottom at the column where it enters the top. The index k only shifts its
                    // phase.
                    for (int y = 0; y < LayerH; y++) img.Put(x0 + (int)Math.Round(Math.Sin(y * Math.PI * 2 / LayerH * 2 + k) * 6), y, Col.White.WithA(14));
                }
                break;
            case FarMotif.Dust:
                for (int i = 0; i < 14; i++)
                {
                    int x = rng.Range(0, LayerW), y = rng.Range(0, LayerH), len = rng.Range(14, 40);
                    // Alpha rises to the middle of the streak and falls again, in whole numbers:
                    // for len = 20 it is 30 at k = 0, 45 at k = 10 and 31 at k = 19.
                    for (int k = 0; k < len; k++) img.Put(x + k, y, c.WithA(30 + 30 * Math.Min(k, len - k) / len));
                }
                for (int i = 0; i < 60; i++) img.Put(rng.Range(0, LayerW), rng.Range(0, LayerH), c.WithA(rng.Range(60, 160)));
                break;
            case FarMotif.Snow:
            case FarMotif.Snowfall:
                for (int i = 0; i < 90; i++)
                {
                    int x = rng.Range(0, LayerW), y = rng.Range(0, LayerH);
                    // A light theme takes this fixed blue in place of its own far colour.
                    var f = t.light ? Col.Hex("8ec6ea") : c;
                    img.Put(x, y, f.WithA(rng.Range(110, 230)));
                    // About three flakes in ten grow to a 2 × 2 block, faintest at the lower
                    // right.
                    if (rng.Chance(0.3)) { img.Put(x + 1, y, f.WithA(120)); img.Put(x, y + 1, f.WithA(120)); img.Put(x + 1, y + 1, f.WithA(80)); }
                }
                // The twinkles come after all the flakes, so both snow motifs use the random
                // sequence alike up to this point.
                if (t.farMotif == FarMotif.Snowfall)
                    for (int i = 0; i < 10; i++) Twinkle(img, rng.Range(0, LayerW), rng.Range(0, LayerH), Col.Hex("ffe38a"), 1);
                break;
            case FarMotif.Windows:
                for (int b = 0; b < 7; b++)
                {
                    int x0 = rng.Range(0, LayerW), bw = rng.Range(12, 22);
                    var tower = Col.Lerp(t.skyTop, t.skyBottom, 0.55).Shade(-0.2);
                    img.wrapY = true;
                    // The tower fills the full height, with no roof or foot, so the layer can
                    // repeat vertically without showing an end.
                    for (int y = 0; y < LayerH; y++)
                        for (int x = x0; x < x0 + bw; x++) img.Set(x, y, tower);
                    // Windows keep two columns clear at the tower's sides. A colour is drawn at
                    // random only for a lit window, so the number of random calls depends on the
                    // earlier results.
                    for (int y = 2; y < LayerH; y += 5)
                        for (int x = x0 + 2; x < x0 + bw - 2; x += 3)
                            if (rng.Chance(0.35)) img.Set(x, y, (rng.Chance(0.5) ? c : Col.Hex("ffd66b")).WithA(170));
                }
                break;
            case FarMotif.Sprinkles:
                var candy = new[] { Col.Hex("ff7fb5"), Col.Hex("7fd6ff"), Col.Hex("ffd86a"), Col.Hex("9be38a"), Col.Hex("c39bff") };
                for (int i = 0; i < 70; i++)
                {
                    int x = rng.Range(0, LayerW), y = rng.Range(0, LayerH);
                    var s = rng.Pick(candy).WithA(170);
                    // A sprinkle is two pixels on a diagonal, leaning one way or the other with
                    // equal chance.
                    if (rng.Chance(0.5)) { img.Put(x, y, s); img.Put(x + 1, y + 1, s); } else { img.Put(x + 1, y, s); img.Put(x, y + 1, s); }
                }
                for (int i = 0; i < 6; i++) { int x = rng.Range(0, LayerW), y = rng.Range(0, LayerH); img.Disc(x, y, 3, Col.White.WithA(120), blend: true); }
                break;
            case FarMotif.Leaves:
                var leaf = new[] { Col.Hex("ffc15a"), Col.Hex("e0743a"), Col.Hex("b8482a") };
                for (int i = 0; i < 34; i++)
                {
                    int x = rng.Range(0, LayerW), y = rng.Range(0, LayerH);
                    var l = rng.Pick(leaf).WithA(190);
                    img.Put(x, y, l); img.Put(x + 1, y, l); img.Put(x + 1, y + 1, l); img.Put(x + 2, y + 1, l.Shade(-0.3));
                }
                for (int i = 0; i < 30; i++) img.Put(rng.Range(0, LayerW), rng.Range(0, LayerH), Col.Hex("ffe0a0").WithA(90));
                break;
            case FarMotif.Clouds:
                for (int i = 0; i < 7; i++)
                {
                    int x = rng.Range(0, LayerW), y = rng.Range(0, LayerH);
                    Cloud(img, x, y, rng.Range(10, 20), Col.White.WithA(200), Col.Hex("d8ecff").WithA(200));
                }
                break;
        }
        return img;
    }

    /// <summary>Front layer: larger shapes near the walls, scrolling faster, kept dim so hazards stay readable.</summary>
    public static Img Near(Theme t)
    {
        var img = new Img(LayerW, LayerH) { wrapX = true, wrapY = true };
        var rng = new Rng((ulong)(300 + t.id));
        Col c = t.near, hi = t.near.Shade(0.18);
        // Shapes sit in two bands that peek out from behind the walls (x 18..46 and 114..142).
        int[] bands = { 26, 134 };
        switch (t.nearMotif)
        {
            case NearMotif.Pillars:
                foreach (int bx in bands)
                {
                    img.Rect(bx - 8, 0, 16, LayerH, c);
                    img.Rect(bx - 8, 0, 2, LayerH, hi);
                    // 284 / 71 = 4, so the fourth gap ends exactly where the first ledge of the
                    // next tile begins.
                    for (int y = 0; y < LayerH; y += 71) { img.Rect(bx - 10, y, 20, 5, hi); img.Rect(bx - 10, y + 5, 20, 1, c.Shade(-0.3)); }
                    // The ellipse at the upper edge of each niche rounds it into an arch.
                    for (int y = 12; y < LayerH; y += 71) { img.Rect(bx - 2, y + 14, 4, 20, c.Shade(-0.35)); img.Ellipse(bx, y + 14, 2, 2, c.Shade(-0.35)); }
                }
                break;
            case NearMotif.Vines:
            case NearMotif.Kelp:
            case NearMotif.Branches:
                foreach (int bx in bands)
                    for (int strand = 0; strand < 2; strand++)
                    {
                        int x0 = bx + (strand == 0 ? -6 : 5);
                        double phase = rng.Float(0, 6.28);
                        // The number of waves must be whole, or the strand would jump sideways
                        // where the tile repeats.
                        int waves = t.nearMotif == NearMotif.Kelp ? 4 : 2;
                        for (int y = 0; y < LayerH; y++)
                        {
                            int x = x0 + (int)Math.Round(Math.Sin(y * Math.PI * 2 * waves / LayerH + phase) * 4);
                            int thick = t.nearMotif == NearMotif.Branches ? 4 : 2;
                            img.Rect(x, y, thick, 1, c);
                            // Leaves come every 14 rows, and those of the second strand 7 rows
                            // later, so the two strands do not sprout side by side.
                            if (t.nearMotif != NearMotif.Branches && y % 14 == strand * 7)
                            {
                                int dir = (y / 14) % 2 == 0 ? 1 : -1;
                                img.Ellipse(x + dir * 4 + 1, y, 3, 1.6, hi);
                            }
                            if (t.nearMotif == NearMotif.Branches && y % 47 == strand * 20)
                            {
                                // Twigs point to the middle of the picture: right from column 26,
                                // left from 134.
                                int dir = bx < 80 ? 1 : -1;
                                // Two lines one row apart make the twig two pixels thick.
                                img.Line(x, y, x + dir * 14, y - 8, c); img.Line(x, y + 1, x + dir * 14, y - 7, c);
                                img.Disc(x + dir * 15, y - 9, 3, Col.Lerp(c, t.wallAccent, 0.4));
                            }
                        }
                    }
                break;
            case NearMotif.Ropes:
                foreach (int bx in bands)
                {
                    // The right column changes colour every two rows, which reads as a twist; 284
                    // is a multiple of 4, so the pattern continues over the seam.
                    for (int y = 0; y < LayerH; y++) { img.Set(bx, y, c); img.Set(bx + 1, y, (y % 4 < 2) ? hi : c); }
                    // Half of LayerH is 142, so there are two pennants, at rows 30 and 172, evenly
                    // spaced across the repeat.
                    for (int y = 30; y < LayerH; y += 142)
                    {
                        img.Rect(bx - 7, y, 16, 22, Col.Lerp(c, t.wallAccent, 0.35));
                        img.Poly(Col.Lerp(c, t.wallAccent, 0.35), (bx - 7, y + 22), (bx + 9, y + 22), (bx + 1, y + 28));
                        img.HLine(bx - 7, bx + 8, y + 4, hi);
                    }
                }
                break;
            case NearMotif.Icicles:
                foreach (int bx in bands)
                    for (int y = 0; y < LayerH; y += 38)
                    {
                        // Lengths vary from 18 to 28 without random numbers: y = 0 gives 18, and y
                        // = 38 gives 18 + 266 % 11 = 20.
                        int h = 18 + (y * 7 % 11);
                        img.Poly(c.WithA(200), (bx - 5, y), (bx + 5, y), (bx, y + h));
                        img.Line(bx - 2, y + 1, bx - 1, y + h / 2, Col.White.WithA(200));
                        // The snow is laid after the icicle, over its flat upper end. At y = 0 it
                        // starts two rows above the picture and relies on wrapY.
                        img.Rect(bx - 9, y - 2, 18, 3, Col.White.WithA(170));
                    }
                break;
            case NearMotif.Chains:
                foreach (int bx in bands)
                    for (int y = 0; y < LayerH; y += 6)
                    {
                        // Links are seven rows tall on a step of six, so neighbours share a row
                        // and the chain looks joined.
                        if ((y / 6) % 2 == 0) img.Frame(bx - 2, y, 5, 7, c);
                        else img.Rect(bx, y, 1, 7, hi);
                    }
                break;
            case NearMotif.Cables:
                foreach (int bx in bands)
                {
                    img.Rect(bx - 6, 0, 2, LayerH, c); img.Rect(bx + 4, 0, 1, LayerH, c);
                    for (int y = 20; y < LayerH; y += 95)
                    {
                        // Signs stand at rows 20, 115 and 210, where y / 95 is 0, 1 and 2: glow,
                        // wallAccent, glow.
                        var neon = (y / 95) % 2 == 0 ? t.glow : t.wallAccent;
                        img.Rect(bx - 9, y, 18, 30, c.Shade(-0.3));
                        img.Frame(bx - 9, y, 18, 30, neon.WithA(200));
                        // A second frame, one pixel further out and much fainter, serves as the
                        // sign's halo.
                        img.Frame(bx - 10, y - 1, 20, 32, neon.WithA(60));
                        img.Rect(bx - 5, y + 6, 10, 2, neon.WithA(200)); img.Rect(bx - 5, y + 12, 7, 2, neon.WithA(200)); img.Rect(bx - 5, y + 18, 9, 2, neon.WithA(200));
                    }
                }
                break;
            case NearMotif.Licorice:
                // The stripes slant because each column to the right shifts the pattern by two
                // rows. The remainder is taken twice since C# keeps the sign: y = 0, x = -3 gives
                // -6, then 2, which falls in the dark half.
                foreach (int bx in bands)
                    for (int y = 0; y < LayerH; y++)
                        for (int x = -3; x <= 3; x++)
                            img.Set(bx + x, y, ((y + x * 2) % 8 + 8) % 8 < 4 ? c : Col.Hex("fff6fa"));
                break;
            case NearMotif.Girders:
                foreach (int bx in bands)
                {
                    img.Rect(bx - 8, 0, 2, LayerH, c); img.Rect(bx + 6, 0, 2, LayerH, c);
                    // 71 / 2 is 35 in whole numbers, the height of the diagonals, so each cross
                    // ends where the next one starts.
                    for (int y = 0; y < LayerH; y += 71 / 2 + (y == 0 ? 0 : 0))
                    {
                        img.Line(bx - 7, y, bx + 7, y + 35, c); img.Line(bx + 7, y, bx - 7, y + 35, c);
                        img.HLine(bx - 8, bx + 7, y, hi);
                    }
                }
                break;
            case NearMotif.Balloons:
                var cols = new[] { Col.Hex("ff8a8a"), Col.Hex("ffd36a"), Col.Hex("c9a0ff"), Col.Hex("b9f28a") };  // no cyan: that is the orb
                for (int i = 0; i < 8; i++)
                {
                    // Balloons alternate between the bands and are spread over the height, at 0,
                    // 35, 71, 106 and so on before the random offset. The 284 is LayerH written
                    // out, so it has to follow that constant.
                    int bx = bands[i % 2] + rng.Range(-6, 7), y = i * 284 / 8 + rng.Range(0, 12);
                    var b = cols[i % cols.Length].WithA(190);
                    img.Ellipse(bx, y, 5, 6, b);
                    img.Put(bx - 2, y - 3, Col.White.WithA(200));
                    // The string sways by at most one column, since the rounded sine is -1, 0 or
                    // 1.
                    for (int k = 0; k < 14; k++) img.Put(bx + (int)Math.Round(Math.Sin(k * 0.6)), y + 6 + k, Col.Hex("7a8aa0").WithA(150));
                }
                break;
            case NearMotif.Garlands:
                var bulbs = new[] { Col.Hex("ff5a5a"), Col.Hex("ffe36a"), Col.Hex("6aff8a"), Col.Hex("6ab8ff") };
                foreach (int bx in bands)
                    for (int y = 0; y < LayerH; y++)
                    {
                        // Four whole waves over LayerH let the garland meet itself at the seam.
                        int x = bx + (int)Math.Round(Math.Sin(y * Math.PI * 2 * 4 / LayerH) * 5);
                        img.Set(x, y, Col.Hex("2a5a3a"));
                        if (y % 12 == 0)
                        {
                            var bulb = bulbs[(y / 12) % 4];
                            // The bulb's glow is blended before the bulb is drawn, so the bulb
                            // keeps its full colour.
                            img.Disc(x + 1, y + 2, 3, bulb.WithA(60), blend: true);
                            img.Rect(x, y + 1, 2, 2, bulb);
                        }
                    }
                break;
        }
        return img;
    }

    /// <summary>The scenery at the bottom of the screen; the picture's centre is 4.3 units above the bottom edge.</summary>
    public static Img Scenery(Theme t)
    {
        // Only wrapX is set: the strip repeats sideways, while its top and bottom are real ends.
        var img = new Img(SceneryW, SceneryH) { wrapX = true };
        var rng = new Rng((ulong)(400 + t.id));
        Col back = t.sceneryBack, front = t.sceneryFront;
        // Rows count from the top, so H - 40 is 40 pixels above the bottom edge, and a greater amp
        // lifts the crests to smaller rows.
        int H = SceneryH;
        // Height fields repeat across the width so the strip can be tiled sideways.
        Func<int, double, double, double, int> ridge = (x, baseY, amp, freq) =>
            (int)Math.Round(baseY - amp * (0.6 * Math.Sin(x * Math.PI * 2 * freq / SceneryW) + 0.4 * Math.Sin(x * Math.PI * 2 * (freq * 2 + 1) / SceneryW + 1.3)));
        // Colours each column from its height down to the bottom edge; Math.Max keeps a height
        // above the picture at row 0. A later Fill covers an earlier one, so the cases below work
        // from back to front.
        void Fill(Func<int, int> top, Col c) { for (int x = 0; x < SceneryW; x++) for (int y = Math.Max(0, top(x)); y < H; y++) img.Set(x, y, c); }
        void Lights(int fromY, double chance, Col lit)
        {
            // A light needs the front colour two rows above and below it, which keeps it off roof
            // lines and the sky. The bound H - 2 keeps y + 2 inside the picture, and fromY must be
            // at least 2 for y - 2. The chance is drawn only where both colours match.
            for (int y = fromY; y < H - 2; y += 4)
                for (int x = 1; x < SceneryW; x += 3)
                    if (img.Get(x, y - 2) == front && img.Get(x, y + 2) == front && rng.Chance(chance)) { img.Set(x, y, lit); }
        }
        switch (t.scenery)
        {
            case SceneryMotif.Castle:
                // The frequency must be whole for the strip to tile: 2 gives waves of 2 and 5
                // turns. Their weights 0.6 and 0.4 add up to 1, so the ridge stays within 10 rows
                // of H - 40.
                Fill(x => ridge(x, H - 40, 10, 2), back);
                Fill(x => ridge(x, H - 22, 5, 3), front);
                // Each entry is a tower's centre column, height and width. Towers share the front
                // hill's colour, so their feet melt into it.
                foreach (var (tx, th, tw) in new[] { (40, 58, 12), (58, 44, 10), (150, 64, 14), (170, 40, 9) })
                {
                    img.Rect(tx - tw / 2, H - th, tw, th, front);
                    for (int k = 0; k < tw; k += 3) img.Rect(tx - tw / 2 + k, H - th - 3, 2, 3, front);
                    img.Poly(front, (tx - tw / 2 - 1, H - th - 3), (tx + tw / 2 + 1, H - th - 3), (tx, H - th - 14));
                    img.Rect(tx - 1, H - th + 6, 2, 3, t.wallAccent);
                    // Only the towers of height 58 and 64 are tall enough to get this lower
                    // window.
                    if (th > 50) img.Rect(tx - 1, H - th + 18, 2, 3, t.wallAccent.WithA(200));
                }
                break;
            case SceneryMotif.Pines:
            case SceneryMotif.Maples:
                Fill(x => ridge(x, H - 34, 8, 1), back);
                for (int layer = 0; layer < 2; layer++)
                {
                    var c = layer == 0 ? back.Shade(-0.1) : front;
                    // The front row starts six columns later and is spaced 16 apart instead of 13,
                    // so its trees do not simply cover those behind.
                    for (int x = layer * 6; x < SceneryW; x += 13 + layer * 3)
                    {
                        // Front trees are six pixels shorter and stand six rows lower. Both motifs
                        // take one random number per tree here.
                        int h = 24 + rng.Range(0, 18) - layer * 6, baseY = H - 12 + layer * 6;
                        if (t.scenery == SceneryMotif.Pines)
                            for (int k = 0; k < 3; k++) img.Poly(c, (x - 7 + k, baseY - k * h / 3), (x + 7 - k, baseY - k * h / 3), (x, baseY - h - 4));
                        else
                        {
                            img.Rect(x - 1, baseY - h / 2, 3, h / 2 + 2, c.Shade(-0.2));
                            img.Disc(x, baseY - h / 2 - 5, 8, Col.Lerp(c, t.wallAccent, layer == 0 ? 0.25 : 0.5));
                        }
                    }
                }
                // Flat ground drawn last covers the feet of the front row, which stand at H - 6.
                Fill(x => H - 8, front);
                break;
            case SceneryMotif.Reef:
                Fill(x => ridge(x, H - 20, 6, 2), back);
                for (int i = 0; i < 10; i++)
                {
                    // Ten corals at steps of 20 span the 200 columns, each moved a little at
                    // random.
                    int x = i * 20 + rng.Range(0, 8), h = rng.Range(16, 40);
                    var c = i % 2 == 0 ? Col.Lerp(front, t.wall, 0.55) : Col.Lerp(front, t.glow, 0.3);
                    img.Rect(x, H - h, 3, h, c);
                    // Arms alternate right, left, right while going down the stem, each bent
                    // upwards at its outer end.
                    for (int b = 0; b < 3; b++) { int by = H - h + b * 8 + 4; img.Rect(x + (b % 2 == 0 ? 3 : -4), by, 4, 2, c); img.Rect(x + (b % 2 == 0 ? 6 : -4), by - 5, 2, 6, c); }
                }
                Fill(x => ridge(x, H - 9, 3, 5), front);
                break;
            case SceneryMotif.Dunes:
                img.Disc(150, H - 52, 16, Col.Hex("ffd27a").WithA(220), blend: true);
                Fill(x => ridge(x, H - 36, 12, 1), back);
                // Adding 60 to x slides the front ridge sideways; the waves are periodic, so the
                // strip still tiles.
                Fill(x => ridge(x + 60, H - 18, 8, 2), front);
                img.Poly(front.Shade(-0.1), (40, H - 22), (76, H - 22), (58, H - 48));
                break;
            case SceneryMotif.Glacier:
                // The added zigzag lowers the edge by 0 to 6 rows over 25 columns: 3 at x % 25 =
                // 6, 6 at 12, and 0 again at 24. Eight such teeth fit the 200 columns exactly.
                Fill(x => ridge(x, H - 50, 16, 2) + (x % 25 < 12 ? (x % 25) : 24 - (x % 25)) / 2, back);
                // Traces the same edge with two rows of white, so its formula must stay equal to
                // the one in the Fill above.
                for (int x = 0; x < SceneryW; x++) { int y = ridge(x, H - 50, 16, 2) + (x % 25 < 12 ? (x % 25) : 24 - (x % 25)) / 2; img.Set(x, y, Col.White); img.Set(x, y + 1, Col.White); }
                Fill(x => ridge(x, H - 20, 5, 3), front);
                break;
            case SceneryMotif.Volcano:
                Fill(x => ridge(x, H - 26, 6, 3), back);
                img.Poly(front, (60, H), (90, H - 62), (104, H - 62), (140, H));
                img.Rect(90, H - 64, 14, 3, t.wallAccent);
                for (int k = 0; k < 30; k++) img.Put(92 + rng.Range(0, 10), H - 64 - rng.Range(0, 20), t.glow.WithA(rng.Range(80, 220)));
                // The lava starts just under the crater's rim and sways up to two columns around
                // 97; the last Fill then hides its lower end.
                for (int y = H - 60; y < H; y++) img.Set(97 + (int)Math.Round(Math.Sin(y * 0.4) * 2), y, t.wallAccent.WithA(200));
                Fill(x => ridge(x, H - 10, 3, 4), front);
                break;
            case SceneryMotif.Skyline:
                for (int layer = 0; layer < 2; layer++)
                {
                    var c = layer == 0 ? back : front;
                    // The loop has no step of its own: x moves on at the end of the body by the
                    // building's width plus a random gap.
                    for (int x = layer * 7; x < SceneryW;)
                    {
                        // The front row is 12 lower than the back one, so the far towers show
                        // above it.
                        int bw = rng.Range(10, 22), h = rng.Range(20, 60) - layer * 12;
                        img.Rect(x, H - h, bw, h, c);
                        if (rng.Chance(0.3)) img.Rect(x + bw / 2, H - h - 8, 1, 8, c);
                        x += bw + rng.Range(0, 4);
                    }
                }
                // Runs after both rows, because it looks for the front colour in the finished
                // skyline.
                Lights(H - 60, 0.35, t.glow);
                break;
            case SceneryMotif.CandyHills:
                Fill(x => ridge(x, H - 32, 10, 2), back);
                for (int i = 0; i < 5; i++)
                {
                    int x = 20 + i * 40, y = H - 44 - (i % 2) * 8;
                    img.Rect(x, y, 2, 30, Col.White);
                    img.Disc(x + 1, y, 7, (i % 2 == 0 ? Col.Hex("ff7fb5") : Col.Hex("c39bff")).WithA(210), blend: true);
                    img.Ring(x + 1, y, 2.5, 4, Col.White.WithA(220), blend: true);
                }
                Fill(x => ridge(x, H - 14, 5, 3), front);
                // The icing dots follow the same ridge numbers as the Fill just before; change one
                // and the dots leave the hill's edge.
                for (int x = 0; x < SceneryW; x += 6) img.Disc(x, ridge(x, H - 14, 5, 3), 2, Col.White.WithA(200), blend: true);
                break;
            case SceneryMotif.Moonscape:
                img.Disc(140, H - 70, 22, Col.Hex("5a7ad8"));
                img.Disc(134, H - 76, 8, Col.Hex("8ab0ff").WithA(160), blend: true);
                Fill(x => ridge(x, H - 26, 6, 2), back);
                // Craters lie six rows below the back ridge at their own column, so the ridge
                // arguments here must match that Fill.
                for (int i = 0; i < 7; i++) { int x = rng.Range(0, SceneryW); img.Ellipse(x, ridge(x, H - 26, 6, 2) + 6, 6, 2, back.Shade(-0.25)); }
                Fill(x => ridge(x, H - 10, 2, 5), front);
                break;
            case SceneryMotif.CloudCastle:
                // Back to front: these clouds, then the castle, then a second row shifted by 9,
                // half the step of 18, to sit between the first. The last cloud, at column 198,
                // runs over the right edge and relies on wrapX.
                for (int i = 0; i < 12; i++) Cloud(img, i * 18, H - 10 - rng.Range(0, 12), rng.Range(12, 18), Col.White, Col.Hex("d8ecff"));
                img.Rect(90, H - 64, 24, 36, Col.Hex("f4f8ff"));
                for (int k = 0; k < 24; k += 4) img.Rect(90 + k, H - 68, 2, 4, Col.Hex("f4f8ff"));
                img.Rect(98, H - 46, 8, 12, Col.Hex("9ccff5"));
                // The two spires are centred on the castle's side edges, columns 90 and 114, and
                // rest on top of the battlements.
                img.Poly(Col.Hex("ffcf5a"), (86, H - 68), (94, H - 68), (90, H - 80));
                img.Poly(Col.Hex("ffcf5a"), (110, H - 68), (118, H - 68), (114, H - 80));
                for (int i = 0; i < 12; i++) Cloud(img, i * 18 + 9, H - 2 - rng.Range(0, 6), rng.Range(10, 16), Col.White, Col.Hex("e4f2ff"));
                break;
            case SceneryMotif.Village:
                Fill(x => ridge(x, H - 30, 6, 1), back);
                // Six houses fit, at columns 8 to 178; the last one's roof reaches column 201 and
                // continues at the left edge.
                for (int x = 8; x < SceneryW; x += 34)
                {
                    int h = 16 + rng.Range(0, 8);
                    img.Rect(x, H - h, 20, h, front);
                    img.Poly(Col.White, (x - 3, H - h), (x + 23, H - h), (x + 10, H - h - 11));
                    // With the least height, 16, the windows end at H - 8, still clear of the snow
                    // that starts at H - 6.
                    img.Rect(x + 4, H - h + 5, 4, 4, Col.Hex("ffd66b")); img.Rect(x + 12, H - h + 5, 4, 4, Col.Hex("ffd66b"));
                }
                Fill(x => H - 6, Col.Hex("e8f2ff"));
                break;
        }
        return img;
    }

    static void Twinkle(Img img, int x, int y, Col c, int arm)
    {
        img.Put(x, y, c);
        for (int k = 1; k <= arm; k++)
        {
            // Alpha falls to 140, 80 and 20 along the arm, so arm may be at most 3; a fourth pixel
            // would get -40.
            var a = c.WithA(200 - k * 60);
            img.Put(x - k, y, a); img.Put(x + k, y, a); img.Put(x, y - k, a); img.Put(x, y + k, a);
        }
    }

    static void Planet(Img img, int x, int y, int r, Col c, bool ring)
    {
        img.Disc(x, y, r, c);
        // A dark disc to the lower right and a small bright one to the upper left make the light
        // come from the upper left.
        img.Disc(x + r / 3.0, y + r / 3.0, r * 0.8, c.Shade(-0.35).WithA(160), blend: true);
        img.Disc(x - r / 3.0, y - r / 3.0, r / 3.0, c.Shade(0.35).WithA(200), blend: true);
        // The ring slopes one row per four columns. Its pixels get alpha 0 where it passes behind
        // the planet: for r = 9 that is k = -3 to 7, as k / 4 rounds towards zero.
        if (ring) for (int k = -r - 5; k <= r + 5; k++) img.Put(x + k, y + k / 4, Col.Hex("f4d8a0").WithA(Math.Abs(k) < r - 1 && k / 4 >= 0 ? 0 : 210));
    }

    /// <summary>
    /// The shade ellipse comes first and the lighter puffs cover most of it. The last ellipse is
    /// flatter and one row higher, which leaves a shaded rim along the underside: at size 20 the
    /// half-heights are 9 and 7.
    /// </summary>
    public static void Cloud(Img img, int x, int y, int size, Col c, Col shade)
    {
        img.Ellipse(x, y, size, size * 0.45, shade, blend: true);
        img.Disc(x - size * 0.4, y - size * 0.2, size * 0.45, c, blend: true);
        img.Disc(x + size * 0.2, y - size * 0.35, size * 0.55, c, blend: true);
        img.Ellipse(x, y - 1, size * 0.9, size * 0.35, c, blend: true);
    }
}
