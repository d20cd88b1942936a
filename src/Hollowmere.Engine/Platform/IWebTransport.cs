namespace Hollowmere.Engine.Platform;

/// <summary>Sends GET requests. The real one uses HTTP; the offline stand-in answers from a table.</summary>
public interface IWebTransport
{
    Task<WebResponse> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout);
}
