using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The animated title logo on "title"; its hidden game arrives with its own work.</summary>
public sealed class titleAnimate : Behaviour
{
    /// <summary>Puts the logo back at rest; nothing moves it yet.</summary>
    public void resetTitle() { }
}
