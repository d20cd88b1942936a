using System.Numerics;
using Hollowmere.Engine.Input;

namespace Hollowmere.Engine.Replay;

/// <summary>
/// The pointer, touches and keys of the current <see cref="InputFrame"/>, as the touch and keyboard
/// input read them. Live, the frame was just sampled from the platform; in a replay it came from
/// the file, so the game reads the same input through the same path either way.
/// </summary>
public sealed class FrameInput : ITouchSource, IKeySource
{
    public InputFrame Frame { get; } = new();

    public int ScreenWidth => Frame.ScreenWidth;
    public int ScreenHeight => Frame.ScreenHeight;
    public bool MouseLeftDown => Frame.MouseLeftDown;
    public Vector2 MousePosition => Frame.MousePosition;
    public int TouchCount => Frame.Touches.Count;
    public Vector2 KeyAxis => Frame.KeyAxis;

    public void GetTouch(int index, out int id, out Vector2 position) => (id, position) = Frame.Touches[index];

    public bool IsDown(Key key) => (Frame.KeysDown & (1UL << (int)key)) != 0;

    /// <summary>Whether the left button went down between the previous frame and this one.</summary>
    public bool MousePressed { get; internal set; }

    /// <summary>Copies what the platform reports now into the frame.</summary>
    internal void Sample(ITouchSource touch, IKeySource keys)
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
    }
}
