using Vornak.Platform;

namespace Vornak.Game;

/// <summary>An obstacle. Only its type is here so far, which the character reads on contact; the spike's motion and kinds come with the spawner's work.</summary>
public sealed class spike : Behaviour
{
    public int spikeType;
}
