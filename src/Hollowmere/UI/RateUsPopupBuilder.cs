using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;
using Hollowmere.UI.Animation;

namespace Hollowmere.UI;

/// <summary>
/// The rate-us popup's look: the game dimmed behind a white card with a title, one line, a green
/// Rate button that breathes to draw the eye and a round close button at the card's corner; both
/// buttons shrink under the finger.
/// </summary>
public static class RateUsPopupBuilder
{
    public const string TITLE = "ENJOYING HOLLOWMERE?";
    public const string LINE = "A rating in the store helps the island grow.";
    public const string RATE = "RATE";

    private static readonly Color Dim = new(0.1f, 0.08f, 0.14f, 0.6f);

    public static UIRateUsPopup Build(Transform parent)
    {
        var go = new GameObject("RateUsPopup");
        go.SetActive(false); // shown only when the game asks; fields are wired before it wakes
        go.Transform.SetParent(parent, worldPositionStays: false);
        var root = UiBuild.Stretch(go.AddComponent<RectTransform>());
        var popup = go.AddComponent<UIRateUsPopup>();

        var shade = UiBuild.Stretch(root.CreateChild("Background"));
        popup.background = shade.GameObject.AddComponent<UiImage>();
        popup.background.Color = Dim; // also catches taps meant for the world

        var card = UiBuild.Child(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 330f));
        UiBuild.Panel(card);
        popup.popup = card.GameObject;

        var title = UiBuild.Child(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(480f, 60f));
        UiBuild.Label(title, TITLE, 38f);
        var line = UiBuild.Child(card, "Line", new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(500f, 40f));
        UiBuild.Label(line, LINE, 24f).Bold = false;

        popup.rateButton = RateButton(card);
        popup.closeButton = CloseButton(card);
        return popup;
    }

    private static UiButton RateButton(RectTransform card)
    {
        // The pulse sits on a holder and the press feedback on the face, so the two scales do not fight.
        var holder = UiBuild.Child(card, "Rate", new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(260f, 84f));
        holder.GameObject.AddComponent<YoYoUIButton>();
        var face = UiBuild.Stretch(holder.CreateChild("Face"));
        var image = face.GameObject.AddComponent<UiImage>();
        image.SetSprite(GameIcons.UI_ATLAS, "ui_button");
        image.Type = ImageType.Sliced;
        var button = face.GameObject.AddComponent<UiButton>();
        face.GameObject.AddComponent<UIButtonScaleAnim>();
        UiBuild.ButtonLabel(face, RATE, 36f, Color.White);
        return button;
    }

    private static UiButton CloseButton(RectTransform card)
    {
        var rect = UiBuild.Child(card, "Close", new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(76f, 76f));
        var image = rect.GameObject.AddComponent<UiImage>();
        image.SetSprite(GameIcons.UI_ATLAS, "ui_close");
        var button = rect.GameObject.AddComponent<UiButton>();
        rect.GameObject.AddComponent<UIButtonScaleAnim>();
        return button;
    }
}
