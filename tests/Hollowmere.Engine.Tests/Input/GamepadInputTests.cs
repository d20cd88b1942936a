/*
 * Drives GamepadInput from a scripted pad, alone and as the Gamepad of a TouchInput. State set on
 * the source counts only after Poll, so each test changes the source, polls, then reads. With both
 * inputs in play the pad is polled before the touch input, which turns the stick into the keys'
 * finger.
 */
using System.Numerics;
using Hollowmere.Engine.Input;

namespace Hollowmere.Engine.Tests.Input;

public class GamepadInputTests
{
    [Fact]
    public void APressLastsOneFrameAndAPadThatGoesAwayLetsEverythingGo()
    {
        var source = new ScriptedGamepadSource { LeftStick = new Vector2(0f, 1f) };
        var pad = new GamepadInput(source);
        var seen = new List<(bool Down, bool Pressed, Vector2 Stick)>();
        void Step(bool hold, bool connected)
        {
            if (hold) source.Hold(GamepadButton.A); else source.Release(GamepadButton.A);
            source.IsConnected = connected;
            pad.Poll();
            seen.Add((pad.IsDown(GamepadButton.A), pad.WasPressed(GamepadButton.A), pad.Stick));
        }

        Step(true, true);
        Step(true, true);
        Step(true, false);
        // The button was held throughout the disconnection, yet it counts as a new press on
        // return, because losing the pad cleared its down state.
        Step(true, true);

        Assert.Equal([(true, true, Vector2.UnitY), (true, false, Vector2.UnitY), (false, false, Vector2.Zero), (true, true, Vector2.UnitY)], seen);
    }

    /// <summary>
    /// Lengths up to 0.2 give zero and the rest is stretched over what remains: 0.6 becomes (0.6 -
    /// 0.2) / 0.8 = 0.5. A NaN axis reads as a centred stick.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)] // a square gate's corner is clamped to full
    [InlineData(float.NaN, 0f, 0f)]
    public void TheDeadZoneIsRoundAndTheRestStartsFromZero(float x, float y, float length)
    {
        var raw = new Vector2(x, y);
        var stick = GamepadInput.ApplyDeadZone(raw);

        Assert.Equal(length, stick.Length(), 4);
        // Direction is compared only for a non-zero result, since normalizing a zero vector gives
        // NaN.
        if (length > 0f) Assert.Equal(0f, Vector2.Distance(Vector2.Normalize(raw), Vector2.Normalize(stick)), 4);
    }

    [Fact]
    public void TheStickSteersTheKeysFingerOnlyWhileNoMovementKeyIsHeld()
    {
        var touch = new ScriptedTouchSource { ScreenWidth = 1280, ScreenHeight = 720 };
        var source = new ScriptedGamepadSource { LeftStick = new Vector2(-1f, 0f) };
        var pad = new GamepadInput(source);
        var input = new TouchInput(touch) { RoutesToUi = false, Gamepad = pad };

        pad.Poll();
        input.Poll(0.02f);
        Assert.Equal(FingerSource.Keys, input.Steering);
        Assert.Equal(input.KeyAnchor + new Vector2(-input.KeyReach, 0f), input.Fingers[0].ScreenPosition);

        // The stick is still held left, so a finger straight above the anchor shows that the keys
        // replace it and are not added to it.
        touch.KeyAxis = new Vector2(0f, 1f);
        input.Poll(0.02f);
        Assert.Equal(input.KeyAnchor + new Vector2(0f, input.KeyReach), input.Fingers[0].ScreenPosition);

        touch.KeyAxis = Vector2.Zero;
        source.LeftStick = Vector2.Zero;
        pad.Poll();
        input.Poll(0.02f);
        Assert.Null(input.Steering);
        Assert.Empty(input.Fingers);
    }
}
