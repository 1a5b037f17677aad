/*
 * Plays a scripted run in a real window and, at chosen frames, renders the same engine state
 * through the window's backend and through SoftwarePicture, then compares the two pixel by pixel.
 * LeftOut turns the backend's quad log into a map of pixels to skip, and Compare counts mismatches
 * among the rest, with Near as its measure. The work happens in a frame hook held in a static
 * field of WindowHost, so it is set before Run and cleared after it. The totals are asserted once
 * the window has closed.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Window;

// In the collection of the test that hides the display, so the two never run at once.
[Collection("standard error")]
public class WindowAndSoftwarePictureTests
{
    /// <summary>
    /// The pixels the software picture does not paint: under the window's texts, particles and masked
    /// sprites (their boxes and a pixel round them).
    /// </summary>
    static bool[] LeftOut(ReadOnlySpan<QuadLog.Quad> quads, int width, int height)
    {
        var skip = new bool[width * height];
        Span<Vector2> c = stackalloc Vector2[4];
        // Carries over from quad to quad, so the log has to be walked in drawing order: what lies
        // between a mask's start and end entries is skipped whatever it shows.
        bool masked = false;
        foreach (ref readonly var q in quads)
        {
            if (q.kind is QuadLog.Kind.Masked or QuadLog.Kind.MaskLayer) masked = true;
            if (q.kind is QuadLog.Kind.MaskedEnd or QuadLog.Kind.MaskLayerEnd) masked = false;
            if (q.kind is not (QuadLog.Kind.Texture or QuadLog.Kind.Rect or QuadLog.Kind.RectTurned)) continue;
            if (!masked && q.shows is not (QuadLog.Source.Text or QuadLog.Source.Particle)) continue;
            QuadCoverage.Corners(q, c);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            // The box around all four corners also covers a turned quad, at the price of skipping
            // some pixels outside it.
            foreach (var p in c) { x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); }
            // The upper bound is exclusive: a quad from 10.4 to 20.6 skips rows 9 to 21. Clamping
            // keeps quads that hang over the picture's edge from indexing outside the array.
            for (int y = Math.Max(0, (int)y0 - 1); y < Math.Min(height, (int)y1 + 2); y++)
                for (int x = Math.Max(0, (int)x0 - 1); x < Math.Min(width, (int)x1 + 2); x++) skip[y * width + x] = true;
        }
        return skip;
    }

    /// <summary>Pixels compared and the ones that differ by more than <paramref name="slack"/> in a channel.</summary>
    static (int compared, int differ, string first) Compare(RgbImage window, RgbImage soft, bool[] skip, int slack)
    {
        int compared = 0, differ = 0;
        string first = null;
        for (int y = 0; y < window.height; y++)
            for (int x = 0; x < window.width; x++)
            {
                if (skip[y * window.width + x]) continue;
                compared++;
                if (Near(window[x, y], soft[x, y], slack)) continue;
                // A pixel centre on a texel's edge may take either texel: the neighbour's is as good.
                bool found = false;
                // Only the software picture is searched, within one pixel each way and clamped to
                // the picture, so a shift of one pixel passes but a colour missing nearby does
                // not.
                for (int ny = Math.Max(0, y - 1); ny <= Math.Min(window.height - 1, y + 1) && !found; ny++)
                    for (int nx = Math.Max(0, x - 1); nx <= Math.Min(window.width - 1, x + 1) && !found; nx++)
                        found = Near(window[x, y], soft[nx, ny], slack);
                if (found) continue;
                // Keeps just the first mismatch, as a place to start looking; the rest are only
                // counted.
                if (differ++ == 0) first = $"({x}, {y}): window {window[x, y]}, software {soft[x, y]}";
            }
        return (compared, differ, first);
    }

    static bool Near((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, int slack) =>
        Math.Abs(a.r - b.r) <= slack && Math.Abs(a.g - b.g) <= slack && Math.Abs(a.b - b.b) <= slack;

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_software_picture_of_a_frame_is_the_windows_wherever_both_draw(int width, int height)
    {
        var (w, gc) = SceneFixture.Start(width: width, height: height);
        using var _ = w;
        var engine = w.engine;
        SceneFixture.DefuseObstacles(gc);
        var script = DriverScript.Parse("""
            30 click Canvas/uiArea/mainMenu/play
            60 click Canvas/uiArea/modeMenu/modeClassic
            90 click Canvas/uiArea/diffMenu/diffHard
            """, "pictures");
        // Failures are collected instead of asserted in the hook, so one run reports each frame
        // that differs.
        var failures = new List<string>();
        int frames = 0, mirrored = 0;
        WindowHost.afterFrame = s =>
        {
            if (s.frame > 900) { engine.Quit(); return; }
            // Compares frame 25, before the first click, frame 50, between the first two, and then
            // each 50th frame from 150 to 900: 18 in all, which the check for more than 15 relies
            // on.
            if (s.frame != 25 && s.frame != 50 && (s.frame < 150 || s.frame % 50 != 0)) return;
            var backend = (RaylibBackend)engine.backend;
            RgbImage shot = null;
            // The request has to come before the draw it captures. Drawing again inside the hook
            // makes the shot, the quad log and the software picture show one state, and the shot
            // must have arrived when Present returns, as it is read right after.
            backend.RequestCapture(img => shot = img);
            backend.Draw(engine);
            backend.Present(engine);
            var soft = new SoftwarePicture(engine.log).Render(engine);
            var skip = LeftOut(backend.quads.items, shot.width, shot.height);
            // Too few compared pixels count as a failure, or a large skip map could hide a wrong
            // picture. At 540 × 960 at least 414,720 of 518,400 must be compared, and with that
            // many up to 41 may differ.
            var (compared, differ, first) = Compare(shot, soft, skip, 2);
            frames++;
            // A negative X scale is what marks a spike as mirrored. This counts frames showing at
            // least one, proving that the flipped case was really compared.
            if (engine.spriteRenderers.Any(r => r.isActiveAndEnabled && r.gameObject.planeScale.X < 0 && r.gameObject.name.StartsWith("spike")))
                mirrored++;
            // A corner pixel on two texels' edges and a quad's may fall either way; a few in a frame are allowed.
            if (compared < shot.width * shot.height * 8 / 10 || differ > compared / 10000)
                failures.Add($"frame {s.frame}: {compared} pixels compared, {differ} differ, the first at {first}");
        };
        int code;
        try { code = WindowHost.Run(new GameSession(engine, new HostOptions { width = width, height = height, fixedStep = true }, script)); }
        finally { WindowHost.afterFrame = null; }
        Assert.Equal(0, code);
        Assert.True(frames > 15 && mirrored > 5, $"{frames} frames compared, {mirrored} with mirrored spikes");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
