using System.Diagnostics;
using System.Globalization;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Hitch;

/// <summary>
/// Plays the game in its window for minutes of scripted play, the way a player keeps at it: Classic
/// runs on Normal with jumps at seeded intervals, a retry after every fall. Reports what a player
/// would feel of the engine: full (gen 2) collections, frames over twice the median frame (the first
/// second left out), the worst frame; in wall time and in the main thread's processor time, which a
/// busy machine's other work does not stretch.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double minutes = 10;
        int seed = 1, fps = -1, width = 540, height = 960, watchEvery = 0, linger = 60;
        string keptDir = null;
        bool gcEvents = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--fps": fps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--watch-every": watchEvery = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--linger": linger = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--dir": keptDir = Path.GetFullPath(Next()); break;
                case "--gc-events": gcEvents = true; break;
                case "--size":
                    var wh = Next().Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: hitch [--minutes M] [--seed N] [--fps F (default: as fast as it goes)] [--size WxH] [--watch-every N (falls)] [--linger FRAMES (on the score before the retry, 60)] [--dir DIR (kept: a returning player)] [--gc-events (the runtime's reasons for its collections, and what allocates)]");
                    return 2;
            }
        }
        // A kept folder is a returning player's: the save and the compile profile of the launch before.
        if (keptDir != null) return Play(keptDir, minutes, seed, fps, width, height, watchEvery, linger, gcEvents);
        var dir = Path.Combine(Path.GetTempPath(), "vornak-hitch-" + Environment.ProcessId);
        try { return Play(dir, minutes, seed, fps, width, height, watchEvery, linger, gcEvents); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static int Play(string dir, double minutes, int seed, int fps, int width, int height, int watchEvery, int linger, bool gcEvents)
    {
        var options = HostOptions.Parse(new[] { "--data-dir", Path.Combine(dir, "data"), "--cache-dir", Path.Combine(dir, "cache"),
            "--size", $"{width}x{height}", "--seed", seed.ToString(CultureInfo.InvariantCulture) }, out _);
        var script = DriverScript.Parse("""
            30 click Canvas/uiArea/mainMenu/play
            60 click Canvas/uiArea/modeMenu/modeClassic
            90 click Canvas/uiArea/diffMenu/diffNormal
            """, "hitch");
        // The program's own launch: loading beside the window, each sheet decoded as its list loads; a
        // returning player's also gives the runtime the compile profile of the launch before.
        var session = Vornak.App.Program.PrepareBesideWindow(options, script, out int code);
        if (session == null) { Console.Error.WriteLine($"hitch: the game does not start (exit {code})"); return 1; }
        var engine = session.engine;
        engine.log.echo = false;
        var gc = engine.Find("GameController").GetComponent<gameController>();
        var bot = new Bot(engine, gc, seed, watchEvery, linger);
        // Room for every frame, made before the first is counted, so the measuring allocates nothing.
        var wallMs = new List<double>(400_000);
        var mainMs = new List<double>(400_000);
        var menus = new List<int>(400_000);
        // Per frame: how long the menu had been shown (0: it changed in that frame) and the methods the runtime compiled on the main thread.
        var ages = new List<int>(400_000);
        var compiled = new List<int>(400_000);
        // And whether it made, started or destroyed objects (a spike set placed, a run's clones cleared).
        var changing = new List<bool>(400_000);
        // And whether it belonged to a fall: from the hit (the picture taken, the explosion) to two frames after the score came up.
        var falling = new List<bool>(400_000);
        // And for those, the frame of the fall it was (0: the hit).
        var fallAges = new List<int>(400_000);
        int fallAge = -1;
        // And whether a collection ran in it (the loading or a replay's scene read on a worker also stops this thread for one).
        var collecting = new List<bool>(400_000);
        // And how long the collections paused the threads in it: a collection a worker set off stops the
        // main thread without using its processor time, so that time alone does not show it.
        var pauseMs = new List<double>(400_000);
        var lastPause = GC.GetTotalPauseDuration();
        int lastCollections = 0, lastFull = 0;
        // Where each full collection fell (frame, menu, the menu's frame), made before counting so noting one allocates nothing.
        var fulls = new List<(int frame, int menu, int age)>(64);
        // And whether a sheet was first drawn in it (put on the GPU then, unless it was uploaded ahead).
        var uploading = new List<bool>(400_000);
        int lastSheets = 0;
        // Which sheets each such frame drew first, by name (found only in those frames).
        var sheetsSeen = new HashSet<string>();
        var sheetNames = new Dictionary<int, string>();
        using var events = gcEvents ? new GcEvents() : null;
        // And how many quads it drew, and of them the texts' glyphs.
        var quadCounts = new List<int>(400_000);
        var glyphCounts = new List<int>(400_000);
        long lastChanges = 0;
        int lastMenu = -1, age = 0;
        long lastCompiled = 0;
        var wall = new Stopwatch();
        TimeSpan lastMain = default;
        long lastTick = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0, firstCounted = -1;
        var paused = TimeSpan.Zero;
        var worst = (ms: 0.0, frame: 0, menu: 0);
        WindowHost.afterFrame = s =>
        {
            engine.time.targetFrameRate = fps;
            long now = Stopwatch.GetTimestamp();
            var main = ThreadClock.Now();
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            bool grew = Sheets(engine) != lastSheets;
            string firstDrawn = grew ? NewSheets(engine, sheetsSeen) : null;
            if (gc.menu != lastMenu) { lastMenu = gc.menu; age = 0; }
            else age++;
            if (firstCounted < 0)
            {
                // The first second is start-up's: the window, the sound device, the first uploads.
                if (!wall.IsRunning) wall.Start();
                if (wall.Elapsed.TotalSeconds >= 1)
                {
                    firstCounted = s.frame;
                    (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                    paused = GC.GetTotalPauseDuration();
                    wall.Restart();
                }
            }
            else
            {
                double ms = (now - lastTick) * 1000.0 / Stopwatch.Frequency;
                wallMs.Add(ms);
                mainMs.Add((main - lastMain).TotalMilliseconds);
                menus.Add(gc.menu);
                ages.Add(age);
                compiled.Add((int)(methods - lastCompiled));
                changing.Add(engine.sceneChanges != lastChanges);
                bool fall = gc.playerScr.playerState is "dead" or "dead2" || (gc.menu == Menus.GameOver && age <= 2);
                fallAge = fall ? fallAge + 1 : -1;
                falling.Add(fall);
                fallAges.Add(fallAge);
                collecting.Add(GC.CollectionCount(0) != lastCollections);
                pauseMs.Add((GC.GetTotalPauseDuration() - lastPause).TotalMilliseconds);
                if (GC.CollectionCount(2) != lastFull && fulls.Count < fulls.Capacity) fulls.Add((s.frame, gc.menu, age));
                uploading.Add(grew);
                if (grew) sheetNames[mainMs.Count - 1] = firstDrawn;
                var (q, g) = Quads(engine);
                quadCounts.Add(q);
                glyphCounts.Add(g);
                if (ms > worst.ms) worst = (ms, s.frame, gc.menu);
                if (wall.Elapsed.TotalMinutes >= minutes) engine.Quit();
            }
            lastTick = now;
            lastMain = main;
            lastCompiled = methods;
            lastChanges = engine.sceneChanges;
            lastCollections = GC.CollectionCount(0);
            lastPause = GC.GetTotalPauseDuration();
            lastFull = GC.CollectionCount(2);
            lastSheets = Sheets(engine);
            if (events != null && firstCounted >= 0) events.frame = s.frame;
            bot.Step(s.frame);
        };
        try { code = WindowHost.Run(session); }
        finally { WindowHost.afterFrame = null; events?.Stop(); }
        if (code != 0 || wallMs.Count == 0) { Console.Error.WriteLine($"hitch: the window run ended with {code} before measuring"); return 1; }

        int g0 = GC.CollectionCount(0) - gen0, g1 = GC.CollectionCount(1) - gen1, g2 = GC.CollectionCount(2) - gen2;
        Console.WriteLine($"hitch: {wall.Elapsed.TotalMinutes:0.0} minutes of play at {width}x{height} ({(fps <= 0 ? "as fast as it goes" : fps + " fps")}), seed {seed}: " +
            $"{wallMs.Count} frames, {bot.falls} falls, {bot.retries} retries, {bot.jumps} jumps, {bot.watches} replays watched ({gc.watchGamesMadeAhead} of their games made while Watch was held)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"collections in the first second and before: gen 0 {gen0}, gen 1 {gen1}, gen 2 {gen2}; after the first second: gen 0 {g0}, gen 1 {g1}, gen 2 {g2}{(fulls.Count == 0 ? "" : " (" + string.Join(", ", fulls.Select(f => $"at frame {f.frame}, menu {f.menu}, its frame {f.age}")) + ")")}; the threads paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms for them"));
        Report("wall time", wallMs);
        Report("main thread's processor time", mainMs);
        var withPauses = Enumerable.Range(0, mainMs.Count).Select(i => mainMs[i] + pauseMs[i]).ToList();
        Report("main thread's processor time and the collections' pauses", withPauses);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames a collection paused: {string.Join(", ", Enumerable.Range(0, pauseMs.Count).Where(i => pauseMs[i] > 0).Select(i => $"{pauseMs[i]:0.0} ms (menu {menus[i]}, its frame {ages[i]})"))}"));
        Console.WriteLine($"worst frame in wall time at frame {worst.frame} (menu {worst.menu})");
        ReportFalls("wall time", wallMs, falling);
        ReportFalls("main thread's processor time", mainMs, falling);
        ReportFalls("main thread's processor time and the collections' pauses", withPauses, falling);
        ReportFallKinds(mainMs, falling, fallAges, menus, ages, compiled, changing, collecting, uploading, sheetNames);
        events?.Report(f =>
        {
            int i = f - firstCounted - 1;
            if (i < 0 || i >= menus.Count) return "outside the counted frames";
            return $"menu {menus[i]} frame {Math.Min(ages[i], 3)}{(ages[i] >= 3 ? "+" : "")}{(fallAges[i] >= 0 ? $", fall frame {Math.Min(fallAges[i], 4)}{(fallAges[i] >= 4 ? "+" : "")}" : "")}";
        });
        var longest = Enumerable.Range(0, mainMs.Count).OrderByDescending(i => mainMs[i]).Take(12)
            .Select(i => string.Create(CultureInfo.InvariantCulture,
                $"{mainMs[i]:0.0} ms at frame {firstCounted + 1 + i} (menu {menus[i]}, its frame {ages[i]}, {compiled[i]} methods compiled{(changing[i] ? ", objects made or destroyed" : "")}{(collecting[i] ? ", collecting" : "")}{(uploading[i] ? ", first drawing " + sheetNames.GetValueOrDefault(i, "a sheet") : "")})"));
        Console.WriteLine($"longest frames in the main thread's time: {string.Join(", ", longest)}");
        // Where the frames over twice the median fall: by menu and the frame of it (0: the frame it was
        // entered, so a run's start in menu 2 and the fall's settlement in menu 5), and those that compiled.
        var sortedMain = mainMs.ToArray();
        Array.Sort(sortedMain);
        double bar = 2 * sortedMain[sortedMain.Length / 2];
        var kinds = Enumerable.Range(0, mainMs.Count).Where(i => mainMs[i] > bar)
            .GroupBy(i => (menu: menus[i], frame: Math.Min(ages[i], 3), compiling: compiled[i] > 0, changing: changing[i], collecting: collecting[i], uploading: uploading[i]))
            .OrderByDescending(g => g.Count())
            .Select(g => string.Create(CultureInfo.InvariantCulture,
                $"{g.Count()} in menu {g.Key.menu} frame {(g.Key.frame == 3 ? "3+" : g.Key.frame.ToString(CultureInfo.InvariantCulture))}{(g.Key.compiling ? " compiling" : "")}{(g.Key.changing ? " changing objects" : "")}{(g.Key.collecting ? " collecting" : "")}{(g.Key.uploading ? " first drawing a sheet" : "")}"));
        Console.WriteLine($"frames over twice the median in the main thread's time: {string.Join(", ", kinds)}");
        // Each menu's own median: a menu whose ordinary frame is near the bar crosses it often.
        var perMenu = Enumerable.Range(0, mainMs.Count).GroupBy(i => menus[i]).OrderBy(g => g.Key).Select(g =>
        {
            var ms = g.Select(i => mainMs[i]).Order().ToArray();
            var qs = g.Select(i => quadCounts[i]).Order().ToArray();
            var gs = g.Select(i => glyphCounts[i]).Order().ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"menu {g.Key} {ms[ms.Length / 2]:0.000} ms ({ms.Length} frames, {ms.Count(m => m > bar)} over; {qs[qs.Length / 2]} quads, {gs[gs.Length / 2]} of them glyphs)");
        });
        Console.WriteLine($"the main thread's median frame by menu: {string.Join(", ", perMenu)}");
        var firstDraws = Enumerable.Range(0, mainMs.Count).Where(i => uploading[i]).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sheets first drawn after the first second: {firstDraws.Count} frames{(firstDraws.Count == 0 ? "" : ": " + string.Join(", ", firstDraws.Select(i => $"{mainMs[i]:0.00} ms (menu {menus[i]}, its frame {ages[i]}: {sheetNames.GetValueOrDefault(i, "?")})")))}; {lastSheets} sheets in all"));
        // The frames "Watch" was pressed in: the replay's game is made in them.
        var presses = Enumerable.Range(0, mainMs.Count).Where(i => menus[i] == Menus.Watch && ages[i] == 0).ToList();
        if (presses.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the frames a replay opened in (main thread): {string.Join(", ", presses.Select(i => $"{mainMs[i]:0.0}"))} ms; the frame after each: {string.Join(", ", presses.Where(i => i + 1 < mainMs.Count).Select(i => $"{mainMs[i + 1]:0.0}"))} ms"));
        // The score screen's frames by how long it had been up: its controls grow in over its first 0.6 s.
        var ageMedians = new[] { (0, 3), (3, 30), (30, 60), (60, 120), (120, 240), (240, int.MaxValue) }.Select(span =>
        {
            var ms = Enumerable.Range(0, mainMs.Count).Where(i => menus[i] == Menus.GameOver && ages[i] >= span.Item1 && ages[i] < span.Item2).Select(i => mainMs[i]).Order().ToArray();
            return ms.Length == 0 ? null : string.Create(CultureInfo.InvariantCulture,
                $"frames {span.Item1}-{(span.Item2 == int.MaxValue ? "" : (span.Item2 - 1).ToString(CultureInfo.InvariantCulture))} {ms[ms.Length / 2]:0.000} ms ({ms.Length}, {ms.Count(m => m > bar)} over)");
        }).Where(t => t != null);
        Console.WriteLine($"menu {Menus.GameOver}'s median frame by its frame: {string.Join(", ", ageMedians)}");
        // The frames of a menu over twice the median by how long the menu had been up: a count that gathers at one age is one thing's.
        foreach (int m in new[] { Menus.GameOver, Menus.Watch })
        {
            var byAge = Enumerable.Range(0, mainMs.Count).Where(i => mainMs[i] > bar && menus[i] == m && ages[i] >= 3)
                .GroupBy(i => ages[i]).OrderBy(g => g.Key).Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key}: {g.Count()}")).ToList();
            if (byAge.Count > 0) Console.WriteLine($"menu {m}'s frames 3+ over twice the median by its frame: {string.Join(", ", byAge)}");
        }
        return 0;
    }

    static (int quads, int glyphs) Quads(Engine engine)
    {
        if (engine.backend is not RaylibBackend b) return (0, 0);
        int glyphs = 0;
        foreach (ref readonly var q in b.quads.items)
            if (q.shows == QuadLog.Source.Text) glyphs++;
        return (b.quads.count, glyphs);
    }

    /// <summary>The sheets on the GPU not seen before, by name; they are then seen.</summary>
    static string NewSheets(Engine engine, HashSet<string> seen)
    {
        if (engine.backend is not RaylibBackend b) return "";
        var names = b.textureCache.sheets.Where(seen.Add).Select(Path.GetFileNameWithoutExtension).ToList();
        return string.Join(" ", names);
    }

    /// <summary>
    /// The falls' frames longer than the ordinary frames' median by more than a millisecond, by where in
    /// the fall they came (the hit, the frames after it, the score's first frames) and what they did; and
    /// a run's first frames (the retry) the same way.
    /// </summary>
    static void ReportFallKinds(List<double> ms, List<bool> falling, List<int> fallAges, List<int> menus, List<int> ages, List<int> compiled,
        List<bool> changing, List<bool> collecting, List<bool> uploading, Dictionary<int, string> sheetNames)
    {
        var ordinary = Enumerable.Range(0, ms.Count).Where(i => !falling[i]).Select(i => ms[i]).Order().ToArray();
        if (ordinary.Length == 0) return;
        double bar = ordinary[ordinary.Length / 2] + 1;
        string Flags(int i) => (compiled[i] > 0 ? " compiling" : "") + (changing[i] ? " changing objects" : "") + (collecting[i] ? " collecting" : "")
            + (uploading[i] ? " first drawing " + sheetNames.GetValueOrDefault(i, "a sheet") : "");
        string Where(int i) => menus[i] == Menus.GameOver ? $"score screen's frame {ages[i]}" : fallAges[i] == 0 ? "the hit" : $"fall frame {Math.Min(fallAges[i], 4)}{(fallAges[i] >= 4 ? "+" : "")}";
        void Print(string what, IEnumerable<int> frames, Func<int, string> where)
        {
            var over = frames.Where(i => ms[i] > bar).ToList();
            var kinds = over.GroupBy(i => where(i) + Flags(i)).OrderByDescending(g => g.Count())
                .Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Count()} {g.Key} (worst {g.Max(i => ms[i]):0.00} ms)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} longer than {bar:0.000} ms (main thread): {over.Count}{(over.Count == 0 ? "" : ": " + string.Join(", ", kinds))}"));
        }
        Print("the falls' frames", Enumerable.Range(0, ms.Count).Where(i => falling[i]), Where);
        // A fall's frames in order: the median of each, so what one of them does every time stands out from the machine's single slow frames.
        var byAge = Enumerable.Range(0, ms.Count).Where(i => falling[i] && menus[i] != Menus.GameOver && fallAges[i] < 40).GroupBy(i => fallAges[i]).OrderBy(g => g.Key)
            .Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key}: {g.Select(i => ms[i]).Order().ElementAt(g.Count() / 2):0.00}{(g.Count(i => ms[i] > bar) is > 0 and int n ? $" ({n} over)" : "")}"));
        var scoreFrames = Enumerable.Range(0, ms.Count).Where(i => falling[i] && menus[i] == Menus.GameOver).GroupBy(i => ages[i]).OrderBy(g => g.Key)
            .Select(g => string.Create(CultureInfo.InvariantCulture, $"score {g.Key}: {g.Select(i => ms[i]).Order().ElementAt(g.Count() / 2):0.00}{(g.Count(i => ms[i] > bar) is > 0 and int n ? $" ({n} over)" : "")}"));
        Console.WriteLine($"a fall's frames from the hit, the median of each (ms; how many over): {string.Join(", ", byAge.Concat(scoreFrames))}");
        Print("a run's first three frames", Enumerable.Range(0, ms.Count).Where(i => menus[i] == Menus.InRun && ages[i] <= 2 && !falling[i]), i => $"run frame {ages[i]}");
    }

    static int Sheets(Engine engine) => (engine.backend as RaylibBackend)?.textureCache.count ?? 0;

    /// <summary>The frames of the falls against the ordinary frames (all the others): none may be longer by more than a millisecond.</summary>
    static void ReportFalls(string what, List<double> ms, List<bool> falling)
    {
        var fall = new List<double>();
        var ordinary = new List<double>();
        for (int i = 0; i < ms.Count; i++) (falling[i] ? fall : ordinary).Add(ms[i]);
        if (fall.Count == 0 || ordinary.Count == 0) return;
        fall.Sort();
        ordinary.Sort();
        double median = ordinary[ordinary.Count / 2];
        int over = fall.Count(m => m > median + 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}, the falls' {fall.Count} frames against the ordinary frames' median {median:0.000} ms: median {fall[fall.Count / 2]:0.000} ms, worst {fall[^1]:0.000} ms, {over} longer by more than a millisecond"));
    }

    static void Report(string what, List<double> ms)
    {
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2], limit = 2 * median;
        int over = 0, overMs = 0;
        foreach (var m in ms)
        {
            if (m > limit) over++;
            if (m > median + 1) overMs++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} a frame: median {median:0.000} ms, 99.9th {sorted[(int)(sorted.Length * 0.999)]:0.000} ms, worst {sorted[^1]:0.000} ms; " +
            $"{over} frames over twice the median, {overMs} over the median and a millisecond"));
    }

    /// <summary>
    /// Plays as a player keeps at it: jumps at seeded intervals, holding the key a moment; after a fall,
    /// retries. With <c>--watch-every N</c>, after every Nth fall it watches the run's replay for three
    /// seconds first, and leaves it with escape.
    /// </summary>
    sealed class Bot
    {
        readonly Engine engine;
        readonly gameController gc;
        readonly Random random;
        readonly SceneObject retry, watch;
        readonly int watchEvery, linger;
        int nextJump, releaseAt = -1, fellAt = -1, watchingSince = -1, watchReleaseAt = -1;
        System.Numerics.Vector2 watchAt;
        bool watchedThisFall, watchAsked;
        public int jumps, falls, retries, watches;

        public Bot(Engine engine, gameController gc, int seed, int watchEvery, int linger)
        {
            this.linger = linger;
            this.engine = engine;
            this.gc = gc;
            this.watchEvery = watchEvery;
            random = new Random(seed);
            retry = engine.FindByFullPath("Canvas/uiArea/gameOverMenu/retry") ?? throw new InvalidOperationException("no retry control");
            watch = engine.FindByFullPath("Canvas/uiArea/gameOverMenu/watch") ?? throw new InvalidOperationException("no watch control");
        }

        public void Step(int frame)
        {
            if (frame == releaseAt) engine.input.SetKey("space", false);
            if (frame == watchReleaseAt) engine.input.SetPointer(false, watchAt);
            if (gc.menu == Menus.Watch)
            {
                if (watchingSince < 0) { watchingSince = frame; watches++; watchAsked = false; }
                if (frame - watchingSince == 180)
                {
                    engine.input.SetKey("escape", true);
                    engine.input.SetKey("escape", false);
                }
                return;
            }
            // Back on the score from the replay: a moment there again, then the retry.
            if (watchingSince >= 0 && gc.menu == Menus.GameOver) fellAt = frame;
            watchingSince = -1;
            if (gc.menu == Menus.InRun)
            {
                fellAt = -1;
                if (frame < nextJump) return;
                engine.input.SetKey("space", true);
                // About 0.2 s held, as a finger does.
                releaseAt = frame + 12;
                nextJump = frame + random.Next(20, 80);
                jumps++;
                return;
            }
            if (gc.menu != Menus.GameOver) return;
            if (fellAt < 0) { fellAt = frame; falls++; watchedThisFall = false; }
            // The replay opens a moment after the press: nothing else is pressed until it does.
            if (watchAsked && frame - fellAt < 600) return;
            watchAsked = false;
            if (frame - fellAt == 30 && watchEvery > 0 && falls % watchEvery == 0 && !watchedThisFall)
            {
                watchedThisFall = true;
                // Pressed as a pointer presses it, held a moment before it is let go over it (the click).
                watchAt = UILayout.RectOf(watch, engine.screen).center;
                engine.input.SetPointer(true, watchAt);
                watchReleaseAt = frame + 12;
                watchAsked = true;
                return;
            }
            // A moment on the score, as a player reads it, then again.
            if (frame - fellAt == linger && engine.ui.Click(retry) == null) retries++;
            // Something in the way (a notice): closed the way a player would, then tried again.
            if (frame - fellAt > linger && (frame - fellAt) % 60 == 0)
            {
                engine.input.SetKey("escape", true);
                engine.input.SetKey("escape", false);
                if (engine.ui.Click(retry) == null) retries++;
            }
        }
    }
}
