using System.Collections.Concurrent;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Engine.Replay;

/// <summary>
/// Web requests whose answers reach the game only at the start of a frame, in the order they were
/// asked. Live, the real transport answers on its own threads and the answers are handed over (and
/// recorded) at the next frame; in a replay the recorded answers are handed over at the same frames,
/// and nothing goes out on the network.
/// </summary>
public sealed class RecordedWebTransport : IWebTransport
{
    private readonly IWebTransport? _inner;
    private readonly Dictionary<int, TaskCompletionSource<WebResponse>> _waiting = new();
    private readonly ConcurrentQueue<(int Request, WebResponse Response)> _arrived = new();
    private readonly List<(int Request, WebResponse Response)> _sorted = new();
    private int _nextRequest;

    /// <param name="inner">The real transport while recording; none when replaying.</param>
    public RecordedWebTransport(IWebTransport? inner) => _inner = inner;

    public Task<WebResponse> GetAsync(string url, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout)
    {
        int request = _nextRequest++;
        var answer = new TaskCompletionSource<WebResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting[request] = answer;
        if (_inner != null)
        {
            Task<WebResponse> task;
            try { task = _inner.GetAsync(url, headers, timeout); }
            catch (Exception e) { task = Task.FromResult(new WebResponse(0, "", e.Message)); }
            task.ContinueWith(t => _arrived.Enqueue((request, t.IsCompletedSuccessfully
                ? t.Result
                : new WebResponse(0, "", t.Exception?.GetBaseException().Message ?? "cancelled"))),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return answer.Task;
    }

    /// <summary>Live: moves the answers that came in since the last frame into <paramref name="frame"/> and hands them over.</summary>
    internal void TakeArrived(InputFrame frame)
    {
        frame.WebAnswers.Clear();
        if (_arrived.IsEmpty) return;
        _sorted.Clear();
        while (_arrived.TryDequeue(out var a)) _sorted.Add(a);
        _sorted.Sort((x, y) => x.Request.CompareTo(y.Request));
        frame.WebAnswers.AddRange(_sorted);
        Deliver(frame);
    }

    /// <summary>Hands the frame's answers to the requests waiting for them.</summary>
    internal void Deliver(InputFrame frame)
    {
        foreach (var (request, response) in frame.WebAnswers)
            if (_waiting.Remove(request, out var answer)) answer.SetResult(response);
    }
}
