/*
 * Serves a settable text over HTTP on a free loopback port. The constructor starts the listener
 * and runs ServeAsync in the background, which accepts requests and gives each its own task, so a
 * held request does not block the next. Tests steer it through Body and Hold, and observe it
 * through Requests and LastPath.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GameScript.Base.Tests.Version22;

/// <summary>A loopback HTTP server answering every GET with <see cref="Body"/>, or holding requests while <see cref="Hold"/> is set.</summary>
public sealed class ConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    public ConfigServer()
    {
        // Binding to port 0 makes the system pick a free port. The probe must be stopped before
        // HttpListener, whose prefix needs a definite number, can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    public volatile string Body = "{}";

    public volatile bool Hold;

    public volatile string? LastPath;

    public int Requests => Volatile.Read(ref _requests);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Closing the listener makes the pending GetContextAsync throw, so this is the
                // usual way out after Dispose.
                return;
            }
            // Counted before the hold, so a test can see that a request has arrived while its
            // reply is still withheld.
            Interlocked.Increment(ref _requests);
            LastPath = context.Request.Url?.AbsolutePath;
            _ = Task.Run(async () =>
            {
                try
                {
                    // Body is read after this loop, so a test can change the reply while a request
                    // waits. The token check releases held requests on Dispose.
                    while (Hold && !_stop.IsCancellationRequested)
                    {
                        await Task.Delay(10);
                    }
                    var bytes = Encoding.UTF8.GetBytes(Body);
                    context.Response.ContentType = "application/json";
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                }
            });
        }
    }
}
