using System.Numerics;

namespace Vornak.Platform;

/// <summary>
/// The picture of a frame for a host without a GPU: the camera's background, the world's sprites
/// (rotated, flipped, tiled, tinted) and the UI's images (sliced, fitted, filled, faded with their
/// groups), drawn in the window's order. Texts, particles and masked sprites are left out.
/// </summary>
public sealed class SoftwarePicture
{
    readonly Dictionary<string, (int w, int h, byte[] rgba)> sheets = new();
    readonly DevLog log;
    int width, height;
    float[] rgb;

    public SoftwarePicture(DevLog log) => this.log = log;

    /// <summary>What a frame's picture needs, taken from the scene as it is now; painted only when asked.</summary>
    public sealed class Drawing
    {
        internal readonly SoftwarePicture painter;
        internal readonly int width, height;
        internal readonly Color background;
        internal readonly List<Action> steps = new();
        internal Drawing(SoftwarePicture painter, int width, int height, Color background)
        {
            this.painter = painter;
            this.width = width;
            this.height = height;
            this.background = background;
        }

        public RgbImage Paint() => painter.Paint(this);
    }

    public RgbImage Render(Engine engine) => Record(engine).Paint();

    /// <summary>
    /// Notes every draw of the frame with its positions, colours and sheets worked out, so the scene
    /// may go on changing: a fraction of the cost of painting the pixels.
    /// </summary>
    public Drawing Record(Engine engine)
    {
        width = Math.Max(1, engine.screen.width);
        height = Math.Max(1, engine.screen.height);
        var cam = engine.mainCamera;
        recording = new Drawing(this, width, height, cam != null ? cam.backgroundColor : Color.black);
        if (cam != null && cam.gameObject != null) DrawWorld(engine, cam);
        var canvases = engine.canvases.Where(c => c.isActiveAndEnabled).Select((c, i) => (c, i))
            .OrderBy(p => p.c.sortingOrder).ThenBy(p => p.i);
        foreach (var (c, _) in canvases) DrawNode(engine, c.gameObject, new ScreenRect(0, 0, width, height), Vector2.One, 1f);
        var done = recording;
        recording = null;
        return done;
    }

    Drawing recording;

    RgbImage Paint(Drawing d)
    {
        width = d.width;
        height = d.height;
        // Kept between paints: clearing a screen's worth of floats costs less than allocating it again.
        if (rgb == null || rgb.Length != width * height * 3) rgb = new float[width * height * 3];
        var bg = d.background;
        rgb[0] = bg.r; rgb[1] = bg.g; rgb[2] = bg.b;
        for (int filled = 3; filled < rgb.Length; filled *= 2) Array.Copy(rgb, 0, rgb, filled, Math.Min(filled, rgb.Length - filled));
        foreach (var step in d.steps) step();
        var bytes = new byte[width * height * 3];
        ToBytes(rgb, bytes);
        return new RgbImage(width, height, bytes);
    }

    /// <summary>Each channel times 255, rounded half to even and kept to 0-255, several lanes at a time.</summary>
    static void ToBytes(float[] from, byte[] to)
    {
        int n = from.Length, lanes = Vector<float>.Count, i = 0;
        var top = new Vector<float>(255f);
        Vector<uint> Lane(int at) =>
            Vector.AsVectorUInt32(Vector.ConvertToInt32(Vector.Min(Vector.Max(Vector.Round(new Vector<float>(from, at) * top), Vector<float>.Zero), top)));
        for (; i <= n - 4 * lanes; i += 4 * lanes)
            Vector.Narrow(Vector.Narrow(Lane(i), Lane(i + lanes)), Vector.Narrow(Lane(i + 2 * lanes), Lane(i + 3 * lanes))).CopyTo(to, i);
        for (; i < n; i++) to[i] = (byte)Math.Clamp((int)MathF.Round(from[i] * 255f), 0, 255);
    }

    // ---- world ----

