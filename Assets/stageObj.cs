using Vornak.Platform;

namespace Vornak.Game;

/// <summary>A stage's special object. Only its kind is here so far (0 is the goal), which the character reads on contact; the objects' own behaviour comes with the stages.</summary>
public sealed class stageObj : Behaviour
{
    public int objType;
}
