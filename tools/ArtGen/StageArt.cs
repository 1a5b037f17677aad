namespace Vornak.ArtGen;

/// <summary>The special objects that challenge stages place; drawn for objects of scale 4, like the pickups.</summary>
public static class StageArt
{
    public static SpriteList List()
    {
        var list = new SpriteList("Sprites/stageObjs", PickupArt.Ppu);
        list.Add("goal", Goal());
        return list;
    }

    /// <summary>A chequered finish band spanning the gap between the walls, with bright rails top and bottom.</summary>
    public static Img Goal()
    {
        const int w = 112, h = 16;
        var img = new Img(w, h);
        var light = Col.Hex("fff6d8");
        var dark = Col.Hex("2a2240");
        var rail = Col.Hex("ffd23a");
        for (int y = 3; y < h - 3; y++)
            for (int x = 0; x < w; x++)
                img.Set(x, y, ((x / 5) + ((y - 3) / 5)) % 2 == 0 ? light : dark);
        img.Rect(0, 0, w, 3, rail);
        img.Rect(0, h - 3, w, 3, rail);
        img.HLine(0, w - 1, 0, rail.Shade(0.5));
        img.HLine(0, w - 1, h - 1, rail.Shade(-0.35));
        img.HLine(0, w - 1, 3, rail.Shade(-0.35).WithA(140));
        return img;
    }
}
