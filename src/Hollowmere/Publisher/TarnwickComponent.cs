using Hollowmere.Engine.Core;

namespace Hollowmere.Publisher;

/// <summary>
/// The SDK's component on "[Tarnwick]": it runs the SDK's routines, counts frames for the ping,
/// hears focus changes, reports uncaught exceptions while enabled, and is where the native side
/// delivers its messages by name.
/// </summary>
public sealed class TarnwickComponent : Component
{
    private Action<Component?, Exception>? _previousHandler;
    private Action<Component?, Exception>? _reporter;

    internal TimeState WorldTime => World.Time;

    protected override void OnEnable()
    {
        World.FocusChanged += OnFocus;
        _previousHandler = World.ExceptionHandler;
        _reporter ??= OnException;
        World.ExceptionHandler = _reporter;
    }

    protected override void OnDisable()
    {
        World.FocusChanged -= OnFocus;
        if (World.ExceptionHandler == _reporter && _previousHandler != null) World.ExceptionHandler = _previousHandler;
    }

    protected override void Update() => Tarnwick.framesCountFPS++;

    private void OnFocus(bool focused) => Tarnwick.OnFocusChanged(focused, World.Time.UnixTime);

    private void OnException(Component? source, Exception e)
    {
        _previousHandler?.Invoke(source, e);
        TarnwickDebug.LogCallback(e.GetType().Name + ": " + e.Message, e.StackTrace ?? "", TarnwickLogType.Exception);
    }

    // ---- native messages ----------------------------------------------------------------------

    public void TrackingPopupCallback(string status) => Tarnwick.trackingPopupStatus = status ?? "";

    public void GetFcmTokenFromIos(string fcm_token)
    {
        Tarnwick.FCMTokenFromIos = fcm_token ?? "";
        Tarnwick.SendEvent("fcm_token", Tarnwick.FCMTokenFromIos);
    }
}
