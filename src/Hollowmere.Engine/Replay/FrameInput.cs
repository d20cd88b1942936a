using System.Numerics;
using Hollowmere.Engine.Input;

namespace Hollowmere.Engine.Replay;

/// <summary>
/// The pointer, touches, keys and gamepad of the current <see cref="InputFrame"/>, as the touch and keyboard
/// input read them. Live, the frame was just sampled from the platform; in a replay it came from
/// the file, so the game reads the same input through the same path either way.
/// </summary>
public sealed class FrameInput : ITouchSource, IKeySource, IGamepadSource
{
    static FrameInput()
    {
        // A frame keeps the keys and buttons as bits of one number each.
        if (KeyboardInput.KEY_COUNT > 64 || GamepadInput.BUTTON_COUNT > 32) throw new InvalidOperationException("Too many keys or pad buttons for a recorded frame.");
    }

    public InputFrame Frame { get; } = new();

    public int ScreenWidth => Frame.ScreenWidth;
    public int ScreenHeight => Frame.ScreenHeight;
    public bool MouseLeftDown => Frame.MouseLeftDown;
    public Vector2 MousePosition => Frame.MousePosition;
    public int TouchCount => Frame.Touches.Count;
    public Vector2 KeyAxis => Frame.KeyAxis;

    public void GetTouch(int index, out int id, out Vector2 position) => (id, position) = Frame.Touches[index];

    public bool IsDown(Key key) => (Frame.KeysDown & (1UL << (int)key)) != 0;

    public bool IsConnected => Frame.PadConnected;
    public Vector2 LeftStick => Frame.PadStick;
    public bool IsDown(GamepadButton button) => (Frame.PadButtons & (1u << (int)button)) != 0;

    /// <summary>Whether the left button went down between the previous frame and this one.</summary>
    public bool MousePressed { get; internal set; }

    /// <summary>Copies what the platform reports now into the frame.</summary>
    internal void Sample(ITouchSource touch, IKeySource keys, IGamepadSource? pad)
    {
        var f = Frame;
        f.ScreenWidth = Math.Max(1, touch.ScreenWidth);
        f.ScreenHeight = Math.Max(1, touch.ScreenHeight);
        f.MouseLeftDown = touch.MouseLeftDown;
        f.MousePosition = touch.MousePosition;
        f.KeyAxis = touch.KeyAxis;
        f.Touches.Clear();
        int n = Math.Min(touch.TouchCount, 255);
        for (int i = 0; i < n; i++)
        {
            touch.GetTouch(i, out int id, out var p);
            f.Touches.Add((id, p));
        }
        ulong down = 0;
        for (int k = 0; k < KeyboardInput.KEY_COUNT; k++)
            if (keys.IsDown((Key)k)) down |= 1UL << k;
        f.KeysDown = down;
        f.PadConnected = pad?.IsConnected ?? false;
        f.PadStick = f.PadConnected ? pad!.LeftStick : Vector2.Zero;
        uint buttons = 0;
        for (int b = 0; f.PadConnected && b < GamepadInput.BUTTON_COUNT; b++)
            if (pad!.IsDown((GamepadButton)b)) buttons |= 1u << b;
        f.PadButtons = buttons;
    }
}
