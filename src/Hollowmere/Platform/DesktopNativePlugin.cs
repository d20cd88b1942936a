using System.Globalization;
using System.Text;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Platform;

/// <summary>
/// Stand-in for the publisher's native plugin on the desktop, where there is none: it records
/// every call, answers the advertising-id exchange at once with an empty id (a desktop has no
/// advertising id), gives an empty push token, and writes each analytics event as one JSON line
/// to a local file when a path is given. The lines hold the event record exactly as the game built
/// it, so the file reads as what would have been uploaded.
/// </summary>
public sealed class DesktopNativePlugin : INativePlugin
{
    /// <summary>Calls kept for inspection; the oldest half is dropped past this many.</summary>
    public const int MAX_RECORDED_CALLS = 2048;

    private readonly string? _eventLogPath;
    private readonly List<NativeCall> _calls = new();

    public DesktopNativePlugin(string? eventLogPath = null) => _eventLogPath = eventLogPath;

    public IReadOnlyList<NativeCall> Calls => _calls;

    /// <summary>Raised after each call is recorded.</summary>
    public event Action<NativeCall>? Called;

    /// <summary>The names of the analytics events sent, oldest first.</summary>
    public List<string> SentEventNames()
    {
        var names = new List<string>();
        foreach (var call in _calls) if (call.Method == "SendEvent") names.Add((string)call.Args[0]);
        return names;
    }

    /// <summary>The record text of the last event of that name, or null.</summary>
    public string? LastEventJson(string name)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Method == "SendEvent" && (string)_calls[i].Args[0] == name) return (string)_calls[i].Args[1];
        return null;
    }

    /// <summary>What the "CheckIdfa" field reads; true models a device still asking for the id.</summary>
    public bool CheckIdfa { get; set; }

    public string Idfa { get; set; } = "";
    public string PushToken { get; set; } = "";

    public void CallStatic(string className, string method, params object[] args)
    {
        Record(className, method, args);
        switch (method)
        {
            case "SendEvent" when args.Length == 3: WriteEvent((string)args[0], (string)args[1], (string)args[2]); break;
            case "showRatePopup": Log.Info("[Native] The store's rating dialog would open here."); break;
        }
    }

    public T? CallStatic<T>(string className, string method, params object[] args)
    {
        Record(className, method, args);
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

    public int CountOf(string method)
    {
        int n = 0;
        for (int i = 0; i < _calls.Count; i++) if (_calls[i].Method == method) n++;
        return n;
    }

    private void Record(string className, string method, object[] args)
    {
        if (_calls.Count >= MAX_RECORDED_CALLS) _calls.RemoveRange(0, MAX_RECORDED_CALLS / 2);
        var call = new NativeCall(className, method, args);
        _calls.Add(call);
        Called?.Invoke(call);
    }

    private void WriteEvent(string name, string json, string fps)
    {
        if (_eventLogPath == null) return;
        var line = new StringBuilder(json.Length + name.Length + 32)
            .Append("{\"event\":\"").Append(Escape(name)).Append("\",\"fps\":\"").Append(Escape(fps))
            .Append("\",\"record\":").Append(json).Append("}\n").ToString();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_eventLogPath))!);
            File.AppendAllText(_eventLogPath, line, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Native] Could not write the analytics event '{name}' to '{_eventLogPath}': {e.Message}");
        }
    }

    private static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
