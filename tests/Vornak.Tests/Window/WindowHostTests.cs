/*
 * Checks the windowed host from both sides: without a display it must refuse to start, and with
 * one it must put sprites, masks and UI on the expected pixels. WhiteSheet and Quad supply the
 * scene's sprites, and CaptureProbe, a behaviour in that scene, measures allocation over a span of
 * frames and then requests a capture, which the test reads after the run. DisplayFactAttribute
 * skips a test when DISPLAY is not set. The display variables and standard error belong to the
 * whole process, so the refusal test restores them.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>Runs only where a display exists (a desktop, or xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run under xvfb-run";
    }
}

/// <summary>Takes a capture at one frame and measures what the frames before it allocated.</summary>
public sealed class CaptureProbe : Behaviour
{
    /// <summary>
    /// Counting starts at frame 40, which leaves start-up allocations out of the measured span.
    /// </summary>
    public int captureAt = 90, measureFrom = 40;
    public RgbImage image;
    /// <summary>
    /// Stays -1 unless the capture frame is reached, so a run that ends early cannot pass for one
    /// that allocated nothing.
    /// </summary>
    public long allocated = -1;
    long start;

    public override void OnFrame()
    {
        if (time.frameCount == measureFrom) start = GC.GetAllocatedBytesForCurrentThread();
        if (time.frameCount == captureAt)
        {
            // Read before the request, whose callback and image would otherwise be counted. The
            // counter covers only the current thread.
            allocated = GC.GetAllocatedBytesForCurrentThread() - start;
            ScreenCapture.Request(engine, img => image = img);
        }
    }
}

// One class, so the test that hides the display never runs beside the one that needs it; it shares
// standard error with the other tests that capture it.
[Collection("standard error")]
public class WindowHostTests
{
    [Fact]
    public void Without_a_display_the_window_host_refuses_and_suggests_headless()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var err = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            using var w = new TestWorld();
            var session = new GameSession(w.engine, new HostOptions { frames = 1 }, null);
            Assert.Equal(1, WindowHost.Run(session));
            Assert.Contains("--headless", captured.ToString());
            // No frame was counted, so the refusal came before the session advanced.
            Assert.Equal(0, session.frame);
        }
        finally
        {
            Console.SetError(err);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    static Sprite[] WhiteSheet(string dir)
    {
        Directory.CreateDirectory(dir);
        var px = Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray();
        File.WriteAllBytes(Path.Combine(dir, "white.png"), PngEncoder.Encode(4, 4, px));
        // Four pixels at 4 per unit make a sprite one world unit wide, centred on its object; the
        // pixel positions checked later depend on both.
        File.WriteAllText(Path.Combine(dir, "white.atlas"), "ppu 4\n0 white 0 0 4 4 0.5 0.5\n");
        return AtlasReader.Read(Path.Combine(dir, "white.atlas"), "Test/white");
    }

    static SceneObject Quad(string name, Sprite s, Vector2 at, Color c, bool masked = false)
    {
        var o = new SceneObject(name) { localPosition = new Vector3(at, 0) };
        o.AddComponent(new SpriteRenderer { sprite = s, color = c, insideMask = masked });
        return o;
    }

    [DisplayFact]
    public void Window_draws_world_ui_and_masks_where_they_belong_without_allocating()
    {
        using var w = new TestWorld();
        var e = w.engine;
        e.time.targetFrameRate = 1000;
        var white = WhiteSheet(Path.Combine(w.dir, "art"))[0];

        var cam = new SceneObject("cam");
        cam.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = Color.black });
        // One world unit is 96 pixels at 540 × 960.
        var red = Quad("red", white, new(2, 3), new Color(1, 0, 0));
        var green = Quad("green", white, new(-2, -3), new Color(0, 1, 0), masked: true);
        var mask = new SceneObject("mask") { localPosition = new Vector3(-1.5f, -3, 0) };
        mask.AddComponent(new SpriteMask { sprite = white });

        var canvas = new SceneObject("canvas");
        canvas.AddComponent(new Canvas());
        var corner = new SceneObject("corner");
        // With anchors and pivot all at One, the square hangs inward from the top right corner.
        corner.AddComponent(new UIRect { anchorMin = Vector2.One, anchorMax = Vector2.One, pivot = Vector2.One, sizeDelta = new(100, 100) });
        corner.AddComponent(new UIImage { color = new Color(0, 0, 1) });
        corner.SetParent(canvas);
        var label = new SceneObject("label");
        // Anchors from 0 to 1 in x with a zero width delta stretch the label across the canvas;
        // only its height of 200 is fixed.
        label.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = new(1, 0), pivot = new(0.5f, 0), sizeDelta = new(0, 200) });
        label.AddComponent(new UIText { text = "<color=#ffff00>MMMM</color>", fontSize = 120 });
        label.SetParent(canvas);

        var probe = new CaptureProbe();
        e.AddRoots(cam, red, green, mask, canvas, TestWorld.Obj("probe", probe));
        // Stopping at 100 leaves frames after the request at 90 for the image to arrive.
        var session = new GameSession(e, new HostOptions { width = 540, height = 960, frames = 100 }, null);

        Assert.Equal(0, WindowHost.Run(session));
        var img = probe.image;
        Assert.NotNull(img);
        Assert.Equal((540, 960), (img.width, img.height));
        // World (2, 3) is 2 × 96 right of and 3 × 96 above the centre (270, 480), which gives
        // (462, 192) as rows count downwards. The quad reaches 48 pixels each way, so 60 further
        // right is background.
        Assert.Equal(((byte)255, (byte)0, (byte)0), img[462, 192]);
        Assert.Equal(((byte)0, (byte)0, (byte)0), img[462 + 60, 192]);
        // The masked quad spans x -2.5..-1.5; the mask covers only its right half.
        Assert.Equal(((byte)0, (byte)255, (byte)0), img[102, 768]);
        // The green quad covers columns 30 to 126 and the mask 78 to 174: column 102 lies in both,
        // column 54 in the quad alone.
        Assert.Equal(((byte)0, (byte)0, (byte)0), img[54, 768]);
        // 100 canvas units at the top right are 75 pixels at 540 wide.
        Assert.Equal(((byte)0, (byte)0, (byte)255), img[540 - 37, 37]);
        Assert.Equal(((byte)0, (byte)0, (byte)0), img[540 - 80, 37]);
        int yellow = 0;
        // The label's 200 canvas units are 150 pixels at this width, so only the bottom 150 rows
        // are searched. Counting pixels avoids depending on exact glyph shapes.
        for (int y = 960 - 150; y < 960; y++)
            for (int x = 0; x < 540; x++)
                if (img[x, y] is (> 240, > 240, < 20)) yellow++;
        Assert.True(yellow > 500, $"only {yellow} yellow pixels in the label");
        Assert.Equal(0, probe.allocated);
    }
}
