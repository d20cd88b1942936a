using System.Numerics;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Engine.Replay;

/// <summary>
/// Everything from outside the simulation that one frame saw: its delta time, the clocks, window
/// focus, the pointer, touches, movement keys and held keys, and the web answers handed to the
/// game this frame. A recording is a sequence of these; replaying them feeds the world the same frames.
/// </summary>
public sealed class InputFrame
{
    public float DeltaTime;
    public double Realtime;
    public double UnixTime;
    public bool Focused = true;
    public int ScreenWidth;
    public int ScreenHeight;
    public bool MouseLeftDown;
    public Vector2 MousePosition;
    public Vector2 KeyAxis;

    /// <summary>One bit per <see cref="Input.Key"/>.</summary>
    public ulong KeysDown;

    public bool PadConnected;
    public Vector2 PadStick;

    /// <summary>One bit per <see cref="Input.GamepadButton"/>.</summary>
    public uint PadButtons;

    public readonly List<(int Id, Vector2 Position)> Touches = new(10);

    /// <summary>Answers by request number (the order the game asked in).</summary>
    public readonly List<(int Request, WebResponse Response)> WebAnswers = new(2);

    internal void Write(BinaryWriter w)
    {
        w.Write(DeltaTime);
        w.Write(Realtime);
        w.Write(UnixTime);
        w.Write((byte)((Focused ? 1 : 0) | (MouseLeftDown ? 2 : 0) | (PadConnected ? 4 : 0)));
        w.Write(ScreenWidth);
        w.Write(ScreenHeight);
        w.Write(MousePosition.X);
        w.Write(MousePosition.Y);
        w.Write(KeyAxis.X);
        w.Write(KeyAxis.Y);
        w.Write(KeysDown);
        w.Write(PadStick.X);
        w.Write(PadStick.Y);
        w.Write(PadButtons);
        w.Write((byte)Touches.Count);
        foreach (var (id, p) in Touches)
        {
            w.Write(id);
            w.Write(p.X);
            w.Write(p.Y);
        }
        w.Write((ushort)WebAnswers.Count);
        foreach (var (request, response) in WebAnswers)
        {
            w.Write(request);
            w.Write(response.StatusCode);
            w.Write(response.Text);
            w.Write(response.Error != null);
            if (response.Error != null) w.Write(response.Error);
        }
    }

    internal void Read(BinaryReader r)
    {
        DeltaTime = r.ReadSingle();
        Realtime = r.ReadDouble();
        UnixTime = r.ReadDouble();
        byte flags = r.ReadByte();
        Focused = (flags & 1) != 0;
        MouseLeftDown = (flags & 2) != 0;
        PadConnected = (flags & 4) != 0;
        ScreenWidth = r.ReadInt32();
        ScreenHeight = r.ReadInt32();
        MousePosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        KeyAxis = new Vector2(r.ReadSingle(), r.ReadSingle());
        KeysDown = r.ReadUInt64();
        PadStick = new Vector2(r.ReadSingle(), r.ReadSingle());
        PadButtons = r.ReadUInt32();
        Touches.Clear();
        int touches = r.ReadByte();
        for (int i = 0; i < touches; i++)
        {
            int id = r.ReadInt32();
            Touches.Add((id, new Vector2(r.ReadSingle(), r.ReadSingle())));
        }
        WebAnswers.Clear();
        int answers = r.ReadUInt16();
        for (int i = 0; i < answers; i++)
        {
            int request = r.ReadInt32();
            int status = r.ReadInt32();
            string text = r.ReadString();
            string? error = r.ReadBoolean() ? r.ReadString() : null;
            WebAnswers.Add((request, new WebResponse(status, text, error)));
        }
        if (!float.IsFinite(DeltaTime) || DeltaTime < 0f || ScreenWidth < 1 || ScreenHeight < 1 || !double.IsFinite(Realtime) || !double.IsFinite(UnixTime))
            throw new InvalidDataException("a frame holds an impossible time or screen size");
    }
}
