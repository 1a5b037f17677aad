using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.UI;

/// <summary>The pointer reaches what is drawn on top: later siblings over earlier ones, children over parents.</summary>
public class HitTestTests
{
    static SceneObject Box(string name, Vector2 pos, Vector2 size, SceneObject parent, bool takesPointer = true)
    {
        var o = TestWorld.Obj(name, new UIRect { anchoredPosition = pos, sizeDelta = size }, new UIImage { raycastTarget = takesPointer });
        o.SetParent(parent);
        return o;
    }

    [Theory]
    // canvas point (from the centre), what the pointer reaches
    [InlineData(0f, 0f, "panel/front")]
    [InlineData(-150f, 0f, "panel/back")]
    [InlineData(-250f, 0f, "panel")]
    [InlineData(150f, 0f, "panel/front")]
    [InlineData(0f, 100f, "panel/back/label")]
    [InlineData(0f, 300f, null)]
    public void ThePointerReachesTheTopmostElementUnderIt(float x, float y, string expected)
    {
        using var w = new TestWorld();
        var canvas = TestWorld.Obj("canvas", new Canvas());
        var panel = Box("panel", Vector2.Zero, new Vector2(600, 400), canvas);
        var back = Box("back", new Vector2(-50, 0), new Vector2(300, 300), panel);
        Box("label", new Vector2(50, 100), new Vector2(100, 50), back);
        // Drawn after back, over its right part; a see-through child of it takes no pointer.
        var front = Box("front", new Vector2(100, -50), new Vector2(300, 200), panel);
        Box("glass", Vector2.Zero, new Vector2(300, 200), front, takesPointer: false);
        w.engine.AddRoots(canvas);
        w.Frames(1);
        // 540 x 960 at the reference 720 x 1280: three quarters of a pixel per unit.
        var screen = new Vector2(270 + x * 0.75f, 480 + y * 0.75f);
        var hit = w.engine.ui.HitTest(screen);
        Assert.Equal(expected == null ? null : "canvas/" + expected, hit?.path);
    }
}
