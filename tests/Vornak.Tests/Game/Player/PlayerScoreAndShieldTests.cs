/*
 * Checks what a run does with time: when the run clock and score start, how fast they count, how
 * long a shield lasts and how the time scale, glow and fade follow. A second class checks which
 * pictures the character and its mask show. Each test starts a run with PlayerRig, often writes
 * distance, clock or character directly to skip ahead, then steps frames and reads the
 * controller's fields beside the scene objects that display them. The clock counts sixtieths of a
 * scaled second, and 30 of them make one point.
 */
using Vornak.Platform;

namespace Vornak.Tests.Game.Player;

/// <summary>The run clock, the score, the time scale and the shield's clock.</summary>
public class PlayerScoreAndShieldTests
{
    /// <summary>
    /// The opening ends at distance 145, or at 160 for a revived run. A clock of 600 shows 600 / 30
    /// = 20 points, which only the revived run keeps.
    /// </summary>
    [Theory]
    // revived, the last run's clock: opening steps, score shown during the opening
    [InlineData(0, 0f, 145, 0)]
    [InlineData(0, 600f, 145, 0)] // a fresh run after one of 20 points starts from 0
    [InlineData(1, 600f, 160, 20)]
    public void TheScoreWaitsForTheOpeningPhase(int revived, float lastTime, int opening, int openingScore)
    {
        using var r = PlayerRig.InRun();
        r.gc.revived = revived;
        r.pc.lastGameTime = lastTime;
        float clock = revived != 0 ? lastTime : 0f;
        r.pc.gameTime = clock;
        var label = r.w.engine.Find("gameOverlay/score").GetComponent<UIText>();
        bool counted = false;
        for (int f = 0; f < 400; f++)
        {
            r.Frame();
            // The distance is read after the frame, so the frame that reaches the limit must
            // already have moved the clock.
            if (r.pc.distance < opening)
            {
                Assert.Equal(clock, r.pc.gameTime);
                Assert.Equal(openingScore, r.pc.score);
                Assert.Equal(openingScore.ToString(), label.text);
            }
            else
            {
                Assert.True(r.pc.gameTime > clock);
                counted = true;
            }
        }
        // Without this, a run that never left the opening would pass with the counting branch
        // unvisited.
        Assert.True(counted);
        Assert.Equal((int)(r.pc.gameTime / 30f), r.pc.score);
        Assert.Equal(r.pc.score.ToString(), label.text);
    }

