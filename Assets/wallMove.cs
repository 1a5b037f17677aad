/*
 * Moves the walls in two separate ways: scroll changes heights while a run is active and not
 * paused, and easeWallsTo slides wallLeft and wallRight sideways to a distance chosen by menu.
 * OnLateFrame first copies the game controller's state into the fields the other methods read,
 * then moves the pieces, and last shows the set wallType names: 1 for belts, otherwise plain
 * walls. When the mode wants the other set, the walls slide out to hideXPos, swapWallSet changes
 * wallType, and the next frames ease them back in.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// Scrolls the walls, the conveyor belts and the two background layers during a run, slides the walls
/// to where each screen wants them, and swaps the plain walls for the belts when the mode asks.
/// </summary>
public sealed class wallMove : Behaviour
{
    public bool gameActive;
    public float gameSpeed;
    public int menu;
    public int gamemode;
    public float frameScale;
    public float hideXPos = 3.84f;
    public float menuXPos = 3.12f;
    public float gameXPos = 3.12f;
    public SceneObject wallLeft;
    public SceneObject convLeft0;
    public SceneObject convLeft1;
    public SceneObject wallRight;
    public SceneObject convRight0;
    public SceneObject convRight1;
    public SceneObject backgroundF;
    public SceneObject backgroundB;
    public List<int> hideWallMenus = new();
    public gameController gameCon;
    public int wallType;
    public float fps = 1f;

    /// <summary>
    /// Height after which each picture repeats. Scrolling moves a piece back by exactly this much,
    /// so the jump stays unseen only while it matches the artwork.
    /// </summary>
    public const float wallPeriod = 1.92f;
    public const float backgroundPeriod = 11.36f;
    public const float conveyorPeriod = 1.4f;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        setScreenBasedPositions(false, screen.width >= screen.height);
        wallLeft.localPosition = new Vector3(-menuXPos, wallLeft.localPosition.Y, 0f);
        wallRight.localPosition = new Vector3(menuXPos, wallRight.localPosition.Y, 0f);
    }

    bool wrongSetForMode => (GameModes.hasConveyor(gamemode) && wallType == 0) || (!GameModes.hasConveyor(gamemode) && wallType == 1);

    static bool inGameScreen(int m) => m == 2 || m == 5 || m == 13;

    /// <summary>
    /// Sets the distances from the centre that suit the screen. With updatePos the walls also jump
    /// there at once instead of easing, by the menu and gamemode last copied.
    /// </summary>
    public void setScreenBasedPositions(bool updatePos, bool landscape)
    {
        if (landscape)
        {
            hideXPos = 2.1f + 2.801578f;
            menuXPos = gameXPos;
        }
        else
        {
            var cam = engine.mainCamera;
            // World X of the screen's right edge: with an edge of 2.8 the walls hide at 3.78 and
            // stand at 3.12 in menus.
            float e = cam.ScreenToWorldPoint(new Vector3(cam.pixelWidth, 0f, 0f)).X;
            hideXPos = e + 0.98f;
            menuXPos = e + 0.32f;
        }
        if (!updatePos) return;

        float d = hideWallMenus.Contains(menu) || wrongSetForMode ? hideXPos
            : inGameScreen(menu) ? gameXPos
            : menuXPos;
        wallLeft.localPosition = new Vector3(-d, wallLeft.localPosition.Y, 0f);
        wallRight.localPosition = new Vector3(d, wallRight.localPosition.Y, 0f);
    }

    public override void OnLateFrame()
    {
        float delta = time.movementDeltaTime;
        // A frame of no real time is treated as a very fast one: the easing all but stops.
        fps = delta > 0f ? 1f / delta : float.MaxValue;
        frameScale = fps / 60f;

        gameActive = gameCon.gameActive;
        menu = gameCon.menu;
        gamemode = gameCon.gamemode;
        // The speed is per frame at 60 fps; at 30 fps frameScale is 0.5 and the step doubles, so
        // the distance per second stays the same.
        gameSpeed = gameCon.gameSpeed / frameScale;

        // The zoom moves the screen's edge, so the targets are worked out anew each frame and the
        // easing follows them.
        if (gameCon.zoomableDevice && gameCon.zoomingAniActive) setScreenBasedPositions(false, false);

        // While a menu hides the walls nothing scrolls or swaps; a wrong set is swapped once a
        // menu shows walls again.
        if (hideWallMenus.Contains(menu))
        {
            easeWallsTo(hideXPos);
        }
        else
        {
            if (gameActive && !gameCon.gamePause) scroll();

            if (wrongSetForMode)
            {
                easeWallsTo(hideXPos);
                // Easing only nears its target, so 0.1 short of it counts as hidden: with hideXPos
                // at 4.9, the swap comes once the left wall passes -4.8.
                if (wallLeft.localPosition.X < 0.1f - hideXPos) swapWallSet();
            }
            else easeWallsTo(inGameScreen(menu) ? gameXPos : menuXPos);
        }

        bool plain = wallType != 1;
        showSprite(wallLeft, plain);
        showSprite(wallRight, plain);
        showSprite(convLeft0, !plain);
        showSprite(convLeft1, !plain);
        showSprite(convRight0, !plain);
        showSprite(convRight1, !plain);
    }

    void scroll()
    {
        // The choice goes by mode, not wallType, so the belts already run while the plain walls
        // slide out. In belt modes the backgrounds stand still.
        if (GameModes.hasConveyor(gamemode))
        {
            changeYPos(convLeft0, -gameSpeed);
            changeYPos(convRight0, -gameSpeed);
            changeYPos(convLeft1, gameSpeed);
            changeYPos(convRight1, gameSpeed);
        }
        else
        {
            changeYPos(wallLeft, gameSpeed);
            changeYPos(wallRight, gameSpeed);
            var f = backgroundF.localPosition;
            backgroundF.localPosition = new Vector3(0f, f.Y + gameSpeed / 1.5f, 0f);
            var b = backgroundB.localPosition;
            backgroundB.localPosition = new Vector3(0f, b.Y + gameSpeed * 0.5f, 0f);
        }

        // The walls' own test looks at the left wall only; both move together.
        while (wallLeft.localPosition.Y >= wallPeriod)
        {
            // Taking off a whole period keeps the remainder: 1.95 becomes 0.03, where a reset to 0
            // would jerk.
            changeYPos(wallLeft, -wallPeriod);
            changeYPos(wallRight, -wallPeriod);
        }
        wrapLayer(backgroundF);
        wrapLayer(backgroundB);
        // At most one belt period a frame: a belt is long enough that this never shows a gap.
        if ((double)convLeft0.localPosition.Y <= -(double)conveyorPeriod)
        {
            changeYPos(convLeft0, conveyorPeriod);
            changeYPos(convRight0, conveyorPeriod);
        }
        if (convLeft1.localPosition.Y >= conveyorPeriod)
        {
            changeYPos(convLeft1, -conveyorPeriod);
            changeYPos(convRight1, -conveyorPeriod);
        }
    }

    static void wrapLayer(SceneObject layer)
    {
        while (layer.localPosition.Y >= backgroundPeriod)
            layer.localPosition = new Vector3(0f, layer.localPosition.Y - backgroundPeriod, 0f);
    }

    /// <summary>
    /// The set that leaves goes back to height 0, so it starts level when it is next swapped in.
    /// </summary>
    void swapWallSet()
    {
        if (GameModes.hasConveyor(gamemode))
        {
            wallType = 1;
            wallLeft.localPosition = new Vector3(wallLeft.localPosition.X, 0f, 0f);
            wallRight.localPosition = new Vector3(wallRight.localPosition.X, 0f, 0f);
        }
        else
        {
            wallType = 0;
            foreach (var piece in new[] { convLeft0, convRight0, convLeft1, convRight1 })
                piece.localPosition = new Vector3(piece.localPosition.X, 0f, 0f);
        }
    }

    void easeWallsTo(float d)
    {
        wallLeft.localPosition = smoothChangeXPos(wallLeft.localPosition, -d);
        wallRight.localPosition = smoothChangeXPos(wallRight.localPosition, d);
    }

    public void showSprite(SceneObject sprite, bool state) => sprite.GetComponent<SpriteRenderer>().enabled = state;

    public void changeYPos(SceneObject sprite, float yPos)
    {
        var p = sprite.localPosition;
        sprite.localPosition = new Vector3(p.X, p.Y + yPos, 0f);
    }

    /// <summary>
    /// At 60 fps the divisor is 8, an eighth of the gap per frame. The lower bound of 1.1 keeps a
    /// slow frame from overshooting: at 5 fps the step is 10/11 of the gap.
    /// </summary>
    public Vector3 smoothChangeXPos(Vector3 current, float targetX) =>
        new(current.X + (targetX - current.X) / Math.Clamp(frameScale * 8f, 1.1f, 9999f), current.Y, current.Z);
}
