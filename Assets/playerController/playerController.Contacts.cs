using System.Collections;
using System.Globalization;
using Vornak.Platform;

namespace Vornak.Game;

// What touching things does: obstacles kill or break a shield, orbs start one, a stage's goal ends the
// run as cleared. Both ends of a run arrive at gameEnd.
public sealed partial class playerController
{
    /// <summary>Just after a jump leaves a wall, the 0.55 units beside it do not count: the jump left from there.</summary>
    const double departureZone = 1.43;
    const float shieldTime = 480f, shieldLastSecond = 60f;

    public override void OnTriggerContact(Contact contact)
    {
        if (playerState is "dead" or "dead2" or "none" || !gameCon.gameActive || stageCleared) return;

        switch (contact.otherTag)
        {
            case "obstacle":
                obstacleContact(contact.other);
                break;
            case "powerup":
                if (powerTimer == 0f)
                {
                    shieldActivate(0);
                    orbsCollected += 1;
                }
                break;
            case "misc obj":
                var obj = contact.other.GetComponent<stageObj>()
                    ?? throw new InvalidOperationException($"'{contact.other.path}' is tagged \"misc obj\" but has no stage object behaviour");
                if (obj.objType == 0 && !stageCleared)
                {
                    gameCon.setPause(false);
                    stageCleared = true;
                    playSound(goalSound);
                    StartSequence(clearSequence());
                }
                break;
        }
    }

    void obstacleContact(SceneObject other)
    {
        var circle = other.GetComponent<CircleCollider>()
            ?? throw new InvalidOperationException($"obstacle '{other.path}' has no circle collider");
        bool saw = circle.isActiveAndEnabled && !GameModes.hasConveyor(gameCon.gamemode);

        if (!saw && inDepartureZone()) return;

        if (powerTimer == 0f) die(other, saw);
        else if (powerTimer > shieldLastSecond && shieldType == 0)
        {
            powerTimer = shieldLastSecond;
            playSound(powerDownSound);
        }
        // Otherwise the shield absorbs it.
    }

    bool inDepartureZone()
    {
        double x = pos.X;
        bool zone = playerDirect == 1 ? x < -departureZone : x > departureZone;
        if (!zone) return false;
        if (playerState == "long") return true;
        if (playerState == "small")
        {
            // Only while still moving away from the wall; on the way back the hop is fair game.
            float vx = rigbod.velocity.X;
            return playerDirect == 1 ? vx > 0f : vx < 0f;
        }
        return false;
    }

    void die(SceneObject obstacle, bool saw)
    {
        if (gameCon.gamePause) gameCon.setPause(false);
        else gameCon.startStopPlaytimeTrack(false);
        playerState = "dead";
        time.timeScale = 1f;
        enableDust(false);
        gameCon.screenShake(0.15f, 0.3f);
        switchSpriteTo(2 * gameCon.character + 1, false);
        setPlayerDir(pos.X > 0f ? -1 : 1);
        jumpVeolcityY = deathRise;
        playSound(deathSound);
        explodeBits.Play();
        explodeMain.Play();
        gameCon.setSocialScreenshot(0.15f);

        var kind = obstacle.GetComponent<spike>()
            ?? throw new InvalidOperationException($"obstacle '{obstacle.path}' has no spike behaviour");
        // A saw is known by its collider, so a conveyor's saw, which cannot swing, counts as a plain spike.
        var counter = SpikeKinds.of(kind.spikeType).deathCounter;
        if (counter == DeathCounter.Missile) gameCon.missileDeaths += 1;
        else if (saw) gameCon.sawbladeDeaths += 1;
        else if (counter == DeathCounter.SwitchSpike) gameCon.switchSpikeDeaths += 1;
        else gameCon.spikeDeaths += 1;
    }

    /// <summary>Starts a shield (0) or a super shield (1); a new one replaces a running one completely.</summary>
    public void shieldActivate(int type)
    {
        explodeBits.Play();
        shieldBits.Play();
        playSound(powerSound);
        shieldBroke = false;
        powerTimer = shieldTime;
        shieldType = type;
        shieldIcon.GetComponent<UIImage>().sprite = type == 1 ? supShieldSprite : shieldSprite;
        glowRenderer.sprite = type == 1 ? rainGlowGradient : glowGradient;
        shieldIcon.SetActive(true);
        shieldBar.gameObject.SetActive(true);
        glowAmount = 1f;
        glowRenderer.color = Color.white;
    }

    /// <summary>After a stage's goal the run goes on for 1.5 s of real time, whatever the time scale, then ends.</summary>
    public IEnumerator clearSequence()
    {
        float t = time.unscaledTime;
        while (time.unscaledTime < t + 1.5f) yield return null;
        gameEnd();
    }

    /// <summary>Ends the run: the final score goes into the game-over label, which the settlement reads.</summary>
    public void gameEnd()
    {
        time.timeScale = 1f;
        enableDust(false);
        dust.Clear();
        rigbod.velocity = System.Numerics.Vector2.Zero;
        (finalScoreText ?? throw new InvalidOperationException("the scene has no \"gameOverMenu/score\" text"))
            .text = score.ToString(CultureInfo.InvariantCulture);
        playerState = "dead2";
        gameCon.setPause(false);
        lastGameTime = gameTime;
        gameTime = 0f;
        score = 0;
        distance = 0;
    }
}
