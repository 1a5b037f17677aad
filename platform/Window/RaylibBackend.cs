using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// Draws a frame with Raylib: the world through the main camera, then the UI of every canvas, walked
/// into the frame's quads and drawn over the camera's background. Present shows it, after taking any
/// capture asked for during the frame.
/// </summary>
public sealed unsafe class RaylibBackend : IHostBackend, ICaptureBackend, IQuadTarget
{
    readonly TextureCache textures;
    readonly UIFont font;
    readonly MaskLayer masks;
    public readonly WorldRenderer world;
    public readonly UIRenderer ui;
    /// <summary>The quads of the frame drawn last.</summary>
    public readonly QuadLog quads = new();
    readonly List<Action<RgbImage>> captureRequests = new();
    readonly List<Action<RgbImage>> captureRunning = new();
    bool drawing;

    public RaylibBackend(Engine engine)
    {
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

    public void Draw(Engine engine)
    {
        quads.Clear();
        var shown = engine.inset ?? engine;
        var cam = shown.mainCamera;
        if (cam != null && cam.gameObject != null) world.Draw(shown, cam, quads);
        ui.Draw(shown, quads);
        if (shown != engine) ui.Draw(engine, quads);
        Raylib.BeginDrawing();
        drawing = true;
        Raylib.ClearBackground(Background(shown));
        QuadLog.Draw(quads.items, masks);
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
        if (!drawing) return;
        drawing = false;
        RgbImage shot = null;
        if (captureRequests.Count > 0)
        {
            // Raylib batches quads until the end of the frame: draw them, then read the back buffer before it is swapped away.
            Rlgl.DrawRenderBatchActive();
            shot = ReadScreen(engine.screen.width, engine.screen.height);
            captureRunning.AddRange(captureRequests);
            captureRequests.Clear();
        }
        Raylib.EndDrawing();
        if (captureRunning.Count == 0) return;
        foreach (var done in captureRunning)
        {
            try { done(shot); }
            catch (Exception e) { engine.log.Error($"screen capture: {e.GetType().Name}: {e.Message}"); }
        }
        captureRunning.Clear();
    }

    public void RequestCapture(Action<RgbImage> done)
    {
        if (done != null) captureRequests.Add(done);
    }

    /// <summary>The drawn screen as RGB rows, top to bottom, at the screen's pixel size.</summary>
    static RgbImage ReadScreen(int width, int height)
    {
        var img = Raylib.LoadImageFromScreen();
        var rgb = new byte[width * height * 3];
        try
        {
            if (img.Data != null && img.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                var src = (byte*)img.Data;
                int w = Math.Min(width, img.Width), h = Math.Min(height, img.Height);
                for (int y = 0; y < h; y++)
                {
                    byte* row = src + (long)y * img.Width * 4;
                    int o = y * width * 3;
                    for (int x = 0; x < w; x++)
                    {
                        rgb[o++] = row[x * 4];
                        rgb[o++] = row[x * 4 + 1];
                        rgb[o++] = row[x * 4 + 2];
                    }
                }
            }
        }
        finally { Raylib.UnloadImage(img); }
        return new RgbImage(width, height, rgb);
    }

    public void Dispose()
    {
        masks.Dispose();
        font.Dispose();
        textures.Dispose();
    }
}
