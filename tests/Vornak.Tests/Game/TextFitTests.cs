/*
 * Measures scene texts without drawing them. Each test starts a scene at a given screen size,
 * brings up the menu or run that shows the text and lets some frames pass, then takes the object's
 * rectangle and scale from UILayout and hands both, with the UIText's settings, to a fresh
 * TextLayout. The glyph positions that come back are compared with the text's box, its row or the
 * walls. The font is shared by the tests; scenes and layouts are not.
 */
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// Short labels that must stay on one line, laid out with the window's own font and layout on screens
/// of every shape, with the longest texts they get: nothing wraps and nothing runs out of its box.
/// </summary>
public class TextFitTests
{
    /// <summary>
    /// Loaded on first use and then shared by the cases. Each test asserts that it is not null
    /// before measuring, so a font that did not load fails there and not inside the layout.
    /// </summary>
    static readonly Lazy<FontMetrics> font = new(() => FontMetrics.Load(ResourceStore.FindContentRoot()));

    // Where the text sits, the text it is given, and the menu that shows it.
    public static TheoryData<string, string, int> Labels()
    {
        var d = new TheoryData<string, string, int>
        {
            { "Canvas/uiArea/levelPanel/levelText", "Lvl 15 (MAX)", 0 },
            { "Canvas/uiArea/levelPanel/gemText", "99999", 0 },
            { "Canvas/uiArea/gameOverMenu/title", "Game over", 5 },
            { "Canvas/uiArea/gameOverMenu/superShieldButton/price", "10", 5 },
            { "Canvas/uiArea/gameOverMenu/doubleGemButton/gain", "+99", 5 },
        };
        // One case per line of the shipped name list, so a theme added to that file is measured
        // without a change here. "themeName" is a marker, not a scene path; the test turns it into
        // the name label of one theme panel.
        foreach (var name in File.ReadAllLines(Path.Combine(ResourceStore.FindContentRoot(), "Text", "themeNames.txt")))
            d.Add("themeName", name, 9);
        return d;
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void AOneLineLabelFitsItsBoxOnEveryShape(string path, string text, int menu)
    {
        Assert.NotNull(font.Value);
        foreach (var shape in ScreenShapeLayoutTests.Shapes)
        {
            // A new scene for each shape, disposed at the end of each turn of the loop, so no menu
            // state carries over from one screen size to the next.
            var (w, gc) = SceneFixture.Started(width: (int)shape[0], height: (int)shape[1]);
            using var _ = w;
            // Menu 0 is not set: its labels are measured in the menu the scene starts with.
            if (menu != 0) gc.setMenu(menu);
            w.Frames(60);
            var obj = path == "themeName"
                ? w.engine.Find("Canvas/uiArea/themeMenu/themePanel/theme10/name")
                : w.engine.Find(path);
            var t = obj.GetComponent<UIText>();
            var r = UILayout.RectOf(obj, w.engine.screen);
            // The font sizes are in the object's own units and the rectangle in the screen's, so
            // the sizes are multiplied by the screen scale and the object's own. The absolute
            // value keeps the size positive for an object that is flipped vertically.
            float scale = UILayout.ScaleOf(obj, w.engine.screen) * MathF.Abs(obj.localScale.Y);
            var layout = new TextLayout();
            // Lays out the case's text, not the one the label holds, so the longest text is
            // measured without bringing the game into the state that shows it. The minimum size is
            // scaled like the normal one, or best fit would stop shrinking at the wrong point.
            layout.Update(font.Value, text, t.fontSize * scale, r.width, r.height, t.alignment, t.wrap, t.bestFit, t.minFontSize * scale, t.lineSpacing);
            string where = $"'{text}' in {path} at {shape[0]}x{shape[1]} (size {layout.fontSize:0.#} of {t.fontSize * scale:0.#})";
            Assert.True(layout.lines == 1, $"{where} takes {layout.lines} lines");
            var last = layout.glyphs[layout.glyphCount - 1];
            // A glyph's x is its left edge within the box, so the end of the line needs its
            // advance too, which is per unit of font size. At x 90, advance 0.5 and size 20 the
            // text ends at 100. The layout's own size is used because best fit may have made it
            // smaller than the size asked for.
            float right = last.x + font.Value.Advance(last.codepoint) * layout.fontSize;
            Assert.True(layout.glyphs[0].x >= -0.5f && right <= r.width + 0.5f,
                $"{where} spans {layout.glyphs[0].x:0.#}..{right:0.#} of a box {r.width:0.#} wide");
        }
    }

    public static TheoryData<int, int, string> ShapesAndDevices()
    {
        // Every shape is paired with a key and a pad press, because the two devices give helps of
        // different wording and so of different width.
        var d = new TheoryData<int, int, string>();
        foreach (var shape in ScreenShapeLayoutTests.Shapes)
            foreach (var press in new[] { "key down space", "pad 0 down facedown" })
                d.Add((int)shape[0], (int)shape[1], press);
        return d;
    }

    // The help a run starts with never breaks a line, so it must shrink to keep off the walls.
    [Theory]
    [MemberData(nameof(ShapesAndDevices))]
    public void TheRunsFirstHelpStaysBetweenTheWalls(int width, int height, string press)
    {
        Assert.NotNull(font.Value);
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000, width: width, height: height);
        using var _ = w;
        // The press has to come before startGame: the help follows the last device used, and
        // without any press the touch picture would show and tutorialKeys stay inactive.
        RunFlowTests.Play(w, $"0 {press}\n1 {press.Replace("down", "up")}\n", 6);
        gc.startGame(0);
        w.Frames(2);
        var obj = w.engine.Find("Canvas/tutorial/tutorialKeys");
        Assert.True(obj.activeInHierarchy);
        var t = obj.GetComponent<UIText>();
        var r = UILayout.RectOf(obj, w.engine.screen);
        float scale = UILayout.ScaleOf(obj, w.engine.screen) * MathF.Abs(obj.localScale.Y);
        var layout = new TextLayout();
        layout.Update(font.Value, t.text, t.fontSize * scale, r.width, r.height, t.alignment, t.wrap, t.bestFit, t.minFontSize * scale, t.lineSpacing);
        // The help may hold several lines and the widest can be any of them, so the extent is
        // gathered over all glyphs instead of read from the first and last. Adding r.x turns
        // positions in the box into screen positions, which is what the wall faces are given in.
        float from = float.MaxValue, to = float.MinValue;
        for (int i = 0; i < layout.glyphCount; i++)
        {
            var g = layout.glyphs[i];
            from = Math.Min(from, r.x + g.x);
            to = Math.Max(to, r.x + g.x + font.Value.Advance(g.codepoint) * layout.fontSize);
        }
        var (left, right) = MenuLayoutTests.WallFaces(w, gc);
        Assert.True(from >= left - 0.5f && to <= right + 0.5f,
            $"the help spans {from:0}..{to:0} at size {layout.fontSize:0.#}, the walls stand at {left:0} and {right:0}");
    }

