using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Vornak.Tools;
using Vornak.StageSolver;

// The stage solver: plays challenge stages on the real game, headless, and searches the jumps that clear them.
//   stagesolver          replays every kept solution on content/Text/stages.txt and checks that no input fails
//   stagesolver --make   generates candidate layouts per pack, solves them, keeps 16 per pack ordered by the
//                        measured difficulty, and writes content/Text/stages.txt, the solutions and docs/stages.md
//   stagesolver --probe PACK INTENSITY SEED   solves one candidate and shows, per jump, which nearby frames clear it
var inv = CultureInfo.InvariantCulture;
bool make = args.Contains("--make");
string root = RepoRoot.Find();
string solutions = Path.Combine(root, "tools", "StageSolver", "solutions");
string stagesFile = Path.Combine(root, "content", "Text", "stages.txt");
const int MaxFrames = 4000;
const int Attempts = 16, Threads = 14;
// The first jump a stage asks for comes after the opening pictures: 3 s at 60 frames a second.
const int FirstJumpFrame = 180;

if (args.Length >= 4 && args[0] == "--probe")
{
    // Shows one candidate's winning run and each jump's window, to see what makes a layout tight.
    using var pl = new StagePlayer();
    var pk = StageDesign.packs[int.Parse(args[1], inv)];
    string pc = StageDesign.Stage(pk, int.Parse(args[2], inv), int.Parse(args[3], inv));
    Console.WriteLine(pc);
    var ps = new Search(pl, 0, MaxFrames, new[] { pc });
    var pw = ps.Solve();
    if (pw == null) { Console.WriteLine("no way found"); return 1; }
    pw = ps.Settle(pw);
    var pws = ps.Windows(pw);
    for (int i = 0; i < pw.Count; i++)
    {
        var line = new StringBuilder();
        for (int d = -12; d <= 12; d++)
        {
            var moved = new List<Press>(pw);
            moved[i] = new Press(pw[i].frame + d, pw[i].longJump);
            var o = pl.Play(0, moved, MaxFrames, new[] { pc });
            line.Append(o.cleared ? "+" : $"[{o.deathFrame}]");
        }
        Console.WriteLine($"jump at {pw[i].frame} {(pw[i].longJump ? "long" : "small")}: window {pws[i]}  {line}");
    }
    return 0;
}
if (!make)
{
    var codes = File.ReadAllText(stagesFile).Split('\n');
    int bad = 0;
    for (int id = 0; id < codes.Length; id++)
    {
        string file = Path.Combine(solutions, $"stage{id:00}.script");
        string script = File.Exists(file) ? File.ReadAllText(file) : null;
        var failing = Enumerable.Range(0, StagePlayer.Phases).Where(ph => script == null || !Replay.Clears(id, script, ph)).ToList();
        bool idle = Replay.Clears(id, "");
        Console.WriteLine($"stage {id}: kept solution {(failing.Count == 0 ? "clears it" : $"DOES NOT clear it from start phase {string.Join(", ", failing)}")}; with no input it is {(idle ? "CLEARED" : "not cleared")}");
        if (failing.Count > 0 || idle) bad++;
    }
    return bad == 0 ? 0 : 1;
}

