using System.Numerics;
using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// A software GL builds the code for each kind of drawing the first time it meets it (a textured quad
/// of each texture format, filter and wrap): tens of milliseconds of the first frame. While the game
/// still loads, the window's thread draws one pixel of each kind the menu draws into the hidden
/// window's back buffer (the first frame clears it), so that code is ready before the first frame.
/// </summary>
public static class GpuWarmUp
{
    /// <summary>Once a window, with the font's atlas and a sprite sheet on the GPU; false (nothing drawn) until both are.</summary>
    public static bool Run(Texture2D font, Texture2D sheet)
    {
        if (font.Id == 0 || sheet.Id == 0) return false;
        var pixel = new Rectangle(0, 0, 1, 1);
        Raylib.DrawTexturePro(sheet, pixel, pixel, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.DrawTexturePro(font, pixel, pixel, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.DrawRectangleRec(pixel, Raylib_cs.Color.White);
        // Drawn now, not with the first frame's quads.
        Rlgl.DrawRenderBatchActive();
        return true;
    }
}
