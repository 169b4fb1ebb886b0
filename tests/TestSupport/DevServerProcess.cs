using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace TestSupport;

/// <summary>
/// The real DevServer as a child process on 127.0.0.1 with a free port, for integration tests.
/// The port is read from its "DevServer listening on" line; the process is killed on dispose.
/// </summary>
public sealed class DevServerProcess : IDisposable
{
    private static readonly HttpClient _control = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly Process _process;

    private DevServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>e.g. "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>Starts the server with extra arguments (e.g. "--content", dir) and waits until it listens.</summary>
    public static DevServerProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(RepoPaths.ToolDll("DevServer"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        if (!args.Contains("--urls"))
        {
            info.ArgumentList.Add("--urls");
            info.ArgumentList.Add("http://127.0.0.1:0");
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the DevServer.");
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                listening.TrySetException(new InvalidOperationException($"DevServer exited before listening:\n{output}"));
                return;
            }
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            const string marker = "DevServer listening on ";
            if (e.Data.StartsWith(marker, StringComparison.Ordinal))
            {
                listening.TrySetResult(e.Data[marker.Length..].Trim());
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"DevServer did not report its address within 30 s:\n{output}");
        }
        return new DevServerProcess(process, listening.Task.Result.TrimEnd('/'));
    }

    public static DevServerProcess StartContent(string contentRoot) => Start("--content", contentRoot);

    public string Url(string relative) => $"{BaseUrl}/{relative.TrimStart('/')}";

    /// <summary>Replaces the fault rules (objects with Path, FailFirst, Status, TruncateAt, AbortAfter, StallAfter, Corrupt, BytesPerSecond).</summary>
    public void SetFaults(params object[] rules)
    {
        using var response = _control.PostAsJsonAsync(Url("_faults"), rules).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
    }

    public void ClearFaults()
    {
        using var response = _control.DeleteAsync(Url("_faults")).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
    }

    /// <summary>The server's per-file statistics as JSON: { files: { path: { requests, bytesSent, ranges } }, maxInFlight }.</summary>
    public JsonElement Stats()
    {
        var text = _control.GetStringAsync(Url("_stats")).GetAwaiter().GetResult();
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    public void ResetStats()
    {
        using var response = _control.DeleteAsync(Url("_stats")).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
    }

    /// <summary>Ends the server at once, as a crash would.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    public override string ToString() => BaseUrl;
}
