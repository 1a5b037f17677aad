using System.Numerics;

namespace Vornak.Platform;

/// <summary>
/// The control that keys and pads act on. Its neighbours come from the layout on screen: a step goes
/// to the nearest control in that direction among those a pointer could press now, so no menu keeps
/// a list of its own. When the focused control goes away (its menu hides, a dialog covers it) the
/// focus goes to the main control of what came up; when that goes away in turn, back to where it was.
/// </summary>
public sealed class UIFocus
{
    readonly Engine engine;
    readonly UISystem ui;
    readonly List<UIButton> buttons = new(256);
    readonly UIButton[] history = new UIButton[8];
    int historyCount;

    /// <summary>The control that a press would reach, or null when none can be pressed.</summary>
    public UIButton current { get; private set; }
    /// <summary>Whether the focus is drawn: from a key until the pointer moves.</summary>
    public bool shown = true;

    internal UIFocus(Engine engine, UISystem ui)
    {
        this.engine = engine;
        this.ui = ui;
    }

    /// <summary>A control a pointer could press now: interactable, drawn, and the topmost thing at its centre.</summary>
    public bool Reachable(UIButton b)
    {
        if (b == null || b.gameObject.isDestroyed || !UISystem.IsInteractable(b)) return false;
        var group = UILayout.GroupOf(b.gameObject);
        if (group.alpha <= 0f || !group.blocksRaycasts) return false;
        var rect = UILayout.RectOf(b.gameObject, engine.screen);
        if (rect.width <= 0f || rect.height <= 0f) return false;
        var hit = ui.HitTest(rect.center);
        return hit != null && UISystem.ButtonFor(hit) == b;
    }

    /// <summary>Keeps the focus on a control that can be pressed: the one it is on, the last one that can be again, or the main one.</summary>
    public void Refresh()
    {
        if (Reachable(current)) { waitingSince = float.NaN; return; }
        if (current != null) Remember(current);
        current = null;
        for (int i = historyCount - 1; i >= 0; i--)
        {
            if (!Reachable(history[i])) continue;
            // Back where it was: what was left from up there is done with.
            current = history[i];
            Array.Clear(history, i, historyCount - i);
            historyCount = i;
            return;
        }
        if (Uncovering()) return;
        current = MainControl();
    }

    // A dialog that is shrinking away (what covers the control takes no input any more) still covers the
    // control that opened it: the focus waits for it, a moment at most, rather than go to another control
    // that the dialog happens to leave bare first.
    const float uncoverWait = 1f;
    float uncoverSince = float.NaN;

    bool Uncovering()
    {
        for (int i = historyCount - 1; i >= 0; i--)
        {
            var b = history[i];
            if (b.gameObject.isDestroyed || !UISystem.IsInteractable(b)) continue;
            var group = UILayout.GroupOf(b.gameObject);
            if (group.alpha <= 0f || !group.blocksRaycasts) continue;
            var rect = UILayout.RectOf(b.gameObject, engine.screen);
            var hit = ui.HitTest(rect.center);
            if (hit == null || UILayout.GroupOf(hit).interactable) continue;
            float now = engine.time.unscaledTime;
            if (float.IsNaN(uncoverSince)) uncoverSince = now;
            if (now - uncoverSince >= uncoverWait) break;
            return true;
        }
        uncoverSince = float.NaN;
        return false;
    }

    /// <summary>Forgets where the focus has been, so the next screen starts on its main control.</summary>
    public void Forget()
    {
        Array.Clear(history);
        historyCount = 0;
        current = null;
    }

    /// <summary>Moves the focus one step in a direction on screen (x right, y up); a hidden focus is only shown.</summary>
    public void Step(Vector2 direction)
    {
        Refresh();
        if (!shown)
        {
            shown = true;
            return;
        }
        if (current == null) return;
        var next = Neighbour(current, direction);
        if (next != null) current = next;
    }

    /// <summary>Presses the focused control as a pointer would; false when nothing can be pressed.</summary>
    public bool Press()
    {
        Refresh();
        shown = true;
        if (current == null) return false;
        ui.Invoke(current);
        return true;
    }

    /// <summary>Puts the focus on a control (it must be one a pointer could press).</summary>
    public bool Set(UIButton b)
    {
        if (!Reachable(b)) return false;
        current = b;
        return true;
    }

    void Remember(UIButton b)
    {
        int at = Array.IndexOf(history, b, 0, historyCount);
        if (at >= 0)
        {
            Array.Copy(history, at + 1, history, at, historyCount - at - 1);
            historyCount--;
        }
        if (historyCount == history.Length)
        {
            Array.Copy(history, 1, history, 0, historyCount - 1);
            historyCount--;
        }
        history[historyCount++] = b;
    }

