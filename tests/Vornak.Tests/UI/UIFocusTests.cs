using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.UI;

/// <summary>Where a step of the focus goes is decided by the layout alone, among the controls a pointer could press.</summary>
public class UIFocusTests
{
    // Canvas units from the centre of a 720 x 1280 screen (one pixel per unit):
    //                 (i: covered)  (k: faded)  (l: takes no pointer)
    //   [          a          ]
    //   [   b   ]       [   c   ]
    //   [     d     ]
    //   [e]      [f]      [g]      (h: not interactable)
    sealed class Layout : IDisposable
    {
        public readonly TestWorld w = new();
        public readonly SceneObject canvas = TestWorld.Obj("canvas", new Canvas());
        public readonly SceneObject page;
        public UIFocus focus => w.engine.ui.focus;

        public Layout()
        {
            w.engine.screen.Resize(720, 1280);
            page = Group("page", canvas, new UIGroup());
            Button("a", 0, 300, 520, 120, page);
            Button("b", -135, 100, 250, 110, page);
            Button("c", 135, 100, 250, 110, page);
            Button("d", -120, -100, 300, 100, page);
            Button("e", -200, -300, 100, 100, page);
            Button("f", 0, -300, 100, 100, page);
            Button("g", 200, -300, 100, 100, page);
            Button("h", 330, -300, 100, 100, page).GetComponent<UIButton>().interactable = false;
            Button("i", 0, 500, 100, 100, page);
            Box("cover", 0, 500, 140, 140, page);
            Button("k", -200, 500, 100, 100, Group("faded", page, new UIGroup { alpha = 0f }));
            Button("l", 200, 500, 100, 100, Group("glass", page, new UIGroup { blocksRaycasts = false }));
            w.engine.AddRoots(canvas);
            w.Frames(1);
        }

        static SceneObject Group(string name, SceneObject parent, UIGroup group)
        {
            var o = TestWorld.Obj(name, new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero }, group);
            o.SetParent(parent);
            return o;
        }

        public static SceneObject Box(string name, float x, float y, float width, float height, SceneObject parent)
        {
            var o = TestWorld.Obj(name, new UIRect { anchoredPosition = new(x, y), sizeDelta = new(width, height) }, new UIImage());
            o.SetParent(parent);
            return o;
        }

        public static SceneObject Button(string name, float x, float y, float width, float height, SceneObject parent)
        {
            var o = Box(name, x, y, width, height, parent);
            o.AddComponent(new UIButton());
            return o;
        }

