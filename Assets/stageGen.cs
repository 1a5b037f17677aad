using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The challenge-stage loader on "StageController". It holds the stage codes, one per stage.</summary>
public sealed class stageGen : Behaviour
{
    public string[] stages = new string[0];
}
