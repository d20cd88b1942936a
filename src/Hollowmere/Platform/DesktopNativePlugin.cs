using System.Text;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Publisher;

namespace Hollowmere.Platform;

/// <summary>
/// Stand-in for the publisher's native plugin on the desktop, where there is none: it keeps a
/// bounded history of the calls made to it, answers the advertising-id exchange at once with an
/// empty id (a desktop has no advertising id), gives an empty push token, and writes each
/// analytics event as one JSON line to a local file when a path is given. The lines hold the event
/// record exactly as the game built it, so the file reads as what would have been uploaded.
/// The file stays open and is written from reused buffers, so events cost no allocation in steady
/// play; past a size it moves aside to "NAME.1.jsonl" (replacing the previous one) and a new one
/// starts.
/// </summary>
public sealed class DesktopNativePlugin : INativePlugin, IDisposable
{
    /// <summary>Calls kept for inspection; past this many the oldest goes.</summary>
    public const int MAX_RECORDED_CALLS = 2048;

    /// <summary>Characters of event text kept for the history; older records read as empty.</summary>
    public const int HISTORY_TEXT_CHARS = 256 * 1024;

    public const long DEFAULT_MAX_LOG_BYTES = 4L * 1024 * 1024;

    private struct Entry
    {
        public string ClassName;
        public string Method;
        public object[]? Args;      // calls made with arguments
        public string? EventName;   // events handed over as characters, their texts in the ring below
        public long RecordStart;
        public int RecordLength;
        public long FpsStart;
        public int FpsLength;
    }

    private readonly string? _eventLogPath;
    private readonly long _maxLogBytes;
    private readonly Entry[] _entries = new Entry[MAX_RECORDED_CALLS];
    private long _entryCount;
    private readonly char[] _text = new char[HISTORY_TEXT_CHARS];
    private long _textWritten;

    private FileStream? _log;
    private bool _logFailed;
    private readonly TarnwickEventWriter _line = new();
    private byte[] _bytes = new byte[4096];

    public DesktopNativePlugin(string? eventLogPath = null, long maxLogBytes = DEFAULT_MAX_LOG_BYTES)
    {
        _eventLogPath = eventLogPath;
        _maxLogBytes = maxLogBytes;
    }

    /// <summary>The calls kept, oldest first (made on each read: for inspection, not for play).</summary>
    public IReadOnlyList<NativeCall> Calls
    {
        get
        {
            var list = new List<NativeCall>(KeptCount);
            for (long i = _entryCount - KeptCount; i < _entryCount; i++) list.Add(Materialise(in At(i)));
            return list;
        }
    }

    /// <summary>Raised after each call is recorded.</summary>
    public event Action<NativeCall>? Called;

    /// <summary>The names of the analytics events sent, oldest first.</summary>
    public List<string> SentEventNames()
    {
        var names = new List<string>();
        for (long i = _entryCount - KeptCount; i < _entryCount; i++)
        {
            var name = EventNameOf(in At(i));
            if (name != null) names.Add(name);
        }
        return names;
    }

    /// <summary>The record text of the last event of that name, or null.</summary>
    public string? LastEventJson(string name)
    {
        for (long i = _entryCount - 1; i >= _entryCount - KeptCount; i--)
        {
            ref readonly var e = ref At(i);
            if (EventNameOf(in e) == name) return (string)Materialise(in e).Args[1];
        }
        return null;
    }

    /// <summary>What the "CheckIdfa" field reads; true models a device still asking for the id.</summary>
    public bool CheckIdfa { get; set; }

    public string Idfa { get; set; } = "";
    public string PushToken { get; set; } = "";

    public void CallStatic(string className, string method, params object[] args)
    {
        Record(new Entry { ClassName = className, Method = method, Args = args });
        switch (method)
        {
            case "SendEvent" when args.Length == 3: WriteEvent((string)args[0], ((string)args[1]).AsSpan(), ((string)args[2]).AsSpan()); break;
            case "showRatePopup": Log.Info("[Native] The store's rating dialog would open here."); break;
        }
    }

    public T? CallStatic<T>(string className, string method, params object[] args)
    {
        Record(new Entry { ClassName = className, Method = method, Args = args });
        if (method == "getFcmTokeForTarnwickAnalytic" && PushToken is T token) return token;
        return default;
    }

