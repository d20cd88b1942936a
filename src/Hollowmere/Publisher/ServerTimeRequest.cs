using System.Collections;
using Hollowmere.Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Publisher;

/// <summary>
/// A server-time question in flight. A routine yields it and reads <see cref="Result"/> after:
/// Unix seconds from the server, or −1 when there was no good answer. The frame never waits.
/// </summary>
public sealed class ServerTimeRequest : IEnumerator
{
    private readonly WebGetRequest? _request;

    internal ServerTimeRequest(WebGetRequest? request)
    {
        _request = request;
        if (request == null) IsDone = true;
    }

    public int Result { get; private set; } = -1;
    public bool IsDone { get; private set; }

    object? IEnumerator.Current => null;

    public bool MoveNext()
    {
        if (IsDone) return false;
        if (!_request!.IsDone) return true;
        IsDone = true;
        Result = Parse(_request);
        return false;
    }

    public void Reset() { }

    private static int Parse(WebGetRequest request)
    {
        if (request.Error != null || request.StatusCode != 200) return -1;
        try
        {
            var token = JObject.Parse(request.Text)["ts_int"];
            return token is { Type: JTokenType.Integer } ? token.Value<int>() : -1;
        }
        catch (Exception e) when (e is JsonException or OverflowException or InvalidCastException)
        {
            return -1;
        }
    }
}
