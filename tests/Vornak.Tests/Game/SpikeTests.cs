/*
 * Checks how a spike looks, moves, sounds and disappears, by running it frame by frame in a
 * headless world. Run starts a game and returns the world with its controller; Place then creates
 * one spike and runs the frame that starts it, so a spike is already one step of 0.1 along when a
 * test first reads it. The tests then advance frames and compare the spike's drawn position, its
 * anchor targetPos, its sprite and its enabled collider with worked figures. The world is disposed
 * at the end of its scope, and no state passes from one test to another.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The spike behaviour on clones of the real template, in a run whose spawner is left idle.</summary>
public class SpikeTests
{
    /// <summary>A run at a constant speed (Expert does not ramp) where only the test places obstacles.</summary>
    internal static (TestWorld w, gameController gc) Run(int mode = 0, int difficulty = 3)
    {
        var (w, gc) = SceneFixture.Started(g =>
        {
            // 5000 level points is where Expert, difficulty 3 and the default here, becomes open.
            g.playerLevel = 5000;
            SceneFixture.DefuseObstacles(g);
        });
        gc.gamemode = mode;
        gc.startGame(difficulty);
        gc.stageScr.currentStage = 0;
        return (w, gc);
    }

    /// <summary>Places one spike as the spawner does and runs the frame that starts it.</summary>
    internal static spike Place(TestWorld w, gameController gc, int type, float x, float y)
    {
        // The newest clone is picked by taking the last object of that name, so a test can place
        // several spikes in one world and still get the right one back.
        gc.createSpike(type, x, y);
        var s = w.engine.objects.Last(o => o.name == "spike(Clone)").GetComponent<spike>();
        w.Frames(1);
        return s;
    }

    /// <summary>
    /// Gives the index in spikeCols of the one enabled collider, or -1 when none is enabled. Two
    /// enabled at once fails the test here, so a caller that compares the index also proves the
    /// others are off.
    /// </summary>
    static int ArmedCollider(spike s)
    {
        var armed = s.spikeCols.Select((c, i) => (c, i)).Where(p => p.c.enabled).Select(p => p.i).ToList();
        Assert.True(armed.Count <= 1, $"type {s.spikeType} arms colliders {string.Join(", ", armed)}");
        return armed.Count == 0 ? -1 : armed[0];
    }

    /// <summary>
    /// The sprite number equals the type, but the collider number does not: types 13 and 14 share
    /// collider 5, and 8 and 11 arm none.
    /// </summary>
    [Theory]
    // type, the collider it arms (-1: none), the sprite number it shows
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(12, 4, 12)]
    [InlineData(13, 5, 13)]
    [InlineData(14, 5, 14)]
    [InlineData(8, -1, 8)]
    [InlineData(11, -1, 11)]
    public void EachKindShowsItsPictureAndArmsOnlyItsCollider(int type, int collider, int sprite)
    {
        var (w, gc) = Run();
        using var _ = w;
        var s = Place(w, gc, type, 1.98f, -8f);
        Assert.Equal(collider, ArmedCollider(s));
        Assert.Equal(sprite, s.sprRend.sprite.index);
        Assert.Equal("Sprites/spikes", s.sprRend.sprite.listPath);
        // The saw's collider is the spike's only circle: the character tells saws by it.
        Assert.Single(s.gameObject.Components.OfType<CircleCollider>());
        Assert.Same(s.spikeCols[4], s.GetComponent<CircleCollider>());
        Assert.Equal(type is 13 or 14, s.missileMask.enabled);
        Assert.Empty(w.engine.log.lines);
    }

    /// <summary>
    /// Only types that arm a collider are listed, since the index -1 would throw when the shape is
    /// looked up.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(13)]
    public void EachCollidersShapeSitsInsideItsPictureAndFillsMostOfIt(int type)
    {
        // A touch counts only where the picture is, and a near miss that looks like a hit is rare.
        var (w, gc) = Run();
        using var _ = w;
        var s = Place(w, gc, type, -1.98f, -8f);
        var picture = s.sprRend.sprite.worldSize;
        // A shifted box is measured as the smallest box centred on the spike that still contains
        // it, so the offset counts on both sides: a width of 0.4 shifted by 0.05 gives 0.5. That
        // makes a box poking out on one side fail the upper bound.
        var shape = s.spikeCols[ArmedCollider(s)] switch
        {
            BoxCollider b => b.size + 2 * new Vector2(MathF.Abs(b.offset.X), MathF.Abs(b.offset.Y)),
            CircleCollider c => new Vector2(2 * c.radius, 2 * c.radius),
            _ => throw new InvalidOperationException(),
        };
        Assert.InRange(shape.X, picture.X * 0.4f, picture.X);
        Assert.InRange(shape.Y, picture.Y * 0.55f, picture.Y);
    }

    /// <summary>
    /// Type 20 has no sprite and no collider, yet must still move and be removed without logging
    /// anything. From 7.5 it is at 7.7 after the first checked frame, and 20 more steps carry it
    /// well past the height of about 8 where spikes go.
    /// </summary>
    [Fact]
    public void ATypeWithNoPictureStillTravelsAndGoes()
    {
        var (w, gc) = Run();
        using var _ = w;
        var s = Place(w, gc, 20, -1.98f, 7.5f);
        Assert.Equal(-1, ArmedCollider(s));
        Assert.Null(s.sprRend.sprite);
        float y = s.transform.position.Y;
        w.Frames(1);
        Assert.True(s.transform.position.Y > y);
        w.Frames(20);
        Assert.True(s.gameObject.isDestroyed);
        Assert.Empty(w.engine.log.lines);
    }

    [Theory]
    // spike type, its collider (an ordinary spike ignores the jumps)
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void SwitchSpikesChangePictureAndColliderAtEachJump(int type, int collider)
    {
        var (w, gc) = Run();
        using var _ = w;
        var s = Place(w, gc, type, -1.98f, -8f);
        bool red = type <= 5;
        for (int jump = 0; jump < 3; jump++)
        {
            // Types 4 and 5 are solid while switchState is false, 6 and 7 while it is true, and
            // types below 4 whatever it is. A spike that is off shows the sprite four further on,
            // so type 5 alternates between sprites 5 and 9, and arms nothing.
            bool on = type < 4 || red == !gc.switchState;
            Assert.Equal(on ? type : type + 4, s.sprRend.sprite.index);
            Assert.Equal(on ? collider : -1, ArmedCollider(s));
            // What a jump does to the controller.
            gc.switchState = !gc.switchState;
            // The spike takes up the new state when its own frame runs, so the check at the top of
            // the loop needs this frame first.
            w.Frames(1);
        }
    }

    [Fact]
    public void ASpikeTravelsTheGameSpeedPerSixtiethOfRealTimeAtAnyFrameRate()
    {
        foreach (int fps in new[] { 30, 60, 144 })
        {
            var (w, gc) = Run();
            using var _ = w;
            var s = Place(w, gc, 0, -1.98f, -8f);
            float y0 = s.transform.position.Y;
            // The frame count and the frame length change together, so the time covered stays one
            // second: 30 frames move 0.2 each and 144 frames about 0.042 each. The start is read
            // after the placing frame, which keeps that step out of the sum.
            w.Frames(fps, 1f / fps);
            // One second: 60 sixtieths at 0.1 each.
            Assert.Equal(y0 + 6f, s.transform.position.Y, 3);
        }
    }

    /// <summary>
    /// The anchor moves at the speed of the walls and the picture is drawn from it, k times as far
    /// from height 2. With k = 1.5 an anchor at -8 is drawn at -13, and at 2 the two coincide, so
    /// the missile arrives with its anchor although it flies faster.
    /// </summary>
    [Theory]
    [InlineData(13, 1.5f)]
    [InlineData(14, 1.875f)]
    public void AMissileOutrunsTheWallsAndPassesHeightTwoWithItsAnchor(int type, float k)
    {
        var (w, gc) = Run();
        using var _ = w;
        var s = Place(w, gc, type, -1.88f, -12f);
        Assert.NotNull(s.audio);
        bool crossed = false;
        for (int f = 0; f < 200 && !s.gameObject.isDestroyed; f++)
        {
            float anchorBefore = s.targetPos.Y, drawnBefore = s.transform.position.Y;
            w.Frames(1);
            if (s.gameObject.isDestroyed) break;
            Assert.Equal((s.targetPos.Y - 2f) * k + 2f, s.transform.position.Y, 4);
            Assert.Equal(k * (s.targetPos.Y - anchorBefore), s.transform.position.Y - drawnBefore, 4);
            if (anchorBefore < 2f && s.targetPos.Y >= 2f)
            {
                crossed = true;
                // The anchor overshoots height 2 by at most one step of 0.1, which the drawing
                // stretches by k; the last term only allows for float rounding.
                Assert.InRange(s.transform.position.Y, 2f, 2f + k * 0.1f + 1e-4f);
            }
        }
        Assert.True(crossed);
    }

    [Theory]
    [InlineData(-1.68f)]
    [InlineData(1.68f)]
    public void ASawSwingsAlongItsSineAndTurns(float x0)
    {
        var (w, gc) = Run();
        using var _ = w;
        var s = Place(w, gc, 12, x0, -8.82f);
        for (int f = 0; f < 150; f++)
        {
            float turn = s.transform.localEulerAngles.Z;
            w.Frames(1);
            var p = s.transform.position;
            Assert.Equal(1.68f * MathF.Sin(x0 + (p.Y - 2f) / 1.5f), p.X, 4);
            // The turn is 80 degrees per unit travelled, so 8 a frame. Over 150 frames that is
            // 1200 degrees, and the plain subtraction holds only while the stored angle is left
            // unwrapped.
            Assert.Equal(turn - 80f * 0.1f, s.transform.localEulerAngles.Z, 3);
        }
        // At the character's height the saw from the left is just off the left wall.
        var atRest = 1.68f * MathF.Sin(-1.68f);
        Assert.Equal(-1.67, atRest, 2);
    }

    /// <summary>
    /// A spike placed right of centre is reflected about height 1.5, so -8.66 becomes 3 + 8.66 =
    /// 11.66, and then runs down. One on the centre line starts 0.5 lower, and a saw is moved 0.4
    /// outwards.
    /// </summary>
    [Theory]
    // type, x placed, y placed: where the conveyor puts it and which way it goes
    [InlineData(0, 1.98f, -8.66f, 1.98f, 11.66f, -1)]
    [InlineData(0, -1.98f, -8.66f, -1.98f, -8.66f, 1)]
    [InlineData(2, 0f, -8.66f, 0f, -9.16f, 1)]
    [InlineData(12, 1.68f, -8.82f, 2.08f, 11.82f, -1)]
    [InlineData(12, -1.68f, -8.82f, -2.08f, -8.82f, 1)]
    [InlineData(13, 1.88f, -12.18f, 1.88f, 15.18f, -1)]
    public void TheConveyorMirrorsItsRightBeltAndRunsItDown(int type, float x, float y, float wantX, float wantY, int direction)
    {
        var (w, gc) = Run(mode: 1);
        using var _ = w;
        var s = Place(w, gc, type, x, y);
        // The start frame already moved it one step.
        Assert.Equal(wantX, s.targetPos.X, 4);
        Assert.Equal(wantY + direction * 0.1f, s.targetPos.Y, 4);
        float turn = s.transform.localEulerAngles.Z;
        w.Frames(10);
        Assert.Equal(wantX, s.transform.position.X, 4);
        // Eleven steps in all, the start frame and these ten: the right-hand spike goes from 11.66
        // to 10.56. X is unchanged even for a saw, which does not swing in this mode.
        Assert.Equal(wantY + direction * 1.1f, s.targetPos.Y, 3);
        if (type == 12) Assert.Equal(turn - direction * 80f * 1f, s.transform.localEulerAngles.Z, 2);
        if (type == 13)
        {
            // Nose down, meeting its anchor at the belt's own height.
            Assert.True(s.transform.localScale.Y < 0f);
            Assert.Equal(1.5f, s.missileOffsetY);
            // Here the anchor is measured from 1.5 instead of 2, so an anchor at 1.5 is the one
            // drawn at height 2.
            Assert.Equal((s.targetPos.Y - 1.5f) * 1.5f + 2f, s.transform.position.Y, 4);
            var flame = s.gameObject.Children.Single().GetComponent<ParticleEmitter>();
            // A sine above 0.9 puts the middle of the flame's angle range within about 26 degrees
            // of straight up.
            Assert.True(MathF.Sin((flame.angleMin + flame.angleMax) / 2f * MathF.PI / 180f) > 0.9f, "the flame blows up behind it");
        }
        Assert.Equal(x > 0 && type != 12 ? 180f : 0f, s.transform.localEulerAngles.Y);
    }

    /// <summary>
    /// The heights straddle the limits. A spike placed at 7.75 is at 7.95 after one further frame
    /// and 8.05 after two, so it goes at about 8; saws and missiles last until about 14. On the
    /// conveyor's right belt 10.75 is first reflected to -7.75, and the limits are the same
    /// distances below zero.
    /// </summary>
    [Theory]
    // mode, type, x, y placed, frames after the start frame, gone by then (each frame moves 0.1)
    [InlineData(0, 0, -1.98f, 7.75f, 1, false)]
    [InlineData(0, 0, -1.98f, 7.75f, 2, true)]
    [InlineData(0, 12, -1.68f, 7.75f, 2, false)]
    [InlineData(0, 12, -1.68f, 13.75f, 1, false)]
    [InlineData(0, 12, -1.68f, 13.75f, 2, true)]
    [InlineData(0, 13, -1.88f, 13.75f, 2, true)]
    [InlineData(1, 0, 1.98f, 10.75f, 1, false)]
    [InlineData(1, 0, 1.98f, 10.75f, 2, true)]
    [InlineData(1, 14, 1.88f, 16.75f, 1, false)]
    [InlineData(1, 14, 1.88f, 16.75f, 2, true)]
    [InlineData(1, 14, 1.88f, 10.75f, 2, false)]
    public void SpikesGoWhenTheyLeaveThePlayArea(int mode, int type, float x, float y, int frames, bool gone)
    {
        var (w, gc) = Run(mode);
        using var _ = w;
        var s = Place(w, gc, type, x, y);
        w.Frames(frames);
        Assert.Equal(gone, s.gameObject.isDestroyed);
    }

    /// <summary>
    /// The sounds are held by a pitch of zero. The positions are captured after the pause begins,
    /// so that the 30 frames that follow must leave them exactly equal.
    /// </summary>
    [Fact]
    public void APauseFreezesEverySpikeAndSilencesItsSound()
    {
        var (w, gc) = Run();
        using var _ = w;
        var missile = Place(w, gc, 13, -1.88f, -9f);
        var saw = Place(w, gc, 12, 1.68f, -9f);
        w.Frames(3);
        gc.togglePause();
        var at = (missile.transform.position, saw.transform.position, saw.transform.localEulerAngles);
        w.Frames(30);
        Assert.Equal(at, (missile.transform.position, saw.transform.position, saw.transform.localEulerAngles));
        Assert.Equal(0f, missile.audio.pitch);
        Assert.Equal(0f, saw.audio.pitch);
        gc.togglePause();
        // Unpausing starts a countdown, and the missile moves again only once it has run out.
        w.Frames(SceneFixture.resumeCountFrames);
        Assert.True(missile.transform.position.Y > at.Item1.Y);
    }

    /// <summary>
    /// The height difference is held between -0.5 and 0.5, divided by 12 and taken from 1: 4 above
    /// gives 1 - 0.5 / 12, the same as 0.5 above would. A saw adds 0.3 at the middle and only 0.1
    /// at 1.6 from it.
    /// </summary>
    [Theory]
    // type, x, height over the character: the pitch
    [InlineData(13, -1.88f, -3f, 1.0416666f)]
    [InlineData(13, -1.88f, -0.5f, 1f + 0.5f / 12f)]
    [InlineData(13, -1.88f, 0f, 1f)]
    [InlineData(13, -1.88f, 0.25f, 1f - 0.25f / 12f)]
    [InlineData(13, -1.88f, 4f, 1f - 0.5f / 12f)]
    [InlineData(12, 0f, 4f, 1f - 0.5f / 12f + 0.3f)]
    [InlineData(12, -1.6f, -3f, 1.0416666f + 0.3f - 0.2f)]
    public void TheSoundIsHigherBelowTheCharacterAndASawHighestMidGap(int type, float x, float above, float pitch)
    {
        var (w, gc) = Run();
        using var _ = w;
        var s = Place(w, gc, type, x, -9f);
        var p = gc.playerScr.transform.position;
        s.transform.position = new Vector3(x, p.Y + above, 0f);
        // Called directly, because a frame would move the spike away from the position just set.
        s.updateAudio();
        Assert.Equal(pitch, s.audio.pitch, 4);
    }

    [Fact]
    public void TheSoundStartsOnceAndOnlyWithSoundEffectsOn()
    {
        var (w, gc) = Run();
        using var _ = w;
        gc.settings[1] = false;
        // From here the missile is drawn at about -8.35, already near enough to be heard, so the
        // setting alone keeps it silent. yetToPlayAudio stays true meanwhile, which lets the sound
        // start when the setting comes on in mid-flight.
        var s = Place(w, gc, 13, -1.88f, -5f);
        w.Frames(5);
        Assert.False(s.audio.isPlaying);
        Assert.True(s.yetToPlayAudio);
        gc.settings[1] = true;
        w.Frames(1);
        Assert.True(s.audio.isPlaying);
        Assert.False(s.yetToPlayAudio);
        Assert.True(s.audio.loop);
    }

    [Fact]
    public void AFarMissileIsHeardOnlyOnceItComesNear()
    {
        var (w, gc) = Run();
        using var _ = w;
        var s = Place(w, gc, 13, -1.88f, -9f);
        // Drawn at (-9 - 2) x 1.5 + 2 = -14.5: below where its flame is heard (-0.5 x -1.88 - 12.5 = -11.56).
        Assert.False(s.audio.isPlaying);
        int f = 0;
        // The picture rises 0.15 a frame, from -14.35 after the start frame, so it passes the
        // limit after 19 frames. Silence is checked before each step, and the sound must be on as
        // soon as the loop ends.
        while (s.transform.position.Y <= -11.56f) { Assert.False(s.audio.isPlaying); w.Frames(1); f++; }
        Assert.True(s.audio.isPlaying);
        Assert.InRange(f, 10, 30);
    }

    [Fact]
    public void WhenTheRunEndsEverySpikeGoesButTheEditorKeepsAndSnapsThem()
    {
        var (w, gc) = Run();
        using var _ = w;
        var a = Place(w, gc, 0, -1.98f, -8f);
        gc.gameActive = false;
        w.Frames(1);
        Assert.True(a.gameObject.isDestroyed);

        // The run has to be active again while the spikes are placed, or their first frame would
        // remove them as it did the one above. Menu 14, the editor, is then set before any further
        // frame runs.
        gc.gameActive = true;
        var small = Place(w, gc, 0, -1.987f, -3.3333f);
        var centre = Place(w, gc, 2, 0f, -1.011f);
        var large = Place(w, gc, 1, 1.9f, 0.05f);
        gc.gameActive = false;
        gc.menu = 14;
        w.Frames(3);
        Assert.False(small.gameObject.isDestroyed);
        // The small spike is 13 × 8 pixels: half a cell off across, on the grid up and down.
        Assert.Equal(-1.98f, small.transform.position.X, 4);
        Assert.Equal(OnGrid(small.transform.position.Y, 0f), small.transform.position.Y, 4);
        // The centre line stays the centre line.
        Assert.Equal(0f, centre.transform.position.X);
        Assert.Equal(OnGrid(centre.transform.position.Y, 0f), centre.transform.position.Y, 4);
        // 14 × 16 pixels: on the grid both ways.
        Assert.Equal(OnGrid(large.transform.position.X, 0f), large.transform.position.X, 4);
    }

    /// <summary>
    /// The nearest multiple of 0.04 on a grid shifted by the offset. An offset of 0.02 would take
    /// -1.987 to -49 cells less 0.02, which is -1.98; the calls here pass 0. Comparing a position
    /// with its own rounding proves that it lies on the grid, not which cell it went to.
    /// </summary>
    static float OnGrid(float v, float offset) => MathF.Round((v + offset) / 0.04f, MidpointRounding.ToEven) * 0.04f - offset;
}
