namespace Vornak.Game;

/// <summary>How a spike moves besides riding the walls.</summary>
public enum SpikeMotion { Rides, Saw, Missile }

/// <summary>Which switch state arms a spike: always, or red while the state is false and yellow while it is true.</summary>
public enum SpikeSwitch { None, Red, Yellow }

/// <summary>The lifetime figure a death by this kind adds to.</summary>
public enum DeathCounter { Spike, SwitchSpike, Sawblade, Missile }

/// <summary>
/// One spike kind, by the number stage codes, sets and the sprite lists use: which of the template's
/// colliders it arms, how it moves, what a death by it counts as, and where the stage editor offers it.
/// </summary>
public sealed class SpikeKind
{
    public int id { get; init; }
    /// <summary>The editor's label; empty for a number that is only another kind's look.</summary>
    public string name { get; init; } = "";
    /// <summary>Index into the spike's colliders; -1 arms none.</summary>
    public int collider { get; init; } = -1;
    public SpikeMotion motion { get; init; }
    public SpikeSwitch switchColour { get; init; }
    public DeathCounter deathCounter { get; init; }
    /// <summary>Where it stands: above 0 on a wall at ±standX, 0 on the centre line.</summary>
    public float standX { get; init; }
    /// <summary>Offered on the stage editor's palette.</summary>
    public bool inPalette { get; init; }
    /// <summary>A missile's speed as a multiple of the walls'.</summary>
    public float missileSpeed { get; init; }
    /// <summary>A missile with the blue flame rather than the orange one.</summary>
    public bool blueFlame { get; init; }

    public bool isSaw => motion == SpikeMotion.Saw;
    public bool isMissile => motion == SpikeMotion.Missile;
    public bool isSwitch => switchColour != SpikeSwitch.None;
    /// <summary>The sprite of a switch spike that is off.</summary>
    public int offSprite => isSwitch ? id + 4 : id;
}

public static class SpikeKinds
{
    const float wallSmall = 1.98f, wallLarge = 1.96f, sawX = 1.68f, missileX = 1.88f;

    /// <summary>In id order; a kind's id is its index. 8 to 11 are only the off looks of the switch spikes.</summary>
    public static readonly SpikeKind[] all =
    {
        new() { id = 0, name = "small spike", collider = 0, standX = wallSmall, inPalette = true },
        new() { id = 1, name = "large spike", collider = 1, standX = wallLarge, inPalette = true },
        new() { id = 2, name = "small centre spike", collider = 2, inPalette = true },
        new() { id = 3, name = "large centre spike", collider = 3, inPalette = true },
        Switch(4, "small red switch spike", 0, SpikeSwitch.Red, wallSmall),
        Switch(5, "large red switch spike", 1, SpikeSwitch.Red, wallLarge),
        Switch(6, "small yellow switch spike", 0, SpikeSwitch.Yellow, wallSmall),
        Switch(7, "large yellow switch spike", 1, SpikeSwitch.Yellow, wallLarge),
        new() { id = 8 }, new() { id = 9 }, new() { id = 10 }, new() { id = 11 },
        new() { id = 12, name = "saw blade", collider = 4, motion = SpikeMotion.Saw, deathCounter = DeathCounter.Sawblade, standX = sawX, inPalette = true },
        Missile(13, "missile", 1.5f, false),
        Missile(14, "fast missile", 1.5f + 0.5f * 0.75f, true),
    };

    static SpikeKind Switch(int id, string name, int collider, SpikeSwitch colour, float x) =>
        new() { id = id, name = name, collider = collider, switchColour = colour, deathCounter = DeathCounter.SwitchSpike, standX = x, inPalette = true };

    static SpikeKind Missile(int id, string name, float speed, bool blue) =>
        new() { id = id, name = name, collider = 5, motion = SpikeMotion.Missile, deathCounter = DeathCounter.Missile, standX = missileX, inPalette = true, missileSpeed = speed, blueFlame = blue };

    // A number outside the table arms nothing and rides the walls like a plain spike.
    static readonly SpikeKind unknown = new() { id = -1 };

    public static SpikeKind of(int id) => (uint)id < (uint)all.Length ? all[id] : unknown;

    /// <summary>Stage codes may name every number of the table, the off looks included.</summary>
    public static bool inStageCodes(int id) => (uint)id < (uint)all.Length;
    public static int highestId => all.Length - 1;

    public static List<int> ids(Func<SpikeKind, bool> which) => all.Where(which).Select(k => k.id).ToList();
}
