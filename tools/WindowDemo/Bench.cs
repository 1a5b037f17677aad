/*
 * Builds a fixed scene of sprites, emitters and UI elements on the engine it is given, runs it in
 * the window and prints timing and allocation figures. Run hooks WindowHost.afterFrame, a static
 * callback, which hands each frame past the warm-up to a PairedFrames object. That object gathers
 * the samples, and its AfterFrame result decides when the engine quits. The medians are worked out
 * after WindowHost.Run has returned.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vornak.Platform;
using RColor = Raylib_cs.Color;

namespace Vornak.WindowDemo;

/// <summary>
/// A busy frame (200 sprites, 40 UI elements, 2 particle emitters) drawn through the engine, against a
/// bare Raylib loop that draws exactly the quads the engine drew (recorded from its frame), in the
/// same window. The sides alternate in pairs after a warm-up past the JIT's tiering; the median
/// ratio is printed with both frame rates and the bytes the engine's frames allocated.
/// </summary>
public static class Bench
{
    const int sprites = 200, images = 20, texts = 20, warmup = 2400, perSide = 300, pairs = 9;

    public static int Run(Engine engine, Sprite[] art, HostOptions options)
    {
        var rng = new Random(7);
        var cam = new SceneObject("Main Camera");
        cam.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = new Vornak.Platform.Color(0.1f, 0.1f, 0.15f) });
        var world = new SceneObject("world");
        for (int i = 0; i < sprites; i++)
        {
            var at = new Vector2(rng.NextSingle() * 5.4f - 2.7f, rng.NextSingle() * 9.6f - 4.8f);
            var o = new SceneObject("s" + i) { localPosition = new Vector3(at, 0), localEulerAngles = new Vector3(0, 0, rng.Next(4) * 90f), localScale = new Vector3(0.5f, 0.5f, 1) };
            o.AddComponent(new SpriteRenderer { sprite = art[i % 2 == 0 ? 0 : 5], sortingOrder = i % 3 });
            o.SetParent(world);
        }
        var emitters = new ParticleEmitter[2];
        for (int i = 0; i < 2; i++)
        {
            var p = new SceneObject("fx" + i) { localPosition = new Vector3(i * 2 - 1, 0, 0) };
            // At 80 a second and a lifetime of 1 s, an emitter settles near 80 live particles,
            // under its cap of 100, so its load is level once the first second has passed.
            emitters[i] = p.AddComponent(new ParticleEmitter { sprite = art[6], ratePerSecond = 80, burstCount = 0, lifetime = 1f, maxParticles = 100 }) as ParticleEmitter;
            p.SetParent(world);
        }
        var canvas = new SceneObject("canvas");
        canvas.AddComponent(new Canvas { matchWidthOrHeight = 0.5f });
        for (int i = 0; i < images + texts; i++)
        {
            var u = new SceneObject("ui" + i);
            // Four columns at x = -255, -85, 85 and 255 and ten rows from y = -500 to 490; steps
            // of 170 by 110 leave a gap of 10 between the 160 by 100 boxes.
            u.AddComponent(new UIRect { anchoredPosition = new Vector2((i % 4) * 170 - 255, (i / 4) * 110 - 500), sizeDelta = new Vector2(160, 100) });
            if (i < images) u.AddComponent(new UIImage { sprite = art[2], sliced = i % 2 == 0, color = new Vornak.Platform.Color(1, 1, 1, 0.8f) });
            else u.AddComponent(new UIText { text = "Label " + i, fontSize = 34 });
            u.SetParent(canvas);
        }
        engine.AddRoots(cam, world, canvas);
        engine.time.targetFrameRate = -1;
        foreach (var e in emitters) e.Play();

        var paired = new PairedFrames(perSide, pairs) { background = new RColor(25, 25, 38, 255) };
        WindowHost.afterFrame = s =>
        {
            if (s.frame < warmup - 1) return;
            if (paired.AfterFrame((RaylibBackend)engine.backend)) engine.Quit();
        };
        int code;
        // The callback is static and captures this engine and its samples, so it is cleared even
        // when the run throws.
        try { code = WindowHost.Run(new GameSession(engine, options, null)); }
        finally { WindowHost.afterFrame = null; }
        // A non-zero host code is passed on. A run that ends without an engine sample, such as one
        // closed during the warm-up, returns 1, as there would be nothing to take a median of.
        if (code != 0 || paired.engineMs.Count == 0) return code != 0 ? code : 1;
        var ratios = paired.ratios;
        double me = Median(paired.engineMs), mb = Median(paired.bareMs);
        // The ratio is the median over the pairs' own ratios, so it need not equal me / mb.
        Console.WriteLine($"engine frame {me:0.000} ms ({1000 / me:0} fps), bare Raylib {mb:0.000} ms ({1000 / mb:0} fps), median ratio {Median(ratios):0.00} over {ratios.Count} pairs of {perSide} frames ({paired.quads} quads a frame)");
        Console.WriteLine($"pixels filled by the recorded frame's quads: {paired.filledScreens:0.00} screens; processor time a frame (all threads): engine {Median(paired.engineCpuMs):0.000} ms, bare {Median(paired.bareCpuMs):0.000} ms");
        Console.WriteLine($"allocated over {paired.measuredFrames} steady engine frames: {paired.bytes} bytes ({paired.bytes / (double)paired.measuredFrames:0.#} per frame)");
        return 0;
    }

    static double Median(List<double> v) => PairedFrames.Median(v);
}
