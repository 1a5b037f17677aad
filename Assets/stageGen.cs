using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The challenge-stage loader on "StageController": the stage codes and the packs they form.</summary>
public sealed class stageGen : Behaviour
{
    public string[] stages = new string[0];
    public int currentStage = -1;
    public List<int> firstStages = new();
    public List<int> finalStages = new();
}
