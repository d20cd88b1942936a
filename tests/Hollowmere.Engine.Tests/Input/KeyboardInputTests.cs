/*
 * Checks that KeyboardInput turns held keys into presses lasting a single poll, and that the
 * static Pressed answers through Current. Keys are scripted, and a change shows only after the
 * next Poll.
 */
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Input;

namespace Hollowmere.Engine.Tests.Input;

public class KeyboardInputTests
{
    [Fact]
    public void APressLastsOneFrameAndHoldingDoesNotRepeatIt()
    {
        var keys = new ScriptedKeySource();
        var input = new KeyboardInput(keys);
        var seen = new List<(bool Down, bool Pressed)>();
        // Only the steps from up to down, the second and the fifth, may report a press.
        bool[] held = [false, true, true, false, true];
        foreach (bool h in held)
        {
            if (h) keys.Hold(Key.C); else keys.Release(Key.C);
            input.Poll();
            seen.Add((input.IsDown(Key.C), input.WasPressed(Key.C)));
        }
        Assert.Equal([(false, false), (true, true), (true, false), (false, false), (true, true)], seen);
        Assert.False(input.WasPressed(Key.Space));
    }

    [Fact]
    public void WithoutAKeyboardNothingIsPressed()
    {
        // Nothing in this test has set Current yet, so Pressed must answer false without a
        // keyboard to ask.
        using var runner = new HeadlessRunner();
        Assert.False(KeyboardInput.Pressed(Key.Space));

        var keys = new ScriptedKeySource();
        KeyboardInput.Current = new KeyboardInput(keys);
        keys.Hold(Key.Space);
        KeyboardInput.Current.Poll();
        Assert.True(KeyboardInput.Pressed(Key.Space));
    }
}
