/*
 * Checks how TouchInput turns the mouse, the movement keys and touches into fingers, and the order
 * in which it raises their events. Each test sets a ScriptedTouchSource, calls Poll once per frame
 * and compares the lines gathered by the nested Recorder. Source positions have y down and finger
 * positions y up, so expected heights are the screen height minus the source's y. The mouse and
 * the keys compete for Steering, and the one that came first keeps it until released.
 */
using System.Numerics;
using Hollowmere.Engine.Input;

namespace Hollowmere.Engine.Tests.Input;

// The fingers are routed to the UI of the running world, so each test has one.
public class TouchInputTests : EngineTestBase
{
    private const float DT = 1f / 60f;

    /// <summary>Records every finger event as "Down 0 (x, y)" style lines.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Subscribes at once, so it has to be created before the first Poll or the opening events
        /// are lost. Lines are formatted inside the handlers because a finger object changes from
        /// poll to poll.
        /// </summary>
        public Recorder(TouchInput input)
        {
            input.FingerDown += f => Events.Add($"Down {f.Index} {f.Source} {f.ScreenPosition.X:0.#},{f.ScreenPosition.Y:0.#}");
            input.FingerUpdate += f => Events.Add($"Update {f.Index} {f.Source} {f.ScreenPosition.X:0.#},{f.ScreenPosition.Y:0.#}");
            input.FingerUp += f => Events.Add($"Up {f.Index} {f.Source} {f.ScreenPosition.X:0.#},{f.ScreenPosition.Y:0.#}");
        }

