namespace Vornak.Platform;

/// <summary>Draws a sprite at its object's transform; negative scale flips it.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite sprite;
    public Color color = Color.white;
    public int sortingOrder;
    /// <summary>Drawn only where a sprite mask covers it.</summary>
    public bool insideMask;
    /// <summary>Tiled drawing size in world units (0 = the sprite's own size).</summary>
    public System.Numerics.Vector2 tiledSize;
}

/// <summary>Marks an area: renderers with insideMask show only within an enabled mask's sprite.</summary>
public sealed class SpriteMask : Component
{
    public Sprite sprite;
    public int sortingOrder;
}
