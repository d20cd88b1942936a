/*
 * Builds the consent popup in code, keeps one living copy of it and handles its three buttons.
 * GdprManager.init calls getInstance, then ShowPopup only while no consent is stored, so the popup
 * is built hidden and may stay so. The link buttons go through OpenURL and leave the popup open,
 * while the accept button runs ClickAccept, which records the consent and hides it. Build lays out
 * the tree with the Stretch, Label and Button helpers and connects the clicks.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.UI;
using Hollowmere.Platform;

namespace Hollowmere.Publisher;

/// <summary>
/// The full-screen consent popup: a short text, links to the terms of use and the privacy policy,
/// and an accept button. It is made once per process and survives scene loads.
/// </summary>
public sealed class GdprPopup : Component
{
    public const string OBJECT_NAME = "[GdprPopup]";
    /// <summary>
    /// Does two jobs: it is the key looked up in the localisation table, and the marker OpenURL
    /// compares to pick the fallback page from the build settings.
    /// </summary>
    public const string TERM_OF_USE_KEY = "gdpr_term_of_use_link";
    public const string PRIVACY_POLICY_KEY = "gdpr_privacy_policy_link";

    public static GdprPopup? instance;

    public UiButton? acceptButton;
    public UiButton? termsButton;
    public UiButton? privacyButton;

    public static readonly Template<GdprPopup> Template = new("GdprPopup", Build);

    /// <summary>
    /// Reads the object's own active flag, which ShowPopup sets and ClickAccept clears, so there is
    /// no second state to keep in step.
    /// </summary>
    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>
    /// Reuses the stored popup until it is destroyed; the next call then builds and registers a new
    /// one. The result is still hidden until ShowPopup is called.
    /// </summary>
    public static GdprPopup getInstance()
    {
        if (instance != null && !instance.IsDestroyed) return instance;
        instance = Template.Instantiate();
        instance.GameObject.Name = OBJECT_NAME;
        GameObject.DontDestroyOnLoad(instance.GameObject);
        return instance;
    }

    public void ShowPopup() => GameObject.SetActive(true);

    /// <summary>
    /// Tells the mediation layer first, then stores the answer; the gdprConsent setter saves at
    /// once, so the next init returns without showing the popup. Hiding comes last, so an exception
    /// in either earlier step leaves the popup open.
    /// </summary>
    public void ClickAccept()
    {
        PublisherPlatform.Mediation.SetHasUserConsent(true);
        GdprManager.gdprConsent = true;
        GameObject.SetActive(false);
    }

    /// <summary>Opens a link button's page: its localised address when the table has the key, else the build's page.</summary>
    public static void OpenURL(string url)
    {
        // For "gdpr_term_of_use_link", a table entry wins; without one the build's terms link is
        // used. Text that is neither in the table nor one of the two keys is itself taken as the
        // address.
        string address;
        if (!TarnwickLocalization.NoLocalizationKey(url)) address = TarnwickLocalization.GetLocalizedText(url);
        else if (url == TERM_OF_USE_KEY) address = GdprManager.gdprTermOfUseLink;
        else if (url == PRIVACY_POLICY_KEY) address = GdprManager.gdprPrivacyPolicyLink;
        else address = url;
        // The opener takes only http(s) addresses, so a table entry cannot start a program.
        PlatformServices.Urls.Open(address);
    }

    protected override void OnDestroy()
    {
        // Only the registered popup clears the field, so destroying another copy does not drop the
        // live one.
        if (instance == this) instance = null;
    }

    private static readonly Color Shade = new(0.09f, 0.07f, 0.12f, 0.82f);
    private static readonly Color Card = Color.Hex("#FFF6E8");
    private static readonly Color Ink = Color.Hex("#3B2B45");
    private static readonly Color Accept = Color.Hex("#6BBF59");
    private static readonly Color Link = Color.Hex("#4A7FB5");

    private static GdprPopup Build()
    {
        var root = new GameObject("GdprPopup");
        // Inactive from the start, because init creates the popup even for a player who has
        // already accepted and does not hide it afterwards.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 1000; // above every game screen: nothing else may be touched first
        var popup = root.AddComponent<GdprPopup>();

        var shade = Stretch(canvas.Rect.CreateChild("Shade")).GameObject.AddComponent<UiImage>();
        shade.Color = Shade; // catches every touch behind the card

        var card = canvas.Rect.CreateChild("Card");
        card.SizeDelta = new Vector2(880f, 1040f);
        card.GameObject.AddComponent<UiImage>().Color = Card;

        Label(card, "Title", "gdpr_title", "Before you set sail", 64f, new Vector2(0f, 400f), true);
        Label(card, "Body", "gdpr_body",
            "Hollowmere uses your device's id to measure the game and to show ads that pay for it. Tap Accept to agree to our Terms of Use and Privacy Policy.",
            40f, new Vector2(0f, 130f), false, new Vector2(760f, 380f));

        // The two link buttons sit 400 apart and are 330 wide, which leaves a gap of 70; a wider
        // button or closer positions would eat into it.
        popup.termsButton = Button(card, "TermsOfUse", "gdpr_terms_label", "Terms of Use", Link, new Vector2(-200f, -170f), new Vector2(330f, 110f));
        popup.termsButton.Clicked += () => OpenURL(TERM_OF_USE_KEY);
        popup.privacyButton = Button(card, "PrivacyPolicy", "gdpr_privacy_label", "Privacy Policy", Link, new Vector2(200f, -170f), new Vector2(330f, 110f));
        popup.privacyButton.Clicked += () => OpenURL(PRIVACY_POLICY_KEY);
        popup.acceptButton = Button(card, "Accept", "gdpr_accept_label", "Accept", Accept, new Vector2(0f, -390f), new Vector2(520f, 150f));
        popup.acceptButton.Clicked += popup.ClickAccept;
        return popup;
    }

    private static RectTransform Stretch(RectTransform rect)
    {
        // Anchors on opposite corners with no extra size make the rect follow its parent's size,
        // whatever the screen.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// Without a box the label gets 760 by 100, which suits a single title line; the body passes a
    /// taller one. The text given here is the English wording, and the key goes to the localisation
    /// component.
    /// </summary>
    private static UiText Label(RectTransform parent, string name, string key, string text, float size, Vector2 position, bool bold, Vector2? box = null)
    {
        var rect = parent.CreateChild(name);
        rect.AnchoredPosition = position;
        rect.SizeDelta = box ?? new Vector2(760f, 100f);
        var label = rect.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = Ink;
        label.WordWrap = true;
        label.HorizontalAlign = HorizontalAlign.Center;
        label.VerticalAlign = VerticalAlign.Middle;
        rect.GameObject.AddComponent<TarnwickLocalizationText>().key = key;
        return label;
    }

    private static UiButton Button(RectTransform parent, string name, string key, string text, Color color, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild(name);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        rect.GameObject.AddComponent<UiImage>().Color = color;
        var button = rect.GameObject.AddComponent<UiButton>();
        // The caption's box equals the button's size, so its centred text sits in the middle;
        // Label colours it Ink, hence the change to white next.
        var caption = Label(rect, "Caption", key, text, 40f, Vector2.Zero, true, size);
        caption.Color = Color.White;
        return button;
    }
}
