using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>How orbs and gems ride the walls: up, or down on the conveyor's right belt.</summary>
static class pickupTravel
{
    public static bool onDownwardBelt(Vector3 p, int gamemode) => GameModes.hasConveyor(gamemode) && p.X > 0f;

    /// <summary>The conveyor's right belt runs down, so its pickups start above the screen; centre ones a little lower.</summary>
    public static void placeOnBelt(SceneObject obj, gameController gameCon)
    {
        if (!GameModes.hasConveyor(gameCon.gamemode) || stageGen.asAuthored(gameCon)) return;
        var p = obj.position;
        if (p.X > 0f) p.Y = 3f - p.Y;
        else if (p.X == 0f) p.Y -= 0.5f;
        obj.position = p;
    }

    /// <summary>Moves the pickup one frame; true when it has been destroyed (out of the play area or the run is over).</summary>
    public static bool travel(Behaviour pickup, gameController gameCon, float gameSpeed)
    {
        var obj = pickup.transform;
        if (!gameCon.gameActive)
        {
            // The stage editor keeps what is placed.
            if (gameCon.menu == Menus.StageEditor) return false;
            pickup.Destroy(obj);
            return true;
        }
        if (gameCon.gamePause) return false;
        var p = obj.position;
        bool down = onDownwardBelt(p, gameCon.gamemode);
        p.Y += down ? -gameSpeed : gameSpeed;
        obj.position = new Vector3(p.X, p.Y, 0f);
        if (down ? p.Y < -8f : p.Y > 8f)
        {
            pickup.Destroy(obj);
            return true;
        }
        return false;
    }
}
