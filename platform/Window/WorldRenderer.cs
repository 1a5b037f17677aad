using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// Walks the world through the main camera into the frame's quads: sprite renderers and particle
/// emitters by sorting order (then list order), and masked renderers only where an enabled sprite
/// mask covers them. The sort reuses one key array, so a steady frame allocates nothing.
/// </summary>
public sealed partial class WorldRenderer
{
    readonly IQuadTarget target;
    long[] keys = new long[256];
    QuadLog quads;

    /// <summary>Off only to check that culling and cutting change no pixel: then every quad is drawn whole, as it comes.</summary>
    public bool cull = true;

    public WorldRenderer(IQuadTarget target) => this.target = target;

    /// <summary>Sprites and particles drawn in the last frame (for the benchmark and tests).</summary>
    public int drawnSprites { get; private set; }
    public int drawnParticles { get; private set; }

    public void Draw(Engine engine, Camera cam, QuadLog quads)
    {
        this.quads = quads;
        quads.source = QuadLog.Source.Sprite;
        drawnSprites = drawnParticles = 0;
        var renderers = engine.spriteRenderers;
        var emitters = engine.particleEmitters;
        int n = 0;
        bool anyMasked = false;
        if (keys.Length < renderers.Count + emitters.Count) keys = new long[(renderers.Count + emitters.Count) * 2];
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || r.sprite == null || r.color.a <= 0f) continue;
            anyMasked |= r.insideMask;
            keys[n++] = Key(r.sortingOrder, i);
        }
        for (int i = 0; i < emitters.Count; i++)
        {
            var p = emitters[i];
            if (!p.isActiveAndEnabled || p.particleCount == 0) continue;
            keys[n++] = Key(p.sortingOrder, renderers.Count + i);
        }
        // Keys are unique (the list index is in the low bits), so the sort is stable by construction.
        Array.Sort(keys, 0, n);

        var screen = engine.screen;
        drawingAt = int.MaxValue;
        bool masking = anyMasked && target.canMask;
        if (masking) DrawMasks(engine, cam, screen);
        FindOccluders(renderers, n, cam, screen);
        bool inMask = false;
        for (int k = 0; k < n; k++)
        {
            drawingAt = k;
            int idx = (int)(keys[k] & 0xFFFFFFFF);
            if (idx < renderers.Count)
            {
                var r = renderers[idx];
                if (r.insideMask)
                {
                    if (!masking) continue;
                    if (!inMask) { quads.BeginMasked(); inMask = true; }
                }
                else if (inMask) { quads.EndMasked(); inMask = false; }
                DrawRenderer(r, cam, screen);
            }
            else
            {
                if (inMask) { quads.EndMasked(); inMask = false; }
                quads.source = QuadLog.Source.Particle;
                DrawParticles(emitters[idx - renderers.Count], cam, screen);
                quads.source = QuadLog.Source.Sprite;
            }
        }
        if (inMask) quads.EndMasked();
    }

    /// <summary>Every enabled mask into the mask layer, before the sprites they let through.</summary>
    void DrawMasks(Engine engine, Camera cam, ScreenInfo screen)
    {
        quads.BeginMaskLayer(screen.width, screen.height);
        var ms = engine.spriteMasks;
        for (int i = 0; i < ms.Count; i++)
        {
            var m = ms[i];
            if (!m.isActiveAndEnabled || m.sprite == null || !target.TryTexture(m.sprite, out var tex)) continue;
            var o = m.gameObject;
            DrawSprite(tex, m.sprite, o.position, o.rotationZ, o.planeScale, cam, screen, RColor.White);
        }
        quads.EndMaskLayer();
    }

    // Order in the high half (signed, so negative orders come first), list index in the low half.
    internal static long Key(int order, int index) => (long)order << 32 | (uint)index;

    void DrawRenderer(SpriteRenderer r, Camera cam, ScreenInfo screen)
    {
        if (!target.TryTexture(r.sprite, out var tex)) return;
        var obj = r.gameObject;
        var tint = ToRaylib(r.color);
        if (r.tiledSize.X > 0f && r.tiledSize.Y > 0f) DrawTiled(r, tex, cam, screen, tint);
        else if (DrawSprite(tex, r.sprite, obj.position, obj.rotationZ, obj.planeScale, cam, screen, tint)) drawnSprites++;
    }

    /// <summary>Draws a sprite with its pivot at a world point; false when it is off screen.</summary>
    internal bool DrawSprite(Texture2D tex, Sprite s, Vector3 world, float rotationZ, Vector3 scale, Camera cam, ScreenInfo screen, RColor tint)
    {
        float ppu = cam.pixelsPerUnit;
        float w = s.width / s.pixelsPerUnit * MathF.Abs(scale.X) * ppu;
        float h = s.height / s.pixelsPerUnit * MathF.Abs(scale.Y) * ppu;
        if (w <= 0f || h <= 0f) return false;
        var p = cam.WorldToScreenPoint(world);
        float x = p.X, y = screen.height - p.Y;
        // A circle around the pivot that holds the whole sprite, whatever its rotation.
        float reach = w + h;
        if (x + reach < 0 || x - reach > screen.width || y + reach < 0 || y - reach > screen.height) return false;
        bool flipX = scale.X < 0, flipY = scale.Y < 0;
        var src = new Rectangle(s.x, s.y, flipX ? -s.width : s.width, flipY ? -s.height : s.height);
        // The flipped picture mirrors about the pivot.
        float ox = (flipX ? 1f - s.pivot.X : s.pivot.X) * w;
        float oy = (flipY ? s.pivot.Y : 1f - s.pivot.Y) * h;
        var dest = new Rectangle(x, y, w, h);
        var origin = new Vector2(ox, oy);
        if (cull && rotationZ == 0f)
            return DrawCulled(tex, s, 0, 0, s.width, s.height, flipX, flipY, x - ox, y - oy, w, h, screen, tint, src, dest, origin);
        quads.DrawTexturePro(tex, src, dest, origin, -rotationZ, tint);
        return true;
    }

    /// <summary>The sprite repeated at its own size over the tiled area, from the area's bottom left; the last tiles are cut.</summary>
    void DrawTiled(SpriteRenderer r, Texture2D tex, Camera cam, ScreenInfo screen, RColor tint)
    {
        var s = r.sprite;
        var obj = r.gameObject;
        var scale = obj.planeScale;
        float ppu = cam.pixelsPerUnit;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float areaW = r.tiledSize.X * sx * ppu, areaH = r.tiledSize.Y * sy * ppu;
        float tileW = s.width / s.pixelsPerUnit * sx * ppu, tileH = s.height / s.pixelsPerUnit * sy * ppu;
        if (tileW < 0.5f || tileH < 0.5f || areaW <= 0 || areaH <= 0) return;
        var p = cam.WorldToScreenPoint(obj.position);
        float x = p.X, y = screen.height - p.Y;
        float reach = areaW + areaH;
        if (x + reach < 0 || x - reach > screen.width || y + reach < 0 || y - reach > screen.height) return;
        float rot = -obj.rotationZ;
        bool flipX = scale.X < 0, flipY = scale.Y < 0;
        // Pivot of the area, measured from the area's top left on screen.
        float pivX = (flipX ? 1f - s.pivot.X : s.pivot.X) * areaW;
        float pivY = (flipY ? s.pivot.Y : 1f - s.pivot.Y) * areaH;
        int cols = (int)MathF.Ceiling(areaW / tileW - 1e-4f), rows = (int)MathF.Ceiling(areaH / tileH - 1e-4f);
        float cos = 1f, sin = 0f;
        bool turned = rot != 0f;
        if (turned) { cos = MathF.Cos(rot * MathF.PI / 180f); sin = MathF.Sin(rot * MathF.PI / 180f); }
        for (int row = 0; row < rows; row++)
        {
            float th = MathF.Min(tileH, areaH - row * tileH);
            float srcH = s.height * th / tileH;
            // Rows are counted from the bottom of the area; screen y grows downwards.
            float top = areaH - row * tileH - th;
            for (int col = 0; col < cols; col++)
            {
                float tw = MathF.Min(tileW, areaW - col * tileW);
                float srcW = s.width * tw / tileW;
                var src = new Rectangle(s.x, s.y + (s.height - srcH), flipX ? -srcW : srcW, flipY ? -srcH : srcH);
                float left = col * tileW;
                var dest = new Rectangle(x, y, tw, th);
                var origin = new Vector2(pivX - left, pivY - top);
                if (cull && !turned)
                {
                    if (DrawCulled(tex, s, 0, s.height - srcH, srcW, srcH, flipX, flipY, x - origin.X, y - origin.Y, tw, th, screen, tint, src, dest, origin))
                        drawnSprites++;
                    continue;
                }
                if (cull && !TurnedOnScreen(x, y, -origin.X, -origin.Y, tw, th, cos, sin, screen)) continue;
                quads.DrawTexturePro(tex, src, dest, origin, rot, tint);
                drawnSprites++;
            }
        }
    }

    void DrawParticles(ParticleEmitter e, Camera cam, ScreenInfo screen)
    {
        var ps = e.particles;
        if (ps == null) return;
        Texture2D tex = default;
        bool hasTex = e.sprite != null && target.TryTexture(e.sprite, out tex);
        var origin = e.worldSpace ? Vector3.Zero : e.gameObject.position;
        float ppu = cam.pixelsPerUnit;
        for (int i = 0; i < e.particleCount; i++)
        {
            ref var p = ref ps[i];
            var c = e.ColorAt(p);
            if (c.a <= 0f || p.size <= 0f) continue;
            var world = new Vector3(origin.X + p.position.X, origin.Y + p.position.Y, 0);
            var tint = ToRaylib(c);
            if (hasTex)
            {
                // The particle's size is the sprite's larger side in world units.
                float side = MathF.Max(e.sprite.width, e.sprite.height) / e.sprite.pixelsPerUnit;
                float k = p.size / side;
                DrawSprite(tex, e.sprite, world, p.rotation, new Vector3(k, k, 1), cam, screen, tint);
            }
            else
            {
                var sp = cam.WorldToScreenPoint(world);
                float px = p.size * ppu;
                // Half the diagonal reaches every corner, however it turns.
                float half = px * 0.7072f, sy = screen.height - sp.Y;
                if (cull && (sp.X + half < 0f || sp.X - half > screen.width || sy + half < 0f || sy - half > screen.height)) continue;
                quads.DrawRectanglePro(new Rectangle(sp.X, screen.height - sp.Y, px, px), new Vector2(px / 2, px / 2), -p.rotation, tint);
            }
            drawnParticles++;
        }
    }

    public static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

}
