using System.Numerics;
using Vornak.Game;

namespace Vornak.Tests.Game.Player;

/// <summary>The character's motion against its numbers: rest heights, the glide, the jumps and their window.</summary>
public class PlayerMovementTests
{
    [Theory]
    // game mode, rest height of the left wall
    [InlineData(0, 2f)]
    [InlineData(1, 2f)]
    public void TheOpeningSlideCoversAFifteenthOfTheGapPerTick(int mode, float rest)
    {
        using var r = PlayerRig.InRun(mode: mode);
        var before = r.pos;
        Assert.Equal(new Vector3(-1.98f, 7.17f, 0f), before);
        int lastTick = r.pc.distance;
        int checkedTicks = 0;
        for (int f = 0; f < 40; f++)
        {
            float y0 = r.pos.Y;
            r.Frame();
            int ticks = r.pc.distance - lastTick;
            lastTick = r.pc.distance;
            if (ticks != 1 || r.pc.playerState != "wall" || y0 > 7f) continue;
            Assert.Equal(y0 + (rest - y0) / 15f, r.pos.Y, 3);
            Assert.Equal(-1.98f, r.pos.X, 4);
            checkedTicks++;
        }
        Assert.True(checkedTicks > 20, $"only {checkedTicks} single-tick frames");
        r.FramesUntil(() => MathF.Abs(r.pos.Y - rest) < 0.0005f);
        Assert.True(r.w.engine.Find("dust").GetComponent<Vornak.Platform.ParticleEmitter>().isPlaying, "the dust runs on the wall");
    }

    [Theory]
    // game mode, start on the right wall, key: rest height the jump ends near
    [InlineData(0, false, "right", 2f)]
    [InlineData(0, false, "d", 2f)]
    [InlineData(0, true, "left", 2f)]
    [InlineData(0, true, "a", 2f)]
    [InlineData(1, false, "right", 0.5f)]
    [InlineData(1, true, "left", 2f)]
    public void ALongJumpCrossesInAbout53TicksAndLandsAtTheOtherWall(int mode, bool fromRight, string key, float landNear)
    {
        using var r = PlayerRig.InRun(mode: mode);
        r.SettleOnWall();
        if (fromRight)
        {
            r.Key("right", true);
            r.FramesUntil(() => r.pc.playerState == "long");
            r.Key("right", false);
            r.FramesUntil(() => r.pc.playerState == "wall");
            r.FramesUntil(() => r.pc.rigbod.velocity.Length() < 0.01f, 400);
        }
        int dir = r.pc.playerDirect;
        int longsBefore = r.pc.longJumps, lifetimeBefore = r.gc.longJumps;
        r.Key(key, true);
        r.FramesUntil(() => r.pc.playerState == "long");
        r.Key(key, false);
        int start = r.pc.distance;
        var dust = r.w.engine.Find("dust").GetComponent<Vornak.Platform.ParticleEmitter>();
        float widest = 0f;
        r.FramesUntil(() =>
        {
            // No frame shows the character past a wall, whatever the last tick overshot.
            widest = MathF.Max(widest, MathF.Abs(r.pos.X));
            if (r.pc.playerState == "long") Assert.False(dust.isPlaying, "no dust in the air");
            return r.pc.playerState == "wall";
        }, 200);
        int ticks = r.pc.distance - start;

        Assert.InRange(ticks, 52, 55);
        Assert.True(widest <= 1.98f, $"shown at x {widest}");
        Assert.True(dust.isPlaying, "the dust starts again on landing");
        Assert.True(r.w.engine.Find("landBits").GetComponent<Vornak.Platform.ParticleEmitter>().isPlaying, "the landing puffs");
        Assert.Equal(dir * 1.98f, r.pos.X, 4);
        Assert.Equal(-dir, r.pc.playerDirect);
        Assert.Equal(-dir * 4f, r.pc.transform.localScale.X);
        Assert.InRange(r.pos.Y - landNear, -0.35f, 0.35f);
        Assert.Equal((longsBefore + 1, lifetimeBefore + 1, 1), (r.pc.longJumps, r.gc.longJumps, r.pc.longStreak - (fromRight ? 1 : 0)));
    }

