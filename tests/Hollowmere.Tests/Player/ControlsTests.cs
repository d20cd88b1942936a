/*
 * Checks how Controls turns a finger, the movement keys or a gamepad stick into input vectors with
 * start and end signals, and how UIJoystick draws them. The constructor adds a Controls component,
 * hooks recorders to its static events and runs a frame; each test then drives an input and
 * compares the recorded lists. Press, DragTo and Lift have taken effect when they return, so the
 * lists are read straight after. Keys and pad need a Frame, and the pad a Poll before it.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using Hollowmere.Player;

namespace Hollowmere.Tests.Player;

public class ControlsTests : PlayerTest
{
    private readonly List<Vector2> _inputs = new();
    private readonly List<Vector2> _starts = new();
    private readonly List<bool> _toggles = new();
    private int _ends;

    public ControlsTests()
    {
        new GameObject("Controls", Runner.World).AddComponent<Controls>();
        // Hooked up before the first frame, which must publish no start: several tests compare the
        // whole list of starts, not just its last entry.
        Controls.OnInputChanged += _inputs.Add;
        Controls.OnInputStarted += _starts.Add;
        Controls.OnInputEnded += () => _ends++;
        Controls.OnControlsToggled += _toggles.Add;
        Frame();
    }

    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// The input is the drag divided by a thirtieth of the height, cut to length 1. A sixtieth
    /// gives 0.5, a fifth would give 6 and becomes 1, and a thirtieth on both axes gives (1, 1),
    /// scaled to 0.7071 each.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 60f, 0f, 0.5f)]
    [InlineData(0f, 1f / 30f, 0f, 1f)]
    [InlineData(0f, 1f / 5f, 0f, 1f)]
    [InlineData(0f, -1f / 60f, 0f, -0.5f)]
    [InlineData(1f / 60f, 0f, 0.5f, 0f)]
    [InlineData(-1f / 20f, 0f, -1f, 0f)]
    [InlineData(1f / 30f, 1f / 30f, 0.7071f, 0.7071f)]
    public void DragFromTheTouchPointGivesInputInThirtiethsOfTheScreenHeight(float dxOfHeight, float dyOfHeight, float x, float y)
    {
        Press(Centre);
        DragTo(Centre + new Vector2(dxOfHeight, dyOfHeight) * H);

        var input = _inputs[^1];
        Assert.Equal(x, input.X, 3);
        Assert.Equal(y, input.Y, 3);
        Assert.True(input.Length() <= 1.0001f);
        // One start only, at the point first touched and not where the drag went.
        Assert.Equal([Centre], _starts);
    }

    /// <summary>
    /// Diagonal keys are scaled to length 1, so (1, 1) arrives as 0.7071 on each axis and is no
    /// faster than a single key.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1f)]
    public void TheMovementKeysGiveFullDeflection(float x, float y)
    {
        Touch.KeyAxis = new Vector2(x, y);
        Frame();
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, _inputs[^1].X, 3);
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)).Y, _inputs[^1].Y, 3);
    }

    /// <summary>Holds the keys, then the pad's stick, for the same frames; the joystick hears the same vectors, starts and ends.</summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, -1f, -0.7071f, -0.7071f)]
    [InlineData(1f, 1f, 1f, 1f)] // a square gate reports more than full in the corner
    [InlineData(0f, -1f, 0.05f, -1f)] // slightly off the axis: close to the key's straight line
    public void TheGamepadStickGivesTheSameJoystickVectorsAsTheEquivalentKeys(float keyX, float keyY, float stickX, float stickY)
    {
        var pad = new Engine.Input.GamepadInput(new Engine.Input.ScriptedGamepadSource());
        Input.Gamepad = pad;
        var source = (Engine.Input.ScriptedGamepadSource)pad.Source;

        (Vector2[] Inputs, Vector2[] Starts, int Ends) Hold(Action down, Action up)
        {
            _inputs.Clear();
            _starts.Clear();
            _ends = 0;
            down();
            for (int i = 0; i < 4; i++) { pad.Poll(); Frame(); }
            up();
            pad.Poll();
            Frame();
            // Copies are needed because the next call clears the same lists.
            return (_inputs.ToArray(), _starts.ToArray(), _ends);
        }

        var keys = Hold(() => Touch.KeyAxis = new Vector2(keyX, keyY), () => Touch.KeyAxis = Vector2.Zero);
        var stick = Hold(() => source.LeftStick = new Vector2(stickX, stickY), () => source.LeftStick = Vector2.Zero);

        Assert.Equal(keys.Starts, stick.Starts);
        Assert.Equal(keys.Ends, stick.Ends);
        Assert.Equal(1, stick.Ends);
        Assert.Equal(keys.Inputs.Length, stick.Inputs.Length);
        // A stick at (0.05, -1) points about 0.05 away from the key's (0, -1), which the wider
        // limit allows for; the other cases must match to 0.001.
        float tolerance = stickX == 0.05f ? 0.08f : 0.001f;
        for (int i = 0; i < keys.Inputs.Length; i++)
            Assert.True(Vector2.Distance(keys.Inputs[i], stick.Inputs[i]) <= tolerance, $"frame {i}: keys {keys.Inputs[i]}, stick {stick.Inputs[i]}");
        Assert.Equal(Vector2.Zero, stick.Inputs[^1]);
    }

    /// <summary>
    /// Deflection is rescaled from the edge of the dead zone. The cases fit an edge at 0.2: (0.6 -
    /// 0.2) / (1 - 0.2) = 0.5, while 0.15 lies inside and gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f)] // resting a little off centre: no walking at all
    [InlineData(0.6f, 0f, 0.5f)] // halfway past the dead zone: half speed
    [InlineData(0f, -1f, -1f)]
    public void ThePadStickWalksInProportionPastItsDeadZone(float stickX, float stickY, float expectedAlong)
    {
        var source = new Engine.Input.ScriptedGamepadSource { LeftStick = new Vector2(stickX, stickY) };
        var pad = new Engine.Input.GamepadInput(source);
        Input.Gamepad = pad;
        pad.Poll();
        Frame();

        // Reads the axis that was pushed, and counts an empty list as zero because a resting stick
        // may publish nothing.
        var along = stickX != 0f ? (_inputs.Count > 0 ? _inputs[^1].X : 0f) : (_inputs.Count > 0 ? _inputs[^1].Y : 0f);
        Assert.Equal(expectedAlong, along, 3);
        if (expectedAlong == 0f) Assert.Empty(_starts);
    }

    /// <summary>
    /// The zero vector matters to a listener that only keeps the latest input: without it, it would
    /// go on steering.
    /// </summary>
    [Fact]
    public void LiftingTheFingerPublishesZeroThenEnds()
    {
        Press(Centre);
        DragTo(Centre + new Vector2(0f, H / 30f));
        Lift();

        Assert.Equal(Vector2.Zero, _inputs[^1]);
        Assert.Equal(1, _ends);
    }

    /// <summary>
    /// Whether a finger steers is settled where it goes down and holds until it lifts, so leaving
    /// the button does not turn it into a steering finger.
    /// </summary>
    [Fact]
    public void AFingerThatStartsOnAButtonNeverSteersEvenAfterSlidingOff()
    {
        var canvas = new GameObject("Canvas", Runner.World).AddComponent<Canvas>();
        canvas.ReferenceResolution = Vector2.Zero;
        var button = canvas.Rect.CreateChild("Button");
        button.AnchorMin = button.AnchorMax = Vector2.Zero;
        button.Pivot = Vector2.Zero;
        button.SizeDelta = new Vector2(100f, 100f);
        // The image is what the touch lands on; with anchors and pivot at zero it covers (0, 0) to
        // (100, 100), around the press at (50, 50).
        button.GameObject.AddComponent<UiImage>();
        _inputs.Clear();

        Press(new Vector2(50f, 50f));
        DragTo(new Vector2(400f, 400f));
        DragTo(new Vector2(600f, 500f));
        Lift();

        Assert.Empty(_starts);
        Assert.Empty(_inputs);
        Assert.Equal(0, _ends);

        // The next finger, away from the button, steers again.
        Press(Centre);
        Assert.Single(_starts);
    }

    /// <summary>
    /// The zero and the end are published inside the setter, with no frame in between. The finger
    /// is then forgotten, so its later drag and lift must add neither an input nor a second end.
    /// </summary>
    [Fact]
    public void DisablingMidDragStopsAtOnceAndTheLaterLiftIsIgnored()
    {
        Press(Centre);
        DragTo(Centre + new Vector2(0f, H / 30f));

        Controls.Enabled = false;
        Assert.Equal(Vector2.Zero, _inputs[^1]);
        Assert.Equal(1, _ends);

        int inputs = _inputs.Count;
        DragTo(Centre + new Vector2(0f, H / 10f));
        Lift();
        Assert.Equal(inputs, _inputs.Count);
        Assert.Equal(1, _ends);
    }

    /// <summary>
    /// Setting false publishes an end each time, even when already disabled, but the toggle event
    /// fires only on a real change. Setting true never adds an end here.
    /// </summary>
    [Fact]
    public void DisablingTwiceEndsTwiceButTogglesOnce()
    {
        Controls.Enabled = false;
        Controls.Enabled = false;
        Assert.Equal(2, _ends);
        Assert.Equal([false], _toggles);

        Controls.Enabled = true;
        Controls.Enabled = true;
        Assert.Equal([false, true], _toggles);
        Assert.Equal(2, _ends);
    }

    [Fact]
    public void TheJoystickAppearsWhereTheFingerWentDownDrawsTheKnobAndHidesOnLift()
    {
        var canvasObject = new GameObject("JoystickCanvas", Runner.World);
        // Kept inactive while it is put together, so the joystick first wakes with its base and
        // knob already assigned.
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = Vector2.Zero;
        var rect = canvas.Rect.CreateChild("Joystick");
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var background = rect.CreateChild("Base");
        var knob = background.CreateChild("Knob");
        var joystick = rect.GameObject.AddComponent<UIJoystick>();
        joystick.joystickBg = background;
        joystick.knob = knob;
        canvasObject.SetActive(true);

        Assert.False(joystick.IsShown);
        // The test never gives the base a size; the joystick sets it on activation, and the knob's
        // travel below is measured against it.
        Assert.Equal(new Vector2(150f, 150f), background.SizeDelta);

        var at = new Vector2(300f, 200f);
        Press(at);
        // Half deflection. The shader gets half of that, 0.25, and the knob moves the same share
        // of the 150-unit base: 0.25 * 150 = 37.5.
        DragTo(at + new Vector2(0f, H / 60f));

        Assert.True(joystick.IsShown);
        Assert.Equal(at, background.CanvasRect.Center, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector4(0f, 0.25f, 0f, 0f), ShaderGlobals.GetVector("_HandlePos"), new Vector4Comparer(1e-4f));
        Assert.Equal(new Vector2(0f, 37.5f), knob.AnchoredPosition, new Vector2Comparer(0.01f));

        Lift();
        Assert.False(joystick.IsShown);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector4 v) => 0;
    }
}
