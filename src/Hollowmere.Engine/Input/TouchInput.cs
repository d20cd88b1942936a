using Hollowmere.Engine.Core;
using System.Numerics;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Input;

/// <summary>
/// Turns the platform's pointer and keys into fingers going down, updating and going up, in
/// screen pixels with y growing upward. The left mouse button is finger 0, real touches keep
/// their ids, and the movement keys drive one synthetic finger (<see cref="KEYS_FINGER"/>) that
/// goes down at <see cref="KeyAnchor"/> and sits a thirtieth of the screen height away from it per
/// axis, so a joystick reads the keys as full deflection and shows where the finger is.
///
/// Only one source steers at a time: the first to go down owns the fingers until all of its
/// fingers are up; the others are ignored meanwhile. <see cref="Poll"/> runs once per frame,
/// before the world's frame, and raises the events from inside it. The mouse and touches are also
/// passed to the UI as pointer down, move and up, so a finger knows whether it started over UI;
/// the keys' finger is not a pointer and never presses buttons. A gamepad's left stick steers the
/// keys' finger too, when no movement key is held, so the stick walks exactly as the keys do.
/// </summary>
public sealed class TouchInput
{
    public const int MOUSE_FINGER = 0;
    public const int KEYS_FINGER = 10;

    private readonly List<Finger> _fingers = new(10);
    private readonly List<Finger> _pool = new(10);
    private FingerSource? _steering;
    private float _time;
    private float _lastPollTime;
    private Vector2 _hoverAt = new(float.NaN, float.NaN);

    public TouchInput(ITouchSource source) => Source = source;

    /// <summary>The input the game reads; set by the program (desktop window, headless tests, autoplay).</summary>
    public static TouchInput? Current { get => World.Current.Service<Slot>().Input; set => World.Current.Service<Slot>().Input = value; }

    // Each world reads its own device.
    private sealed class Slot
    {
        public TouchInput? Input;
    }

    public ITouchSource Source { get; }

    /// <summary>The pad whose left stick also drives the keys' finger; none by default.</summary>
    public GamepadInput? Gamepad { get; set; }

    /// <summary>The movement keys, or the pad's stick when no key is held: x right, y up, length up to about 1.4 (two keys).</summary>
    public Vector2 MoveAxis
    {
        get
        {
            var keys = Source.KeyAxis;
            return keys != Vector2.Zero || Gamepad == null ? keys : Gamepad.Stick;
        }
    }

    /// <summary>Whether fingers are passed to the UI's event system (on by default).</summary>
    public bool RoutesToUi { get; set; } = true;

    /// <summary>The fingers down now (after the last poll).</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    /// <summary>The source that owns the fingers, or null when nothing is down.</summary>
    public FingerSource? Steering => _steering;

    public event Action<Finger>? FingerDown;

    /// <summary>Raised every frame for every finger that is down, including the frame it went down.</summary>
    public event Action<Finger>? FingerUpdate;

    public event Action<Finger>? FingerUp;

    /// <summary>Where the keys' finger goes down: the middle of the lower quarter of the screen.</summary>
    public Vector2 KeyAnchor => new(Source.ScreenWidth * 0.5f, Source.ScreenHeight * 0.25f);

    /// <summary>How far the keys' finger sits from the anchor per pressed axis: a thirtieth of the screen height.</summary>
    public float KeyReach => Source.ScreenHeight / 30f;

    /// <summary>Reads the source and raises the finger events; <paramref name="deltaTime"/> ages the fingers.</summary>
    public void Poll(float deltaTime)
    {
        _time += deltaTime;
        for (int i = 0; i < _fingers.Count; i++)
        {
            _fingers[i].Down = false;
            _fingers[i].LastScreenPosition = _fingers[i].ScreenPosition;
        }

        if (_steering == null || !IsSourceDown(_steering.Value))
        {
            // The owner let go (or nobody owned): release what is left, then let the first source that is down take over.
            LiftAll();
            _steering = FirstSourceDown();
        }

        if (_steering == null) Hover();

        switch (_steering)
        {
            case FingerSource.Mouse:
                Track(FingerSource.Mouse, MOUSE_FINGER, FlipY(Source.MousePosition), null);
                break;
            case FingerSource.Touch:
                PollTouches();
                break;
            case FingerSource.Keys:
                var offset = MoveAxis * KeyReach;
                Track(FingerSource.Keys, KEYS_FINGER, KeyAnchor + offset, KeyAnchor);
                break;
        }
        _lastPollTime = _time;
    }

