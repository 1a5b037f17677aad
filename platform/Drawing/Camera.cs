/*
 * Converts between screen pixels and world units for a view centred on the object's world
 * position. The two conversions undo each other in x and y, up to rounding, and pass z through
 * unchanged.
 */
using System.Numerics;

namespace Vornak.Platform;

/// <summary>The orthographic camera: half-height in world units, centred on its object's position.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.black;
    internal ScreenInfo screenInfo;

    public int pixelWidth => screenInfo?.width ?? 540;
    public int pixelHeight => screenInfo?.height ?? 960;
    public float aspect => pixelWidth / (float)pixelHeight;
    /// <summary>
    /// The screen's height spans twice orthographicSize: 960 pixels at size 5 give 96 pixels per
    /// unit, used for x as well as y.
    /// </summary>
    public float pixelsPerUnit => pixelHeight / (2f * orthographicSize);

    /// <summary>Screen pixels (origin bottom left) to world coordinates.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = gameObject.position;
        float ppu = pixelsPerUnit;
        return new Vector3(c.X + (screen.X - pixelWidth / 2f) / ppu, c.Y + (screen.Y - pixelHeight / 2f) / ppu, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = gameObject.position;
        float ppu = pixelsPerUnit;
        return new Vector3((world.X - c.X) * ppu + pixelWidth / 2f, (world.Y - c.Y) * ppu + pixelHeight / 2f, world.Z);
    }
}
