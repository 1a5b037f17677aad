using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// A texture of one channel that samples as white with that channel for its alpha: half the bytes
/// of a gray-and-alpha texture whose gray is white throughout, and the same colours drawn (each
/// channel is filtered on its own). It needs GL's texture swizzle, reached through the GL entry
/// points the window library loaded; where they cannot be found, <see cref="available"/> is false.
/// </summary>
static unsafe class AlphaTexture
{
    const int textureTwoD = 0x0DE1, swizzleRed = 0x8E42, one = 1, red = 0x1903;

    static readonly void** texParameteri = GlEntry.Find("glTexParameteri");

    public static bool available => texParameteri != null;

    /// <summary>Uploads the levels (one byte a texel, one level after another); id 0 when it could not be made.</summary>
    public static Texture2D Load(ReadOnlySpan<byte> chain, int width, int height, int levels)
    {
        if (texParameteri == null || *texParameteri == null) return default;
        var t = LoadAsIs(chain, width, height, PixelFormat.UncompressedGrayscale, levels);
        if (t.Id == 0) return t;
        var entry = (delegate* unmanaged<int, int, int, void>)*texParameteri;
        Rlgl.EnableTexture(t.Id);
        for (int c = 0; c < 3; c++) entry(textureTwoD, swizzleRed + c, one);
        entry(textureTwoD, swizzleRed + 3, red);
        Rlgl.DisableTexture();
        return t;
    }

    /// <summary>A chain of levels in the window library's own format; id 0 when it could not be made.</summary>
    public static Texture2D LoadAsIs(ReadOnlySpan<byte> chain, int width, int height, PixelFormat format, int levels)
    {
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, width, height, format, levels);
        return id == 0 ? default : new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
    }
}
