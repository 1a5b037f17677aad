using System.Numerics;

namespace Vornak.Platform;

/// <summary>A rectangle of a sheet, as listed in an atlas index.</summary>
public sealed class Sprite
{
    public string name = "";
    /// <summary>Resource path of the list the sprite came from ("Sprites/char").</summary>
    public string listPath = "";
    public int index;
    /// <summary>Sheet file, absolute path.</summary>
    public string sheetFile = "";
    public int x, y, width, height;
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 25f;
    /// <summary>Nine-slice borders in pixels: left, top, right, bottom.</summary>
    public Vector4 border;

    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
    public bool hasBorder => border != Vector4.Zero;

    public override string ToString() => $"{listPath}#{index} ({name})";
}
