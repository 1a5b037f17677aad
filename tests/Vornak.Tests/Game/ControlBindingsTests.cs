using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// The player's own keys and pad buttons, bound on the Game settings page of the real scene: a run
/// answers them (and no longer the old ones), the menus' keys cannot be taken, the defaults come back,
/// and they are kept in the desktop settings file, never trusted blindly from it.
/// </summary>
[Collection("standard error")]
public class ControlBindingsTests
{
    const string page = "Canvas/uiArea/controlsMenu/";

    static (TestWorld w, gameController gc) OnTheGamePage(string existingDir = null)
    {
        var (w, gc) = SceneFixture.Start(g => g.playerLevel = 5000, existingDir);
        w.Frames(2);
        gc.setMenu(Menus.Settings);
        gc.setMenu(Menus.Controls);
        w.Frames(60);
        return (w, gc);
    }

    static string Label(TestWorld w, string control) => w.engine.Find(page + control + "/label").GetComponent<UIText>().text;
    static string Status(gameController gc) => gc.bindingStatus.text;

    /// <summary>From the settings page into a run, with the character at rest on the left wall.</summary>
    static void ToTheWall(TestWorld w, gameController gc)
    {
        SceneFixture.DefuseObstacles(gc);
        gc.startGame(1);
        var pc = gc.playerScr;
        for (int f = 0; pc.playerState != "wall" || MathF.Abs(pc.transform.position.Y - 2f) > 0.001f; f++)
        {
            Assert.True(f < 2000, $"not on the wall: {pc.playerState}");
            w.engine.Frame(1f / 60f);
        }
    }

    /// <summary>One event held for a frame on the wall: the character's state after it.</summary>
    static string Jump(TestWorld w, gameController gc, string down)
    {
        var up = down.Replace(" down ", " up ");
        RunFlowTests.Play(w, $"0 {down}\n1 {up}\n", 2);
        return gc.playerScr.playerState;
    }

    [Theory]
    // control pressed on the page, the event that binds, the event that now jumps, the old one (which no longer does), the jump
    [InlineData("hopKey", "key down k", "key down k", "key down space", "small")]
    [InlineData("leapRightKey", "key down l", "key down l", "key down d", "long")]
    [InlineData("hopButton", "pad 0 down faceup", "pad 0 down faceup", "pad 0 down facedown", "small")]
    [InlineData("leapRightButton", "pad 0 down select", "pad 0 down select", "pad 0 down rightshoulder", "long")]
    public void ABindingMadeOnThePageIsWhatTheRunAnswers(string control, string bind, string now, string old, string jump)
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        RunFlowTests.Play(w, $"0 click {page}{control}\n", 2);
        Assert.Equal("...", Label(w, control));
        RunFlowTests.Play(w, $"0 {bind}\n1 {bind.Replace(" down ", " up ")}\n", 3);
        Assert.NotEqual("...", Label(w, control));
        Assert.Contains(" is now ", Status(gc));
        Assert.Equal(Menus.Controls, gc.menu);

