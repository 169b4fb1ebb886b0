/*
 * Runs the DevServer as a dotnet child process and hands out an instance only once the server has
 * printed its address. StartContentAsync launches the process, reads both output streams in the
 * background and completes a task from the line that carries the marker. If that wait fails, it
 * kills the child itself, since no instance owns it yet. Afterwards the instance owns the process,
 * and Dispose, reached from the owner or from the ProcessExit handler, ends the whole process
 * tree.
 */
using System.Diagnostics;
using Engine.Core.Diagnostics;

namespace Game.Desktop.Flow;

/// <summary>
/// The local content and game server as a child process on a free loopback port, so the client itself
/// carries no server code. Stopped on dispose, and when the client process ends (or dies).
/// </summary>
public sealed class DevServerChild : IDisposable
{
    /// <summary>
    /// Must match the start of the server's output line exactly, case included; what follows it is
    /// taken as the address.
    /// </summary>
    private const string LISTENING_MARKER = "DevServer listening on ";
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _process;
    private bool _disposed;

    private DevServerChild(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>e.g. "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Readable only until Dispose, which releases the process handle behind it.
    /// </summary>
    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Starts the server over <paramref name="contentRoot"/>, with the game's <paramref name="serverModule"/>, and waits until it reports its address.</summary>
    public static async Task<DevServerChild> StartContentAsync(string devServerDll, string contentRoot, string serverModule)
    {
        if (!File.Exists(devServerDll))
        {
            throw new FileNotFoundException($"The DevServer is not built: {devServerDll}", devServerDll);
        }
        // Redirecting the streams requires UseShellExecute to be off.
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The server watches this process, so it also ends when the client is killed outright.
        foreach (var a in new[] { devServerDll, "--content", contentRoot, "--game", "--server-module", serverModule, "--urls", "http://127.0.0.1:0", "--parent-pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            // ArgumentList quotes each entry itself, so paths with spaces arrive whole. Port 0 in
            // --urls lets the system pick a free port, which is why the address must be read back
            // from the output.
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the DevServer.");
        // Without this option the code after the await could run inside TrySetResult, on the
        // thread delivering the server's output.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. If the address was reported earlier the task is
            // already complete and TrySetException changes nothing.
            if (e.Data == null)
            {
                listening.TrySetException(new InvalidOperationException("The DevServer exited before it listened."));
                return;
            }
            Echo("[DevServer] ", e.Data, LogLevel.Log);
            if (e.Data.StartsWith(LISTENING_MARKER, StringComparison.Ordinal))
            {
                listening.TrySetResult(e.Data[LISTENING_MARKER.Length..].Trim().TrimEnd('/'));
            }
        };
        process.ErrorDataReceived += (_, e) => Echo("[DevServer] ", e.Data, LogLevel.Warning);
        // Reading starts after the handlers are attached, so no line is missed, and goes on for
        // the child's lifetime, as a full pipe would block it.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new DevServerChild(process, await listening.Task.WaitAsync(_startTimeout).ConfigureAwait(false));
        }
        catch (TimeoutException)
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw new TimeoutException($"The DevServer did not report its address within {_startTimeout.TotalSeconds:0} s.");
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // The static event would otherwise keep this instance reachable until the client ends.
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
                Log.Info("DevServer stopped.");
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private static void Echo(string prefix, string? line, LogLevel level)
    {
        // Drops blank lines and also the null that ends the error stream, which its handler passes
        // on unchecked.
        if (!string.IsNullOrEmpty(line))
        {
            Log.Write(level, prefix + line);
        }
    }
}
