using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>Runs of the real scene are recorded as they are played and replay in a game of their own to the same end.</summary>
public class ReplayTests
{
    /// <summary>The centre of the active control whose handler is <paramref name="method"/>(<paramref name="argument"/>), from the bottom left.</summary>
    static Vector2 ControlCentre(Engine engine, string method, string argument)
    {
        foreach (var o in engine.objects)
        {
            var b = o.GetComponent<UIButton>();
            if (b == null || !o.activeInHierarchy) continue;
            if (b.onClick.Any(h => h.method == method && h.argument == argument))
                return UILayout.RectOf(o, engine.screen).center;
        }
        throw new Xunit.Sdk.XunitException($"no active control calls {method}({argument})");
    }

    /// <summary>
    /// Plays until the run is settled: hops and long jumps at random, now and then a pause by key, with
    /// frame times that vary like a window's (or the exact ones of <paramref name="fixedDelta"/>).
    /// </summary>
    internal static runRecording PlayToSettlement(TestWorld w, gameController gc, int seed, float fixedDelta = 0f, int limit = 20000)
    {
        var rng = new Random(seed);
        var input = w.engine.input;
        int settled = gc.recorder.settlementCount;
        for (int f = 0; f < limit; f++)
        {
            double u = rng.NextDouble();
            if (u < 0.04) input.SetKey("space", true);
            else if (u < 0.07) input.SetKey(gc.playerScr.playerDirect == 1 ? "right" : "left", true);
            else if (u < 0.072) input.SetKey("p", true);
            else if (u < 0.5) { input.SetKey("space", false); input.SetKey("right", false); input.SetKey("left", false); input.SetKey("p", false); }
            float dt = fixedDelta > 0f ? fixedDelta : (float)(1.0 / 300 + rng.NextDouble() * (1.0 / 50 - 1.0 / 300));
            // A paused player presses to resume, then waits out the count that follows.
            if (gc.gamePause && !gc.resuming && rng.NextDouble() < 0.05) { input.SetKey("p", true); }
            w.engine.Frame(dt);
            if (gc.recorder.settlementCount > settled) return gc.lastRun;
        }
        throw new Xunit.Sdk.XunitException($"no settlement in {limit} frames: {gc.playerScr.playerState}, menu {gc.menu}");
    }

    static void Press(TestWorld w, Vector2 at)
    {
        w.engine.input.SetPointer(true, at);
        w.Frames(2);
        w.engine.input.SetPointer(false, at);
        w.Frames(2);
    }

    static replayPlayer Replay(runRecording r, out string problem) =>
        replayPlayer.Open(runRecording.Decode(r.Encode()), new ResourceStore(ResourceStore.FindContentRoot()), "test", out problem);

    static void AssertReachesItsEnd(runRecording r)
    {
        using var p = Replay(r, out var problem);
        Assert.Null(problem);
        while (p.Step()) { }
        Assert.True(p.reachedEnd, $"{r}: parted at frame {p.partedAt} of {p.frameCount}: {p.parted}; log: {string.Join(" | ", p.engine.log.lines)}");
    }

