using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game.Player;

/// <summary>The real scene in a run, with the character at hand and a spike-like obstacle to place.</summary>
sealed class PlayerRig : IDisposable
{
    public readonly TestWorld w;
    public readonly gameController gc;
    public readonly playerController pc;

    PlayerRig(TestWorld w, gameController gc)
    {
        this.w = w;
        this.gc = gc;
        pc = gc.playerScr;
    }

    /// <summary>A run of the given difficulty and mode, started the way the difficulty menu starts it.</summary>
    public static PlayerRig InRun(int difficulty = 1, int mode = 0, Action<gameController> before = null)
    {
        var (w, gc) = SceneFixture.Started(g =>
        {
            g.playerLevel = 5000;
            SceneFixture.DefuseObstacles(g);
            before?.Invoke(g);
        });
        gc.gamemode = mode;
        gc.startGame(difficulty);
        Assert.True(gc.gameActive);
        return new PlayerRig(w, gc);
    }

    public void Dispose() => w.Dispose();

    public Vector3 pos => pc.transform.position;

    public void Frame(float dt = 1f / 60f) => w.engine.Frame(dt);

    /// <summary>The frames of the count a resumed run waits before it goes on.</summary>
    public void ThroughResumeCount()
    {
        for (int f = 0; f < SceneFixture.resumeCountFrames; f++) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public int FramesUntil(Func<bool> done, int limit = 2000, float dt = 1f / 60f)
    {
        for (int f = 1; f <= limit; f++)
        {
            Frame(dt);
            if (done()) return f;
        }
        throw new Xunit.Sdk.XunitException($"not reached in {limit} frames: state {pc.playerState} at {pos}");
    }

    /// <summary>Runs until the opening slide has brought the character to its rest height on the left wall.</summary>
    public void SettleOnWall()
    {
        FramesUntil(() => pc.playerState == "wall" && MathF.Abs(pos.Y - 2f) < 0.001f);
    }

    public void Key(string name, bool down) => w.engine.input.SetKey(name, down);

    /// <summary>A press at a screen pixel from the top left, as the driver gives it.</summary>
    public void Touch(bool down, float x = 0f, float y = 0f) =>
        w.engine.input.SetPointer(down, new Vector2(x, w.engine.screen.height - y));

    /// <summary>
    /// An obstacle as the spikes are made: tag "obstacle", a spike behaviour with its type, a box
    /// collider and the saw blade's circle collider (enabled only for a saw).
    /// </summary>
    public SceneObject Obstacle(int spikeType, bool saw, Vector3 at)
    {
        // Not named like a clone, so the spike stays put where the test puts it.
        var o = new SceneObject("obstacle") { tag = "obstacle" };
        o.AddComponent(new spike { spikeType = spikeType, gameCon = gc });
        o.AddComponent(new BoxCollider { size = new Vector2(0.3f, 0.3f), isTrigger = true, enabled = !saw });
        o.AddComponent(new CircleCollider { radius = 0.2f, isTrigger = true, enabled = saw });
        o.localPosition = at;
        w.engine.AddRoots(o);
        return o;
    }

    public Contact ContactWith(SceneObject other) => new()
    {
        other = other,
        otherCollider = other.GetComponent<Collider>(),
        ownCollider = pc.GetComponent<Collider>(),
    };
}