    [Theory]
    // game mode, from the right wall: the arc's highest point and its tick, the tick it reaches the other
    // wall, the height it lands at and its height one tick later (lifted to the rest height, or gliding down to it)
    [InlineData(0, false, 3.94662f, 26, 54, 1.97562f, 2f)]
    [InlineData(0, true, 3.94662f, 26, 54, 1.97562f, 2f)]
    [InlineData(3, false, 3.94662f, 26, 54, 1.97562f, 2f)]
    [InlineData(1, false, 3.28352f, 21, 54, 0.50752f, 0.50702f)]
    [InlineData(1, true, 3.27536f, 32, 54, 1.99142f, 2f)]
    public void TheLongJumpsArcTickByTick(int mode, bool fromRight, float apex, int apexTick, int landTick, float landY, float nextY)
    {
        using var r = PlayerRig.InRun(mode: mode);
        r.SettleOnWall();
        const float dt = 1f / 300f; // at most one physics tick a frame, so each tick's height is seen
        if (fromRight)
        {
            r.Key("right", true);
            r.FramesUntil(() => r.pc.playerState == "long", 400, dt);
            r.Key("right", false);
            r.FramesUntil(() => r.pc.playerState == "wall", 2000, dt);
        }
        // Gliding from above, the character comes as near its rest height as a float can hold.
        float rest = fromRight && mode == 1 ? 0.5f : 2f;
        r.FramesUntil(() => r.pc.playerState == "wall" && MathF.Abs(r.pos.Y - rest) < 0.000002f, 20000, dt);
        r.Key(fromRight ? "left" : "right", true);
        r.FramesUntil(() => r.pc.playerState == "long", 400, dt);
        r.Key(fromRight ? "left" : "right", false);
        int start = r.pc.distance;
        var ys = new List<(float y, string state)>();
        r.FramesUntil(() =>
        {
            int tick = r.pc.distance - start;
            Assert.InRange(tick, ys.Count, ys.Count + 1);
            if (tick == ys.Count + 1) ys.Add((r.pos.Y, r.pc.playerState));
            return ys.Count == landTick + 1;
        }, 5000, dt);

        int top = ys.FindIndex(t => t.y == ys.Max(u => u.y)) + 1;
        Assert.Equal((apex, apexTick), (MathF.Round(ys[top - 1].y, 5), top));
        Assert.Equal(landTick, ys.FindIndex(t => t.state == "wall") + 1);
        Assert.Equal(landY, ys[landTick - 1].y, 5);
        Assert.Equal(nextY, ys[landTick].y, 5);
        Assert.Equal(fromRight ? -1.98f : 1.98f, r.pos.X);
    }

    [Theory]
    // frames a second: with several ticks a frame the last tick can carry the character past the wall
    [InlineData(240)]
    [InlineData(60)]
    [InlineData(20)]
    public void ALandingStandsOnTheWallAtAnyFrameRate(int fps)
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        for (int jump = 0; jump < 4; jump++)
        {
            int dir = r.pc.playerDirect;
            r.Key(dir == 1 ? "right" : "left", true);
            r.FramesUntil(() => r.pc.playerState == "long", 400, 1f / fps);
            r.Key(dir == 1 ? "right" : "left", false);
            r.FramesUntil(() => r.pc.playerState == "wall", 400, 1f / fps);
            Assert.Equal(dir * 1.98f, r.pos.X);
            r.FramesUntil(() => r.pc.rigbod.velocity.Y == 0f, 400, 1f / fps);
        }
    }
}

/// <summary>What the keys and touches start, and when they may.</summary>
public class PlayerControlTests
{
    /// <summary>Puts the character on a wall and runs one frame too short for a physics tick, so only the frame step acts.</summary>
    static void OnWallThenFrame(PlayerRig r, bool rightWall, float y)
    {
        r.pc.playerState = "wall";
        r.pc.setPlayerDir(rightWall ? -1 : 1);
        r.pc.setPlayerPos(rightWall ? 1.98f : -1.98f, y);
        r.Frame(0.001f);
        Assert.Equal(0, r.w.engine.lastPhysicsSteps);
    }

    [Theory]
    // game mode, right wall, height: whether a held space jumps
    [InlineData(0, false, 2.49f, true)]
    [InlineData(0, false, 2.5f, false)]
    [InlineData(0, true, -2.99f, true)]
    [InlineData(0, false, -3f, false)]
    [InlineData(1, true, -2.49f, true)]
    [InlineData(1, true, -2.5f, false)]
    [InlineData(1, false, -2.9f, true)]
    public void TheJumpWindow(int mode, bool rightWall, float y, bool jumps)
    {
        using var r = PlayerRig.InRun(mode: mode);
        r.SettleOnWall();
        r.Key("space", true);
        OnWallThenFrame(r, rightWall, y);
        Assert.Equal(jumps ? "small" : "wall", r.pc.playerState);
    }

