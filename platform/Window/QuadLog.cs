using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// A frame as quads in drawing order. The scene is walked once into this list; the window draws it
/// with Raylib and a host without a GPU paints it in software, so the two cannot drift apart. The
/// list is kept between frames, so a steady frame allocates nothing, and a benchmark can draw a kept
/// frame again straight to Raylib.
/// </summary>
public sealed class QuadLog
{
    /// <summary>
    /// A scissor entry's destination is the rectangle that later quads are confined to, until the end
    /// entry. Between MaskLayer and MaskLayerEnd the masks are drawn into the mask texture (the entry's
    /// destination holds the screen's size); between Masked and MaskedEnd quads show only where it is solid.
    /// </summary>
    public enum Kind : byte { Texture, Rect, RectTurned, Scissor, ScissorEnd, MaskLayer, MaskLayerEnd, Masked, MaskedEnd }

    /// <summary>What a quad shows; a host that cannot draw texts or particles leaves those out.</summary>
    public enum Source : byte { Sprite, Particle, Image, Text }

    public struct Quad
    {
        public Kind kind;
        public Source shows;
        public Texture2D texture;
        public Rectangle source, dest;
        public Vector2 origin;
        public float rotation;
        public RColor tint;
    }

    Quad[] quads = new Quad[1024];
    public int count { get; private set; }
    /// <summary>What the quads added from now on show.</summary>
    public Source source;

    public ReadOnlySpan<Quad> items => quads.AsSpan(0, count);

    public void Clear() => count = 0;

    public void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint) =>
        Keep(new Quad { kind = Kind.Texture, shows = this.source, texture = texture, source = source, dest = dest, origin = origin, rotation = rotation, tint = tint });

    public void DrawRectangleRec(Rectangle rect, RColor tint) => Keep(new Quad { kind = Kind.Rect, shows = source, dest = rect, tint = tint });

    public void DrawRectanglePro(Rectangle rect, Vector2 origin, float rotation, RColor tint) =>
        Keep(new Quad { kind = Kind.RectTurned, shows = source, dest = rect, origin = origin, rotation = rotation, tint = tint });

    public void BeginScissor(int x, int y, int width, int height) => Keep(new Quad { kind = Kind.Scissor, dest = new Rectangle(x, y, width, height) });

    public void EndScissor() => Keep(new Quad { kind = Kind.ScissorEnd });

    public void BeginMaskLayer(int width, int height) => Keep(new Quad { kind = Kind.MaskLayer, dest = new Rectangle(0, 0, width, height) });
    public void EndMaskLayer() => Keep(new Quad { kind = Kind.MaskLayerEnd });
    public void BeginMasked() => Keep(new Quad { kind = Kind.Masked });
    public void EndMasked() => Keep(new Quad { kind = Kind.MaskedEnd });

    /// <summary>Quads drawn with a stand-in texture (ids from <paramref name="first"/> on) get the real one; one that did not load draws nothing.</summary>
    public void Retexture(uint first, ReadOnlySpan<Texture2D> real)
    {
        for (int i = 0; i < count; i++)
        {
            uint id = quads[i].texture.Id;
            if (quads[i].kind == Kind.Texture && id >= first && id - first < real.Length) quads[i].texture = real[(int)(id - first)];
        }
    }

    void Keep(in Quad q)
    {
        if (count == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[count++] = q;
    }

    /// <summary>
    /// The quads, straight to Raylib, in their order. Without <paramref name="masks"/> (or when it
    /// cannot mask) the masks and the masked quads are left out.
    /// </summary>
    public static void Draw(ReadOnlySpan<Quad> frame, MaskLayer masks)
    {
        bool masking = false;
        for (int i = 0; i < frame.Length; i++)
        {
            ref readonly var q = ref frame[i];
            switch (q.kind)
            {
                case Kind.Texture:
                    // A sheet that could not be loaded (a stand-in left without its texture).
                    if (q.texture.Id == 0) break;
                    Raylib.DrawTexturePro(q.texture, q.source, q.dest, q.origin, q.rotation, q.tint);
                    break;
                case Kind.Rect: Raylib.DrawRectangleRec(q.dest, q.tint); break;
                case Kind.RectTurned: Raylib.DrawRectanglePro(q.dest, q.origin, q.rotation, q.tint); break;
                case Kind.Scissor: Raylib.BeginScissorMode((int)q.dest.X, (int)q.dest.Y, (int)q.dest.Width, (int)q.dest.Height); break;
                case Kind.ScissorEnd: Raylib.EndScissorMode(); break;
                case Kind.MaskLayer:
                    masking = masks != null && masks.BeginLayer((int)q.dest.Width, (int)q.dest.Height);
                    if (!masking) i = Skip(frame, i, Kind.MaskLayerEnd);
                    break;
                case Kind.MaskLayerEnd: masks.EndLayer(); break;
                case Kind.Masked:
                    if (masking) masks.Begin();
                    else i = Skip(frame, i, Kind.MaskedEnd);
                    break;
                case Kind.MaskedEnd: masks.End(); break;
            }
        }
    }

    /// <summary>The index of the next entry of that kind (or the last), for leaving a section out.</summary>
    static int Skip(ReadOnlySpan<Quad> frame, int i, Kind end)
    {
        while (i + 1 < frame.Length && frame[i + 1].kind != end) i++;
        return i + 1 < frame.Length ? i + 1 : i;
    }
}