    [Theory]
    // frame rate: two points per second of scaled time, whatever the rate
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(300)]
    public void TheRunClockCountsSixtiethsOfScaledTime(int fps)
    {
        using var r = PlayerRig.InRun(difficulty: 3);
        // Far past the opening's end, so the clock counts from the first frame on.
        r.pc.distance = 500;
        r.pc.score = 0;
        double scaled = 0;
        for (int f = 0; f < fps * 3; f++)
        {
            r.Frame(1f / fps);
            // deltaTime is already scaled, so the sum needs no further factor for the double
            // speed.
            scaled += r.w.engine.time.deltaTime;
        }
        Assert.Equal(2f, r.w.engine.time.timeScale);
        // Three real seconds at scale 2 are about six scaled ones, so the clock should stand near
        // 360, or 12 points.
        Assert.Equal(scaled * 60, r.pc.gameTime, 0.5);
        Assert.Equal((int)(r.pc.gameTime / 30f), r.pc.score);
    }

    /// <summary>
    /// At double speed 0.1 s becomes 0.2 s, over the 1/8 s limit, and adds nothing. 0.0625 s
    /// becomes exactly 0.125 s and adds 0.125 * 60 = 7.5.
    /// </summary>
    [Theory]
    // real frame time at double speed: sixtieths the frame adds (a frame of exactly 1/8 s scaled still counts)
    [InlineData(0.1f, 0f)]
    [InlineData(0.0625f, 7.5f)]
    public void AHitchAddsNothingToTheRunClock(float frame, float adds)
    {
        using var r = PlayerRig.InRun(difficulty: 3);
        r.pc.distance = 500;
        // An ordinary frame goes first, so the difference measured below belongs to the long frame
        // alone.
        r.Frame();
        float before = r.pc.gameTime;
        r.Frame(frame);
        Assert.Equal(before + adds, r.pc.gameTime, 3);
    }

    [Fact]
    public void DuringAStageTheScoreTextIsEmptyButTheScoreCounts()
    {
        using var r = PlayerRig.InRun();
        r.gc.stageScr.currentStage = 3;
        r.pc.distance = 500;
        // 300 / 30 gives the 10 points that must still be counted behind the empty label.
        r.pc.gameTime = 300f;
        r.Frame();
        Assert.Equal("", r.w.engine.Find("gameOverlay/score").GetComponent<UIText>().text);
        Assert.True(r.pc.score >= 10);
    }

    /// <summary>
    /// The timer starts at 480 in each case. At difficulty 0 outside a stage it lasts 640
    /// sixtieths, so it runs at 480 / 640, three quarters of the usual speed.
    /// </summary>
    [Theory]
    // difficulty, challenge stage: sixtieths of scaled time the shield lasts
    [InlineData(1, -1, 480f)]
    [InlineData(2, -1, 480f)]
    [InlineData(0, -1, 640f)]
    [InlineData(0, 5, 480f)]
    public void AShieldLastsItsTimeInScaledSixtieths(int difficulty, int stage, float lasts)
    {
        using var r = PlayerRig.InRun(difficulty: difficulty);
        r.gc.stageScr.currentStage = stage;
        r.SettleOnWall();
        // Taken during the opening phase it does not run down.
        r.pc.shieldActivate(0);
        r.FramesUntil(() => r.pc.distance >= 140);
        Assert.Equal(480f, r.pc.powerTimer);
        // Stops on the first frame that took something off the timer; that frame's time has to
        // open the total below, or the sum would be one frame short.
        r.FramesUntil(() => r.pc.distance >= 145 && r.pc.powerTimer < 480f);

        var icon = r.pc.shieldIcon;
        var bar = r.pc.shieldBar;
        // The icon may be hidden in the scene only because the overlay's menu group is itself
        // inactive.
        Assert.True(icon.activeInHierarchy || !r.gc.menuGroups[2].gameObject.activeInHierarchy);
        Assert.True(bar.gameObject.isActiveSelf && icon.isActiveSelf);
        double scaled = r.w.engine.time.deltaTime;
        bool broke = false;
        // The bar's offset is in its own unscaled units, so the screen width is divided by the
        // bar's scale before comparing.
        float overlayWidth = UILayout.RectOf(r.pc.gameOverlay.gameObject, r.w.engine.screen).width
            / UILayout.ScaleOf2(bar.gameObject, r.w.engine.screen).X;
        r.FramesUntil(() =>
        {
            scaled += r.w.engine.time.deltaTime;
            // The bar's right edge moves in as time runs out: at 240 of 480 it stands half the
            // overlay's width to the left.
            Assert.Equal(-overlayWidth * (1f - r.pc.powerTimer / 480f), bar.offsetMax.X, 2);
            // The shield bursts with 60 left on the timer, not at zero, so neither sign of
            // breaking may show before that.
            if (r.pc.powerTimer > 60f)
                Assert.False(r.pc.shieldBroke || r.w.engine.Find("explodeShield").GetComponent<ParticleEmitter>().isPlaying,
                    $"broken with {r.pc.powerTimer} left");
            if (r.pc.powerTimer <= 60f && !broke)
            {
                broke = true;
                Assert.True(r.pc.shieldBroke);
                Assert.True(r.w.engine.Find("explodeShield").GetComponent<ParticleEmitter>().isPlaying);
            }
            // The exact comparison relies on the timer stopping at 0 instead of passing below it.
            return r.pc.powerTimer == 0f;
        }, 2000);
        Assert.InRange(scaled * 60, lasts - 2, lasts + 2);
        Assert.False(icon.isActiveSelf);
        Assert.False(bar.gameObject.isActiveSelf);
        Assert.False(r.w.engine.Find("shieldBits").GetComponent<ParticleEmitter>().isPlaying);
    }

    [Fact]
    public void WithoutAShieldNothingBreaks()
    {
        using var r = PlayerRig.InRun();
        var burst = r.w.engine.Find("explodeShield").GetComponent<ParticleEmitter>();
        for (int f = 0; f < 300; f++)
        {
            r.Frame();
            Assert.False(burst.isPlaying, $"a shield burst at frame {f}");
        }
        Assert.False(r.pc.shieldIcon.isActiveSelf);
    }

    [Theory]
    // character, shield running: the glow it eases toward
    [InlineData(0, true, 0.4f)]
    [InlineData(69, true, 0.6f)]
    [InlineData(106, true, 0.6f)]
    [InlineData(0, false, 0f)]
    public void TheGlowEasesToTheShieldsLevel(int character, bool shield, float level)
    {
        using var r = PlayerRig.InRun(before: g => { g.character = character; g.unlockedChars.Add(character); });
        // Without a shield the glow starts at full, so that easing down to 0 is a visible change.
        if (shield) r.pc.shieldActivate(1);
        else r.pc.glowAmount = 1f;
        for (int f = 0; f < 200; f++) r.Frame();
        Assert.Equal(level, r.pc.glowAmount, 2);
        Assert.Equal(r.pc.glowAmount, r.pc.glowEffect.GetComponent<SpriteRenderer>().color.a, 4);
    }

    [Fact]
    public void TheTimeScaleFollowsTheSpeedPausesAtZeroAndIsOneOutsideARun()
    {
        using var r = PlayerRig.InRun(difficulty: 2);
        r.Frame();
        // A game speed of 0.05 is real time; 0.1 would give a scale of 2.
        Assert.Equal(r.gc.gameSpeed / 0.05f, r.w.engine.time.timeScale, 4);
        r.gc.togglePause();
        r.Frame();
        Assert.Equal(0f, r.w.engine.time.timeScale);
        r.gc.togglePause();
        r.ThroughResumeCount();
        Assert.Equal(r.gc.gameSpeed / 0.05f, r.w.engine.time.timeScale, 4);
        r.pc.gameEnd();
        // Read before any frame runs: gameEnd itself must restore the scale.
        Assert.Equal(1f, r.w.engine.time.timeScale);
        r.Frame();
        r.Frame();
        Assert.False(r.gc.gameActive);
        Assert.Equal(1f, r.w.engine.time.timeScale);
    }

    [Theory]
    // character 56 fades out after the opening and is opaque during it
    [InlineData(56, 0f)]
    [InlineData(0, 1f)]
    public void TheFadingCharacter(int character, float alphaLater)
    {
        using var r = PlayerRig.InRun(before: g => { g.character = character; g.unlockedChars.Add(character); });
        r.FramesUntil(() => r.pc.distance > 10);
        Assert.Equal(1f, r.pc.sprRen.color.a);
        r.FramesUntil(() => r.pc.distance > 400, 600);
        Assert.Equal(alphaLater, r.pc.sprRen.color.a, 2);

        // Falling after its death, the faded character shows again.
        r.pc.OnTriggerContact(r.ContactWith(r.Obstacle(0, false, r.pos)));
        Assert.Equal("dead", r.pc.playerState);
        r.FramesUntil(() => r.pos.Y < -4f, 600);
        Assert.InRange(r.pc.sprRen.color.a, 0.95f, 1f);
    }
}

