/*
 * Drives the Bindings page of the loaded scene with scripted clicks, keys and pad presses, then
 * checks labels, status line, settings file and the character's answer. OnTheGamePage and
 * OnTheControlsPage bring a world to the right menu, ToTheWall starts a run and waits for a
 * resting character, and Jump sends one press and returns the resulting state. Relaunch opens a
 * second world on the same folder for what must outlive a session. In a script each line starts
 * with the frame on which its event happens.
 */
using System.Text.Json;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// The player's own keys and pad buttons, bound on the Controls page (under Settings, Game) of the real scene: a run
/// answers them (and no longer the old ones), the menus' keys cannot be taken, the defaults come back,
/// and they are kept in the desktop settings file, never trusted blindly from it.
/// </summary>
[Collection("standard error")]
public class ControlBindingsTests
{
    /// <summary>
    /// Ends in a slash so that a control's name can be appended; the layout test trims it to find
    /// the page itself.
    /// </summary>
    internal const string page = "Canvas/uiArea/bindingsMenu/";

    static (TestWorld w, gameController gc) OnTheGamePage(string existingDir = null)
    {
        var (w, gc) = SceneFixture.Start(g => g.playerLevel = 5000, existingDir);
        w.Frames(2);
        // The page reached here is Menus.Controls, while the one that holds the bindings is
        // Menus.Bindings, a further click away. The 30 frames give the menu time to settle before
        // anything on it is clicked.
        gc.setMenu(Menus.Settings);
        gc.setMenu(Menus.Controls);
        w.Frames(30);
        return (w, gc);
    }

    internal static (TestWorld w, gameController gc) OnTheControlsPage(string existingDir = null)
    {
        var (w, gc) = OnTheGamePage(existingDir);
        RunFlowTests.Play(w, "0 click Canvas/uiArea/controlsMenu/bindingsPageButton\n", 30);
        Assert.Equal(Menus.Bindings, gc.menu);
        return (w, gc);
    }

    static string Label(TestWorld w, string control) => w.engine.Find(page + control + "/label").GetComponent<UIText>().text;
    static string Status(gameController gc) => gc.bindingStatus.text;

    /// <summary>From the settings page into a run, with the character at rest on the left wall.</summary>
    internal static void ToTheWall(TestWorld w, gameController gc)
    {
        SceneFixture.DefuseObstacles(gc);
        gc.startGame(1);
        var pc = gc.playerScr;
        // The state "wall" is not enough: the character must also be within 0.001 of height 2. The
        // limit of 2000 frames, about 33 s, turns a run that never gets there into a failure
        // instead of an endless loop.
        for (int f = 0; pc.playerState != "wall" || MathF.Abs(pc.transform.position.Y - 2f) > 0.001f; f++)
        {
            Assert.True(f < 2000, $"not on the wall: {pc.playerState}");
            w.engine.Frame(1f / 60f);
        }
    }

    /// <summary>One event held for a frame on the wall: the character's state after it.</summary>
    internal static string Jump(TestWorld w, gameController gc, string down)
    {
        // The spaces around the word matter: "key down down" becomes "key up down" and "pad 0 down
        // facedown" becomes "pad 0 up facedown", with the name of the key or button left whole.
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
        var (w, gc) = OnTheControlsPage();
        using var _ = w;
        RunFlowTests.Play(w, $"0 click {page}{control}\n", 2);
        Assert.Equal("...", Label(w, control));
        RunFlowTests.Play(w, $"0 {bind}\n1 {bind.Replace(" down ", " up ")}\n", 3);
        Assert.NotEqual("...", Label(w, control));
        Assert.Contains(" is now ", Status(gc));
        Assert.Equal(Menus.Bindings, gc.menu);

        ToTheWall(w, gc);
        // The old control comes first, while the character rests on the wall: had it jumped, the
        // state would have changed. The new one is then tried from the same place.
        Assert.Equal("wall", Jump(w, gc, old));
        Assert.Equal(jump, Jump(w, gc, now));
    }

