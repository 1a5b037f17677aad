using System.Globalization;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// The frame step: time scale, score, glow, the shield's clock, then the input (Input.cs).
public sealed partial class playerController
{
    const int openingSteps = 145, openingStepsAfterRevive = 15;

    bool inOpening => distance < openingSteps + openingStepsAfterRevive * gameCon.revived;

    public override void OnFrame()
    {
        float delta = time.deltaTime;
        fps = delta > 0f ? 1f / delta : float.PositiveInfinity;
        playerSpeed = gameCon.gameSpeed / 0.05f;

        if (playerState != "dead" && playerState != "dead2" && playerSpeed > 0f && gameCon.gameActive)
            liveFrame();

        readInput();
    }

    void liveFrame()
    {
        // Escape always pauses, beside the bound key or button.
        if (menuKeys.pressed(input, menuKeys.back) || (!input.modifierHeld && gameCon.bindings.pressed(input, Controls.Pause))) gameCon.togglePause();
        // In the pause return and space press the focused control, Resume to begin with (not during the
        // count that a resume starts); without a control to press they resume.
        else if (gameCon.gamePause && !gameCon.resuming && menuKeys.pressed(input, menuKeys.press) && engine.ui?.focus.Press() != true)
            gameCon.togglePause();
        time.timeScale = gameCon.gamePause ? 0f : playerSpeed;

        bool opening = inOpening;
        if (opening)
        {
            score = gameCon.revived != 0 ? (int)(lastGameTime / 30f) : 0;
            sprRen.color = Color.white;
        }
        else
        {
            // A frame slower than 1/8 s of scaled time adds nothing, so a hitch is no burst of score.
            if (fps >= 8f) gameTime += 1f / (fps / 60f);
            score = (int)(gameTime / 30f);
            if (gameCon.character == 56)
            {
                var c = sprRen.color;
                sprRen.color = new Color(1f, 1f, 1f, c.a + (0f - c.a) / 15f);
            }
        }

        float target, divisor;
        if (powerTimer > 60f)
        {
            target = gameCon.character is 106 or 69 ? 0.6f : 0.4f;
            divisor = 10f;
        }
        else
        {
            target = 0f;
            divisor = 30f;
        }
        glowAmount += (target - glowAmount) / divisor;
        glowRenderer.color = new Color(1f, 1f, 1f, glowAmount);

        showScore(stageScr.currentStage == -1 ? score : int.MinValue);

        if (powerTimer > 0f) runShieldClock(opening);

        var v = rigbod.velocity;
        var p = pos;
        if (v.X > 0f && p.X > wallX) transform.position = new Vector3(wallX, p.Y, 0f);
        else if (v.X < 0f && p.X < -wallX) transform.position = new Vector3(-wallX, p.Y, 0f);
    }

    /// <summary>The score label; <see cref="int.MinValue"/> shows it empty. Written only when it changes.</summary>
    void showScore(int value)
    {
        if (value == shownScore) return;
        shownScore = value;
        scrText.text = value == int.MinValue ? "" : IntText.Of(value);
    }

    void runShieldClock(bool opening)
    {
        if (!gameCon.gamePause && !opening)
        {
            // An easy endless run's shield lasts 4/3 as long.
            float k = gameCon.difficulty == Difficulties.Easy && stageScr.currentStage == -1 ? 0.75f : 1f;
            powerTimer -= 60f / fps * k;
        }
        if (powerTimer <= 60f && !shieldBroke)
        {
            shieldBroke = true;
            explodeShield.Play();
        }
        if (powerTimer <= 0f)
        {
            powerTimer = 0f;
            shieldIcon.SetActive(false);
            shieldBar.gameObject.SetActive(false);
            shieldBits.Stop();
        }
        float width = UILayout.RectOf(gameOverlay.gameObject, screen).width / UILayout.ScaleOf2(shieldBar.gameObject, screen).X;
        var max = shieldBar.offsetMax;
        shieldBar.offsetMax = new Vector2(-width * (1f - powerTimer / 480f), max.Y);
        shieldBar.offsetMin = Vector2.Zero;
    }
}
