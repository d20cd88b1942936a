using Hollowmere.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Persistence;
using Hollowmere.Publisher;

namespace Hollowmere.UI;

/// <summary>
/// The rate-the-app popup. Showing it remembers the cauldron level (the next save stores it);
/// rating marks the app rated and opens the store's dialog; closing leaves it unrated.
/// </summary>
public sealed class UIRateUsPopup : UIPopup
{
    public UiButton? rateButton;
    public UiButton? closeButton;

    private bool _answered;

    protected override void Awake()
    {
        if (rateButton != null) rateButton.Clicked += OnRate;
        if (closeButton != null) closeButton.Clicked += OnClose;
    }

    public override void Show()
    {
        SaveController.data.appRateShownAtLevel = The.Cauldron != null ? The.Cauldron.Level : 0;
        _answered = false;
        AnimateShow(true);
    }

    /// <summary>The rate button.</summary>
    public void OnRate()
    {
        // A second tap while the popup shrinks away would open the store's dialog twice.
        if (_answered) return;
        _answered = true;
        SaveController.data.appRated = true;
        Tarnwick.showRatePopup();
        Hide();
    }

    /// <summary>The close button.</summary>
    public void OnClose()
    {
        if (_answered) return;
        _answered = true;
        SaveController.data.appRated = false;
        Hide();
    }
}
