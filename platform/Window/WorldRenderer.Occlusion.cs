namespace Vornak.Platform;

// An opaque sprite (the walls, the scenery's foot) hides whatever was drawn under it: every pixel it
// covers with a fully opaque texel ends as that texel, whatever lay below. The big layers under it
// skip those pixels.
public sealed partial class WorldRenderer
{
    struct Occluder
    {
        public int at;
        public PixelRect rect;
    }

    Occluder[] occluders = new Occluder[8];
    int occluderCount;
    /// <summary>Where in this frame's order the quads being drawn stand; opaque sprites later than that hide pixels.</summary>
    int drawingAt = int.MaxValue;

    void FindOccluders(List<SpriteRenderer> renderers, int n, Camera cam, ScreenInfo screen)
    {
        occluderCount = 0;
        if (!cull) return;
        long least = cutting == Cutting.Scissor ? (long)screen.width * screen.height / screenPartsPerPiece : pixelsPerQuad;
        for (int k = 0; k < n; k++)
        {
            int idx = (int)(keys[k] & 0xFFFFFFFF);
            if (idx >= renderers.Count) continue;
            var r = renderers[idx];
            // Masked sprites show only in places; a faded one lets the layers through.
            if (r.insideMask || ToRaylib(r.color).A != 255 || r.gameObject.rotationZ != 0f || !Big(r, cam, screen, least)) continue;
            if (!target.TryTexture(r.sprite, out var tex) || !target.covers.TryGetOpaque(r.sprite, out var opaque)) continue;
            if (!OpaqueOnScreen(r, opaque, cam, screen, out var rect) || rect.area < least) continue;
            if (occluderCount == occluders.Length) Array.Resize(ref occluders, occluderCount * 2);
            occluders[occluderCount++] = new Occluder { at = k, rect = rect };
        }
    }

    /// <summary>Whether the sprite or its tiled area could hide that many pixels at all; small ones are never read back.</summary>
    static bool Big(SpriteRenderer r, Camera cam, ScreenInfo screen, long least)
    {
        var scale = r.gameObject.planeScale;
        float ppu = cam.pixelsPerUnit;
        var size = r.tiledSize.X > 0f && r.tiledSize.Y > 0f ? r.tiledSize : r.sprite.worldSize;
        float w = MathF.Min(size.X * MathF.Abs(scale.X) * ppu, screen.width), h = MathF.Min(size.Y * MathF.Abs(scale.Y) * ppu, screen.height);
        return w * h >= least;
    }