    public static TheoryData<string, int> Starts => new()
    {
        { "between frames", 1 },
        { "a click on the difficulty", 2 },
        { "again by key on the game-over menu", 3 },
        { "fixed frames", 4 },
        { "with a shield bought in the menus", 5 },
        { "revived after its first fall", 6 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void ARecordedRunReplaysToItsRecordedEnd(string start, int seed)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        float fixedDelta = start == "fixed frames" ? 1f / 60f : 0f;
        if (start == "a click on the difficulty")
        {
            gc.playButton();
            gc.setGameMode(0);
            w.Frames(60);
            var at = ControlCentre(w.engine, "startGame", "0");
            w.engine.input.SetPointer(true, at);
            w.Frames(1);
            w.engine.input.SetPointer(false, at);
        }
        else
        {
            gc.playButton();
            gc.setGameMode(0);
            if (start == "with a shield bought in the menus")
            {
                gc.extraShield = true;
                gc.playerScr.shieldActivate(PowerUps.SuperShield);
            }
            gc.startGame(0);
        }
        var r = PlayToSettlement(w, gc, seed, fixedDelta);
        if (start == "again by key on the game-over menu")
        {
            w.Frames(30);
            w.engine.input.SetKey("space", false);
            w.Frames(1);
            w.engine.input.SetKey("space", true);
            w.Frames(1);
            Assert.True(gc.gameActive, $"again by key: popup {gc.popupType}, menu {gc.menu}, x {gc.playerScr.transform.position.X}");
            r = PlayToSettlement(w, gc, seed + 10);
            Assert.True(r.startedByController);
        }
        if (start == "revived after its first fall")
        {
            // Pressed as a person presses: the offer on the game-over menu, then yes in the dialog.
            w.Frames(30);
            Press(w, ControlCentre(w.engine, "rewardMessage", "1"));
            w.Frames(30);
            Press(w, ControlCentre(w.engine, "confirmPopup", null));
            Assert.True(gc.gameActive && gc.revived == 1, $"not revived: menu {gc.menu}, popup {gc.popupType}");
            r = PlayToSettlement(w, gc, seed + 20);
            Assert.Equal(2, r.settlements);
        }
        Assert.True(r.frameCount > 100, r.ToString());
        AssertReachesItsEnd(r);
    }

    [Fact]
    public void ASettlementKeepsTheLastRunAlwaysAndABestInItsSlot()
    {
        var (w, gc) = SceneFixture.Started(g => g.highScores[1] = 1000);
        using var _ = w;
        var shelf = gc.replays;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(1);
        var first = PlayToSettlement(w, gc, 5);
        Assert.True(shelf.Flush());
        string last = shelf.path(replayShelf.lastRunName), best = shelf.path(replayShelf.bestName(1));
        Assert.True(File.Exists(last));
        Assert.False(File.Exists(best), "a score below the best keeps no best replay");
        Assert.Equal(first.Encode(), File.ReadAllBytes(last));

        gc.highScores[1] = 0;
        w.Frames(30);
        gc.startGame(1);
        var second = PlayToSettlement(w, gc, 6);
        Assert.True(shelf.Flush());
        Assert.Equal(second.Encode(), File.ReadAllBytes(best));
        Assert.Equal(second.Encode(), File.ReadAllBytes(last));
        Assert.Equal(new[] { "best-endless-01.vkreplay", "last-run.vkreplay" },
            Directory.GetFiles(Path.GetDirectoryName(last)).Select(Path.GetFileName).Order());
        var read = replayShelf.Read(best, out var problem);
        Assert.Null(problem);
        AssertReachesItsEnd(read);
    }

    /// <summary>--watch FILE --headless on a kept run, on one changed so that it plays another run, and on files it cannot read.</summary>
    [Fact]
    public void TheHeadlessWatchTellsWhetherAReplayReachesItsEnd()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = PlayToSettlement(w, gc, 8);
        Assert.True(gc.replays.Flush());
        string kept = gc.replays.path(replayShelf.lastRunName);
        var other = runRecording.Decode(File.ReadAllBytes(kept));
        // The same frames told to end with a higher score: another version of the game would play them so.
        other.endScore += 1;
        string otherRun = Path.Combine(w.dir, "other.vkreplay"), newer = Path.Combine(w.dir, "newer.vkreplay"), edited = Path.Combine(w.dir, "edited.vkreplay");
        File.WriteAllBytes(otherRun, other.Encode());
        var bytes = File.ReadAllBytes(kept);
        var n = (byte[])bytes.Clone();
        n[4] = runRecording.formatVersion + 1;
        File.WriteAllBytes(newer, n);
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(edited, bytes);

        foreach (var (file, code, said) in new[]
        {
            (kept, 0, "reaches its recorded end"),
            (otherRun, 1, "parts from its recording at frame "),
            (edited, 2, "checksum does not match"),
            (newer, 2, "newer version"),
            (Path.Combine(w.dir, "missing.vkreplay"), 2, "no such file"),
        })
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int exit = Vornak.App.WatchCommand.Check(file, ResourceStore.FindContentRoot(), "test", output, errors);
            Assert.True(exit == code, $"{file}: {exit}: {output}{errors}");
            Assert.Contains(said, output.ToString() + errors);
        }
    }

    static byte[] Profile(gameController gc) => dataManager.encode(new saveData(gc));

    /// <summary>The folder's files once the saves asked for have landed (the save is written on its own thread).</summary>
    static Dictionary<string, byte[]> Files(string dir)
    {
        Assert.True(dataManager.waitForWrites(dir, TimeSpan.FromSeconds(30)));
        return Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log")).ToDictionary(f => f, File.ReadAllBytes);
    }

    /// <summary>
    /// "Watch" three times after one fall, the last left by quitting the game: each replay plays in a game of
    /// its own (its scene read ahead once the player stays on the score, never one that another replay's
    /// game took), and its throwaway folder goes with it.
    /// </summary>
    [Fact]
    public void EachWatchOfTheLastRunIsAGameOfItsOwnAndLeavesNoFolderBehind()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = PlayToSettlement(w, gc, 12);
        // A player who retries at once has nothing read for them; one who stays on the score has.
        w.Frames(30);
        Assert.False(gc.watchSceneReadAhead, "a scene read half a second after the fall");
        w.Frames(70);
        replayPlayer before = null;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(gc.watchSceneReadAhead, $"watch {i + 1}: no scene read ahead");
            Assert.Null(w.engine.ui.Click(w.engine.Find("Canvas/uiArea/gameOverMenu/watch")));
            w.Frames(1);
            var p = gc.watched;
            Assert.NotNull(p);
            if (before != null) Assert.NotSame(before.game, p.game);
            string folder = Path.GetDirectoryName(p.engine.files.persistentDataPath);
            Assert.True(Directory.Exists(folder), folder);
            if (i < 2)
            {
                w.Frames(r.frameCount + 60);
                Assert.True(p.reachedEnd, $"watch {i + 1}: {p.parted}");
                gc.watchLeave();
                Assert.Equal(Menus.GameOver, gc.menu);
            }
            else w.engine.RunQuit();
            Assert.False(Directory.Exists(folder), $"watch {i + 1} left {folder}");
            before = p;
        }
    }

    /// <summary>
    /// The score screen's "Watch" gets its game made on a worker from its press to its release: the game
    /// opened is the one made, for the run just played, and plays it to its end; a game made for a run
    /// that was not watched (the press let go off the control, then a retry) is put away with its folder.
    /// </summary>
    [Fact]
    public void TheGameMadeWhileWatchIsHeldIsTheLastRunsAndOneNotWatchedIsPutAway()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var input = w.engine.input;
        var watchAt = UILayout.RectOf(w.engine.Find("Canvas/uiArea/gameOverMenu/watch"), w.engine.screen).center;
        replayPlayer WhileHeld()
        {
            input.SetPointer(true, watchAt);
            w.Frames(1);
            // Made on a worker: under a loaded machine that takes seconds, so the wait is long and ends when it is made.
            for (int i = 0; i < 6000 && gc.watchMadeAhead == null; i++) { Thread.Sleep(10); w.Frames(1); }
            return gc.watchMadeAhead ?? throw new Xunit.Sdk.XunitException("no game made while Watch was held");
        }

        PlayToSettlement(w, gc, 12);
        w.Frames(30);
        var notWatched = WhileHeld();
        Assert.Null(gc.watched);
        string folder = Path.GetDirectoryName(notWatched.engine.files.persistentDataPath);
        Assert.True(Directory.Exists(folder), folder);
        // Let go away from the control: nothing is pressed.
        input.MovePointer(Vector2.Zero);
        w.Frames(1);
        input.SetPointer(false, Vector2.Zero);
        w.Frames(2);
        Assert.Null(gc.watched);
        Press(w, UILayout.RectOf(w.engine.Find("Canvas/uiArea/gameOverMenu/retry"), w.engine.screen).center);
        for (int i = 0; i < 6000 && Directory.Exists(folder); i++) Thread.Sleep(10);
        Assert.False(Directory.Exists(folder), $"the game made for a run not watched left {folder}");

        var second = PlayToSettlement(w, gc, 13);
        w.Frames(30);
        var made = WhileHeld();
        Assert.Same(second, made.recording);
        input.SetPointer(false, watchAt);
        w.Frames(1);
        Assert.Same(made, gc.watched);
        Assert.Equal(Menus.Watch, gc.menu);
        w.Frames(second.frameCount + 60);
        Assert.True(made.reachedEnd, made.parted);
        Assert.Equal(2, gc.watchGamesMadeAhead);
    }

    /// <summary>Watching from the game-over menu, to the end and a while after: the profile and every file stay as they were.</summary>
    [Fact]
    public void WatchingTheLastRunChangesNoProgress()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = PlayToSettlement(w, gc, 12);
        Assert.True(gc.replays.Flush());
        w.Frames(30);
        var profile = Profile(gc);
        var files = Files(w.engine.files.persistentDataPath);
        int menu = gc.menu;

        Assert.Null(w.engine.ui.Click(w.engine.Find("Canvas/uiArea/gameOverMenu/watch")));
        w.Frames(1);
        Assert.NotNull(gc.watched);
        Assert.Equal(Menus.Watch, gc.menu);
        w.Frames(r.frameCount + 60);
        Assert.True(gc.watched.reachedEnd, gc.watched.parted);
        gc.watchLeave();
        w.Frames(30);

        Assert.Null(gc.watched);
        Assert.Equal(menu, gc.menu);
        Assert.Equal(profile, Profile(gc));
        var after = Files(w.engine.files.persistentDataPath);
        Assert.Equal(files.Keys.Order(), after.Keys.Order());
        foreach (var (path, bytes) in files) Assert.True(bytes.AsSpan().SequenceEqual(after[path]), $"{path} changed");
    }

    [Fact]
    public void ABestScoresReplayIsWatchedFromTheStatisticsPageAfterARelaunch()
    {
        string dir;
        var (w, gc) = SceneFixture.Started();
        using (w)
        {
            gc.playButton();
            gc.setGameMode(0);
            gc.startGame(2);
            var r = PlayToSettlement(w, gc, 14);
            Assert.True(r.endScore > 0 && gc.highScores[2] == r.endScore, r.ToString());
            Assert.True(gc.replays.Flush());
            dir = w.dir + "-kept";
            CopyFolder(w.dir, dir);
        }
        var (again, gc2) = SceneFixture.Launch(dir);
        try
        {
            again.Frames(40);
            Assert.Null(again.engine.ui.Click(again.engine.Find("Canvas/uiArea/mainMenu/stats")));
            again.Frames(30);
            var box = again.engine.Find("Canvas/uiArea/statsMenu/mode0");
            Assert.Equal(new[] { "watch2" }, box.Children.Where(c => c.activeInHierarchy && c.name.StartsWith("watch")).Select(c => c.name));
            Assert.Null(again.engine.ui.Click(again.engine.Find("Canvas/uiArea/statsMenu/mode0/watch2")));
            Assert.NotNull(gc2.watched);
            while (!gc2.watched.done) again.Frames(60);
            Assert.True(gc2.watched.reachedEnd, gc2.watched.parted);
            gc2.watchLeave();
            Assert.Equal(Menus.Stats, gc2.menu);

            // A kept file that was changed is refused with its reason, and nothing else happens.
            string best = gc2.replays.path(replayShelf.bestName(2));
            var bytes = File.ReadAllBytes(best);
            bytes[^40] ^= 1;
            File.WriteAllBytes(best, bytes);
            gc2.watchBest(2);
            Assert.Null(gc2.watched);
            Assert.Contains("checksum", gc2.popupMessage);
        }
        finally
        {
            again.Dispose();
            Directory.Delete(dir, true);
        }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target));
            File.Copy(f, target);
        }
    }

    [Fact]
    public void SharingPutsTheRunsReplayBesideItsPictureAndNamesIt()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        PlayToSettlement(w, gc, 16);
        // At once, while the worker may still be packing the replay: the copy follows it on the worker.
        gc.socialShare();
        for (int f = 0; f < 120 && gc.popupType == PopupKinds.None; f++) w.Frames(1);
        Assert.True(gc.replays.Flush());

        Assert.True(gc.shareSavedTitle == gc.popupTitle, $"popup {gc.popupType} '{gc.popupTitle}' menu {gc.menu}; log: {string.Join(" | ", w.engine.log.lines)}");
        var picture = Assert.Single(Directory.GetFiles(w.engine.files.picturesPath, "*.png"));
        var replay = Assert.Single(Directory.GetFiles(w.engine.files.picturesPath, "*" + replayShelf.extension));
        Assert.Equal(Path.ChangeExtension(picture, replayShelf.extension), replay);
        Assert.Equal(File.ReadAllBytes(gc.replays.path(replayShelf.lastRunName)), File.ReadAllBytes(replay));
        Assert.Contains(picture, gc.popupMessage);
        Assert.Contains(replay, gc.popupMessage);
    }

    /// <summary>
    /// Watching, paused and after the run's end, allocates nothing a frame. (While it plays, a frame costs
    /// what the replay's own game frame costs: the game's steady frames are tested on their own.)
    /// </summary>
    [Fact]
    public void SteadyFramesOfWatchingAllocateNothing()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(1);
        var r = PlayToSettlement(w, gc, 2, 1f / 60f);
        gc.watchLastRun();
        var watched = gc.watched;
        Assert.NotNull(watched);
        w.Frames(60);

        // As in the other steady-frame tests, the runtime may allocate once while it warms up (tiered
        // compilation, later on a loaded machine): a frame that allocates shows in every window.
        long Bytes(int frames)
        {
            var windows = new long[3];
            for (int i = 0; i < windows.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                w.Frames(frames / windows.Length);
                windows[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return windows.Min();
        }
        gc.watchPause();
        w.Frames(30);
        int at = watched.frame;
        long paused = Bytes(300);
        Assert.Equal(at, watched.frame);
        gc.watchPause();
        while (!watched.done) w.Frames(1);
        Assert.True(watched.reachedEnd, watched.parted);
        w.Frames(30);
        long ended = Bytes(300);
        Assert.True(paused == 0 && ended == 0, $"{paused} bytes in the quietest 100 paused frames, {ended} in the quietest 100 after the end");
    }
}
