using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Rollaroo.Game.Platform.Http;

/// <summary>
/// The web client over HttpClient. Addresses on the game server are joined to the base address the locator found;
/// a request that cannot reach it tells the locator that server was lost and asks it again next time, so a server
/// that moved to another window is found again, and of several servers the next one is used; so is the one the rooms
/// connection moved to. Answers are read up to <see cref="MaxAnswerBytes"/> and posted to the game's thread.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public const int MaxAnswerBytes = 4 * 1024 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly Action<Action> _post;
    private readonly IRoomServerLocator _locator;
    private readonly ILogger _log;
    private readonly NetworkActivity? _activity;
    private readonly HttpClient _http = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    private volatile Uri? _server;
    private volatile int _changes;

    /// <param name="post">Runs work on the game's thread (the world's <c>Post</c>).</param>
    /// <param name="activity">Where each request is counted until its answer is posted.</param>
    public HttpWebClient(Action<Action> post, IRoomServerLocator locator, ILogger log, NetworkActivity? activity = null)
    {
        _post = post;
        _locator = locator;
        _log = log;
        _activity = activity;
    }

    public void Send(WebRequest request, Action<WebAnswer> done)
    {
        _activity?.Begin();
        _ = SendAsync(request, done);
    }

    public void Dispose() => _http.Dispose();

    private async Task SendAsync(WebRequest request, Action<WebAnswer> done)
    {
        try
        {
            var answer = await AnswerAsync(request);
            _post(() => done(answer));
        }
        finally
        {
            // Balances the Begin in Send even when something throws; it runs once the callback is
            // posted, which may be before the callback has run.
            _activity?.End();
        }
    }

    private async Task<WebAnswer> AnswerAsync(WebRequest request)
    {
        WebAnswer answer;
        using var timeout = new CancellationTokenSource(Timeout);
        Uri? server = null;
        try
        {
            (var address, server) = await ResolveAsync(request.Address, timeout.Token);
            using var message = new HttpRequestMessage(request.Method, address);
            if (request.Json is not null)
            {
                message.Content = new StringContent(request.Json, Encoding.UTF8, "application/json");
            }

            if (request.Bearer is not null)
            {
                message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", request.Bearer);
            }

            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            answer = new WebAnswer((int)response.StatusCode, await ReadBoundedAsync(response.Content, timeout.Token));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            if (e is HttpRequestException)
            {
                _server = null;
                if (server is not null)
                {
                    _locator.Lost(server);
                }
            }

            var reason = e is OperationCanceledException ? "timed out" : e.Message;
            GameLog.WebFailed(_log, request.Method.Method, request.LoggableAddress, reason);
            answer = new WebAnswer(0, [], reason);
        }

        return answer;
    }

    // The address to send to, and the game server it is on (null for an address elsewhere).
    private async Task<(Uri Address, Uri? Server)> ResolveAsync(string address, CancellationToken cancellation)
    {
        if (!address.StartsWith('/'))
        {
            return (new Uri(address, UriKind.Absolute), null);
        }

        // A new choice of server on the network panel, or a server lost, is looked up again; otherwise the first answer holds.
        if (_server is not { } server || _locator.Changes != _changes)
        {
            server = await _locator.LocateAsync(cancellation);
            _server = server;
            _changes = _locator.Changes;
        }

        return (new Uri(server, address), server);
    }

    private static async Task<byte[]> ReadBoundedAsync(HttpContent content, CancellationToken cancellation)
    {
        // A missing length compares as false, so the loop below must count the bytes itself.
        if (content.Headers.ContentLength > MaxAnswerBytes)
        {
            throw new IOException($"the answer is over {MaxAnswerBytes} bytes");
        }

        await using var stream = await content.ReadAsStreamAsync(cancellation);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation)) > 0)
        {
            // Checked before writing, so exactly 4,194,304 bytes pass and one more throws, which
            // AnswerAsync turns into status 0.
            if (buffer.Length + read > MaxAnswerBytes)
            {
                throw new IOException($"the answer is over {MaxAnswerBytes} bytes");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}
