using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// A special object that a stage places (the goal and its kin): centred or mirrored for the mode,
/// scrolled with the run, removed when it leaves the field or the run ends, and the clear burst.
/// Templates stay inert; only clones act.
/// </summary>
public sealed class stageObj : Behaviour
{
    public int objType;
    bool gameActive;
    float gameSpeed;
    int gamemode;
    float frameScale = 1f;
    public gameController gameCon;
    playerController playerScr;
    public List<ParticleEmitter> particleFX = new();
    bool particleDone;

    bool isClone => gameObject.name.Contains("Clone");

    public override void OnStart()
    {
        if (!isClone) return;
        // Clones carry the template's link: a search would walk the whole scene in the frame that places them.
        gameCon ??= Find("GameController").GetComponent<gameController>();
        playerScr = gameCon.playerScr;
        gamemode = gameCon.gamemode;
        // Depth scale stays 1: a flat zero would leave the transform without an inverse, and the burst's
        // emitters (children) are placed in world space through it.
        transform.localScale = new Vector3(4, 4, 1);

        var p = transform.position;
        bool belts = GameModes.hasConveyor(gamemode) && !stageGen.asAuthored(gameCon);
        if (objType == 0)
        {
            p = new Vector3(0, p.Y, 0);
            if (belts) p.Y -= 1.5f;
        }
        // On the conveyor's right half the stage runs downward, so its objects enter from the top.
        if (belts && p.X > 0) p = new Vector3(p.X, 3 - p.Y, 0);
        if (belts && p.X == 0) p = new Vector3(p.X, p.Y - 0.5f, 0);
        transform.position = p;
    }

    bool downward => GameModes.hasConveyor(gamemode) && transform.position.X > 0 && !stageGen.asAuthored(gameCon);

    bool pastExit
    {
        get
        {
            float y = transform.position.Y;
            return downward ? y < -8 : y > 8;
        }
    }

    public override void OnFrame()
    {
        if (!isClone) return;
        frameScale = 1f / time.movementDeltaTime / 60f;
        gameActive = gameCon.gameActive;
        gameSpeed = gameCon.gameSpeed / frameScale;
        gamemode = gameCon.gamemode;

        if (gameActive)
        {
            if (!gameCon.gamePause)
            {
                var p = transform.position;
                transform.position = new Vector3(p.X, p.Y + (downward ? -gameSpeed : gameSpeed), 0);
                if (pastExit)
                {
                    Destroy(gameObject);
                    return;
                }
            }
            if (playerScr.stageCleared && !particleDone)
            {
                var at = playerScr.transform.position;
                for (int i = 0; i < 4; i++)
                {
                    particleFX[i].transform.position = at;
                    particleFX[i].Play();
                }
                particleDone = true;
            }
        }
        else if (gameCon.menu != Menus.StageEditor)
        {
            Destroy(gameObject);
            return;
        }

        if (pastExit)
        {
            var s = transform.localScale;
            s.Y -= 0.5f;
            transform.localScale = s;
            if (s.Y <= 0) Destroy(gameObject);
        }
    }
}
