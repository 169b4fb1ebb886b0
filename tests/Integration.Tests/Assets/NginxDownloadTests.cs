/*
 * Runs the host-mode package download against a real nginx process whose root is the folder the
 * pack tool writes to. The test builds a package, writes a private nginx configuration, starts
 * nginx on a free loopback port and waits until it accepts connections. The fixture then
 * initialises the client, updates the manifest and downloads, with a partial bundle placed in the
 * temp folder beforehand. nginx keeps its files below the fixture's temp folder, so Dispose stops
 * the process before it disposes the fixture.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Assets.Operations;
using TestSupport;

namespace Integration.Tests.Assets;

/// <summary>The same download against nginx serving the same folder: the client works with a standard static server.</summary>
public sealed class NginxDownloadTests : IDisposable
{
    private const string V1 = "2024-01-01-0000";
    private readonly PackageServerFixture _f = new(files: 12, seed: 7);
    private Process? _nginx;

    public void Dispose()
    {
        // The pattern fails for null as well, so a test that ended before nginx started kills
        // nothing.
        if (_nginx is { HasExited: false })
        {
            _nginx.Kill();
            // Kill only asks for the end; the wait of up to 10 seconds lets the process go before
            // its folder is disposed.
            _nginx.WaitForExit(10_000);
        }
        _nginx?.Dispose();
        _f.Dispose();
    }

    [SkippableFact]
    public void Nginx_serves_the_package_and_a_second_run_downloads_nothing()
    {
        var nginx = SystemTool.Require("nginx", "nginx");
        _f.Build(V1);
        var port = FreePort();
        var prefix = _f.Temp.Combine("nginx");
        // nginx does not create the folder of its error log, so it has to exist before the start.
        Directory.CreateDirectory(Path.Combine(prefix, "logs"));
        var conf = Path.Combine(prefix, "nginx.conf");
        // With two dollar signs, single braces are nginx's own blocks and double braces insert
        // values. Without daemon and master process the started process is the server itself, so
        // HasExited and Kill act on the right one.
        File.WriteAllText(conf, $$"""
            daemon off;
            master_process off;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/logs/error.log warn;
            events { worker_connections 256; }
            http {
                access_log off;
                client_body_temp_path {{prefix}}/client_temp;
                proxy_temp_path {{prefix}}/proxy_temp;
                fastcgi_temp_path {{prefix}}/fastcgi_temp;
                uwsgi_temp_path {{prefix}}/uwsgi_temp;
                scgi_temp_path {{prefix}}/scgi_temp;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{_f.CdnRoot}};
                }
            }
            """);
        _nginx = Process.Start(new ProcessStartInfo(nginx) { ArgumentList = { "-p", prefix, "-c", conf }, RedirectStandardError = true, RedirectStandardOutput = true })!;
        WaitForPort(port);

        var remote = new SwitchableRemote($"http://127.0.0.1:{port}/{PackageServerFixture.SERVER_PATH}");
        Assert.Equal(OperationStatus.Succeeded, _f.InitAndUpdate(remote, V1).Status);
        // A part file left by an earlier run is resumed with a range request nginx answers with 206.
        var first = _f.ReadServerManifest(V1).Bundles[0];
        var stored = File.ReadAllBytes(Path.Combine(_f.ServerFolder, first.FileName));
        Directory.CreateDirectory(_f.Package!.Storage.TempFolder);
        // Integer division keeps the first third: of 90,000 bytes, 30,000 are on disk and 60,000
        // remain to be fetched.
        File.WriteAllBytes(_f.Package.Storage.TempBundlePath(first), stored[..(stored.Length / 3)]);

        var run = _f.Download(concurrency: 10, retries: 3);

        Assert.True(run.Over, string.Join("; ", run.Errors));
        // Both sides are sorted names, so a missing bundle and a surplus file both fail here.
        Assert.Equal(_f.ReadServerManifest(V1).Bundles.Select(b => b.FileName).Order(), _f.CachedFiles());
        // A fresh downloader counts what the cache still lacks; it is never started.
        Assert.Equal(0, _f.Package.CreateResourceDownloader(10, 3).TotalDownloadCount);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number is read before the listener is
        // disposed, which frees the port for nginx.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void WaitForPort(int port)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Checked before each attempt, so a rejected configuration fails at once with nginx's
            // own message instead of after 20 seconds.
            if (_nginx!.HasExited)
            {
                throw new InvalidOperationException($"nginx exited: {_nginx.StandardError.ReadToEnd()}");
            }
            try
            {
                using var client = new TcpClient();
                // A refused connection throws SocketException, which here means "not listening
                // yet" and leads to another try.
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Yield();
            }
        }
        throw new TimeoutException("nginx did not start listening.");
    }
}
