namespace Hollowmere.Engine.Platform;

/// <summary>
/// Answers requests from a table of canned responses by address prefix, and fails everything else
/// as a machine without network would. Used by the headless game and tests.
/// </summary>
public sealed class OfflineWebTransport : IWebTransport
{
    private readonly List<(string Prefix, WebResponse Response)> _answers = new();

    public List<string> RequestedUrls { get; } = new();
    public List<IReadOnlyDictionary<string, string>?> RequestedHeaders { get; } = new();

    public OfflineWebTransport Answer(string urlPrefix, int status, string body)
    {
        _answers.Add((urlPrefix, new WebResponse(status, body, null)));
        return this;
    }

    public Task<WebResponse> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout)
    {
        RequestedUrls.Add(url);
        RequestedHeaders.Add(headers);
        foreach (var (prefix, response) in _answers)
            if (url.StartsWith(prefix, StringComparison.Ordinal)) return Task.FromResult(response);
        return Task.FromResult(new WebResponse(0, "", "no network"));
    }
}
