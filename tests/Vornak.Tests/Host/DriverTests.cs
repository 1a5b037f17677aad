/*
 * Tests the scripted input driver, the command line and the state dump of headless runs. Some
 * tests parse a script and apply it to a small button scene, where Apply for a frame comes before
 * the engine's Frame so that the engine sees that frame's input. Others call Program.Main with a
 * script file and read the JSON dump it writes. Exit codes tell the failures apart: 2 for a bad
 * command line or a script that cannot be parsed, 1 for an event that cannot be carried out during
 * the run.
 */
using System.Numerics;
using System.Text.Json;
using Vornak.Platform;

namespace Vornak.Tests.Host;

// Some of these runs write to standard error, which another test class captures.
[Collection("standard error")]
public class DriverTests
{
    [Theory]
    [InlineData("10 key down jump", "s.txt:1: unknown key 'jump'")]
    [InlineData("# fine\n\nten key down space", "s.txt:3: a line starts with a frame number")]
    [InlineData("5 touch down 10", "s.txt:1: touch down needs X Y")]
    [InlineData("5 click 10 y", "s.txt:1: click needs a path, or X Y")]
    [InlineData("5 press", "s.txt:1: unknown or malformed event")]
    [InlineData("5 focus away", "s.txt:1: unknown or malformed event")]
    [InlineData("5", "s.txt:1: an event follows the frame number")]
    public void MalformedLinesAreNamed(string script, string expected)
    {
        var e = Assert.Throws<DriverScriptException>(() => DriverScript.Parse(script, "s.txt"));
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>
    /// Help and version end with 0 since they were asked for; a bad value, an unknown option or a
    /// script that cannot be found ends with 2.
    /// </summary>
    [Theory]
    [InlineData(2, "--frames", "x")]
    [InlineData(2, "--size", "10x10")]
    [InlineData(2, "--fps", "0")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--headless", "--script", "/nonexistent/vornak/script.txt")]
    [InlineData(0, "--help")]
    [InlineData(0, "--version")]
    public void CommandLineFaultsExitWithTwoBeforeAnythingStarts(int code, params string[] args)
    {
        Assert.Equal(code, Vornak.App.Program.Main(args));
    }

    [Fact]
    public void MalformedScriptFileExitsWithTwo()
    {
        using var w = new TestWorld();
        var script = Path.Combine(w.dir, "bad.txt");
        // The first line is valid and the second is not. The exit code is 2, not the 1 of an event
        // that fails in mid-run, because parsing rejects the script as a whole.
        File.WriteAllText(script, "0 key down space\n1 wiggle\n");
        Assert.Equal(2, Vornak.App.Program.Main(new[] { "--headless", "--frames", "5", "--script", script, "--data-dir", w.dir }));
    }

    /// <summary>
    /// Records what reaches a behaviour. The buttons name it by the strings "Panel" and "open", so
    /// renaming the class or the method breaks the scene without a compile error.
    /// </summary>
    sealed class Panel : Behaviour
    {
        /// <summary>
        /// An opened of -1 means that no handler has run, since the buttons pass only 3 and 9.
        /// </summary>
        public int opened = -1, focusLost, spaceDowns, spaceFrames;
        public void open(int menu) => opened = menu;
        public override void OnFocusChanged(bool hasFocus) { if (!hasFocus) focusLost++; }
        public override void OnFrame()
        {
            // GetKeyDown counts once for each press, GetKey once for each frame the key is held;
            // the key test tells them apart by these two counters.
            if (input.GetKeyDown("space")) spaceDowns++;
            if (input.GetKey("space")) spaceFrames++;
        }
    }

    static SceneObject UI(string name, Vector2 pos, Vector2 size, SceneObject parent, params Component[] comps)
    {
        var o = TestWorld.Obj(name, comps);
        var r = new UIRect { anchoredPosition = pos, sizeDelta = size };
        o.AddComponent(r);
        o.SetParent(parent);
        return o;
    }

    (TestWorld w, Panel panel, SceneObject cover) ButtonScene()
    {
        // Builds a canvas with play at the centre and quit 300 units below it. The caller receives
        // the world undisposed and must dispose it.
        var w = new TestWorld();
        var panel = new Panel();
        var canvas = TestWorld.Obj("Canvas", new Canvas(), panel);
        // The argument is text in the scene and arrives in open as an int: "3" for play, "9" for
        // quit.
        var play = UI("play", new Vector2(0, 0), new Vector2(200, 100), canvas, new UIImage(),
            new UIButton { onClick = { new UIHandler { target = canvas, component = "Panel", method = "open", argument = "3" } } });
        var quit = UI("quit", new Vector2(0, -300), new Vector2(200, 100), canvas, new UIImage(),
            new UIButton { onClick = { new UIHandler { target = canvas, component = "Panel", method = "open", argument = "9" } } });
        // Twice the size of quit in both directions and at the same centre, so it hides the button
        // wholly. It is added last, which puts it on top, and stays inactive until a test wants
        // quit covered.
        var cover = UI("cover", new Vector2(0, -300), new Vector2(400, 200), canvas, new UIImage());
        cover.SetActive(false);
        w.engine.AddRoots(canvas);
        // One frame runs before any script is applied. The frame numbers in the scripts are
        // whatever a test passes to Apply, so they need not match this one.
        w.Frames(1);
        return (w, panel, cover);
    }

    [Fact]
    public void ClickAndPressReachTheControlAsAPointerWould()
    {
        var (w, panel, cover) = ButtonScene();
        // The world comes out of a tuple, so this discard-like variable exists only to dispose it
        // when the test ends.
        using var _ = w;
        // No engine frame follows, yet the panel is checked at once: a click on a path and a press
        // by handler name both take effect inside Apply.
        DriverScript.Parse("1 click Canvas/play").Apply(1, w.engine, null);
        Assert.Equal(3, panel.opened);
        DriverScript.Parse("1 press open 9").Apply(1, w.engine, null);
        Assert.Equal(9, panel.opened);

        cover.SetActive(true);
        var e = Assert.Throws<DriverScriptException>(() => DriverScript.Parse("\n4 click Canvas/quit", "t").Apply(4, w.engine, null));
        Assert.Contains("t:2:", e.Message);
        Assert.Contains("covered by Canvas/cover", e.Message);
        // The method exists but no button calls it with 5, so the argument is part of what a press
        // looks for.
        var p = Assert.Throws<DriverScriptException>(() => DriverScript.Parse("4 press open 5", "t").Apply(4, w.engine, null));
        Assert.Contains("t:1:", p.Message);
        // Still 9 from the press before: neither failed event called a handler.
        Assert.Equal(9, panel.opened);
    }

    [Theory]
    // a line, the control it reaches: a path or a point, for the left and the right button alike
    [InlineData("1 click Canvas/play", 3)]
    [InlineData("1 click 270 480", 3)]
    [InlineData("1 click 270 705", 9)]
    [InlineData("1 click 10 10", -1)]
    public void ClickTakesAPathOrAPoint(string line, int opened)
    {
        var (w, panel, _) = ButtonScene();
        using var __ = w;
        var script = DriverScript.Parse(line);
        // The click falls on frame 1 and the further frames let it play out. Afterwards the script
        // must be finished and no touch may remain down. The point 10 10 lies outside both
        // buttons, so opened keeps its -1.
        for (int f = 1; f <= 3; f++) { script.Apply(f, w.engine, null); w.engine.Frame(1 / 60f); }
        Assert.True(script.finished);
        Assert.Equal(opened, panel.opened);
        Assert.Equal(0, w.engine.input.touchCount);
    }

    [Theory]
    [InlineData("1 rightclick 270 705")]
    [InlineData("1 rightclick Canvas/quit")]
    public void RightClickTakesAPointOrAPath(string line)
    {
        var (w, _, _) = ButtonScene();
        using var __ = w;
        DriverScript.Parse(line).Apply(1, w.engine, null);
        w.engine.Frame(1 / 60f);
        // The point 270 705 is given from the top, while pointerPosition counts from the bottom:
        // 960 - 705 = 255. The path to quit must lead to the same place.
        Assert.True(w.engine.input.secondaryDown);
        // 300 canvas units below the centre are 225 pixels at 540 x 960
        Assert.Equal(new Vector2(270, 255), w.engine.input.pointerPosition);
    }

    [Fact]
    public void PointerPressAndReleaseOverAButtonCallsItsHandler()
    {
        var (w, panel, _) = ButtonScene();
        using var __ = w;
        // Screen 540x960: the canvas centre is the screen centre; script points count from the top left.
        var script = DriverScript.Parse("2 touch down 270 480\n4 touch up");
        // The touch goes down on frame 2 and up on frame 4, with an engine frame after each step,
        // so the button gets a press and a release through the ordinary input path.
        for (int f = 2; f <= 5; f++) { script.Apply(f, w.engine, null); w.engine.Frame(1 / 60f); }
        Assert.Equal(3, panel.opened);
    }

    [Fact]
    public void ATouchCountsItsYFromTheTopOfTheWindow()
    {
        var (w, panel, _) = ButtonScene();
        using var __ = w;
        // 300 canvas units below the centre are 225 pixels at 540 x 960: 705 from the top.
        var script = DriverScript.Parse("2 touch down 270 705\n4 touch up");
        // Only the first frame is run here, because the touch has to be read while it is still
        // down.
        script.Apply(2, w.engine, null);
        w.engine.Frame(1 / 60f);
        Assert.Equal(new Vector2(270, 255), w.engine.input.GetTouch(0).position);
        // Frame 4 lifts the touch over quit, which shows that the flipped position also hits the
        // right button.
        for (int f = 3; f <= 5; f++) { script.Apply(f, w.engine, null); w.engine.Frame(1 / 60f); }
        Assert.Equal(9, panel.opened);
    }

    [Theory]
    // script, frames, exit code, frames run
    [InlineData("", "0", 0, 0)]
    [InlineData("2 click Canvas/uiArea/noSuchControl\n", "10", 1, 2)]
    [InlineData("2 press noSuchHandler\n", "10", 1, 2)]
    public void ZeroFramesIsARunAndADriverEventThatCannotBeDoneFailsIt(string script, string frames, int code, int ran)
    {
        using var w = new TestWorld();
        var path = Path.Combine(w.dir, "s.txt");
        File.WriteAllText(path, script);
        var dump = Path.Combine(w.dir, "state.json");
        // The dump is written even when the run fails. Frames count from 0, so an event refused at
        // frame 2 leaves two frames done, 0 and 1, and the dump says 2.
        Assert.Equal(code, Vornak.App.Program.Main(new[] { "--headless", "--frames", frames, "--script", path,
            "--data-dir", Path.Combine(w.dir, "d"), "--cache-dir", Path.Combine(w.dir, "c"), "--dump-state", dump }));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(ran, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void KeysAndFocusReachBehaviours()
    {
        var (w, panel, _) = ButtonScene();
        using var __ = w;
        // Space is down on frames 2, 3 and 4 and released on 5: one key-down and three held
        // frames. The clipboard event takes the rest of its line, with colon, space and comma.
        var script = DriverScript.Parse("2 key down space\n5 key up space\n6 focus lost\n7 focus gained\n8 clipboard code: 1,2");
        for (int f = 2; f <= 9; f++) { script.Apply(f, w.engine, null); w.engine.Frame(1 / 60f); }
        Assert.Equal(1, panel.spaceDowns);
        Assert.Equal(3, panel.spaceFrames);
        Assert.Equal(1, panel.focusLost);
        Assert.Equal("code: 1,2", w.engine.clipboard.GetText());
    }

    [Fact]
    public void HeadlessRunDumpsTheControllerAfterStartUp()
    {
        using var w = new TestWorld();
        var dump = Path.Combine(w.dir, "state.json");
        var script = Path.Combine(w.dir, "s.txt");
        File.WriteAllText(script, "3 clipboard hello\n");
        // The data folder does not exist yet, so the dump shows a new player's state: sixteen high
        // scores of zero.
        int code = Vornak.App.Program.Main(new[] { "--headless", "--frames", "600", "--data-dir", Path.Combine(w.dir, "d"),
            "--cache-dir", Path.Combine(w.dir, "c"), "--seed", "7", "--script", script, "--dump-state", dump });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        var gc = root.GetProperty("gameController");
        Assert.Equal(new int[16], gc.GetProperty("highScores").EnumerateArray().Select(e => e.GetInt32()).ToArray());
        Assert.Equal(14999, gc.GetProperty("maxLvl").GetInt32());
        Assert.Equal(-1, gc.GetProperty("secretMsgCount").GetInt32());
        Assert.Equal(108, gc.GetProperty("charNames").GetArrayLength());
        Assert.Equal(new[] { "Easy", "Normal", "Hard", "Expert" }, gc.GetProperty("difficultyNames").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains(67, gc.GetProperty("unlockedChars").EnumerateArray().Select(e => e.GetInt32()));
        Assert.True(root.TryGetProperty("playerController", out _));
        Assert.True(root.GetProperty("stageGen").GetProperty("stages").GetArrayLength() > 0);
        // The 0.5625 is the window's width over its height, as in 540 / 960; the result is about
        // 4.9806, the same value the window shape test expects for that size.
        Assert.Equal(4.97 / 0.5625 / 1.774, root.GetProperty("camera").GetProperty("orthographicSize").GetDouble(), 4);
        Assert.Equal("hello", root.GetProperty("clipboard").GetString());
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void TheDumpGivesTheCharactersPositionAndVelocityMidJump()
    {
        using var w = new TestWorld();
        var dump = Path.Combine(w.dir, "state.json");
        var script = Path.Combine(w.dir, "s.txt");
        // a run from the menus, then a long jump held across
        File.WriteAllText(script, "0 click Canvas/uiArea/mainMenu/play\n2 press setGameMode 0\n4 press startGame 1\n150 key down right\n");
        // The run stops 25 frames after the right key goes down and the script never releases it,
        // so the dump catches the character in the air.
        int code = Vornak.App.Program.Main(new[] { "--headless", "--frames", "175", "--data-dir", Path.Combine(w.dir, "d"),
            "--cache-dir", Path.Combine(w.dir, "c"), "--script", script, "--dump-state", dump });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var pc = doc.RootElement.GetProperty("playerController");
        Assert.Equal("long", pc.GetProperty("playerState").GetString());
        var character = doc.RootElement.GetProperty("character");
        var p = character.GetProperty("position").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        var v = character.GetProperty("velocity").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        // Position is checked only to a range, since it depends on how far the jump has come;
        // velocity is compared closely.
        Assert.InRange(p[0], -1.9, 1.9);
        Assert.InRange(p[1], 2.0, 4.0);
        // The dump's velocity is the game's own speed value times 50, so 0.075 must appear as
        // 3.75. The vertical part is checked against the jump value in the same dump.
        Assert.Equal(0.075 * 50, v[0], 4);
        Assert.Equal(pc.GetProperty("jumpVeolcityY").GetDouble() * 50, v[1], 4);
    }

    [Theory]
    // the game's own switch reaches the game; the hosts' parser alone does not know it
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "--stage-editor" }, 14)]
    public void TheGamesOwnSwitchesComeFromTheProgram(string[] extra, int menu)
    {
        using var w = new TestWorld();
        var dump = Path.Combine(w.dir, "state.json");
        int code = Vornak.App.Program.Main(new[] { "--headless", "--frames", "10", "--data-dir", Path.Combine(w.dir, "d"),
            "--cache-dir", Path.Combine(w.dir, "c"), "--dump-state", dump }.Concat(extra).ToArray());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(menu, doc.RootElement.GetProperty("gameController").GetProperty("menu").GetInt32());
        // Without a switch there is nothing more to check; the rest reads extra[0].
        if (extra.Length == 0) return;
        // The hosts' parser refuses the switch by returning null with an error, so Main accepts it
        // only because the game handles its own switches.
        Assert.Null(HostOptions.Parse(extra, out var error));
        Assert.Equal($"unknown option '{extra[0]}'", error);
        var usage = Vornak.App.GameOptions.Usage;
        // The lower bound of 0 fails if the switch is missing from the usage text, where IndexOf
        // gives -1; the upper bound keeps it ahead of --help.
        Assert.InRange(usage.IndexOf(extra[0] + " ", StringComparison.Ordinal), 0, usage.IndexOf("  --help ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGameAddsSectionsOfItsOwnToTheDumpAndABrokenOneStaysApart()
    {
        using var w = new TestWorld();
        w.engine.AddRoots(TestWorld.Obj("probe"));
        w.engine.Find("probe").position = new Vector3(1.5f, -2f, 0f);
        // Each of the three bad sections breaks the JSON in its own way: an object left open by an
        // exception, an array never closed, and a name without a value. The good one stands among
        // them, so damage that leaked into its neighbours would show.
        w.engine.dumped.sections.Add(("throws", (e, json) => { json.WriteStartObject(); throw new InvalidOperationException("no"); }));
        w.engine.dumped.sections.Add(("probe", (e, json) => StateDump.WriteVector(json, e.Find("probe").position)));
        w.engine.dumped.sections.Add(("unclosed", (e, json) => json.WriteStartArray()));
        w.engine.dumped.sections.Add(("empty", (e, json) => { }));
        var dump = Path.Combine(w.dir, "state.json");
        StateDump.Write(w.engine, dump);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(new[] { 1.5, -2, 0 }, root.GetProperty("probe").EnumerateArray().Select(e => e.GetDouble()));
        foreach (var broken in new[] { "throws", "unclosed", "empty" })
        {
            // A broken section keeps its name with null for a value, so the whole dump still
            // parses, and the log says which section failed.
            Assert.Equal(JsonValueKind.Null, root.GetProperty(broken).ValueKind);
            Assert.Contains(w.engine.log.lines, l => l.StartsWith("[error] state dump: the section '" + broken + "'"));
        }
        // Three bad sections, three errors: each is counted once.
        Assert.Equal(3, root.GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// The tall windows here follow 4.97 / (width / height) / 1.774: 400x900 gives 4.97 / 0.4444 /
    /// 1.774 = 6.3036 and 320x480 gives 4.2024. The square and wide ones all get 4.74, whatever
    /// their size.
    /// </summary>
    [Theory]
    [InlineData("540x960", 4.9806)]
    [InlineData("400x900", 6.3036)]
    [InlineData("1280x720", 4.74)]
    [InlineData("800x800", 4.74)]
    [InlineData("320x480", 4.2024)]
    [InlineData("320x320", 4.74)]
    public void DumpShowsTheCameraSizeTheWindowShapeGets(string size, double camSize)
    {
        using var w = new TestWorld();
        var dump = Path.Combine(w.dir, "state.json");
        int code = Vornak.App.Program.Main(new[] { "--headless", "--size", size, "--frames", "30", "--data-dir", Path.Combine(w.dir, "d"),
            "--cache-dir", Path.Combine(w.dir, "c"), "--dump-state", dump });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(camSize, doc.RootElement.GetProperty("camera").GetProperty("orthographicSize").GetDouble(), 3);
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
    }
}
