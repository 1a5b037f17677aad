/*
 * Tests orbs and gems from their placing to their removal, mostly inside a run from
 * SpikeTests.Run. PlaceOrb and PlaceGem repeat the game's own createOrb and createGem until a
 * clone lands, then run one frame, so a pickup has already moved 0.1 when a test gets it. Tests
 * then change the player's state, the shield timer or the menu, and step frames. Most contacts are
 * made by calling OnTriggerContact directly; one test goes through the physics world.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>Orbs and gems on clones of the real templates.</summary>
public class PickupTests
{
    static SceneObject PlaceOrb(TestWorld w, gameController gc, float x, float y)
    {
        int before = SpawnerTests.Clones(w, "orb(Clone)");
        // Orbs come only on the easier difficulties, by a draw; try until one lands.
        int difficulty = gc.difficulty;
        // Difficulty 0 is borrowed for the draws only and put back before the frame runs, so the
        // orb lives under the caller's difficulty.
        gc.difficulty = 0;
        while (SpawnerTests.Clones(w, "orb(Clone)") == before) gc.createOrb(x, y);
        gc.difficulty = difficulty;
        // A new clone is found as the last object of that name.
        var o = w.engine.objects.Last(o => o.name == "orb(Clone)");
        w.Frames(1);
        return o;
    }

    static gem PlaceGem(TestWorld w, gameController gc, float x, float y)
    {
        int before = SpawnerTests.Clones(w, "gem(Clone)");
        while (SpawnerTests.Clones(w, "gem(Clone)") == before)
        {
            // This overwrites the run's score before every draw, so a caller cannot rely on the
            // score it had set earlier.
            gc.score = 100;
            gc.createGem(x, y);
        }
        var g = w.engine.objects.Last(o => o.name == "gem(Clone)").GetComponent<gem>();
        w.Frames(1);
        return g;
    }

    [Fact]
    public void EveryOrbPlacedCountsAndTravelsUpAtScaleFour()
    {
        var (w, gc) = SpikeTests.Run();
        using var _ = w;
        int total = gc.totalOrbs;
        var a = PlaceOrb(w, gc, 1f, -8f);
        var b = PlaceOrb(w, gc, -1f, -9f);
        // Draws that place nothing leave the total alone: however often PlaceOrb had to try, two
        // orbs add two.
        Assert.Equal(total + 2, gc.totalOrbs);
        Assert.Equal(new Vector3(4f, 4f, 0f), a.localScale);
        Assert.True(a.GetComponent<orb>().orbEffect.isPlaying);
        float y = a.position.Y;
        w.Frames(10);
        Assert.True(a.position.Y > y + 0.5f);
        Assert.Equal(1f, a.position.X);
    }

    [Fact]
    public void EveryOrbOnScreenShrinksAwayWhenAShieldStarts()
    {
        var (w, gc) = SpikeTests.Run();
        using var _ = w;
        var orbs = new[] { PlaceOrb(w, gc, 1f, -6f), PlaceOrb(w, gc, -1f, 0f) };
        gc.playerScr.powerTimer = 480f;
        w.Frames(1);
        foreach (var o in orbs)
        {
            Assert.Equal(3.5f, o.localScale.Y);
            Assert.Equal(4f, o.localScale.X);
            Assert.False(o.GetComponent<orb>().orbEffect.isPlaying);
        }
        // The height loses 0.5 a frame from 4. After seven frames 0.5 is left and the orb still
        // exists; the eighth brings it to zero and removes it.
        w.Frames(6);
        Assert.All(orbs, o => Assert.False(o.isDestroyed));
        w.Frames(1);
        Assert.All(orbs, o => Assert.True(o.isDestroyed));
    }

    [Fact]
    public void AnOrbPlacedDuringAShieldShrinksAwayAtOnce()
    {
        var (w, gc) = SpikeTests.Run();
        using var _ = w;
        gc.playerScr.powerTimer = 480f;
        w.Frames(1);
        // A stage code can place one though the spawner never would.
        var o = w.engine.Instantiate(gc.orb, null, new Vector3(0f, -5f, 0f));
        // Eight frames are the whole shrink from 4 at 0.5 a frame, so it must have begun on the
        // orb's first frame.
        w.Frames(8);
        Assert.True(o.isDestroyed);
    }

    /// <summary>
    /// In mode 1 a pickup right of the centre starts at 3 - y and runs down: -8.98 becomes 11.98.
    /// One at x = 0 starts half a unit lower and still goes up. Mode 0 changes nothing.
    /// </summary>
    [Theory]
    // mode, x, y placed: y after its start step, direction of travel
    [InlineData(1, 1f, -8.98f, 11.98f, -1)]
    [InlineData(1, 0f, -10f, -10.5f, 1)]
    [InlineData(1, -1f, -8.98f, -8.98f, 1)]
    [InlineData(0, 1f, -8.98f, -8.98f, 1)]
    [InlineData(0, 0f, -10f, -10f, 1)]
    public void PickupsOnTheConveyorsRightBeltStartAboveAndRunDown(int mode, float x, float y, float startY, int direction)
    {
        var (w, gc) = SpikeTests.Run(mode);
        using var _ = w;
        // The order matters: placing the gem runs another frame, which moves the orb a second
        // time.
        var o = PlaceOrb(w, gc, x, y);
        var g = PlaceGem(w, gc, x, y).transform;
        // The orb has moved two frames by now, the gem one.
        Assert.Equal(startY + direction * 0.2f, o.position.Y, 3);
        Assert.Equal(startY + direction * 0.1f, g.position.Y, 3);
        Assert.Equal(x, g.position.X);
    }

    /// <summary>
    /// The placing frame counts too: 7.75 is 7.85 when the gem is handed over, 7.95 after one frame
    /// and 8.05, past the limit, after two. On the right belt 10.75 starts at 3 - 10.75 = -7.75 and
    /// passes -8 in the same number of frames.
    /// </summary>
    [Theory]
    // mode, x, y placed, frames: pickups go beyond y = 8 going up, -8 going down
    [InlineData(0, -1f, 7.75f, 1, false)]
    [InlineData(0, -1f, 7.75f, 2, true)]
    [InlineData(1, 1f, 10.75f, 1, false)]
    [InlineData(1, 1f, 10.75f, 2, true)]
    public void AGemGoesWhenItLeavesThePlayArea(int mode, float x, float y, int frames, bool gone)
    {
        var (w, gc) = SpikeTests.Run(mode);
        using var _ = w;
        var g = PlaceGem(w, gc, x, y);
        w.Frames(frames);
        Assert.Equal(gone, g.gameObject.isDestroyed);
    }

    [Theory]
    // character's state, the other's tag, sound effects: taken
    [InlineData("wall", "player", true, true)]
    [InlineData("small", "player", false, true)]
    [InlineData("long", "player", true, true)]
    [InlineData("dead", "player", true, false)]
    [InlineData("dead2", "player", true, false)]
    [InlineData("none", "player", true, false)]
    [InlineData("wall", "obstacle", true, false)]
    [InlineData("wall", "Untagged", true, false)]
    public void AGemIsTakenOnlyByTheLivingCharacter(string state, string tag, bool sound, bool taken)
    {
        var (w, gc) = SpikeTests.Run();
        using var _ = w;
        // The setting comes before the gem, because gemEffect is expected to follow it from the
        // first frame.
        gc.settings[1] = sound;
        var g = PlaceGem(w, gc, 1f, -5f);
        Assert.Equal(sound, g.gemEffect.isPlaying);
        int gems = gc.gems, runGems = gc.tempGems;
        gc.playerScr.playerState = state;
        // A made-up object with only a tag stands for the other side, so state and tag can be
        // varied without moving the character.
        g.OnTriggerContact(new Contact { other = new SceneObject("toucher") { tag = tag } });
        int got = taken ? 1 : 0;
        Assert.Equal((taken, gems + got, runGems + got), (g.gemGotten, gc.gems, gc.tempGems));
        if (taken)
        {
            Assert.Equal(sound, g.gemAudio.isPlaying);
            Assert.True(g.gemExplode.particleCount > 0);
            Assert.False(g.gemEffect.isPlaying);
        }
        // The living character's touch takes it now if it was refused, and never counts twice.
        gc.playerScr.playerState = "wall";
        g.OnTriggerContact(new Contact { other = gc.playerScr.gameObject });
        // Both paths end at one gem: a refused touch adds 0 and then 1, an accepted one adds 1 and
        // then 0.
        Assert.Equal((gems + 1, runGems + 1), (gc.gems, gc.tempGems));
    }

    [Fact]
    public void TheGemsSoundIsHeardForGemsGrantedOutsideARun()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var audio = gc.gem.GetComponent<gem>().gemAudio;
        gc.addGems(1);
        // Only a source on an active object reaches the mixer.
        Assert.True(audio.isPlaying && audio.isActiveAndEnabled);
        // The template itself is parked out of sight and out of reach.
        Assert.True(gc.gem.position.Y < -50f);
        Assert.Equal(0, SpawnerTests.Clones(w, "gem(Clone)"));
    }

    [Fact]
    public void AGemIsNotTakenOutsideARun()
    {
        var (w, gc) = SpikeTests.Run();
        using var _ = w;
        var g = PlaceGem(w, gc, 1f, -5f);
        gc.gameActive = false;
        // Menu 14 keeps the gem in existence after the run, so the touch itself is what gets
        // refused.
        gc.menu = 14;
        w.Frames(1);
        int gems = gc.gems;
        g.OnTriggerContact(new Contact { other = gc.playerScr.gameObject });
        Assert.Equal(gems, gc.gems);
        Assert.False(g.gemGotten);
    }

    [Fact]
    public void ATakenGemSquashesFlatInSixteenFramesAndGoesFourSecondsLater()
    {
        var (w, gc) = SpikeTests.Run();
        using var _ = w;
        var g = PlaceGem(w, gc, 1f, -5f);
        g.OnTriggerContact(new Contact { other = gc.playerScr.gameObject });
        float taken = w.engine.time.time;
        w.Frames(15);
        // The height falls by 4 / 16 = 0.25 a frame, so one step is left after 15 frames.
        Assert.Equal(0.25f, g.transform.localScale.Y, 4);
        w.Frames(1);
        Assert.Equal(0f, g.transform.localScale.Y);
        Assert.Equal(4f, g.transform.localScale.X);
        // Further frames must not carry the height below zero while the gem waits to be removed.
        w.Frames(5);
        Assert.Equal(0f, g.transform.localScale.Y);
        Assert.False(g.gameObject.isDestroyed);
        // Four seconds of the run's own (scaled) time after the touch.
        while (!g.gameObject.isDestroyed && w.engine.time.time < taken + 10f) w.Frames(1);
        Assert.True(g.gameObject.isDestroyed);
        Assert.InRange(w.engine.time.time - taken, 4f, 4.2f);
    }

    [Fact]
    public void TheCharacterTakesAGemItTouchesOnItsWall()
    {
        // The real contact, through the physics world: a gem rising into the character on the left wall.
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000);
        using var _ = w;
        gc.startGame(3);
        gc.stageScr.currentStage = 0;
        var pc = gc.playerScr;
        // Waits until the character rests on a wall at height 2, and gives up after ten seconds.
        for (int f = 0; f < 600 && !(pc.playerState == "wall" && MathF.Abs(pc.transform.position.Y - 2f) < 0.01f); f++) w.Frames(1);
        Assert.Equal("wall", pc.playerState);
        int gems = gc.gems;
        var g = PlaceGem(w, gc, -1.98f, 0.5f);
        // The gem rises 0.1 a frame, so the 1.5 units up to the character take about 15 frames; 30
        // are the limit.
        for (int f = 0; f < 30 && !g.gemGotten; f++) w.Frames(1);
        Assert.True(g.gemGotten);
        Assert.Equal(gems + 1, gc.gems);
        Assert.Equal(1, gc.tempGems);
    }

    [Fact]
    public void WhenTheRunEndsPickupsGoButTheEditorKeepsThem()
    {
        var (w, gc) = SpikeTests.Run();
        using var _ = w;
        var o = PlaceOrb(w, gc, 1f, -5f);
        var g = PlaceGem(w, gc, -1f, -5f);
        gc.gameActive = false;
        gc.menu = 14;
        // Three frames in menu 14 show that the end of the run alone removes nothing; with menu 0
        // a single frame clears both.
        w.Frames(3);
        Assert.False(o.isDestroyed);
        Assert.False(g.gameObject.isDestroyed);
        gc.menu = 0;
        w.Frames(1);
        Assert.True(o.isDestroyed);
        Assert.True(g.gameObject.isDestroyed);
    }
}