    void DrawWorld(Engine engine, Camera cam)
    {
        var order = engine.spriteRenderers.Select((r, i) => (r, i))
            .Where(p => p.r.isActiveAndEnabled && p.r.sprite != null && p.r.color.a > 0f && !p.r.insideMask)
            .OrderBy(p => p.r.sortingOrder).ThenBy(p => p.i);
        float ppu = cam.pixelsPerUnit;
        foreach (var (r, _) in order)
        {
            var s = r.sprite;
            if (!TrySheet(s, out var sheet)) continue;
            var obj = r.gameObject;
            var scale = obj.lossyScale;
            float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
            float tileW = s.width / s.pixelsPerUnit * sx * ppu, tileH = s.height / s.pixelsPerUnit * sy * ppu;
            bool tiled = r.tiledSize.X > 0f && r.tiledSize.Y > 0f;
            float areaW = tiled ? r.tiledSize.X * sx * ppu : tileW, areaH = tiled ? r.tiledSize.Y * sy * ppu : tileH;
            if (tileW < 0.5f || tileH < 0.5f) continue;
            var p = cam.WorldToScreenPoint(obj.position);
            float rad = obj.rotationZ * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            float reach = areaW + areaH;
            int x0 = Math.Max(0, (int)(p.X - reach)), x1 = Math.Min(width - 1, (int)(p.X + reach));
            int y0 = Math.Max(0, (int)(p.Y - reach)), y1 = Math.Min(height - 1, (int)(p.Y + reach));
            var color = r.color;
            if (rad != 0f || alwaysTurned) TurnedBounds(s, p, scale, cos, sin, areaW, areaH, ref x0, ref x1, ref y0, ref y1);
            if (rad == 0f && !alwaysTurned) Later(() => DrawUpright(s, sheet, color, p, scale, areaW, areaH, tileW, tileH, x0, x1, y0, y1));
            else Later(() => DrawTurned(s, sheet, color, p, scale, cos, sin, areaW, areaH, tileW, tileH, x0, x1, y0, y1));
        }
    }

