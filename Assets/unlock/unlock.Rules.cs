/*
 * Holds the unlock goals as three tables and the loops that test them. OnFrame copies the run's
 * values into fields and calls applyRunRules only while a run outside the stages is active and the
 * player is not dead; applyProgressRules runs each frame and again at a run's end, applyStageRules
 * only on the stage result menu. A row that passes goes through award to unlockChar or
 * unlockTheme, which return at once for an id already unlocked, so a goal that stays met is
 * announced once.
 */
namespace Vornak.Game;

// The goals, in the order they are tested. Several unlocks in one frame are announced in this order.
public sealed partial class unlock
{
    /// <summary>A goal met during a normal run. Bounds are inclusive; -1 for a difficulty, mode or character means any.</summary>
    readonly record struct RunRule(bool theme, int id, int level = 1, int minScore = 0, int maxScore = int.MaxValue,
        int difficulty = -1, int mode = -1, int playingAs = -1, int minOrbs = 0, int minStreak = 0,
        int minSmallJumps = 0, int maxSmallJumps = int.MaxValue);

    /// <summary>
    /// Builds a character rule, so rows name only the limits they need. The values are passed on by
    /// position, so their order must match RunRule's.
    /// </summary>
    static RunRule Char(int id, int level = 1, int minScore = 0, int maxScore = int.MaxValue, int difficulty = -1,
        int mode = -1, int playingAs = -1, int minOrbs = 0, int minStreak = 0, int minSmallJumps = 0,
        int maxSmallJumps = int.MaxValue) =>
        new(false, id, level, minScore, maxScore, difficulty, mode, playingAs, minOrbs, minStreak, minSmallJumps, maxSmallJumps);

    /// <summary>
    /// Char(78, 10, 1, 99, minSmallJumps: 35) reads: level 10 or more, a score from 1 to 99 and at
    /// least 35 small jumps. The rules are tested during play, so this one must be met before the
    /// score reaches 100.
    /// </summary>
    static readonly RunRule[] runRules =
    {
        Char(1, minScore: 10, difficulty: 0), Char(3, minScore: 10, difficulty: 1), Char(5, minScore: 10, difficulty: 2),
        Char(2, minScore: 40, difficulty: 0), Char(4, minScore: 40, difficulty: 1), Char(6, minScore: 40, difficulty: 2),
        new(true, 3, minScore: 200),
        Char(105, minScore: 100, playingAs: 56),
        Char(107, minScore: 80, mode: 1, playingAs: 56),
        Char(82, 12, 150, difficulty: 2, mode: 3),
        Char(84, 12, 300, difficulty: 3),
        Char(80, 11, 70, difficulty: 3, mode: 3),
        Char(77, 10, 300),
        Char(79, 10, 30, difficulty: 3, mode: 2),
        Char(75, 9, 150, difficulty: 3),
        Char(72, 8, 60, difficulty: 1, mode: 3),
        Char(73, 8, 50, difficulty: 2, mode: 3),
        Char(74, 8, 60, difficulty: 3, mode: 1),
        Char(70, 7, 60, difficulty: 0, mode: 3),
        Char(57, 6, 50, difficulty: 3),
        Char(58, 6, 80, difficulty: 2, mode: 1),
        Char(59, 6, 30, maxSmallJumps: 0),
        Char(61, 6, 150, difficulty: 2),
        Char(28, 5, 80, difficulty: 2, mode: 1),
        Char(29, 5, 80, difficulty: 1, mode: 2),
        Char(26, 5, 120, mode: 1),
        Char(21, 4, 50, difficulty: 0, mode: 2),
        Char(22, 4, 40, difficulty: 1, mode: 2),
        Char(23, 4, 30, difficulty: 2, mode: 2),
        Char(24, 4, 80, difficulty: 1, mode: 1),
        Char(15, 3, 80, difficulty: 1), Char(16, 3, 80, difficulty: 2),
        Char(17, 3, 150),
        Char(11, 2, 30, difficulty: 0, mode: 1), Char(12, 2, 30, difficulty: 1, mode: 1), Char(13, 2, 30, difficulty: 2, mode: 1),
        Char(14, 2, 15, maxSmallJumps: 0),
        Char(7, minOrbs: 2),
        Char(8, minStreak: 4),
        Char(81, 11, minOrbs: 6),
        Char(78, 10, 1, 99, minSmallJumps: 35),
        Char(71, 7, minOrbs: 5),
        Char(60, 6, 1, 49, minSmallJumps: 20),
        Char(25, 5, minOrbs: 4),
        Char(19, 3, minStreak: 8),
        Char(18, 3, minOrbs: 3),
    };

    /// <summary>A goal of the player's progress, tested in every menu and run.</summary>
    readonly record struct ProgressRule(bool theme, int id, int level, int minGames);

    /// <summary>
    /// Columns are theme, id, level and minGames, and both limits must hold: character 83 needs
    /// level 12 and 750 games. A minGames of 0 leaves the level alone to decide, as for character
    /// 10.
    /// </summary>
    static readonly ProgressRule[] progressRules =
    {
        new(false, 10, 2, 0),
        new(true, 2, 3, 0),
        new(false, 20, 4, 0),
        new(true, 4, 5, 0),
        new(false, 83, 12, 750),
        new(false, 76, 9, 400),
        new(false, 27, 5, 150),
        new(false, 66, 1, 3),
        new(false, 9, 1, 15),
    };

    /// <summary>A goal of the challenge stages: one stage cleared, or a number of them (stage -1).</summary>
    readonly record struct StageRule(bool theme, int id, int stage, int minCleared);

    /// <summary>
    /// A row with a stage number ignores its last column; a row with -1 uses only that column, so
    /// character 103 needs 20 cleared stages. A -1 row with 0 there would pass at once.
    /// </summary>
    static readonly StageRule[] stageRules =
    {
        new(false, 100, 7, 0),
        new(false, 101, 23, 0),
        new(false, 102, 39, 0),
        new(false, 103, -1, 20),
        new(false, 104, -1, 48),
        new(true, 5, 15, 0),
        new(true, 6, 31, 0),
        new(true, 7, 47, 0),
    };

    void applyRunRules()
    {
        int playing = gameCon.character;
        foreach (var r in runRules)
        {
            if (level < r.level || score < r.minScore || score > r.maxScore) continue;
            // 0 is a difficulty of its own, so only a negative value switches a filter off.
            if (r.difficulty >= 0 && difficulty != r.difficulty) continue;
            if (r.mode >= 0 && gamemode != r.mode) continue;
            if (r.playingAs >= 0 && playing != r.playingAs) continue;
            if (orbs < r.minOrbs || longStreak < r.minStreak) continue;
            if (smallJumps < r.minSmallJumps || smallJumps > r.maxSmallJumps) continue;
            award(r.theme, r.id);
        }
    }

    void applyProgressRules()
    {
        foreach (var r in progressRules)
            if (level >= r.level && gamesPlayed >= r.minGames) award(r.theme, r.id);
    }

    void applyStageRules()
    {
        var cleared = gameCon.clearedStages;
        foreach (var r in stageRules)
            if (r.stage >= 0 ? cleared.Contains(r.stage) : cleared.Count >= r.minCleared) award(r.theme, r.id);
    }

    void award(bool theme, int id)
    {
        // Characters and themes number their ids separately: 3 is both a character and a theme in
        // the run rules.
        if (theme) unlockTheme(id);
        else unlockChar(id);
    }
}