        ToTheWall(w, gc);
        Assert.Equal("wall", Jump(w, gc, old));
        Assert.Equal(jump, Jump(w, gc, now));
    }

    [Fact]
    public void TheTextsNameTheBindingsInForce()
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down k\n3 key up k\n5 click {page}pauseButton\n7 pad 0 down faceup\n8 pad 0 up faceup\n", 10);
        var text = w.engine.Find(page + "controlsText").GetComponent<UIText>().text;
        Assert.Contains("K hops", text);
        Assert.DoesNotContain("Space hops", text);
        Assert.Contains("Upper button pauses", text);
        Assert.Contains("F11 or Alt+Enter", text);

        // The first help of a run, for keys and for a pad.
        RunFlowTests.Play(w, "0 key down k\n1 key up k\n", 2);
        gc.startGame(0);
        w.Frames(2);
        Assert.StartsWith("<color=#ffe9a8>HOP</color>  K\n", gc.tutorialKeys.text);
        gc.playerScr.gameEnd();
        w.Frames(30);
        RunFlowTests.Play(w, "0 pad 0 down select\n1 pad 0 up select\n", 2);
        gc.startGame(0);
        w.Frames(2);
        Assert.EndsWith("PAUSE</color>  Upper button", gc.tutorialKeys.text);
    }

    [Theory]
    // control, what is pressed while it waits, the line it gives (null: the wait is given up)
    [InlineData("leapLeftKey", "key down space", "Space is already Hop.")]
    [InlineData("hopKey", "key down return", "Return stays for the menus.")]
    [InlineData("hopKey", "key down up", "Up stays for the menus.")]
    [InlineData("pauseKey", "key down escape", null)]
    [InlineData("leapLeftButton", "pad 0 down facedown", "Lower button is already Hop.")]
    [InlineData("hopButton", "pad 0 down dpadleft", "D-pad left stays for the menus.")]
    [InlineData("hopButton", "pad 0 down faceright", null)]
    [InlineData("hopKey", "touch down 5 5", null)]
    public void TheMenusKeysAndAnotherActionsKeyAreRefused(string control, string press, string said)
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        var before = gc.bindings.Copy();
        string focused = w.engine.ui.focus.current?.gameObject.path;
        RunFlowTests.Play(w, $"0 click {page}{control}\n", 2);
        var release = press.StartsWith("touch") ? "touch up" : press.Replace(" down ", " up ");
        RunFlowTests.Play(w, $"0 {press}\n1 {release}\n", 3);
        Assert.True(gc.bindings.SameAs(before), "the bindings changed");
        // While it waits the menus' keys are its own: nothing went back, moved or was pressed.
        Assert.Equal(Menus.Controls, gc.menu);
        Assert.Equal(PopupKinds.None, gc.popupType);
        if (!press.StartsWith("touch")) Assert.Equal(focused, w.engine.ui.focus.current?.gameObject.path);
        if (said == null)
        {
            Assert.Equal(-1, gc.bindingAction);
            Assert.NotEqual("...", Label(w, control));
            return;
        }
        Assert.StartsWith(said, Status(gc));
        // A refusal keeps the wait: the next key or button that is free binds.
        bool pad = control.EndsWith("Button");
        RunFlowTests.Play(w, pad ? "0 pad 0 down faceup\n1 pad 0 up faceup\n" : "0 key down k\n1 key up k\n", 2);
        Assert.Equal(pad ? "Upper button" : "K", Label(w, control));
    }

    [Fact]
    public void TheDefaultsComeBackAndTheFileKeepsNoControlsThen()
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        var file = DesktopSettings.PathIn(w.engine.files.persistentDataPath);
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down k\n3 key up k\n", 4);
        Assert.Contains("\"hop\": \"k\"", File.ReadAllText(file));
        RunFlowTests.Play(w, $"0 click {page}resetBindings\n", 2);
        Assert.True(gc.bindings.isDefault);
        Assert.Equal("Space", Label(w, "hopKey"));
        Assert.DoesNotContain("controls", File.ReadAllText(file));
    }

    /// <summary>Another launch on the same data folder, reading its desktop settings as the program does.</summary>
    static (TestWorld w, gameController gc) Relaunch(string dir, DevLog log = null)
    {
        var w = new TestWorld(existingDir: dir);
        w.engine.desktop = DesktopSettings.Load(w.engine.files.persistentDataPath, log ?? new DevLog { echo = false });
        var gc = w.LoadGame();
        w.Frames(2);
        return (w, gc);
    }

    [Fact]
    public void BindingsAreKeptForTheNextLaunch()
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down k\n3 key up k\n5 click {page}pauseButton\n7 pad 0 down faceup\n8 pad 0 up faceup\n", 10);
        var (w2, gc2) = Relaunch(w.dir);
        using (w2)
        {
            Assert.True(gc2.bindings.SameAs(gc.bindings));
            Assert.Equal(InputState.KeyIndex("k"), gc2.bindings.keys[Controls.Hop]);
            Assert.Equal(PadButton.FaceUp, gc2.bindings.buttons[Controls.Pause]);
            Assert.Equal(PopupKinds.None, gc2.popupType);
            ToTheWall(w2, gc2);
            Assert.Equal("small", Jump(w2, gc2, "key down k"));
        }
    }

    public static TheoryData<string> BadControls => new()
    {
        "5",
        "{ \"keys\": [\"k\"] }",
        "{ \"keys\": { \"hop\": 7 } }",
        "{ \"keys\": { \"hop\": null } }",
        "{ \"keys\": { \"hop\": \"jump\" } }",
        "{ \"keys\": { \"fly\": \"k\" } }",
        "{ \"keys\": { \"hop\": \"a\" } }",
        "{ \"keys\": { \"hop\": \"k\", \"pause\": \"k\" } }",
        "{ \"keys\": { \"hop\": \"k\", \"hop\": \"l\" } }",
        "{ \"keys\": { \"hop\": \"escape\" } }",
        "{ \"keys\": { \"hop\": \"pad.faceup\" } }",
        "{ \"keys\": { \"hop\": \"" + new string('k', 100000) + "\" } }",
        "{ \"keys\": { \"" + new string('h', 100000) + "\": \"k\" } }",
        "{ \"keys\": { " + string.Join(", ", Enumerable.Range(0, 40).Select(i => $"\"a{i}\": \"k\"")) + " } }",
        "{ \"pad\": { \"hop\": \"trigger\" } }",
        "{ \"pad\": { \"hop\": \"dpadleft\" } }",
        "{ \"pad\": { \"hop\": \"faceup\", \"leapLeft\": \"faceup\" } }",
        "{ \"pad\": \"faceup\" }",
    };

    [Theory]
    [MemberData(nameof(BadControls))]
    public void BadControlsInTheFileGiveTheDefaultsAndSaySoOnceKeepingTheRest(string controls)
    {
        using var first = new TestWorld();
        var dir = first.engine.files.persistentDataPath;
        Directory.CreateDirectory(dir);
        var file = DesktopSettings.PathIn(dir);
        File.WriteAllText(file, "{ \"window\": { \"width\": 400, \"height\": 700, \"x\": 10, \"y\": 20, \"fullscreen\": false },"
            + " \"volume\": { \"music\": 40, \"effects\": 60 }, \"controls\": " + controls + " }");
        var log = new DevLog { echo = false };
        var (w, gc) = Relaunch(first.dir, log);
        using (w)
        {
            Assert.True(gc.bindings.isDefault);
            Assert.Equal("Space", Label(w, "hopKey"));
            // The rest of the file stands.
            Assert.Equal((40, 60, 400), (w.engine.desktop.musicVolume, w.engine.desktop.effectsVolume, w.engine.desktop.window?.width));
            w.Frames(60);
            Assert.Equal("Controls Reset", gc.popupTitle);
            var line = Assert.Single(w.engine.log.lines, l => l.Contains("cannot be used"));
            Assert.True(line.Length < 600, "the log line carries the whole bad value");
            Assert.Single(Directory.GetFiles(dir, DesktopSettings.fileName + ".damaged-*"));
        }
        // Said once: the file now holds the defaults (no controls) and the rest as it was.
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.False(doc.RootElement.TryGetProperty("controls", out _));
        Assert.Equal(40, doc.RootElement.GetProperty("volume").GetProperty("music").GetInt32());
        var (w3, gc3) = Relaunch(first.dir);
        using (w3)
        {
            w3.Frames(60);
            Assert.NotEqual("Controls Reset", gc3.popupTitle);
        }
    }

    [Theory]
    // keys pressed from the page's first control (Music): the control focused after them
    [InlineData("down down down down down", "hopKey")]
    [InlineData("down down down down down right", "hopButton")]
    [InlineData("down down down down down right down down down", "pauseButton")]
    [InlineData("down down down down down down down down", "pauseKey")]
    [InlineData("down down down down down down down down down", "resetBindings")]
    [InlineData("down down down down down down down down down up", "pauseKey")]
    [InlineData("down down down down down down down down down down", "tutorialButton")]
    public void TheFocusWalksTheRowsByWhereTheyStand(string keys, string focused)
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        Assert.Equal(page + "musicToggle", w.engine.ui.focus.current?.gameObject.path);
        int f = 0;
        var script = string.Concat(keys.Split(' ').Select(k => $"{f++ * 3} key down {k}\n{f * 3 - 2} key up {k}\n"));
        RunFlowTests.Play(w, script, f * 3);
        Assert.Equal(page + focused, w.engine.ui.focus.current?.gameObject.path);
    }

    /// <summary>Plays until the run is settled with the keys given for hop, leap left, leap right and pause.</summary>
    static runRecording PlayWith(TestWorld w, gameController gc, string[] keys, int seed, out int jumps)
    {
        var rng = new Random(seed);
        var input = w.engine.input;
        int settled = gc.recorder.settlementCount;
        jumps = 0;
        string last = gc.playerScr.playerState;
        for (int f = 0; f < 20000; f++)
        {
            double u = rng.NextDouble();
            if (u < 0.04) input.SetKey(keys[0], true);
            else if (u < 0.07) input.SetKey(gc.playerScr.playerDirect == 1 ? keys[2] : keys[1], true);
            else if (u < 0.072 || (gc.gamePause && !gc.resuming && u < 0.1)) input.SetKey(keys[3], true);
            else if (u < 0.5) foreach (var k in keys) input.SetKey(k, false);
            w.engine.Frame((float)(1.0 / 300 + rng.NextDouble() * (1.0 / 50 - 1.0 / 300)));
            var state = gc.playerScr.playerState;
            if (state != last && state is "small" or "long") jumps++;
            last = state;
            if (gc.recorder.settlementCount > settled) return gc.lastRun;
        }
        throw new Xunit.Sdk.XunitException("no settlement");
    }

    static replayPlayer Replay(byte[] file, out string problem) =>
        replayPlayer.Open(runRecording.Decode(file), new ResourceStore(ResourceStore.FindContentRoot()), "test", out problem);

    static void AssertReachesItsEnd(byte[] file)
    {
        using var p = Replay(file, out var problem);
        Assert.Null(problem);
        while (p.Step()) { }
        Assert.True(p.reachedEnd, $"parted at frame {p.partedAt} of {p.frameCount}: {p.parted}");
    }

    [Fact]
    public void ARunPlayedWithBoundKeysReplaysTheSameWhereTheDefaultsAreInForce()
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down k\n3 key up k\n5 click {page}leapLeftKey\n7 key down j\n8 key up j\n"
            + $"10 click {page}leapRightKey\n12 key down l\n13 key up l\n15 click {page}pauseKey\n17 key down o\n18 key up o\n", 20);
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = PlayWith(w, gc, new[] { "k", "j", "l", "o" }, 7, out int jumps);
        Assert.True(jumps >= 3, $"the bound keys jumped {jumps} times");
        Assert.Equal(InputState.KeyIndex("k"), r.bindings.keys[Controls.Hop]);
        // The watching game is a fresh one, with the default controls of its own empty data folder.
        AssertReachesItsEnd(r.Encode());
    }

    /// <summary>The file an older game wrote for a run: no controls in it, and format 1.</summary>
    static byte[] AsFormat1(runRecording r)
    {
        Assert.True(r.bindings.isDefault);
        var file = r.Encode();
        byte[] payload;
        using (var br = new BrotliStream(new MemoryStream(file, 6, file.Length - 6 - 32), CompressionMode.Decompress))
        using (var m = new MemoryStream())
        {
            br.CopyTo(m);
            payload = m.ToArray();
        }
        var block = new List<byte> { Controls.count };
        void Str(string s) { block.Add((byte)s.Length); block.AddRange(System.Text.Encoding.UTF8.GetBytes(s)); }
        for (int a = 0; a < Controls.count; a++)
        {
            Str(Controls.names[a]);
            Str(Controls.defaultKeys[a]);
            Str(GamepadMap.NameOf(Controls.defaultButtons[a]));
        }
        int at = payload.AsSpan().IndexOf(block.ToArray());
        Assert.True(at > 0, "no controls block in the payload");
        var older = payload.Take(at).Concat(payload.Skip(at + block.Count)).ToArray();
        using var outStream = new MemoryStream();
        outStream.Write(file, 0, 4);
        outStream.Write(new byte[] { 1, 0 });
        using (var bw = new BrotliStream(outStream, CompressionLevel.SmallestSize, leaveOpen: true)) bw.Write(older);
        var body = outStream.ToArray();
        return body.Concat(SHA256.HashData(body)).ToArray();
    }

    [Fact]
    public void AReplayFromBeforeBindingsPlaysWithTheDefaults()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = ReplayTests.PlayToSettlement(w, gc, 3);
        var older = AsFormat1(r);
        Assert.True(runRecording.Decode(older).bindings.isDefault);
        AssertReachesItsEnd(older);
    }

    [Fact]
    public void ARecordedSessionCarriesItsBindingsToItsReplay()
    {
        using var w = new TestWorld();
        string Run(string data, string script, string record = null)
        {
            var dump = Path.Combine(w.dir, Guid.NewGuid().ToString("N") + ".json");
            var args = new List<string> { "--headless", "--script", script, "--data-dir", data, "--cache-dir", data + "-cache", "--dump-state", dump };
            if (record != null) args.AddRange(new[] { "--record", record });
            Assert.Equal(0, Vornak.App.Program.Main(args.ToArray()));
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            return doc.RootElement.GetProperty("playerController").GetRawText();
        }
        var script = Path.Combine(w.dir, "play.script");
        File.WriteAllText(script, "40 press playButton\n60 press setGameMode 0\n80 press startGame 0\n"
            + string.Concat(Enumerable.Range(0, 20).Select(i => $"{120 + 30 * i} key down k\n{126 + 30 * i} key up k\n")) + "800 quit\n");
        var bound = Path.Combine(w.dir, "bound");
        Directory.CreateDirectory(bound);
        File.WriteAllText(DesktopSettings.PathIn(bound), "{ \"controls\": { \"keys\": { \"hop\": \"k\" } } }");
        var recording = Path.Combine(w.dir, "session.script");
        var played = Run(bound, script, recording);
        Assert.Contains("0 datafile desktop.json ", File.ReadAllText(recording));
        int Hops(string dump) => JsonDocument.Parse(dump).RootElement.GetProperty("smallJumps").GetInt32();
        Assert.True(Hops(played) > 0);
        // Where k is not bound the same keys make no hop; the replay, in a folder of its own, makes this run again.
        Assert.Equal(0, Hops(Run(Path.Combine(w.dir, "plain"), script)));
        Assert.Equal(played, Run(Path.Combine(w.dir, "replay"), recording));
    }

    [Theory]
    // key: its bit in recordings; older files hold the first 21, so none of these may ever move
    [InlineData("space", 0)]
    [InlineData("p", 3)]
    [InlineData("d", 7)]
    [InlineData("s", 11)]
    [InlineData("rightsuper", 20)]
    [InlineData("pad.facedown", 21)]
    [InlineData("pad.select", 32)]
    public void AKeysBitInARecordingStaysWhereItWas(string key, int bit) => Assert.Equal(bit, InputState.KeyIndex(key));

    [Theory]
    // what a recording's controls are changed to before it is written: read back, it is refused
    [InlineData("hop=leapLeft")]
    [InlineData("hop=escape")]
    [InlineData("pause=dpadup")]
    public void ARecordingWhoseControlsTheGameCannotPlayWithIsRefused(string change)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        var r = ReplayTests.PlayToSettlement(w, gc, 4).Copy();
        var (action, to) = (Controls.ActionOf(change.Split('=')[0]), change.Split('=')[1]);
        if (Controls.ActionOf(to) >= 0) r.bindings.keys[action] = r.bindings.keys[Controls.ActionOf(to)];
        else if (GamepadMap.TryButton(to, out var b)) r.bindings.buttons[action] = b;
        else r.bindings.keys[action] = InputState.KeyIndex(to);
        var e = Assert.Throws<FormatException>(() => runRecording.Decode(r.Encode()));
        Assert.Contains("its controls", e.Message);
    }

    [Theory]
    // with keys only, or a pad only: walk to the hop row's control, press it, then what binds; what now hops
    [InlineData("key down down|key down down|key down down|key down down|key down down|key down return|key down k", "key down k")]
    [InlineData("pad 0 down dpaddown|pad 0 down dpaddown|pad 0 down dpaddown|pad 0 down dpaddown|pad 0 down dpaddown|pad 0 down dpadright"
        + "|pad 0 down facedown|pad 0 down faceup", "pad 0 down faceup")]
    public void APlayerWithoutAPointerBindsToo(string steps, string hops)
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        var events = steps.Split('|');
        RunFlowTests.Play(w, string.Concat(events.Select((e, i) => $"{i * 4} {e}\n{i * 4 + 1} {e.Replace(" down ", " up ")}\n")), events.Length * 4);
        Assert.Equal(-1, gc.bindingAction);
        Assert.Contains(" is now ", Status(gc));
        ToTheWall(w, gc);
        Assert.Equal("small", Jump(w, gc, hops));
    }

    [Fact]
    public void AltEnterWhileAKeyIsAwaitedIsTheWindowsAndBindsNothing()
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down leftalt\n3 key down return\n4 key up return\n5 key up leftalt\n", 7);
        // Still waiting, with nothing refused: the prompt stands as it was.
        Assert.Equal(Controls.Hop, gc.bindingAction);
        Assert.Equal(gc.bindKeyPrompt.Replace("%", "Hop"), Status(gc));
        Assert.True(gc.bindings.isDefault);
    }
}
