using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Player;

/// <summary>
/// The floating joystick: a finger put down anywhere outside the UI becomes the stick's centre
/// and its displacement from there is the movement input (x right, y forward, length at most 1).
/// Full deflection is a thirtieth of the screen height in any direction. One component in the
/// scene listens to the touch input; its events and the <see cref="Enabled"/> switch are static
/// so level-ups, reveals and cutscenes can stop the player without finding it.
/// </summary>
public sealed class Controls : Component
{
    /// <summary>Radius of the joystick graphic in UI units.</summary>
    public const float InputRadius = 75.0f;

    /// <summary>Screen-relative drag per unit of input: 2 × 15 gives full input at a thirtieth of the screen.</summary>
    private const float SENSITIVITY = 15f;

    private static bool _enabled = true;

    /// <summary>The current input; raised every frame a valid finger touches.</summary>
    public static event Action<Vector2> OnInputChanged = static _ => { };

    /// <summary>A valid finger went down; its start position in screen pixels.</summary>
    public static event Action<Vector2> OnInputStarted = static _ => { };

    public static event Action OnInputEnded = static () => { };

    /// <summary><see cref="Enabled"/> changed; the new value.</summary>
    public static event Action<bool> OnControlsToggled = static _ => { };

    private TouchInput? _input;
    private float _aspectRatio = (float)Screen.Width / Screen.Height;

    // Fingers that went down over a button never steer, even after sliding off it.
    private readonly List<Finger> _startedOverUi = new(4);

    /// <summary>
    /// The process-wide switch. Turning it off always stops the character (zero input) and hides
    /// the joystick, even when it was already off; the toggle event fires only on a change.
    /// </summary>
    public static new bool Enabled
    {
        get => _enabled;
        set
        {
            if (!value)
            {
                OnInputChanged(Vector2.Zero);
                OnInputEnded();
            }
            if (_enabled == value) return;
            _enabled = value;
            OnControlsToggled(value);
        }
    }

    protected override void Awake() => Attach(TouchInput.Current);

    protected override void Start()
    {
        var camera = Camera.Main;
        _aspectRatio = camera != null ? camera.Aspect : (float)Screen.Width / Screen.Height;
    }

    // The program may hand the game its input after the scene was built (or swap it); follow it.
    protected override void Update()
    {
        if (!ReferenceEquals(_input, TouchInput.Current)) Attach(TouchInput.Current);
    }

    protected override void OnDestroy() => Attach(null);

    private void Attach(TouchInput? input)
    {
        if (_input != null)
        {
            _input.FingerDown -= HandleFingerDown;
            _input.FingerUpdate -= HandleFingerUpdate;
            _input.FingerUp -= HandleFingerUp;
        }
        _startedOverUi.Clear();
        _input = input;
        if (input == null) return;
        input.FingerDown += HandleFingerDown;
        input.FingerUpdate += HandleFingerUpdate;
        input.FingerUp += HandleFingerUp;
    }

    private void HandleFingerDown(Finger finger)
    {
        _startedOverUi.Remove(finger);
        if (UiEventSystem.IsPointerOverUi(finger.StartScreenPosition)) _startedOverUi.Add(finger);
        if (!IsValid(finger)) return;
        OnInputStarted(finger.StartScreenPosition);
    }

    private void HandleFingerUpdate(Finger finger)
    {
        if (!IsValid(finger)) return;
        OnInputChanged(Evaluate(finger.StartScreenPosition, finger.ScreenPosition));
    }

    private void HandleFingerUp(Finger finger)
    {
        bool valid = IsValid(finger);
        _startedOverUi.Remove(finger);
        if (!valid) return;
        OnInputChanged(Vector2.Zero);
        OnInputEnded();
    }

    /// <summary>The input for a drag from <paramref name="start"/> to <paramref name="current"/> (screen pixels, y up).</summary>
    public Vector2 Evaluate(Vector2 start, Vector2 current)
    {
        float w = _input?.Source.ScreenWidth ?? Screen.Width;
        float h = _input?.Source.ScreenHeight ?? Screen.Height;
        float x = _aspectRatio * ((current.X / w - start.X / w) * 2f) * SENSITIVITY;
        float y = ((current.Y / h - start.Y / h) * 2f) * SENSITIVITY;
        float lengthSquared = x * x + y * y;
        if (lengthSquared > 1f)
        {
            float length = MathF.Sqrt(lengthSquared);
            x /= length;
            y /= length;
        }
        return new Vector2(x, y);
    }

    // The touch library lifts a finger out of its list before it reports the lift, so the finger
    // being lifted counts as one of its touches for that report.
    private bool IsValid(Finger finger)
    {
        if (!_enabled || _input == null || _startedOverUi.Contains(finger)) return false;
        return finger.Up || Contains(_input.Fingers, finger);
    }

    private static bool Contains(IReadOnlyList<Finger> fingers, Finger finger)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (ReferenceEquals(fingers[i], finger)) return true;
        return false;
    }

    /// <summary>Back to a fresh process: on, with only the do-nothing listeners.</summary>
    internal static void ResetForNewProcess()
    {
        _enabled = true;
        OnInputChanged = static _ => { };
        OnInputStarted = static _ => { };
        OnInputEnded = static () => { };
        OnControlsToggled = static _ => { };
    }
}
