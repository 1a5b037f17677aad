using Vornak.Platform;

namespace Vornak.Game;

public sealed partial class gameController
{
    /// <summary>
    /// The pause screen's way back to the menus. The run ends the way every run ends (the player's
    /// gameEnd), so the next frame settles it onto its result menu, from where back leads on.
    /// </summary>
    public void leaveRun()
    {
        if (!gameActive || !gamePause) return;
        // The run ends without the death fall that would have faded the tutorial, so it goes at once.
        dropTutorial();
        playerScr.gameEnd();
    }

    void dropTutorial()
    {
        hideTut = true;
        finishTut = true;
        tutorial.GetComponent<UIGroup>().alpha = 0f;
    }
}
