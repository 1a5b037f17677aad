using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The behaviour that scrolls both walls; the controller links it from the scene.</summary>
public sealed class wallMove : Behaviour { }
