using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Window;

// In the collection of the test that hides the display, so the two never run at once.
[Collection("standard error")]
public class OverlappedFrameTests
{
    /// <summary>Takes a picture in one frame and develops it in a later one, from its frame step (on the worker when frames overlap).</summary>
    sealed class PictureTaker : Behaviour
    {
        public int takeAt, developAt, frames;
        public ScreenShot taken;
        public RgbImage developed;

        public override void OnFrame()
        {
            frames++;
            if (frames == takeAt) ScreenCapture.Take(engine, p => taken = p);
            if (frames == developAt) developed = taken?.Develop();
        }
    }

    /// <summary>
    /// A run played from one script, its screen captured at the same frames, once with every frame
    /// whole on the main thread and once with frames worked out on the worker; the sprite sheets first
    /// drawn at the menu and at the run's start are uploaded behind the worker's frame.
    /// </summary>
    static (List<(int frame, byte[] rgba)> shots, RgbImage developed, string clipboard, List<int> uploadFrames) Play(bool overlap, int width, int height)
    {
        var (w, gc) = SceneFixture.Start(width: width, height: height);
        using var _ = w;
        var engine = w.engine;
        SceneFixture.DefuseObstacles(gc);
        // The first frame draws the menu's sheets for the first time; the menus and the run's start bring more.
        int[] at = Enumerable.Range(0, 131).Concat(new[] { 150, 151, 152, 200, 249, 250, 300, 350 }).ToArray();
        var shots = string.Join("\n", at.Select(f => $"{f} screenshot {Path.Combine(w.dir, $"shot{f}.png")}"));
        var script = DriverScript.Parse($"""
            30 click Canvas/uiArea/mainMenu/play
            60 click Canvas/uiArea/modeMenu/modeClassic
            90 click Canvas/uiArea/diffMenu/diffHard
            200 clipboard overlapped 200
            {shots}
            """, "overlap");
        var taker = engine.Find("GameController").AddComponent<PictureTaker>();
        taker.takeAt = 250;
        taker.developAt = 260;
        string clipboard = null;
        var uploadFrames = new List<int>();
        int uploaded = 0;
        WindowHost.afterFrame = s =>
        {
            // The frame just run is the one before the session's count.
            int now = ((RaylibBackend)engine.backend).textureCache.uploadedBehind;
            if (now != uploaded) uploadFrames.Add(s.frame - 1);
            uploaded = now;
            if (s.frame == 151)
            {
                // A sheet nothing has drawn yet, shown whole over the run from the next frame on.
                var o = new SceneObject("newSheet") { localPosition = engine.mainCamera.gameObject.position with { Z = 0 } };
                o.AddComponent(new SpriteRenderer { sprite = engine.resources.LoadSprites("Sprites/themePreviews")[0], sortingOrder = 10000 });
                engine.AddRoots(o);
            }
            if (s.frame == 210) clipboard = Raylib.GetClipboardText_();
            if (s.frame >= 400) engine.Quit();
        };
        int code;
        try { code = WindowHost.Run(new GameSession(engine, new HostOptions { width = width, height = height, fixedStep = true, overlapFrames = overlap }, script)); }
        finally { WindowHost.afterFrame = null; }
        Assert.Equal(0, code);
        return (at.Select(f => (f, PngDecoder.DecodeRgba(File.ReadAllBytes(Path.Combine(w.dir, $"shot{f}.png"))).rgba)).ToList(),
            taker.developed, clipboard, uploadFrames);
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Overlapped_frames_show_the_same_pictures_as_whole_frames_and_reach_the_clipboard_and_kept_pictures(int width, int height)
    {
        var whole = Play(false, width, height);
        var overlapped = Play(true, width, height);
        Assert.Equal(whole.shots.Select(s => s.frame), overlapped.shots.Select(s => s.frame));
        for (int i = 0; i < whole.shots.Count; i++)
        {
            var (frame, a) = whole.shots[i];
            var b = overlapped.shots[i].rgba;
            Assert.True(a.AsSpan().SequenceEqual(b), $"frame {frame}: the overlapped frame's picture differs");
        }
        Assert.Empty(whole.uploadFrames);
        // Sheets first drawn in frames after the first, among the frames compared.
        Assert.Contains(151, overlapped.uploadFrames);
        Assert.Equal("overlapped 200", overlapped.clipboard);
        Assert.NotNull(overlapped.developed);
        Assert.True(whole.developed.pixels.AsSpan().SequenceEqual(overlapped.developed.pixels), "the kept picture developed in a frame differs");
    }

    [DisplayFact]
    public void A_steady_overlapped_frame_allocates_nothing_on_either_thread()
    {
        using var w = new TestWorld();
        var e = w.engine;
        e.time.targetFrameRate = 1000;
        var dir = Path.Combine(w.dir, "art");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "white.png"), PngEncoder.Encode(4, 4, Enumerable.Repeat((byte)255, 64).ToArray()));
        File.WriteAllText(Path.Combine(dir, "white.atlas"), "ppu 4\n0 white 0 0 4 4 0.5 0.5\n");
        var white = AtlasReader.Read(Path.Combine(dir, "white.atlas"), "Test/white")[0];
        var cam = new SceneObject("cam");
        cam.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = Color.black });
        var quad = new SceneObject("quad") { localPosition = new Vector3(1, 2, 0) };
        quad.AddComponent(new SpriteRenderer { sprite = white, color = new Color(1, 0, 0) });
        var canvas = new SceneObject("canvas");
        canvas.AddComponent(new Canvas());
        var label = new SceneObject("label");
        label.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = new(1, 0), pivot = new(0.5f, 0), sizeDelta = new(0, 200) });
        label.AddComponent(new UIText { text = "MMMM", fontSize = 120 });
        label.SetParent(canvas);
        // The engine's frame runs on the worker: the probe counts that thread's bytes, the hook the main thread's.
        var probe = new CaptureProbe();
        e.AddRoots(cam, quad, canvas, TestWorld.Obj("probe", probe));
        long mainStart = 0, mainBytes = -1;
        WindowHost.afterFrame = s =>
        {
            // Ended before the frame whose picture is read back (its pixels are the only bytes then).
            if (s.frame == probe.measureFrom) mainStart = GC.GetAllocatedBytesForCurrentThread();
            if (s.frame == probe.captureAt - 10) mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainStart;
        };
        var thread = new FrameThreadProbe();
        e.AddRoots(TestWorld.Obj("thread", thread));
        int code;
        try { code = WindowHost.Run(new GameSession(e, new HostOptions { width = 540, height = 960, frames = 100, overlapFrames = true }, null)); }
        finally { WindowHost.afterFrame = null; }
        Assert.Equal(0, code);
        Assert.NotNull(probe.image);
        Assert.NotSame(Thread.CurrentThread, thread.seen);
        Assert.Equal(((byte)255, (byte)0, (byte)0), probe.image[270 + 96, 480 - 192]);
        Assert.Equal(0, probe.allocated);
        Assert.Equal(0, mainBytes);
    }

    sealed class FrameThreadProbe : Behaviour
    {
        public Thread seen;
        public override void OnFrame() => seen = Thread.CurrentThread;
    }
}
