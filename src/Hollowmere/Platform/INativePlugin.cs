namespace Hollowmere.Platform;

/// <summary>
/// The device's native classes, reached by class name and member name as a phone's native-class
/// bridge reaches them. Calls are synchronous and return promptly; an absent class or member has
/// no effect and reads as the type's default.
/// </summary>
public interface INativePlugin
{
    void CallStatic(string className, string method, params object[] args);

    T? CallStatic<T>(string className, string method, params object[] args);

    T? GetStatic<T>(string className, string field);

    /// <summary>
    /// The bridge's "SendEvent" call with its record and frame-rate samples as characters, so a
    /// plugin that can take them as they are (the desktop's) needs no strings made per event.
    /// </summary>
    void SendEventRecord(string className, string eventName, ReadOnlySpan<char> record, ReadOnlySpan<char> fps) =>
        CallStatic(className, "SendEvent", eventName, record.ToString(), fps.ToString());
}
