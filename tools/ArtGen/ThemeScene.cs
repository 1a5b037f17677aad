namespace Vornak.ArtGen;

/// <summary>Puts the layers of a theme together as a run shows them, at 25 pixels per world unit.</summary>
public sealed class ThemeScene
{
    public const int W = 140, H = 248;   // 5.6 × 9.92 units: a 9:16 portrait view
    const double Ppu = 25;

    public readonly Img img = new(W, H);
    readonly Theme theme;
    readonly ThemeSprites sprites;

    public ThemeScene(Theme t, ThemeSprites s, double scroll = 0)
    {
        theme = t; sprites = s;
        var grad = s.gradient[t.id];
        for (int y = 0; y < H; y++)
        {
            var c = grad.Get(0, Math.Min(grad.h - 1, y * grad.h / H));
            for (int x = 0; x < W; x++) img.Set(x, y, c);
        }
        Tile(s.far[t.id], scroll * 0.5);
        Place(s.sky[t.id], BackgroundArt.SkyX, BackgroundArt.SkyY + scroll * 0.5, mirror: false);
        Tile(s.near[t.id], scroll / 1.5);
        var scen = s.scenery[t.id];
        int top = (int)Math.Round(Py(-4.96 + 4.3) - scen.h / 2.0);
        for (int y = 0; y < scen.h; y++)
            for (int x = 0; x < W; x++)
                img.Put(x, top + y, scen.Get(((x - W / 2 + scen.w / 2) % scen.w + scen.w) % scen.w, y));
        Walls(s.walls[t.id], scroll);
    }

    static double Px(double x) => W / 2.0 + x * Ppu;
    static double Py(double y) => H / 2.0 - y * Ppu;

    void Tile(Img layer, double scroll)
    {
        int off = (int)Math.Round(scroll * Ppu);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int tx = ((x - W / 2 + layer.w / 2) % layer.w + layer.w) % layer.w;
                int ty = ((y + off) % layer.h + layer.h) % layer.h;
                img.Put(x, y, layer.Get(tx, ty));
            }
    }

    void Walls(Img wall, double scroll)
    {
        int off = (int)Math.Round(scroll * Ppu);
        foreach (int side in new[] { -1, 1 })
        {
            int left = (int)Math.Round(Px(side * 3.12) - wall.w / 2.0);
            for (int y = 0; y < H; y++)
                for (int x = 0; x < wall.w; x++)
                {
                    int sx = side < 0 ? x : wall.w - 1 - x;
                    img.Put(left + x, y, wall.Get(sx, ((y + off) % wall.h + wall.h) % wall.h));
                }
        }
    }

    /// <summary>Draws a picture centred at a world point; on the right half it is mirrored, as the game turns it.</summary>
    public ThemeScene Place(Img pic, double x, double y, bool? mirror = null)
    {
        bool flip = mirror ?? x > 0;
        int left = (int)Math.Round(Px(x) - pic.w / 2.0), top = (int)Math.Round(Py(y) - pic.h / 2.0);
        img.BlitScaled(pic, left, top, 1, flipX: flip);
        return this;
    }

    /// <summary>The docs picture: a few of every hazard, an orb, a gem and a character on its wall.</summary>
    public static Img Showcase(Theme t, ThemeSprites s, SpriteList spikes, SpriteList pickups, SpriteList chars, int charId)
    {
        var scene = new ThemeScene(t, s, scroll: 1.3);
        for (int i = 0; i < 4; i++) scene.Place(spikes[0], -1.98, -0.4 - i * 0.32);
        scene.Place(spikes[1], 1.96, 0.2).Place(spikes[1], 1.96, -0.44);
        scene.Place(spikes[2], 0, -0.9).Place(spikes[3], 0, -4.2);
        scene.Place(spikes[4], -1.98, -2.6).Place(spikes[5], -1.96, -3.07);
        scene.Place(spikes[10], 1.98, -2.6).Place(spikes[11], 1.96, -3.07);
        scene.Place(spikes[12], -1.1, 3.6);
        scene.Place(spikes[13], 1.88, 3.3, mirror: false).Place(spikes[14], -1.88, -4.3, mirror: false);
        scene.Place(pickups[0], 1.0, -1.6).Place(pickups[1], -0.8, -1.9);
        scene.Place(chars[2 * charId], -1.98, 2);
        return scene.img;
    }
}

/// <summary>The theme lists' pictures by theme id, shared by the previews and the showcase.</summary>
public sealed record ThemeSprites(Img[] walls, Img[] gradient, Img[] far, Img[] near, Img[] scenery, Img[] sky);
