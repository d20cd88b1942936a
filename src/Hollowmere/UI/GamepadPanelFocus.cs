using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>
/// Lets the gamepad work the heads-up display's panels: while one of <see cref="panels"/> is open,
/// the D-pad moves a visible frame through its pressable buttons in their layout order (down and
/// right forward, up and left back) and A presses the framed one, as a tap would. The frame shows
/// only while a pad is connected. The consent popup, when it shows, comes before every panel; a
/// panel on a canvas of its own (the consent popup, the developer card) gets the frame moved onto
/// that canvas, so it draws over the panel in the panel's own units.
/// </summary>
public sealed class GamepadPanelFocus : Component
{
    private static readonly Color FrameColor = new(1f, 0.82f, 0.2f, 0.5f);

    /// <summary>The panels it works, first open one first (the settings panel, the popups).</summary>
    public readonly List<GameObject> panels = new();

    /// <summary>The frame drawn over the focused button: a rectangle at the canvas's bottom left, moved to the button.</summary>
    public RectTransform? frame;

    private readonly List<UiButton> _buttons = new(16);
    private GameObject? _open;
    private int _focus;

    /// <summary>Whether a panel is open (the world's A waits meanwhile).</summary>
    public bool HasOpenPanel => _open != null;

    public UiButton? Focused => _open != null && _focus < _buttons.Count ? _buttons[_focus] : null;

    protected override void Update()
    {
        var open = FirstOpen();
        if (!ReferenceEquals(open, _open))
        {
            _open = open;
            _buttons.Clear();
            _focus = 0;
            // Collected when the panel opens, not every frame.
            open?.GetComponentsInChildren(_buttons);
            MoveFrameTo(open);
            Step(0);
        }
        // Mouse and touch players see no frame: it shows only while a pad is plugged in.
        if (_open == null || !(GamepadInput.Current?.Source.IsConnected ?? false))
        {
            frame?.GameObject.SetActive(false);
            return;
        }
        if (GamepadInput.Pressed(GamepadButton.DpadDown) || GamepadInput.Pressed(GamepadButton.DpadRight)) Step(1);
        else if (GamepadInput.Pressed(GamepadButton.DpadUp) || GamepadInput.Pressed(GamepadButton.DpadLeft)) Step(-1);
        if (GamepadInput.Pressed(GamepadButton.A)) Focused?.Click();
        PlaceFrame();
    }

    private GameObject? FirstOpen()
    {
        var consent = Publisher.GdprPopup.instance;
        if (consent != null && consent.IsShowing) return consent.GameObject;
        for (int i = 0; i < panels.Count; i++)
            if (panels[i] != null && panels[i].ActiveInHierarchy) return panels[i];
        return null;
    }

    /// <summary>Moves the focus to the next pressable button that way, staying put at either end.</summary>
    private void Step(int direction)
    {
        if (_buttons.Count == 0) return;
        int i = _focus;
        do
        {
            int next = i + (direction == 0 ? 0 : direction);
            if (next < 0 || next >= _buttons.Count) return;
            i = next;
            if (_buttons[i].IsInteractable() && _buttons[i].IsActiveAndEnabled)
            {
                _focus = i;
                return;
            }
            if (direction == 0) direction = 1;
        } while (true);
    }

    /// <summary>The frame becomes the last child of the open panel's canvas.</summary>
    private void MoveFrameTo(GameObject? panel)
    {
        var canvas = panel?.GetComponentInParent<Canvas>();
        if (frame == null || canvas == null) return;
        if (frame.Transform.Parent != canvas.Transform) frame.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        frame.Transform.SetAsLastSibling();
    }

    private void PlaceFrame()
    {
        var focused = Focused;
        var rect = focused?.GetComponent<RectTransform>();
        if (frame == null || rect == null)
        {
            frame?.GameObject.SetActive(false);
            return;
        }
        var r = rect.CanvasRect;
        frame.AnchoredPosition = r.Min - new Vector2(6f, 6f);
        frame.SizeDelta = r.Size + new Vector2(12f, 12f);
        frame.GameObject.SetActive(true);
    }

    /// <summary>The frame as the last child of the canvas, so it draws over the panels.</summary>
    public static RectTransform BuildFrame(Transform canvas)
    {
        var go = new GameObject("GamepadFocus");
        go.Transform.SetParent(canvas, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        var image = go.AddComponent<UiImage>();
        image.Color = FrameColor;
        image.RaycastTarget = false;
        go.SetActive(false);
        return rect;
    }
}
