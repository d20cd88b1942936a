/*
 * Builds the demo's widgets in code and then polls the game for what they show. Build creates the
 * canvas, hands the new component its collaborators, and only then makes the panel, buttons and
 * joystick, because those steps hang from the stored root and the closing Refresh reads the
 * cameras and sounds. Clicks go straight to the camera rig and the sounds, and nothing is pushed
 * back: Update reads their state each frame and copies it into labels, tints, the ring and the
 * joystick.
 */
using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Content;

/// <summary>
/// The demo's interface on a 1280×720 screen canvas: a panel of resource counts in rich text
/// with inline icons, a camera button (the same as C), a chime button whose ring refills while
/// the chime cools down (the same as Space), and the joystick that appears where a drag starts,
/// its knob drawn from "_HandlePos". Labels are rewritten only when their numbers change.
/// </summary>
public sealed class DemoHud : Component
{
    private static readonly Color PanelColor = new(0.12f, 0.1f, 0.16f, 0.55f);
    private static readonly Color ButtonColor = Color.Hex("#3B2B45").WithAlpha(0.85f);
    private static readonly Color ButtonHover = Color.Hex("#5A4370").WithAlpha(0.9f);
    private static readonly Color ButtonPressed = Color.Hex("#7B4FA0");
    private static readonly Color RingColor = Color.Hex("#FFE27A");

    /// <summary>
    /// Filled in by Build once AddComponent has returned, so an Awake added to this class could not
    /// use them.
    /// </summary>
    private DemoCameraRig _cameras = null!;
    private DemoSounds _sounds = null!;
    private DemoWalker? _walker;
    private DemoBoxDropper? _boxes;
    private UiText _counts = null!;
    private UiText _cameraLabel = null!;
    private UiImage _cameraBackground = null!, _chimeBackground = null!, _chimeRing = null!;
    private UiButton _cameraButton = null!, _chimeButton = null!;
    private RectTransform _root = null!, _joystickBase = null!;
    private FadeGroup _joystick = null!;
    /// <summary>
    /// Both counts start at -1, which no real count reaches, so the first Refresh writes the text
    /// even when nothing has chimed or dropped.
    /// </summary>
    private int _shownChimes = -1, _shownBoxes = -1;
    private bool _shownOverview;

    public UiButton CameraButton => _cameraButton;
    public UiButton ChimeButton => _chimeButton;
    public UiText Counts => _counts;
    public UiImage ChimeRing => _chimeRing;
    public FadeGroup Joystick => _joystick;

    /// <summary>
    /// Wood and stone are the fixed figures 5 and 3; only boxes and chimes vary. The sprite names
    /// must match those in the resources atlas.
    /// </summary>
    public static string CountsText(int chimes, int boxes) =>
        $"5<sprite=\"{GameIcons.RESOURCES_ATLAS}\" name=\"{GameIcons.RESOURCE_PREFIX}Wood\"><space=0.6em>" +
        $"3<sprite=\"{GameIcons.RESOURCES_ATLAS}\" name=\"{GameIcons.RESOURCE_PREFIX}Stone\"><space=0.6em>" +
        $"{boxes}<size=80%> boxes</size><br><size=70%><color=#FFE27A>{chimes}</color> chimes</size>";

