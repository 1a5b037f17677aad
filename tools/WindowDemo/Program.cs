using System.Globalization;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.WindowDemo;

/// <summary>
/// The window backend's demo: a scene built in code, run in the window (or headless) with the usual
/// options. Its own options: --resize-at FRAME WxH (repeatable), --measure FROM TO (frames) and --bench
/// (the busy-frame benchmark against a bare Raylib loop).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rest = new List<string>();
        var resizes = new List<(int, int, int)>();
        int measureFrom = 120, measureTo = 420;
        bool bench = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--resize-at" && i + 2 < args.Length)
            {
                var wh = args[i + 2].Split('x');
                resizes.Add((int.Parse(args[i + 1], CultureInfo.InvariantCulture), int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture)));
                i += 2;
            }
            else if (args[i] == "--measure" && i + 2 < args.Length)
            {
                measureFrom = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                measureTo = int.Parse(args[i + 2], CultureInfo.InvariantCulture);
                i += 2;
            }
            else if (args[i] == "--bench") bench = true;
            else rest.Add(args[i]);
        }
        var options = HostOptions.Parse(rest.ToArray(), out var error);
        if (options == null) { Console.Error.WriteLine(error); Console.Error.WriteLine(HostOptions.Usage); return 2; }
        if (options.showHelp) { Console.WriteLine(HostOptions.Usage); return 0; }

        var temp = Path.Combine(Path.GetTempPath(), "vornak-window-demo-" + Environment.ProcessId);
        try
        {
            // The game's engine as the program makes it, but with the demo's scene instead of the game's.
            var setup = GameSetup.InFolder(temp);
            (setup.seed, setup.log, setup.width, setup.height) = (options.seed ?? 1, new DevLog(), options.width, options.height);
            var engine = GameFactory.NewEngine(setup);
            engine.time.targetFrameRate = 60;
            var sprites = DemoArt.Write(Path.Combine(temp, "art"));
            if (bench) return Bench.Run(engine, sprites, options);
            var controllerObj = new SceneObject("demo");
            var controller = controllerObj.AddComponent<DemoController>();
            controller.resizes.AddRange(resizes);
            controller.measureFrom = measureFrom;
            controller.measureTo = measureTo;
            engine.AddRoots(DemoScene.Build(sprites, controller));
            var script = options.scriptPath != null ? DriverScript.Load(options.scriptPath) : null;
            var session = new GameSession(engine, options, script);
            return options.headless ? HeadlessHost.Run(session) : WindowHost.Run(session);
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }
}