    [Fact]
    public void TheTextsNameTheBindingsInForce()
    {
        var (w, gc) = OnTheControlsPage();
        using var _ = w;
        // Hop goes to K and pause to the pad's upper button. The pad is pressed last, which is why
        // the help read below first names buttons; a later press of K turns it back to keys.
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down k\n3 key up k\n5 click {page}pauseButton\n7 pad 0 down faceup\n8 pad 0 up faceup\n", 10);
        var text = w.engine.Find(page + "controlsText").GetComponent<UIText>().text;
        Assert.Contains("K hops", text);
        Assert.DoesNotContain("Space hops", text);
        Assert.Contains("Upper button pauses", text);
        Assert.Contains("F11 or Alt+Enter", text);

        // How to play's controls page names them too, for the device last pressed.
        Assert.EndsWith("PAUSE</color>  Upper button", ControlsPageOfHowToPlay(gc));
        RunFlowTests.Play(w, "0 key down k\n1 key up k\n", 2);
        Assert.StartsWith("<color=#a0461a>HOP</color>  K\n", ControlsPageOfHowToPlay(gc));

        // The first help of a run, for keys and for a pad.
        gc.startGame(0);
        w.Frames(2);
        Assert.StartsWith("<color=#ffe9a8>HOP</color>  K\n", gc.tutorialKeys.text);
        // The first run is ended and given half a second, so that another can start after a press
        // on the pad. Select is bound to no action here and serves to make the pad the device last
        // pressed.
        gc.playerScr.gameEnd();
        w.Frames(30);
        RunFlowTests.Play(w, "0 pad 0 down select\n1 pad 0 up select\n", 2);
        gc.startGame(0);
        w.Frames(2);
        Assert.EndsWith("PAUSE</color>  Upper button", gc.tutorialKeys.text);
    }

    static string ControlsPageOfHowToPlay(gameController gc)
    {
        // Two confirmations lead from the first page of the help to the one on controls. That page
        // shows no picture, so popupImg being off supports that the right one is open. The words
        // are taken before the popup closes.
        gc.specialPopup(0);
        gc.confirmPopup();
        gc.confirmPopup();
        Assert.False(gc.popupImg.enabled);
        var words = gc.popupMessage;
        gc.closePopup();
        return words;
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
        var (w, gc) = OnTheControlsPage();
        using var _ = w;
        var before = gc.bindings.Copy();
        // Taken before the click, so the later check covers the click as well as the press:
        // neither may move the focus.
        string focused = w.engine.ui.focus.current?.gameObject.path;
        RunFlowTests.Play(w, $"0 click {page}{control}\n", 2);
        // A touch release carries no position, so it cannot be made from the press by swapping one
        // word.
        var release = press.StartsWith("touch") ? "touch up" : press.Replace(" down ", " up ");
        RunFlowTests.Play(w, $"0 {press}\n1 {release}\n", 3);
        Assert.True(gc.bindings.SameAs(before), "the bindings changed");
        // While it waits the menus' keys are its own: nothing went back, moved or was pressed.
        Assert.Equal(Menus.Bindings, gc.menu);
        Assert.Equal(PopupKinds.None, gc.popupType);
        if (!press.StartsWith("touch")) Assert.Equal(focused, w.engine.ui.focus.current?.gameObject.path);
        // Rows without a line cancel the wait: bindingAction goes back to -1 and the label shows
        // its binding again. A refused press, checked further down, leaves the wait open instead.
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
        var (w, gc) = OnTheControlsPage();
        using var _ = w;
        var file = DesktopSettings.PathIn(w.engine.files.persistentDataPath);
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down k\n3 key up k\n", 4);
        Assert.Contains("\"hop\": \"k\"", File.ReadAllText(file));
        RunFlowTests.Play(w, $"0 click {page}resetBindings\n", 2);
        Assert.True(gc.bindings.isDefault);
        Assert.Equal("Space", Label(w, "hopKey"));
        // Defaults are stored as absence: the whole controls section goes, not just the changed
        // key.
        Assert.DoesNotContain("controls", File.ReadAllText(file));
    }

