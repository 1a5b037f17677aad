/*
 * Checks the layout arithmetic that turns anchors, offsets, pivots and scales into screen pixels,
 * and that the pointer test agrees with it. The scale and rectangle tests build small trees with
 * Canvas and Child and ask UILayout directly, without an engine. The pointer test needs a whole
 * TestWorld, because its answer comes from the running UI after input and frames.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// The reference is 720 x 1280. At 1280 x 720 the width ratio is 1.7778 and the height ratio
    /// 0.5625; halfway in log space is the root of their product, 1.0, where a plain average would
    /// give 1.17. Likewise 720 x 2560 has ratios 1 and 2, giving 1.4142.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.75f)]
    [InlineData(540, 960, 1f, 0.75f)]
    [InlineData(1280, 720, 0f, 1.7778f)]
    [InlineData(1280, 720, 1f, 0.5625f)]
    [InlineData(1280, 720, 0.5f, 1.0f)]
    [InlineData(720, 2560, 0.5f, 1.4142f)]
    public void CanvasScaleMixesWidthAndHeightInLogSpace(int w, int h, float match, float expected)
    {
        var canvas = new Canvas { matchWidthOrHeight = match };
        Assert.Equal(expected, UILayout.CanvasScale(canvas, w, h), 3);
    }

    static (SceneObject canvas, ScreenInfo screen) Canvas(int w, int h, float match = 0.5f)
    {
        var screen = new ScreenInfo();
        screen.Resize(w, h);
        return (TestWorld.Obj("Canvas", new Canvas { matchWidthOrHeight = match }), screen);
    }

    static SceneObject Child(SceneObject parent, UIRect rect, params Component[] more)
    {
        var o = TestWorld.Obj("c", more);
        o.AddComponent(rect);
        o.SetParent(parent);
        return o;
    }

    /// <summary>
    /// The canvas keeps a match of 0.5, so its scale is 0.75 at 540 x 960 and 1 at 1280 x 720. In
    /// the first row the size becomes 495 x 82.5; the centre lies 112.5 below the top, at 847.5, so
    /// the bottom edge is 847.5 - 41.25 = 806.25.
    /// </summary>
    public static IEnumerable<object[]> Rects()
    {
        // screen, rect, expected (x, y, w, h) in pixels from the bottom left
        yield return new object[] { 540, 960, new UIRect { anchorMin = new(0.5f, 1), anchorMax = new(0.5f, 1), anchoredPosition = new(0, -150), sizeDelta = new(660, 110) }, new[] { 22.5f, 806.25f, 495f, 82.5f } };
        yield return new object[] { 540, 960, new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero }, new[] { 0f, 0f, 540f, 960f } };
        // Offsets scale too: 20 and 40 units become margins of 15 and 30 pixels on both sides,
        // leaving 510 x 900.
        yield return new object[] { 540, 960, new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One, offsetMin = new(20, 40), offsetMax = new(-20, -40) }, new[] { 15f, 30f, 510f, 900f } };
        // The pivot is the corner that gets placed: the right edge lands at 1280 - 10 = 1270, so
        // the left one is at 1070.
        yield return new object[] { 1280, 720, new UIRect { anchorMin = new(1, 0), anchorMax = new(1, 0), pivot = new(1, 0), anchoredPosition = new(-10, 10), sizeDelta = new(200, 100) }, new[] { 1070f, 10f, 200f, 100f } };
        // On a stretched axis sizeDelta is added to the anchored span: 1280 - 100 = 1180, centred,
        // hence x = 50.
        yield return new object[] { 1280, 720, new UIRect { anchorMin = new(0, 0.5f), anchorMax = new(1, 0.5f), sizeDelta = new(-100, 50) }, new[] { 50f, 335f, 1180f, 50f } };
    }

    [Theory]
    [MemberData(nameof(Rects))]
    public void AnchoredRectanglesFollowAnchorsOffsetsPivotAndScale(int w, int h, UIRect rect, float[] expected)
    {
        var (canvas, screen) = Canvas(w, h);
        var child = Child(canvas, rect);
        var r = UILayout.RectOf(child, screen);
        Assert.Equal(expected, new[] { r.x, r.y, r.width, r.height }, new ToleranceComparer(0.01f));
    }

    [Fact]
    public void LocalScaleGrowsAboutThePivotAndNestsThroughParents()
    {
        // At the reference size one unit is one pixel. The centred panel's lower left corner is
        // (360 - 200, 640 - 200) = (160, 440), and the button's pivot sits there, so doubling it
        // moves neither x nor y.
        var (canvas, screen) = Canvas(720, 1280);
        var panel = Child(canvas, new UIRect { sizeDelta = new(400, 400) });
        var button = Child(panel, new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, sizeDelta = new(100, 50) });
        button.localScale = new Vector3(2, 2, 1);
        var r = UILayout.RectOf(button, screen);
        Assert.Equal((160f, 440f, 200f, 100f), (r.x, r.y, r.width, r.height));

        // A parent shrunk to nothing takes its children's offsets and sizes with it.
        panel.localScale = Vector3.Zero;
        button.localScale = Vector3.One;
        r = UILayout.RectOf(button, screen);
        Assert.Equal((360f, 640f, 0f, 0f), (r.x, r.y, r.width, r.height));
        Assert.Equal(0f, UILayout.ScaleOf(button, screen));
        // The panel halves about its centre, so its corner moves to (260, 540), and the unscaled
        // button inherits the half: 50 x 25.
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        r = UILayout.RectOf(button, screen);
        Assert.Equal((260f, 540f, 50f, 25f), (r.x, r.y, r.width, r.height));
    }

    sealed class Sink : Behaviour { }

    [Fact]
    public void PointerIsOverUIOnlyWhereSomethingTakesThePointer()
    {
        using var w = new TestWorld();
        var ui = w.engine.ui;
        var canvas = TestWorld.Obj("Canvas", new Canvas());
        var image = Child(canvas, new UIRect { anchoredPosition = new(-200, 0), sizeDelta = new(100, 100) }, new UIImage());
        var label = Child(canvas, new UIRect { anchoredPosition = new(200, 0), sizeDelta = new(100, 100) }, new UIText());
        var hiddenGroup = Child(canvas, new UIRect { anchoredPosition = new(0, 300), sizeDelta = new(100, 100) }, new UIImage(), new UIGroup { blocksRaycasts = false });
        w.engine.AddRoots(canvas);
        // 540x960 screen: canvas scale 0.75, centre (270, 480).
        bool Over(float x, float y)
        {
            w.engine.input.SetPointer(true, new Vector2(x, y));
            w.Frames(1);
            w.engine.input.SetPointer(false, new Vector2(x, y));
            w.Frames(1);
            return ui.IsPointerOverUI();
        }
        // Offsets in units times 0.75 give the points: the image at -200 is 150 pixels left, the
        // text at 200 is 150 right, the group at 300 is 225 up. Only the image takes the pointer.
        Assert.True(Over(270 - 150, 480));
        Assert.False(Over(270 + 150, 480));
        Assert.False(Over(270, 480 + 225));
        Assert.False(Over(270, 480));
        image.SetActive(false);
        Assert.False(Over(270 - 150, 480));
        // A box shrunk to nothing (a closed dialog) does not catch the pointer at its own point.
        var shrunk = Child(canvas, new UIRect { sizeDelta = new(300, 300) }, new UIImage());
        shrunk.localScale = Vector3.Zero;
        Assert.False(Over(270, 480));
    }

    sealed class ToleranceComparer : IEqualityComparer<float>
    {
        readonly float tolerance;
        public ToleranceComparer(float t) => tolerance = t;
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Two floats within tolerance may differ in their bits, so only a constant hash keeps the
        /// rule that equal values hash alike.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
