/*
 * Plays the rate-us popup from start to finish: a real Cauldron level-up opens it and simulated
 * touches answer it. Each test begins with ReachListedLevel, which fills the config and the store,
 * starts the game and steps frames until the popup has opened. PointOn then finds a pixel by
 * raycasting, and Press and Lift send the finger there. Outcomes are read from the popup's
 * objects, from SaveController's data in memory and in the store, and from the desktop native
 * plugin's count of rating dialogs.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using Hollowmere.Persistence;
using Hollowmere.Platform;
using Hollowmere.Publisher;
using Hollowmere.Tests.Buildings;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

/// <summary>The rate-us popup as the player meets it: after a listed cauldron level-up, answered with a finger.</summary>
public class RateUsPopupTests : BuildingTest
{
    /// <summary>
    /// Looked up again on each access, so it works only once StartGame has built the gameplay UI.
    /// </summary>
    private static UIRateUsPopup Popup => The.UIGameplay!.rateUsPopup!;
    private static int RateDialogs => ((DesktopNativePlugin)PublisherPlatform.Native).CountOf("showRatePopup");

    /// <summary>Levels the Cauldron from 1 to 2 through the real intake, with level 2 listed for the popup.</summary>
    private void ReachListedLevel()
    {
        // Config and saves go in before StartGame so that the game starts from them. Reaching
        // level 2 triggers the popup; level 5 is left for the tests that ask a second time.
        Tarnwick.remoteConfig.rate_us_show_on_level = "2,5";
        Store.SetString(LevelSave.KEY, """{"buildingSaves":[{"index":1,"l":1,"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":1}""");
        StartGame();
        // The carried resources must cover the cost of level 2, or the loop below runs out with
        // the Cauldron still at level 1.
        Inventory.wood = 20;
        Inventory.stone = 5;
        EnterArea(The.Cauldron!);
        // Capped at 1800 frames, 30 seconds at 60 frames a second, so a stalled intake ends in
        // failed assertions and not in a hang. IsLevellingUp is waited out too, because Level can
        // read 2 before the level-up has finished.
        for (int i = 0; i < 60 * 30 && (The.Cauldron!.Level < 2 || The.Cauldron.IsLevellingUp); i++) Frame();
        PutPlayer(Away);
        Frame(20); // the popup's fade and pop
    }

    /// <summary>A screen point (pixels, y up) where a finger lands on <paramref name="target"/>.</summary>
    private static Vector2 PointOn(GameObject target)
    {
        // Tries a grid of points 8 pixels apart, from the bottom row up, and returns the first
        // match. A target smaller than 8 pixels can fall between the points.
        for (float y = 4f; y < Screen.Height; y += 8f)
            for (float x = 4f; x < Screen.Width; x += 8f)
            {
                // A hit on a child counts for its ancestors, so touching the label inside a button
                // finds the button. With no hit, t starts as null and the walk is skipped.
                var hit = UiEventSystem.Raycast(new Vector2(x, y));
                for (var t = hit?.Transform; t != null; t = t.Parent)
                    if (t.GameObject == target) return new Vector2(x, y);
            }
        throw new Xunit.Sdk.XunitException($"No point of the screen lands on '{target.Name}'.");
    }

    /// <summary>
    /// The point is searched anew for each tap, so the target must be reachable by a raycast at
    /// that moment or PointOn throws.
    /// </summary>
    private void Tap(GameObject target)
    {
        Press(PointOn(target));
        Lift();
    }

    [Fact]
    public void AListedLevelUpShowsTheWholePopupAndStoresTheLevelItShowedAt()
    {
        ReachListedLevel();
        Assert.True(Popup.GameObject.ActiveSelf);
        Assert.Equal(UIPopup.BACKGROUND_ALPHA, Popup.BackgroundAlpha, 3);
        Assert.Equal(Vector3.One, Popup.popup!.Transform.LocalScale);
        // Over every pointer; only the pad's focus frame draws over the popup.
        var parent = Popup.Transform.Parent!;
        // Passes as well when the popup is the last sibling, since the loop then has nothing to
        // check.
        for (int i = Popup.Transform.GetSiblingIndex() + 1; i < parent.ChildCount; i++)
            Assert.Same(The.UIGameplay!.panelFocus!.frame!.Transform, parent.GetChild(i));
        // Compares the whole array, so an extra text or a changed order fails as well as a changed
        // wording.
        var texts = Popup.GameObject.GetComponentsInChildren<UiText>().Select(t => t.Text).ToArray();
        Assert.Equal([RateUsPopupBuilder.TITLE, RateUsPopupBuilder.LINE, RateUsPopupBuilder.RATE], texts);
        // Nothing in this test calls Save, so the game itself must have written the level to the
        // store.
        Assert.Contains("\"appRateShownAtLevel\":2", Store.GetString(SaveController.SAVE_DATA), StringComparison.Ordinal);

        // The dimmed background takes the taps meant for the world: the player does not walk.
        var feet = Avatar.Transform.Position;
        // Near the lower left corner, as y runs up. The finger stays down for ten frames so that a
        // touch leaking through to the world would have time to move the player.
        Press(new Vector2(60f, 60f));
        Frame(10);
        Lift();
        Assert.Equal(feet, Avatar.Transform.Position);
    }

    [Fact]
    public void TheRateButtonBreathesAndShrinksUnderTheFinger()
    {
        ReachListedLevel();
        var holder = Popup.rateButton!.Transform.Parent!;
        var sizes = new List<float>();
        // Breathing scales the button's parent while the press scales the button itself, so the
        // two effects do not overwrite each other. Half a second of samples is enough to see the
        // size change.
        for (int i = 0; i < 30; i++)
        {
            Frame();
            sizes.Add(holder.LocalScale.X);
        }
        Assert.True(sizes.Max() > 1.02f && sizes.Min() < sizes.Max());

        Press(PointOn(Popup.rateButton.GameObject));
        Frame(10);
        Assert.Equal(0.9f, Popup.rateButton.Transform.LocalScale.X, 2);
        Lift();
        Frame(10);
        Assert.Equal(1f, Popup.rateButton.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void RatingOpensTheStoresDialogOnceAndIsNeverAskedAgain()
    {
        ReachListedLevel();
        var rate = Popup.rateButton!.GameObject;
        // Found once, while the popup is whole. A new search for the second tap could miss the
        // shrinking button and throw.
        var at = PointOn(rate);
        Press(at);
        Lift();
        Press(at); // a second tap while the popup shrinks away
        Lift();

        Assert.Equal(1, RateDialogs);
        Assert.True(SaveController.data.appRated);
        Runner.Run(0.3f);
        Assert.False(Popup.GameObject.ActiveSelf);
        SaveController.Save();
        Assert.Contains("\"appRated\":true", Store.GetString(SaveController.SAVE_DATA), StringComparison.Ordinal);

        // In the closing test the same two steps open the popup, so here it is the rating that
        // holds it back.
        The.Cauldron!.Level = 5;
        GameManager.TryToRateUs();
        Assert.False(Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClosingLeavesTheAppUnratedAndALaterListedLevelAsksAgain()
    {
        ReachListedLevel();
        Tap(Popup.closeButton!.GameObject);

        Assert.Equal(0, RateDialogs);
        Assert.False(SaveController.data.appRated);
        Runner.Run(0.3f);
        Assert.False(Popup.GameObject.ActiveSelf);

        // Level 2 is listed but is also the level the popup was last shown at, so nothing opens.
        // Level 5 is listed and new, so it does.
        GameManager.TryToRateUs(); // the same level again
        Assert.False(Popup.GameObject.ActiveSelf);
        The.Cauldron!.Level = 5;
        GameManager.TryToRateUs();
        Assert.True(Popup.GameObject.ActiveSelf);
        // The popup has to grow before the tap, because PointOn needs a visible area to hit.
        Frame(20);
        Tap(Popup.rateButton!.GameObject);
        Assert.Equal(1, RateDialogs);
    }
}
