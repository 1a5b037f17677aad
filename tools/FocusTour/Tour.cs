/*
 * Drives the running game through IHands and checks what each tap did by reading the game's state
 * through GameView. Run holds the route, and its order matters: each part starts from the menu and
 * focus that the part before it left, and the shield, revive, replay and Alt+Enter parts need the
 * result screen of the first death. Underneath, Reach taps the arrows that Route plans, and the
 * Expect helpers wait for a state or end the tour with a TourFailure. Steps are printed as they
 * are done, and the AtQuit fields hold what the caller compares with the save.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.FocusTour;

/// <summary>
/// The route a player without a mouse takes: every menu in and out, an Easy run with a pause and a death,
/// a shield refused and then bought, the revive offer declined, a retry, the Game settings page's rows,
/// and quit through its dialog. Each step waits for the game to get there and fails, saying where the
/// game is, when it does not.
/// </summary>
sealed class Tour
{
    readonly GameView game;
    readonly IHands hands;
    /// <summary>
    /// The same object as hands when keys play, null when the pad does; it also decides whether the
    /// Alt+Enter checks are run.
    /// </summary>
    readonly KeyHands keys;
    /// <summary>
    /// Takes a file name and gives back the picture's path, or null when none was taken.
    /// </summary>
    readonly Func<string, string> shoot;
    readonly bool everyControl;
    readonly Stopwatch clock = Stopwatch.StartNew();
    int shots;

    /// <summary>What the tour expects the save to hold once the game has quit.</summary>
    public int gemsAtQuit, runsAtQuit, characterAtQuit;
    /// <summary>
    /// The same lines that Step prints, each with the seconds since the tour was built, such as "
    /// 12.3 s  retried".
    /// </summary>
    public readonly List<string> steps = new();

    public Tour(GameView game, IHands hands, Func<string, string> shoot, bool everyControl)
    {
        this.game = game;
        this.hands = hands;
        keys = hands as KeyHands;
        this.shoot = shoot;
        this.everyControl = everyControl;
    }

    /// <summary>
    /// Looked up anew at each use. The tour runs on its own thread, so code that touches gc or
    /// focus belongs inside a lambda given to Read or Expect.
    /// </summary>
    gameController gc => game.gc;
    UIFocus focus => game.engine.ui.focus;

    /// <summary>
    /// These prefixes end in a slash, so that a control's name can be added directly: main +
    /// "play".
    /// </summary>
    const string main = "Canvas/uiArea/mainMenu/";
    const string over = "Canvas/uiArea/gameOverMenu/";
    const string popup = "Canvas/popupBox/window/";

    void Step(string what)
    {
        steps.Add(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds,6:0.0} s  {what}"));
        Console.WriteLine(steps[^1]);
    }

    void Shot(string name)
    {
        // The ring breathes and menus fade in: a moment for it to settle.
        Thread.Sleep(300);
        // The number goes up before the picture is taken, so a failed picture leaves a gap:
        // 01-main.png may be followed by 03. With shoot null the argument is not evaluated and the
        // count stays.
        var file = shoot?.Invoke($"{++shots:00}-{name}.png");
        if (file != null) Step($"picture {file}");
    }

    string Focused() => game.Read(game.FocusedPath);

    /// <summary>
    /// Being on the path is not enough: the focus must also be shown, or a player would not see
    /// where it is.
    /// </summary>
    void ExpectFocus(string path, string what, double seconds = 2) =>
        game.Expect(() => game.FocusedPath() == path && game.engine.ui.focus.shown, seconds, $"{what}: the focus on {path}");

    /// <summary>
    /// For controls whose parent page may vary. The leading slash in the ending makes the whole
    /// name match, and having no focus counts as not there yet.
    /// </summary>
    void ExpectFocusEnding(string end, string what, double seconds = 2) =>
        game.Expect(() => game.FocusedPath()?.EndsWith(end, StringComparison.Ordinal) == true, seconds, $"{what}: the focus on …{end}");

    /// <summary>
    /// A menu with a dialog over it, or one without a focus, does not pass, so the next step can
    /// use the arrows at once.
    /// </summary>
    void ExpectMenu(int menu, string what, double seconds = 3) =>
        game.Expect(() => gc.menu == menu && gc.popupType == PopupKinds.None && game.FocusedPath() != null, seconds, $"{what}: menu {menu} with a focus");

    void Press() => hands.Tap("press");
    void Back() => hands.Tap("back");

    /// <summary>
    /// Positive Y is up. Between routes of equal length, the order of this table decides which one
    /// Route finds.
    /// </summary>
    static readonly (string arrow, Vector2 direction)[] arrows =
        { ("up", Vector2.UnitY), ("down", -Vector2.UnitY), ("left", -Vector2.UnitX), ("right", Vector2.UnitX) };

    /// <summary>
    /// Takes the focus to a control by the fewest arrows, as the layout's neighbours lead (the game's own
    /// steps, read between frames); each arrow must land where the layout says, else the tour fails.
    /// </summary>
    void Reach(string path)
    {
        // An arrow that lands on another control than planned ends the attempt, and a new route is
        // planned from there. A completed route is confirmed by the next round's Route call, or by
        // the check after the loop when it was the third.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var (from, route) = game.Read(() => Route(path));
            // Must come before the null test: Route also gives a null route when the focus is
            // already on the target.
            if (from == path) return;
            if (route == null) throw new TourFailure($"{path} cannot be reached by the arrows from {from ?? "nothing"} ({game.Where()})");
            foreach (var (arrow, next) in route)
            {
                string before = game.Read(game.FocusedPath);
                hands.Tap(arrow);
                // Waits for any move first; where the focus went is judged on the next line.
                // WaitFor returns false on timeout, which lets the message name the arrow and the
                // control it was stuck on.
                if (!game.WaitFor(() => game.FocusedPath() != before, 1.5)) throw new TourFailure($"{arrow} on {before} moves no focus (toward {path})");
                if (game.Read(game.FocusedPath) != next) break;
            }
        }
        string at = game.Read(game.FocusedPath);
        if (at != path) throw new TourFailure($"{path} not reached: the arrows did not go where the layout leads (at {at})");
    }

    // The shortest way by arrows from the focus to the control, as (arrow, control reached) steps.
    (string from, List<(string, string)> route) Route(string path)
    {
        var target = game.engine.FindByFullPath(path)?.GetComponent<UIButton>() ?? throw new TourFailure($"no control {path}");
        var start = focus.current;
        // No focus gives (null, null), which Reach reports as coming from "nothing"; already there
        // gives the path with no route.
        if (start == null || start == target) return (start?.gameObject.path, null);
        // Serves as the visited set as well as the way back: a control gets one entry, from the
        // first step that found it. The start is entered beforehand so that no route loops through
        // it.
        var cameFrom = new Dictionary<UIButton, (UIButton, string)> { [start] = (null, null) };
        var todo = new Queue<UIButton>();
        todo.Enqueue(start);
        while (todo.Count > 0)
        {
            // Taking the oldest control first searches in rings of one more arrow each, so the
            // first time the target turns up its route is a shortest one.
            var at = todo.Dequeue();
            foreach (var (arrow, d) in arrows)
            {
                // Asks the game's own focus code, so the plan follows the same neighbours as a
                // real arrow; null means nothing lies that way.
                var next = focus.Neighbour(at, d);
                if (next == null || cameFrom.ContainsKey(next)) continue;
                cameFrom[next] = (at, arrow);
                if (next == target)
                {
                    var route = new List<(string, string)>();
                    // Walks from the target back to the start, so steps come out last first. With
                    // right to B and then down to C, the list is (down, C), (right, B) until it is
                    // reversed.
                    for (var b = target; b != start; b = cameFrom[b].Item1) route.Add((cameFrom[b].Item2, b.gameObject.path));
                    route.Reverse();
                    return (start.gameObject.path, route);
                }
                todo.Enqueue(next);
            }
        }
        // All that the arrows can reach has been searched without meeting the target; the start's
        // path goes along for Reach's message.
        return (start.gameObject.path, null);
    }

    /// <summary>Every control a press could reach on this screen, top to bottom and left to right, each reached by the arrows.</summary>
    void VisitAll(string screenName)
    {
        var paths = game.Read(() =>
        {
            var screen = game.engine.screen;
            // Heights are rounded to bands of 8 so that controls slightly out of line count as one
            // row: centres at 402 and 398 both give 50 and are then ordered by X. Y grows upward,
            // hence the descending order for top to bottom.
            return focus.Reachables().Select(b => (b.gameObject.path, r: UILayout.RectOf(b.gameObject, screen)))
                .OrderByDescending(c => MathF.Round(c.r.center.Y / 8f)).ThenBy(c => c.r.center.X).Select(c => c.path).ToList();
        });
        // Leaves the focus on the last control visited, so a caller that means to press a certain
        // one must Reach it again.
        foreach (var p in paths) Reach(p);
        Step($"{screenName}: each of its {paths.Count} controls reached with {hands.name}");
    }

    /// <summary>Opens a menu from the main menu by its control and comes back, the focus where it was.</summary>
    void InAndOut(string control, int menu, string name, Action inside = null, int backs = 1)
    {
        Reach(main + control);
        Press();
        ExpectMenu(menu, $"{name} opens");
        Step($"{name} open, the focus on {Focused()}");
        Shot(name.ToLowerInvariant().Replace(' ', '-'));
        // Runs before VisitAll, while the focus is still where the menu put it, so inside can
        // check the starting control. It must end on a screen from which the given number of backs
        // leads to the main menu.
        inside?.Invoke();
        if (everyControl) VisitAll(name);
        for (int i = 0; i < backs; i++)
        {
            // Each back must be seen to change the menu before the next is sent; Challenges needs
            // two to come out.
            int was = game.Read(() => gc.menu);
            Back();
            game.Expect(() => gc.menu != was, 2, $"back from menu {was}");
        }
        ExpectMenu(Menus.Main, $"back from {name}");
        ExpectFocus(main + control, $"back from {name}, where it was");
    }

    public void Run()
    {
        ExpectMenu(Menus.Main, "the main menu after the opening", 15);
        // The menu can already be the main one while the opening still covers it, so the fade must
        // finish before the first picture and the first arrow.
        game.Expect(() => gc.menuGroups[Menus.Main].alpha >= 1f && game.engine.Find("Canvas/blackFade").GetComponent<UIImage>().color.a <= 0f,
            15, "the main menu shows whole after the opening");
        ExpectFocus(main + "play", "the main menu starts on Play");
        Step("the main menu, the focus on Play");
        Shot("main");
        if (everyControl) VisitAll("the main menu");

        // Read before the picker opens, as the value its starting focus is compared with.
        int startCharacter = game.Read(() => gc.character);
        InAndOut("characters", Menus.Characters, "Characters", () =>
        {
            ExpectFocusEnding($"/char{startCharacter}", "the picker starts on the character in use");
            // Another character that is owned, then the picker again starts on it.
            int other = game.Read(() => gc.unlockedChars.First(c => c != gc.character && c < 16));
            // Find is given the end of a path while Reach needs the full one, so the path is read
            // back from the object found. The search covers charPage0-0 alone, and the limit below
            // 16 goes with that.
            Reach(game.Read(() => game.engine.Find($"charPage0-0/char{other}").path));
            Press();
            game.Expect(() => gc.character == other, 2, $"character {other} chosen");
            Step($"character {other} chosen by {hands.name}");
            // Kept here and not read again at quit, because no later step chooses another
            // character.
            characterAtQuit = other;
        });
        InAndOut("characters", Menus.Characters, "Characters again", () =>
            ExpectFocusEnding($"/char{characterAtQuit}", "the picker starts on the character now in use"));
        int theme = game.Read(() => gc.theme);
        InAndOut("themes", Menus.Themes, "Themes", () => ExpectFocusEnding($"/theme{theme}", "the theme picker starts on the theme in use"));
        InAndOut("challenges", Menus.Challenges, "Challenges", () => ExpectFocusEnding("/stage0", "a fresh pack starts on its first stage"), backs: 2);
        InAndOut("stats", Menus.Stats, "Statistics");
        // Both pages start from the Settings menu and come back to it, so a single back then leads
        // to the main menu.
        InAndOut("settings", Menus.Settings, "Settings", () =>
        {
            GameSettingsPage();
            ProgressPage();
        });
        TitleGame();

        // Play, the standard mode, Easy: each screen starts on its main control.
        Reach(main + "play");
        Press();
        ExpectMenu(Menus.Modes, "Play opens the modes");
        ExpectFocus("Canvas/uiArea/modeMenu/modeClassic", "the modes start on Classic");
        Shot("modes");
        // The visit moves the focus away, and the press below must fall on Classic.
        if (everyControl) { VisitAll("the modes"); Reach("Canvas/uiArea/modeMenu/modeClassic"); }
        Press();
        ExpectMenu(Menus.Difficulty, "Classic opens the difficulties");
        ExpectFocus("Canvas/uiArea/diffMenu/diffEasy", "the difficulties start on Easy");
        Shot("difficulty");
        if (everyControl) { VisitAll("the difficulties"); Reach("Canvas/uiArea/diffMenu/diffEasy"); }
        // Taken before the run starts, so that the count after the death can be compared with it.
        int runsBefore = game.Read(() => gc.gamesPlayed);
        Press();
        game.Expect(() => gc.gameActive && gc.difficulty == Difficulties.Easy && gc.gamemode == GameModes.Classic, 3, "an Easy Classic run starts");
        Step("an Easy run started");

        Thread.Sleep(1500);
        hands.Tap("pause");
        game.Expect(() => gc.gamePause, 2, "the run pauses");
        ExpectFocus("Canvas/uiArea/gameOverlay/pauseScreen/panel/resume", "the pause starts on Resume");
        Shot("pause");
        if (everyControl) { VisitAll("the pause"); Reach("Canvas/uiArea/gameOverlay/pauseScreen/panel/resume"); }
        Press();
        // Longer than the usual 2 s because the countdown has to run out before the pause ends.
        game.Expect(() => gc.gameActive && !gc.gamePause, 5, "Resume counts down and the run goes on");
        Step("paused and resumed");

        // No hand on the keys: the character soon meets a spike.
        game.Expect(() => gc.menu == Menus.GameOver, 90, "the run ends in a death");
        ExpectFocus(over + "retry", "the result screen starts on Retry", 15);
        // The profile comes with 14 runs behind it, so this death makes 15, the run whose result
        // screen has an unlock to announce.
        game.Expect(() => gc.gamesPlayed == runsBefore + 1, 1, "the death counts as a run played");
        Step($"died; the result screen, the focus on Retry");
        Shot("game-over");
        if (everyControl) VisitAll("the result screen");

        // The parts from here to the Alt+Enter checks each begin and end on the result screen with
        // no dialog open, so the next one can reach its button.
        ShieldBoughtAfterACancel();
        ReviveOfferDeclined();
        WatchedAndLeft();
        if (keys != null) AltEnterOnTheResultScreen();

        // Retry, and a second death.
        Reach(over + "retry");
        Press();
        game.Expect(() => gc.gameActive, 3, "Retry starts a run");
        Step("retried");
        game.Expect(() => gc.menu == Menus.GameOver, 90, "the second run ends in a death");
        ExpectFocus(over + "retry", "the second result screen starts on Retry", 15);
        Step("died again");

        // Out by the way it came, and quit through the dialog.
        Back();
        // Each menu is waited for before the next back, so every back acts on the screen it is
        // meant for.
        ExpectMenu(Menus.Difficulty, "back to the difficulties");
        Back();
        ExpectMenu(Menus.Modes, "back to the modes");
        Back();
        ExpectMenu(Menus.Main, "back to the main menu");
        Reach(main + "exit");
        Press();
        game.Expect(() => gc.popupType == PopupKinds.Question, 2, "the quit dialog opens");
        ExpectFocus(popup + "yesBut", "the quit dialog starts on Yes");
        Shot("quit-dialog");
        (gemsAtQuit, runsAtQuit) = game.Read(() => (gc.gems, gc.gamesPlayed));
        // The gems and runs were read while the dialog was still up, because after this press the
        // game may end before another read is answered.
        Press();
        if (!QuitWithin(3)) throw new TourFailure($"Yes does not quit ({game.Where()})");
        Step("quit by the dialog");
    }

    /// <summary>
    /// True once the game has asked to quit or has ended. It can end between the gameEnded test and
    /// the read, which then throws; the filter takes that for success, while a TourFailure with the
    /// game still running goes on to the caller.
    /// </summary>
    bool QuitWithin(double seconds)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed.TotalSeconds < seconds)
        {
            try { if (game.gameEnded || game.Read(() => game.engine.quitRequested)) return true; }
            catch (TourFailure) when (game.gameEnded) { return true; }
        }
        return false;
    }

    /// <summary>
    /// Starts on the Settings menu and ends there with the focus on the Game control. Switches,
    /// volume, fullscreen and bindings are all put back on the way.
    /// </summary>
    void GameSettingsPage()
    {
        const string page = "Canvas/uiArea/controlsMenu/";
        Reach("Canvas/uiArea/settingsMenu/controls");
        Press();
        ExpectMenu(Menus.Controls, "the Game settings page opens");
        Shot("game-settings");
        VisitAll("the Game settings page");

        // A switch pressed twice comes back; so does a volume raised and lowered.
        bool music = game.Read(() => gc.settings[SettingIds.Music]);
        Reach(page + "musicToggle");
        Press();
        // Waits until the first press has taken effect, so that the second turns the switch back
        // and is not judged by the old state.
        game.Expect(() => gc.settings[SettingIds.Music] != music, 2, "the music switch turns");
        Press();
        game.Expect(() => gc.settings[SettingIds.Music] == music, 2, "the music switch turns back");
        int volume = game.Read(() => game.engine.desktop.musicVolume);
        const string lower = page + "musicVolume/down", raise = page + "musicVolume/up";
        // At 100 the volume cannot go up, so it is lowered first and then raised; at 60, say, it
        // goes up and then down. The second Reach takes the opposite button.
        Reach(volume >= 100 ? lower : raise);
        Press();
        game.Expect(() => game.engine.desktop.musicVolume != volume, 2, "the music volume moves");
        Reach(volume >= 100 ? raise : lower);
        Press();
        game.Expect(() => game.engine.desktop.musicVolume == volume, 2, "the music volume comes back");
        Step($"the music switch and volume ({volume} %) turned and back with {hands.name}");

        // The page's fullscreen row: the pad's only way to it.
        Reach(page + "fullscreenToggle");
        Press();
        game.Expect(() => game.engine.screen.fullScreen, 3, "the fullscreen row makes the window fullscreen");
        Shot("game-settings-fullscreen");
        Press();
        game.Expect(() => !game.engine.screen.fullScreen, 3, "the fullscreen row makes it a window again");
        // Two changes of window size must not lose the focus; the second press above already
        // relied on it staying.
        ExpectFocus(page + "fullscreenToggle", "the focus stays on the fullscreen row");
        Step("fullscreen on and off from the Game settings page");

        ControlsPage();

        // How to play: its pages, and out with back.
        Reach(page + "tutorialButton");
        Press();
        // Checked by popup kind, since ExpectMenu would refuse a menu with a popup over it.
        game.Expect(() => gc.popupType == PopupKinds.Page, 2, "How to play shows its first page");
        Shot("how-to-play");
        Back();
        game.Expect(() => gc.popupType == PopupKinds.None, 2, "back closes How to play");
        ExpectFocus(page + "tutorialButton", "the focus is back on How to play");
        Back();
        ExpectMenu(Menus.Settings, "back to Settings");
        ExpectFocus("Canvas/uiArea/settingsMenu/controls", "back on the Game control");
    }

    /// <summary>The keys and buttons' page: every control visited, pause rebound, and back to the Game page.</summary>
    void ControlsPage()
    {
        const string gamePage = "Canvas/uiArea/controlsMenu/";
        Reach(gamePage + "bindingsPageButton");
        Press();
        ExpectMenu(Menus.Bindings, "the Controls page opens");
        Shot("controls");
        VisitAll("the Controls page");
        // Needs the Controls page open and ends on it, with the default bindings back, so a single
        // back returns to the Game settings page.
        RebindPause("Canvas/uiArea/bindingsMenu/");
        Back();
        ExpectMenu(Menus.Controls, "back to the Game settings page");
        ExpectFocus(gamePage + "bindingsPageButton", "the focus is back on Controls");
    }

    /// <summary>Pause bound to another key or button (one another action has is refused first), then the defaults again.</summary>
    void RebindPause(string page)
    {
        // Null when keys play; it picks the row to change, the input to send and the table to
        // check.
        var pad = hands as PadHands;
        Reach(page + (pad != null ? "pauseButton" : "pauseKey"));
        Press();
        // bindingAction holds the action that is waiting for its new input and is -1 when none is;
        // bindingPad tells whether a pad button is wanted.
        game.Expect(() => gc.bindingAction == Controls.Pause && gc.bindingPad == (pad != null), 2, "the pause row waits for a key or button");
        Shot("binding-pause");
        // Sends a given button or key and not a named action as Tap does, because the row takes
        // the input itself.
        if (pad != null) pad.TapButton(PadButton.FaceDown); else keys.TapKey("a");
        game.Expect(() => gc.bindingAction == Controls.Pause && gc.bindings.isDefault, 2, "hop's button (leap left's key) is refused and the wait goes on");
        if (pad != null) pad.TapButton(PadButton.FaceUp); else keys.TapKey("Tab");
        // The wait must be over and the new input must stand in the table. The key is sent as
        // "Tab" but looked up in the game under "tab".
        game.Expect(() => gc.bindingAction == -1 && (pad != null ? gc.bindings.buttons[Controls.Pause] == PadButton.FaceUp
            : gc.bindings.keys[Controls.Pause] == InputState.KeyIndex("tab")), 2, "pause takes the new key or button");
        Step($"pause bound to {(pad != null ? "the upper face button" : "tab")} with {hands.name}, one already taken refused first");
        Reach(page + "resetBindings");
        Press();
        // The defaults must be back before Run goes on, since it later taps pause during a run.
        game.Expect(() => gc.bindings.isDefault, 2, "Default controls brings the defaults back");
        Step("the default controls back");
    }

    void ProgressPage()
    {
        Reach("Canvas/uiArea/settingsMenu/about");
        Press();
        ExpectMenu(Menus.About, "Progress & credits opens");
        Shot("progress");
        if (everyControl) VisitAll("Progress & credits");

        // Load progress asks first; No changes nothing.
        Reach("Canvas/uiArea/aboutMenu/loadProgress");
        Press();
        game.Expect(() => gc.popupType == PopupKinds.Question, 2, "Load progress asks first");
        ExpectFocus(popup + "yesBut", "the question starts on Yes");
        // The question starts on Yes, so the focus has to be moved first; a press straight away
        // would accept.
        Reach(popup + "noBut");
        Press();
        game.Expect(() => gc.popupType == PopupKinds.None && gc.menu == Menus.About, 2, "No leaves the progress as it was");
        Step("Load progress asked and refused");

        Reach("Canvas/uiArea/aboutMenu/licenseButton");
        Press();
        // The licences are a panel over the About menu and not a menu of their own: gc.menu stays
        // About, so the panel's being active is what tells.
        game.Expect(() => gc.licensePanel.activeInHierarchy, 2, "the licences open");
        Shot("licences");
        Back();
        // The first back must close the panel alone and leave About open; the second one leaves
        // About.
        game.Expect(() => !gc.licensePanel.activeInHierarchy && gc.menu == Menus.About, 2, "back closes the licences");
        Back();
        ExpectMenu(Menus.Settings, "back to Settings");
        Step("Progress & credits, its question and the licences, in and out");
    }

    /// <summary>
    /// InAndOut does not fit here, because it looks for its control under mainMenu and the title
    /// lies in titleArea.
    /// </summary>
    void TitleGame()
    {
        Reach("Canvas/titleArea/title");
        Press();
        ExpectMenu(Menus.TitleGame, "the title's game opens");
        Back();
        ExpectMenu(Menus.Main, "back from the title's game");
        Step("the title's game in and out");
    }

    void ShieldBoughtAfterACancel()
    {
        // Both answers are measured against this one figure: No must leave it untouched and Yes
        // must lower it.
        int gems = game.Read(() => gc.gems);
        Reach(over + "shieldButton");
        Press();
        game.Expect(() => gc.popupType == PopupKinds.Question, 2, "the shield offer asks");
        ExpectFocus(popup + "yesBut", "the offer starts on Yes");
        Shot("shield-offer");
        Reach(popup + "noBut");
        Press();
        game.Expect(() => gc.popupType == PopupKinds.None, 2, "No closes the offer");
        game.Expect(() => gc.gems == gems && !gc.extraShield, 1, $"No spends nothing ({gems} gems)");
        ExpectFocus(over + "shieldButton", "the focus is back on the shield", 3);
        Step($"the shield refused: still {gems} gems");
        // Pressed without a Reach, since the focus was just seen to be back on the shield button.
        Press();
        game.Expect(() => gc.popupType == PopupKinds.Question, 2, "the shield offer asks again");
        ExpectFocus(popup + "yesBut", "the offer starts on Yes again");
        Press();
        // No price is assumed: any drop in gems passes, as long as the shield is held and the
        // dialog has closed.
        game.Expect(() => gc.popupType == PopupKinds.None && gc.extraShield && gc.gems < gems, 2, "Yes buys the shield");
        Step($"the shield bought: {gems} -> {game.Read(() => gc.gems)} gems");
    }

    void ReviveOfferDeclined()
    {
        Reach(over + "reviveButton");
        Press();
        game.Expect(() => gc.popupType == PopupKinds.Question, 2, "the revive offer asks");
        ExpectFocus(popup + "yesBut", "the revive offer starts on Yes");
        Shot("revive-offer");
        if (keys != null)
        {
            // The offer's focus is on Yes, so a return taken for a press would accept the revive;
            // the dialog still open, no revive counted and no run started show that it was not.
            AltEnterOnlyTogglesFullscreen("the revive offer", () => gc.popupType == PopupKinds.Question && gc.revived == 0 && !gc.gameActive);
        }
        Back();
        game.Expect(() => gc.popupType == PopupKinds.None && gc.revived == 0 && !gc.gameActive, 2, "back declines the revive");
        Step("the revive offer declined with back");
    }

    /// <summary>
    /// A missing object or text reads as empty and does not throw, so a wrong path shows up as a
    /// label that does not change.
    /// </summary>
    string Text(string path) => game.engine.Find(path)?.GetComponent<UIText>()?.text ?? "";

    /// <summary>The run just lost, watched: paused and sped up by the same hands, and left back to the result screen.</summary>
    void WatchedAndLeft()
    {
        const string status = "Canvas/uiArea/watchMenu/status", speed = "Canvas/uiArea/watchMenu/faster/label";
        Reach(over + "watch");
        Press();
        game.Expect(() => gc.menu == Menus.Watch, 3, "Watch plays the run again");
        Thread.Sleep(500);
        // The labels as they stand now are the baseline; the checks below look for a change from
        // them and not for particular words.
        var (shown, fast) = game.Read(() => (Text(status), Text(speed)));
        Press();
        game.Expect(() => Text(status) != shown, 2, "a press pauses the replay");
        hands.Tap("right");
        game.Expect(() => Text(speed) != fast, 2, "right plays it faster");
        Shot("watch");
        Back();
        ExpectMenu(Menus.GameOver, "back leaves the replay for the result screen");
        Step($"the run watched again: paused ({game.Read(() => Text(status))}), {game.Read(() => Text(speed))}, and left with {hands.name}");
    }

    void AltEnterOnTheResultScreen()
    {
        ExpectMenu(Menus.GameOver, "the result screen");
        // A return taken for a press could start a run, open a dialog or lead to another menu, and
        // each of these breaks one of the three conditions. The same test serves all four ways of
        // sending the chord.
        Func<bool> unchanged = () => gc.menu == Menus.GameOver && !gc.gameActive && gc.popupType == PopupKinds.None;
        string unlocks = game.Read(() => gc.newUnlocksText.text);
        Step($"the result screen tells: {unlocks.Replace('\n', ' ')}");
        AltEnterOnlyTogglesFullscreen("the result screen", unchanged, keys.AltEnter);
        // xdotool's own chord: Alt and return down and up again within milliseconds, twice over.
        AltEnterOnlyTogglesFullscreen("the result screen (quick chord)", unchanged, () => keys.QuickChord("alt+Return"));
        // Alt and return going down together, as one event each in the same instant.
        AltEnterOnlyTogglesFullscreen("the result screen (both down at once)", unchanged, keys.BothDownAtOnce);
        // Alt let go again before the next frame, return still down: the window library shows no Alt at all.
        AltEnterOnlyTogglesFullscreen("the result screen (Alt let go first)", unchanged, keys.AltLetGoFirst);
    }

    /// <summary>Alt+Enter twice: the window goes fullscreen and back, and the screen stays as it was.</summary>
    void AltEnterOnlyTogglesFullscreen(string where, Func<bool> unchanged, Action chord = null)
    {
        // Expects to start in a window: the first chord must turn fullscreen on and the second
        // off, which leaves the window as the next check needs it. Callers make sure that keys
        // play.
        foreach (bool wanted in new[] { true, false })
        {
            (chord ?? keys.AltEnter)();
            game.Expect(() => game.engine.screen.fullScreen == wanted, 3, $"Alt+Enter on {where} turns fullscreen {(wanted ? "on" : "off")}");
            // Fullscreen may flip before a stray press shows its effect, so half a second passes
            // before the screen is judged.
            Thread.Sleep(500);
            // A single read after the pause, not an Expect, which waits for a condition to come
            // true and could not show that it had stayed so.
            if (!game.Read(unchanged)) throw new TourFailure($"Alt+Enter on {where} did more than toggle fullscreen ({game.Where()})");
            // Pictured in fullscreen alone; "the revive offer" gives a name ending in
            // fullscreen-the-revive-offer.png.
            if (wanted) Shot($"fullscreen-{where.Replace(' ', '-')}");
        }
        Step($"Alt+Enter on {where}: fullscreen on and off, nothing else");
    }
}
