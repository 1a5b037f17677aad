using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// Draws a frame with Raylib: the world through the main camera, then the UI of every canvas, walked
/// into the frame's quads and drawn over the camera's background. Present shows it, after taking any
/// capture asked for during the frame. With <see cref="overlap"/> the engine's frame runs on a worker
/// that only walks the quads; the main thread shows them while the worker works out the next frame.
/// </summary>
public sealed unsafe class RaylibBackend : IHostBackend, ICaptureBackend, IQuadTarget
{
    readonly TextureCache textures;
    readonly UIFont font;
    readonly MaskLayer masks;
    public readonly WorldRenderer world;
    public readonly UIRenderer ui;
    /// <summary>The quads of the frame walked last.</summary>
    public QuadLog quads => front.quads;
    // The frame to show and, when frames overlap, the one the worker walks meanwhile.
    Walked front = new(), back = new();
    FrameWorker worker;
    readonly List<Action<RgbImage>> captureRequests = new();
    readonly List<Action<RgbImage>> captureRunning = new();
    readonly List<Action<ScreenShot>> pictureRequests = new(), picturesRunning = new();
    readonly DevLog log;
    // The last kept picture: one texture, drawn again at each picture asked for.
    RenderTexture2D kept;
    int keptTimes, presented;
    bool drawing;

    public RaylibBackend(Engine engine)
    {
        log = engine.log;
        textures = new TextureCache(engine.log, engine.resources);
        font = new UIFont(engine.resources.contentRoot, engine.log);
        masks = new MaskLayer(engine.log);
        world = new WorldRenderer(this);
        ui = new UIRenderer(this);
    }

    public bool TryTexture(Sprite sprite, out Texture2D texture) => textures.TryGet(sprite, out texture);
    public SpriteCovers covers => textures.covers;
    public bool canMask => masks.ready;
    UIFont IQuadTarget.font => font;

    /// <summary>The sprite masks' layer, for a bare loop that draws a kept frame's quads again.</summary>
    public MaskLayer maskLayer => masks;

    /// <summary>A bare loop for the benchmark can reach the sheets the same way the engine does.</summary>
    public TextureCache textureCache => textures;

    /// <summary>A frame walked into quads, with what showing it needs.</summary>
    sealed class Walked
    {
        public readonly QuadLog quads = new();
        public int insetQuads, width, height, insetWidth, insetHeight;
        public bool fitted, shown = true;
        public RColor background;
        public readonly List<Action<RgbImage>> captures = new();
        public readonly List<Action<ScreenShot>> pictures = new();
    }

    /// <summary>
    /// The worker the engine's frames run on, the main thread only showing them; null (the default)
    /// runs each frame whole on the main thread. Set between frames, on the main thread.
    /// </summary>
    public FrameWorker overlap
    {
        get => worker;
        set
        {
            worker = value;
            textures.deferUploads = value != null;
            // The mask shader is compiled here, where GL is, before a walk asks whether it can mask.
            _ = masks.ready;
        }
    }

    public void Draw(Engine engine)
    {
        if (worker != null) { Walk(engine, back); return; }
        Walk(engine, front);
        Submit(front);
    }

    void Walk(Engine engine, Walked into)
    {
        var quads = into.quads;
        quads.Clear();
        var shown = engine.inset ?? engine;
        var cam = shown.mainCamera;
        if (cam != null && cam.gameObject != null) world.Draw(shown, cam, quads);
        ui.Draw(shown, quads);
        into.insetQuads = quads.count;
        if (shown != engine) ui.Draw(engine, quads);
        into.fitted = shown != engine && !SameSize(shown.screen, engine.screen);
        (into.width, into.height) = (engine.screen.width, engine.screen.height);
        (into.insetWidth, into.insetHeight) = (shown.screen.width, shown.screen.height);
        into.background = Background(shown);
        into.shown = false;
    }

    void Submit(Walked f)
    {
        Raylib.BeginDrawing();
        drawing = true;
        if (f.fitted)
        {
            DrawFitted(f, f.quads.items[..f.insetQuads]);
            QuadLog.Draw(f.quads.items[f.insetQuads..], masks);
            return;
        }
        Raylib.ClearBackground(f.background);
        QuadLog.Draw(f.quads.items, masks);
    }

