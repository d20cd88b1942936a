using System.Globalization;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;
using Hollowmere.Publisher;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>
/// The world-space button above a resource pack: it shows the reward and starts the rewarded ad,
/// or says why it cannot.
/// </summary>
public sealed class UIResourcePackAd : Component
{
    public const string STRING_FORMAT = "{0}<voffset=5><size=52><sprite=\"Resources_Atlas_Overlay\" name=\"{1}\"></size></voffset>";
    public const string AD_NOT_READY = "AD NOT READY, TRY AGAIN";
    public const string NO_INTERNET = "NO INTERNET CONNECTION";

    public UiText? text;
    public UiButton? button;

    private LootElement _rewards;
    private ResourcePack? _pack;

    /// <summary>The last message the button gave instead of an ad.</summary>
    public string LastMessage { get; private set; } = "";

    public LootElement Rewards => _rewards;

    public static readonly Template<UIResourcePackAd> Template = new("ResourcePackAd", Build);

    public void UpdateState(ResourcePack pack, LootElement rewards)
    {
        _pack = pack;
        _rewards = rewards;
        if (text != null)
            text.Text = string.Format(CultureInfo.InvariantCulture, STRING_FORMAT,
                "+" + rewards.amount.ToString(CultureInfo.InvariantCulture), GameResources.GetResourceIconName(rewards.type));
    }

    protected override void OnDisable()
    {
        if (button != null) WorldButtons.Remove(button);
    }

    public void ToggleButton(bool on)
    {
        if (button != null)
        {
            button.Interactable = on;
            // While offered, the gamepad's A can press it too.
            if (on) WorldButtons.Add(button);
            else WorldButtons.Remove(button);
        }
        GameObject.ToggleWithScaleAnim(on, true, 1f);
    }

    public void OnButton()
    {
        string message;
        if (GameUtils.HasConnection())
        {
            if (_pack != null && _pack.IsAdAvailable())
            {
                _pack.PlayAd();
                return;
            }
            message = AD_NOT_READY;
        }
        else message = NO_INTERNET;
        LastMessage = message;
        // Up and towards the camera side, so the message is not hidden behind the button.
        WorldText.SpawnOverlay(message, Transform.Position + Vector3.UnitY - Quat.Forward, default, 5f, "");
    }

    private static readonly Color ButtonColor = Color.Hex("#6BBF59");

    private static UIResourcePackAd Build()
    {
        // The root pops between scale 0 and 1 as the player comes and goes; the canvas below it
        // carries the pixels-to-units scale. Hidden until the player walks up.
        var root = new GameObject("ResourcePackAd");
        root.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        root.Transform.LocalScale = Vector3.Zero;
        root.AddComponent<Content.Billboard>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Rect.SizeDelta = new Vector2(300f, 120f);

        var body = canvas.Rect.CreateChild("Button");
        body.SizeDelta = new Vector2(300f, 120f);
        body.GameObject.AddComponent<UiImage>().Color = ButtonColor;
        var ui = root.AddComponent<UIResourcePackAd>();
        ui.button = body.GameObject.AddComponent<UiButton>();
        ui.button.Clicked += ui.OnButton; // the button is a child: it goes with this object

        var label = body.CreateChild("Label");
        label.SizeDelta = new Vector2(280f, 110f);
        ui.text = label.GameObject.AddComponent<UiText>();
        ui.text.FontSize = 56f;
        ui.text.Bold = true;
        ui.text.RichTextEnabled = true;
        ui.text.Color = Color.White;
        ui.text.HorizontalAlign = HorizontalAlign.Center;
        ui.text.VerticalAlign = VerticalAlign.Middle;
        return ui;
    }
}
