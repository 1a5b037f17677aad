using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The music player; the controller links it from the scene.</summary>
public sealed class musicController : Behaviour { }