    /// <summary>Every control a pointer could press now, in scene order.</summary>
    public List<UIButton> Reachables()
    {
        buttons.Clear();
        arriving = 0;
        mainArriving = false;
        foreach (var canvas in engine.canvases)
            if (canvas.isActiveAndEnabled) Collect(canvas.gameObject);
        return buttons;
    }

    // Controls under a group that takes the pointer but is still faded out, or that are still flat, are
    // arriving: their screen has just come up.
    void Collect(SceneObject obj, bool fadedIn = true)
    {
        if (!obj.activeSelf || obj.isDestroyed) return;
        var group = obj.GetComponent<UIGroup>();
        if (group != null && group.enabled)
        {
            if (!group.blocksRaycasts) return;
            if (group.alpha <= 0f) fadedIn = false;
        }
        var b = obj.GetComponent<UIButton>();
        if (b != null)
        {
            if (fadedIn && Reachable(b)) buttons.Add(b);
            else if (UISystem.IsInteractable(b) && (!fadedIn || obj.localScale.X * obj.localScale.Y == 0f))
            {
                arriving++;
                if (b.mainControl) mainArriving = true;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], fadedIn);
    }

    // Controls of a screen that has just come up may still be growing from nothing or fading in.
    int arriving;
    bool mainArriving;
    float waitingSince = float.NaN;
    // The opening holds the main menu back for a while; a screen's main control is waited for longer.
    const float arrivalWait = 0.5f, mainArrivalWait = 4f;

    /// <summary>
    /// The control marked as its screen's main one; without a mark the one nearest the screen's centre,
    /// once no control is still growing in (else a small one that was there first would win).
    /// </summary>
    UIButton MainControl()
    {
        var all = Reachables();
        UIButton best = null;
        float bestDistance = float.MaxValue;
        var centre = new Vector2(engine.screen.width, engine.screen.height) / 2f;
        foreach (var b in all)
        {
            if (b.mainControl) return b;
            float d = Vector2.DistanceSquared(UILayout.RectOf(b.gameObject, engine.screen).center, centre);
            if (d < bestDistance) { best = b; bestDistance = d; }
        }
        if (arriving == 0 || best == null) return best;
        // A group left faded out for good must not keep the focus away for long.
        float now = engine.time.unscaledTime;
        if (float.IsNaN(waitingSince)) waitingSince = now;
        if (now - waitingSince < (mainArriving ? mainArrivalWait : arrivalWait)) return null;
        waitingSince = float.NaN;
        return best;
    }

    /// <summary>
    /// The nearest control beyond this one in the direction: the gap between the facing edges, the
    /// sideways gap and how far its centre lies off this one's line all count, so the next control in
    /// the row beats a nearer one in the row below, and the row below beats one in line far beyond it.
    /// A control that reaches back past this one's far edge (a wide one in the next row) is as far as
    /// its centre is, not at no distance at all.
    /// </summary>
    public UIButton Neighbour(UIButton from, Vector2 direction)
    {
        var a = UILayout.RectOf(from.gameObject, engine.screen);
        var dir = Vector2.Normalize(direction);
        var side = new Vector2(-dir.Y, dir.X);
        UIButton best = null;
        float bestScore = float.MaxValue;
        foreach (var b in Reachables())
        {
            if (b == from) continue;
            var r = UILayout.RectOf(b.gameObject, engine.screen);
            if (Vector2.Dot(r.center - a.center, dir) <= 0.5f) continue;
            var (aLo, aHi) = Span(a, dir);
            var (rLo, rHi) = Span(r, dir);
            // Overlapping controls are beyond only if their centre is, and as far as it is.
            float gap = rLo >= aHi ? rLo - aHi : Vector2.Dot(r.center - a.center, dir);
            var (sLo, sHi) = Span(a, side);
            var (tLo, tHi) = Span(r, side);
            float sideGap = Math.Max(0f, Math.Max(tLo - sHi, sLo - tHi));
            float offCentre = MathF.Abs(Vector2.Dot(r.center - a.center, side));
            float score = gap + sideGap + offCentre;
            if (score < bestScore) { best = b; bestScore = score; }
        }
        return best;
    }

    /// <summary>A rectangle's extent along an axis (one of ±x, ±y).</summary>
    static (float lo, float hi) Span(ScreenRect r, Vector2 axis)
    {
        var c = r.center;
        float centre = Vector2.Dot(c, axis);
        float half = MathF.Abs(axis.X) * r.width / 2f + MathF.Abs(axis.Y) * r.height / 2f;
        return (centre - half, centre + half);
    }
}
