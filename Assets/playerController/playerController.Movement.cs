/*
 * Moves the character as a state machine on playerState, advanced once per physics step while a
 * run is active. A run goes from none to wall; smallJump and longJump, called by the input step,
 * leave the wall, and the matching cases carry the hop or leap until land puts the character on a
 * wall again. A deadly contact sets dead, whose fall ends in gameEnd. The jump velocity fields are
 * set when a motion starts and changed by its steps. Outside a run the character is parked above
 * the view.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// The motion: per-tick distances, handed to the body as velocities (×50 at 50 ticks a second).
public sealed partial class playerController
{
    const float ticksPerSecond = 50f;
    /// <summary>
    /// The hop loses 0.006 of speed a tick, so it turns after about 21 ticks, some 1.34 units out,
    /// and is back at its wall after about 42.
    /// </summary>
    const float smallJumpStart = 0.13f, smallJumpPull = 0.006f;
    /// <summary>
    /// With the plain start speed of 0.1502 the leap is back at its starting height after about 53
    /// ticks, having gone about 4 units across.
    /// </summary>
    const float longJumpAcross = 0.075f, longJumpFall = 0.00558f;
    const float deathRise = 0.2f, deathFall = 0.01f;
    /// <summary>Where the character waits between runs: above the screen on the left wall.</summary>
    static readonly Vector3 waitingPlace = new(-wallX, 7.17f, 0f);

    public void smallJump()
    {
        rigbod.velocity = Vector2.Zero;
        playerState = "small";
        switchSpriteTo(2 * gameCon.character + 1, false);
        jumpVeolcityX = playerDirect * smallJumpStart;
        enableDust(false);
        playSound(jumpSound);
        smallJumps += 1;
        longStreak = 0;
        gameCon.switchState = !gameCon.switchState;
        var p = pos;
        float rest = restHeight(playerDirect == -1);
        // Jumping from below the rest height starts at that height; from above it, the height is
        // kept.
        setPlayerPos(p.X, MathF.Max(p.Y, rest));
        gameCon.smallJumps += 1;
    }

    /// <summary>
    /// Over the same 53 ticks, the conveyor's 0.1225 toward the right ends about 1.5 units lower
    /// and its 0.1788 toward the left about 1.5 higher. Changing the fall or the speed across
    /// shifts all three landings.
    /// </summary>
    public void longJump()
    {
        float rest = restHeight(playerDirect == -1);
        var p = pos;
        if (p.Y < rest)
        {
            setPlayerPos(p.X, rest);
            rigbod.velocity = Vector2.Zero;
        }
        playerState = "long";
        switchSpriteTo(2 * gameCon.character + 1, false);
        // The conveyor's walls rest at different heights, so the arc ends lower or higher there.
        jumpVeolcityY = !GameModes.hasConveyor(gameCon.gamemode) ? 0.1502f : playerDirect == 1 ? 0.1225f : 0.1788f;
        enableDust(false);
        playSound(jumpSound);
        longJumps += 1;
        longStreak += 1;
        gameCon.switchState = !gameCon.switchState;
        gameCon.longJumps += 1;
    }

    public override void OnPhysicsStep()
    {
        if (!gameCon.gameActive)
        {
            // resetCheck is set by active steps and cleared by the reset, so the reset runs once
            // after a run and later idle steps only check the view.
            if (resetCheck) backToWaitingPlace();
            else if (playerState == "none") keepOutOfView();
            return;
        }
        if (!resetCheck) switchSpriteTo(2 * gameCon.character, true);
        resetCheck = true;
        if (playerState != "dead" && playerState != "dead2" && playerSpeed > 0f) distance += 1;

        var p = pos;
        switch (playerState)
        {
            case "none":
                enableDust(true);
                playerState = "wall";
                break;
            case "wall":
            {
                float rest = restHeight(p.X > 0f);
                if (p.Y <= rest)
                {
                    setPlayerPos(p.X, rest);
                    rigbod.velocity = Vector2.Zero;
                }
                else
                {
                    // playerDirect points away from the wall the character is on, so its negative
                    // times wallX is that wall's side.
                    setPlayerPos(playerDirect * -wallX, p.Y);
                    rigbod.velocity = new Vector2(0f, glide(rest, p.Y));
                }
                break;
            }
            case "long":
                jumpVeolcityY += -longJumpFall;
                rigbod.velocity = new Vector2(playerDirect * longJumpAcross * ticksPerSecond, jumpVeolcityY * ticksPerSecond);
                if ((playerDirect == 1 && (double)p.X >= wallX) || (playerDirect == -1 && (double)p.X <= -wallX))
                {
                    playerState = "wall";
                    // The direction must flip before land, which derives the wall from it: a leap
                    // to the right turns to -1 and lands at +wallX.
                    setPlayerDir(-playerDirect);
                    land();
                }
                break;
            case "small":
            {
                jumpVeolcityX += playerDirect * -smallJumpPull;
                var v = new Vector2(jumpVeolcityX * ticksPerSecond, 0f);
                float rest = restHeight(p.X > 0f);
                if (p.Y > rest) v.Y = glide(rest, p.Y);
                rigbod.velocity = v;
                // The sign of the speed tells the return from the start: a hop off the left wall
                // begins at -wallX moving right and must not land at once.
                if ((v.X > 0f && p.X >= wallX) || (v.X < 0f && p.X <= -wallX))
                {
                    playerState = "wall";
                    land();
                }
                break;
            }
            case "dead":
                jumpVeolcityY -= deathFall;
                // Each tick closes a tenth of the sideways distance to the centre, while the body
                // rises about 1.9 units before it falls.
                rigbod.velocity = new Vector2((0f - p.X) / 10f * ticksPerSecond, jumpVeolcityY * ticksPerSecond);
                if (gameCon.character == 56)
                {
                    var c = sprRen.color;
                    sprRen.color = new Color(1f, 1f, 1f, c.a + (1f - c.a) / 10f);
                }
                // gameEnd changes the state to dead2, which has no case here, so the run is not
                // ended again on the next step.
                if (p.Y < -8f) gameEnd();
                break;
        }
    }

    /// <summary>Each tick the character covers one fifteenth of the height left to its rest height.</summary>
    static float glide(float rest, float y) => (rest - y) / 15f * ticksPerSecond;

    void land()
    {
        setPlayerPos(playerDirect * -wallX, pos.Y);
        switchSpriteTo(2 * gameCon.character, false);
        enableDust(true);
        playSound(landSound);
        landBits.Play();
        rigbod.velocity = Vector2.Zero;
    }

    /// <summary>
    /// The waiting place, or higher when a very tall window's view reaches above it (taller than about
    /// 1:2.5): waiting means out of sight.
    /// </summary>
    Vector3 waitingPlaceInView()
    {
        // This exceeds 7.17 only when the camera's half height is above 6.57; a half height of 7
        // gives 7.6.
        float top = engine.mainCamera.orthographicSize + aboveView;
        return top > waitingPlace.Y ? new Vector3(waitingPlace.X, top, 0f) : waitingPlace;
    }

    const float aboveView = 0.6f;

    // The window may grow taller while the character waits.
    void keepOutOfView()
    {
        var p = pos;
        // Only a character already at the waiting place is moved; one at another X or lower down
        // is left where it is.
        if (p.X != waitingPlace.X || p.Y < waitingPlace.Y - 0.001f) return;
        var want = waitingPlaceInView();
        if (p.Y != want.Y) transform.position = want;
    }

    void backToWaitingPlace()
    {
        playerState = "none";
        setPlayerDir(1);
        switchSpriteTo(2 * gameCon.character, false);
        transform.position = waitingPlaceInView();
        enableDust(false);
        spriteRend.color = Color.white;
        resetCheck = false;
    }
}
