using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Player;

/// <summary>
/// Draws the floating joystick: hidden until a finger goes down, then its background sits where
/// the finger went down and the knob follows the input. The knob's offset is also published as
/// the global shader vector "_HandlePos" (half the input: 0.5 reaches the rim), which is what a
/// knob drawn by the joystick's material reads.
/// </summary>
public sealed class UIJoystick : Component
{
    /// <summary>The global shader vector the knob is drawn from.</summary>
    public const string HANDLE_POS_SHADER_PROPERTY_ID = ShaderGlobals.HANDLE_POS;

    /// <summary>The background, moved to the touch point.</summary>
    public RectTransform? joystickBg;

    /// <summary>The knob inside the background; optional when the material draws it.</summary>
    public RectTransform? knob;

    /// <summary>Scales the background's size.</summary>
    public float backgroundRadiusPercent = 1f;

    private FadeGroup? _group;
    private RectTransform? _rect;

    public bool IsShown => _group != null && _group.Alpha > 0f;

    protected override void Awake()
    {
        _group = GameObject.GetOrAddComponent<FadeGroup>();
        _group.Alpha = 0f;
        // The joystick never catches fingers itself: the next finger must reach the world.
        _group.BlocksRaycasts = false;
        _rect = GameObject.GetOrAddComponent<RectTransform>();
        if (joystickBg != null)
        {
            float size = backgroundRadiusPercent * Controls.InputRadius * 2f;
            joystickBg.SizeDelta = new Vector2(size, size);
            joystickBg.AnchorMin = joystickBg.AnchorMax = _rect.Pivot;
        }
    }

    protected override void OnEnable()
    {
        Controls.OnInputStarted += HandleInputStarted;
        Controls.OnInputChanged += HandleInputChanged;
        Controls.OnInputEnded += HandleInputEnded;
    }

    protected override void OnDisable()
    {
        Controls.OnInputStarted -= HandleInputStarted;
        Controls.OnInputChanged -= HandleInputChanged;
        Controls.OnInputEnded -= HandleInputEnded;
    }

    private void HandleInputStarted(Vector2 screenPoint)
    {
        if (_group != null) _group.Alpha = 1f;
        if (_rect == null || joystickBg == null) return;
        if (_rect.ScreenPointToLocalPoint(screenPoint, out var local)) joystickBg.AnchoredPosition = local;
    }

    private void HandleInputChanged(Vector2 input)
    {
        var handle = input * 0.5f;
        ShaderGlobals.SetVector(HANDLE_POS_SHADER_PROPERTY_ID, new Vector4(handle.X, handle.Y, 0f, 0f));
        if (knob != null && joystickBg != null) knob.AnchoredPosition = handle * joystickBg.SizeDelta;
    }

    private void HandleInputEnded()
    {
        if (_group != null) _group.Alpha = 0f;
    }
}
