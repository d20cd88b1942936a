using System.IO.Compression;
using System.Text;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Engine.Replay;

/// <summary>
/// Records a run: at the start of every frame <see cref="Capture"/> samples the platform's clocks,
/// pointer, touches, keys and gamepad, hands over the web answers that arrived, and writes it all. The world,
/// the touch and keyboard input and the web requests read <see cref="Clock"/>, <see cref="Input"/>
/// and <see cref="Web"/>, so the game sees exactly what is written.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    internal static ReadOnlySpan<byte> Magic => "HMREC\u0001"u8;
    internal const byte FRAME = 1;
    internal const byte END = 0;

    private readonly ITimeSource _liveClock;
    private readonly ITouchSource _liveTouch;
    private readonly IKeySource _liveKeys;
    private readonly IGamepadSource? _livePad;
    private readonly BinaryWriter _frames;
    private bool _wasDown;

    public InputRecorder(Stream output, IReadOnlyDictionary<string, string> header, ITimeSource liveClock, ITouchSource liveTouch, IKeySource liveKeys, IGamepadSource? livePad, IWebTransport? liveWeb)
    {
        _livePad = livePad;
        _liveClock = liveClock;
        _liveTouch = liveTouch;
        _liveKeys = liveKeys;
        Clock = new FrameClock(liveClock.RealtimeSinceStartup, liveClock.UnixTime);
        Web = new RecordedWebTransport(liveWeb ?? new OfflineWebTransport());
        Header = header;

        var head = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        head.Write(Magic);
        head.Write(Clock.RealtimeSinceStartup);
        head.Write(Clock.UnixTime);
        head.Write(header.Count);
        foreach (var (key, value) in header.OrderBy(h => h.Key, StringComparer.Ordinal))
        {
            head.Write(key);
            head.Write(value);
        }
        head.Flush();
        _frames = new BinaryWriter(new GZipStream(output, CompressionLevel.Fastest, leaveOpen: false), Encoding.UTF8, leaveOpen: false);
    }

    public IReadOnlyDictionary<string, string> Header { get; }
    public FrameClock Clock { get; }
    public FrameInput Input { get; } = new();
    public RecordedWebTransport Web { get; }
    public int FrameCount { get; private set; }

    /// <summary>Starts a frame of <paramref name="deltaTime"/> seconds: samples, hands over answers, writes.</summary>
    public InputFrame Capture(float deltaTime, bool focused)
    {
        var f = Input.Frame;
        f.DeltaTime = MathF.Max(0f, deltaTime);
        f.Realtime = _liveClock.RealtimeSinceStartup;
        f.UnixTime = _liveClock.UnixTime;
        f.Focused = focused;
        Input.Sample(_liveTouch, _liveKeys, _livePad);
        Input.MousePressed = f.MouseLeftDown && !_wasDown;
        _wasDown = f.MouseLeftDown;
        Clock.Set(f.Realtime, f.UnixTime);
        Web.TakeArrived(f);
        _frames.Write(FRAME);
        f.Write(_frames);
        FrameCount++;
        return f;
    }

    /// <summary>Marks the end (a replay knows the file is whole) and closes the file.</summary>
    public void Dispose()
    {
        _frames.Write(END);
        _frames.Dispose();
    }
}
