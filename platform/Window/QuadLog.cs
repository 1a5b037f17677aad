using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// Every quad the window draws goes through here. When a benchmark asks, one frame's quads are kept
/// in order, so a bare Raylib loop can draw exactly the same ones; otherwise this is a plain call.
/// </summary>
public static class QuadLog
{
    /// <summary>A scissor entry's destination is the rectangle that later quads are confined to, until the end entry.</summary>
    public enum Kind : byte { Texture, Rect, RectTurned, Scissor, ScissorEnd }

    public struct Quad
    {
        public Kind kind;
        public Texture2D texture;
        public Rectangle source, dest;
        public Vector2 origin;
        public float rotation;
        public RColor tint;
    }

    /// <summary>Keeps the quads of the frames drawn while set.</summary>
    public static bool recording;
    static Quad[] quads = new Quad[1024];
    public static int count { get; private set; }

    public static ReadOnlySpan<Quad> recorded => quads.AsSpan(0, count);

    public static void Clear() => count = 0;

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        if (recording) Keep(new Quad { kind = Kind.Texture, texture = texture, source = source, dest = dest, origin = origin, rotation = rotation, tint = tint });
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public static void DrawRectangleRec(Rectangle rect, RColor tint)
    {
        if (recording) Keep(new Quad { kind = Kind.Rect, dest = rect, tint = tint });
        Raylib.DrawRectangleRec(rect, tint);
    }

    public static void DrawRectanglePro(Rectangle rect, Vector2 origin, float rotation, RColor tint)
    {
        if (recording) Keep(new Quad { kind = Kind.RectTurned, dest = rect, origin = origin, rotation = rotation, tint = tint });
        Raylib.DrawRectanglePro(rect, origin, rotation, tint);
    }

    public static void BeginScissor(int x, int y, int width, int height)
    {
        if (recording) Keep(new Quad { kind = Kind.Scissor, dest = new Rectangle(x, y, width, height) });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissor()
    {
        if (recording) Keep(new Quad { kind = Kind.ScissorEnd });
        Raylib.EndScissorMode();
    }

    static void Keep(in Quad q)
    {
        if (count == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[count++] = q;
    }

    /// <summary>The kept quads again, straight to Raylib, in the order they were drawn.</summary>
    public static void Replay(ReadOnlySpan<Quad> frame)
    {
        foreach (ref readonly var q in frame)
            switch (q.kind)
            {
                case Kind.Texture: Raylib.DrawTexturePro(q.texture, q.source, q.dest, q.origin, q.rotation, q.tint); break;
                case Kind.Rect: Raylib.DrawRectangleRec(q.dest, q.tint); break;
                case Kind.Scissor: Raylib.BeginScissorMode((int)q.dest.X, (int)q.dest.Y, (int)q.dest.Width, (int)q.dest.Height); break;
                case Kind.ScissorEnd: Raylib.EndScissorMode(); break;
                default: Raylib.DrawRectanglePro(q.dest, q.origin, q.rotation, q.tint); break;
            }
    }
}