    public static DemoHud Build(DemoCameraRig cameras, DemoSounds sounds, DemoWalker walker, DemoBoxDropper? boxes)
    {
        // The atlases are registered before any widget names one in a sprite tag or through
        // SetSprite.
        IconAtlases.Register();
        var go = new GameObject("HUD");
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT);
        canvas.SortingOrder = 10;
        var hud = go.AddComponent<DemoHud>();
        hud._cameras = cameras;
        hud._sounds = sounds;
        hud._walker = walker;
        hud._boxes = boxes;
        hud._root = canvas.Rect;
        hud.BuildPanel();
        hud.BuildButtons();
        hud.BuildJoystick();
        // Fills both labels now instead of leaving them blank until the first Update; it must
        // follow BuildPanel and BuildButtons, which create them.
        hud.Refresh();
        return hud;
    }

    private void BuildPanel()
    {
        // Anchor and pivot are both the top left corner, so the panel spans 20 to 350 units from
        // the left edge and 64 to 160 below the top.
        var panel = Child(_root, "Resources", new Vector2(0f, 1f), new Vector2(20f, -64f), new Vector2(330f, 96f), new Vector2(0f, 1f));
        var bg = panel.GameObject.AddComponent<UiImage>();
        bg.Color = PanelColor;
        bg.RaycastTarget = false;
        var text = Child(panel, "Counts", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f));
        _counts = text.GameObject.AddComponent<UiText>();
        _counts.FontSize = 34f;
        _counts.VerticalAlign = VerticalAlign.Middle;
        _counts.WordWrap = false;
    }

    private void BuildButtons()
    {
        // Pinned by its bottom right corner, this button covers 24 to 88 units above the bottom
        // edge; the chime button starts at 104, which leaves a gap of 16.
        var cam = Child(_root, "Camera Button", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(230f, 64f), new Vector2(1f, 0f));
        _cameraBackground = cam.GameObject.AddComponent<UiImage>();
        _cameraButton = cam.GameObject.AddComponent<UiButton>();
        _cameraButton.Clicked += () => _cameras.Toggle();
        var label = Child(cam, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, 44f));
        _cameraLabel = label.GameObject.AddComponent<UiText>();
        _cameraLabel.FontSize = 26f;
        _cameraLabel.HorizontalAlign = HorizontalAlign.Center;
        _cameraLabel.VerticalAlign = VerticalAlign.Middle;
        _cameraLabel.WordWrap = false;

        var chime = Child(_root, "Chime Button", new Vector2(1f, 0f), new Vector2(-24f, 104f), new Vector2(84f, 84f), new Vector2(1f, 0f));
        // The ring is the button's own 84-unit image with the 68-unit face laid over its middle,
        // so a band 8 units wide shows at each side.
        _chimeRing = chime.GameObject.AddComponent<UiImage>();
        _chimeRing.Color = RingColor;
        _chimeRing.Type = ImageType.Filled;
        _chimeRing.FillMethod = FillMethod.Radial360;
        _chimeButton = chime.GameObject.AddComponent<UiButton>();
        // Chime refuses while it cools down and its result is dropped here, so an early click does
        // nothing.
        _chimeButton.Clicked += () => _sounds.Chime();
        var inner = Child(chime, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68f, 68f));
        _chimeBackground = inner.GameObject.AddComponent<UiImage>();
        // The face takes no pointer hits, leaving them to the ring image that shares an object
        // with the button.
        _chimeBackground.RaycastTarget = false;
        var icon = Child(inner, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68f, 68f));
        var iconText = icon.GameObject.AddComponent<UiText>();
        iconText.Text = "<size=34>\u2605</size><br><size=15>Space</size>";
        iconText.HorizontalAlign = HorizontalAlign.Center;
        iconText.VerticalAlign = VerticalAlign.Middle;
    }

    private void BuildJoystick()
    {
        var holder = Child(_root, "Joystick", new Vector2(0f, 0f), new Vector2(200f, 200f), new Vector2(150f, 150f));
        _joystick = holder.GameObject.AddComponent<FadeGroup>();
        _joystick.Alpha = 0f;
        // The joystick appears under the finger that steers, so it must not catch that pointer
        // itself.
        _joystick.BlocksRaycasts = false;
        _joystickBase = holder;
        var baseImage = holder.GameObject.AddComponent<UiImage>();
        baseImage.SetSprite(GameIcons.UI_ATLAS, "ui_joystick_base");
        baseImage.RaycastTarget = false;
        // The knob's rect stays centred and as large as the base; its movement comes from the
        // shader global that UpdateJoystick writes.
        var knob = Child(holder, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var knobImage = knob.GameObject.AddComponent<UiImage>();
        knobImage.SetSprite(GameIcons.UI_ATLAS, "ui_joystick_knob");
        knobImage.Material = UiMaterial.JoystickKnob;
        knobImage.RaycastTarget = false;
    }

    protected override void Update()
    {
        Refresh();
        _cameraBackground.Color = Tint(_cameraButton);
        _chimeBackground.Color = Tint(_chimeButton);
        // Readiness rises from 0 to 1 over the cooldown: 0.75 s after a chime it is 0.75 / 1.5,
        // half a ring.
        _chimeRing.FillAmount = _sounds.ChimeReadiness;
        UpdateJoystick();
    }

    private void Refresh()
    {
        int boxes = _boxes?.Dropped ?? 0;
        if (_sounds.Chimes != _shownChimes || boxes != _shownBoxes)
        {
            _shownChimes = _sounds.Chimes;
            _shownBoxes = boxes;
            _counts.Text = CountsText(_shownChimes, boxes);
        }
        // The flag starts false, so a rig that also starts out of the overview would show no
        // difference; the empty-text test forces that first write.
        if (_shownOverview != _cameras.ShowsOverview || _cameraLabel.Text.Length == 0)
        {
            _shownOverview = _cameras.ShowsOverview;
            // The label names the view a click leads to, not the one on screen.
            _cameraLabel.Text = _shownOverview ? "Close view  <color=#FFE27A>C</color>" : "Overview  <color=#FFE27A>C</color>";
        }
    }

    private void UpdateJoystick()
    {
        var finger = _walker?.SteeringFinger;
        // Steering by keys has no place on the screen to show, so it hides the joystick just as no
        // finger does.
        if (finger == null || finger.Source == FingerSource.Keys)
        {
            _joystick.Alpha = 0f;
            ShaderGlobals.SetVector(ShaderGlobals.HANDLE_POS, Vector4.Zero);
            return;
        }
        _joystick.Alpha = 1f;
        // Works from where the drag began, not where the finger is now, so the base stays put as
        // the finger moves. With a root of 1280 by 720, a local start of (-440, -160) becomes
        // (200, 200) from the bottom left. If the conversion fails, the last position stays.
        if (finger.Down && _root.ScreenPointToLocalPoint(finger.StartScreenPosition, out var local))
        {
            // The root's pivot is its centre; the joystick is anchored at the bottom left.
            _joystickBase.AnchoredPosition = local + _root.Size * 0.5f;
        }
        // A finger was found, so the walker cannot be null here.
        var stick = _walker!.Joystick;
        ShaderGlobals.SetVector(ShaderGlobals.HANDLE_POS, new Vector4(stick.X * 0.5f, stick.Y * 0.5f, 0f, 0f));
    }

    /// <summary>
    /// Pressed is tested first, because a pressed button is usually hovered as well.
    /// </summary>
    private static Color Tint(UiButton b) => b.IsPressed ? ButtonPressed : b.IsHovered ? ButtonHover : ButtonColor;

    /// <summary>
    /// Both anchors are the same point, so the size is the rect's real size and the position is the
    /// offset from that point to the pivot, which is the centre when none is given.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = parent.CreateChild(name);
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }
}
