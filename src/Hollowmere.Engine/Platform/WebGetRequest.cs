namespace Hollowmere.Engine.Platform;

/// <summary>
/// A GET request in flight. It never blocks the frame: a routine polls <see cref="IsDone"/>.
/// A failed request (no network, time-out, refused) is done with <see cref="Error"/> set and
/// status 0.
/// </summary>
public sealed class WebGetRequest
{
    private readonly Task<WebResponse> _task;
    private WebResponse? _response;

    internal WebGetRequest(string url, Task<WebResponse> task)
    {
        Url = url;
        _task = task;
    }

    public string Url { get; }

    public bool IsDone => _response != null || _task.IsCompleted;

    /// <summary>The HTTP status (0 until done, or when the request failed before an answer).</summary>
    public int StatusCode => Response?.StatusCode ?? 0;

    /// <summary>The body of the answer, empty on failure.</summary>
    public string Text => Response?.Text ?? "";

    /// <summary>Why the request failed, or null.</summary>
    public string? Error => Response?.Error;

    public bool Succeeded => Response is { Error: null, StatusCode: >= 200 and < 300 };

    private WebResponse? Response
    {
        get
        {
            if (_response != null) return _response;
            if (!_task.IsCompleted) return null;
            _response = _task.IsCompletedSuccessfully ? _task.Result : new WebResponse(0, "", _task.Exception?.GetBaseException().Message ?? "cancelled");
            return _response;
        }
    }
}

public sealed record WebResponse(int StatusCode, string Text, string? Error);
