/*
 * Plays the game headless in a chain of sessions over one data folder until the budget of game
 * time is spent, and gathers counts and failures in a SoakReport. Run launches a session when
 * there is none, moves it one frame at a time with Step, and ends it when the game asks to quit or
 * its drawn length is reached. Within a frame, Step lets go of inputs that are due, may Decide on
 * a new one, steps the game, then reads the log and compares the controller with the frame before.
 * Launch and EndSession check what lies on disk between sessions. The bot's choices come from one
 * seeded Random, so an added or removed draw shifts all later ones.
 */
using System.Diagnostics;
using System.Numerics;
using Vornak.App;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Soak;

public sealed class SoakOptions
{
    /// <summary>
    /// Seeds the bot's Random, which in turn draws the seed handed to each launched session.
    /// </summary>
    public int seed = 1;
    /// <summary>
    /// Counted in frames of 1/fps second, not wall time: one hour at 30 fps is 108,000 frames.
    /// </summary>
    public double gameHours = 1;
    /// <summary>The headless clock's frame rate; the game is written for any rate.</summary>
    public int fps = 30;
    /// <summary>
    /// Must be set before Run, which creates the folder; the sessions share it, so saves and
    /// pictures carry over from one to the next.
    /// </summary>
    public string dataDir;
    /// <summary>Start from a profile with every level threshold passed and gems to spend, so locked modes, Expert and the shop are played at once.</summary>
    public bool veteran;
    /// <summary>Game minutes between quitting and launching again on the same data folder.</summary>
    public double sessionMinutes = 40;
    /// <summary>
    /// Going over the bound is the failure, so exactly 400 clones pass.
    /// </summary>
    public int cloneBound = 400;
    /// <summary>Extra managed memory allowed in the later half of the soak over the earlier half.</summary>
    public long memoryGrowthBytes = 24L << 20;
}

/// <summary>
/// The bot raises most counters while it plays; times, collections and peak memory are filled in at
/// the end of Run and read zero until then.
/// </summary>
public sealed class SoakReport
{
    /// <summary>
    /// gameSeconds is the clock that ends the soak. frameSeconds covers the time inside
    /// session.Step alone, so the rest of wallSeconds went to launches, checks and the bot's own
    /// choices.
    /// </summary>
    public double gameSeconds, wallSeconds, frameSeconds;
    public long frames;
    public int padPresses;
    public int picturesShared;
    /// <summary>
    /// focusChanges counts the loss and the return separately, so a full trip to the background
    /// adds two.
    /// </summary>
    public int sessions, runsStarted, runsSettled, stageRuns, purchases, pauses, focusChanges, logoTaps, presentsFound, imports;
    public int maxClones;
    public long peakWorkingSet;
    /// <summary>
    /// Indexed by generation, for the whole process; a collection of a higher generation is counted
    /// in the lower ones too.
    /// </summary>
    public int[] collections = new int[3];
    public double gcPauseSeconds;
    public readonly List<long> memorySamples = new();
    public readonly SortedSet<int> menusSeen = new(), modesPlayed = new(), difficultiesPlayed = new(), stagesPlayed = new();
    /// <summary>
    /// Holds the full text of the first failure for each key; failureCounts is keyed by the first
    /// line alone.
    /// </summary>
    public readonly List<string> failures = new();
    /// <summary>Each distinct failure once, with how often it came.</summary>
    public readonly Dictionary<string, int> failureCounts = new();

    public double multiple => wallSeconds > 0 ? gameSeconds / wallSeconds : 0;

    /// <summary>
    /// Groups failures by their first line, so details that differ from case to case belong after a
    /// line break. Two pictures with the same wrong colour type but different names become one
    /// failure with a count of 2, shown with the first name.
    /// </summary>
    public void Fail(string what)
    {
        string key = what.Split('\n')[0];
        failureCounts[key] = failureCounts.GetValueOrDefault(key) + 1;
        if (failureCounts[key] == 1) failures.Add(what);
    }

