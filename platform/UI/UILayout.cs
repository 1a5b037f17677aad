using System.Numerics;

namespace Vornak.Platform;

/// <summary>A rectangle in screen pixels, origin bottom left.</summary>
public struct ScreenRect
{
    public float x, y, width, height;
    public ScreenRect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    /// <summary>An empty rectangle (a box shrunk to nothing) contains no point, not even its own corner.</summary>
    public bool Contains(Vector2 p) => width > 0f && height > 0f && p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override string ToString() => $"({x:0.#},{y:0.#} {width:0.#}x{height:0.#})";
}

/// <summary>The effective alpha, interactability and pointer blocking of the groups above an object.</summary>
public struct GroupState
{
    public float alpha;
    public bool interactable, blocksRaycasts;
}

/// <summary>Lays the UI out on the screen: canvas scale, anchored rectangles, group inheritance.</summary>
public static class UILayout
{
    /// <summary>Shrinks a box to a picture's aspect, centred, as an image that keeps its aspect is drawn.</summary>
    public static void FitAspect(int pictureWidth, int pictureHeight, ref float x, ref float y, ref float w, ref float h)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0) return;
        float aspect = pictureWidth / (float)pictureHeight;
        if (w / h > aspect) { float nw = h * aspect; x += (w - nw) * 0.5f; w = nw; }
        else { float nh = w / aspect; y += (h - nh) * 0.5f; h = nh; }
    }

    /// <summary>Canvas units to screen pixels, mixing the width and height ratios in log space.</summary>
    public static float CanvasScale(Canvas canvas, int screenWidth, int screenHeight)
    {
        var r = canvas.referenceResolution;
        float lw = MathF.Log2(screenWidth / r.X), lh = MathF.Log2(screenHeight / r.Y);
        float m = Math.Clamp(canvas.matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The object's rectangle on screen; objects without a UI rectangle fill their parent's.</summary>
    public static ScreenRect RectOf(SceneObject obj, ScreenInfo screen)
    {
        if (obj == null) return default;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null || obj.parent == null)
            return new ScreenRect(0, 0, screen.width, screen.height);
        return RectIn(obj, RectOf(obj.parent, screen), ScaleOf2(obj, screen));
    }

    /// <summary>
    /// The object's rectangle inside its parent's, given the pixels per canvas unit that apply to its
    /// offsets; a walk down the tree carries both and so lays each object out once.
    /// </summary>
    public static ScreenRect RectIn(SceneObject obj, ScreenRect parentRect, Vector2 scale) =>
        RectIn(obj, obj.GetComponent<UIRect>(), parentRect, scale);

    /// <summary>As above, with the object's rectangle component already found (null: it has none).</summary>
    public static ScreenRect RectIn(SceneObject obj, UIRect rt, ScreenRect parentRect, Vector2 scale)
    {
        if (rt == null) return parentRect;
        var pmin = new Vector2(parentRect.x, parentRect.y);
        var psize = new Vector2(parentRect.width, parentRect.height);
        var min = pmin + rt.anchorMin * psize + rt.offsetMin * scale;
        var max = pmin + rt.anchorMax * psize + rt.offsetMax * scale;
        // Local scale grows or shrinks the rectangle about its pivot.
        var s = new Vector2(obj.localScale.X, obj.localScale.Y);
        if (s != Vector2.One)
        {
            var pivot = min + (max - min) * rt.pivot;
            min = pivot + (min - pivot) * s;
            max = pivot + (max - pivot) * s;
        }
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>
    /// Pixels per canvas unit for an object's own offsets and sizes: its canvas's scale times the local
    /// scales of the objects between (its own scale acts about its pivot, in <see cref="RectOf"/>).
    /// </summary>
    public static Vector2 ScaleOf2(SceneObject obj, ScreenInfo screen)
    {
        var k = Vector2.One;
        for (var o = obj.parent; o != null; o = o.parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) return k * CanvasScale(c, screen.width, screen.height);
            k *= new Vector2(MathF.Abs(o.localScale.X), MathF.Abs(o.localScale.Y));
        }
        return k;
    }

    /// <summary>The vertical part of <see cref="ScaleOf2"/>: what font sizes scale by.</summary>
    public static float ScaleOf(SceneObject obj, ScreenInfo screen) =>
        obj.GetComponent<Canvas>() is { } c ? CanvasScale(c, screen.width, screen.height) : ScaleOf2(obj, screen).Y;

    public static GroupState GroupOf(SceneObject obj)
    {
        var g = new GroupState { alpha = 1f, interactable = true, blocksRaycasts = true };
        for (var o = obj; o != null; o = o.parent)
        {
            var group = o.GetComponent<UIGroup>();
            if (group == null || !group.enabled) continue;
            g.alpha *= group.alpha;
            g.interactable &= group.interactable;
            g.blocksRaycasts &= group.blocksRaycasts;
            if (group.ignoreParentGroups) break;
        }
        return g;
    }
}
