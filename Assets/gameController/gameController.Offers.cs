using Vornak.Platform;

namespace Vornak.Game;

// The game-over offers tell what they cost or bring beside their icons, so no press is needed to learn it.
public sealed partial class gameController
{
    public UIText shieldPriceText, superShieldPriceText, doubleGemsText;

    /// <summary>Written as a run settles: the prices are fixed and the run's gems no longer change.</summary>
    void showOfferLabels()
    {
        shieldPriceText.text = IntText.Of(shieldCost);
        superShieldPriceText.text = IntText.Of(superShieldCost);
        doubleGemsText.text = "+" + IntText.Of(tempGems);
    }
}
