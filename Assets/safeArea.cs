using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>Fits a UI rectangle to the screen's safe area once, at creation; on a desktop that is the whole window.</summary>
public sealed class safeArea : Behaviour
{
    public UIRect rectTran;
    /// <summary>x, y, width, height in pixels.</summary>
    public Vector4 safeRect;
    public Vector2 minAn;
    public Vector2 maxAn;

    public override void OnCreate()
    {
        safeRect = new Vector4(screen.safeX, screen.safeY, screen.safeWidth, screen.safeHeight);
        float w = screen.width, h = screen.height;
        minAn = new Vector2(safeRect.X / w, safeRect.Y / h);
        maxAn = new Vector2((safeRect.X + safeRect.Z) / w, (safeRect.Y + safeRect.W) / h);
        rectTran.anchorMin = minAn;
        rectTran.anchorMax = maxAn;
    }
}