// Every slot of every pack is tried on its own, the long late ones first; the packs are put together after.
var made = new ConcurrentBag<(int pack, int slot, Solved s)>();
var slots = Enumerable.Range(0, 16).Reverse().SelectMany(k => Enumerable.Range(0, StageDesign.packs.Length).Select(p => (p, k))).ToList();
Parallel.ForEach(slots, new ParallelOptions { MaxDegreeOfParallelism = Threads }, job =>
{
    var (p, k) = job;
    using var player = new StagePlayer();
    int kept = 0;
    // Seeds at the slot's intensity first; should none pass, more a step harder (the window asked of a later
    // stage is never stricter). Two that pass give the ordering below some room.
    for (int attempt = 0; attempt < Attempts && kept < 2; attempt++)
    {
        int seed = 1000 * (p + 1) + 100 * k + attempt;
        int intensity = attempt < Attempts / 2 ? k : Math.Min(15, k + 1);
        var s = Try(player, p, k, StageDesign.packs[p], intensity, seed);
        if (s != null) { made.Add((p, k, s)); kept++; }
    }
});
var chosen = new Dictionary<int, List<Solved>>();
for (int p = 0; p < StageDesign.packs.Length; p++)
{
    // The pack is played in order, so each stage must measure harder than the one before and keep its
    // place's window. Of the orders that do, the one whose stages sit closest to the places they were made for.
    var pool = made.Where(m => m.pack == p).OrderBy(m => m.s.figure).ToList();
    int n = pool.Count;
    var cost = new int[n, 16];
    var from = new int[n, 16];
    const int None = int.MaxValue;
    for (int j = 0; j < n; j++)
        for (int i = 0; i < 16; i++)
        {
            cost[j, i] = None;
            from[j, i] = -1;
            if (pool[j].s.windows.Min() < MinWindow(i)) continue;
            int here = Math.Abs(pool[j].slot - i);
            if (i == 0) { cost[j, i] = here; continue; }
            for (int q = 0; q < j; q++)
                if (cost[q, i - 1] != None && pool[q].s.figure < pool[j].s.figure && cost[q, i - 1] + here < cost[j, i])
                {
                    cost[j, i] = cost[q, i - 1] + here;
                    from[j, i] = q;
                }
        }
    int end = -1;
    for (int j = 0; j < n; j++)
        if (cost[j, 15] != None && (end < 0 || cost[j, 15] < cost[end, 15])) end = j;
    var list = new List<Solved>();
    for (int i = 15, j = end; i >= 0 && j >= 0; j = from[j, i], i--) list.Insert(0, pool[j].s);
    if (end < 0) Console.WriteLine($"pack {p}: no order of the {n} solved stages keeps every place's window with the difficulty rising");
    chosen[p] = list;
}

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
table.Append("`tools/Shared/StageDesign.cs`; the solver plays each candidate on the real game (headless, the real scene and\n");
table.Append("physics), searches small and long jumps until one run reaches the goal, and keeps the winning input as a driver\n");
table.Append("script in `tools/StageSolver/solutions/`, each jump moved to the middle of the widest run of frames (within 10)\n");
table.Append("that still clear the stage. For every jump of that run it then moves the jump earlier and later, one frame at a\n");
table.Append("time (at most 10 each way), with the other jumps kept, to find its timing window: the frames in which pressing\n");
table.Append("still clears the stage from each of the six start phases (the physics tick the stage's first frame lands on: 50\n");
table.Append("ticks against 60 frames a second; a player cannot choose it, and the kept run must clear from all six).\n");
table.Append("The difficulty figure is the sum over the jumps of 1 / window, roughly the\n");
table.Append("number of jumps weighted by how exact each must be; a pack's stages are ordered by it, and each stage must\n");
table.Append("measure harder than the one before. A pack ramps: a candidate is thrown away, and the next seed tried, when its\n");
table.Append("kept first jump comes before 3 s (frame 180, while the opening pictures are still up), or when its narrowest\n");
table.Append("window is under 8 frames on stages 1-4, 6 on stages 5-8, 4 on stages 9-12 or 3 (50 ms) on stages 13-16.\n\n");
foreach (var p in chosen.Keys.Order())
{
    var pack = StageDesign.packs[p];
    table.Append($"## Pack {p + 1}: {pack.name}\n\n| stage | id | jumps | first jump (frame) | narrowest window (frames at 60/s) | difficulty |\n|---|---|---|---|---|---|\n");
    var list = chosen[p];
    if (list.Count != 16) Console.WriteLine($"pack {p}: only {list.Count} stages found");
    for (int i = 0; i < list.Count; i++)
    {
        int id = p * 16 + i;
        var s = list[i];
        all.Add(s.code);
        string header = string.Create(inv, $"{s.win.Count} jumps, narrowest timing window {s.windows.Min()} frames, difficulty {s.figure:0.00} (generator intensity {s.intensity}, seed {s.seed})");
        File.WriteAllText(Path.Combine(solutions, $"stage{id:00}.script"), StagePlayer.Script(id, s.win, header));
        table.Append(string.Create(inv, $"| {i + 1} | {id} | {s.win.Count} | {s.win[0].frame} | {s.windows.Min()} | {s.figure:0.00} |\n"));
    }
    table.Append('\n');
}
File.WriteAllText(stagesFile, string.Join("\n", all));
File.WriteAllText(Path.Combine(root, "docs", "stages.md"), table.ToString());
Console.WriteLine($"wrote {all.Count} stages, their solutions and docs/stages.md");
return all.Count == 48 ? 0 : 1;

// The narrowest timing window a stage may ask for, by its place in the pack: the openers forgive a
// late or early press by a good margin, the squeeze comes with the later stages.
static int MinWindow(int slot) => slot switch { < 4 => 8, < 8 => 6, < 12 => 4, _ => 3 };

static Solved Try(StagePlayer player, int p, int k, StageDesign.Pack pack, int intensity, int seed)
{
    var c = CultureInfo.InvariantCulture;
    string code = StageDesign.Stage(pack, intensity, seed);
    var one = new[] { code };
    string name = $"pack {p} stage {k + 1} intensity {intensity} seed {seed}";
    if (player.Play(0, new Press[0], MaxFrames, one).cleared) return null;
    var search = new Search(player, 0, MaxFrames, one);
    var win = search.Solve();
    if (win == null)
    {
        Console.WriteLine($"{name}: no way found in {search.plays} plays");
        return null;
    }
    win = search.Settle(win);
    if (!player.Play(0, win, MaxFrames, one).cleared)
    {
        Console.WriteLine($"{name}: the settled run no longer clears it");
        return null;
    }
    // The kept run is what the tests replay and what docs/stages.md measures: it must not hang on the
    // tick the stage happened to start on.
    var phase = Enumerable.Range(1, StagePlayer.Phases - 1).FirstOrDefault(ph => !player.Play(0, win, MaxFrames, one, ph).cleared);
    if (phase > 0)
    {
        Console.WriteLine($"{name}: the settled run does not clear it from start phase {phase}");
        return null;
    }
    if (win[0].frame < FirstJumpFrame)
    {
        Console.WriteLine($"{name}: solved, but the first jump comes at frame {win[0].frame}");
        return null;
    }
    var windows = search.Windows(win);
    if (windows.Min() < MinWindow(k))
    {
        Console.WriteLine($"{name}: solved, but a jump has a window of {windows.Min()} frames (stage {k + 1} asks {MinWindow(k)})");
        return null;
    }
    var s = new Solved(code, seed, intensity, win, windows);
    Console.WriteLine(string.Create(c, $"{name}: {win.Count} jumps, windows [{string.Join(' ', windows)}], difficulty {s.figure:0.00}, {search.plays} plays"));
    return s;
}

sealed record Solved(string code, int seed, int intensity, List<Press> win, List<int> windows)
{
    public double figure => windows.Sum(w => 1.0 / w);
}
