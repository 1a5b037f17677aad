using Raylib_cs;

namespace Vornak.Platform;

/// <summary>What the walk of a frame into quads needs from whoever draws them: the window, or the software picture.</summary>
public interface IQuadTarget
{
    /// <summary>The sheet's texture as the quads name it; false when the sheet cannot be drawn.</summary>
    bool TryTexture(Sprite sprite, out Texture2D texture);
    /// <summary>What is known of the big sprites' visible and opaque parts, learnt when their sheets were decoded.</summary>
    SpriteCovers covers { get; }
    /// <summary>Whether masked sprites can be drawn; when not, they are left out of the quads.</summary>
    bool canMask { get; }
    /// <summary>The font of the texts; null leaves the texts out.</summary>
    UIFont font { get; }
}