    /// <summary>
    /// Narrows the rows and columns a turned sprite is tried on to the box around its turned corners
    /// (the loose square is several times its area), with a pixel to spare on each side.
    /// </summary>
    static void TurnedBounds(Sprite s, Vector3 p, Vector3 scale, float cos, float sin, float areaW, float areaH,
        ref int x0, ref int x1, ref int y0, ref int y1)
    {
        float fx = scale.X < 0 ? -1f : 1f, fy = scale.Y < 0 ? -1f : 1f;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            float lx = fx * ((corner & 1) * areaW - s.pivot.X * areaW), ly = fy * ((corner >> 1) * areaH - s.pivot.Y * areaH);
            float dx = lx * cos - ly * sin, dy = lx * sin + ly * cos;
            minX = MathF.Min(minX, dx); maxX = MathF.Max(maxX, dx);
            minY = MathF.Min(minY, dy); maxY = MathF.Max(maxY, dy);
        }
        x0 = Math.Max(x0, (int)MathF.Floor(p.X + minX) - 2); x1 = Math.Min(x1, (int)MathF.Ceiling(p.X + maxX) + 2);
        y0 = Math.Max(y0, (int)MathF.Floor(p.Y + minY) - 2); y1 = Math.Min(y1, (int)MathF.Ceiling(p.Y + maxY) + 2);
    }

    /// <summary>Draws every sprite through the turned path, for the test that holds the upright one to it.</summary>
    internal bool alwaysTurned;
    int[] columnTexel = new int[0];

    void DrawTurned(Sprite s, (int w, int h, byte[] rgba) sheet, Color color, Vector3 p, Vector3 scale, float cos, float sin,
        float areaW, float areaH, float tileW, float tileH, int x0, int x1, int y0, int y1)
    {
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                // Screen offset from the pivot (y up), turned back into the sprite's own axes.
                float dx = px + 0.5f - p.X, dy = py + 0.5f - p.Y;
                float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
                if (scale.X < 0) lx = -lx;
                if (scale.Y < 0) ly = -ly;
                float fx = lx + s.pivot.X * areaW, fy = ly + s.pivot.Y * areaH;
                if (fx < 0 || fy < 0 || fx >= areaW || fy >= areaH) continue;
                float u = (fx % tileW) / tileW, v = (fy % tileH) / tileH;
                int tx = s.x + Math.Min(s.width - 1, (int)(u * s.width));
                int ty = s.y + s.height - 1 - Math.Min(s.height - 1, (int)(v * s.height));
                Blend(px, height - 1 - py, sheet, tx, ty, color);
            }
    }

    /// <summary>
    /// An unturned sprite: the texel column depends only on the screen column and the row only on the
    /// screen row, so each is worked out once (with the same arithmetic as the turned path).
    /// </summary>
    void DrawUpright(Sprite s, (int w, int h, byte[] rgba) sheet, Color color, Vector3 p, Vector3 scale,
        float areaW, float areaH, float tileW, float tileH, int x0, int x1, int y0, int y1)
    {
        if (columnTexel.Length < width) columnTexel = new int[width];
        int first = -1, last = -2;
        for (int px = x0; px <= x1; px++)
        {
            float lx = px + 0.5f - p.X;
            if (scale.X < 0) lx = -lx;
            float fx = lx + s.pivot.X * areaW;
            if (fx < 0 || fx >= areaW) { columnTexel[px] = -1; continue; }
            float u = (fx % tileW) / tileW;
            columnTexel[px] = s.x + Math.Min(s.width - 1, (int)(u * s.width));
            if (first < 0) first = px;
            last = px;
        }
        for (int py = y0; py <= y1; py++)
        {
            float ly = py + 0.5f - p.Y;
            if (scale.Y < 0) ly = -ly;
            float fy = ly + s.pivot.Y * areaH;
            if (fy < 0 || fy >= areaH) continue;
            float v = (fy % tileH) / tileH;
            int ty = s.y + s.height - 1 - Math.Min(s.height - 1, (int)(v * s.height));
            int row = height - 1 - py;
            for (int px = first; px <= last; px++)
            {
                int tx = columnTexel[px];
                if (tx >= 0) Blend(px, row, sheet, tx, ty, color);
            }
        }
    }

    // ---- UI ----

    void DrawNode(Engine engine, SceneObject obj, ScreenRect parentRect, Vector2 scale, float parentAlpha)
    {
        if (!obj.isActiveSelf || obj.isDestroyed) return;
        var group = obj.GetComponent<UIGroup>();
        float alpha = group == null || !group.enabled ? parentAlpha
            : group.ignoreParentGroups ? group.alpha : parentAlpha * group.alpha;
        if (alpha <= 0f) return;
        ScreenRect rect;
        Vector2 childScale;
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            rect = new ScreenRect(0, 0, width, height);
            float k = UILayout.CanvasScale(canvas, width, height);
            scale = childScale = new Vector2(k, k);
        }
        else
        {
            rect = UILayout.RectIn(obj, parentRect, scale);
            childScale = scale * new Vector2(MathF.Abs(obj.localScale.X), MathF.Abs(obj.localScale.Y));
        }
        foreach (var c in obj.Components)
            if (c.enabled && c is UIImage img) DrawImage(img, alpha, rect, scale.Y);
        foreach (var child in obj.Children) DrawNode(engine, child, rect, childScale, alpha);
    }

    void DrawImage(UIImage img, float alpha, ScreenRect r, float unitScale)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var color = img.color;
        color.a *= alpha;
        if (color.a <= 0f) return;
        var s = img.sprite;
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        // From here on, rectangles count from the top, as the picture's rows do.
        float top = height - (r.y + r.height);
        if (s == null || !TrySheet(s, out var sheet))
        {
            Later(() => FillRect(r.x, top, r.width * fill, r.height, color));
            return;
        }
        if (img.sliced && s.hasBorder)
        {
            float k = unitScale * 100f / s.pixelsPerUnit;
            float bl = s.border.X, bt = s.border.Y, br = s.border.Z, bb = s.border.W;
            float dl = bl * k, dr = br * k, dt = bt * k, db = bb * k;
            if (dl + dr > r.width && dl + dr > 0) { float f = r.width / (dl + dr); dl *= f; dr *= f; }
            if (dt + db > r.height && dt + db > 0) { float f = r.height / (dt + db); dt *= f; db *= f; }
            float[] sx = { s.x, s.x + bl, s.x + s.width - br, s.x + s.width };
            float[] sy = { s.y, s.y + bt, s.y + s.height - bb, s.y + s.height };
            float[] dx = { r.x, r.x + dl, r.x + r.width - dr, r.x + r.width };
            float[] dy = { top, top + dt, top + r.height - db, top + r.height };
            Later(() =>
            {
                for (int row = 0; row < 3; row++)
                    for (int col = 0; col < 3; col++)
                        Blit(sheet, sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row],
                            dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row], color);
            });
            return;
        }
        float x = r.x, w = r.width, h = r.height;
        if (img.preserveAspect) UILayout.FitAspect(s.width, s.height, ref x, ref top, ref w, ref h);
        Later(() => Blit(sheet, s.x, s.y, s.width * fill, s.height, x, top, w * fill, h, color));
    }

    // ---- pixels ----

    void Later(Action paint) => recording.steps.Add(paint);

    void Blit((int w, int h, byte[] rgba) sheet, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, Color tint)
    {
        if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(dx)), x1 = Math.Min(width, (int)MathF.Ceiling(dx + dw));
        int y0 = Math.Max(0, (int)MathF.Floor(dy)), y1 = Math.Min(height, (int)MathF.Ceiling(dy + dh));
        for (int y = y0; y < y1; y++)
        {
            float cy = y + 0.5f;
            if (cy < dy || cy >= dy + dh) continue;
            int ty = Math.Clamp((int)(sy + (cy - dy) / dh * sh), 0, sheet.h - 1);
            for (int x = x0; x < x1; x++)
            {
                float cx = x + 0.5f;
                if (cx < dx || cx >= dx + dw) continue;
                int tx = Math.Clamp((int)(sx + (cx - dx) / dw * sw), 0, sheet.w - 1);
                Blend(x, y, sheet, tx, ty, tint);
            }
        }
    }

    void FillRect(float dx, float dy, float dw, float dh, Color c)
    {
        int x0 = Math.Max(0, (int)MathF.Round(dx)), x1 = Math.Min(width, (int)MathF.Round(dx + dw));
        int y0 = Math.Max(0, (int)MathF.Round(dy)), y1 = Math.Min(height, (int)MathF.Round(dy + dh));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Mix(x, y, c.r, c.g, c.b, c.a);
    }

    void Blend(int x, int y, (int w, int h, byte[] rgba) sheet, int tx, int ty, Color tint)
    {
        int t = (ty * sheet.w + tx) * 4;
        float a = sheet.rgba[t + 3] / 255f * tint.a;
        if (a <= 0f) return;
        Mix(x, y, sheet.rgba[t] / 255f * tint.r, sheet.rgba[t + 1] / 255f * tint.g, sheet.rgba[t + 2] / 255f * tint.b, a);
    }

    void Mix(int x, int y, float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        int o = (y * width + x) * 3;
        rgb[o] += (r - rgb[o]) * a;
        rgb[o + 1] += (g - rgb[o + 1]) * a;
        rgb[o + 2] += (b - rgb[o + 2]) * a;
    }

    bool TrySheet(Sprite s, out (int w, int h, byte[] rgba) sheet)
    {
        var file = s.sheetFile ?? "";
        if (!sheets.TryGetValue(file, out sheet))
        {
            try { sheet = PngDecoder.DecodeRgba(File.ReadAllBytes(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Error($"sprite sheet '{file}' cannot be read for the picture: {e.Message}");
                sheet = (0, 0, null);
            }
            sheets[file] = sheet;
        }
        return sheet.rgba != null;
    }
}