        public UIButton this[string name] => w.engine.Find(name).GetComponent<UIButton>();
        public string Name(UIButton b) => b?.gameObject.name;
        public void Dispose() => w.Dispose();
    }

    [Theory]
    // from, direction, where the focus goes (null: nowhere, it stays)
    [InlineData("a", "down", "b")]       // both b and c are in line below; the nearer to a's centre line would tie, so the first
    [InlineData("b", "right", "c")]
    [InlineData("c", "left", "b")]
    [InlineData("b", "up", "a")]
    [InlineData("c", "down", "d")]       // d overlaps c's column a little
    [InlineData("d", "down", "e")]       // e and f both under d; e's centre is nearer d's
    [InlineData("e", "right", "f")]
    [InlineData("f", "right", "g")]
    [InlineData("g", "right", null)]     // h is there but cannot be pressed
    [InlineData("g", "up", "c")]         // c in line, though further, beats d off to the side
    [InlineData("e", "left", null)]
    [InlineData("a", "up", null)]        // i is covered, k faded out, l takes no pointer
    [InlineData("f", "up", "d")]
    public void AStepGoesToTheNearestPressableControlThatWay(string from, string direction, string expected)
    {
        using var l = new Layout();
        Assert.True(l.focus.Set(l[from]));
        var dir = direction switch { "up" => Vector2.UnitY, "down" => -Vector2.UnitY, "left" => -Vector2.UnitX, _ => Vector2.UnitX };
        l.focus.Step(dir);
        Assert.Equal(expected ?? from, l.Name(l.focus.current));
    }

    [Fact]
    public void OnlyWhatAPointerCouldPressIsFocused()
    {
        using var l = new Layout();
        Assert.Equal("a b c d e f g", string.Join(" ", l.focus.Reachables().Select(l.Name)));
        foreach (var name in new[] { "h", "i", "k", "l" }) Assert.False(l.focus.Set(l[name]), name);
    }

    [Fact]
    public void TheFocusStartsOnTheMarkedControlElseNearestTheCentre()
    {
        using var l = new Layout();
        l["g"].mainControl = true;
        l.focus.Refresh();
        Assert.Equal("g", l.Name(l.focus.current));
        l.focus.Forget();
        l["g"].mainControl = false;
        // k's group takes the pointer but is faded out: it may be fading in, so the choice waits, a little.
        l.focus.Refresh();
        Assert.Null(l.focus.current);
        l.w.Frames(40);
        l.focus.Refresh();
        Assert.Equal("d", l.Name(l.focus.current));
    }

    [Fact]
    public void AControlStillGrowingInIsWaitedForBeforeTheFocusIsPlaced()
    {
        using var l = new Layout();
        l["g"].mainControl = true;
        l["g"].gameObject.localScale = new Vector3(1f, 0f, 1f);
        l.focus.Refresh();
        Assert.Null(l.focus.current);
        l["g"].gameObject.localScale = new Vector3(1f, 0.1f, 1f);
        l.focus.Refresh();
        Assert.Equal("g", l.Name(l.focus.current));
    }

    [Fact]
    public void ADialogTakesTheFocusAndGivesItBackWhereItWas()
    {
        using var l = new Layout();
        var dialog = TestWorld.Obj("dialog", new UIRect { sizeDelta = new(400, 300) }, new UIImage(), new UIGroup());
        dialog.SetParent(l.canvas);
        var yes = Layout.Button("yes", -100, 0, 150, 100, dialog);
        Layout.Button("no", 100, 0, 150, 100, dialog);
        yes.GetComponent<UIButton>().mainControl = true;
        dialog.SetActive(false);
        l.focus.Set(l["f"]);

        dialog.SetActive(true);
        l.page.GetComponent<UIGroup>().interactable = false;
        l.focus.Refresh();
        Assert.Equal("yes", l.Name(l.focus.current));
        l.focus.Step(Vector2.UnitX);
        Assert.Equal("no", l.Name(l.focus.current));

        dialog.SetActive(false);
        l.page.GetComponent<UIGroup>().interactable = true;
        l.focus.Refresh();
        Assert.Equal("f", l.Name(l.focus.current));
        // Opened again, it starts on its main control, not where it was left.
        dialog.SetActive(true);
        l.page.GetComponent<UIGroup>().interactable = false;
        l.focus.Refresh();
        Assert.Equal("yes", l.Name(l.focus.current));
    }

    [Fact]
    public void APressReachesTheFocusedControlAndAMovedPointerHidesTheFocusUntilTheNextStep()
    {
        using var l = new Layout();
        int pressed = 0;
        var target = TestWorld.Obj("counter", new Counter(() => pressed++));
        l.w.engine.AddRoots(target);
        l["e"].onClick.Add(new UIHandler { target = target, component = nameof(Counter), method = nameof(Counter.Hit) });
        l.focus.Set(l["e"]);
        Assert.True(l.focus.Press());
        Assert.Equal(1, pressed);

        // The first place the pointer reports is where it is; the next is a move.
        l.w.engine.input.MovePointer(new Vector2(10, 10));
        l.w.Frames(1);
        Assert.True(l.focus.shown);
        l.w.engine.input.MovePointer(new Vector2(12, 10));
        l.w.Frames(1);
        Assert.False(l.focus.shown);
        // The first step only shows where the focus is.
        l.focus.Step(Vector2.UnitX);
        Assert.Equal(("e", true), (l.Name(l.focus.current), l.focus.shown));
        l.focus.Step(Vector2.UnitX);
        Assert.Equal("f", l.Name(l.focus.current));
    }

    sealed class Counter : Behaviour
    {
        readonly Action hit;
        public Counter(Action hit) => this.hit = hit;
        public void Hit() => hit();
    }
}
