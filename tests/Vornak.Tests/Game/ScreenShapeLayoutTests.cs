/*
 * Checks the laid-out interface in the real scene rather than layout formulas in isolation. A
 * typical test starts a world of a given size through SceneFixture.Started, opens a menu or starts
 * a run, steps enough frames for the screen to settle, then measures rectangles with R and the
 * play column with Column. Window sizes come from Shapes, which the other data members combine
 * with menu numbers or a dialog flag. The two menu tests collect faults in a list and assert at
 * the end, so one failure names all the misplaced controls of that case.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// The run's screens on windows of every shape, from a phone held upright to a wide desktop monitor:
/// controls stay between the walls, clear of each other and of the level panel.
/// </summary>
public class ScreenShapeLayoutTests
{
    /// <summary>
    /// Width then height, in pixels. The property builds a new set on each read, and the data
    /// members below multiply it, so one more shape adds a case to nearly all the tests here.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 }, { 400, 900 }, { 320, 480 }, { 360, 1000 }, { 1280, 720 }, { 800, 800 }, { 1900, 600 },
    };

    /// <summary>
    /// Resolves a scene path to its rectangle in screen pixels. The y axis runs upward from the
    /// bottom edge, so y + height is the top of the box.
    /// </summary>
    static ScreenRect R(TestWorld w, string path) => UILayout.RectOf(w.engine.Find(path), w.engine.screen);

    /// <summary>
    /// The shared extent must exceed half a pixel on both axes. Boxes spanning 0..100 and 100..200
    /// share 0 and pass, and so do boxes that cross on one axis alone, which absorbs rounding in
    /// the layout.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) =>
        Math.Min(a.x + a.width, b.x + b.width) - Math.Max(a.x, b.x) > 0.5f
        && Math.Min(a.y + a.height, b.y + b.height) - Math.Max(a.y, b.y) > 0.5f;

    /// <summary>
    /// Uses the same half pixel of slack as Overlap, so a child flush with its panel's edge still
    /// counts as lying on it.
    /// </summary>
    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f
        && inner.x + inner.width <= outer.x + outer.width + 0.5f && inner.y + inner.height <= outer.y + outer.height + 0.5f;

    /// <summary>The inner faces of the bricks, in screen pixels: the edges of the play column.</summary>
    static (float left, float right) Column(TestWorld w, Vornak.Game.gameController gc)
    {
        var cam = w.engine.mainCamera;
        // Wall positions are the centres of the bricks, so half the tiled width leads to the inner
        // face: added for the left wall, subtracted for the right. The sum is done in world units
        // and projected afterwards, which keeps it right at any window size.
        float half = gc.wallL.wallLeft.GetComponent<SpriteRenderer>().tiledSize.X / 2f;
        float left = cam.WorldToScreenPoint(gc.wallL.wallLeft.position + new Vector3(half, 0, 0)).X;
        float right = cam.WorldToScreenPoint(gc.wallL.wallRight.position - new Vector3(half, 0, 0)).X;
        return (left, right);
    }

    // What each result screen shows, and the pairs that are meant to lie one on the other.
    static readonly Dictionary<int, (string menu, string[] controls, string[] nested)> ResultScreens = new()
    {
        [5] = ("gameOverMenu", new[] { "retry", "backButton", "reviveButton", "doubleGemButton", "shieldButton",
            "superShieldButton", "gemInfoButton", "share", "sharePicture", "panel", "title", "newUnlocksText" }, new[] { "gemInfoButton+panel" }),
        [13] = ("challengeMidLvlMenu", new[] { "stageNextBtn", "stageReplayBtn", "backButton", "skipButton", "share", "panel" },
            new[] { "stageNextBtn+stageReplayBtn" }),
    };

    public static TheoryData<int, int, int> ResultScreensOnShapes()
    {
        // Crosses the 7 shapes with the 2 keys of ResultScreens, giving 14 cases; a new entry in
        // that table is tested on all shapes without further change.
        var d = new TheoryData<int, int, int>();
        foreach (var s in Shapes)
            foreach (int menu in ResultScreens.Keys)
                d.Add((int)s[0], (int)s[1], menu);
        return d;
    }

    [Theory]
    [MemberData(nameof(ResultScreensOnShapes))]
    public void AResultScreensControlsStayBetweenTheWallsAndApart(int width, int height, int menu)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        // No stage has been played here, so menu 13 is given stage 0 before it opens.
        if (menu == 13) gc.stageScr.currentStage = 0;
        gc.setMenu(menu);
        // Two seconds at 60 frames a second let the opening movement finish; measuring sooner
        // could catch controls on their way in.
        w.Frames(120);
        var (left, right) = Column(w, gc);
        var (group, controls, nested) = ResultScreens[menu];
        var level = R(w, "Canvas/uiArea/levelPanel");
        var faults = new List<string>();
        var rects = controls.Where(n => w.engine.Find("Canvas/uiArea/" + group + "/" + n).activeInHierarchy)
            .Select(n => (n, r: R(w, "Canvas/uiArea/" + group + "/" + n))).ToList();
        // Inactive controls were filtered out above, so a blank screen would pass with nothing to
        // compare. One absence is allowed: menu 13 lists 6 controls but shows either the next or
        // the replay button, leaving 5.
        Assert.True(rects.Count >= controls.Length - 1, "the screen shows almost nothing");
        foreach (var (n, r) in rects)
        {
            if (r.x < left - 0.5f || r.x + r.width > right + 0.5f)
                faults.Add($"{n} spans {r.x:0}..{r.x + r.width:0}, the walls stand at {left:0} and {right:0}");
            if (r.y < -0.5f || r.y + r.height > height + 0.5f) faults.Add($"{n} {r} leaves the screen");
            if (Overlap(r, level)) faults.Add($"{n} {r} lies under the level panel {level}");
        }
        // Starting j at i + 1 compares each pair once and no control with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                // The table writes a permitted pair in one order while the loop may meet it in the
                // other, so both spellings are looked up.
                if (nested.Contains(a + "+" + b) || nested.Contains(b + "+" + a)) continue;
                if (Overlap(ra, rb)) faults.Add($"{a} {ra} overlaps {b} {rb}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The version is the title screen's small print; a run, its pause and its result show none.
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(13, false)]
    public void TheVersionShowsOnTheTitleScreenOnly(int menu, bool seen)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // Menu 0 is where the scene starts, so that case tests the launch state itself and not a
        // return to it.
        if (menu != 0) gc.setMenu(menu);
        w.Frames(30);
        var version = gc.versionTxt.gameObject;
        Assert.StartsWith("Version ", gc.versionTxt.text);
        // An active object can still be invisible through its group's alpha, so both are needed to
        // call the text shown.
        bool shown = version.activeInHierarchy && UILayout.GroupOf(version).alpha > 0f;
        Assert.Equal(seen, shown);
        if (seen) Assert.True(new ScreenRect(0, 0, 540, 960).Contains(R(w, version.path).center), "the version is off the screen");
    }

    /// <summary>
    /// Gives 7 shapes times 9 menus, 63 cases. The result screens 5 and 13 are left to the test
    /// above, which knows their permitted overlaps.
    /// </summary>
    public static TheoryData<int, int, int> MenusOnShapes()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var s in Shapes)
            foreach (int menu in new[] { 0, 1, 3, 4, 6, 8, 9, 12, 14 })
                d.Add((int)s[0], (int)s[1], menu);
        return d;
    }

    [Theory]
    [MemberData(nameof(MenusOnShapes))]
    public void EveryMenusContentStaysBetweenTheWalls(int width, int height, int menu)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        if (menu != 0) gc.setMenu(menu);
        w.Frames(120);
        var (left, right) = Column(w, gc);
        var faults = new List<string>();
        var seen = new List<(string, ScreenRect)>();
        // Counts the items that survive the skip list, so that a menu with nothing visible fails
        // instead of passing unexamined.
        int looked = 0;
        foreach (var item in gc.menuGroups[menu].gameObject.Children)
        {
            // The back and zoom controls sit in the corners over the walls' tops on purpose, and the title
            // beside them; hidden presents hide in the walls.
            if (item.name is "backButton" or "zoomButton" or "title" || item.name.StartsWith("present")
                || !item.activeInHierarchy || item.GetComponent<UIRect>() == null) continue;
            var r = UILayout.RectOf(item, w.engine.screen);
            // What a panel holds lies wholly on it; anything else that touches is a collision.
            foreach (var (other, o) in seen)
                if (Overlap(r, o) && !Inside(r, o) && !Inside(o, r)) faults.Add($"{item.name} {r} overlaps {other} {o}");
            // Added after the comparison, so an item meets the ones before it but not itself. Only
            // direct children of the group are walked; what lies deeper is not measured.
            seen.Add((item.name, r));
            looked++;
            if (r.x < left - 0.5f || r.x + r.width > right + 0.5f)
                faults.Add($"{item.name} spans {r.x:0}..{r.x + r.width:0}, the walls stand at {left:0} and {right:0}");
            if (r.y < -0.5f || r.y + r.height > height + 0.5f) faults.Add($"{item.name} {r} leaves the screen");
        }
        Assert.True(looked > 0, "the menu shows nothing");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<int, int, bool> ShadesOnShapes()
    {
        var d = new TheoryData<int, int, bool>();
        foreach (var s in Shapes)
        {
            d.Add((int)s[0], (int)s[1], false);
            d.Add((int)s[0], (int)s[1], true);
        }
        return d;
    }

    // The pause screen and a dialog dim everything behind them, beside the play column too.
    [Theory]
    [MemberData(nameof(ShadesOnShapes))]
    public void ThePausesAndTheDialogsShadeCoverTheWholeWindow(int width, int height, bool dialog)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        string path;
        if (dialog)
        {
            gc.showPopup(1, "Locked", "a message", 0, 0, true);
            path = "popupBox/shade";
        }
        else
        {
            // The pause shade belongs to the run's overlay, so a run has to be going before
            // setPause is called; the dialog needs none.
            gc.setGameMode(0);
            gc.startGame(0);
            w.Frames(10);
            gc.setPause(true);
            path = "Canvas/uiArea/gameOverlay/pauseScreen/shade";
        }
        w.Frames(90);
        var shade = w.engine.Find(path);
        Assert.True(UILayout.GroupOf(shade).alpha > 0.9f, "the shade is not shown");
        var r = R(w, path);
        // No half pixel of slack here, unlike the other checks: the shade may reach past the
        // window but may not fall short of it.
        Assert.True(r.x <= 0 && r.y <= 0 && r.x + r.width >= width && r.y + r.height >= height, $"the shade {r} leaves part of the window bright");
    }

    // A notice slides in at the top during a run; the score and the pause control stay in sight.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ANoticeInARunLeavesTheScoreAndThePauseControlInSight(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        gc.setGameMode(0);
        gc.startGame(0);
        w.Frames(10);
        var box = R(w, "Canvas/messagesGroup/achievementBox");
        // At rest the box sits with its bottom edge at or above the window's top. Checking this
        // first proves that the later position results from the notice.
        Assert.True(box.y >= height - 0.5f, $"the notice box {box} shows before any notice");
        gc.showAchievement(-1);
        w.Frames(120);
        box = R(w, "Canvas/messagesGroup/achievementBox");
        // The box's top must be within the window and its bottom below the top edge, so it has
        // slid in fully at that end.
        Assert.True(box.y + box.height <= height + 0.5f && box.y < height, $"the notice {box} is not in view");
        foreach (var name in new[] { "score", "pause" })
        {
            var r = R(w, "Canvas/uiArea/gameOverlay/" + name);
            Assert.False(Overlap(box, r), $"the notice {box} covers the {name} {r}");
        }
    }

    // Between runs the character waits out of sight above the view, however tall the window, and comes
    // back there after a run.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheWaitingCharacterIsOutOfSightOnEveryShape(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        var player = w.engine.Find("player");
        // Half the drawn height in world units: a sprite 16 pixels high gives 16 / 100 * 4 / 2 =
        // 0.32. Subtracted from the character's centre, it yields the foot.
        float halfHeight = player.GetComponent<SpriteRenderer>().sprite.height / 100f * 4f / 2f;
        void OutOfSight(string when)
        {
            // Read afresh at each call, because the size depends on the window. Taking it as the
            // view's top relies on the camera being centred at height 0.
            float top = w.engine.mainCamera.orthographicSize;
            float bottom = player.position.Y - halfHeight;
            Assert.True(bottom > top, $"{when}: the waiting character's foot is at {bottom:0.##}, the view's top at {top:0.##}");
            Assert.True(player.position.Y >= 7.17f - 0.001f, $"{when}: it waits below its place");
        }
        w.Frames(5);
        OutOfSight("at launch");
        gc.setGameMode(0);
        gc.startGame(0);
        // Without any input the run is left to end by itself. The limit of 1200 frames, 20
        // seconds, stops a run that does not end from hanging the test; the assertion after it
        // then reports the wrong menu.
        for (int i = 0; i < 1200 && (gc.gameActive || gc.menu != 5); i++) w.Frames(1);
        Assert.Equal(5, gc.menu);
        w.Frames(5);
        OutOfSight("after a run");
    }
}