    private void PollTouches()
    {
        int n = Source.TouchCount;
        for (int i = 0; i < n; i++)
        {
            Source.GetTouch(i, out int id, out var pos);
            Track(FingerSource.Touch, id, FlipY(pos), null);
        }
        // Lift the touches that are gone.
        for (int f = _fingers.Count - 1; f >= 0; f--)
        {
            var finger = _fingers[f];
            bool present = false;
            for (int i = 0; i < n && !present; i++)
            {
                Source.GetTouch(i, out int id, out _);
                present = id == finger.Index && finger.Source == FingerSource.Touch;
            }
            if (!present) Lift(f);
        }
    }

    /// <summary>Updates a finger, putting it down first if it is new (at <paramref name="downAt"/> when given).</summary>
    private void Track(FingerSource source, int index, Vector2 position, Vector2? downAt)
    {
        var finger = Find(source, index);
        if (finger == null)
        {
            finger = Rent();
            finger.Index = index;
            finger.Source = source;
            finger.Age = 0f;
            finger.Down = true;
            finger.Up = false;
            var start = downAt ?? position;
            finger.StartScreenPosition = start;
            finger.ScreenPosition = start;
            finger.LastScreenPosition = start;
            _fingers.Add(finger);
            finger.StartedOverUi = Route(PointerPhase.Down, finger);
            FingerDown?.Invoke(finger);
        }
        else finger.Age += _time - _lastPollTime;
        if (finger.ScreenPosition != position)
        {
            finger.ScreenPosition = position;
            Route(PointerPhase.Move, finger);
        }
        FingerUpdate?.Invoke(finger);
    }

    private void LiftAll()
    {
        for (int f = _fingers.Count - 1; f >= 0; f--) Lift(f);
    }

    private void Lift(int listIndex)
    {
        var finger = _fingers[listIndex];
        _fingers.RemoveAt(listIndex);
        finger.Up = true;
        Route(PointerPhase.Up, finger);
        FingerUp?.Invoke(finger);
        _pool.Add(finger);
    }

    /// <summary>With nothing down, the mouse still moves over the UI, so buttons can show they are under it.</summary>
    private void Hover()
    {
        if (!RoutesToUi) return;
        var at = FlipY(Source.MousePosition);
        if (at == _hoverAt) return;
        _hoverAt = at;
        UiEventSystem.Pointer(PointerPhase.Move, at, 0);
    }

    private bool Route(PointerPhase phase, Finger finger)
    {
        if (!RoutesToUi || finger.Source == FingerSource.Keys) return false;
        int pointer = finger.Source == FingerSource.Mouse ? 0 : 1 + (finger.Index & 0x7FFFFFFF) % (UiEventSystem.MAX_POINTERS - 1);
        return UiEventSystem.Pointer(phase, finger.ScreenPosition, pointer);
    }

    private Finger? Find(FingerSource source, int index)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Index == index && _fingers[i].Source == source) return _fingers[i];
        return null;
    }

    private Finger Rent()
    {
        if (_pool.Count == 0) return new Finger();
        var f = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        return f;
    }

    private bool IsSourceDown(FingerSource source) => source switch
    {
        FingerSource.Mouse => Source.MouseLeftDown,
        FingerSource.Touch => Source.TouchCount > 0,
        _ => MoveAxis != Vector2.Zero,
    };

    private FingerSource? FirstSourceDown()
    {
        // Sources that went down in the same frame: touch, then mouse, then keys.
        if (IsSourceDown(FingerSource.Touch)) return FingerSource.Touch;
        if (IsSourceDown(FingerSource.Mouse)) return FingerSource.Mouse;
        if (IsSourceDown(FingerSource.Keys)) return FingerSource.Keys;
        return null;
    }

    private Vector2 FlipY(Vector2 windowPixels) => new(windowPixels.X, Source.ScreenHeight - windowPixels.Y);
}
