/*
 * Runs the real game in a window and checks its drawing through WindowHost.afterFrame, a static
 * hook that is called with the session after a frame. The first test draws the same engine state
 * twice, without and with culling, compares the two captures pixel by pixel and measures how much
 * quad area culling saved. The second runs the menu and checks that a probe counted no
 * allocations. Each clears the hook in a finally block, so that it does not stay set for the next
 * run.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Window;

// In the collection of the test that hides the display, so the two never run at once.
[Collection("standard error")]
public class CullingPictureTests
{
    /// <summary>What the window shows of one frame, drawn again as it stands; the quads' on-screen area beside it.</summary>
    static (RgbImage image, double onScreen) Redraw(Engine engine, RaylibBackend backend, bool cull)
    {
        // The capture callback has run by the time Present returns, so shot is filled. Culling is
        // switched on again afterwards because the window's own next frame uses the same backend.
        RgbImage shot = null;
        backend.world.cull = cull;
        backend.RequestCapture(img => shot = img);
        backend.Draw(engine);
        backend.Present(engine);
        backend.world.cull = true;
        return (shot, QuadCoverage.Measure(backend.quads.items, engine.screen.width, engine.screen.height).filled);
    }

    static string Differences(RgbImage a, RgbImage b)
    {
        // A null result means the pictures are equal. Sizes are compared first because the loop
        // indexes both pictures by the bounds of a.
        if ((a.width, a.height) != (b.width, b.height)) return $"sizes {a.width}x{a.height} and {b.width}x{b.height}";
        int n = 0, fx = -1, fy = -1;
        // n++ is reached only for a differing pixel, so n counts them all and the position is
        // stored for the first one in row order.
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
                if (a[x, y] != b[x, y] && n++ == 0) (fx, fy) = (x, y);
        return n == 0 ? null : $"{n} pixels, the first at ({fx}, {fy}): {a[fx, fy]} whole, {b[fx, fy]} culled";
    }

    // The first theme's back layer is drawn whole; the sixth's is cut in parts that meet.
    [DisplayTheory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_real_runs_frames_look_the_same_culled_and_whole_at_every_window_shape_through_shake_and_zoom(int theme)
    {
        var (w, gc) = SceneFixture.Start(g =>
        {
            g.theme = theme;
            if (!g.unlockedThemes.Contains(theme)) g.unlockedThemes.Add(theme);
        });
        // Makes sure the wanted theme is really shown; otherwise both cases could test the same
        // back layer.
        Assert.Equal(theme, w.engine.Find("bgScrollB").GetComponent<SpriteRenderer>().sprite.index);
        using var _ = w;
        var engine = w.engine;
        SceneFixture.DefuseObstacles(gc);
        var script = DriverScript.Parse("""
            30 click Canvas/uiArea/mainMenu/play
            60 click Canvas/uiArea/modeMenu/modeClassic
            90 click Canvas/uiArea/diffMenu/diffHard
            """, "cull");
        // Each shape gets time to settle, then frames plain, shaken, and (where the shape zooms) zooming and zoomed.
        var shapes = new (int w, int h)[] { (540, 960), (1280, 720), (320, 480), (800, 800) };
        const int first = 240, span = 120;
        var failures = new List<string>();
        var saved = new List<double>();
        int compared = 0;
        WindowHost.afterFrame = s =>
        {
            int f = s.frame - first;
            if (f < -30) return;
            // Frame 410 gives f = 170, so shape 1 at step 50, where the shake starts. Frame 720
            // gives shape 4, past the list, and ends the run.
            int shape = f < 0 ? 0 : f / span, at = f < 0 ? -1 : f % span;
            if (shape >= shapes.Length) { engine.Quit(); return; }
            if (at == 0 && shape > 0) WindowHost.RequestSize(shapes[shape].w, shapes[shape].h);
            if (at == 50) gc.screenShake(0.4f, 0.5f);
            // Only shapes taller than wide zoom: 540x960 and 320x480, not the square one.
            if (at == 80 && engine.screen.width < engine.screen.height) gc.toggleZoom();
            string phase = at < 50 ? "still" : at < 80 ? "shaking" : "zooming";
            // Steps 21, 24 and so on to 117 are compared: 33 for each shape, 132 in all, which the
            // check for more than 100 relies on.
            if (at < 20 || at % 3 != 0) return;
            var backend = (RaylibBackend)engine.backend;
            // Both redraws happen inside one callback, so no game step comes between them and any
            // difference is due to culling.
            var whole = Redraw(engine, backend, false);
            var culled = Redraw(engine, backend, true);
            compared++;
            saved.Add(culled.onScreen / whole.onScreen);

            var d = Differences(whole.image, culled.image);
            if (d != null) failures.Add($"frame {s.frame} at {engine.screen.width}x{engine.screen.height}, {phase}, camera size {engine.mainCamera.orthographicSize:0.###} at {engine.mainCamera.gameObject.position}: {d}");
        };
        int code;
        try { code = WindowHost.Run(new GameSession(engine, new HostOptions { fixedStep = true }, script)); }
        finally { WindowHost.afterFrame = null; }

        Assert.Equal(0, code);
        Assert.True(gc.gameActive && gc.score > 0, "the run did not go on");
        Assert.True(compared > 100, $"only {compared} frames compared");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(12)));
        // The check means something only if culling left much undrawn.
        saved.Sort();
        Assert.True(saved[saved.Count / 2] < 0.7, $"culling drew {saved[saved.Count / 2]:P0} of the whole frames' area in the median frame");
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_real_menus_frames_in_the_window_allocate_nothing_once_the_layers_are_read(int width, int height)
    {
        var (w, _) = SceneFixture.Start(width: width, height: height);
        using var _w = w;
        var probe = new CaptureProbe { measureFrom = 60, captureAt = 180 };
        w.engine.AddRoots(TestWorld.Obj("probe", probe));
        var session = new GameSession(w.engine, new HostOptions { width = width, height = height, frames = 190, fixedStep = true }, null);
        int cut = 0;
        // Frame 100 lies between the start of measuring at 60 and the capture at 180. Together
        // with the probe's image, a sprite count above zero shows that the zero allocations belong
        // to frames that drew something.
        WindowHost.afterFrame = s => { if (s.frame == 100) cut = ((RaylibBackend)s.engine.backend).world.drawnSprites; };
        try { Assert.Equal(0, WindowHost.Run(session)); }
        finally { WindowHost.afterFrame = null; }
        Assert.NotNull(probe.image);
        Assert.True(cut > 0, "nothing was drawn");
        Assert.Equal(0, probe.allocated);
    }
}
