using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Vornak.StageMaker;
using Vornak.StageSolver;

// The stage solver: plays challenge stages on the real game, headless, and searches the jumps that clear them.
//   stagesolver          replays every kept solution on content/Text/stages.txt and checks that no input fails
//   stagesolver --make   generates candidate layouts per pack, solves them, keeps 16 per pack ordered by the
//                        measured difficulty, and writes content/Text/stages.txt, the solutions and docs/stages.md
var inv = CultureInfo.InvariantCulture;
bool make = args.Contains("--make");
string root = FindRepoRoot();
string solutions = Path.Combine(root, "tools", "StageSolver", "solutions");
string stagesFile = Path.Combine(root, "content", "Text", "stages.txt");
const int MaxFrames = 4000;
const int MinWindow = 3;

if (!make)
{
    var codes = File.ReadAllText(stagesFile).Split('\n');
    int bad = 0;
    for (int id = 0; id < codes.Length; id++)
    {
        string file = Path.Combine(solutions, $"stage{id:00}.script");
        bool clears = File.Exists(file) && Replay.Clears(id, File.ReadAllText(file));
        bool idle = Replay.Clears(id, "");
        Console.WriteLine($"stage {id}: kept solution {(clears ? "clears it" : "DOES NOT clear it")}; with no input it is {(idle ? "CLEARED" : "not cleared")}");
        if (!clears || idle) bad++;
    }
    return bad == 0 ? 0 : 1;
}

var chosen = new ConcurrentDictionary<int, List<Solved>>();
Parallel.For(0, StageDesign.packs.Length, new ParallelOptions { MaxDegreeOfParallelism = 3 }, p =>
{
    using var player = new StagePlayer();
    var pack = StageDesign.packs[p];
    var found = new List<Solved>();
    for (int k = 0; k < 16; k++)
    {
        int before = found.Count;
        // Ten seeds at the slot's intensity; should none get through, ten more a step lower, so a pack stays whole.
        for (int attempt = 0; attempt < 20 && found.Count == before; attempt++)
        {
            int seed = 1000 * (p + 1) + 10 * k + attempt;
            int intensity = attempt < 10 ? k : Math.Max(0, k - 1);
            string code = StageDesign.Stage(pack, intensity, seed);
            var one = new[] { code };
            if (player.Play(0, new Press[0], MaxFrames, one).cleared) continue;
            var search = new Search(player, 0, MaxFrames, one);
            var win = search.Solve();
            if (win == null)
            {
                Console.WriteLine($"pack {p} intensity {intensity} seed {seed}: no way found in {search.plays} plays");
                continue;
            }
            var windows = search.Windows(win);
            // A jump that must land in one or two frames (33 ms) is not fair to a person: look for another layout.
            if (windows.Min() < MinWindow)
            {
                Console.WriteLine($"pack {p} intensity {intensity} seed {seed}: solved, but a jump has a window of {windows.Min()} frames");
                continue;
            }
            var s = new Solved(code, seed, intensity, win, windows);
            found.Add(s);
            Console.WriteLine(string.Create(inv, $"pack {p} intensity {intensity} seed {seed}: {win.Count} jumps, windows [{string.Join(' ', windows)}], difficulty {s.figure:0.00}, {search.plays} plays"));
        }
    }
    chosen[p] = found.OrderBy(s => s.figure).ToList();
});

if (chosen.Values.Any(l => l.Count != 16))
{
    // Writing a short pack would leave stages without solutions and solutions of other stages behind.
    Console.WriteLine("a pack has fewer than 16 stages; nothing is written");
    return 1;
}
foreach (var old in Directory.GetFiles(solutions, "stage*.script")) File.Delete(old);
var all = new List<string>();
var table = new StringBuilder();
table.Append("# Challenge stages: how hard each one measured\n\n");
table.Append("Made by `dotnet run --project tools/StageSolver -c Release -- --make`: the layouts come from the generator in\n");
table.Append("`tools/StageMaker/StageDesign.cs`; the solver plays each candidate on the real game (headless, the real scene and\n");
table.Append("physics), searches small and long jumps until one run reaches the goal, and keeps the winning input as a driver\n");
table.Append("script in `tools/StageSolver/solutions/`. For every jump of that run it then moves the jump earlier and later,\n");
table.Append("one frame at a time (at most 8 each way), with the other jumps kept, to find its timing window: the frames in\n");
table.Append("which pressing still clears the stage. The difficulty figure is the sum over the jumps of 1 / window, roughly the\n");
table.Append("number of jumps weighted by how exact each must be; a pack's stages are ordered by it. A candidate with a jump\n");
table.Append("whose window is under 3 frames (50 ms) is thrown away as unfair, and the next seed is tried.\n\n");
foreach (var p in chosen.Keys.Order())
{
    var pack = StageDesign.packs[p];
    table.Append($"## Pack {p + 1}: {pack.name}\n\n| stage | id | jumps | narrowest window (frames at 60/s) | difficulty |\n|---|---|---|---|---|\n");
    var list = chosen[p];
    if (list.Count != 16) Console.WriteLine($"pack {p}: only {list.Count} stages found");
    for (int i = 0; i < list.Count; i++)
    {
        int id = p * 16 + i;
        var s = list[i];
        all.Add(s.code);
        string header = string.Create(inv, $"{s.win.Count} jumps, narrowest timing window {s.windows.Min()} frames, difficulty {s.figure:0.00} (generator intensity {s.intensity}, seed {s.seed})");
        File.WriteAllText(Path.Combine(solutions, $"stage{id:00}.script"), StagePlayer.Script(id, s.win, header));
        table.Append(string.Create(inv, $"| {i + 1} | {id} | {s.win.Count} | {s.windows.Min()} | {s.figure:0.00} |\n"));
    }
    table.Append('\n');
}
File.WriteAllText(stagesFile, string.Join("\n", all));
File.WriteAllText(Path.Combine(root, "docs", "stages.md"), table.ToString());
Console.WriteLine($"wrote {all.Count} stages, their solutions and docs/stages.md");
return all.Count == 48 ? 0 : 1;

static string FindRepoRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vornak.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? throw new DirectoryNotFoundException("run inside the repository (Vornak.slnx not found)");
}

sealed record Solved(string code, int seed, int intensity, List<Press> win, List<int> windows)
{
    public double figure => windows.Sum(w => 1.0 / w);
}
