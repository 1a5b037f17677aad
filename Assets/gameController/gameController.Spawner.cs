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

    /// <summary>Places spike set <paramref name="ID"/>; an unknown id places nothing and keeps the last budget.</summary>
    public void createSpikeSet(int ID)
    {
        spikeTimer = 0;
        int s;
        switch (ID)
        {
            case 0:
                spikeTimerGoal = 60;
                createSpike(0, -1.98f, -8.66f);
                createOrb(-1f, -8.66f);
                createSpike(0, 1.98f, -8.66f);
                break;
            case 1:
                spikeTimerGoal = 95;
                createSpike(0, 1.98f, -8.66f);
                wallRow(-1.98f, rowHigh);
                break;
            case 2:
                spikeTimerGoal = 95;
                createSpike(0, -1.98f, -8.66f);
                wallRow(1.98f, rowHigh);
                break;
            case 3:
                spikeTimerGoal = 110;
                createSpike(0, -1.98f, -8.66f);
                createSpike(2, 0f, -8.66f);
                createSpike(0, 1.98f, -8.66f);
                createSpike(0, -1.98f, -11.54f);
                createSpike(0, 1.98f, -11.54f);
                createGem(0f, -10f);
                createOrb(1f, -11.54f);
                break;
            case 4:
                spikeTimerGoal = 110;
                createSpike(0, -1.98f, -8.66f);
                createSpike(2, 0f, -8.66f);
                createSpike(0, 1.98f, -8.66f);
                createSpike(0, -1.98f, -11.54f);
                createSpike(2, 0f, -11.54f);
                createSpike(0, 1.98f, -11.54f);
                if (random.Range(0, 2) == 1) createGem(0f, -10f);
                else createOrb(0f, -10f);
                break;
            case 5:
                spikeTimerGoal = 100;
                createOrb(-1f, -7.6f);
                wallStack(-1f);
                createSpike(0, 1.98f, -8.66f);
                createSpike(0, 1.98f, -8.98f);
                createGem(1f, -8.98f);
                break;
            case 6:
                spikeTimerGoal = 100;
                wallStack(1f);
                createSpike(0, -1.98f, -8.66f);
                createSpike(0, -1.98f, -8.98f);
                createGem(-1f, -8.98f);
                break;
            case 7:
                spikeTimerGoal = 140;
                createSpike(2, 0f, GameModes.hasConveyor(gamemode) ? -9.13f : -8.77f);
                wallStack(1f);
                createSpike(0, -1.98f, -8.66f);
                createSpike(1, -1.96f, -9.13f);
                createSpike(0, -1.98f, -12.66f);
                createSpike(1, -1.96f, -13.13f);
                createSpike(1, -1.96f, -13.77f);
                createSpike(0, -1.98f, -14.25f);
                createSpike(0, 1.98f, -12.66f);
                createSpike(0, 1.98f, -12.98f);
                if (random.Range(0, 2) == 1)
                {
                    createGem(1.1f, -13f);
                    createOrb(1f, -7.8f);
                }
                else
                {
                    createGem(1f, -7.8f);
                    createOrb(1.1f, -13f);
                }
                break;
            case 8:
            case 9:
                spikeTimerGoal = 170;
                createSpike(3, 0f, -8.82f);
                createSpike(3, 0f, -9.46f);
                createSpike(3, 0f, -10.1f);
                createSpike(3, 0f, -10.74f);
                createSpike(0, -1.98f, -8.66f);
                createSpike(0, 1.98f, -8.66f);
                createSpike(0, -1.98f, -11.54f);
                createSpike(0, 1.98f, -11.54f);
                float side = ID == 8 ? -1f : 1f;
                createSpike(1, side * 1.96f, -14.13f);
                createSpike(1, side * 1.96f, -14.77f);
                createSpike(0, side * 1.98f, -15.25f);
                createSpike(0, -side * 1.98f, -14.25f);
                break;
            case 10:
                spikeTimerGoal = 140;
                switchStack(4, 5, -1f, stackHigh);
                switchStack(6, 7, 1f, stackHigh);
                s = drawSide();
                createGem(s * 1f, -11.2f);
                createOrb(s * -1f, -11.2f);
                switchStack(4, 5, 1f, stackLow);
                switchStack(6, 7, -1f, stackLow);
                break;
            case 11:
                spikeTimerGoal = 210;
                s = drawSide();
                createSpike(12, s * -1.68f, -8.82f);
                if (random.Range(0, 2) == 1) createOrb(s * 1f, -15.32f);
                else createGem(s * -1f, -16.02f);
                createSpike(12, s * 1.68f, -12.82f);
                createSpike(0, s * -1.98f, -15.86f);
                createSpike(0, s * -1.98f, -16.18f);
                wallRow(s * 1.98f, rowLow);
                break;
            case 12:
                spikeTimerGoal = 200;
                switchColumn(-1f);
                switchColumn(1f);
                s = drawSide();
                createOrb(s * 1f, -13.67f);
                createSpike(1, s * -1.96f, -16.13f);
                createSpike(1, s * -1.96f, -16.77f);
                createSpike(0, s * -1.98f, -17.25f);
                break;
            case 13:
                spikeTimerGoal = 250;
                s = drawSide();
                createSpike(12, s * -1.68f, -8.82f);
                createSpike(12, s * 1.68f, -12.32f);
                createSpike(12, s * -1.68f, -15.82f);
                createSpike(12, s * 1.68f, -19.32f);
                createGem(0f, -17.57f);
                break;
            case 14:
                spikeTimerGoal = 270;
                createSpike(0, -1.98f, -8.66f);
                createSpike(1, -1.96f, -9.13f);
                createSpike(0, 1.98f, -8.66f);
                createSpike(1, 1.96f, -9.13f);
                createSpike(4, -1.98f, -11.66f);
                createSpike(5, -1.96f, -12.13f);
                createSpike(5, -1.96f, -12.77f);
                createSpike(6, 1.98f, -11.66f);
                createSpike(7, 1.96f, -12.13f);
                createSpike(7, 1.96f, -12.77f);
                createSpike(2, 0f, -11.66f);
                createSpike(3, 0f, -12.13f);
                createSpike(3, 0f, -12.77f);
                createSpike(4, 1.98f, -14.16f);
                createSpike(5, 1.96f, -14.63f);
                createSpike(5, 1.96f, -15.27f);
                createSpike(6, -1.98f, -14.16f);
                createSpike(7, -1.96f, -14.63f);
                createSpike(7, -1.96f, -15.27f);
                createSpike(2, 0f, -14.16f);
                s = drawSide();
                createSpike(12, s * -1.68f, -17.32f);
                createGem(0f, -19.07f);
                createSpike(12, s * 1.68f, -20.52f);
                break;
            case 20:
                spikeTimerGoal = 150;
                wallPairs();
                createSpike(13, -1.88f, -12.18f);
                createSpike(13, 1.88f, -12.18f);
                createSpike(2, 0f, -12.18f);
                createGem(0f, -8.02f);
                break;
            case 21:
                spikeTimerGoal = 210;
                createSpike(0, -1.98f, -8.66f);
                createSpike(1, -1.96f, -9.14f);
                createSpike(0, 1.98f, -8.66f);
                createSpike(1, 1.96f, -9.14f);
                s = drawSide();
                createSpike(13, s * -1.88f, -12.059999f);
                createSpike(13, s * -1.88f, -13.11f);
                createSpike(1, s * 1.96f, -11.639999f);
                createSpike(13, s * 1.88f, -16.06f);
                createGem(s * 1f, -8.98f);
                break;
            case 22:
                spikeTimerGoal = 320;
                wallPairs();
                createSpike(14, -1.88f, -11.86f);
                createSpike(14, 1.88f, -11.86f);
                createSpike(2, 0f, -11.86f);
                createSpike(14, -1.88f, -14.74f);
                createSpike(14, 1.88f, -14.74f);
                createSpike(2, 0f, -14.74f);
                s = drawSide();
                createSpike(13, s * -1.88f, -20.92f);
                createSpike(13, s * -1.88f, -21.97f);
                createSpike(13, s * -1.88f, -23.02f);
                createSpike(14, s * 1.88f, -18.22f);
                createOrb(0f, -19.269999f);
                createGem(0f, -8.02f);
                break;
        }
    }

    static readonly float[] rowHigh = { -8.98f, -9.3f, -9.62f, -9.94f, -10.26f, -10.58f };
    static readonly float[] rowLow = { -13.88f, -14.2f, -14.52f, -14.84f, -15.16f, -15.48f };

    /// <summary>Six small spikes close together down one wall.</summary>
    void wallRow(float x, float[] heights)
    {
        for (int i = 0; i < heights.Length; i++) createSpike(0, x, heights[i]);
    }

    /// <summary>Small, two large, small down one wall (side -1 is the left).</summary>
    void wallStack(float side)
    {
        createSpike(0, side * 1.98f, -8.66f);
        createSpike(1, side * 1.96f, -9.13f);
        createSpike(1, side * 1.96f, -9.77f);
        createSpike(0, side * 1.98f, -10.25f);
    }

    static readonly float[] stackHigh = { -8.66f, -9.13f, -9.77f, -10.25f };
    static readonly float[] stackLow = { -12.16f, -12.63f, -13.27f, -13.75f };

    /// <summary>Small, two large, small switch spikes of one colour down one wall.</summary>
    void switchStack(int small, int large, float side, float[] heights)
    {
        createSpike(small, side * 1.98f, heights[0]);
        createSpike(large, side * 1.96f, heights[1]);
        createSpike(large, side * 1.96f, heights[2]);
        createSpike(small, side * 1.98f, heights[3]);
    }

    static readonly int[] columnTypes = { 4, 5, 5, 5, 6, 7, 7, 7, 5, 5, 5 };
    static readonly float[] columnHeights = { -8.66f, -9.13f, -9.77f, -10.41f, -10.93f, -11.4f, -12.040001f, -12.68f, -13.67f, -14.31f, -14.95f };

    void switchColumn(float side)
    {
        for (int i = 0; i < columnTypes.Length; i++)
        {
            int type = columnTypes[i];
            createSpike(type, side * (type is 4 or 6 ? 1.98f : 1.96f), columnHeights[i]);
        }
    }

    /// <summary>Two small spikes on each wall at the top of a set.</summary>
    void wallPairs()
    {
        createSpike(0, -1.98f, -8.66f);
        createSpike(0, -1.98f, -8.98f);
        createSpike(0, 1.98f, -8.66f);
        createSpike(0, 1.98f, -8.98f);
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
