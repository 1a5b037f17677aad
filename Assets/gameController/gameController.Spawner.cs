using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// Endless runs: every physics tick counts towards the next spike set, which is placed below the screen
// and scrolls up by itself. One tick is always the same wall travel, so a budget is a gap in world units.
public sealed partial class gameController
{
    // The bands of sets, hardest first; the first whose score condition holds is used.
    static readonly int[] bandAll = { 4, 5, 7, 8, 9, 12, 13, 14, 21, 22 };
    static readonly int[] bandHard = { 4, 5, 7, 8, 9, 12, 13, 14, 21 };
    static readonly int[] band100 = { 4, 5, 6, 7, 11, 12, 13, 21 };
    static readonly int[] band80 = { 4, 5, 6, 7, 10, 11, 12, 20 };
    static readonly int[] band60 = { 4, 5, 6, 10, 11, 20 };
    static readonly int[] band45 = { 2, 3, 4, 5, 10 };
    static readonly int[] band25 = { 0, 1, 3, 4 };
    static readonly int[] band15 = { 0, 1, 2, 3 };
    static readonly int[] bandFirst = { 0, 1, 2 };

    public override void OnPhysicsStep()
    {
        if (!gameActive || stageScr.currentStage != -1) return;
        spikeTimer++;
        if (spikeTimer < spikeTimerGoal) return;
        if (lastSet == -1) lastSet = 0;
        else setRandomNumb(bandFor(score, difficulty, gamemode));
        createSpikeSet(nextSet);
        lastSet = nextSet;
    }

    /// <summary>The sets that may come next at this score, difficulty and game mode.</summary>
    public static int[] bandFor(int score, int difficulty, int mode)
    {
        int early = 8 * difficulty;
        // The widest band is kept out of the modes where its last set cannot be read in time.
        if (difficulty >= 1 && score >= 200 - early && GameModes.of(mode).widestBand) return bandAll;
        if (difficulty >= 1 && score >= 125 - early) return bandHard;
        if (score >= 100 - early) return band100;
        if (score >= 80 - early) return band80;
        if (score >= 60 - early) return band60;
        if (score >= 45 - early) return band45;
        if (score >= 25 - early) return band25;
        if (score >= 15 - early) return band15;
        return bandFirst;
    }

    /// <summary>Picks the next set from the band, never the one placed last.</summary>
    public void setRandomNumb(int[] possibleSets)
    {
        setRange.Clear();
        count = 0;
        noOfRange = possibleSets.Length;
        while (count < noOfRange)
        {
            setRange.Add(possibleSets[count]);
            count++;
        }
        int n = count;
        if (setRange.Remove(lastSet)) n = count - 1;
        nextSet = setRange[random.Range(0, n)];
    }

    /// <summary>+1 or -1, evenly: which wall a set leans on.</summary>
    int drawSide() => random.Range(0, 2) == 1 ? 1 : -1;

    /// <summary>The endless sets' file, given by the scene.</summary>
    public TextResource spikeSetsFile;
    /// <summary>The sets by id; null where an id names none.</summary>
    SpikeSet[] spikeSets = Array.Empty<SpikeSet>();

    void readSpikeSets()
    {
        if (spikeSetsFile == null) throw new InvalidOperationException("the scene gives the controller no spikeSetsFile");
        var sets = SpikeSets.read(spikeSetsFile.path, spikeSetsFile.text);
        spikeSets = new SpikeSet[sets.Max(s => s.id) + 1];
        foreach (var s in sets) spikeSets[s.id] = s;
    }

    /// <summary>Places spike set <paramref name="ID"/>; an unknown id places nothing and keeps the last budget.</summary>
    public void createSpikeSet(int ID)
    {
        spikeTimer = 0;
        if ((uint)ID >= (uint)spikeSets.Length || spikeSets[ID] is not { } set) return;
        spikeTimerGoal = set.budget;
        bool belts = GameModes.hasConveyor(gamemode);
        int side = 0, choice = -1;
        foreach (var e in set.entries)
        {
            var f = e.flags;
            if ((f & SetEntryFlags.BeltsOnly) != 0 && !belts) continue;
            if ((f & SetEntryFlags.NoBelts) != 0 && belts) continue;
            if ((f & (SetEntryFlags.ChoiceA | SetEntryFlags.ChoiceB)) != 0)
            {
                if (choice < 0) choice = random.Range(0, 2) == 1 ? 1 : 0;
                if (((f & SetEntryFlags.ChoiceA) != 0) != (choice == 1)) continue;
            }
            float x = e.x;
            if ((f & SetEntryFlags.Sided) != 0)
            {
                if (side == 0) side = drawSide();
                x = side * x;
            }
            switch (e.type)
            {
                case 0: createSpike(e.subtype, x, e.y); break;
                case 1: createOrb(x, e.y); break;
                case 2: createGem(x, e.y); break;
            }
        }
    }

    /// <summary>Clones the spike template here; its kind is set before its start step reads it.</summary>
    public void createSpike(int type, float xPos, float yPos)
    {
        var clone = Instantiate(spike, new Vector3(xPos, yPos, 0f));
        clone.localEulerAngles = Vector3.Zero;
        clone.GetComponent<global::Vornak.Game.spike>().spikeType = type;
    }

    /// <summary>An orb, by chance, on the two easier difficulties and never while a shield runs.</summary>
    public void createOrb(float xPos, float yPos)
    {
        if (difficulty != Difficulties.Easy && difficulty != Difficulties.Normal) return;
        int baseChance = difficulty == Difficulties.Easy ? 5 : 7;
        int bonus = score < 500 ? 0 : score < 1000 ? 2 : 4;
        if (random.Range(1, baseChance + bonus) == 1 && powerTimer == 0f) place(orb, xPos, yPos);
    }

    /// <summary>A gem, by a chance that grows with the score; none below a score of 10.</summary>
    public void createGem(float xPos, float yPos)
    {
        if (score < 10) return;
        int n = score < 30 ? 4 : score < 80 ? 3 : 2;
        if (difficulty == Difficulties.Easy) n++;
        if (random.Range(0, n) == 1) place(gem, xPos, yPos);
    }

    void place(SceneObject template, float xPos, float yPos)
    {
        var clone = Instantiate(template, new Vector3(xPos, yPos, 0f));
        clone.localEulerAngles = Vector3.Zero;
    }

    /// <summary>The picture for a spike sprite number in the current theme.</summary>
    public Sprite getSpikeSprite(int id) => lightSpikeThemes.Contains(theme) ? spikeSprs2[id] : spikeSprs[id];
}