    public override string ToString()
    {
        var s = new System.Text.StringBuilder();
        s.AppendLine($"game time {gameSeconds / 3600:0.00} h in {wallSeconds:0.0} s wall: {multiple:0}x real time, {frames} frames ({frameSeconds:0.0} s of it in the game's frames)");
        s.AppendLine($"sessions {sessions}, runs started {runsStarted}, settled {runsSettled} (challenge stages {stageRuns}: {string.Join(",", stagesPlayed)})");
        s.AppendLine($"modes {string.Join(",", modesPlayed)}; difficulties {string.Join(",", difficultiesPlayed)}; menus {string.Join(",", menusSeen)}");
        s.AppendLine($"purchases {purchases}, pictures shared {picturesShared}, pad presses {padPresses}, pauses {pauses}, focus changes {focusChanges}, logo taps {logoTaps}, presents found {presentsFound}, progress imports {imports}");
        s.AppendLine($"most clones at once {maxClones}; managed memory samples (MB) {string.Join(" ", memorySamples.Select(m => (m >> 20).ToString()))}; peak working set {peakWorkingSet >> 20} MB");
        s.AppendLine($"collections gen0 {collections[0]}, gen1 {collections[1]}, gen2 {collections[2]}; paused {gcPauseSeconds:0.00} s");
        s.Append($"failures {failureCounts.Values.Sum()} ({failures.Count} distinct)");
        // The key must be cut the same way as in Fail, or the lookup throws.
        foreach (var f in failures) s.Append($"\n  x{failureCounts[f.Split('\n')[0]]} {f}");
        return s.ToString();
    }
}

/// <summary>
/// Plays the whole game headless with seeded random and sensible inputs: presses what can be pressed
/// in the menus, jumps during runs, pauses, loses focus, quits and launches again on the same data.
/// All along it checks the log for failures, the number of clones, the memory, and that every
/// settled run is in a save file that loads.
/// </summary>
public sealed class SoakBot
{
    /// <summary>
    /// Start and the window resize both draw from this list, and CheckPicture accepts no other
    /// size, so a shape used anywhere else would be reported as a failure.
    /// </summary>
    static readonly (int w, int h)[] shapes = { (540, 960), (400, 900), (1280, 720), (320, 480), (720, 1280) };

    readonly SoakOptions o;
    readonly Random rng;
    readonly SoakReport report = new();
    readonly List<(SceneObject obj, UIButton button)> pressable = new();
    GameSession session;
    Engine engine;
    /// <summary>
    /// How many of the log's errors have been reported already; CollectFailures reads those beyond
    /// it.
    /// </summary>
    int errorsSeen;
    /// <summary>
    /// framesThisSession is the clock for releases and decisions; sessionFrames is the length drawn
    /// at launch.
    /// </summary>
    long framesThisSession, sessionFrames;
    // Input held down now and when to let go.
    string heldKey;
    PadButton? heldPad;
    bool touchHeld;
    Vector2 touchAt;
    /// <summary>
    /// One releaseAt serves key, pad and touch, which works because Decide does not run while any
    /// of them is held. A focusBackAt of -1 means the window has its focus.
    /// </summary>
    long releaseAt, nextDecision, focusBackAt = -1;
    bool wasActive, wasPaused;
    /// <summary>
    /// -1 stands for no earlier value, so the first frame of a session is not taken for a purchase
    /// or a find.
    /// </summary>
    int lastGems = -1, lastPresents = -1;
    bool runIsStage;

    public SoakBot(SoakOptions options)
    {
        o = options;
        rng = new Random(options.seed);
    }

