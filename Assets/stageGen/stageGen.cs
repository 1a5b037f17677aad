using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The challenge-stage loader on "StageController": the stage codes, the packs they form, the stage
/// being played, and turning a code into objects in the scene.
/// </summary>
public sealed partial class stageGen : Behaviour
{
    public int debugSpikeSetToLoad;
    public int currentStage = -1;
    public string[] stages = new string[0];
    public List<int> firstStages = new();
    public List<int> finalStages = new();
    /// <summary>Scene tags of the stage object kinds: spikes, orbs, gems, special objects.</summary>
    public List<string> tags = new();
    public SceneObject spikeObj, orbObj, gemObj;
    /// <summary>Special object templates by subtype; 0 is the goal.</summary>
    public List<SceneObject> miscObjs = new();
    gameController gameCon;
    public musicController musicCon;
    /// <summary>The layout the stage editor play-tests, run again by "Try again"; null while the game's own stages are played.</summary>
    public string playTestCode;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
    }

    /// <summary>Stage <paramref name="id"/>, the next stage (-2) or the current one again (-1); then the stage music and the run.</summary>
    public void loadStageByID(int id)
    {
        if (id >= 0) currentStage = id;
        else if (id == -2) currentStage++;
        if (id != -1) playTestCode = null;

        if (id == -1 && playTestCode != null)
        {
            if (!loadStage(playTestCode)) return;
        }
        else if (id >= -2)
        {
            if (currentStage < 0 || currentStage >= stages.Length)
            {
                log.Error($"stage {currentStage} does not exist (there are {stages.Length}); nothing is loaded");
                return;
            }
            if (!loadStage(stages[currentStage])) return;
        }
        musicCon.setMusicType(true);
        gameCon.startGame(-1);
    }
}
