/*
 * Turns the UI tree into quads, recorded in drawing order in the QuadLog passed to Draw. Draw
 * sorts the active canvases and hands each to DrawNode, which recurses through the children,
 * carrying rectangle, scale and alpha downwards. At each object DrawNode calls DrawImage or
 * DrawText for the enabled components before it visits the children, so a parent's quads come
 * before its children's. The target supplies textures and the font; the QuadLog and the element
 * count are fields that Draw sets anew, so the drawing helpers rely on being reached through it.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// Walks every canvas (by sorting order, then scene order) depth first into the frame's quads:
/// images simple, filled or nine-sliced, texts through a cached layout, with group alpha and button looks.
/// </summary>
public sealed class UIRenderer
{
    /// <summary>Canvas units per sprite pixel times a sprite's pixels per unit: how big a sliced border is drawn.</summary>
    public const float referencePixelsPerUnit = 100f;

    readonly IQuadTarget target;
    /// <summary>
    /// Scratch space for sorting, kept between frames; it only grows, so entries past the current
    /// count are stale and must not be read.
    /// </summary>
    long[] canvasKeys = new long[8];
    QuadLog quads;

    public UIRenderer(IQuadTarget target) => this.target = target;

    /// <summary>
    /// Counts images and texts that passed their visibility checks, not quads: a nine-sliced image
    /// adds one.
    /// </summary>
    public int drawnElements { get; private set; }

    public void Draw(Engine engine, QuadLog quads)
    {
        this.quads = quads;
        drawnElements = 0;
        var canvases = engine.canvases;
        if (canvasKeys.Length < canvases.Count) canvasKeys = new long[canvases.Count * 2];
        int n = 0;
        // The key holds the sorting order in its upper 32 bits and the list index in the lower
        // ones, so a plain sort orders by both: order 2 at index 5 gives 0x200000005. The key is
        // signed, so negative orders come first, and the mask below recovers the index.
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isActiveAndEnabled) canvasKeys[n++] = (long)canvases[i].sortingOrder << 32 | (uint)i;
        Array.Sort(canvasKeys, 0, n);
        for (int k = 0; k < n; k++)
            DrawCanvas(engine, canvases[(int)(canvasKeys[k] & 0xFFFFFFFF)].gameObject);
    }

    void DrawCanvas(Engine engine, SceneObject root)
    {
        var screen = engine.screen;
        DrawNode(engine, root, new ScreenRect(0, 0, screen.width, screen.height), Vector2.One, 1f);
    }

    // Rectangles, scales and group alpha are carried down the walk, so each object is laid out once.
    void DrawNode(Engine engine, SceneObject obj, ScreenRect parentRect, Vector2 scale, float parentAlpha)
    {
        // Returning here skips the whole subtree, so children need no check of their parents.
        if (!obj.isActiveSelf || obj.isDestroyed) return;
        // One pass over the components for the three kinds the layout asks about (each the first of its kind).
        UIGroup group = null;
        Canvas canvas = null;
        UIRect rt = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UIRect r) rt ??= r;
            else if (c is UIGroup g) group ??= g;
            else if (c is Canvas cv) canvas ??= cv;
        }
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25. A disabled group passes the parent's
        // alpha on unchanged.
        float alpha = group == null || !group.enabled ? parentAlpha
            : group.ignoreParentGroups ? group.alpha : parentAlpha * group.alpha;
        // This ends the subtree too, even for a descendant group that ignores its parents.
        if (alpha <= 0f) return;
        ScreenRect rect;
        Vector2 childScale;
        // A canvas starts afresh from the full screen and its own scale, dropping the rectangle
        // and scale handed down.
        if (canvas != null)
        {
            var screen = engine.screen;
            rect = new ScreenRect(0, 0, screen.width, screen.height);
            float k = UILayout.CanvasScale(canvas, screen.width, screen.height);
            scale = new Vector2(k, k);
            childScale = scale;
        }
        else
        {
            rect = UILayout.RectIn(obj, rt, parentRect, scale);
            // The object's own scale goes to its children only; scale stays without it for the
            // components drawn below. Absolute values keep sizes positive for mirrored objects.
            childScale = scale * new Vector2(MathF.Abs(obj.localScale.X), MathF.Abs(obj.localScale.Y));
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            if (c is UIImage img) DrawImage(engine, img, alpha, rect, scale.Y);
            else if (c is UIText txt && target.font != null) DrawText(engine, txt, alpha, rect, scale.Y);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(engine, children[i], rect, childScale, alpha);
    }

    void DrawImage(Engine engine, UIImage img, float alpha, ScreenRect r, float unitScale)
    {
        var screen = engine.screen;
        if (r.width <= 0 || r.height <= 0) return;
        var color = img.color;
        UIButton button = null;
        var comps = img.gameObject.Components;
        // Only a button on the image's own object tints it; one on a parent is not looked for.
        for (int i = 0; i < comps.Count && button == null; i++) button = comps[i] as UIButton;
        if (button != null && button.enabled) color = Multiply(color, ButtonTint(button));
        color.a *= alpha;
        if (color.a <= 0f) return;
        var tint = WorldRenderer.ToRaylib(color);
        // Screen rectangles count from the bottom; Raylib counts from the top.
        float top = screen.height - (r.y + r.height);
        drawnElements++;
        quads.source = QuadLog.Source.Image;
        var s = img.sprite;
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        // Without a texture the image becomes a plain rectangle in its tint, still cut by the fill
        // amount.
        if (s == null || !target.TryTexture(s, out var tex))
        {
            quads.DrawRectangleRec(new Rectangle(r.x, top, r.width * fill, r.height), tint);
            return;
        }
        if (img.sliced && s.hasBorder)
        {
            // Screen pixels per sprite pixel: at unit scale 1.5 and 100 pixels per unit, a 12
            // pixel border is drawn 18 wide. This branch returns before fill, aspect and rotation
            // are applied.
            float k = unitScale * referencePixelsPerUnit / s.pixelsPerUnit;
            DrawSliced(tex, s, new Rectangle(r.x, top, r.width, r.height), k, tint);
            return;
        }
        float x = r.x, w = r.width, h = r.height;
        if (img.preserveAspect) UILayout.FitAspect(s.width, s.height, ref x, ref top, ref w, ref h);
        // Source and destination widths are both cut by the fill, so the picture is cropped from
        // the right, not squeezed: 0.25 of a 200 pixel sprite shows its left 50.
        var src = new Rectangle(s.x, s.y, s.width * fill, s.height);
        // A turned image (the title logo rocks) turns about its centre; the screen's y runs down, so the sign flips.
        float turn = img.gameObject.localEulerAngles.Z;
        if (turn != 0f)
        {
            float cw = w * fill;
            // With an origin given, the destination's position is where that origin lands, hence
            // the half sizes added. The pivot is the centre of the filled part.
            quads.DrawTexturePro(tex, src, new Rectangle(x + cw / 2f, top + h / 2f, cw, h), new Vector2(cw / 2f, h / 2f), -turn, tint);
            return;
        }
        quads.DrawTexturePro(tex, src, new Rectangle(x, top, w * fill, h), Vector2.Zero, 0f, tint);
    }

    /// <summary>Nine pieces: fixed corners, edges stretched one way, the middle both ways. Borders shrink when the rectangle is too small.</summary>
    void DrawSliced(Texture2D tex, Sprite s, Rectangle dst, float k, RColor tint)
    {
        // The border is stored as left, top, right, bottom.
        float bl = s.border.X, bt = s.border.Y, br = s.border.Z, bb = s.border.W;
        float dl = bl * k, dr = br * k, dt = bt * k, db = bb * k;
        // Both borders shrink by one factor and keep their proportion: 30 and 10 in a width of 20
        // become 15 and 5, leaving no middle.
        if (dl + dr > dst.Width && dl + dr > 0) { float f = dst.Width / (dl + dr); dl *= f; dr *= f; }
        if (dt + db > dst.Height && dt + db > 0) { float f = dst.Height / (dt + db); dt *= f; db *= f; }
        // Four cut positions per axis; piece i lies between cuts i and i + 1, in source and
        // destination alike.
        Span<float> sx = stackalloc float[] { s.x, s.x + bl, s.x + s.width - br, s.x + s.width };
        Span<float> sy = stackalloc float[] { s.y, s.y + bt, s.y + s.height - bb, s.y + s.height };
        Span<float> dx = stackalloc float[] { dst.X, dst.X + dl, dst.X + dst.Width - dr, dst.X + dst.Width };
        Span<float> dy = stackalloc float[] { dst.Y, dst.Y + dt, dst.Y + dst.Height - db, dst.Y + dst.Height };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                // Skips pieces that a zero border or a used-up middle leaves empty.
                if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) continue;
                quads.DrawTexturePro(tex, new Rectangle(sx[col], sy[row], sw, sh), new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, tint);
            }
    }

    static Color ButtonTint(UIButton b) =>
        !UISystem.IsInteractable(b) ? b.disabledColor : b.isPressed ? b.pressedColor : b.normalColor;

    static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    void DrawText(Engine engine, UIText t, float alpha, ScreenRect r, float unitScale)
    {
        var font = target.font;
        UIInputField field = null;
        // Searches from the text's object upwards for the nearest input field. Only the text that
        // field names as its textComponent gets the caret, not others beneath it.
        for (var o = t.gameObject; o != null && field == null; o = o.parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count && field == null; i++) field = comps[i] as UIInputField;
        }
        bool caret = field != null && field.isFocused && field.textComponent == t;
        if (string.IsNullOrEmpty(t.text) && !caret) return;
        var screen = engine.screen;
        // The scale handed down leaves out this object's own, so it is multiplied in here.
        float scale = unitScale * MathF.Abs(t.gameObject.localScale.Y);
        // A box shrunk to nothing (a closed dialog) hides its texts too.
        if (scale <= 0f || r.width <= 0f || r.height <= 0f) return;
        // The layout stays on the text between frames. Font sizes go in as screen pixels, so a
        // change of scale changes its input.
        var layout = t.layout ??= new TextLayout();
        layout.Update(font, t.text, t.fontSize * scale, r.width, r.height, t.alignment, t.wrap, t.bestFit, t.minFontSize * scale, t.lineSpacing);
        float left = r.x, top = screen.height - (r.y + r.height);
        float size = layout.fontSize;
        var baseColor = t.color;
        baseColor.a *= alpha;
        if (baseColor.a <= 0f) return;
        drawnElements++;
        quads.source = QuadLog.Source.Text;
        if (t.outline && layout.glyphCount > 0)
        {
            // A soft drop shadow keeps light text readable over bright backgrounds.
            float off = MathF.Max(1f, MathF.Round(size / 22f));
            var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(110 * baseColor.a));
            // All shadows are recorded before any letter, so none falls over a neighbouring
            // letter.
            for (int i = 0; i < layout.glyphCount; i++)
            {
                ref var g = ref layout.glyphs[i];
                font.Draw(quads, g.codepoint, MathF.Round(left + g.x + off), MathF.Round(top + g.y + off), size, shadow);
            }
        }
        for (int i = 0; i < layout.glyphCount; i++)
        {
            ref var g = ref layout.glyphs[i];
            // A markup colour replaces the text's colour, but its alpha is still multiplied by the
            // text's, so tagged letters fade with their group.
            var c = g.hasColor ? new Color(g.color.r, g.color.g, g.color.b, g.color.a * baseColor.a) : baseColor;
            font.Draw(quads, g.codepoint, MathF.Round(left + g.x), MathF.Round(top + g.y), size, WorldRenderer.ToRaylib(c));
        }
        // Shown in even half seconds: from 0 to 0.5 visible, from 0.5 to 1 hidden.
        if (caret && ((int)(engine.time.unscaledTime * 2f) & 1) == 0)
        {
            float h = size * font.lineHeight;
            // Empty text has no last glyph to follow, so the caret takes its place from the
            // alignment and is centred vertically.
            float x = string.IsNullOrEmpty(t.text) ? left + CaretStart(t.alignment, r.width) : left + layout.endX;
            float y = string.IsNullOrEmpty(t.text) ? top + (r.height - h) / 2f : top + layout.endY;
            quads.DrawRectangleRec(new Rectangle(MathF.Round(x + 1), MathF.Round(y), MathF.Max(2f, size / 14f), h), WorldRenderer.ToRaylib(baseColor));
        }
    }

    /// <summary>
    /// Relies on anchors being numbered in rows of three, left to right: value 4 leaves remainder
    /// 1, half the width.
    /// </summary>
    static float CaretStart(TextAnchor a, float width) => ((int)a % 3) switch { 0 => 0, 1 => width / 2f, _ => width };
}
