using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.Game.Player;

/// <summary>The same run at any frame rate: motion per physics tick, score and shield per scaled time.</summary>
public class FrameRateTests
{
    sealed record Outcome(List<(string state, float x, float y)> changes, int small, int lng, int spikeDeaths, string finalScore, float shieldLeftAt3s);

    /// <summary>
    /// An Expert run (its speed does not ramp): across to the right wall, a hop there, back to the left
    /// wall onto a spike placed after the character left it; a shield taken on the way runs down.
    /// </summary>
    static Outcome Play(int fps)
    {
        var (w, gc) = SceneFixture.Started(g =>
        {
            g.playerLevel = 5000;
            SceneFixture.DefuseObstacles(g);
        });
        using var _ = w;
        var pc = gc.playerScr;
        var script = DriverScript.Parse(string.Join("\n",
            $"{F(0.2)} press playButton",
            $"{F(0.3)} press setGameMode 0",
            $"{F(0.4)} press startGame 3",
            $"{F(3.0)} key down right", $"{F(3.1)} key up right",
            $"{F(4.5)} key down space", $"{F(4.6)} key up space",
            $"{F(5.5)} key down left", $"{F(5.6)} key up left") + "\n", $"{fps} fps");
        int F(double seconds) => (int)Math.Round(seconds * fps);

        var changes = new List<(string, float, float)>();
        float shieldAt35 = -1;
        string last = pc.playerState;
        for (int f = 0; f < 10 * fps; f++)
        {
            script.Apply(f, w.engine, null);
            if (f == F(2.5))
            {
                // A short shield, over before the spike is reached.
                pc.shieldActivate(0);
                pc.powerTimer = 200f;
            }
            if (f == F(4.0))
            {
                var spike = new SceneObject("obstacle") { tag = "obstacle" };
                spike.AddComponent(new Vornak.Game.spike { spikeType = 0, gameCon = gc });
                spike.AddComponent(new BoxCollider { size = new Vector2(0.3f, 0.3f), isTrigger = true });
                spike.AddComponent(new CircleCollider { radius = 0.2f, isTrigger = true, enabled = false });
                spike.localPosition = new Vector3(-1.98f, 2f, 0f);
                w.engine.AddRoots(spike);
            }
            w.engine.Frame(1f / fps);
            if (f == F(3.5)) shieldAt35 = pc.powerTimer;
            // The end of the fall and the settlement can fall in one frame, so "dead2" is not always seen.
            if (pc.playerState != last && pc.playerState != "dead2")
            {
                changes.Add((pc.playerState, pc.transform.position.X, pc.transform.position.Y));
                last = pc.playerState;
            }
        }
        return new Outcome(changes, gc.smallJumps, gc.longJumps, gc.spikeDeaths,
            w.engine.Find("gameOverMenu/score").GetComponent<UIText>().text, shieldAt35);
    }

    [Fact]
    public void TheRunIsTheSameAt30_60_144And300FramesPerSecond()
    {
        var reference = Play(60);
        Assert.Equal(new[] { "wall", "long", "wall", "small", "wall", "long", "dead", "none" },
            reference.changes.Select(c => c.state));
        Assert.Equal((1, 2, 1), (reference.small, reference.lng, reference.spikeDeaths));
        int refScore = int.Parse(reference.finalScore);
        Assert.InRange(refScore, 15, 25);

        foreach (int fps in new[] { 30, 144, 300 })
        {
            var o = Play(fps);
            Assert.Equal(reference.changes.Select(c => c.state), o.changes.Select(c => c.state));
            Assert.Equal((reference.small, reference.lng, reference.spikeDeaths), (o.small, o.lng, o.spikeDeaths));
            // From 1: the start of the slide is seen a frame's worth of ticks into it.
            for (int i = 1; i < o.changes.Count; i++)
            {
                var (state, x, y) = o.changes[i];
                if (state == "none") continue;
                // A landing or a death is within a tick's travel of where it is at 60 per second.
                Assert.True(MathF.Abs(x - reference.changes[i].x) < 0.25f && MathF.Abs(y - reference.changes[i].y) < 0.25f,
                    $"{fps} fps: '{state}' at ({x}, {y}), at 60 fps ({reference.changes[i].x}, {reference.changes[i].y})");
            }
            Assert.InRange(int.Parse(o.finalScore), refScore - 1, refScore + 1);
            Assert.InRange(o.shieldLeftAt3s, reference.shieldLeftAt3s - 8f, reference.shieldLeftAt3s + 8f);
        }
    }
}
