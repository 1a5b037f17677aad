/*
 * Plays the game from a second thread in the same process: the starting thread runs the game's own
 * Main, and the player thread runs a Tour. The two meet through GameView, whose Pump hangs on
 * WindowHost.afterFrame. Before that, MakeProfile runs the game headless and leaves a known save
 * in a fresh directory. The player thread reports through the captured variables failure and tour,
 * which are read after Main has returned and the thread has been joined. Problems gather in one
 * list; the exit code is 0 when it is empty, 1 when not, and 2 when arguments or display prevent a
 * start.
 */
using System.Diagnostics;
using System.Globalization;
using Vornak.FocusTour;
using Vornak.Game;
using Vornak.Platform;

// The real program in its window, played without a mouse: with keys sent from outside by xdotool, or
// with pad 0's events alone. The tour waits on the game's state at each step and fails on the first
// one that does not come out; then the program's exit code, its log and the save it left are checked.
bool pad = false, everyControl = false;
string size = "540x960", outDir = null;
int seed = 7;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own i on to the value, so the value is not parsed as an option next. When
    // no value follows, i has not moved and the message names the option itself.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--pad": pad = true; break;
        case "--every-control": everyControl = true; break;
        case "--size": size = Next(); break;
        case "--out": outDir = Next(); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: focus-tour [--pad] [--every-control] [--size WxH] [--out DIR] [--seed N]   (in a display: xvfb-run ...)");
            return 2;
    }
}
if (!WindowHost.HasDisplay()) { Console.Error.WriteLine("focus-tour: no display; run it under xvfb-run"); return 2; }

outDir = Path.GetFullPath(outDir ?? Path.Combine(Path.GetTempPath(), $"vornak-focus-tour-{Environment.ProcessId}"));
// An existing directory, one named with --out included, goes with all it holds, so the log and
// save checks see this run alone.
if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
string data = Path.Combine(outDir, "data"), cache = Path.Combine(outDir, "cache");
Directory.CreateDirectory(data);
const int startGems = 20;
MakeProfile(data, cache, startGems);

var clock = Stopwatch.StartNew();
var view = new GameView();
string window = null;
Tour tour = null;
string failure = null;
// Must hang here before Main is called, since Main returns after the game has quit and the player
// thread waits for view.engine.
WindowHost.afterFrame = view.Pump;
var player = new Thread(() =>
{
    try
    {
        if (!SpinWait.SpinUntil(() => view.engine != null, TimeSpan.FromSeconds(30))) throw new TourFailure("the window gave no frame in 30 s");
        window = FindWindow();
        IHands hands = pad ? new PadHands(view) : new KeyHands(window);
        tour = new Tour(view, hands, name => Shoot(window, Path.Combine(outDir, name)), everyControl);
        Console.WriteLine($"focus-tour: {hands.name} only, {size}, pictures in {outDir}");
        tour.Run();
    }
    catch (TourFailure e)
    {
        failure = e.Message;
        // Without this Main would keep running with nobody to play. The game may already have
        // ended, so a second TourFailure is dropped and the first message stands.
        try { view.Do(() => view.engine.Quit()); } catch (TourFailure) { }
    }
}) { IsBackground = true };
player.Start();
int code;
try
{
    code = Vornak.App.Program.Main(new[] { "--size", size, "--data-dir", data, "--cache-dir", cache,
        "--seed", seed.ToString(CultureInfo.InvariantCulture), "--dump-state", Path.Combine(outDir, "state.json") });
}
finally
{
    WindowHost.afterFrame = null;
    view.End();
}
// Bounded, and the thread is a background one, so a stuck tour cannot hold the process open.
player.Join(TimeSpan.FromSeconds(15));

var problems = new List<string>();
if (failure != null) problems.Add(failure);
else if (tour == null) problems.Add("the tour did not start");
if (code != 0) problems.Add($"the program exited with {code}");
foreach (var log in Directory.GetFiles(Path.Combine(data, "logs"), "*.log"))
{
    var errors = File.ReadLines(log).Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToList();
    if (errors.Count > 0) problems.Add($"{errors.Count} errors in {log}: {errors[0]}");
}
// The tour fills the expected gems and runs just before its last press; after a failure they could
// still be 0 and would add a false problem.
if (failure == null && tour != null)
{
    var save = dataManager.loadGameData(data, out var problem);
    if (save == null || problem != null) problems.Add($"the save does not read back whole: {problem}");
    else
    {
        var kept = (save.gems, save.gamesPlayed, save.character);
        var expected = (tour.gemsAtQuit, tour.runsAtQuit, tour.characterAtQuit);
        if (kept != expected) problems.Add($"the save holds (gems, runs, character) {kept}, the game had {expected} at quit");
        else Console.WriteLine($"the save after quitting: {save.gems} gems (from {startGems}), {save.gamesPlayed} runs, character {save.character}");
    }
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"focus-tour: exit {code}, {clock.Elapsed.TotalSeconds:0} s"));
foreach (var p in problems) Console.WriteLine($"FAILED: {p}");
Console.WriteLine(problems.Count == 0 ? "focus-tour: passed" : "focus-tour: failed");
return problems.Count == 0 ? 0 : 1;

// A new player's profile with a few gems to spend, a second character and fourteen runs behind it, saved by the game itself.
static void MakeProfile(string data, string cache, int gems)
{
    var options = HostOptions.Parse(new[] { "--headless", "--data-dir", data, "--cache-dir", cache }, out var error)
        ?? throw new InvalidOperationException(error);
    var session = Vornak.App.Program.Prepare(options, null, out int code) ?? throw new InvalidOperationException($"the game does not start ({code})");
    session.engine.log.echo = false;
    var gc = GameFactory.Controller(session.engine);
    gc.gems = gems;
    // The tour picks an owned character other than the one in use, so a second must be unlocked.
    gc.unlockedChars.Add(1);
    gc.charsPlayed.Add(0);
    // The next run played is the fifteenth: its result screen announces a new character.
    gc.gamesPlayed = 14;
    dataManager.saveGameData(gc);
    session.Finish();
    // The save has to be on disk, and the log and data lock released, before Main opens the same
    // directory in this process.
    FileWriter.shared.WaitFor(null, TimeSpan.FromSeconds(30));
    session.engine.log.file?.Dispose();
    session.dataLock?.Dispose();
    // Main's log check reads the whole folder, so errors logged while preparing would count
    // against the tour.
    foreach (var log in Directory.GetFiles(Path.Combine(data, "logs"))) File.Delete(log);
}

static string FindWindow()
{
    var ids = KeyHands.Xdotool($"search --sync --onlyvisible --pid {Environment.ProcessId}").Split('\n', StringSplitOptions.RemoveEmptyEntries);
    if (ids.Length == 0) throw new TourFailure("no window of this process");
    return ids[0].Trim();
}

// The X server's picture of the window, as a player sees it.
static string Shoot(string window, string file)
{
    // A failed picture gives null, which Tour.Shot passes over; it does not fail the tour.
    var p = Process.Start(new ProcessStartInfo("import", $"-window {window} {file}") { RedirectStandardError = true });
    p.WaitForExit();
    return p.ExitCode == 0 ? file : null;
}