    /// <summary>
    /// On the main thread, with frames overlapped: shows the frame walked last unless it was shown,
    /// taking the pictures it asked for. Meant to run while the worker walks the next one.
    /// </summary>
    public void ShowWalked()
    {
        var f = front;
        if (f.shown) return;
        f.shown = true;
        Submit(f);
        Finish(f.captures, f.pictures, f.width, f.height);
    }

    /// <summary>
    /// On the main thread after the worker's frame: the sheets it first drew are uploaded, and it
    /// becomes the frame to show next. True when it asked for a picture: it is then shown at once,
    /// with the worker idle, so what the pictures' callers are told runs between frames.
    /// </summary>
    public bool TakeWalked()
    {
        textures.UploadPending(back.quads);
        (front, back) = (back, front);
        return front.captures.Count > 0 || front.pictures.Count > 0;
    }

    static bool SameSize(ScreenInfo a, ScreenInfo b) => a.width == b.width && a.height == b.height;

    // An inset of another size (a replay keeps the size it was recorded at): its frame is drawn at that
    // size into a texture of its own, then scaled whole into the window, centred, bars either side.
    RenderTexture2D fitted;

    void DrawFitted(Walked f, ReadOnlySpan<QuadLog.Quad> frame)
    {
        int w = f.insetWidth, h = f.insetHeight;
        if (fitted.Id == 0 || fitted.Texture.Width != w || fitted.Texture.Height != h)
        {
            if (fitted.Id != 0) Raylib.UnloadRenderTexture(fitted);
            fitted = ColourTarget.Load(w, h);
            if (fitted.Id == 0) { log.Error("replay: no texture to draw it in"); return; }
            Raylib.SetTextureFilter(fitted.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(fitted);
        Raylib.ClearBackground(f.background);
        masks.around = fitted;
        try { QuadLog.Draw(frame, masks); }
        finally { masks.around = default; }
        Raylib.EndTextureMode();
        Raylib.ClearBackground(RColor.Black);
        var place = FitRect(w, h, f.width, f.height);
        // A texture's rows run from the bottom.
        Raylib.DrawTexturePro(fitted.Texture, new Rectangle(0, 0, w, -h), place, System.Numerics.Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>Where a frame of w by h shows in a window of the other size: as large as fits whole, centred.</summary>
    public static Rectangle FitRect(int w, int h, int windowW, int windowH)
    {
        float scale = MathF.Min((float)windowW / w, (float)windowH / h);
        float fw = w * scale, fh = h * scale;
        return new Rectangle(MathF.Round((windowW - fw) / 2f), MathF.Round((windowH - fh) / 2f), fw, fh);
    }

    /// <summary>The colour a frame starts from: the main camera's background, always opaque.</summary>
    public static RColor Background(Engine engine)
    {
        var cam = engine.mainCamera;
        var bg = cam != null ? cam.backgroundColor : Color.black;
        bg.a = 1f;
        return WorldRenderer.ToRaylib(bg);
    }

    public void Present(Engine engine)
    {
        if (worker != null)
        {
            // Taken when the main thread shows this frame.
            back.captures.AddRange(captureRequests);
            captureRequests.Clear();
            back.pictures.AddRange(pictureRequests);
            pictureRequests.Clear();
            return;
        }
        Finish(captureRequests, pictureRequests, engine.screen.width, engine.screen.height);
    }

    void Finish(List<Action<RgbImage>> captureRequests, List<Action<ScreenShot>> pictureRequests, int width, int height)
    {
        if (!drawing) return;
        drawing = false;
        RgbImage shot = null;
        if (captureRequests.Count > 0)
        {
            // Raylib batches quads until the end of the frame: draw them, then read the back buffer before it is swapped away.
            Rlgl.DrawRenderBatchActive();
            shot = ReadScreen(width, height);
            captureRunning.AddRange(captureRequests);
            captureRequests.Clear();
        }
        ScreenShot picture = null;
        // The first copy makes the kept texture (and where the copy cannot be one of memory, a software GL
        // builds its blit then, tens of milliseconds): made in the second frame, with start-up, not at the first fall.
        if (++presented == 2 && pictureRequests.Count == 0) Blit(width, height);
        if (pictureRequests.Count > 0)
        {
            picture = Keep(width, height);
            picturesRunning.AddRange(pictureRequests);
            pictureRequests.Clear();
        }
        Raylib.EndDrawing();
        foreach (var done in captureRunning)
        {
            try { done(shot); }
            catch (Exception e) { log.Error($"screen capture: {e.GetType().Name}: {e.Message}"); }
        }
        captureRunning.Clear();
        foreach (var done in picturesRunning)
        {
            try { done(picture); }
            catch (Exception e) { log.Error($"screen capture: {e.GetType().Name}: {e.Message}"); }
        }
        picturesRunning.Clear();
    }

    public void RequestPicture(Action<ScreenShot> done)
    {
        if (done != null) pictureRequests.Add(done);
    }

    /// <summary>
    /// The drawn frame copied into the kept texture by the GPU, pixel for pixel, with nothing read
    /// back and nothing allocated for the pixels until the picture is developed.
    /// </summary>
    ScreenShot Keep(int w, int h)
    {
        if (!Blit(w, h)) return null;
        int times = ++keptTimes;
        // Developed by the game, perhaps in a frame on the worker: the read-back is GL's, on the main thread.
        var onMain = worker;
        return new ScreenShot(() => onMain != null ? onMain.OnMain(() => ReadKept(times)) : ReadKept(times));
    }

    bool Blit(int w, int h)
    {
        if (kept.Id == 0 || kept.Texture.Width != w || kept.Texture.Height != h)
        {
            if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
            kept = ColourTarget.Load(w, h, screenOrder: true);
            if (kept.Id == 0) { log.Error("screen capture: no texture to keep the picture in"); return false; }
        }
        // Whatever is still batched goes to the screen first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(readFramebuffer, 0);
        Rlgl.BindFramebuffer(drawFramebuffer, kept.Id);
        // Turned over, so the kept rows run from the top as the window's own do: with the texture in the
        // window's byte order, the copy is then one of memory, where a software GL otherwise builds
        // shaders to convert and turn it (60-80 ms the first time).
        BlitFramebuffer(0, 0, w, h, 0, h, w, 0, colorBuffer);
        Rlgl.DisableFramebuffer();
        return true;
    }

    // OpenGL's names for the framebuffer a blit reads and the one it writes, and for its colour.
    const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9;
    const int colorBuffer = 0x4000;

    // The binding declares the blit without its arguments; the library's own takes the two rectangles (as corners) and the buffers.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>The kept texture's pixels (its rows from the top, as <see cref="Blit"/> turned them); null once a later picture took its place.</summary>
    RgbImage ReadKept(int times)
    {
        if (times != keptTimes || kept.Id == 0)
        {
            log.Error("screen capture: the picture was replaced by a later one before it was read");
            return null;
        }
        var img = Raylib.LoadImageFromTexture(kept.Texture);
        try { return ToRgb(img, kept.Texture.Width, kept.Texture.Height, fromBottom: false); }
        finally { Raylib.UnloadImage(img); }
    }

    public void RequestCapture(Action<RgbImage> done)
    {
        if (done != null) captureRequests.Add(done);
    }

    /// <summary>The drawn screen as RGB rows, top to bottom, at the screen's pixel size.</summary>
    static RgbImage ReadScreen(int width, int height)
    {
        var img = Raylib.LoadImageFromScreen();
        try { return ToRgb(img, width, height, fromBottom: false); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>An RGBA image as RGB rows from the top; a texture's rows come from the bottom.</summary>
    static RgbImage ToRgb(Image img, int width, int height, bool fromBottom)
    {
        var rgb = new byte[width * height * 3];
        if (img.Data != null && img.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var src = (byte*)img.Data;
            int w = Math.Min(width, img.Width), h = Math.Min(height, img.Height);
            for (int y = 0; y < h; y++)
            {
                byte* row = src + (long)(fromBottom ? img.Height - 1 - y : y) * img.Width * 4;
                int o = y * width * 3;
                for (int x = 0; x < w; x++)
                {
                    rgb[o++] = row[x * 4];
                    rgb[o++] = row[x * 4 + 1];
                    rgb[o++] = row[x * 4 + 2];
                }
            }
        }
        return new RgbImage(width, height, rgb);
    }

    public void Dispose()
    {
        if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
        kept = default;
        if (fitted.Id != 0) Raylib.UnloadRenderTexture(fitted);
        fitted = default;
        masks.Dispose();
        font.Dispose();
        textures.Dispose();
    }
}
