using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Publisher;

namespace Hollowmere.UI;

/// <summary>
/// The rate-the-app popup. Showing it remembers the cauldron level (the next save stores it);
/// rating marks the app rated and opens the store's dialog; closing leaves it unrated.
/// </summary>
public sealed class UIRateUsPopup : UIPopup
{
    public override void Show()
    {
        SaveController.data.appRateShownAtLevel = The.Cauldron != null ? The.Cauldron.level : 0;
        AnimateShow(true);
    }

    /// <summary>The rate button.</summary>
    public void OnRate()
    {
        SaveController.data.appRated = true;
        Tarnwick.showRatePopup();
        Hide();
    }

    /// <summary>The close button.</summary>
    public void OnClose()
    {
        SaveController.data.appRated = false;
        Hide();
    }
}
