/*
 * Builds the ad countdown panel in code and returns its UIAdDisclaimer already wired to the
 * objects it drives. The tree is a small holder under the HUD, a card inside it, and in the card
 * two siblings of the card's size: the countdown with its label and bar, and the reward label. The
 * holder stays active and carries the component, while the card and the reward start inactive.
 * Build makes a new panel on each call and keeps no reference to it.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;
using Hollowmere.Publisher;

namespace Hollowmere.UI;

/// <summary>
/// The interstitial panel of the heads-up display, below the Cauldron card: a card that counts
/// down "AD IN n" over a filling bar, and after the ad shows the small reward it paid. The card is
/// hidden until a countdown starts.
/// </summary>
public static class AdDisclaimerBuilder
{
    private static readonly Color BarBack = Color.Hex("#E4DCD2");
    private static readonly Color BarFill = Color.Hex("#FFB347");

    public static UIAdDisclaimer Build(Transform hud)
    {
        var holder = new GameObject("AdDisclaimer");
        holder.Transform.SetParent(hud, worldPositionStays: false);
        var rect = holder.AddComponent<RectTransform>();
        // Both anchors sit at the top centre of the HUD, so the -200 offset is measured from the
        // top edge whatever the screen height.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -200f);
        rect.SizeDelta = new Vector2(10f, 10f);

        var card = UiBuild.Child(rect, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 150f));
        UiBuild.Panel(card);
        card.GameObject.SetActive(false);

        var ad = UiBuild.Child(card, "Countdown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 150f));
        var timer = UiBuild.Child(ad, "Timer", new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(260f, 60f));
        var bar = UiBuild.Child(ad, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0f, -34f), new Vector2(240f, 22f));
        bar.GameObject.AddComponent<UiImage>().Color = BarBack;
        // The fill has the bar's own 240 by 22 size, so an amount of 0.5 covers 120 units and 1
        // hides BarBack completely.
        var fill = UiBuild.Child(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 22f));
        var fillImage = fill.GameObject.AddComponent<UiImage>();
        fillImage.Color = BarFill;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;

        var reward = UiBuild.Child(card, "Reward", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 150f));
        var rewardLabel = UiBuild.Child(reward, "Amount", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 140f));
        // Hidden at first because it shares the countdown's centre and size and the two would
        // overlap.
        reward.GameObject.SetActive(false);

        var panel = holder.AddComponent<UIAdDisclaimer>();
        panel.referenceObj = card.GameObject;
        panel.timerText = UiBuild.Label(timer, UIAdDisclaimer.TIMER_PREFIX, 44f);
        panel.slicedFill = fillImage;
        panel.rewardText = UiBuild.Label(rewardLabel, "", 40f);
        panel.rewardText.RichTextEnabled = true;
        panel.rewardText.WordWrap = true;
        panel.adObj = ad.GameObject;
        panel.rewardObj = reward.GameObject;
        return panel;
    }
}
