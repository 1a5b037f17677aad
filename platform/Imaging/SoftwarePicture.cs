using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// The picture of a frame for a host without a GPU: the scene is walked into the same quads the
/// window draws, and those are painted here as the window's rasteriser fills them (a pixel takes a
/// quad when its centre lies inside; nearest texel; source-over blending on bytes). Texts,
/// particles and masked sprites are left out.
/// </summary>
public sealed class SoftwarePicture : IQuadTarget
{
    readonly List<(int w, int h, byte[] rgba)> sheets = new();
    readonly Dictionary<string, int> sheetIndex = new();
    readonly DevLog log;
    readonly WorldRenderer world;
    readonly UIRenderer ui;
    readonly QuadLog quads = new();
    readonly SpriteCovers spriteCovers = new();
    ResourceStore resources;

    public SoftwarePicture(DevLog log)
    {
        this.log = log;
        world = new WorldRenderer(this);
        ui = new UIRenderer(this);
    }

    /// <summary>Paints every quad through the turned path, for the test that holds the upright one to it.</summary>
    internal bool alwaysTurned;

    /// <summary>What a frame's picture needs, taken from the scene as it is now; painted only when asked.</summary>
    public sealed class Drawing
    {
        internal readonly SoftwarePicture painter;
        internal readonly int width, height;
        internal readonly RColor background;
        internal readonly QuadLog.Quad[] quads;
        // The sheets decoded so far: a picture may be painted on another thread while more are decoded.
        internal readonly (int w, int h, byte[] rgba)[] sheets;
        internal Drawing(SoftwarePicture painter, int width, int height, RColor background, QuadLog.Quad[] quads)
        {
            sheets = painter.sheets.ToArray();
            this.painter = painter;
            this.width = width;
            this.height = height;
            this.background = background;
            this.quads = quads;
        }

        /// <summary>The frame's quads, as the window would draw them.</summary>
        public ReadOnlySpan<QuadLog.Quad> items => quads;

        public RgbImage Paint() => new Painter(this, painter.alwaysTurned).Paint();
    }

    public RgbImage Render(Engine engine) => Record(engine).Paint();

    /// <summary>
    /// Walks the frame into its quads now, so the scene may go on changing: a fraction of the cost
    /// of painting the pixels.
    /// </summary>
    public Drawing Record(Engine engine)
    {
        resources = engine.resources;
        int width = Math.Max(1, engine.screen.width), height = Math.Max(1, engine.screen.height);
        quads.Clear();
        var cam = engine.mainCamera;
        if (cam != null && cam.gameObject != null) world.Draw(engine, cam, quads);
        ui.Draw(engine, quads);
        return new Drawing(this, width, height, RaylibBackend.Background(engine), quads.items.ToArray());
    }

    // ---- what the walk asks of a host ----

    public SpriteCovers covers => spriteCovers;
    public bool canMask => false;
    public UIFont font => null;

