using System.Net;
using System.Text;

namespace Hopspire.Server.Tests.Fixtures;

/// <summary>
/// Stands between a client and the server: passes requests through, or plays a network that is down, a server that
/// answers with a chosen refusal, or one that does not answer until released. Records when each request came.
/// </summary>
public sealed class SwitchableHandler(HttpMessageHandler server, TimeProvider time) : DelegatingHandler(server)
{
    private readonly Lock gate = new();
    private readonly List<(DateTimeOffset At, string Path)> requests = [];
    private TaskCompletionSource hold = CompletedHold();

    public Func<HttpRequestMessage, HttpResponseMessage?>? Override { get; set; }

    public bool Down { get; set; }

    public IReadOnlyList<(DateTimeOffset At, string Path)> Requests
    {
        get
        {
            lock (gate)
            {
                return [.. requests];
            }
        }
    }

    /// <summary>Requests wait unanswered until <see cref="Release"/>.</summary>
    public void Hold() => hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => hold.TrySetResult();

    public static HttpResponseMessage Refuse(HttpStatusCode status, string code, int? retryAfterSeconds = null)
    {
        var response = new HttpResponseMessage(status)
        {
            Content = new StringContent($"{{\"code\":\"{code}\",\"message\":\"test\"}}", Encoding.UTF8, "application/json"),
        };
        if (retryAfterSeconds is { } seconds)
        {
            response.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(seconds));
        }

        return response;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (gate)
        {
            requests.Add((time.GetUtcNow(), request.RequestUri!.AbsolutePath));
        }

        await hold.Task.WaitAsync(cancellationToken);
        var answer = Override?.Invoke(request);
        if (Down)
        {
            throw new HttpRequestException("Connection refused (test network is down)");
        }

        return answer ?? await base.SendAsync(request, cancellationToken);
    }

    private static TaskCompletionSource CompletedHold()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }
}
