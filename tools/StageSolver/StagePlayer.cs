using System.Text;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.StageSolver;

/// <summary>A jump the player makes: at a frame counted from the stage's start, small (space) or long (both arrows).</summary>
public readonly record struct Press(int frame, bool longJump);

/// <summary>What one play of a stage came to.</summary>
public sealed class Outcome
{
    public bool cleared;
    /// <summary>The frame the character died in, or -1.</summary>
    public int deathFrame = -1;
    public int frames;
    /// <summary>Per frame: the character could jump in the next frame (on a wall, inside the jump window).</summary>
    public List<bool> canJump = new();
    /// <summary>Per frame: the jumps that took effect (the state left "wall").</summary>
    public List<int> jumpsMade = new();
}

/// <summary>
/// Plays one stage on the real game, headless: the real scene, a fresh engine each time, the stage
/// started the way its button starts it, and the presses fed to the keyboard the way a driver script does.
/// </summary>
public sealed class StagePlayer : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vornak-solver-" + Guid.NewGuid().ToString("N"));
    readonly ResourceStore resources = new(ResourceStore.FindContentRoot());
    public const float Dt = 1f / 60f;
    /// <summary>How many frames a press holds its key.</summary>
    public const int Hold = 1;
    /// <summary>
    /// Start phases of the physics clock against the frames: on the menus 50 ticks a second meet 60 frames a
    /// second, so the tick a stage's first frame lands on repeats every 6 frames. A player opens a stage in
    /// any of them (after another stage, or a frame later), and in a run whose time scale does not divide
    /// evenly the phase moves a jump's safe frames by one.
    /// </summary>
    public const int Phases = 6;

    /// <summary>One play; <paramref name="idle"/> frames pass on the menu before the stage opens (its start phase).</summary>
    public Outcome Play(int stage, IReadOnlyList<Press> presses, int maxFrames, string[] stages = null, int idle = 0)
    {
        var setup = GameSetup.InFolder(dir);
        setup.resources = resources;
        var engine = GameFactory.Make(setup);
        engine.Frame(Dt);
        engine.Frame(Dt);
        var gc = GameFactory.Controller(engine);
        var player = gc.playerScr;
        if (stages != null) gc.stageScr.stages = stages;
        for (int i = 0; i < idle; i++) engine.Frame(Dt);
        Open(gc, stage);

        var o = new Outcome();
        int next = 0;
        var held = new List<string>();
        int releaseAt = -1;
        for (int f = 0; f < maxFrames; f++)
        {
            if (f == releaseAt || (next < presses.Count && presses[next].frame == f))
            {
                foreach (var k in held) engine.input.SetKey(k, false);
                held.Clear();
            }
            while (next < presses.Count && presses[next].frame <= f)
            {
                if (presses[next].frame == f)
                {
                    if (presses[next].longJump) { held.Add("left"); held.Add("right"); }
                    else held.Add("space");
                    releaseAt = f + Hold;
                }
                next++;
            }
            foreach (var k in held) engine.input.SetKey(k, true);
            string before = player.playerState;
            engine.Frame(Dt);
            if (before == "wall" && (player.playerState == "small" || player.playerState == "long")) o.jumpsMade.Add(f);
            o.frames = f + 1;
            if (player.stageCleared) { o.cleared = true; break; }
            if (player.playerState == "dead" || player.playerState == "dead2" || !gc.gameActive) { o.deathFrame = f; break; }
            var y = player.transform.position.Y;
            float low = GameModes.hasConveyor(gc.gamemode) && player.transform.position.X > 0 ? -2.5f : -3f;
            o.canJump.Add(player.playerState == "wall" && y < 2.5f && y > low);
        }
        return o;
    }

    /// <summary>The stage is opened as a player would find it: the one before it cleared, then its button's call.</summary>
    public static void Open(gameController gc, int stage)
    {
        if (stage > 0 && !gc.clearedStages.Contains(stage - 1)) gc.clearedStages.Add(stage - 1);
        gc.setMenu(Menus.Challenges);
        gc.loadLevel(stage);
    }

    /// <summary>The presses as a driver script, frames counted from the stage's start.</summary>
    public static string Script(int stage, IReadOnlyList<Press> presses, string header)
    {
        var s = new StringBuilder();
        s.Append("# stage ").Append(stage).Append(": ").Append(header).Append('\n');
        s.Append("# frames count from the stage's start (after its button is pressed); 60 frames a second\n");
        foreach (var p in presses)
        {
            if (p.longJump)
            {
                s.Append(p.frame).Append(" key down left\n").Append(p.frame).Append(" key down right\n");
                s.Append(p.frame + Hold).Append(" key up left\n").Append(p.frame + Hold).Append(" key up right\n");
            }
            else s.Append(p.frame).Append(" key down space\n").Append(p.frame + Hold).Append(" key up space\n");
        }
        return s.ToString();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
