/*
 * Compares textures and render targets made by AlphaTexture and ColourTarget with Raylib's own by
 * drawing both the same way and comparing the bytes read back. Draw is the shared path: it renders
 * four scaled copies into a 64x64 target, reads the pixels and frees the target. GPU calls need an
 * open window, so each test opens one first and closes it in a finally block.
 */
using System.Numerics;
using Raylib_cs;
using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>Textures made smaller than the window library makes them, and what they draw against its own.</summary>
[Collection("standard error")]
public class LeanTextureTests
{
    [DisplayFact]
    public void An_alpha_texture_draws_exactly_as_white_gray_with_that_alpha_at_every_scale()
    {
        Assert.True(WindowHost.Open(64, 64));
        try
        {
            Assert.True(AlphaTexture.available);
            const int w = 16, h = 8;
            var alpha = new byte[w * h];
            // 37 is odd, so the 128 pixels get 128 different alphas, and neighbours differ
            // strongly: 0, 37, 74. A wrong filter or mip level therefore shows in the result.
            for (int i = 0; i < alpha.Length; i++) alpha[i] = (byte)(i * 37 % 256);
            int levels = MipChain.Levels(w, h);
            var alphaChain = MipChain.Build(alpha, w, h, 1);
            var grayAlpha = new byte[w * h * 2];
            // The reference holds two bytes a pixel, a gray fixed at 255 and then the same alpha,
            // so its mip chain is built with 2 channels instead of 1.
            for (int i = 0; i < alpha.Length; i++) (grayAlpha[2 * i], grayAlpha[2 * i + 1]) = ((byte)255, alpha[i]);
            var grayAlphaChain = MipChain.Build(grayAlpha, w, h, 2);

            var one = AlphaTexture.Load(alphaChain, w, h, levels);
            var two = AlphaTexture.LoadAsIs(grayAlphaChain, w, h, PixelFormat.UncompressedGrayAlpha, levels);
            Assert.NotEqual(0u, one.Id);
            Assert.NotEqual(0u, two.Id);
            foreach (var t in new[] { one, two }) Raylib.SetTextureFilter(t, TextureFilter.Trilinear);

            // Each call needs a target of its own, because Draw unloads the one it is given.
            var drawn = new[] { Draw(one, Raylib.LoadRenderTexture(64, 64)), Draw(two, Raylib.LoadRenderTexture(64, 64)) };
            Assert.Equal(drawn[1], drawn[0]);
            // Not blank, not one flat colour: the alpha went through and was filtered.
            Assert.True(drawn[0].Where((_, i) => i % 4 == 3).Distinct().Count() > 10);
            Raylib.UnloadTexture(one);
            Raylib.UnloadTexture(two);
        }
        finally { WindowHost.Close(); }
    }

    [DisplayFact]
    public void A_target_without_depth_draws_as_the_libraries_own_and_is_read_back_the_same()
    {
        Assert.True(WindowHost.Open(64, 64));
        try
        {
            // The blue squares are half transparent, so the comparison covers blending with the
            // background as well as plain copying.
            var sheet = Raylib.LoadTextureFromImage(Raylib.GenImageChecked(8, 8, 2, 2, new Raylib_cs.Color(255, 0, 0, 255), new Raylib_cs.Color(0, 0, 255, 128)));
            Raylib.SetTextureFilter(sheet, TextureFilter.Bilinear);
            var lean = ColourTarget.Load(64, 64);
            Assert.Equal((64, 64), (lean.Texture.Width, lean.Texture.Height));
            var drawn = new[] { Draw(sheet, Raylib.LoadRenderTexture(64, 64)), Draw(sheet, lean) };
            Assert.Equal(drawn[0], drawn[1]);
            // Two flat colours would give only a few red and blue pairs; more than 10 shows that
            // filtering mixed them.
            Assert.True(drawn[1].Chunk(4).Select(p => (p[0], p[2])).Distinct().Count() > 10);
            Raylib.UnloadTexture(sheet);
        }
        finally { WindowHost.Close(); }
    }

    /// <summary>The texture tinted, whole and scaled down to a few sizes between pixels, read back as RGBA.</summary>
    static byte[] Draw(Texture2D t, RenderTexture2D target)
    {
        // Takes over the target and frees it after reading; the texture stays the caller's.
        Assert.NotEqual(0u, target.Id);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(20, 40, 60, 255));
        var src = new Rectangle(0, 0, t.Width, t.Height);
        var tint = new Raylib_cs.Color(250, 200, 90, 230);
        Raylib.DrawTexturePro(t, src, new Rectangle(0.5f, 0.25f, 32, 16), Vector2.Zero, 0f, tint);
        // For the 16x8 texture this copy is less than half size and the next less than a quarter,
        // which brings in the smaller mip levels. The last copy enlarges only a 5x3 part.
        // Fractional positions make edges fall between pixels.
        Raylib.DrawTexturePro(t, src, new Rectangle(3.3f, 20.7f, 7.1f, 3.6f), Vector2.Zero, 0f, tint);
        Raylib.DrawTexturePro(t, src, new Rectangle(20.2f, 30.9f, 3.3f, 1.7f), Vector2.Zero, 0f, tint);
        Raylib.DrawTexturePro(t, new Rectangle(2, 1, 5, 3), new Rectangle(34.6f, 40.1f, 29.3f, 21.7f), Vector2.Zero, 0f, tint);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var pixels = new byte[64 * 64 * 4];
            // Rows are taken in the order the target stores them; both sides of a comparison are
            // read alike, so their orientation does not matter.
            for (int y = 0, i = 0; y < 64; y++)
                for (int x = 0; x < 64; x++, i += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
        }
    }
}
