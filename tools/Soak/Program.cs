using System.Globalization;
using Vornak.Soak;

// Plays the whole game headless for hours of game time and reports what broke. Exit code 1 on any failure.
var o = new SoakOptions();
bool keepData = false;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--hours": o.gameHours = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": o.seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--fps": o.fps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--data-dir": o.dataDir = Next(); keepData = true; break;
        case "--veteran": o.veteran = true; break;
        case "--session-minutes": o.sessionMinutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: soak [--hours H] [--seed N] [--fps F] [--data-dir DIR] [--veteran] [--session-minutes M]");
            return 2;
    }
}
o.dataDir ??= Path.Combine(Path.GetTempPath(), "vornak-soak-" + Guid.NewGuid().ToString("N"));
Console.WriteLine($"soak: seed {o.seed}, {o.gameHours} game hours at {o.fps} fps, data in {o.dataDir}{(o.veteran ? ", veteran profile" : "")}");
var report = new SoakBot(o).Run();
Console.WriteLine(report);
// The game's writers may still be at work: a write after the delete would make the folder again.
Vornak.Platform.FileWriter.shared.WaitFor(null, TimeSpan.FromSeconds(30));
if (!keepData) try { Directory.Delete(o.dataDir, true); } catch (IOException) { }
return report.failures.Count == 0 ? 0 : 1;