    [Theory]
    // game mode, right wall, height at the jump: height right after it starts (below the rest height it is lifted)
    [InlineData(0, false, -1f, 2f)]
    [InlineData(0, false, 2.3f, 2.3f)]
    [InlineData(1, true, -1f, 0.5f)]
    [InlineData(1, false, 0.2f, 2f)]
    public void AJumpFromBelowTheRestHeightStartsAtIt(int mode, bool rightWall, float y, float startY)
    {
        foreach (var key in new[] { "space", rightWall ? "left" : "right" })
        {
            using var r = PlayerRig.InRun(mode: mode);
            r.SettleOnWall();
            r.Key(key, true);
            OnWallThenFrame(r, rightWall, y);
            Assert.Equal(key == "space" ? "small" : "long", r.pc.playerState);
            Assert.Equal(startY, r.pos.Y, 4);
        }
    }

    [Theory]
    // game mode, right wall, height at the jump: the rest height the hop glides down to on the way
    [InlineData(0, false, 2.45f, 2f)]
    [InlineData(1, true, 2.4f, 0.5f)]
    [InlineData(1, false, 2.45f, 2f)]
    public void ASmallJumpFromAboveTheRestHeightGlidesDownToIt(int mode, bool rightWall, float y, float rest)
    {
        using var r = PlayerRig.InRun(mode: mode);
        r.SettleOnWall();
        r.Key("space", true);
        OnWallThenFrame(r, rightWall, y);
        r.Key("space", false);
        Assert.Equal("small", r.pc.playerState);
        r.FramesUntil(() => r.pc.playerState == "wall", 200);
        // A fifteenth of the gap each tick for the hop's ~44 ticks leaves a tenth of it at most.
        Assert.InRange(r.pos.Y, rest, rest + (y - rest) / 10f);
    }

