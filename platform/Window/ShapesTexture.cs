using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// Rectangles are drawn with a white texel of a texture sampled the way the sprite sheets are (8-bit
/// RGBA, not a power of two, point filtered, clamped), not with the window library's own white texel
/// in its built-in font's gray-and-alpha texture: a software GL builds its drawing code per kind of
/// texture, so the rectangles then reuse the sheets' code instead of costing another build (milliseconds
/// of the first frame, and memory). White times the tint either way: the same pixels.
/// </summary>
public static class ShapesTexture
{
    static Texture2D own, before;
    static Rectangle beforeSource;

    /// <summary>Once the window is open; false when the texture could not be made (the library's own is kept).</summary>
    public static bool Use()
    {
        if (own.Id != 0) return true;
        // A texel with white neighbours: a coordinate rounded onto the texel's edge still finds white.
        var img = Raylib.GenImageColor(3, 3, Raylib_cs.Color.White);
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (t.Id == 0) return false;
        Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        before = Raylib.GetShapesTexture();
        beforeSource = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(t, new Rectangle(1, 1, 1, 1));
        own = t;
        return true;
    }

    /// <summary>The library's own texel again and the texture freed, before the window closes.</summary>
    public static void Release()
    {
        if (own.Id == 0) return;
        Raylib.SetShapesTexture(before, beforeSource);
        Raylib.UnloadTexture(own);
        own = default;
    }
}
