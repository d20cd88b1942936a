/*
 * Builds the settings screen in code as one inactive object and returns its UISettingsPanel with
 * the switches, their two sprites, the version label and the back button assigned. Build lays down
 * the full-size shade, puts the card on it, then calls Row for each switch and Sprite for the
 * switch pictures. The object is still inactive on return, so the caller has to activate it to
 * show the panel.
 */
using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>The settings panel's look: a white rounded card with four labelled switches, the version and a back button.</summary>
public static class SettingsPanelBuilder
{
    public static UISettingsPanel Build(Transform parent)
    {
        var go = new GameObject("Settings");
        go.SetActive(false); // fields are wired before anything wakes
        go.Transform.SetParent(parent, worldPositionStays: false);
        var root = go.AddComponent<RectTransform>();
        // Anchors on the parent's opposite corners with no extra size make the shade cover the
        // parent whatever its size.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var shade = go.AddComponent<UiImage>();
        shade.Color = new Color(0.1f, 0.08f, 0.14f, 0.45f); // also catches taps meant for the world

        var card = UiBuild.Child(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 520f));
        UiBuild.Panel(card);

        var title = UiBuild.Child(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(400f, 60f));
        UiBuild.Label(title, "SETTINGS", 40f);

        var panel = go.AddComponent<UISettingsPanel>();
        // Both sprites are looked up once, here, so the UI atlas has to be in the library before
        // Build runs.
        panel.toggleActiveSprite = Sprite("ui_toggle_on");
        panel.toggleInactiveSprite = Sprite("ui_toggle_off");
        panel.musicToggle = Row(card, "MUSIC", 0);
        panel.soundToggle = Row(card, "SOUNDS", 1);
        panel.hapticsToggle = Row(card, "HAPTICS", 2);
        panel.qualityToggle = Row(card, "HIGH QUALITY", 3);

        var version = UiBuild.Child(card, "Version", new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(400f, 30f));
        panel.buildVersionLabel = UiBuild.Label(version, "", 20f);

        var back = UiBuild.Child(card, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(220f, 70f));
        var backImage = back.GameObject.AddComponent<UiImage>();
        backImage.SetSprite(GameIcons.UI_ATLAS, "ui_button");
        backImage.Type = ImageType.Sliced;
        panel.backButton = back.GameObject.AddComponent<UiButton>();
        UiBuild.ButtonLabel(back, "BACK", 32f, Color.White);
        return panel;
    }

    private static UiToggle Row(RectTransform card, string caption, int index)
    {
        // Measured down from the card's top edge: index 0 gives -130 and index 3 gives -364.
        // Caption and switch share this y, which keeps them level.
        float y = -130f - index * 78f;
        var label = UiBuild.Child(card, caption, new Vector2(0f, 1f), new Vector2(150f, y), new Vector2(240f, 56f));
        UiBuild.Label(label, caption, 28f).HorizontalAlign = HorizontalAlign.Left;
        var switchRect = UiBuild.Child(card, caption + " Switch", new Vector2(1f, 1f), new Vector2(-90f, y), new Vector2(110f, 110f));
        // No sprite is set here; the panel holds the on and off pictures, and the toggle only
        // learns which image is its target.
        var image = switchRect.GameObject.AddComponent<UiImage>();
        var toggle = switchRect.GameObject.AddComponent<UiToggle>();
        toggle.TargetImage = image;
        return toggle;
    }

    /// <summary>
    /// Gives null when the library has no such atlas, so the build still completes with that sprite
    /// field empty.
    /// </summary>
    private static UiSprite? Sprite(string name) =>
        SpriteAtlasLibrary.TryGet(GameIcons.UI_ATLAS, out var atlas) ? atlas.Get(name) : null;
}