    public SoakReport Run()
    {
        Directory.CreateDirectory(o.dataDir);
        if (o.veteran) MakeVeteran();
        var wall = Stopwatch.StartNew();
        double budget = o.gameHours * 3600, dt = 1.0 / o.fps;
        // Aims at twelve intervals but keeps samples at least a minute apart. One hour gives 300 s
        // and 13 samples, the first after the opening frame; six minutes would give 30 s, raised
        // to 60.
        double nextSample = 0, sampleEvery = Math.Max(budget / 12, 60);
        while (report.gameSeconds < budget)
        {
            if (session == null) Launch();
            Step();
            report.gameSeconds += dt;
            report.frames++;
            // Clears the session, so the next turn of the loop launches again on the same folder.
            if (engine.quitRequested || framesThisSession >= sessionFrames) EndSession();
            if (report.gameSeconds >= nextSample)
            {
                nextSample += sampleEvery;
                // Collecting fully first makes the sample show what is still referenced rather
                // than garbage waiting to go.
                report.memorySamples.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }
        // The budget can run out in mid-session; this gives the last session its closing checks
        // too.
        if (session != null) EndSession();
        report.wallSeconds = wall.Elapsed.TotalSeconds;
        report.frameSeconds = inFrames.Elapsed.TotalSeconds;
        report.peakWorkingSet = Process.GetCurrentProcess().PeakWorkingSet64;
        for (int g = 0; g < 3; g++) report.collections[g] = GC.CollectionCount(g);
        report.gcPauseSeconds = GC.GetTotalPauseDuration().TotalSeconds;
        CheckMemory();
        return report;
    }

    /// <summary>
    /// A leak shows as a trend: the highest sample of the later half against the highest of the earlier
    /// half (after the first, which holds the warm-up). Single samples swing with what the game is doing.
    /// </summary>
    void CheckMemory()
    {
        var m = report.memorySamples;
        // With fewer than five samples the halves are too small to show a trend, so a short soak
        // gets no verdict on memory.
        if (m.Count < 5) return;
        // With 13 samples half is 7: samples 1 to 6 are the early ones and 7 to 12 the late ones,
        // leaving out sample 0.
        int half = (m.Count + 1) / 2;
        long early = m.Skip(1).Take(half - 1).Max(), late = m.Skip(half).Max();
        if (late > early + o.memoryGrowthBytes)
            report.Fail($"memory grew: the highest sample went from {early >> 20} MB in the first half of the soak to {late >> 20} MB in the second");
    }

    /// <summary>
    /// Runs a session that plays no frames, just to write a rich profile for the first Launch to
    /// read. It is not counted in the report, but its two draws in Start shift the random choices
    /// that follow.
    /// </summary>
    void MakeVeteran()
    {
        var s = Start(out _);
        if (s == null) return;
        var gc = Controller(s.engine);
        gc.playerLevel = gc.maxLvl;
        gc.gems = 5000;
        dataManager.saveGameData(gc);
        s.Finish();
        s.engine.log.file?.Dispose();
    }

    /// <summary>
    /// Returns null with the reason in error when the game cannot be prepared. Each call draws a
    /// window shape and a seed, in that order.
    /// </summary>
    GameSession Start(out string error)
    {
        error = null;
        var (w, h) = shapes[rng.Next(shapes.Length)];
        var args = new[] { "--headless", "--data-dir", o.dataDir, "--cache-dir", Path.Combine(o.dataDir, "cache"),
            "--seed", rng.Next().ToString(), "--size", $"{w}x{h}", "--fps", o.fps.ToString() };
        var options = HostOptions.Parse(args, out error);
        var err = Console.Error;
        var captured = new StringWriter();
        // What Prepare prints to standard error is caught and becomes the error text if it returns
        // null; the finally puts the real stream back even if Prepare throws.
        Console.SetError(captured);
        GameSession s;
        try { s = Vornak.App.Program.Prepare(options, null, out _); }
        finally { Console.SetError(err); }
        if (s == null) { error = captured.ToString().Trim(); return null; }
        s.engine.log.echo = false;
        return s;
    }

    /// <summary>
    /// Checks the save, starts the game on it and resets all state that belongs to one session.
    /// Values left from the last session would make Watch see changes that never happened.
    /// </summary>
    void Launch()
    {
        // What the last session left must load whole before the next one reads it.
        var path = dataManager.pathIn(o.dataDir);
        // No file is no failure: a fresh folder has none at the first launch.
        if (File.Exists(path))
        {
            var loaded = dataManager.loadGameData(o.dataDir, out var problem);
            if (loaded == null || problem != null) report.Fail($"the save file does not load at launch: {problem}");
        }
        session = Start(out var error);
        if (session == null)
        {
            report.Fail($"the game does not start: {error}");
            // Without a session there is nothing to step, so this leaves Run and ends the soak.
            throw new InvalidOperationException("the game does not start: " + error);
        }
        engine = session.engine;
        report.sessions++;
        errorsSeen = 0;
        framesThisSession = 0;
        // Between half and one and a half times the set length: 40 minutes at 30 fps is 72,000
        // frames, so a session lasts 36,000 to 108,000.
        sessionFrames = (long)(o.sessionMinutes * 60 * o.fps * (0.5 + rng.NextDouble()));
        heldKey = null;
        heldPad = null;
        touchHeld = false;
        wasActive = wasPaused = false;
        lastGems = lastPresents = -1;
        focusBackAt = -1;
        // Leaves the game its first 30 frames without input.
        nextDecision = 30;
    }

    /// <summary>
    /// The order matters: inputs are let go while the engine is still in use, Finish runs before
    /// the log is read so that errors from closing down count, and the pictures are checked after
    /// Finish has written the screenshot.
    /// </summary>
    void EndSession()
    {
        Release();
        session.Finish();
        CollectFailures();
        engine.log.file?.Dispose();
        // These files stay in the folder, so one found here is found again at the end of each
        // later session and its count goes up.
        foreach (var f in Directory.GetFiles(o.dataDir, dataManager.fileName + ".damaged-*"))
            report.Fail($"a save file was set aside as damaged: {Path.GetFileName(f)}");
        CheckPictures();
        session = null;
        engine = null;
        cachedController = null;
    }

    /// <summary>
    /// Null while the scene has no object of that name or the object lacks the component; callers
    /// in the frame loop then skip their work.
    /// </summary>
    static gameController Controller(Engine e) => e.Find("GameController")?.GetComponent<gameController>();

    gameController cachedController;

    /// <summary>The live controller; a progress import reloads the scene and makes a new one.</summary>
    gameController Current()
    {
        // Looked up again only when there is none or its object is gone, as Step asks for it twice
        // a frame.
        if (cachedController == null || cachedController.gameObject == null || cachedController.gameObject.isDestroyed)
            cachedController = Controller(engine);
        return cachedController;
    }

    /// <summary>
    /// Runs on across sessions, started and stopped around session.Step.
    /// </summary>
    public readonly Stopwatch inFrames = new();

    void Step()
    {
        long f = framesThisSession;
        // Releases come before the game's step. A key pressed in frame 100 for 2 frames has
        // releaseAt 102, so the game sees it down in frames 100 and 101.
        if (heldKey != null && f >= releaseAt) { engine.input.SetKey(heldKey, false); heldKey = null; }
        if (heldPad is { } pad && f >= releaseAt) { engine.input.SetPadButton(0, pad, false); heldPad = null; }
        if (touchHeld && f >= releaseAt) { engine.input.SetPointer(false, touchAt); touchHeld = false; }
        if (focusBackAt >= 0 && f >= focusBackAt) { engine.SetFocus(true); focusBackAt = -1; report.focusChanges++; }

        var gc = Current();
        // One input at a time: no decision falls while something is held or the window is in the
        // background.
        if (gc != null && f >= nextDecision && heldKey == null && heldPad == null && !touchHeld && focusBackAt < 0) Decide(gc);

        inFrames.Start();
        session.Step(1f / o.fps, null);
        inFrames.Stop();
        framesThisSession++;
        if (session.driverError != null) report.Fail("driver: " + session.driverError);

        CollectFailures();
        // Fetched again because the step may have reloaded the scene and replaced the controller.
        gc = Current();
        if (gc != null) Watch(gc);
        if (f % 60 == 0) CountClones();
    }

    void Decide(gameController gc)
    {
        // Anything else, a paused run included, is handled as a menu further down.
        bool live = gc.gameActive && !gc.gamePause && gc.playerScr != null && gc.playerScr.playerState is "wall" or "small" or "long";
        double r = rng.NextDouble();
        if (r < 0.004)
        {
            // The window goes to the background for a while, as when the player switches away.
            engine.SetFocus(false);
            report.focusChanges++;
            // From 5 frames up to just under four seconds; at 30 fps that is 5 to 119 frames.
            focusBackAt = framesThisSession + rng.Next(5, 4 * o.fps);
            nextDecision = focusBackAt + 1;
            return;
        }
        if (live)
        {
            // One roll is held against rising bounds: up to 0.01 pauses, to 0.55 is a key, to 0.65
            // the pad, to 0.75 a tap anywhere on the screen. The remaining quarter does nothing,
            // so the character is sometimes left waiting.
            if (r < 0.01) Key("p", 2);
            else if (r < 0.55) Key(rng.Next(3) switch { 0 => "space", 1 => "left", _ => "right" }, rng.Next(1, 4));
            else if (r < 0.65) Pad(rng.Next(3) switch { 0 => PadButton.FaceDown, 1 => PadButton.DpadLeft, _ => PadButton.DpadRight }, rng.Next(1, 4));
            else if (r < 0.75) Tap(new Vector2((float)rng.NextDouble() * engine.screen.width, (float)rng.NextDouble() * engine.screen.height));
            nextDecision = framesThisSession + rng.Next(o.fps / 6, o.fps);
            return;
        }
        // The bounds rise here as well, but the resize has further conditions. A roll of 0.09
        // outside the main menu fails them and falls through to the clipboard branch, since it is
        // also below 0.11.
        if (r < 0.06) Key("escape", 2);
        else if (r < 0.08) Key(rng.Next(2) == 0 ? "space" : "return", 2);
        else if (r < 0.085) Pad(rng.Next(2) == 0 ? PadButton.Start : PadButton.FaceRight, 2);
        else if (r < 0.10 && gc.menu == Menus.Main && rng.Next(4) == 0)
        {
            // Another window shape, as a player resizing the window.
            var (w, h) = shapes[rng.Next(shapes.Length)];
            engine.screen.Resize(w, h);
        }
        else if (r < 0.11) engine.clipboard.SetText(rng.Next(2) == 0 ? "not a code at all" : engine.clipboard.GetText());
        else PressSomething(gc);
        nextDecision = framesThisSession + rng.Next(o.fps / 4, o.fps);
    }

    /// <summary>
    /// Gathers the buttons a player could really press, then picks one by weight and taps its
    /// centre.
    /// </summary>
    void PressSomething(gameController gc)
    {
        pressable.Clear();
        var ui = engine.ui;
        foreach (var obj in engine.objects)
        {
            if (!obj.activeInHierarchy) continue;
            var b = obj.GetComponent<UIButton>();
            if (b == null || !UISystem.IsInteractable(b)) continue;
            var c = UILayout.RectOf(obj, engine.screen).center;
            // A button under a popup is active all the same, but the hit at its centre lands on
            // something else, so it is left out.
            var hit = ui.HitTest(c);
            if (hit == null || !IsOrUnder(hit, obj)) continue;
            pressable.Add((obj, b));
        }
        // With no button to press, a tap in the middle of the screen can still move the game on.
        if (pressable.Count == 0) { Tap(new Vector2(engine.screen.width / 2f, engine.screen.height / 2f)); return; }
        double total = 0;
        foreach (var p in pressable) total += Weight(p.button, gc);
        double pick = rng.NextDouble() * total;
        foreach (var (obj, button) in pressable)
        {
            // Walks down the list until the weights use up the pick. With weights 1, 2.5 and 0.2
            // and a pick of 3.0, the first leaves 2.0 and the second -0.5, so the second is
            // pressed.
            pick -= Weight(button, gc);
            if (pick > 0) continue;
            if (Handles(button, "titleTap")) report.logoTaps++;
            if (Handles(button, "importDataPopup")) report.imports++;
            Tap(UILayout.RectOf(obj, engine.screen).center);
            return;
        }
    }

    /// <summary>
    /// Climbs from what was hit to the control. Another button met on the way ends the climb, as
    /// the press would belong to that one; the control is compared first because it is a button
    /// itself.
    /// </summary>
    static bool IsOrUnder(SceneObject hit, SceneObject control)
    {
        for (var o = hit; o != null; o = o.parent)
        {
            if (o == control) return true;
            if (o.GetComponent<UIButton>() != null) return false;
        }
        return false;
    }

    static bool Handles(UIButton b, string method)
    {
        foreach (var h in b.onClick) if (h.method == method) return true;
        return false;
    }

    /// <summary>Sensible more than uniform: what leads into a run comes up often, the logo game keeps bouncing, quitting is rare.</summary>
    static double Weight(UIButton b, gameController gc)
    {
        // The first handler with a listed name settles the weight, so the order in onClick matters
        // when a button has several.
        foreach (var h in b.onClick)
            switch (h.method)
            {
                case "playButton" or "startGame" or "setGameMode" or "loadLevel": return 2.5;
                case "titleTap": return gc.menu == Menus.TitleGame ? 30 : 2;
                case "exitGamePopup": return 0.2;
                case "confirmPopup" or "powerUpScreen" or "rewardMessage" or "presentFound": return 4;
            }
        return 1;
    }

    void Key(string name, int frames)
    {
        engine.input.SetKey(name, true);
        heldKey = name;
        releaseAt = framesThisSession + frames;
    }

    void Pad(PadButton button, int frames)
    {
        engine.input.SetPadButton(0, button, true);
        heldPad = button;
        releaseAt = framesThisSession + frames;
        report.padPresses++;
    }

    /// <summary>A press and a release a few frames later, at a point counted from the bottom left as input is.</summary>
    void Tap(Vector2 at)
    {
        touchAt = at;
        engine.input.SetPointer(true, at);
        touchHeld = true;
        releaseAt = framesThisSession + rng.Next(1, 4);
    }

    /// <summary>
    /// Lets go of everything at once, due or not, so nothing stays held when the session closes. A
    /// return of focus here is not added to focusChanges.
    /// </summary>
    void Release()
    {
        if (heldKey != null) engine.input.SetKey(heldKey, false);
        if (touchHeld) engine.input.SetPointer(false, touchAt);
        if (heldPad is { } pad) engine.input.SetPadButton(0, pad, false);
        heldPad = null;
        heldKey = null;
        touchHeld = false;
        if (focusBackAt >= 0) engine.SetFocus(true);
        focusBackAt = -1;
    }

    /// <summary>
    /// Finds events by comparing the controller with the values kept from the frame before, so
    /// those are updated last.
    /// </summary>
    void Watch(gameController gc)
    {
        report.menusSeen.Add(gc.menu);
        if (gc.gameActive && !wasActive)
        {
            report.runsStarted++;
            // Kept from the start of the run, because the settling frame needs to know what kind
            // of run it was.
            runIsStage = gc.stageScr != null && gc.stageScr.currentStage >= 0;
            if (runIsStage) report.stagesPlayed.Add(gc.stageScr.currentStage);
            else { report.modesPlayed.Add(gc.gamemode); report.difficultiesPlayed.Add(gc.difficulty); }
        }
        // A run that ends in another menu is not counted as settled, so fewer runs may settle than
        // start.
        if (!gc.gameActive && wasActive && gc.menu is 5 or 13)
        {
            report.runsSettled++;
            if (runIsStage) report.stageRuns++;
            CheckSaved(gc);
        }
        if (gc.gamePause && !wasPaused) report.pauses++;
        // Any drop in gems counts as one purchase, whatever its size.
        if (lastGems >= 0 && gc.gems < lastGems) report.purchases++;
        if (lastPresents >= 0 && gc.presentsFound.Count > lastPresents) report.presentsFound += gc.presentsFound.Count - lastPresents;
        wasActive = gc.gameActive;
        wasPaused = gc.gamePause;
        lastGems = gc.gems;
        lastPresents = gc.presentsFound.Count;
    }

    /// <summary>The run just settled: the file on disk holds what the controller now holds, and reads whole.</summary>
    void CheckSaved(gameController gc)
    {
        var file = dataManager.loadGameData(o.dataDir, out var problem);
        if (file == null || problem != null) { report.Fail($"after a settled run the save file does not load: {problem}"); return; }
        void Same<T>(string what, T inFile, T held)
        {
            if (!EqualityComparer<T>.Default.Equals(inFile, held)) report.Fail($"after a settled run the save file's {what} is {inFile}, the game's {held}");
        }
        Same("games played", file.gamesPlayed, gc.gamesPlayed);
        Same("level points", file.playerLevel, gc.playerLevel);
        Same("gems", file.gems, gc.gems);
        // Joined into text so that the lists are compared by content, and so the message can show
        // them.
        Same("best scores", string.Join(",", file.highScores), string.Join(",", gc.highScores));
        Same("cleared stages", string.Join(",", file.clearedStages), string.Join(",", gc.clearedStages));
        Same("unlocked characters", string.Join(",", file.unlockedChars), string.Join(",", gc.unlockedChars));
    }

    /// <summary>
    /// Lasts for the whole soak, since the folder keeps the pictures of earlier sessions and each
    /// needs its check once.
    /// </summary>
    readonly HashSet<string> picturesSeen = new();

    /// <summary>
    /// Each share's copy is an RGB PNG of a screen the bot played on, and the screenshot the close has
    /// just written decodes whole: the picture is developed and encoded only when one of them needs it.
    /// </summary>
    void CheckPictures()
    {
        foreach (var f in Directory.GetFiles(o.dataDir, "Vornak *.png"))
            if (picturesSeen.Add(f))
            {
                report.picturesShared++;
                var head = new byte[26];
                using (var fs = File.OpenRead(f)) fs.ReadExactly(head);
                // A PNG opens with an 8-byte signature, then the header chunk's length and name,
                // so width starts at byte 16 and height at 20, high byte first; the colour type is
                // byte 25. Width bytes 0, 0, 2, 28 make 2 * 256 + 28 = 540.
                int w = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19], h = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
                CheckPicture(Path.GetFileName(f), w, h, head[25]);
            }
        var shot = Path.Combine(o.dataDir, "cache", "screenshot.png");
        if (!File.Exists(shot)) return;
        try
        {
            var (w, h, _) = PngDecoder.DecodeRgba(File.ReadAllBytes(shot));
            // The decoder hands back RGBA whatever the file held, so 2 is passed to satisfy the
            // colour check and just the size is tested.
            CheckPicture("screenshot.png", w, h, 2);
        }
        catch (InvalidDataException e) { report.Fail($"the screenshot does not decode: {e.Message}"); }
    }

