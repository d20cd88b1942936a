using System.Net.Http.Headers;

namespace Hollowmere.Engine.Platform;

/// <summary>
/// GET over HTTPS with one shared client. Plain http is sent only to this machine (local test
/// servers), so headers such as a bearer token never cross a network in clear.
/// </summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    private readonly HttpClient _client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own time-out
    };

    public async Task<WebResponse> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout)
    {
        if (!SystemUrlOpener.IsSafe(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return new WebResponse(0, "", $"not an http(s) address that may be sent to (https, or http to this machine): '{url}'");

        using var cts = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        if (headers != null)
        {
            foreach (var (name, value) in headers)
            {
                if (!request.Headers.TryAddWithoutValidation(name, value))
                    return new WebResponse(0, "", $"header '{name}' is not allowed");
            }
        }
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new WebResponse((int)response.StatusCode, text, null);
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(0, "", $"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(0, "", e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
