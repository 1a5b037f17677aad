namespace Vornak.Game;

/// <summary>
/// One game mode: the number runs, saves and stage codes hold, where its name sits in
/// <c>gamemodeNames</c>, the level points that open it and what it changes in a run.
/// </summary>
public sealed class GameMode
{
    public int id { get; init; }
    /// <summary>Entry of the mode-name table: its name in share texts, unlock lists and the statistics page.</summary>
    public int nameKey { get; init; }
    /// <summary>Level points that open the mode; 0 means always open.</summary>
    public int unlockLevel { get; init; }
    /// <summary>The notice shown when the level first reaches <see cref="unlockLevel"/>.</summary>
    public int unlockNotice { get; init; }
    /// <summary>The right wall runs down and everything on the right half rides it.</summary>
    public bool conveyor { get; init; }
    /// <summary>The dark overlay covers the run.</summary>
    public bool darkness { get; init; }
    /// <summary>Fog layer, particles and silhouette during the run.</summary>
    public bool fog { get; init; }
    /// <summary>Endless runs reach the widest band of spike sets; kept out where its last set cannot be read in time.</summary>
    public bool widestBand { get; init; }

    public bool isOpenAt(int playerLevel) => playerLevel >= unlockLevel;
}

public static class GameModes
{
    public const int Classic = 0, Conveyor = 1, Darkness = 2, Fog = 3;

    /// <summary>In id order; a mode's id is its index.</summary>
    public static readonly GameMode[] all =
    {
        new() { id = Classic, nameKey = 0, widestBand = true },
        new() { id = Conveyor, nameKey = 1, unlockLevel = 1000, unlockNotice = -1, conveyor = true },
        new() { id = Darkness, nameKey = 2, unlockLevel = 3000, unlockNotice = -3, darkness = true, widestBand = true },
        new() { id = Fog, nameKey = 3, unlockLevel = 4000, unlockNotice = -5, fog = true },
    };

    public static int count => all.Length;

    // A number outside the table (a hand-made stage code) plays as a mode that changes nothing.
    static readonly GameMode unknown = new() { id = -1, nameKey = -1, widestBand = true };

    public static GameMode of(int id) => (uint)id < (uint)all.Length ? all[id] : unknown;

    public static bool hasConveyor(int id) => of(id).conveyor;

    /// <summary>One best score per difficulty of every mode.</summary>
    public static int bestScoreCount => count * Difficulties.count;

    /// <summary>Best scores are filed per difficulty within each mode.</summary>
    public static int bestScoreIndex(int difficulty, int mode) => difficulty + mode * Difficulties.count;
}

public static class Difficulties
{
    public const int Easy = 0, Normal = 1, Hard = 2, Expert = 3;
    public const int count = 4;
    /// <summary>Level points that open Expert, and the notice that says so.</summary>
    public const int expertUnlockLevel = 5000, expertUnlockNotice = -2;

    public static bool isOpenAt(int difficulty, int playerLevel) => difficulty != Expert || playerLevel >= expertUnlockLevel;
}