    /// <summary>The sheet's index among the decoded ones stands in for a texture's id.</summary>
    public bool TryTexture(Sprite s, out Texture2D texture)
    {
        texture = default;
        var file = s.sheetFile ?? "";
        if (!sheetIndex.TryGetValue(file, out int index))
        {
            (int w, int h, byte[] rgba) sheet;
            try { sheet = PngDecoder.DecodeRgba(File.ReadAllBytes(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Error($"sprite sheet '{file}' cannot be read for the picture: {e.Message}");
                sheet = (0, 0, null);
            }
            index = sheets.Count;
            sheets.Add(sheet);
            sheetIndex[file] = index;
            if (sheet.rgba != null && resources != null) spriteCovers.Learn(resources.SpritesOn(file), sheet.rgba, sheet.w, sheet.h);
        }
        var found = sheets[index];
        if (found.rgba == null) return false;
        texture = new Texture2D { Id = (uint)index + 1, Width = found.w, Height = found.h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return true;
    }

    /// <summary>One painting of a frame's quads into fresh pixels.</summary>
    sealed class Painter
    {
        readonly Drawing d;
        readonly bool alwaysTurned;
        readonly int width, height;
        readonly byte[] rgb;
        int[] columnTexel = Array.Empty<int>();
        // The scissor of the moment, in whole pixels, ends exclusive.
        int clipX0, clipY0, clipX1, clipY1;

        public Painter(Drawing d, bool alwaysTurned)
        {
            this.d = d;
            this.alwaysTurned = alwaysTurned;
            width = d.width;
            height = d.height;
            rgb = new byte[width * height * 3];
        }

        public RgbImage Paint()
        {
            var bg = d.background;
            for (int i = 0; i < rgb.Length; i += 3) { rgb[i] = bg.R; rgb[i + 1] = bg.G; rgb[i + 2] = bg.B; }
            NoClip();
            var qs = d.quads;
            for (int i = 0; i < qs.Length; i++)
            {
                ref readonly var q = ref qs[i];
                switch (q.kind)
                {
                    case QuadLog.Kind.Scissor:
                        clipX0 = Math.Clamp((int)q.dest.X, 0, width);
                        clipY0 = Math.Clamp((int)q.dest.Y, 0, height);
                        clipX1 = Math.Clamp((int)q.dest.X + (int)q.dest.Width, clipX0, width);
                        clipY1 = Math.Clamp((int)q.dest.Y + (int)q.dest.Height, clipY0, height);
                        break;
                    case QuadLog.Kind.ScissorEnd: NoClip(); break;
                    case QuadLog.Kind.Texture or QuadLog.Kind.Rect or QuadLog.Kind.RectTurned:
                        if (q.shows is QuadLog.Source.Text or QuadLog.Source.Particle) break;
                        Quad(q);
                        break;
                }
            }
            return new RgbImage(width, height, rgb);
        }

        void NoClip() => (clipX0, clipY0, clipX1, clipY1) = (0, 0, width, height);

        /// <summary>A quad placed as Raylib places it: its origin at the destination's point, turned about it.</summary>
        void Quad(in QuadLog.Quad q)
        {
            bool textured = q.kind == QuadLog.Kind.Texture;
            (int w, int h, byte[] rgba) sheet = default;
            if (textured)
            {
                int index = (int)q.texture.Id - 1;
                if (index < 0 || index >= d.sheets.Length || d.sheets[index].rgba == null) return;
                sheet = d.sheets[index];
            }
            float w = MathF.Abs(q.dest.Width), h = MathF.Abs(q.dest.Height);
            if (w <= 0f || h <= 0f) return;
            var src = q.source;
            bool flipX = src.Width < 0, flipY = src.Height < 0;
            float sw = MathF.Abs(src.Width), sh = MathF.Abs(src.Height);
            float ox = q.kind == QuadLog.Kind.Rect ? 0f : q.origin.X, oy = q.kind == QuadLog.Kind.Rect ? 0f : q.origin.Y;
            float rot = q.kind == QuadLog.Kind.Rect ? 0f : q.rotation;
            var tint = q.tint;
            if (rot == 0f && !alwaysTurned)
            {
                Upright(sheet, textured, src.X, src.Y, sw, sh, flipX, flipY, q.dest.X - ox, q.dest.Y - oy, w, h, tint);
                return;
            }
            float rad = rot * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            for (int c = 0; c < 4; c++)
            {
                float lx = ((c & 1) != 0 ? w : 0f) - ox, ly = ((c & 2) != 0 ? h : 0f) - oy;
                float x = q.dest.X + lx * cos - ly * sin, y = q.dest.Y + lx * sin + ly * cos;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
            int x0 = Math.Max(clipX0, (int)MathF.Floor(minX)), x1 = Math.Min(clipX1, (int)MathF.Ceiling(maxX) + 1);
            int y0 = Math.Max(clipY0, (int)MathF.Floor(minY)), y1 = Math.Min(clipY1, (int)MathF.Ceiling(maxY) + 1);
            for (int py = y0; py < y1; py++)
                for (int px = x0; px < x1; px++)
                {
                    // The pixel's centre turned back into the quad's own axes.
                    float ex = px + 0.5f - q.dest.X, ey = py + 0.5f - q.dest.Y;
                    float lx = ex * cos + ey * sin + ox, ly = -ex * sin + ey * cos + oy;
                    if (lx < 0f || ly < 0f || lx >= w || ly >= h) continue;
                    if (!textured) { Mix((py * width + px) * 3, tint.R, tint.G, tint.B, tint.A / 255f); continue; }
                    int tx = Texel(src.X, sw, lx / w, flipX, sheet.w), ty = Texel(src.Y, sh, ly / h, flipY, sheet.h);
                    Blend((py * width + px) * 3, sheet, tx, ty, tint);
                }
        }

        /// <summary>The texel a sampler picks at that part of the way across the source, nearest and clamped to the sheet.</summary>
        static int Texel(float start, float length, float part, bool flip, int size) =>
            Math.Clamp((int)MathF.Floor(flip ? start + length - part * length : start + part * length), 0, size - 1);

        /// <summary>
        /// An unturned quad: the texel column depends only on the screen column and the row only on the
        /// screen row, so each is worked out once.
        /// </summary>
        void Upright((int w, int h, byte[] rgba) sheet, bool textured, float sx, float sy, float sw, float sh, bool flipX, bool flipY,
            float left, float top, float w, float h, RColor tint)
        {
            int x0 = Math.Max(clipX0, (int)MathF.Floor(left)), x1 = Math.Min(clipX1, (int)MathF.Ceiling(left + w) + 1);
            int y0 = Math.Max(clipY0, (int)MathF.Floor(top)), y1 = Math.Min(clipY1, (int)MathF.Ceiling(top + h) + 1);
            if (x0 >= x1 || y0 >= y1) return;
            if (columnTexel.Length < width) columnTexel = new int[width];
            for (int px = x0; px < x1; px++)
            {
                float lx = px + 0.5f - left;
                columnTexel[px] = lx < 0f || lx >= w ? -1 : textured ? Texel(sx, sw, lx / w, flipX, sheet.w) : 0;
            }
            for (int py = y0; py < y1; py++)
            {
                float ly = py + 0.5f - top;
                if (ly < 0f || ly >= h) continue;
                int ty = textured ? Texel(sy, sh, ly / h, flipY, sheet.h) : 0;
                int row = py * width * 3;
                for (int px = x0; px < x1; px++)
                {
                    int tx = columnTexel[px];
                    if (tx < 0) continue;
                    if (textured) Blend(row + px * 3, sheet, tx, ty, tint);
                    else Mix(row + px * 3, tint.R, tint.G, tint.B, tint.A / 255f);
                }
            }
        }

        void Blend(int o, (int w, int h, byte[] rgba) sheet, int tx, int ty, RColor tint)
        {
            int t = (ty * sheet.w + tx) * 4;
            var px = sheet.rgba;
            if (px[t + 3] == 0 || tint.A == 0) return;
            const float k = 1f / 255f;
            Mix(o, px[t] * tint.R * k, px[t + 1] * tint.G * k, px[t + 2] * tint.B * k, px[t + 3] * tint.A * (k * k));
        }

        /// <summary>Source over: the colour (0-255 a channel) weighted by its alpha over what is there.</summary>
        void Mix(int o, float r, float g, float b, float a)
        {
            if (a <= 0f) return;
            if (a >= 1f) { rgb[o] = Byte(r); rgb[o + 1] = Byte(g); rgb[o + 2] = Byte(b); return; }
            rgb[o] = Byte(r * a + rgb[o] * (1f - a));
            rgb[o + 1] = Byte(g * a + rgb[o + 1] * (1f - a));
            rgb[o + 2] = Byte(b * a + rgb[o + 2] * (1f - a));
        }

        static byte Byte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
    }
}
