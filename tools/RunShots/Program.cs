using System.Globalization;
using System.Text;
using Vornak.Game;
using Vornak.Platform;

// Window pictures of endless runs well past their opening: saws, missiles, switch spikes, orbs and
// gems only come at higher scores, which a scripted player does not live to see. Here the character
// cannot be touched (its trigger is off), every mode and level is open, and it jumps across on a
// timer while the real spawner runs; the driver takes the pictures. Needs a display (xvfb-run):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tools/RunShots -c Release -- OUTDIR [MODE] [WxH]
var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "run-shots");
var modes = args.Length > 1 ? new[] { int.Parse(args[1], CultureInfo.InvariantCulture) } : new[] { 0, 1, 2, 3 };
var size = args.Length > 2 ? args[2] : "540x960";
Directory.CreateDirectory(outDir);
int worst = 0;
foreach (var mode in modes)
{
    var data = Path.Combine(Path.GetTempPath(), "vornak-runshots-" + Guid.NewGuid().ToString("N"));
    var script = new StringBuilder();
    script.Append($"30 click Canvas/uiArea/mainMenu/play\n40 press setGameMode {mode}\n50 press startGame 1\n");
    // Across and back about once a second, so the character is seen in the air and on both walls.
    for (int f = 200, k = 0; f < 6000; f += 70, k++)
    {
        string key = k % 2 == 0 ? "right" : "left";
        script.Append($"{f} key down {key}\n{f + 6} key up {key}\n");
    }
    for (int f = 600; f <= 5900; f += 350)
        script.Append($"{f} screenshot {Path.Combine(outDir, $"mode{mode}-{size}-{f}.png")}\n");
    script.Append("6000 quit\n");
    var options = HostOptions.Parse(new[] { "--data-dir", Path.Combine(data, "d"), "--cache-dir", Path.Combine(data, "c"), "--size", size, "--seed", "5" }, out var error)
        ?? throw new InvalidOperationException(error);
    var session = Vornak.App.Program.Prepare(options, DriverScript.Parse(script.ToString(), "runshots"), out int code)
        ?? throw new InvalidOperationException($"the game could not be prepared ({code})");
    var engine = session.engine;
    // A steady 60 frames a second, so that frame numbers are moments of the run.
    engine.time.targetFrameRate = 60;
    var gc = engine.Find("GameController").GetComponent<gameController>();
    gc.playerLevel = 5000;
    foreach (var c in gc.playerScr.gameObject.Components)
        if (c is Collider col) col.enabled = false;
    worst = Math.Max(worst, WindowHost.Run(session));
    try { Directory.Delete(data, true); } catch (IOException) { }
}
return worst;