    /// <summary>
    /// The pixels whose centres lie inside the sprite's opaque rectangle on screen (for a tiled sprite,
    /// inside the band its tiles' rectangles make together), kept a hair inside so a centre on the edge
    /// is left to the layers below.
    /// </summary>
    internal static bool OpaqueOnScreen(SpriteRenderer r, CoverRect o, Camera cam, ScreenInfo screen, out PixelRect rect)
    {
        rect = default;
        var s = r.sprite;
        var scale = r.gameObject.planeScale;
        float ppu = cam.pixelsPerUnit;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float tileW = s.width / s.pixelsPerUnit * sx * ppu, tileH = s.height / s.pixelsPerUnit * sy * ppu;
        bool tiled = r.tiledSize.X > 0f && r.tiledSize.Y > 0f;
        float areaW = tiled ? r.tiledSize.X * sx * ppu : tileW, areaH = tiled ? r.tiledSize.Y * sy * ppu : tileH;
        if (tileW < 0.5f || tileH < 0.5f || areaW <= 0f || areaH <= 0f) return false;
        bool flipX = scale.X < 0, flipY = scale.Y < 0;
        var p = cam.WorldToScreenPoint(r.gameObject.position);
        float left = p.X - (flipX ? 1f - s.pivot.X : s.pivot.X) * areaW;
        float top = screen.height - p.Y - (flipY ? s.pivot.Y : 1f - s.pivot.Y) * areaH;
        bool wide = o.x == 0 && o.width == s.width, tall = o.y == 0 && o.height == s.height;
        // A tiled sprite's rectangles join up only along a side they span whole, or when its tiles
        // stand in one line across that side; a cut tile shows the bottom left of its sprite.
        bool oneColumn = areaW <= tileW * 1.0001f, oneRow = areaH <= tileH * 1.0001f;
        float tw = MathF.Min(tileW, areaW), th = MathF.Min(tileH, areaH);
        float l, rr, t, b;
        if (wide) { l = left; rr = left + areaW; }
        else if (oneColumn)
        {
            float k = tileW / s.width, shown = s.width * tw / tileW;
            float t0 = MathF.Min(o.x, shown), t1 = MathF.Min(o.x + o.width, shown);
            if (t1 <= t0) return false;
            if (flipX) { l = left + tw - t1 * k; rr = left + tw - t0 * k; }
            else { l = left + t0 * k; rr = left + t1 * k; }
        }
        else return false;
        if (tall) { t = top; b = top + areaH; }
        else if (oneRow)
        {
            float k = tileH / s.height, hidden = s.height - s.height * th / tileH, tileTop = top + areaH - th;
            float t0 = MathF.Max(o.y, hidden), t1 = o.y + o.height;
            if (t1 <= t0) return false;
            if (flipY) { t = tileTop + th - (t1 - hidden) * k; b = tileTop + th - (t0 - hidden) * k; }
            else { t = tileTop + (t0 - hidden) * k; b = tileTop + (t1 - hidden) * k; }
        }
        else return false;
        int x0 = (int)Math.Clamp(MathF.Ceiling(l - 0.49f), 0f, screen.width), x1 = (int)Math.Clamp(MathF.Floor(rr - 0.51f) + 1f, 0f, screen.width);
        int y0 = (int)Math.Clamp(MathF.Ceiling(t - 0.49f), 0f, screen.height), y1 = (int)Math.Clamp(MathF.Floor(b - 0.51f) + 1f, 0f, screen.height);
        rect = new PixelRect(x0, y0, x1, y1);
        return !rect.empty;
    }

    /// <summary>Takes the pixels of the opaque sprites drawn later out of the pieces. True when any piece changed.</summary>
    bool Occlude(Span<PixelRect> pieces, ref int n, long least)
    {
        bool changed = false;
        for (int j = 0; j < occluderCount; j++)
            if (occluders[j].at > drawingAt) changed |= Subtract(pieces, ref n, occluders[j].rect, least);
        return changed;
    }

    /// <summary>
    /// Takes <paramref name="hide"/> out of each piece it saves at least <paramref name="least"/> pixels
    /// of for every extra piece it makes (a piece costs a draw call); pieces left empty are dropped.
    /// True when any piece changed.
    /// </summary>
    internal static bool Subtract(Span<PixelRect> pieces, ref int n, PixelRect hide, long least)
    {
        bool changed = false;
        Span<PixelRect> rest = stackalloc PixelRect[4];
        var o = hide;
        int count = n;
        for (int i = 0; i < count; i++)
        {
            var p = pieces[i];
            int ix0 = Math.Max(p.x0, o.x0), ix1 = Math.Min(p.x1, o.x1), iy0 = Math.Max(p.y0, o.y0), iy1 = Math.Min(p.y1, o.y1);
            if (ix0 >= ix1 || iy0 >= iy1) continue;
            int m = 0;
            // Above and below span the piece's width; left and right fill the rows between.
            if (p.y0 < iy0) rest[m++] = new PixelRect(p.x0, p.y0, p.x1, iy0);
            if (iy1 < p.y1) rest[m++] = new PixelRect(p.x0, iy1, p.x1, p.y1);
            if (p.x0 < ix0) rest[m++] = new PixelRect(p.x0, iy0, ix0, iy1);
            if (ix1 < p.x1) rest[m++] = new PixelRect(ix1, iy0, p.x1, iy1);
            long hidden = (long)(ix1 - ix0) * (iy1 - iy0);
            // A piece hidden whole is always worth dropping.
            if (m > 0 && (hidden < least * Math.Max(1, m - 1) || n + m - 1 > pieces.Length)) continue;
            pieces[i] = m > 0 ? rest[0] : default;
            for (int q = 1; q < m; q++) pieces[n++] = rest[q];
            changed = true;
        }
        if (!changed) return false;
        int kept = 0;
        for (int i = 0; i < n; i++) if (!pieces[i].empty) pieces[kept++] = pieces[i];
        n = kept;
        return true;
    }
}
