/*
 * Runs a tool synchronously: RunTool blocks its caller until the child exits or the timeout
 * passes, while both output streams are read in the background and passed line by line to Echo.
 * Success is a plain return; a missing file, a failed start, a timeout or a non-zero exit code is
 * reported as an exception.
 */
using System.Diagnostics;
using Engine.Core;

namespace Game.Desktop.Flow;

/// <summary>Runs a built tool ("dotnet TOOL.dll args") to its end, echoing its output to the log.</summary>
public static class ChildProcess
{
    public static void RunTool(string dll, IEnumerable<string> args, string logPrefix, TimeSpan timeout)
    {
        if (!File.Exists(dll))
        {
            throw new FileNotFoundException($"{Path.GetFileName(dll)} is not built: {dll}", dll);
        }
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList quotes each entry as needed, so paths with spaces reach the tool whole.
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {dll}.");
        process.OutputDataReceived += (_, e) => Echo(logPrefix, e.Data, LogLevel.Log);
        process.ErrorDataReceived += (_, e) => Echo(logPrefix, e.Data, LogLevel.Warning);
        // Both redirected streams have to be drained, or the tool could block on a full pipe and
        // run into the timeout.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not finish within {timeout.TotalSeconds:0} s.");
        }
        // The timed wait can return before the last output lines are handled; this one also waits
        // for the end of both streams.
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} failed with exit code {process.ExitCode}.");
        }
    }

    internal static void Echo(string prefix, string? line, LogLevel level)
    {
        // A null line marks the end of a stream.
        if (!string.IsNullOrEmpty(line))
        {
            Log.Write(level, prefix + line);
        }
    }
}
