using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Market;

/// <summary>The market's menu screen; its help button opens the catalogue's explanation card.</summary>
public class MarketScreen : MenuScreen
{
    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Market;

    /// <summary>The help button: the explanation card of the building catalogue, with nothing to run when it closes.</summary>
    public void OpenTutorial() => ExplanationCard.ShowExplanationCardPopup(ExplanationType.Gallery, null);
}
