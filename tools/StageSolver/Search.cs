namespace Vornak.StageSolver;

/// <summary>
/// Searches the jumps that carry the character through a stage. Every trial is a whole play of the real
/// game from the stage's start. When a play dies, the search tries one more jump, small or long, at the
/// frames shortly before the death where the character could jump, keeps the tries that got furthest,
/// and goes on from them depth first; a branch that gets no further is given up for the next best.
/// </summary>
public sealed class Search
{
    readonly StagePlayer player;
    readonly int stage, maxFrames;
    readonly string[] stages;
    public int plays;
    public int budget = 3000;
    public int window = 84, step = 3, breadth = 3;

    public Search(StagePlayer player, int stage, int maxFrames, string[] stages = null)
    {
        this.stages = stages;
        this.player = player;
        this.stage = stage;
        this.maxFrames = maxFrames;
    }

    Outcome Play(List<Press> presses)
    {
        plays++;
        return player.Play(stage, presses, maxFrames, stages);
    }

    bool ClearsFromEveryPhase(List<Press> presses)
    {
        for (int ph = 0; ph < StagePlayer.Phases; ph++)
        {
            plays++;
            if (!player.Play(stage, presses, maxFrames, stages, ph).cleared) return false;
        }
        return true;
    }

    public List<Press> Solve()
    {
        var start = new List<Press>();
        return Extend(start, Play(start), 0);
    }

    List<Press> Extend(List<Press> presses, Outcome o, int depth)
    {
        if (o.cleared) return presses;
        if (o.deathFrame < 0 || plays >= budget || depth > 80) return null;
        int last = presses.Count == 0 ? 0 : presses[^1].frame + 1;
        int from = Math.Max(last, o.deathFrame - window);
        var tries = new List<(List<Press> presses, Outcome o)>();
        for (int f = o.deathFrame - 1; f >= from; f -= step)
        {
            // canJump[f - 1]: the character stood ready after the frame before, so a key held in frame f jumps.
            if (f < 1 || f - 1 >= o.canJump.Count || !o.canJump[f - 1]) continue;
            foreach (bool longJump in new[] { false, true })
            {
                var next = new List<Press>(presses) { new(f, longJump) };
                var r = Play(next);
                if (r.cleared) return next;
                if (r.deathFrame > o.deathFrame) tries.Add((next, r));
                if (plays >= budget) return null;
            }
        }
        foreach (var t in tries.OrderByDescending(t => t.o.deathFrame).Take(breadth))
        {
            var found = Extend(t.presses, t.o, depth + 1);
            if (found != null) return found;
            if (plays >= budget) return null;
        }
        return null;
    }

    /// <summary>
    /// Moves each jump of a winning run, first to last, to the middle of the widest run of frames within
    /// <paramref name="reach"/> of it that still clear the stage, the others kept. The search leaves a jump
    /// at the last frame that works, and just before that there is often a frame or two that does not
    /// (the character has left the wall's lee but not the spike's reach), so measured from there a
    /// forgiving jump looks tight; a player aims for the middle of the safe time, and so does the kept run.
    /// </summary>
    public List<Press> Settle(List<Press> win, int reach = 10)
    {
        var kept = new List<Press>(win);
        for (int i = 0; i < kept.Count; i++)
        {
            int bestFrom = 0, bestLength = 0, from = 0, length = 0;
            for (int d = -reach; d <= reach + 1; d++)
            {
                int f = kept[i].frame + d;
                bool ok = d <= reach
                    && (i == 0 || f >= kept[i - 1].frame + StagePlayer.Hold)
                    && (i + 1 >= kept.Count || f + StagePlayer.Hold <= kept[i + 1].frame)
                    && (d == 0 || Play(Moved(kept, i, f)).cleared);
                if (ok) { if (length == 0) from = f; length++; }
                else
                {
                    if (length > bestLength) { bestFrom = from; bestLength = length; }
                    length = 0;
                }
            }
            if (bestLength > 0) kept[i] = new Press(bestFrom + (bestLength - 1) / 2, kept[i].longJump);
        }
        return kept;
    }

    static List<Press> Moved(List<Press> win, int i, int frame)
    {
        var moved = new List<Press>(win);
        moved[i] = new Press(frame, win[i].longJump);
        return moved;
    }

    /// <summary>
    /// For each jump of a winning run, how many frames it may come earlier or later, the others kept,
    /// and still clear the stage from every start phase (up to <paramref name="reach"/> each way): its
    /// timing window. A player cannot choose the phase, so a frame that works in only some is not counted.
    /// </summary>
    public List<int> Windows(List<Press> win, int reach = 10)
    {
        var windows = new List<int>();
        for (int i = 0; i < win.Count; i++)
        {
            int width = 1;
            foreach (int dir in new[] { -1, 1 })
                for (int d = 1; d <= reach; d++)
                {
                    var moved = new List<Press>(win);
                    int f = win[i].frame + dir * d;
                    if ((i > 0 && f < win[i - 1].frame + StagePlayer.Hold) || (i + 1 < win.Count && f + StagePlayer.Hold > win[i + 1].frame)) break;
                    moved[i] = new Press(f, win[i].longJump);
                    if (!ClearsFromEveryPhase(moved)) break;
                    width++;
                }
            windows.Add(width);
        }
        return windows;
    }
}