    /// <summary>Another launch on the same data folder, reading its desktop settings as the program does.</summary>
    static (TestWorld w, gameController gc) Relaunch(string dir, DevLog log = null)
    {
        var w = new TestWorld(existingDir: dir);
        // The settings have to be in place before LoadGame, so that the game starts with the saved
        // bindings.
        w.engine.desktop = DesktopSettings.Load(w.engine.files.persistentDataPath, log ?? new DevLog { echo = false });
        var gc = w.LoadGame();
        w.Frames(2);
        return (w, gc);
    }

    [Fact]
    public void BindingsAreKeptForTheNextLaunch()
    {
        var (w, gc) = OnTheControlsPage();
        using var _ = w;
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down k\n3 key up k\n5 click {page}pauseButton\n7 pad 0 down faceup\n8 pad 0 up faceup\n", 10);
        // The first world is still open, so the bindings must have reached the file when they were
        // made, not at closing.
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

    /// <summary>
    /// Each string becomes the value of controls in the file. They cover wrong JSON types, unknown
    /// actions and keys, one key for two actions, an action given twice, keys and buttons kept for
    /// the menus, a pad button among the keys, very long strings and a long list of unknown names.
    /// Each is well-formed JSON, so the rest of the file can still be read and kept.
    /// </summary>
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
        // Used only for its data folder: no game is loaded in it, and the file is written before
        // Relaunch reads it.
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
            // One bad entry drops them all: with hop and pause both on K, neither is kept.
            Assert.True(gc.bindings.isDefault);
            Assert.Equal("Space", Label(w, "hopKey"));
            // The rest of the file stands.
            Assert.Equal((40, 60, 400), (w.engine.desktop.musicVolume, w.engine.desktop.effectsVolume, w.engine.desktop.window?.width));
            w.Frames(60);
            Assert.Equal("Controls Reset", gc.popupTitle);
            var line = Assert.Single(w.engine.log.lines, l => l.Contains("cannot be used"));
            // Some rows hold 100000 characters, so the value has to be cut for the line to stay
            // below 600.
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

    /// <summary>
    /// The page has a column of keys and one of buttons, four rows each, with resetBindings below
    /// both. Three steps down reach pause in the same column, and a fourth reaches the reset from
    /// either.
    /// </summary>
    [Theory]
    // keys pressed from the page's first control (Hop's key): the control focused after them
    [InlineData("right", "hopButton")]
    [InlineData("down", "leapLeftKey")]
    [InlineData("right down down down", "pauseButton")]
    [InlineData("down down down", "pauseKey")]
    [InlineData("down down down down", "resetBindings")]
    [InlineData("down down down down up", "pauseKey")]
    [InlineData("right down down down down", "resetBindings")]
    public void TheFocusWalksTheRowsByWhereTheyStand(string keys, string focused)
    {
        var (w, gc) = OnTheControlsPage();
        using var _ = w;
        Assert.Equal(page + "hopKey", w.engine.ui.focus.current?.gameObject.path);
        int f = 0;
        // Each key takes three frames. f is raised between the two halves, so the first key is
        // down at 0 and up at 1, the second down at 3 and up at 4. The string is built in full
        // before f * 3 gives the number of frames to play.
        var script = string.Concat(keys.Split(' ').Select(k => $"{f++ * 3} key down {k}\n{f * 3 - 2} key up {k}\n"));
        RunFlowTests.Play(w, script, f * 3);
        Assert.Equal(page + focused, w.engine.ui.focus.current?.gameObject.path);
    }

    [Theory]
    // with keys only, or a pad only, from the Game page: down to Controls, open it, the hop row's control
    // pressed, then what binds; what now hops
    [InlineData("key down down|key down down|key down down|key down down|key down down|key down return|key down return|key down k", "key down k")]
    [InlineData("pad 0 down dpaddown|pad 0 down dpaddown|pad 0 down dpaddown|pad 0 down dpaddown|pad 0 down dpaddown|pad 0 down facedown"
        + "|pad 0 down dpadright|pad 0 down facedown|pad 0 down faceup", "pad 0 down faceup")]
    public void APlayerWithoutAPointerBindsToo(string steps, string hops)
    {
        var (w, gc) = OnTheGamePage();
        using var _ = w;
        var events = steps.Split('|');
        // Each event is held for one frame and the next comes four frames after it, so the press
        // that opens the wait is released before the one to be bound arrives.
        RunFlowTests.Play(w, string.Concat(events.Select((e, i) => $"{i * 4} {e}\n{i * 4 + 1} {e.Replace(" down ", " up ")}\n")), events.Length * 4);
        Assert.Equal(-1, gc.bindingAction);
        Assert.Contains(" is now ", Status(gc));
        ToTheWall(w, gc);
        Assert.Equal("small", Jump(w, gc, hops));
    }

    [Fact]
    public void AltEnterWhileAKeyIsAwaitedIsTheWindowsAndBindsNothing()
    {
        var (w, gc) = OnTheControlsPage();
        using var _ = w;
        // Return alone would be refused with a line of its own. With Alt held it must not count
        // even as a refused key, so the prompt is checked as well as the wait.
        RunFlowTests.Play(w, $"0 click {page}hopKey\n2 key down leftalt\n3 key down return\n4 key up return\n5 key up leftalt\n", 7);
        // Still waiting, with nothing refused: the prompt stands as it was.
        Assert.Equal(Controls.Hop, gc.bindingAction);
        Assert.Equal(gc.bindKeyPrompt.Replace("%", "Hop"), Status(gc));
        Assert.True(gc.bindings.isDefault);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(320, 480)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    [InlineData(1900, 600)]
    public void TheGameAndControlsPagesControlsAndTextsStandApartAtEveryShape(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        gc.setMenu(Menus.Settings);
        // Each page, and a control it must show.
        foreach (var (menu, path, control) in new[] { (Menus.Controls, "Canvas/uiArea/controlsMenu", "bindingsPageButton"),
                     (Menus.Bindings, page.TrimEnd('/'), "pauseButton") })
        {
            gc.setMenu(menu);
            w.Frames(90);
            var items = w.engine.Find(path).Children
                .Where(c => c.activeInHierarchy && c.GetComponent<UIRect>() != null && !c.name.StartsWith("present"))
                .Select(c => (c.name, r: UILayout.RectOf(c, w.engine.screen))).ToList();
            // Shows that the right page is up and that the loops below have something to check.
            Assert.Contains(items, i => i.name == control);
            foreach (var a in items)
            {
                Assert.True(a.r.y >= -0.5f && a.r.y + a.r.height <= height + 0.5f, $"{a.name} leaves the screen at {width}x{height}");
                foreach (var b in items)
                {
                    // Going by the ordinal order of names takes a pair once and skips an item
                    // against itself.
                    if (string.CompareOrdinal(a.name, b.name) >= 0) continue;
                    // The shared width is the smaller right edge minus the larger left edge: spans
                    // 0 to 100 and 90 to 200 share 10, touching ones share 0. Only more than half
                    // a pixel in both directions counts as an overlap.
                    bool overlap = Math.Min(a.r.x + a.r.width, b.r.x + b.r.width) - Math.Max(a.r.x, b.r.x) > 0.5f
                        && Math.Min(a.r.y + a.r.height, b.r.y + b.r.height) - Math.Max(a.r.y, b.r.y) > 0.5f;
                    Assert.False(overlap, $"{a.name} and {b.name} overlap at {width}x{height}");
                }
            }
        }
    }
}
