using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.Game.Player;

/// <summary>Whole runs played through the driver, with the physics world reporting the contacts.</summary>
public class PlayerRunTests
{
    [Fact]
    public void ARunSlidesJumpsDiesOnASpikeFallsAndIsSettledWithTheLabelsScore()
    {
        var (w, gc) = SceneFixture.Started(SceneFixture.DefuseObstacles);
        using var _ = w;
        var pc = gc.playerScr;
        // A spike on the right wall, where the long jump lands; not named like a clone, so it stays put.
        var spike = new SceneObject("obstacle") { tag = "obstacle" };
        spike.AddComponent(new Vornak.Game.spike { spikeType = 0, gameCon = gc });
        spike.AddComponent(new BoxCollider { size = new Vector2(0.3f, 0.3f), isTrigger = true });
        spike.AddComponent(new CircleCollider { radius = 0.2f, isTrigger = true, enabled = false });
        spike.localPosition = new Vector3(1.98f, 2f, 0f);
        w.engine.AddRoots(spike);

        var states = new List<string>();
        var script = DriverScript.Parse("0 click Canvas/uiArea/mainMenu/play\n2 press setGameMode 0\n4 press startGame 1\n"
            + "300 key down right\n310 key up right\n", "run");
        int deathFrame = -1, scoreAtDeath = -1;
        for (int f = 0; f < 700; f++)
        {
            script.Apply(f, w.engine, null);
            w.engine.Frame(1f / 60f);
            if (states.Count == 0 || states[^1] != pc.playerState) states.Add(pc.playerState);
            if (pc.playerState == "dead" && deathFrame < 0)
            {
                deathFrame = f;
                scoreAtDeath = pc.score;
                Assert.True(pc.transform.position.X > 1.43f);
            }
        }

        Assert.Equal(new[] { "none", "wall", "long", "dead", "none" }, states.Where(s => s != "dead2"));
        Assert.InRange(deathFrame, 330, 360);
        Assert.True(scoreAtDeath > 0);
        var label = w.engine.Find("gameOverMenu/score").GetComponent<UIText>().text;
        Assert.Equal(scoreAtDeath.ToString(), label);
        Assert.Equal(5, gc.menu);
        Assert.Equal(scoreAtDeath, gc.highScores[1]);
        Assert.Equal((1, 1, 1), (gc.spikeDeaths, gc.gamesPlayed, gc.longJumps));
        Assert.False(gc.gameActive);
        Assert.Equal(new Vector3(-1.98f, 7.17f, 0f), pc.transform.position);
        // It died facing left on the right wall; the next run starts on the left wall facing right.
        Assert.Equal((1, 4f), (pc.playerDirect, pc.transform.localScale.X));
        Assert.Equal(1f, w.engine.time.timeScale);
        // The sharing screenshot asked for at the death cannot be taken without a window; nothing else is logged.
        Assert.All(w.engine.log.lines, l => Assert.Contains("no screenshot", l));
    }

    [Fact]
    public void InFogTheSilhouetteRidesOnTheCharacter()
    {
        using var r = PlayerRig.InRun(mode: 3, before: g => g.playerLevel = 5000);
        var sil = r.gc.fogSil;
        Assert.True(sil.enabled);
        r.SettleOnWall();
        r.Key("right", true);
        r.FramesUntil(() => r.pc.playerState == "long");
        r.Key("right", false);
        for (int f = 0; f < 20; f++)
        {
            r.Frame();
            Assert.Equal(r.pos.X, sil.transform.position.X, 4);
            Assert.Equal(r.pos.Y, sil.transform.position.Y, 4);
        }
        Assert.True(r.pos.X > -1.5f, "the character is well on its way across");
        // A little larger than the character, nowhere near the width between the walls.
        float width = MathF.Abs(sil.transform.lossyScale.X) * sil.sprite.worldSize.X;
        Assert.InRange(width, 0.8f, 2f);
    }
}