    void CheckPicture(string name, int w, int h, byte colourType)
    {
        if (colourType != 2) report.Fail($"a picture is not RGB (colour type {colourType})\n     {name}");
        if (!shapes.Contains((w, h))) report.Fail($"a picture is {w}x{h}, no screen the bot played on\n     {name}");
    }

    void CountClones()
    {
        int n = 0;
        foreach (var obj in engine.objects) if (obj.name.EndsWith("(Clone)", StringComparison.Ordinal)) n++;
        if (n > report.maxClones) report.maxClones = n;
        // The count is part of the first line, so 401 and 405 clones are listed as two distinct
        // failures.
        if (n > o.cloneBound) report.Fail($"{n} clones alive at once (bound {o.cloneBound})");
    }

    void CollectFailures()
    {
        var log = engine.log;
        if (log.errorCount == errorsSeen) return;
        int fresh = log.errorCount - errorsSeen;
        errorsSeen = log.errorCount;
        var lines = log.lines;
        // Reads back from the newest line until the fresh errors are found. If 3 were seen and the
        // count is now 5, the last two error lines are reported, newest first.
        for (int i = lines.Count - 1, found = 0; i >= 0 && found < fresh; i--)
            if (lines[i].StartsWith("[error]", StringComparison.Ordinal)) { report.Fail(StripStack(lines[i])); found++; }
    }

    /// <summary>The message and the first frame of its stack: enough to find it, short enough to count.</summary>
    static string StripStack(string line)
    {
        var parts = line.Split('\n');
        var frames = parts.Skip(1).Where(p => p.TrimStart().StartsWith("at ", StringComparison.Ordinal)).ToList();
        // Prefers a frame from the program's own code to a library frame above it. The frame goes
        // on a second line, so Fail still groups by message alone.
        var first = frames.FirstOrDefault(p => p.Contains("Vornak.")) ?? frames.FirstOrDefault();
        return first == null ? parts[0] : parts[0] + "\n     " + first.Trim();
    }
}
