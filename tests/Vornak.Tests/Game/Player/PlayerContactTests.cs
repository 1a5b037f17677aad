/*
 * Checks how a run reacts when the character touches something: a spike, saw or missile, a shield
 * orb, or a stage's goal. Each test builds its own PlayerRig inside a run, sets the character's
 * state and position, and passes a made-up contact straight to OnTriggerContact, so the outcome
 * does not hang on the physics finding an overlap. Results are read back from the character's
 * state, the death counters, the scene's labels and emitters, and the number of sounds playing.
 * Where an effect takes time, as with the death fall, a shield running out or the delay after a
 * goal, the test steps frames until it shows.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game.Player;

/// <summary>What touching an obstacle, an orb or a stage's goal does; death and the end of a run.</summary>
public class PlayerContactTests
{
    /// <summary>The character mid-flight as a test sets it: state, the wall it left, where, and its x velocity.</summary>
    static void Place(PlayerRig r, string state, int dir, float x, float vx = 0f)
    {
        r.pc.playerState = state;
        r.pc.playerDirect = dir;
        r.pc.setPlayerPos(x, 1f);
        // Only the x velocity matters to the rows: its sign against the wall side tells a hop
        // going out from one coming back.
        r.pc.rigbod.velocity = new Vector2(vx, 0f);
    }

    /// <summary>
    /// A character that has just left a wall is spared by a plain spike. A long jump is spared near
    /// its wall: from the left wall at -1.98, x -1.44 survives and -1.43 dies. A small jump is
    /// spared while it moves away (dir 1, vx 5) and dies on the way back (vx -1). Standing on the
    /// wall gives no immunity, and a saw ignores it in mode 0 but not in mode 1.
    /// </summary>
    [Theory]
    // state, wall left (1 = the left one), x, x velocity, saw blade, game mode: whether the contact kills
    [InlineData("long", 1, -1.5f, 3.75f, false, 0, false)]
    [InlineData("long", 1, -1.44f, 3.75f, false, 0, false)]
    [InlineData("long", 1, -1.43f, 3.75f, false, 0, true)]
    [InlineData("long", 1, -1.2f, 3.75f, false, 0, true)]
    [InlineData("long", -1, 1.5f, -3.75f, false, 0, false)]
    [InlineData("long", -1, 1.43f, -3.75f, false, 0, true)]
    [InlineData("small", 1, -1.6f, 5f, false, 0, false)]
    [InlineData("small", 1, -1.6f, -1f, false, 0, true)]
    [InlineData("small", -1, 1.6f, -5f, false, 0, false)]
    [InlineData("small", -1, 1.6f, 1f, false, 0, true)]
    [InlineData("wall", 1, -1.98f, 0f, false, 0, true)]
    [InlineData("long", 1, -1.5f, 3.75f, true, 0, true)]
    [InlineData("small", 1, -1.6f, 5f, true, 0, true)]
    [InlineData("long", 1, -1.5f, 3.75f, true, 1, false)]
    public void DepartureImmunity(string state, int dir, float x, float vx, bool saw, int mode, bool dies)
    {
        using var r = PlayerRig.InRun(mode: mode);
        r.Frame();
        var spike = r.Obstacle(0, saw, new Vector3(x, 1f, 0f));
        // No frame runs between this and the contact, so the handler sees exactly the state, place
        // and velocity of the row.
        Place(r, state, dir, x, vx);
        r.pc.OnTriggerContact(r.ContactWith(spike));
        // A contact that is survived must leave the state as it was, not merely avoid "dead".
        Assert.Equal(dies ? "dead" : state, r.pc.playerState);
    }

    /// <summary>
    /// The obstacle's type picks the counter, and the mode can change the choice: type 12 with its
    /// saw collider on counts as a saw in mode 0 but as a spike in mode 1, the mode in which
    /// DepartureImmunity also treats a saw like a spike.
    /// </summary>
    [Theory]
    // spike type, saw blade collider on, game mode: the counter that grows
    [InlineData(0, false, 0, "spike")]
    [InlineData(1, false, 0, "spike")]
    [InlineData(3, false, 2, "spike")]
    [InlineData(4, false, 0, "switch")]
    [InlineData(7, false, 3, "switch")]
    [InlineData(12, true, 0, "saw")]
    [InlineData(12, true, 1, "spike")]
    [InlineData(13, false, 0, "missile")]
    [InlineData(14, true, 0, "missile")]
    public void EachDeathCountsOnce(int type, bool saw, int mode, string counter)
    {
        using var r = PlayerRig.InRun(mode: mode);
        r.SettleOnWall();
        var before = (r.gc.spikeDeaths, r.gc.switchSpikeDeaths, r.gc.sawbladeDeaths, r.gc.missileDeaths);
        // Only the position moves to the right wall. The direction is not set here, so the -1
        // expected further down is not the test's own doing.
        r.pc.setPlayerPos(1.98f, 2f);
        float played = r.gc.totalPlaytime;
        // Taken just before the contact, so the death must add exactly one sound to whatever is
        // still playing.
        int shots = r.pc.playerAudio.playingOneShots;
        r.pc.OnTriggerContact(r.ContactWith(r.Obstacle(type, saw, new Vector3(1.98f, 2f, 0f))));
        Assert.True(r.gc.totalPlaytime > played, "the run's play time is banked at the death");
        Assert.Equal(shots + 1, r.pc.playerAudio.playingOneShots);
        var after = (r.gc.spikeDeaths, r.gc.switchSpikeDeaths, r.gc.sawbladeDeaths, r.gc.missileDeaths);
        // All four counters are compared together, so a death that also raised a second counter
        // would fail.
        var expected = counter switch
        {
            "spike" => (before.Item1 + 1, before.Item2, before.Item3, before.Item4),
            "switch" => (before.Item1, before.Item2 + 1, before.Item3, before.Item4),
            "saw" => (before.Item1, before.Item2, before.Item3 + 1, before.Item4),
            _ => (before.Item1, before.Item2, before.Item3, before.Item4 + 1),
        };
        Assert.Equal(expected, after);

        // Death: the fall begins upward, facing the centre, at normal time; no second death.
        Assert.Equal("dead", r.pc.playerState);
        Assert.Equal(1f, r.w.engine.time.timeScale);
        Assert.Equal(0.2f, r.pc.jumpVeolcityY);
        Assert.Equal(-1, r.pc.playerDirect);
        Assert.False(r.w.engine.Find("dust").GetComponent<ParticleEmitter>().isPlaying);
        Assert.True(r.w.engine.Find("explodeBits").GetComponent<ParticleEmitter>().isPlaying);
        Assert.True(r.w.engine.Find("explodeMain").GetComponent<ParticleEmitter>().isPlaying);
        // A second obstacle of the same type touches the character, now dead; the counters must
        // still equal the values after the first death.
        r.pc.OnTriggerContact(r.ContactWith(r.Obstacle(type, saw, new Vector3(1.98f, 2f, 0f))));
        Assert.Equal(expected, (r.gc.spikeDeaths, r.gc.switchSpikeDeaths, r.gc.sawbladeDeaths, r.gc.missileDeaths));
    }

    [Theory]
    // the wall it dies on
    [InlineData(-1.98f)]
    [InlineData(1.98f)]
    public void TheDeathFallFacesAndDriftsToTheMiddleAndEndsBelowTheScreen(float wall)
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        r.pc.setPlayerDir(wall > 0f ? -1 : 1);
        r.pc.setPlayerPos(wall, 2f);
        r.pc.OnTriggerContact(r.ContactWith(r.Obstacle(0, false, new Vector3(wall, 2f, 0f))));
        Assert.Equal(wall > 0f ? -1 : 1, r.pc.playerDirect);
        // Holds the height before the latest frame. When the loop ends, that is the last height
        // seen while still dead, untouched by whatever the end of the run does to the position.
        float highest = 2f, lastY = 2f;
        int checkedTicks = 0;
        for (int f = 0; f < 400 && r.pc.playerState == "dead"; f++)
        {
            float x0 = r.pos.X;
            lastY = r.pos.Y;
            highest = MathF.Max(highest, lastY);
            r.Frame();
            // Frames with more than one tick are skipped because the factor compounds: from 1.98
            // one tick gives 1.782, two give 1.604.
            if (r.pc.playerState == "dead" && r.w.engine.lastPhysicsSteps == 1)
            {
                // A tenth of the way to the middle each tick.
                Assert.Equal(x0 * 0.9f, r.pos.X, 3);
                checkedTicks++;
            }
        }
        // Shows that the loop stopped because the fall ended, not because it ran out of its 400
        // frames.
        Assert.NotEqual("dead", r.pc.playerState);
        // Guards against a pass in which hardly any frame reached the drift check.
        Assert.True(checkedTicks > 20, $"only {checkedTicks} single-tick frames");
        Assert.True(highest > 2.5f, $"the fall begins upward, to {highest}");
        Assert.True(lastY < -7.5f, $"the run ended at {lastY}");
    }

    /// <summary>
    /// A hit on shield kind 0 cuts the time left to 60 and plays the sound, but only if more than
    /// 60 remained: 61 becomes 60, while 60 and 20 stay as they are, silently. Kind 1 loses no time
    /// at all. The character stays on the wall in every row.
    /// </summary>
    [Theory]
    // shield kind, time left: time left after a hit, power-down sound
    [InlineData(0, 300f, 60f, true)]
    [InlineData(0, 61f, 60f, true)]
    [InlineData(0, 60f, 60f, false)]
    [InlineData(0, 20f, 20f, false)]
    [InlineData(1, 300f, 300f, false)]
    [InlineData(1, 30f, 30f, false)]
    public void AShieldTakesTheHit(int kind, float left, float after, bool sound)
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        r.pc.shieldActivate(kind);
        // Must follow shieldActivate, which sets the timer to 480 itself.
        r.pc.powerTimer = left;
        int shots = r.pc.playerAudio.playingOneShots;
        r.pc.OnTriggerContact(r.ContactWith(r.Obstacle(0, false, r.pos)));
        Assert.Equal("wall", r.pc.playerState);
        Assert.Equal(after, r.pc.powerTimer);
        Assert.Equal(shots + (sound ? 1 : 0), r.pc.playerAudio.playingOneShots);
    }

    [Fact]
    public void AfterABrokenShieldRunsOutTheNextHitKills()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        r.FramesUntil(() => r.pc.distance > 150);
        r.pc.shieldActivate(0);
        // Stands well outside the walls at x 1.98, so the character cannot run into it during the
        // frames below and only the explicit contacts count.
        var spike = r.Obstacle(0, false, new Vector3(5f, 5f, 0f));
        r.pc.OnTriggerContact(r.ContactWith(spike));
        // The shield is already down to 60 here, and this second hit neither shortens it further
        // nor kills.
        r.pc.OnTriggerContact(r.ContactWith(spike));
        Assert.Equal((60f, "wall"), (r.pc.powerTimer, r.pc.playerState));
        // The broken shield still protects until its timer reaches zero, so the killing hit has to
        // wait for that.
        r.FramesUntil(() => r.pc.powerTimer == 0f, 120);
        r.pc.OnTriggerContact(r.ContactWith(spike));
        Assert.Equal("dead", r.pc.playerState);
    }

    [Fact]
    public void AnOrbStartsAShieldOnlyWhenNoneRuns()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        var orb = new SceneObject("orb(Clone)") { tag = "powerup" };
        orb.AddComponent(new CircleCollider { isTrigger = true });
        r.w.engine.AddRoots(orb);
        r.pc.OnTriggerContact(r.ContactWith(orb));
        Assert.Equal((480f, 0, 1), (r.pc.powerTimer, r.pc.shieldType, r.pc.orbsCollected));
        Assert.True(r.pc.shieldIcon.isActiveSelf && r.pc.shieldBar.gameObject.isActiveSelf);
        Assert.Same(r.pc.shieldSprite, r.pc.shieldIcon.GetComponent<UIImage>().sprite);
        Assert.Same(r.pc.glowGradient, r.pc.glowEffect.GetComponent<SpriteRenderer>().sprite);
        // A value other than the full 480 makes a refill visible. The second touch must leave both
        // the timer and the orb count alone.
        r.pc.powerTimer = 200f;
        r.pc.OnTriggerContact(r.ContactWith(orb));
        Assert.Equal((200f, 1), (r.pc.powerTimer, r.pc.orbsCollected));
    }

    [Fact]
    public void ASuperShieldShowsItsOwnIconAndGlowAndReplacesARunningShield()
    {
        using var r = PlayerRig.InRun();
        r.pc.shieldActivate(0);
        // The timer and the broken flag are moved off their fresh values so that the new
        // activation has something to reset.
        r.pc.powerTimer = 100f;
        r.pc.shieldBroke = true;
        r.pc.shieldActivate(1);
        Assert.Equal((480f, 1, false, 1f), (r.pc.powerTimer, r.pc.shieldType, r.pc.shieldBroke, r.pc.glowAmount));
        Assert.Same(r.pc.supShieldSprite, r.pc.shieldIcon.GetComponent<UIImage>().sprite);
        Assert.Same(r.pc.rainGlowGradient, r.pc.glowEffect.GetComponent<SpriteRenderer>().sprite);
        // Without this, the icon check above would also pass if both kinds shared one sprite.
        Assert.NotSame(r.pc.shieldSprite, r.pc.supShieldSprite);
    }

    [Theory]
    // what makes a contact count for nothing
    [InlineData("none")]
    [InlineData("dead2")]
    [InlineData("not active")]
    [InlineData("cleared")]
    public void ContactsOutsideALiveRunAreIgnored(string situation)
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        // The state expected after the contact: the first two situations replace it, the last two
        // leave the character on its wall.
        string state = "wall";
        switch (situation)
        {
            case "none": state = r.pc.playerState = "none"; break;
            case "dead2": state = r.pc.playerState = "dead2"; break;
            case "not active": r.gc.gameActive = false; break;
            case "cleared": r.pc.stageCleared = true; break;
        }
        r.pc.OnTriggerContact(r.ContactWith(r.Obstacle(0, false, r.pos)));
        Assert.Equal(state, r.pc.playerState);
        // Catches a death that is counted even though the state did not change.
        Assert.Equal(0, r.gc.spikeDeaths);
    }

    /// <summary>
    /// Only kind 0 clears the stage. The game is paused before the contact, so the test also shows
    /// that reaching the goal lifts the pause.
    /// </summary>
    [Theory]
    // stage object kind: whether touching it clears the stage
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheGoalEndsTheRunOneAndAHalfRealSecondsLater(int objType, bool goal)
    {
        using var r = PlayerRig.InRun();
        r.gc.stageScr.currentStage = 2;
        r.FramesUntil(() => r.pc.distance > 200, 400);
        var obj = new SceneObject("goal(Clone)") { tag = "misc obj" };
        obj.AddComponent(new stageObj { objType = objType });
        r.w.engine.AddRoots(obj);
        r.gc.togglePause();
        r.pc.OnTriggerContact(r.ContactWith(obj));
        Assert.Equal(goal, r.pc.stageCleared);
        if (!goal) return;
        Assert.False(r.gc.gamePause);
        // Pausing is refused now, and contacts are ignored.
        r.gc.togglePause();
        Assert.False(r.gc.gamePause);
        r.pc.OnTriggerContact(r.ContactWith(r.Obstacle(0, false, r.pos)));
        Assert.NotEqual("dead", r.pc.playerState);

        // Fourteen frames of 0.1 s make 1.4 s, just short of the delay. The next wait allows up to
        // three more frames, so the end must come at about 1.5 s.
        for (int f = 0; f < 14; f++) r.Frame(0.1f);
        Assert.NotEqual("dead2", r.pc.playerState);
        r.FramesUntil(() => r.pc.playerState == "dead2", 3, 0.1f);
        // The score shown is the game time divided by 30 and cut to a whole number, so a time of
        // 95 would read 3.
        Assert.Equal(((int)(r.pc.lastGameTime / 30f)).ToString(), r.w.engine.Find("gameOverMenu/score").GetComponent<UIText>().text);
        Assert.True(r.pc.lastGameTime > 0f);
        // The menu is checked one frame after the run has ended.
        r.Frame();
        Assert.Equal(13, r.gc.menu);
        Assert.Equal("CLEARED!", r.w.engine.Find("challengeMidLvlMenu/clearStatusText").GetComponent<UIText>().text);
    }

    /// <summary>
    /// Ending a run clears score, time and distance, yet the label keeps the score and lastGameTime
    /// keeps the time, so both must be saved from the values before the reset.
    /// </summary>
    [Fact]
    public void TheEndOfARunLeavesTheScoreInTheGameOverLabel()
    {
        using var r = PlayerRig.InRun();
        // All three start away from zero, so that the reset can be seen.
        r.pc.distance = 300;
        r.pc.gameTime = 901f;
        r.pc.score = 30;
        r.pc.gameEnd();
        Assert.Equal("30", r.w.engine.Find("gameOverMenu/score").GetComponent<UIText>().text);
        Assert.Equal(("dead2", 0, 0f, 0, 901f), (r.pc.playerState, r.pc.score, r.pc.gameTime, r.pc.distance, r.pc.lastGameTime));
        Assert.Equal(Vector2.Zero, r.pc.rigbod.velocity);
        Assert.Equal(0, r.w.engine.Find("dust").GetComponent<ParticleEmitter>().particleCount);
    }
}