        /// <summary>
        /// Empties the list as it returns it, so each call gives only the events since the last
        /// one.
        /// </summary>
        public string[] Take()
        {
            var e = Events.ToArray();
            Events.Clear();
            return e;
        }
    }

    [Fact]
    public void LeftMouseIsFingerZeroWithYGrowingUpward()
    {
        var source = new ScriptedTouchSource { ScreenWidth = 1280, ScreenHeight = 720 };
        var input = new TouchInput(source);
        var rec = new Recorder(input);

        source.MouseLeftDown = true;
        source.MousePosition = new Vector2(100f, 20f); // 20 px below the window's top edge
        input.Poll(DT);
        source.MousePosition = new Vector2(130f, 60f);
        input.Poll(DT);
        source.MouseLeftDown = false;
        input.Poll(DT);

        // The first poll raises both Down and Update, whereas the releasing poll raises Up alone,
        // at the last known position. Heights flip: 720 - 20 = 700 and 720 - 60 = 660.
        Assert.Equal(new[]
        {
            "Down 0 Mouse 100,700", "Update 0 Mouse 100,700",
            "Update 0 Mouse 130,660",
            "Up 0 Mouse 130,660",
        }, rec.Take());
        Assert.Empty(input.Fingers);
        Assert.Null(input.Steering);
    }

    /// <summary>
    /// The anchor is half the width across and a quarter of the height up. Each axis moves the
    /// finger by the full 24 px, so a diagonal is not shortened to the same reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 640f, 204f)]  // W: a thirtieth of 720 = 24 px up from the anchor at (640, 180)
    [InlineData(-1f, 0f, 616f, 180f)] // A
    [InlineData(1f, -1f, 664f, 156f)] // D + S: both axes at once
    public void KeysPutOneFingerDownAtTheAnchorAndHoldItAThirtiethAway(float x, float y, float expectX, float expectY)
    {
        var source = new ScriptedTouchSource { ScreenWidth = 1280, ScreenHeight = 720 };
        var input = new TouchInput(source);
        var rec = new Recorder(input);

        source.KeyAxis = new Vector2(x, y);
        input.Poll(DT);
        input.Poll(DT);
        var finger = Assert.Single(input.Fingers);
        source.KeyAxis = Vector2.Zero;
        input.Poll(DT);

        var k = TouchInput.KEYS_FINGER;
        Assert.Equal(new[]
        {
            $"Down {k} Keys 640,180", $"Update {k} Keys {expectX:0.#},{expectY:0.#}",
            $"Update {k} Keys {expectX:0.#},{expectY:0.#}",
            $"Up {k} Keys {expectX:0.#},{expectY:0.#}",
        }, rec.Take());
        Assert.Equal(new Vector2(640f, 180f), finger.StartScreenPosition);
        // Three polls have run, but only the middle one adds to the age: the finger starts at zero
        // and the releasing poll leaves it alone.
        Assert.Equal(DT, finger.Age, 5); // one frame after it went down
    }

    [Fact]
    public void TheMouseSteeringFirstShutsOutTheKeysUntilItIsReleased()
    {
        // No screen size is given, so the expected numbers rest on the source's defaults: 720 -
        // 300 = 420 for the mouse and an anchor at (640, 180).
        var source = new ScriptedTouchSource();
        var input = new TouchInput(source);
        var rec = new Recorder(input);

        source.MouseLeftDown = true;
        source.MousePosition = new Vector2(200f, 300f);
        input.Poll(DT);
        source.KeyAxis = new Vector2(1f, 0f);
        input.Poll(DT);
        Assert.Equal(FingerSource.Mouse, input.Steering);
        Assert.DoesNotContain(rec.Take(), e => e.Contains("Keys"));

        // Letting go of the mouse hands over to the keys that are still held.
        source.MouseLeftDown = false;
        input.Poll(DT);

        // The handover takes a single poll: the mouse finger lifts before the keys' finger goes
        // down, so the two never overlap.
        Assert.Equal(new[] { "Up 0 Mouse 200,420", "Down 10 Keys 640,180", "Update 10 Keys 664,180" }, rec.Take());
        Assert.Equal(FingerSource.Keys, input.Steering);
    }

    [Fact]
    public void TheKeysSteeringFirstShutOutTheMouse()
    {
        var source = new ScriptedTouchSource();
        var input = new TouchInput(source);
        var rec = new Recorder(input);

        source.KeyAxis = new Vector2(0f, 1f);
        input.Poll(DT);
        // The button stays down over two polls, to show that the mouse is ignored on later frames
        // as well as on the one where it was pressed.
        source.MouseLeftDown = true;
        input.Poll(DT);
        input.Poll(DT);

        Assert.All(rec.Take(), e => Assert.Contains("Keys", e));
        Assert.Equal(FingerSource.Keys, input.Steering);
    }

    [Fact]
    public void TouchesKeepTheirIdsAndLiftOneByOne()
    {
        // A height of 1000 keeps the flip easy to read: window y 100 becomes 900.
        var source = new ScriptedTouchSource { ScreenHeight = 1000 };
        var input = new TouchInput(source);
        var rec = new Recorder(input);

        source.SetTouch(3, new Vector2(10f, 100f));
        input.Poll(DT);
        source.SetTouch(7, new Vector2(50f, 500f));
        input.Poll(DT);
        // On this poll the remaining finger 7 is updated before finger 3 goes up, and finger 7
        // keeps its index after the other has gone.
        source.LiftTouch(3);
        input.Poll(DT);
        source.LiftTouch(7);
        input.Poll(DT);

        Assert.Equal(new[]
        {
            "Down 3 Touch 10,900", "Update 3 Touch 10,900",
            "Update 3 Touch 10,900", "Down 7 Touch 50,500", "Update 7 Touch 50,500",
            "Update 7 Touch 50,500", "Up 3 Touch 10,900",
            "Up 7 Touch 50,500",
        }, rec.Take());
    }

    [Fact]
    public void AFingerIsFlaggedDownOnItsFirstFrameOnlyAndKnowsItsDelta()
    {
        var source = new ScriptedTouchSource { MouseLeftDown = true, MousePosition = new Vector2(0f, 720f) };
        var input = new TouchInput(source);
        input.Poll(DT);
        // The same finger object is read again after the second poll, so its Down and ScreenDelta
        // must change in place.
        var f = input.Fingers[0];
        Assert.True(f.Down);

        source.MousePosition = new Vector2(5f, 710f);
        input.Poll(DT);

        Assert.False(f.Down);
        // The mouse moved from window y 720 to 710, which is 10 px up, so the delta's y is
        // positive.
        Assert.Equal(new Vector2(5f, 10f), f.ScreenDelta);
    }
}
