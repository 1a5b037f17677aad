using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vornak.Platform;
using RColor = Raylib_cs.Color;

namespace Vornak.WindowDemo;

/// <summary>
/// A busy frame (200 sprites, 40 UI elements, 2 particle emitters) drawn through the engine, then the
/// same quads and texts drawn by a bare Raylib loop, in one run; prints both frame times and their ratio.
/// </summary>
public static class Bench
{
    const int sprites = 200, images = 20, texts = 20, warmup = 120, measured = 600;

    sealed class Timer : Behaviour
    {
        public long startTicks, endTicks, startBytes, endBytes;
        public override void OnFrame()
        {
            if (time.frameCount == warmup) { startTicks = Stopwatch.GetTimestamp(); startBytes = GC.GetAllocatedBytesForCurrentThread(); }
            if (time.frameCount == warmup + measured) { endTicks = Stopwatch.GetTimestamp(); endBytes = GC.GetAllocatedBytesForCurrentThread(); }
        }
    }

    public static int Run(Engine engine, Sprite[] art, HostOptions options)
    {
        var rng = new Random(7);
        var cam = new SceneObject("Main Camera");
        cam.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = new Vornak.Platform.Color(0.1f, 0.1f, 0.15f) });
        var world = new SceneObject("world");
        var spots = new (Vector2 at, int sprite, float rot)[sprites];
        for (int i = 0; i < sprites; i++)
        {
            spots[i] = (new Vector2(rng.NextSingle() * 5.4f - 2.7f, rng.NextSingle() * 9.6f - 4.8f), i % 2 == 0 ? 0 : 5, rng.Next(4) * 90f);
            var o = new SceneObject("s" + i) { localPosition = new Vector3(spots[i].at, 0), localEulerAngles = new Vector3(0, 0, spots[i].rot), localScale = new Vector3(0.5f, 0.5f, 1) };
            o.AddComponent(new SpriteRenderer { sprite = art[spots[i].sprite], sortingOrder = i % 3 });
            o.SetParent(world);
        }
        var emitters = new ParticleEmitter[2];
        for (int i = 0; i < 2; i++)
        {
            var p = new SceneObject("fx" + i) { localPosition = new Vector3(i * 2 - 1, 0, 0) };
            emitters[i] = p.AddComponent(new ParticleEmitter { sprite = art[6], ratePerSecond = 80, burstCount = 0, lifetime = 1f, maxParticles = 100 }) as ParticleEmitter;
            p.SetParent(world);
        }
        var canvas = new SceneObject("canvas");
        canvas.AddComponent(new Canvas { matchWidthOrHeight = 0.5f });
        for (int i = 0; i < images + texts; i++)
        {
            var u = new SceneObject("ui" + i);
            u.AddComponent(new UIRect { anchoredPosition = new Vector2((i % 4) * 170 - 255, (i / 4) * 110 - 500), sizeDelta = new Vector2(160, 100) });
            if (i < images) u.AddComponent(new UIImage { sprite = art[2], sliced = i % 2 == 0, color = new Vornak.Platform.Color(1, 1, 1, 0.8f) });
            else u.AddComponent(new UIText { text = "Label " + i, fontSize = 34 });
            u.SetParent(canvas);
        }
        var timer = new SceneObject("timer").AddComponent(new Timer()) as Timer;
        engine.AddRoots(cam, world, canvas, timer.gameObject);
        engine.time.targetFrameRate = -1;
        foreach (var e in emitters) e.Play();
        options.frames = warmup + measured + 1;
        int code = WindowHost.Run(new GameSession(engine, options, null));
        if (code != 0) return code;
        double engineMs = (timer.endTicks - timer.startTicks) * 1000.0 / Stopwatch.Frequency / measured;
        long bytes = timer.endBytes - timer.startBytes;

        double bareMs = BareLoop(engine, art, spots, emitters[0].particleCount + emitters[1].particleCount, options);
        Console.WriteLine($"engine frame {engineMs:0.000} ms ({1000 / engineMs:0} fps), bare Raylib {bareMs:0.000} ms ({1000 / bareMs:0} fps), ratio {engineMs / bareMs:0.00}");
        Console.WriteLine($"allocated over {measured} steady engine frames: {bytes} bytes ({bytes / (double)measured:0.#} per frame)");
        return 0;
    }

    /// <summary>The same sprites, panels, particles and labels as plain Raylib calls, with nothing of the engine in between.</summary>
    static double BareLoop(Engine engine, Sprite[] art, (Vector2 at, int sprite, float rot)[] spots, int particles, HostOptions options)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.width, options.height, "bare");
        Raylib.SetTargetFPS(0);
        var tex = Raylib.LoadTexture(art[0].sheetFile);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        var font = Raylib.LoadFontEx(Path.Combine(engine.resources.contentRoot, UIFont.fileName), 64, null, 0);
        var labels = new string[texts];
        for (int i = 0; i < texts; i++) labels[i] = "Label " + (images + i);
        int w = options.width, h = options.height;
        float ppu = h / 10f, ui = w / 720f;
        long start = 0;
        for (int f = 0; f < warmup + measured; f++)
        {
            if (f == warmup) start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(25, 25, 38, 255));
            for (int i = 0; i < spots.Length; i++)
            {
                var s = art[spots[i].sprite];
                float size = s.width / s.pixelsPerUnit * 0.5f * ppu;
                var dst = new Rectangle(w / 2f + spots[i].at.X * ppu, h / 2f - spots[i].at.Y * ppu, size, size);
                Raylib.DrawTexturePro(tex, new Rectangle(s.x, s.y, s.width, s.height), dst, new Vector2(size / 2, size / 2), -spots[i].rot, RColor.White);
            }
            var dot = art[6];
            for (int i = 0; i < particles; i++)
                Raylib.DrawTexturePro(tex, new Rectangle(dot.x, dot.y, dot.width, dot.height), new Rectangle(w / 2f + (i % 20) * 6, h / 2f + (i / 20) * 6, 14, 14), new Vector2(7, 7), 0, RColor.White);
            var panel = art[2];
            for (int i = 0; i < images; i++)
            {
                var dst = new Rectangle(w / 2f + ((i % 4) * 170 - 255 - 80) * ui, h / 2f - ((i / 4) * 110 - 500 + 50) * ui, 160 * ui, 100 * ui);
                // A sliced panel is nine quads; a simple one is one.
                int quads = i % 2 == 0 ? 9 : 1;
                for (int q = 0; q < quads; q++)
                    Raylib.DrawTexturePro(tex, new Rectangle(panel.x, panel.y, panel.width, panel.height), dst, Vector2.Zero, 0, new RColor(255, 255, 255, 204));
            }
            for (int i = 0; i < texts; i++)
            {
                int k = images + i;
                var at = new Vector2(w / 2f + ((k % 4) * 170 - 255 - 60) * ui, h / 2f - ((k / 4) * 110 - 500 + 20) * ui);
                Raylib.DrawTextEx(font, labels[i], at + new Vector2(1, 1), 34 * ui, 0, new RColor(0, 0, 0, 110));
                Raylib.DrawTextEx(font, labels[i], at, 34 * ui, 0, RColor.White);
            }
            Raylib.EndDrawing();
        }
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency / measured;
        Raylib.UnloadFont(font);
        Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
        return ms;
    }
}
