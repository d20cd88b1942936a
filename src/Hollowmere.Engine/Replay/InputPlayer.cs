/*
 * Reads a recording in two layers: a plain header, read and checked in full during construction,
 * then a gzip stream of tagged frames that Next takes one at a time. Each successful Next updates
 * the same Input, Clock and Web objects, so code holding them sees the new frame without fetching
 * them again. Damage in the header throws, while damage among the frames only ends playback and
 * sets CutShort.
 */
using System.IO.Compression;
using System.Text;

namespace Hollowmere.Engine.Replay;

/// <summary>
/// Plays a recording back: <see cref="Next"/> loads the next frame into <see cref="Input"/>,
/// moves <see cref="Clock"/> to its times and hands its web answers to the requests of
/// <see cref="Web"/>, which never goes to the network.
/// </summary>
public sealed class InputPlayer : IDisposable
{
    private readonly string _name;
    private readonly BinaryReader _frames;
    /// <summary>
    /// Button state of the last loaded frame, needed because the file stores only whether the
    /// button is held.
    /// </summary>
    private bool _wasDown;
    private bool _ended;

    /// <summary>
    /// Takes ownership of the input: a failure here closes it before throwing, since the caller
    /// gets no object to dispose.
    /// </summary>
    private InputPlayer(string name, Stream input)
    {
        _name = name;
        try
        {
            var head = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
            // ReadBytes returns a short array at the end of the stream, so a file smaller than the
            // mark fails the comparison below.
            var magic = head.ReadBytes(InputRecorder.Magic.Length);
            if (!magic.AsSpan().SequenceEqual(InputRecorder.Magic)) throw new RecordingException($"{name} is not a recording of this game.");
            double realtime = head.ReadDouble(), unix = head.ReadDouble();
            if (!double.IsFinite(realtime) || !double.IsFinite(unix) || realtime < 0) throw new InvalidDataException("the starting clock is impossible");
            Clock = new FrameClock(realtime, unix);
            int count = head.ReadInt32();
            if (count < 0 || count > 10_000) throw new InvalidDataException("the header is damaged");
            var header = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++) header[head.ReadString()] = head.ReadString();
            Header = header;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            input.Dispose();
            throw new RecordingException($"{name}: the recording's header cannot be read ({e.Message}).");
        }
        catch
        {
            input.Dispose();
            throw;
        }
        // The compressed part starts right after the header, so this relies on the header having
        // been read to its exact last byte.
        _frames = new BinaryReader(new GZipStream(input, CompressionMode.Decompress), Encoding.UTF8, leaveOpen: false);
    }

    public static InputPlayer Open(string path)
    {
        Stream file;
        try { file = File.OpenRead(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"the recording '{path}' cannot be opened: {e.Message}");
        }
        return new InputPlayer(path, file);
    }

    public static InputPlayer Read(Stream input, string name) => new(name, input);

    public IReadOnlyDictionary<string, string> Header { get; }
    public FrameClock Clock { get; }
    public FrameInput Input { get; } = new();
    public RecordedWebTransport Web { get; } = new(null);
    public int FrameCount { get; private set; }

    /// <summary>True when the file stopped without its end mark (the recording program died); the frames before it still play.</summary>
    public bool CutShort { get; private set; }

    /// <summary>Loads the next frame; false at the end of the recording.</summary>
    public bool Next()
    {
        // Once playback has ended, later calls return false without touching the stream.
        if (_ended) return false;
        try
        {
            // Read from the base stream because that gives -1 at the end of the data instead of
            // throwing; -1 is not END, so it counts as cut short.
            int tag = _frames.BaseStream.ReadByte();
            if (tag == InputRecorder.FRAME)
            {
                var f = Input.Frame;
                f.Read(_frames);
                // Held states false, true, true over three frames give pressed false, true, false,
                // the same rule the recorder applies.
                Input.MousePressed = f.MouseLeftDown && !_wasDown;
                _wasDown = f.MouseLeftDown;
                Clock.Set(f.Realtime, f.UnixTime);
                Web.Deliver(f);
                FrameCount++;
                return true;
            }
            _ended = true;
            if (tag != InputRecorder.END) CutShort = true;
            return false;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            _ended = true;
            CutShort = true;
            return false;
        }
    }

    public void Dispose() => _frames.Dispose();
}
