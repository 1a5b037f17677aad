using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// A texture to draw into with no depth buffer: the 2D drawing never tests depth, and the window
/// library's own render texture brings one of four bytes a pixel (which a software GL keeps in the
/// process: 2 MB for a 540 × 960 window). Freed with <see cref="Raylib.UnloadRenderTexture"/>.
/// </summary>
public static unsafe class ColourTarget
{
    const int textureTwoD = 0x0DE1, rgba = 0x1908, bgra = 0x80E1, unsignedByte = 0x1401;
    static readonly void** texImage2D = GlEntry.Find("glTexImage2D");

    /// <summary>The target, or id 0 when GL could not make it.</summary>
    /// <param name="screenOrder">
    /// Kept in the window's own byte order (blue first): a copy of the screen into it is then a plain
    /// copy of memory, where a software GL otherwise builds shaders to convert it (tens of
    /// milliseconds, the first time). For a target that is only copied into and read back.
    /// </param>
    public static RenderTexture2D Load(int width, int height, bool screenOrder = false)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colour != 0 && screenOrder && texImage2D != null && *texImage2D != null)
        {
            // An unsized format with the texels given blue first: GL keeps them in that order.
            Rlgl.EnableTexture(colour);
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*texImage2D)(textureTwoD, 0, rgba, width, height, 0, bgra, unsignedByte, null);
            Rlgl.DisableTexture();
        }
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (colour != 0) Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = colour != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }
}