    [Fact]
    public void NoKeyJumpsWhilePaused()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        r.gc.togglePause();
        r.Frame();
        r.Key("right", true);
        for (int f = 0; f < 10; f++) r.Frame();
        Assert.True(r.gc.gamePause);
        Assert.Equal(("wall", 0), (r.pc.playerState, r.pc.longJumps));
    }

    [Fact]
    public void ASmallJumpHopsAwayAndBackToTheSameWall()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        bool switchBefore = r.gc.switchState;
        r.Key("space", true);
        r.Frame();
        r.Key("space", false);
        Assert.Equal("small", r.pc.playerState);
        Assert.Equal((1, 1, 0), (r.pc.smallJumps, r.gc.smallJumps, r.pc.longStreak));
        Assert.NotEqual(switchBefore, r.gc.switchState);
        int start = r.pc.distance;
        float furthest = -9f;
        r.FramesUntil(() =>
        {
            furthest = MathF.Max(furthest, r.pos.X);
            return r.pc.playerState == "wall";
        }, 200);
        // 0.13 per tick, less 0.006 each tick: about 44 ticks out and back, 1.34 units out at the turn.
        Assert.InRange(r.pc.distance - start, 42, 46);
        Assert.InRange(furthest, -0.66f, -0.62f);
        Assert.Equal(-1.98f, r.pos.X, 4);
        Assert.Equal(1, r.pc.playerDirect);
    }

    [Theory]
    // keys held on the left wall: whether small jumps repeat, long jumps made (a key toward the
    // character's own wall does nothing, so "right" crosses once and then waits on the right wall)
    [InlineData(new[] { "space" }, true, 0)]
    [InlineData(new[] { "left" }, false, 0)]
    [InlineData(new[] { "left", "space" }, true, 0)]
    [InlineData(new[] { "right" }, false, 1)]
    [InlineData(new[] { "right", "space" }, true, 1)]
    [InlineData(new[] { "right", "left" }, false, 10)]
    public void HeldKeysJumpAgainAtEachLanding(string[] keys, bool smallRepeats, int longs)
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        foreach (var k in keys) r.Key(k, true);
        var startHeights = new List<float>();
        string last = r.pc.playerState;
        for (int f = 0; f < 600; f++)
        {
            float y = r.pos.Y;
            r.Frame();
            if (last == "wall" && r.pc.playerState != "wall") startHeights.Add(y);
            last = r.pc.playerState;
        }
        Assert.Equal(smallRepeats, r.pc.smallJumps >= 3);
        if (!smallRepeats) Assert.Equal(0, r.pc.smallJumps);
        if (longs < 10) Assert.Equal(longs, r.pc.longJumps);
        else Assert.True(r.pc.longJumps >= longs, $"{r.pc.longJumps} long jumps");
        Assert.All(startHeights, y => Assert.InRange(y, -3f, 2.5f));
    }

    [Theory]
    // swapped sides (setting 2), fixed sides (setting 4), right wall, touch on the right half: small jump
    [InlineData(false, false, false, false, true)]
    [InlineData(false, false, false, true, false)]
    [InlineData(false, false, true, true, true)]
    [InlineData(false, false, true, false, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, true, true, false, true)]
    [InlineData(false, true, true, true, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, true, false, true, true)]
    [InlineData(true, true, true, false, false)]
    public void TouchSides(bool swapped, bool fixedSides, bool rightWall, bool rightHalf, bool small)
    {
        using var r = PlayerRig.InRun(before: g => { g.settings[2] = swapped; g.settings[4] = fixedSides; });
        r.SettleOnWall();
        r.Touch(true, rightHalf ? 400 : 140, 600);
        OnWallThenFrame(r, rightWall, 2f);
        Assert.Equal(small ? "small" : "long", r.pc.playerState);
    }

    [Fact]
    public void AFingerKeptDownJumpsAgainAtEachLanding()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        r.Touch(true, 100, 600);
        for (int f = 0; f < 600; f++) r.Frame();
        Assert.True(r.pc.smallJumps >= 3, $"{r.pc.smallJumps} small jumps");
        Assert.Equal(0, r.pc.longJumps);
    }

    [Fact]
    public void APressOnAControlNeverJumps()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        var pause = r.w.engine.Find("gameOverlay/pause");
        var c = Vornak.Platform.UILayout.RectOf(pause, r.w.engine.screen).center;
        r.w.engine.input.SetPointer(true, c);
        r.Frame();
        Assert.Equal("wall", r.pc.playerState);
        // Sliding off the control keeps the press the control's.
        r.w.engine.input.SetPointer(true, new Vector2(100, 300));
        r.Frame();
        r.Frame();
        Assert.Equal("wall", r.pc.playerState);
    }

    [Fact]
    public void TheTouchThatEndsAPauseDoesNotJump()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        r.Key("p", true);
        r.Frame();
        r.Key("p", false);
        Assert.True(r.gc.gamePause);
        Assert.Equal(0f, r.w.engine.time.timeScale);
        r.Touch(true, 100, 600);
        r.Frame();
        r.gc.togglePause();
        r.ThroughResumeCount();
        Assert.False(r.gc.gamePause);
        Assert.Equal("wall", r.pc.playerState);
        r.Touch(false);
        r.Frame();
        r.Frame();
        r.Touch(true, 100, 600);
        r.Frame();
        Assert.Equal("small", r.pc.playerState);
    }

    [Theory]
    [InlineData("p")]
    [InlineData("escape")]
    public void AFingerKeptDownThroughAPauseWaitsToBeLiftedBeforeItJumps(string key)
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        // The finger lands in the frame the key pauses, before the pause screen is up: a press on the play field.
        r.Key(key, true);
        r.Touch(true, 100, 600);
        r.Frame();
        r.Key(key, false);
        Assert.True(r.gc.gamePause);
        for (int f = 0; f < 5; f++) r.Frame();
        r.Key(key, true);
        r.Frame();
        r.Key(key, false);
        r.ThroughResumeCount();
        Assert.False(r.gc.gamePause);
        for (int f = 0; f < 10; f++)
        {
            r.Frame();
            Assert.Equal("wall", r.pc.playerState);
        }
        var ui = r.w.engine.ui;
        Assert.False(ui.pointerOnUIThisPress || ui.IsPointerOverUI(), "the press is held back as a control's, not by the pause");
        r.Touch(false);
        r.Frame();
        r.Frame();
        r.Touch(true, 100, 600);
        r.Frame();
        Assert.Equal("small", r.pc.playerState);
    }

    [Fact]
    public void SpacePressedWhilePausedResumesAfterTheCountAndStillHeldHopsAtOnce()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        r.gc.togglePause();
        r.Frame();
        r.Key("space", true);
        r.Frame();
        Assert.True(r.gc.resuming);
        // Held through the count, space neither pauses again nor hops until the run goes on.
        int frames = r.FramesUntil(() => !r.gc.gamePause);
        Assert.InRange(frames, SceneFixture.resumeCountFrames - 3, SceneFixture.resumeCountFrames);
        Assert.Equal("small", r.pc.playerState);
    }
}
