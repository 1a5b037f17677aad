using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// A live run that the process stalls for seconds while it keeps the focus (a slow disk, a busy machine):
/// what scrolls past the character must not jump past it between two physics steps.
/// </summary>
[Collection("standard error")]
public class StallTests
{
    const float stall = 5f;

    /// <summary>
    /// The real program headless, played by a script that starts a Hard run and then stalls every frame for
    /// five seconds. The character never jumps, so the first spike on its wall must kill it.
    /// </summary>
    [Fact]
    public void ThroughStallsOfSecondsTheFirstSpikeOnTheCharactersWallStillKillsIt()
    {
        using var w = new TestWorld();
        var script = Path.Combine(w.dir, "stall.script");
        // By frame 140 the character rests at its height and the first set is still well below it.
        File.WriteAllText(script, "20 press playButton\n30 press setGameMode 0\n40 press startGame 2\n"
            + string.Concat(Enumerable.Range(140, 300).Select(f => $"{f} delta {stall}\n")) + "440 quit\n");
        var options = HostOptions.Parse(new[] { "--headless", "--script", script, "--data-dir", Path.Combine(w.dir, "d"),
            "--cache-dir", Path.Combine(w.dir, "c") }, out var err);
        Assert.Null(err);
        var session = Vornak.App.Program.Prepare(options, DriverScript.Load(script), out _);
        using var logFile = session.engine.log.file;
        var e = session.engine;

        var lastY = new Dictionary<SceneObject, float>();
        int crossedAt = -1, diedAt = -1;
        float lastWallY = float.NaN;
        while (!session.done && diedAt < 0)
        {
            session.Step(1f / options.fps, _ => { });
            var gc = e.Find("GameController").GetComponent<gameController>();
            var player = gc.playerScr;
            if (player.playerState == "dead") { diedAt = session.frame; break; }
            if (session.frame <= 140) continue;
            Assert.Equal(stall, e.time.unscaledDeltaTime);
            Assert.Equal("wall", player.playerState);

            var at = player.transform.position;
            float wallY = gc.wallL.wallLeft.localPosition.Y;
            float wallStep = float.IsNaN(lastWallY) ? float.NaN : Wrapped(wallY - lastWallY);
            lastWallY = wallY;
            foreach (var o in e.objects)
            {
                if (o.name != "spike(Clone)" || o.isDestroyed || MathF.Abs(o.position.X - at.X) > 0.3f) continue;
                float y = o.position.Y;
                if (lastY.TryGetValue(o, out var before))
                {
                    // Spikes ride the walls: both move by the same step, however long the frame was.
                    Assert.Equal(wallStep, Wrapped(y - before), 3);
                    if (before < at.Y && y >= at.Y && crossedAt < 0) crossedAt = session.frame;
                }
                lastY[o] = y;
            }
            // A spike that reached the character's height has touched it by the next physics steps.
            Assert.True(crossedAt < 0 || session.frame <= crossedAt + 1,
                $"a spike passed the character's height at frame {crossedAt} and it is still alive at frame {session.frame}");
        }
        Assert.True(diedAt > 140, $"the character died at frame {diedAt}, before the stalls, or never");
    }

    /// <summary>A step along the walls, taken modulo their picture's period (they wrap around).</summary>
    static float Wrapped(float step)
    {
        float p = wallMove.wallPeriod;
        return ((step % p) + p) % p;
    }

    /// <summary>An Expert run (a constant speed) whose spawner is idle, the character at rest on the left wall.</summary>
    static (TestWorld w, gameController gc) RestingInARun()
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000);
        gc.startGame(3);
        gc.stageScr.currentStage = 0;
        w.Frames(130);
        Assert.Equal("wall", gc.playerScr.playerState);
        Assert.Equal(2f, gc.playerScr.transform.position.Y, 1);
        return (w, gc);
    }

    [Theory]
    // what is placed below the character on its path, at x, at y (a missile's anchor: it flies faster)
    [InlineData("spike", -1.98f, 0.5f)]
    [InlineData("missile", -1.88f, 1f)]
    [InlineData("saw", -1.68f, 0.5f)]
    [InlineData("orb", -1.98f, 0.5f)]
    [InlineData("gem", -1.98f, 0.5f)]
    [InlineData("goal", 0f, 0.5f)]
    public void WhatWouldReachTheCharacterStillReachesItThroughFiveSecondStalls(string what, float x, float y)
    {
        var (w, gc) = RestingInARun();
        using var _ = w;
        var player = gc.playerScr;
        int gems = gc.gems;
        var thing = what switch
        {
            "spike" or "missile" or "saw" => Spike(w, gc, what == "spike" ? 0 : what == "missile" ? 13 : 12, x, y),
            "orb" => w.engine.Instantiate(gc.orb, null, new Vector3(x, y, 0)),
            "gem" => w.engine.Instantiate(gc.gem, null, new Vector3(x, y, 0)),
            _ => w.engine.Instantiate(gc.stageScr.miscObjs[0], null, new Vector3(x, y, 0)),
        };
        bool Reached() => what switch
        {
            "orb" => player.powerTimer > 0f,
            "gem" => gc.gems == gems + 1,
            "goal" => player.stageCleared,
            _ => player.playerState == "dead",
        };
        w.Frames(1);
        float charY = player.transform.position.Y;
        Assert.True(thing.position.Y < charY - 0.5f, $"{what} starts at {thing.position.Y}, not below the character");

        for (int f = 0; f < 30 && !Reached(); f++)
        {
            w.engine.Frame(stall);
            // Past the character's height means touched by the next frame's physics steps at the latest.
            if (!thing.isDestroyed && thing.position.Y < charY) continue;
            w.engine.Frame(1f / 60f);
            break;
        }
        Assert.True(Reached(), $"{what} went from below the character to {thing.position.Y} without touching it");
    }

    static SceneObject Spike(TestWorld w, gameController gc, int type, float x, float y)
    {
        gc.createSpike(type, x, y);
        return w.engine.objects.Last(o => o.name == "spike(Clone)");
    }
}
