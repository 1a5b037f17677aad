using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// A texture to draw into with no depth buffer: the 2D drawing never tests depth, and the window
/// library's own render texture brings one of four bytes a pixel (which a software GL keeps in the
/// process: 2 MB for a 540 × 960 window). Freed with <see cref="Raylib.UnloadRenderTexture"/>.
/// </summary>
public static unsafe class ColourTarget
{
    /// <summary>The target, or id 0 when GL could not make it.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (colour != 0) Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = colour != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }
}
