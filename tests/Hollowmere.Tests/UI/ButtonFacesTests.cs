using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.UI;

/// <summary>Every button the game scene builds, hidden ones included, shows the player what it is.</summary>
public class ButtonFacesTests : GameTest
{
    [Fact]
    public void EveryButtonHasAVisibleLabelOrIconAndNoGraphicHidesBehindAnother()
    {
        LoadGame();
        // Panels and popups set some of their pictures when they first open.
        The.UIGameplay!.OpenSettings();
        The.UIGameplay.rateUsPopup!.AnimateShow(false);
        Runner.Step();
        var buttons = new List<UiButton>();
        Runner.World.Scenes.ActiveScene.FindComponents(buttons, includeInactive: true);
        Assert.NotEmpty(buttons);

        var faceless = new List<string>();
        var hidden = new List<string>();
        var onObject = new List<UiGraphic>();
        foreach (var button in buttons)
        {
            bool face = false;
            foreach (var graphic in button.GameObject.GetComponentsInChildren<UiGraphic>(includeInactive: true))
            {
                // One graphic is drawn per object: a second one on the same object never shows.
                onObject.Clear();
                graphic.GameObject.GetComponents(onObject);
                if (onObject[0] != graphic)
                {
                    hidden.Add($"{Path(graphic.GameObject)} ({graphic.GetType().Name})");
                    continue;
                }
                if (graphic.Color.A <= 0f) continue;
                face |= graphic switch
                {
                    UiText t => !string.IsNullOrWhiteSpace(t.Text),
                    // The button's own plate is a blank card unless it is the icon itself.
                    UiImage i when graphic.GameObject == button.GameObject => i.Sprite is { Name: not ("ui_panel" or "ui_button") },
                    UiImage => true,
                    _ => false,
                };
            }
            if (!face) faceless.Add(Path(button.GameObject));
        }
        Assert.Empty(hidden);
        Assert.Empty(faceless);
    }

    [Fact]
    public void AnOpenedPanelOrPopupCoversThePointers()
    {
        LoadGame();
        var hud = The.UIGameplay!;
        Assert.NotEmpty(The.PointerManager!._pointerMap); // a first game points at a tree
        int Last() => hud.Transform.ChildCount - 1;

        hud.OpenSettings();
        Assert.Equal(Last(), hud.settingsPanel!.Transform.GetSiblingIndex());
        hud.CloseSettings();
        hud.rateUsPopup!.Show();
        Assert.Equal(Last(), hud.rateUsPopup.Transform.GetSiblingIndex());
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