    // Every control's label and every menu's title, with the text the scene gives it, on each menu once
    // its buttons have grown to their full size.
    [Theory]
    [MemberData(nameof(ScreenShapeLayoutTests.Shapes), MemberType = typeof(ScreenShapeLayoutTests))]
    public void ControlLabelsAndMenuTitlesStayOnOneLineInTheirBoxes(int width, int height)
    {
        Assert.NotNull(font.Value);
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        var faults = new List<string>();
        int looked = 0;
        // Menu 0 must stay first: it is never set, so after another menu its group would no longer
        // be the one on show.
        foreach (int menu in new[] { 0, 6, 1, 3, 9, 12, 4, 8, 10, 11, 5, 13 })
        {
            if (menu == 13) gc.stageScr.currentStage = 0;
            if (menu != 0) gc.setMenu(menu);
            w.Frames(90);
            var group = gc.menuGroups[menu].gameObject;
            foreach (var o in w.engine.objects)
            {
                var t = o.GetComponent<UIText>();
                // The slash after the group's path keeps out a menu whose name merely begins with
                // the same letters. Objects without a parent are dropped here because the next
                // lines read the parent.
                if (t == null || string.IsNullOrEmpty(t.text) || o.parent == null || !o.activeInHierarchy || !o.path.StartsWith(group.path + "/")) continue;
                // Only a text directly under a button, or one named title directly under the
                // menu's group, is checked; texts nested deeper may wrap.
                bool label = o.parent.GetComponent<UIButton>() != null;
                bool title = o.name == "title" && o.parent == group;
                if (!label && !title) continue;
                var r = UILayout.RectOf(o, w.engine.screen);
                float scale = UILayout.ScaleOf(o, w.engine.screen) * MathF.Abs(o.localScale.Y);
                var layout = new TextLayout();
                layout.Update(font.Value, t.text, t.fontSize * scale, r.width, r.height, t.alignment, t.wrap, t.bestFit, t.minFontSize * scale, t.lineSpacing);
                looked++;
                var first = layout.glyphs[0];
                var last = layout.glyphs[layout.glyphCount - 1];
                float right = last.x + font.Value.Advance(last.codepoint) * layout.fontSize;
                // Wrapping is tested first, since the last glyph marks the right edge only when
                // there is a single line.
                if (layout.lines != 1) faults.Add($"menu {menu}: '{t.text}' ({o.path}) takes {layout.lines} lines");
                else if (first.x < -0.5f || right > r.width + 0.5f) faults.Add($"menu {menu}: '{t.text}' ({o.path}) spans {first.x:0.#}..{right:0.#} of {r.width:0.#}");
            }
        }
        // Guards the filter above: if renamed objects or inactive menus left little to measure, an
        // empty fault list would prove nothing.
        Assert.True(looked > 30, $"only {looked} labels looked at");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Gives the screen positions where a text starts and ends, and its line count. The edges come
    /// from the first and last glyph, so they hold only for one line and callers must look at lines
    /// first. A text without glyphs gives an empty span at the box's left edge and 0 lines, which
    /// the statistics test reports as a fault.
    /// </summary>
    static (float left, float right, int lines) Extent(SceneObject o, TestWorld w)
    {
        var t = o.GetComponent<UIText>();
        var r = UILayout.RectOf(o, w.engine.screen);
        float scale = UILayout.ScaleOf(o, w.engine.screen) * MathF.Abs(o.localScale.Y);
        var layout = new TextLayout();
        layout.Update(font.Value, t.text, t.fontSize * scale, r.width, r.height, t.alignment, t.wrap, t.bestFit, t.minFontSize * scale, t.lineSpacing);
        if (layout.glyphCount == 0) return (r.x, r.x, 0);
        var last = layout.glyphs[layout.glyphCount - 1];
        return (r.x + layout.glyphs[0].x, r.x + last.x + font.Value.Advance(last.codepoint) * layout.fontSize, layout.lines);
    }

    // A long career's figures: each statistics row keeps its caption and its figure apart on one line.
    [Theory]
    [MemberData(nameof(ScreenShapeLayoutTests.Shapes), MemberType = typeof(ScreenShapeLayoutTests))]
    public void ALongCareersStatisticsKeepCaptionAndFigureApart(int width, int height)
    {
        Assert.NotNull(font.Value);
        var (w, gc) = SceneFixture.Started(g =>
        {
            g.playerLevel = 14999;
            g.gems = 99999;
            g.gamesPlayed = 99999;
            g.smallJumps = 9999999;
            g.longJumps = 999999;
            g.totalOrbs = 99999;
            g.spikeDeaths = 99999;
            g.totalPlaytime = 3600f * 999f;
        }, width, height);
        using var _ = w;
        // Called after the fields are set and before measuring, so that the rows hold the large
        // figures.
        gc.updateStatsText();
        gc.setMenu(4);
        w.Frames(60);
        var faults = new List<string>();
        var rows = w.engine.objects.Where(o => o.name.StartsWith("row") && o.path.Contains("statsMenu/")).ToList();
        // Pins the number of rows, so one that is renamed or moved cannot drop out of the check
        // unnoticed; adding a row means changing this number.
        Assert.Equal(19, rows.Count);
        foreach (var row in rows)
        {
            var caption = Extent(w.engine.Find(row.path + "/caption"), w);
            var value = Extent(w.engine.Find(row.path + "/value"), w);
            var box = UILayout.RectOf(row, w.engine.screen);
            // At most one fault per row, the wrap first because the edges mean nothing without it.
            // The gap must be at least 2: a caption ending at 200 with a figure starting at 201 is
            // a fault, at 202 it is not.
            if (caption.lines != 1 || value.lines != 1) faults.Add($"{row.name} wraps");
            else if (caption.right > value.left - 2f) faults.Add($"{row.name}: caption ends at {caption.right:0}, figure starts at {value.left:0}");
            else if (caption.left < box.x - 0.5f || value.right > box.x + box.width + 0.5f) faults.Add($"{row.name} runs out of its row");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
