/*
 * Drives the real scene's menus without a pointer and checks where the focus lands, what a press
 * or back does, and when the focus ring shows. Hands turns named actions into keys or pad buttons,
 * and Reach uses it to step toward a control as a player would, reading the focus after each step.
 * Other tests skip the walking and ask the focus for its neighbours or reachable controls
 * directly. Menus need some frames to settle after they open, so most checks run frames before
 * they read the focus. WaitFor covers the moments whose length is not fixed.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The real scene played with keys only, or with a pad only: the focus, its ring, and what a press does.</summary>
public class MenuFocusTests
{
    /// <summary>A player's hands on the keyboard or on pad 0: each action is held two frames, then let go.</summary>
    sealed class Hands
    {
        readonly TestWorld w;
        readonly bool pad;
        public Hands(TestWorld w, bool pad) { this.w = w; this.pad = pad; }

        /// <summary>
        /// Actions without a case pass through as key names. That covers the arrows and also lets a
        /// test tap a plain key such as "s"; the pad version has no such way out and throws.
        /// </summary>
        static string Key(string action) => action switch
        {
            "press" => "return", "back" => "escape", "pause" => "p", _ => action,
        };

        static PadButton Button(string action) => action switch
        {
            "up" => PadButton.DpadUp, "down" => PadButton.DpadDown, "left" => PadButton.DpadLeft, "right" => PadButton.DpadRight,
            "press" => PadButton.FaceDown, "back" => PadButton.FaceRight, "pause" => PadButton.Start,
            _ => throw new ArgumentException(action),
        };

        /// <summary>
        /// Two frames down are enough for the press to be seen and too short for a held direction
        /// to repeat. The frames afterwards give the menu time to react before the caller checks
        /// it.
        /// </summary>
        public void Tap(string action, int after = 12)
        {
            Hold(action, true);
            w.Frames(2);
            Hold(action, false);
            w.Frames(after);
        }

        void Hold(string action, bool down)
        {
            if (pad) w.engine.input.SetPadButton(0, Button(action), down);
            else w.engine.input.SetKey(Key(action), down);
        }

        /// <summary>A key, or on the pad its upper face button, that no menu answers to: what a binding takes.</summary>
        public void TapUnused()
        {
            if (pad) w.engine.input.SetPadButton(0, PadButton.FaceUp, true);
            else w.engine.input.SetKey("k", true);
            // The same two frames down and twelve up as Tap, but with an input that has no action
            // name, so it goes to the engine's input directly.
            w.Frames(2);
            if (pad) w.engine.input.SetPadButton(0, PadButton.FaceUp, false);
            else w.engine.input.SetKey("k", false);
            w.Frames(12);
        }
    }

    static UIFocus Focus(TestWorld w) => w.engine.ui.focus;
    /// <summary>
    /// Null when nothing has the focus, so a comparison with a path fails plainly instead of
    /// throwing.
    /// </summary>
    static string Focused(TestWorld w) => Focus(w).current?.gameObject.path;

    /// <summary>Steps the focus with arrows toward a control until it is there; fails when it cannot get there.</summary>
    static void Reach(TestWorld w, Hands hands, string path)
    {
        // A wrong path, or an object that is no button, stops the test here with its name rather
        // than after thirty useless steps.
        var target = w.engine.Find(path)?.GetComponent<UIButton>() ?? throw new ArgumentException($"no control {path}");
        for (int step = 0; step < 30; step++)
        {
            var now = Focus(w).current;
            Assert.NotNull(now);
            if (now == target) return;
            // The vector points from the focused control to the target, with y growing upward. A
            // target at (-200, 0) from here gives no vertical tap and one to the left; one at
            // (-200, -90) gives down first, and left only if down moved nothing.
            var d = UILayout.RectOf(target.gameObject, w.engine.screen).center - UILayout.RectOf(now.gameObject, w.engine.screen).center;
            // Rows first, then along the row; sideways when the row gives no way on.
            string vertical = d.Y > 0 ? "up" : "down", horizontal = d.X > 0 ? "right" : "left";
            // Centres within one unit of each other count as the same row, so small layout
            // differences cause no vertical tap.
            if (MathF.Abs(d.Y) > 1f) hands.Tap(vertical);
            if (Focus(w).current == now && MathF.Abs(d.X) > 1f) hands.Tap(horizontal);
            // Each round must move the focus. A walk that moves but circles without arriving is
            // caught by the limit of 30 rounds.
            Assert.True(Focus(w).current != now, $"the focus is stuck on {now.gameObject.path} on its way to {path}");
        }
        Assert.Fail($"{path} was not reached in 30 steps (at {Focused(w)})");
    }

    static void WaitFor(TestWorld w, Func<bool> done, int frames, string what)
    {
        // The condition is tested before each frame, so one that already holds costs no frames. It
        // is asked once more for the assertion and must therefore have no side effects and still
        // hold then.
        for (int i = 0; i < frames && !done(); i++) w.Frames(1);
        Assert.True(done(), what);
    }

    const string main = "Canvas/uiArea/mainMenu/";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryMenuIsReachedAndLeftAndTheGameIsPlayedAndQuitWithoutAPointer(bool pad)
    {
        // Twelve gems pay for the shield bought later, which costs five and leaves seven.
        var (w, gc) = SceneFixture.Started(g => g.gems = 12);
        using var _ = w;
        var hands = new Hands(w, pad);
        w.Frames(60);
        Assert.Equal(main + "play", Focused(w));

        // main menu control, the menu it opens, then a control of that menu and the page it opens
        foreach (var (control, menu, inner, innerMenu) in new (string, int, string, int)[]
        {
            ("characters", 3, null, 0), ("themes", 9, null, 0), ("challenges", 12, null, 0), ("stats", 4, null, 0),
            ("settings", 8, "Canvas/uiArea/settingsMenu/controls", 10), ("settings", 8, "Canvas/uiArea/settingsMenu/about", 11),
        })
        {
            Reach(w, hands, main + control);
            hands.Tap("press");
            Assert.Equal(menu, gc.menu);
            Assert.NotNull(Focus(w).current);
            if (inner != null)
            {
                Reach(w, hands, inner);
                hands.Tap("press");
                Assert.Equal(innerMenu, gc.menu);
                hands.Tap("back");
                Assert.Equal(menu, gc.menu);
                // Going back must restore the control that opened the inner page, not the menu's
                // default one.
                Assert.Equal(inner, Focused(w));
            }
            // The challenges go back by the mode menu.
            for (int i = 0; i < 2 && gc.menu != 0; i++) hands.Tap("back");
            // One back is enough for most of these menus. The challenges pass through the mode
            // menu, hence at most two, and more than that fails here.
            Assert.Equal(0, gc.menu);
            Assert.Equal(main + control, Focused(w));
        }

        // Pause rebound from its row without a pointer, and the defaults back.
        const string page = "Canvas/uiArea/bindingsMenu/";
        Reach(w, hands, main + "settings");
        hands.Tap("press");
        Reach(w, hands, "Canvas/uiArea/settingsMenu/controls");
        hands.Tap("press");
        Reach(w, hands, "Canvas/uiArea/controlsMenu/bindingsPageButton");
        hands.Tap("press");
        Assert.Equal(Menus.Bindings, gc.menu);
        // Each action has a key button and a pad button in its row. The device under test rebinds
        // its own one, so bindingPad must equal pad.
        Reach(w, hands, page + (pad ? "pauseButton" : "pauseKey"));
        hands.Tap("press");
        Assert.Equal((Controls.Pause, pad), (gc.bindingAction, gc.bindingPad));
        hands.TapUnused();
        // -1 means that no binding is waiting for input: the tap was taken as the new binding and
        // ended the capture.
        Assert.Equal(-1, gc.bindingAction);
        Assert.True(pad ? gc.bindings.buttons[Controls.Pause] == PadButton.FaceUp : gc.bindings.keys[Controls.Pause] == InputState.KeyIndex("k"));
        Reach(w, hands, page + "resetBindings");
        hands.Tap("press");
        Assert.True(gc.bindings.isDefault);
        // Three backs undo the three menus opened on the way in: bindings to controls, controls to
        // settings, settings to main.
        hands.Tap("back");
        Assert.Equal(Menus.Controls, gc.menu);
        hands.Tap("back");
        hands.Tap("back");
        Assert.Equal(0, gc.menu);

        // Play, the standard mode, Easy: each screen starts on its main control.
        Reach(w, hands, main + "play");
        hands.Tap("press");
        Assert.Equal((6, "Canvas/uiArea/modeMenu/modeClassic"), (gc.menu, Focused(w)));
        hands.Tap("press");
        Assert.Equal((1, "Canvas/uiArea/diffMenu/diffEasy"), (gc.menu, Focused(w)));
        hands.Tap("press");
        Assert.True(gc.gameActive);
        Assert.Equal((0, 0), (gc.difficulty, gc.gamemode));

        // The pause starts on Resume; from there down and a press ends the run.
        w.Frames(60);
        hands.Tap("pause");
        Assert.True(gc.gamePause);
        Assert.Equal("Canvas/uiArea/gameOverlay/pauseScreen/panel/resume", Focused(w));
        // Resume does not continue at once. It sets resuming and counts down while gamePause stays
        // true, so the test waits for the pause to clear.
        hands.Tap("press");
        Assert.True(gc.resuming);
        WaitFor(w, () => !gc.gamePause, 300, "the run goes on after the count");
        Assert.True(gc.gameActive);
        hands.Tap("pause");
        hands.Tap("down");
        Assert.Equal("Canvas/uiArea/gameOverlay/pauseScreen/panel/endRun", Focused(w));
        hands.Tap("press");
        WaitFor(w, () => gc.menu == 5, 600, "the ended run reaches its result");

        // A shield bought on the result screen: cancelled once, then confirmed.
        Reach(w, hands, "Canvas/uiArea/gameOverMenu/shieldButton");
        hands.Tap("press");
        Assert.Equal(2, gc.popupType);
        Assert.Equal("Canvas/popupBox/window/yesBut", Focused(w));
        Reach(w, hands, "Canvas/popupBox/window/noBut");
        hands.Tap("press");
        // Declining must cost nothing: the dialog is gone, all 12 gems are there and no shield is
        // held.
        Assert.Equal((0, 12, false), (gc.popupType, gc.gems, gc.extraShield));
        w.Frames(30);
        Assert.Equal("Canvas/uiArea/gameOverMenu/shieldButton", Focused(w));
        hands.Tap("press");
        // The first press opens the dialog again and this one accepts it, because the dialog
        // starts on its yes button. The gems go from 12 to 7.
        hands.Tap("press");
        Assert.Equal((0, 7, true), (gc.popupType, gc.gems, gc.extraShield));

        // The revive offer, declined with back.
        Reach(w, hands, "Canvas/uiArea/gameOverMenu/reviveButton");
        hands.Tap("press");
        Assert.Equal((2, "Canvas/popupBox/window/yesBut"), (gc.popupType, Focused(w)));
        hands.Tap("back");
        // Back on the offer counts as a no, so nothing is revived and the run stays over.
        Assert.Equal((0, 0, false), (gc.popupType, gc.revived, gc.gameActive));

        // Retry from the result screen's main control, and a second run that ends by itself.
        w.Frames(30);
        Reach(w, hands, "Canvas/uiArea/gameOverMenu/retry");
        WaitFor(w, () => MathF.Abs(gc.playerScr.transform.position.X) > 1f, 600, "the character leaves the middle");
        hands.Tap("press");
        Assert.True(gc.gameActive);
        // Nobody touches the controls here, so the run has to end on a hazard. The generous limit
        // of 7200 frames only bounds a run that fails to end.
        WaitFor(w, () => gc.menu == 5, 60 * 120, "the run without a touch ends");
        w.Frames(30);
        Assert.Equal("Canvas/uiArea/gameOverMenu/retry", Focused(w));

        // Back out to the main menu and quit through the dialog.
        hands.Tap("back");
        // From the result (5) back leads to the difficulty menu (1), then the modes (6), then the
        // main menu (0): the way in, reversed.
        Assert.Equal(1, gc.menu);
        hands.Tap("back");
        Assert.Equal(6, gc.menu);
        hands.Tap("back");
        Assert.Equal(0, gc.menu);
        Reach(w, hands, main + "exit");
        hands.Tap("press");
        Assert.Equal(2, gc.popupType);
        hands.Tap("press");
        Assert.True(w.engine.quitRequested);
    }

    /// <summary>Return (or another key) pressed while a modifier is held, as a player does Alt+Enter.</summary>
    static void Chord(TestWorld w, string modifier, string key)
    {
        // The modifier goes down a frame before the key and is let go after it, so it is held for
        // the whole time the key is down. With a null modifier this is a plain key press.
        var input = w.engine.input;
        if (modifier != null) input.SetKey(modifier, true);
        w.Frames(1);
        input.SetKey(key, true);
        w.Frames(2);
        input.SetKey(key, false);
        if (modifier != null) input.SetKey(modifier, false);
        w.Frames(10);
    }

    static void EndTheRun(TestWorld w, gameController gc)
    {
        // Setting the state by hand ends the run without waiting for a hazard. The result menu,
        // the character's move away from the middle and 30 more frames follow, so that callers
        // find a settled result screen.
        gc.playerScr.playerState = "dead2";
        WaitFor(w, () => gc.menu == 5, 60, "the run settles");
        WaitFor(w, () => MathF.Abs(gc.playerScr.transform.position.X) > 1f, 600, "the character leaves the middle");
        w.Frames(30);
    }

    [Theory]
    // the key held with return (null: none); whether return still presses
    [InlineData(null, true)]
    [InlineData("leftalt", false)]
    [InlineData("rightalt", false)]
    [InlineData("leftcontrol", false)]
    [InlineData("rightcontrol", false)]
    [InlineData("leftsuper", false)]
    [InlineData("rightsuper", false)]
    public void ReturnWithAltCtrlOrSuperHeldIsTheDesktopsNotTheGames(string modifier, bool presses)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        w.Frames(30);
        EndTheRun(w, gc);

        // The revive offer: a chord neither accepts nor declines it.
        gc.rewardMessage(1);
        // The popup needs these frames to open and take the focus before a key can mean anything
        // to it.
        w.Frames(20);
        Assert.Equal("Canvas/popupBox/window/yesBut", Focused(w));
        Chord(w, modifier, "return");
        // A plain return accepts the offer, which closes the popup and counts one revive. With a
        // modifier held the popup stays at type 2 and nothing is revived.
        Assert.Equal(presses ? (0, 1) : (2, 0), (gc.popupType, gc.revived));
        // The accepted revive set the run going again, so it has to be ended to reach the result
        // screen. In the other case the popup is still open and escape is tried as a chord too.
        if (presses) EndTheRun(w, gc);
        else Chord(w, modifier, "escape");
        Assert.Equal(presses ? 0 : 2, gc.popupType);
        // The chords left the offer open, so it is closed directly. Both cases then stand on the
        // result screen with Retry focused.
        if (!presses) gc.closePopup();
        w.Frames(30);

        // The result screen: a chord starts no run.
        Assert.Equal("Canvas/uiArea/gameOverMenu/retry", Focused(w));
        Chord(w, modifier, "return");
        Assert.Equal(presses, gc.gameActive);
        Chord(w, modifier, "escape");
        // After a plain return a run is on, and escape leaves its menu number at 2. With a
        // modifier neither key did anything, so the result (5) still shows.
        Assert.Equal(presses ? 2 : 5, gc.menu);
    }

    static UIImage Ring(TestWorld w) => w.engine.Find("Canvas/focusFrame").GetComponent<UIImage>();

    [Fact]
    public void TheRingFramesTheFocusUntilThePointerMovesAndNeverShowsInARun()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var hands = new Hands(w, pad: false);
        w.Frames(60);
        var ring = w.engine.Find("Canvas/focusFrame").GetComponent<UIRect>();
        var play = UILayout.RectOf(w.engine.Find(main + "play"), w.engine.screen);
        var framed = UILayout.RectOf(ring.gameObject, w.engine.screen);
        Assert.True(Ring(w).enabled);
        // The ring must lie outside the button on all four sides; touching an edge is not enough.
        Assert.True(framed.x < play.x && framed.y < play.y && framed.x + framed.width > play.x + play.width
            && framed.y + framed.height > play.y + play.height, $"ring {framed} around {play}");

        // Where the pointer was when the window opened is no move; from there on it is.
        w.engine.input.MovePointer(new Vector2(5, 5));
        w.Frames(2);
        Assert.True(Ring(w).enabled);
        // One unit of movement is enough to count as using the pointer and hide the ring.
        w.engine.input.MovePointer(new Vector2(6, 5));
        w.Frames(2);
        Assert.False(Ring(w).enabled);
        // The first arrow after the pointer was used only brings the ring back, so Play still has
        // the focus. The next direction key is the one that steps.
        hands.Tap("down");
        Assert.Equal((true, main + "play"), (Ring(w).enabled, Focused(w)));
        hands.Tap("s");
        Assert.NotEqual(main + "play", Focused(w));

        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(0);
        w.Frames(30);
        Assert.False(Ring(w).enabled);
        // The run itself hides the ring, but the pause screen over it has controls to choose from,
        // so the ring returns.
        hands.Tap("pause");
        Assert.True(Ring(w).enabled);
    }

    [Fact]
    public void ALockedControlIsFocusedAndExplainsItsLockAsAClickDoes()
    {
        // A fresh start has no progress, which is what keeps the conveyor mode locked here.
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var hands = new Hands(w, pad: false);
        gc.playButton();
        w.Frames(60);
        const string conveyor = "Canvas/uiArea/modeMenu/conveyorButton";
        Reach(w, hands, conveyor);
        hands.Tap("press");
        // Type, title and message are kept to compare with what a click brings up at the end. The
        // menu staying at 6 shows that the locked mode was not entered.
        var byKey = (gc.popupType, gc.popupTitle, gc.popupMessage);
        Assert.Equal(1, gc.popupType);
        Assert.Equal(6, gc.menu);
        hands.Tap("press");
        Assert.Equal(0, gc.popupType);
        w.Frames(30);
        Assert.Equal(conveyor, Focused(w));
        Assert.Null(w.engine.ui.Click(w.engine.Find(conveyor)));
        Assert.Equal(byKey, (gc.popupType, gc.popupTitle, gc.popupMessage));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TabRowsPickerPagesAndTheStageGridAreWalkedAndTheStageResultLeft(bool pad)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var hands = new Hands(w, pad);
        w.Frames(60);

        // A character page by its tab, and a character on it: the press tells what it needs, as a click does.
        Reach(w, hands, main + "characters");
        hands.Tap("press");
        Reach(w, hands, w.engine.Find("charTab1").path);
        hands.Tap("press");
        Assert.Equal(1, gc.charTab);
        w.Frames(30);
        // Character 16 sits on the second page, so it can be reached only after that tab is
        // chosen. The press opens a popup because a fresh start has not unlocked it.
        Reach(w, hands, w.engine.Find("char16").path);
        hands.Tap("press");
        Assert.NotEqual(0, gc.popupType);
        hands.Tap("press");
        Assert.Equal(0, gc.popupType);
        hands.Tap("back");
        Assert.Equal(0, gc.menu);

        // The third pack by its tab, its first stage, and the stage's result screen.
        Reach(w, hands, main + "challenges");
        hands.Tap("press");
        Assert.Equal(12, gc.menu);
        Reach(w, hands, "Canvas/uiArea/challengeMenu/tab1-2");
        hands.Tap("press");
        Assert.Equal(2, gc.challengeTab);
        w.Frames(30);
        // A pack holds 16 stages, numbered through: the pack of tab 1 starts at stage 16 and that
        // of tab 2 at 2 × 16 = 32.
        Reach(w, hands, w.engine.Find("stage32").path);
        hands.Tap("press");
        Assert.True(gc.gameActive);
        Assert.Equal(32, gc.stageScr.currentStage);
        WaitFor(w, () => gc.menu == 13, 60 * 120, "the stage run without a touch ends");
        w.Frames(30);
        Assert.Equal("Canvas/uiArea/challengeMidLvlMenu/stageReplayBtn", Focused(w));
        // The stage result leads back to the challenge menu and not to the difficulty menu as an
        // endless run's does. Two more backs pass the modes to reach the main menu.
        hands.Tap("back");
        Assert.Equal(12, gc.menu);
        hands.Tap("back");
        hands.Tap("back");
        Assert.Equal(0, gc.menu);

        // The title's own little game, by pressing the title.
        Reach(w, hands, "Canvas/titleArea/title");
        hands.Tap("press");
        Assert.Equal(7, gc.menu);
        hands.Tap("back");
        Assert.Equal(0, gc.menu);
    }

    // How a picker was left (progress, and the stage last played), the menu opened, where the focus starts.
    static readonly Dictionary<string, (Action<gameController> progress, Action<gameController> after, int menu, string focused)> pickerStarts = new()
    {
        ["the character in use"] = (g => { g.unlockedChars.Add(3); g.character = 3; }, null, 3, "charPage0-0/char3"),
        ["the shown page's tab when the character in use is on another"] =
            (g => { g.unlockedChars.Add(20); g.character = 20; }, null, 3, "charTab0"),
        ["the theme in use"] = (g => { g.unlockedThemes.Add(2); g.themesPlayed.Add(0); g.theme = 2; }, null, 9, "themePanel/theme2"),
        ["the first stage of a fresh pack"] = (null, null, 12, "stages1-0/stage0"),
        ["the first stage not cleared"] = (g => g.clearedStages.AddRange(new[] { 0, 1, 2, 3, 4 }), null, 12, "stages1-0/stage5"),
        ["the stage last played"] = (g => g.clearedStages.AddRange(new[] { 0, 1, 2, 3, 4 }), g => g.stageScr.currentStage = 3, 12, "stages1-0/stage3"),
        ["the first of another pack than the one last played"] =
            (g => g.clearedStages.AddRange(new[] { 0, 1 }), g => { g.stageScr.currentStage = 1; g.setTab("1,1"); }, 12, "stages1-1/stage16"),
    };

    /// <summary>
    /// Only the names go to the test, which looks the rest up in the table. This keeps the
    /// delegates out of the theory data and makes each case readable in the results.
    /// </summary>
    public static TheoryData<string> PickerStarts => new(pickerStarts.Keys);

    [Theory]
    [MemberData(nameof(PickerStarts))]
    public void APickerStartsOnTheControlInUse(string name)
    {
        // The progress is handed to the start of the scene, while the second action changes the
        // running game. It has to come before setMenu, since the picker chooses its starting
        // control when it opens.
        var (progress, after, menu, focused) = pickerStarts[name];
        var (w, gc) = SceneFixture.Started(progress);
        using var _ = w;
        w.Frames(60);
        after?.Invoke(gc);
        gc.setMenu(menu);
        w.Frames(60);
        // The slash in front makes the expected text begin at a whole path element.
        Assert.EndsWith("/" + focused, Focused(w));
    }

    [Theory]
    // presents found; the presents a key can reach (the others do not show)
    [InlineData(new int[0], new[] { 0 })]
    [InlineData(new[] { 0 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 0, 2 }, new[] { 1, 3 })]
    public void OnlyAPresentThatShowsCanBeFocused(int[] found, int[] reachable)
    {
        var (w, gc) = SceneFixture.Started(g => g.presentsFound.AddRange(found));
        using var _ = w;
        w.Frames(60);
        var focusable = new List<int>();
        // Pairs of a menu and the present hidden in it. The ids come in rising order, so the
        // collected list can be compared with the expected one element by element.
        foreach (var (menu, id) in new[] { (0, 0), (3, 1), (9, 2), (4, 3) })
        {
            gc.setMenu(menu);
            w.Frames(60);
            var present = w.engine.Find("present" + id).GetComponent<UIButton>();
            if (Focus(w).Reachables().Contains(present)) focusable.Add(id);
        }
        Assert.Equal(reachable, focusable.ToArray());
    }

    static readonly Vector2[] arrows = { Vector2.UnitY, -Vector2.UnitY, -Vector2.UnitX, Vector2.UnitX };

    /// <summary>Every control the arrows lead to from a start, by any way of stepping.</summary>
    static HashSet<UIButton> ArrowClosure(UIFocus focus, UIButton start)
    {
        // A breadth-first walk over the neighbours. Add returns false for a control seen before,
        // so each is queued once and the walk ends even where arrows lead round in circles. The
        // start belongs to the result.
        var seen = new HashSet<UIButton> { start };
        var todo = new Queue<UIButton>(seen);
        while (todo.Count > 0)
        {
            var at = todo.Dequeue();
            foreach (var a in arrows)
                if (focus.Neighbour(at, a) is { } next && seen.Add(next)) todo.Enqueue(next);
        }
        return seen;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    [InlineData(320, 480)]
    [InlineData(1920, 1080)]
    public void EveryControlOfEveryMenuIsReachedByTheArrowsFromWhereTheFocusStarts(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        w.Frames(60);
        // Problems are collected instead of asserted at once, so a single run names all
        // unreachable controls at this window size.
        var faults = new List<string>();
        foreach (int menu in new[] { Menus.Main, Menus.Modes, Menus.Difficulty, Menus.Characters, Menus.Themes, Menus.Challenges,
            Menus.Stats, Menus.Settings, Menus.Controls, Menus.Bindings, Menus.About, Menus.TitleGame, Menus.GameOver, Menus.StageResult })
        {
            // The stage result is opened here without a stage having been played, so one is chosen
            // first.
            if (menu == Menus.StageResult) gc.stageScr.currentStage = 0;
            gc.setMenu(menu);
            w.Frames(90);
            var focus = Focus(w);
            focus.Refresh();
            var start = focus.current;
            if (start == null) { faults.Add($"menu {menu}: no focus"); continue; }
            var reached = ArrowClosure(focus, start);
            // Reachables is what the focus itself offers on this menu. Each of these must also be
            // found by the arrows, which the layout can prevent at some window shapes.
            foreach (var b in focus.Reachables())
                if (!reached.Contains(b)) faults.Add($"menu {menu}: {b.gameObject.path} is not reached from {start.gameObject.path}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    // the menu, the focused control, the arrow, the control it steps to
    [InlineData(10, "controlsMenu/musicVolume/down", "right", "controlsMenu/musicVolume/up")]
    [InlineData(10, "controlsMenu/effectsVolume/up", "left", "controlsMenu/effectsVolume/down")]
    [InlineData(10, "controlsMenu/musicVolume/up", "right", "controlsMenu/effectsVolume/down")]
    [InlineData(0, "mainMenu/characters", "right", "mainMenu/themes")]
    [InlineData(0, "mainMenu/themes", "down", "mainMenu/challenges")]
    [InlineData(10, "controlsMenu/musicVolume/down", "down", "controlsMenu/bindingsPageButton")]
    [InlineData(16, "bindingsMenu/hopKey", "down", "bindingsMenu/leapLeftKey")]
    [InlineData(16, "bindingsMenu/hopKey", "right", "bindingsMenu/hopButton")]
    public void AnArrowStepsAlongTheRowOrToTheNextRowAsTheLayoutShows(int menu, string from, string arrow, string to)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(menu);
        w.Frames(60);
        // The last arm takes anything that is not up, down or left as right, so a misspelt arrow
        // in the data would be tested as right.
        var dir = arrow switch { "up" => Vector2.UnitY, "down" => -Vector2.UnitY, "left" => -Vector2.UnitX, _ => Vector2.UnitX };
        var start = w.engine.Find("Canvas/uiArea/" + from).GetComponent<UIButton>();
        // Neighbour only answers where a step would lead. The focus itself does not move, so the
        // starting control need not be focused first.
        Assert.Equal("Canvas/uiArea/" + to, Focus(w).Neighbour(start, dir)?.gameObject.path);
    }

    [Theory]
    // the menu, the control that opens a dialog, how the dialog is left, the frame rate
    [InlineData(10, "Canvas/uiArea/controlsMenu/tutorialButton", "escape", 60)]
    [InlineData(10, "Canvas/uiArea/controlsMenu/tutorialButton", "escape", 300)]
    [InlineData(10, "Canvas/uiArea/controlsMenu/tutorialButton", "return", 144)]
    [InlineData(11, "Canvas/uiArea/aboutMenu/loadProgress", "escape", 300)]
    [InlineData(0, "Canvas/uiArea/mainMenu/exit", "escape", 1000)]
    public void ADialogLeftGivesTheFocusBackToTheControlThatOpenedIt(int menu, string control, string leave, int fps)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(menu);
        w.Frames(60);
        Reach(w, new Hands(w, pad: false), control);
        var input = w.engine.input;
        // Frame length follows the rate under test, so a wait counted in seconds needs a matching
        // number of frames.
        float dt = 1f / fps;
        void Tap(string key)
        {
            input.SetKey(key, true);
            w.Frames(2, dt);
            input.SetKey(key, false);
            // A quarter of a second at any rate: 15 frames at 60, 75 at 300, 250 at 1000. The key
            // itself is down for two frames, which at 1000 is just 2 ms.
            w.Frames(fps / 4, dt);
        }
        Tap("return");
        Assert.NotEqual(0, gc.popupType);
        // A page of How to play goes on to the next with a press; the last one closes.
        for (int i = 0; i < 10 && gc.popupType != 0; i++) Tap(leave);
        Assert.Equal(0, gc.popupType);
        // One more second lets the closed dialog hand the focus back before it is read.
        w.Frames(fps, dt);
        Assert.Equal(control, Focused(w));
    }

    [Fact]
    public void AHeldDirectionStepsAgainAfterAPause()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(10);
        w.Frames(60);
        var start = Focus(w).current;
        var input = w.engine.input;
        input.SetKey("down", true);
        w.Frames(2);
        var first = Focus(w).current;
        Assert.NotEqual(start, first);
        // The key has been down for 22 frames by the end of this wait and must not have repeated.
        // After 30 more, 52 in all, the focus has to have moved on.
        w.Frames(20);
        Assert.Equal(first, Focus(w).current);
        w.Frames(30);
        Assert.NotEqual(first, Focus(w).current);
        input.SetKey("down", false);
    }
}
