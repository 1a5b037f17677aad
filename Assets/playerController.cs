using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The player character's behaviour on "player". So far it answers the pause keys and sets the game's
/// time scale during a run; movement, jumps, contacts and the run's end arrive with their own work.
/// </summary>
public sealed class playerController : Behaviour
{
    public string playerState = "none";
    public int score;
    public float powerTimer;
    public float gameTime;
    public float lastGameTime;
    public bool stageCleared;
    public float playerSpeed;
    // Run counters and the run's length; the movement work fills them, the unlock rules and the level bar read them.
    public int distance;
    public int orbsCollected, smallJumps, longJumps, longStreak;
    gameController gameCon;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
    }

    public override void OnFrame()
    {
        playerSpeed = gameCon.gameSpeed / 0.05f;

        bool live = playerState != "dead" && playerState != "dead2" && playerSpeed > 0f && gameCon.gameActive;
        if (!live) return;
        if (input.GetKeyDown("escape") || input.GetKeyDown("p") || (gameCon.gamePause && input.GetKeyDown("space")))
            gameCon.togglePause();
        time.timeScale = gameCon.gamePause ? 0f : playerSpeed;
    }
}
