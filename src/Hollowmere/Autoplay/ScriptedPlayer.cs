using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using Hollowmere.Player;
using Hollowmere.Resources;

namespace Hollowmere.Autoplay;

/// <summary>
/// The autoplay bot's hands. It plays only through a scripted touch source, so everything it does
/// reaches the game as the finger events a player makes: it steers the floating joystick towards a
/// point (stepping aside when something stands in the way), taps buttons on the screen or over
/// the world, and waits for the game to get somewhere.
/// Steps run one after another; a step that does not finish in its time stops the script and names
/// itself in <see cref="Failure"/>. Call <see cref="Update"/> once per frame before the touch input
/// is read.
/// </summary>
public sealed partial class ScriptedPlayer
{
    /// <summary>The finger that steers; taps use another so a walk and a tap never share one.</summary>
    public const int STEER_FINGER = 1;
    public const int TAP_FINGER = 2;

    /// <summary>Where the steering finger goes down, as fractions of the screen (y up): low in the middle, clear of the HUD.</summary>
    public static readonly Vector2 SteerAnchor = new(0.5f, 0.3f);

    /// <summary>
    /// Other places for the steering finger, tried in turn when a button or a bubble over the world
    /// covers the first: a drag that starts on a button does not walk.
    /// </summary>
    private static readonly Vector2[] SteerAnchors = [SteerAnchor, new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.5f, 0.15f), new(0.2f, 0.15f), new(0.8f, 0.15f), new(0.5f, 0.45f)];

    /// <summary>Steering at full deflection is a thirtieth of the screen height; a little more keeps it saturated.</summary>
    public const float FULL_DEFLECTION_SCREENS = 1f / 24f;

    /// <summary>Within this distance of a walk's target the bot eases the stick, so it does not overshoot.</summary>
    public const float SLOW_DOWN_DISTANCE = 1.5f;
    public const float MIN_DEFLECTION = 0.3f;

    public const float DEFAULT_TIMEOUT = 60f;

    /// <summary>A walk that gets no nearer for this long is blocked (a wall, a house) and steps aside.</summary>
    public const float STUCK_TIME = 0.6f;
    public const float STUCK_PROGRESS = 0.1f;
    public const float SIDESTEP_TIME = 0.7f;
    public const float LANDED_ON_UI_TIME = 0.3f;

    private readonly Queue<Step> _steps = new();
    private Step? _current;
    private float _stepTime;
    private bool _steering;
    private Vector2 _anchor;
    private float _lastDelta;

    public ScriptedPlayer(ScriptedTouchSource touch) => Touch = touch;

    public ScriptedTouchSource Touch { get; }

    /// <summary>No step is running or waiting.</summary>
    public bool IsIdle => _current == null && _steps.Count == 0;

    /// <summary>The step running now, in words, or null.</summary>
    public string? CurrentStep => _current?.What;

    /// <summary>What went wrong, or null: the step that ran out of time, and its time.</summary>
    public string? Failure { get; private set; }

    /// <summary>Where the player's avatar stands, or null when the scene has none.</summary>
    public static Vector3? AvatarPosition => The.Player?.character?.Transform.Position;

    // ---- the script ---------------------------------------------------------------------------

    /// <summary>Steers until the avatar stands within <paramref name="within"/> of <paramref name="point"/> (on the ground plane), then lets go.</summary>
    public ScriptedPlayer WalkTo(Vector3 point, float within = 0.4f, float timeout = DEFAULT_TIMEOUT) =>
        Add(new Walk(() => point, within, $"walk to ({point.X:0.#}, {point.Z:0.#})"), timeout);

    /// <summary>As <see cref="WalkTo(Vector3, float, float)"/>, towards a point read again every frame (a follower that moves).</summary>
    public ScriptedPlayer WalkTo(Func<Vector3?> point, float within, string what, float timeout = DEFAULT_TIMEOUT) =>
        Add(new Walk(point, within, "walk to " + what), timeout);

    /// <summary>
    /// Walks up to the nearest animal that nobody carries and stands by it until it is lifted onto
    /// the head; an animal that wanders off is followed.
    /// </summary>
    public ScriptedPlayer PickUpAnimal(float timeout = DEFAULT_TIMEOUT) => Add(new Fetch(), timeout);

    /// <summary>Carries the animal on the head into the area at <paramref name="point"/> and waits there until it has been taken.</summary>
    public ScriptedPlayer DeliverAnimalTo(Vector3 point, string what, float timeout = DEFAULT_TIMEOUT) =>
        WalkTo(point, 0.6f, timeout).WaitUntil(() => !IsCarrying, "the animal is taken at " + what, timeout);

    /// <summary>Whether the avatar carries something on its head.</summary>
    public static bool IsCarrying => The.Player?.character?.Picker?.IsCarrying ?? false;

    /// <summary>Stands still until the condition holds.</summary>
    public ScriptedPlayer WaitUntil(Func<bool> condition, string what, float timeout = DEFAULT_TIMEOUT) =>
        Add(new WaitFor(condition, "wait until " + what), timeout);

    /// <summary>Stands still for a while.</summary>
    public ScriptedPlayer Wait(float seconds) => Add(new Pause(seconds), seconds + 1f);

    /// <summary>Taps a screen point (pixels, y up): the finger goes down one frame and up the next.</summary>
    public ScriptedPlayer Tap(Func<Vector2?> screenPoint, string what, float timeout = DEFAULT_TIMEOUT) =>
        Add(new TapStep(screenPoint, "tap " + what), timeout);

    /// <summary>Taps whatever stands at a world point, seen through the main camera (a button floating over a building).</summary>
    public ScriptedPlayer TapWorld(Func<Vector3?> worldPoint, string what, float timeout = DEFAULT_TIMEOUT) =>
        Tap(() => worldPoint() is { } p ? ToScreen(p) : null, what, timeout);

    /// <summary>Taps the middle of a UI element, on the screen or on a canvas floating in the world; waits while it is hidden.</summary>
    public ScriptedPlayer TapUi(Func<RectTransform?> element, string what, float timeout = DEFAULT_TIMEOUT) =>
        Tap(() => element() is { } rect && rect.GameObject.ActiveInHierarchy ? UiToScreen(rect) : null, what, timeout);

    /// <summary>Runs some code between steps (check something, change the plan).</summary>
    public ScriptedPlayer Do(Action action) => Add(new Run(action), 1f);

    /// <summary>Forgets a failure, so the script can be given new steps after it.</summary>
    public void ClearFailure() => Failure = null;

    /// <summary>Drops every step and lifts every finger.</summary>
    public void Cancel()
    {
        _steps.Clear();
        _current = null;
        ReleaseSteer();
        Touch.LiftTouch(TAP_FINGER);
    }

    private ScriptedPlayer Add(Step step, float timeout)
    {
        step.Timeout = timeout;
        _steps.Enqueue(step);
        return this;
    }

    // ---- running ------------------------------------------------------------------------------

    /// <summary>One frame of the script; <paramref name="deltaTime"/> is the frame's game time.</summary>
    public void Update(float deltaTime)
    {
        if (_current == null)
        {
            if (_steps.Count == 0) return;
            _current = _steps.Dequeue();
            _stepTime = 0f;
        }
        _stepTime += deltaTime;
        _lastDelta = deltaTime;
        if (_current.Tick(this))
        {
            _current = null;
            return;
        }
        if (_stepTime < _current.Timeout) return;
        Failure = $"{_current.What}: not done after {_current.Timeout:0.#} s";
        Cancel();
    }

    /// <summary>Holds the stick at <paramref name="input"/> (x right, y forward, length up to 1).</summary>
    private void Steer(Vector2 input)
    {
        if (!_steering)
        {
            // The stick's centre is where the finger lands; it has to land before it can lean.
            _anchor = FreeAnchor();
            Touch.SetTouch(STEER_FINGER, ToWindow(_anchor));
            _steering = true;
            return;
        }
        Touch.SetTouch(STEER_FINGER, ToWindow(_anchor + input * Touch.ScreenHeight * FULL_DEFLECTION_SCREENS));
    }

    private Vector2 FreeAnchor()
    {
        var size = new Vector2(Touch.ScreenWidth, Touch.ScreenHeight);
        foreach (var a in SteerAnchors)
            if (!UiEventSystem.IsPointerOverUi(a * size)) return a * size;
        return SteerAnchor * size;
    }

    private void ReleaseSteer()
    {
        if (!_steering) return;
        Touch.LiftTouch(STEER_FINGER);
        _steering = false;
    }

    private Vector2 ToWindow(Vector2 screen) => new(screen.X, Touch.ScreenHeight - screen.Y);

    /// <summary>Where on the screen the element can be tapped: its middle, or another part of it when something over it (the HUD) covers the middle.</summary>
    private static Vector2? UiToScreen(RectTransform rect)
    {
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        var r = rect.CanvasRect;
        Vector2? first = null;
        foreach (var f in TapSpots)
        {
            var local = new Vector2(r.X + r.Width * f.X, r.Y + r.Height * f.Y);
            var p = canvas.RenderMode == CanvasRenderMode.ScreenSpace ? OnScreen(local * canvas.ScaleFactor) : ToScreen(canvas.CanvasToWorld(local));
            if (p == null) continue;
            first ??= p;
            if (UiEventSystem.Raycast(p.Value) is { } hit && hit.Transform.IsChildOf(rect.Transform)) return p;
        }
        return first;
    }

    /// <summary>Points of an element tried for a tap, as fractions of its rectangle: the middle first.</summary>
    private static readonly Vector2[] TapSpots = [new(0.5f, 0.5f), new(0.5f, 0.25f), new(0.5f, 0.1f), new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.5f, 0.75f)];

    private static Vector2? ToScreen(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera == null) return null;
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= 0f) return null;
        return OnScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>A point off the screen cannot be tapped: null until it comes into view.</summary>
    private static Vector2? OnScreen(Vector2 p)
    {
        if (p.X < 0f || p.Y < 0f || p.X >= Engine.Rendering.Screen.Width || p.Y >= Engine.Rendering.Screen.Height) return null;
        return p;
    }
}
