using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hollowmere.Tests.Support;

/// <summary>
/// A small HTTP server on 127.0.0.1 for tests that run the game against real requests. It answers
/// from a handler, records each request's path and authorization header, serves at most
/// <see cref="MAX_REQUESTS"/> requests and stops by itself after <see cref="LIFETIME"/> or when
/// disposed, so a forgotten one cannot linger.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public const int MAX_REQUESTS = 50;
    public static readonly TimeSpan LIFETIME = TimeSpan.FromSeconds(60);

    private readonly HttpListener _listener = new();
    private readonly Timer _stopTimer;
    private readonly object _lock = new();
    private readonly List<(string Path, string? Authorization)> _requests = new();

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handle)
    {
        Prefix = $"http://127.0.0.1:{FreePort()}";
        _listener.Prefixes.Add(Prefix + "/");
        _listener.Start();
        _stopTimer = new Timer(_ => Stop(), null, LIFETIME, Timeout.InfiniteTimeSpan);
        _ = Task.Run(async () =>
        {
            for (int served = 0; served < MAX_REQUESTS && _listener.IsListening; served++)
            {
                HttpListenerContext ctx;
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                lock (_lock) _requests.Add((ctx.Request.Url!.AbsolutePath, ctx.Request.Headers["Authorization"]));
                try { await handle(ctx); } catch (Exception) { /* the client may have gone */ }
                try { ctx.Response.Close(); } catch (Exception) { /* aborted by the handler */ }
            }
            Stop();
        });
    }

    /// <summary>"http://127.0.0.1:port", no trailing slash.</summary>
    public string Prefix { get; }

    public List<(string Path, string? Authorization)> Requests
    {
        get { lock (_lock) return new(_requests); }
    }

    public static async Task Reply(HttpListenerContext ctx, int status, string body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        var bytes = Encoding.UTF8.GetBytes(body);
        await ctx.Response.OutputStream.WriteAsync(bytes);
    }

    /// <summary>
    /// Steps frames while a real request completes on its own time; bounded (20 s of wall time) so
    /// a hang fails the test instead of holding it.
    /// </summary>
    public static bool StepUntil(Func<bool> done, Action step)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            step();
            Thread.Yield();
        }
        return true;
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private void Stop()
    {
        try { _listener.Close(); } catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stopTimer.Dispose();
        Stop();
    }
}
