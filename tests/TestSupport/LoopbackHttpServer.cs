using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// A real HTTP server on 127.0.0.1 with a free port for tests: each request is answered by the handler
/// (requests are served concurrently, so a handler may hold one while others pass). It records the paths
/// asked for. Disposing stops it and cancels the token handed to handlers still waiting.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private const int BIND_ATTEMPTS = 20;
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerRequest, CancellationToken, Task<HttpReply>> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _paths = [];

    public LoopbackHttpServer(Func<HttpListenerRequest, CancellationToken, Task<HttpReply>> handler)
    {
        _handler = handler;
        (_listener, BaseUrl) = Bind();
        _ = AcceptAsync();
    }

    public LoopbackHttpServer(Func<HttpListenerRequest, HttpReply> handler)
        : this((request, _) => Task.FromResult(handler(request)))
    {
    }

    /// <summary>e.g. "http://127.0.0.1:41234", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Paths requested so far, in arrival order.</summary>
    public IReadOnlyList<string> RequestedPaths
    {
        get
        {
            lock (_paths)
            {
                return _paths.ToArray();
            }
        }
    }

    public int Requests
    {
        get
        {
            lock (_paths)
            {
                return _paths.Count;
            }
        }
    }

    public string Url(string path) => BaseUrl + "/" + path.TrimStart('/');

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        _stop.Dispose();
    }

    /// <summary>
    /// A free port is found by binding port 0 and releasing it, so another process may take it before the
    /// listener does (parallel test runs); such a port is skipped for the next free one.
    /// </summary>
    private static (HttpListener Listener, string BaseUrl) Bind()
    {
        for (var attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var baseUrl = $"http://127.0.0.1:{port}";
            var listener = new HttpListener();
            listener.Prefixes.Add(baseUrl + "/");
            try
            {
                listener.Start();
                return (listener, baseUrl);
            }
            catch (HttpListenerException) when (attempt < BIND_ATTEMPTS)
            {
                listener.Close();
            }
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            lock (_paths)
            {
                _paths.Add(context.Request.Url!.AbsolutePath);
            }
            _ = AnswerAsync(context);
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            var reply = await _handler(context.Request, _stop.Token).ConfigureAwait(false);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            context.Response.ContentLength64 = reply.Body.Length;
            await context.Response.OutputStream.WriteAsync(reply.Body, _stop.Token).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // Stopped, or the client went away.
        }
    }
}