    public T? GetStatic<T>(string className, string field)
    {
        object? value = field switch
        {
            "CheckIdfa" => CheckIdfa,
            "IDFA" => Idfa,
            _ => null,
        };
        return value is T typed ? typed : default;
    }

    public void SendEventRecord(string className, string eventName, ReadOnlySpan<char> record, ReadOnlySpan<char> fps)
    {
        var entry = new Entry { ClassName = className, Method = "SendEvent", EventName = eventName };
        entry.RecordStart = KeepText(record);
        entry.RecordLength = record.Length;
        entry.FpsStart = KeepText(fps);
        entry.FpsLength = fps.Length;
        Record(entry);
        WriteEvent(eventName, record, fps);
    }

    public int CountOf(string method)
    {
        int n = 0;
        for (long i = _entryCount - KeptCount; i < _entryCount; i++) if (At(i).Method == method) n++;
        return n;
    }

    public void Dispose()
    {
        _log?.Dispose();
        _log = null;
    }

    private int KeptCount => (int)Math.Min(_entryCount, MAX_RECORDED_CALLS);

    private ref Entry At(long index) => ref _entries[index % MAX_RECORDED_CALLS];

    private void Record(Entry entry)
    {
        At(_entryCount) = entry;
        _entryCount++;
        Called?.Invoke(Materialise(in entry));
    }

    private static string? EventNameOf(in Entry e) =>
        e.Method != "SendEvent" ? null : e.EventName ?? (e.Args is [string name, ..] ? name : null);

    private NativeCall Materialise(in Entry e)
    {
        if (e.Args != null) return new NativeCall(e.ClassName, e.Method, e.Args);
        return new NativeCall(e.ClassName, e.Method, [e.EventName!, TextAt(e.RecordStart, e.RecordLength), TextAt(e.FpsStart, e.FpsLength)]);
    }

    // ---- the history's text ring --------------------------------------------------------------

    private long KeepText(ReadOnlySpan<char> s)
    {
        long start = _textWritten;
        if (s.Length > _text.Length) s = s[^_text.Length..];
        for (int i = 0; i < s.Length; i++) _text[(start + i) % _text.Length] = s[i];
        _textWritten += s.Length;
        return start;
    }

    private string TextAt(long start, int length)
    {
        if (length == 0 || start < _textWritten - _text.Length) return ""; // written over since
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = _text[(start + i) % _text.Length];
        return new string(chars);
    }

    // ---- the event file -----------------------------------------------------------------------

    private void WriteEvent(string name, ReadOnlySpan<char> record, ReadOnlySpan<char> fps)
    {
        if (_eventLogPath == null || _logFailed) return;
        var line = _line;
        line.Clear();
        line.Raw("{\"event\":\"");
        line.Escaped(name);
        line.Raw("\",\"fps\":\"");
        line.Escaped(fps);
        line.Raw("\",\"record\":");
        line.Raw(record);
        line.Raw("}\n");
        int count = Encoding.UTF8.GetMaxByteCount(line.Text.Length);
        if (count > _bytes.Length) _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line.Text, _bytes);
        try
        {
            var log = OpenLog(n);
            log.Write(_bytes, 0, n);
            log.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning, then the events go unwritten rather than warning on every one.
            _logFailed = true;
            _log?.Dispose();
            _log = null;
            Log.Warning($"[Native] Could not write the analytics event '{name}' to '{_eventLogPath}': {e.Message} Later events are not written.");
        }
    }

    /// <summary>The open file, moved aside first when this line would take it past the size limit.</summary>
    private FileStream OpenLog(int nextLineBytes)
    {
        if (_log != null && _log.Length > 0 && _log.Length + nextLineBytes > _maxLogBytes)
        {
            _log.Dispose();
            _log = null;
            File.Move(_eventLogPath!, RotatedPath(_eventLogPath!), overwrite: true);
        }
        if (_log == null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_eventLogPath!))!);
            _log = new FileStream(_eventLogPath!, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        return _log;
    }

    /// <summary>"analytics.jsonl" moves to "analytics.1.jsonl".</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));
}
