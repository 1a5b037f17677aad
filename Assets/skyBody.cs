using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The theme's moon or planets. They are their own picture rather than part of the tiled back layer,
/// so a wide window shows them once; they drift with that layer but come round only after a long loop,
/// so even the tallest window never shows two. They follow the theme the controller applies.
/// </summary>
public sealed class skyBody : Behaviour
{
    public SpriteRenderer body;
    public SceneObject layer;
    public string spriteList = "Sprites/bgSky";
    /// <summary>The layer's own wrap, which this undoes to see how far it has really moved.</summary>
    public float layerPeriod = wallMove.backgroundPeriod;
    /// <summary>The body's loop: longer than any view is tall, so it wraps out of sight.</summary>
    public float loop = 34.08f;
    public float lowest = -17f;

    gameController gameCon;
    Sprite[] pictures;
    int shownTheme = int.MinValue;
    float startY, lastLayerY, travelled;

    public override void OnStart()
    {
        startY = transform.localPosition.Y;
        lastLayerY = layer.localPosition.Y;
        gameCon = Find("GameController").GetComponent<gameController>();
        pictures = resources.LoadSprites(spriteList);
    }

    public override void OnLateFrame()
    {
        float y = layer.localPosition.Y, step = y - lastLayerY;
        lastLayerY = y;
        if (step < -layerPeriod / 2f) step += layerPeriod;
        travelled = (travelled + step) % loop;
        float at = lowest + ((startY - lowest + travelled) % loop + loop) % loop;
        var p = transform.localPosition;
        if (p.Y != at) transform.localPosition = new Vector3(p.X, at, p.Z);

        if (pictures == null || gameCon.theme == shownTheme) return;
        shownTheme = gameCon.theme;
        bool known = shownTheme >= 0 && shownTheme < pictures.Length;
        if (!known) log.Warn($"{spriteList} has no picture for theme {shownTheme}; the sky stays empty");
        body.enabled = known;
        if (known) body.sprite = pictures[shownTheme];
    }
}
