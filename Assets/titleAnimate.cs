using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The animated title logo on "title"; the controller links it from the scene.</summary>
public sealed class titleAnimate : Behaviour { }