/// <summary>Which picture the character shows: its own two, or an effect skin's, with the mask always on the plain one.</summary>
public class PlayerSpriteTests
{
    [Theory]
    // character, its index among the effect skins (-1: a plain character)
    [InlineData(0, -1)]
    [InlineData(12, -1)]
    [InlineData(69, 0)]
    [InlineData(106, 3)]
    public void TheWallAndJumpPoses(int character, int fx)
    {
        using var r = PlayerRig.InRun(before: g => { g.character = character; g.unlockedChars.Add(character); });
        r.SettleOnWall();
        var pc = r.pc;
        var chars = r.gc.charSprites;
        // Sprites lie in pairs, wall pose then jump pose. Character 106 as effect skin 3 has its
        // plain pair at 212 and 213 and its effect pair at 6 and 7. The mask is compared with the
        // plain pair even for an effect skin.
        void Check(int pose)
        {
            var expected = fx < 0 ? chars[2 * character + pose] : pc.fxTopSprites[2 * fx + pose];
            Assert.Same(expected, pc.spriteRend.sprite);
            Assert.Same(chars[2 * character + pose], pc.playerMask.sprite);
        }
        Check(0);
        Assert.Equal(fx < 0 ? 0f : 1f, pc.fxMoveSprRnd.color.a);
        if (fx >= 0) Assert.Same(pc.fxMoveSprites[fx], pc.fxMoveSprRnd.sprite);
        r.Key("space", true);
        r.Frame();
        r.Key("space", false);
        Check(1);
        r.FramesUntil(() => pc.playerState == "wall", 200);
        Check(0);
    }

    [Fact]
    public void APlainCharacterChosenAfterAnEffectSkinShowsNoEffect()
    {
        using var r = PlayerRig.InRun(before: g => { g.character = 69; g.unlockedChars.Add(69); });
        r.SettleOnWall();
        Assert.Equal(1f, r.pc.fxMoveSprRnd.color.a);
        // The run is ended by hand, and the next may start only once resetCheck has cleared.
        r.gc.gameActive = false;
        r.FramesUntil(() => !r.pc.resetCheck);
        r.gc.character = 0;
        r.gc.startGame(1);
        r.FramesUntil(() => r.pc.playerState == "wall");
        Assert.Equal(0f, r.pc.fxMoveSprRnd.color.a);
        Assert.Same(r.gc.charSprites[0], r.pc.spriteRend.sprite);
    }
}
