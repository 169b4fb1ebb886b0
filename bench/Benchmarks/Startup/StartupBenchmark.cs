// Time from process start to the first frame that draws the patch window, for the desktop client against a
// plain raylib window drawing one frame (goal: client / raw at most 1.5), both timed the same way from outside:
// process start to a line on stdout, then the process is stopped.
//
// Run (needs a display; Xvfb works):
//   xvfb-run -a -s "-screen 0 1280x1200x24" dotnet run -c Release --project bench/Benchmarks -- --startup [--runs 7]
// Both programs are timed as a release ships them: first published the same way into a temporary folder
// (framework-dependent for this machine's runtime identifier, ReadyToRun code), then run with `dotnet <dll>`.
// The sample content the client's publish put beside it is served by one DevServer before any timing, and each
// client run gets --cdn to that server and a fresh data folder, so the runs time the client alone.
//
// Then the cost of checking the cache: a client started on a cache that holds the whole package reads every cached
// file against its manifest hash before the game logic starts. Those runs time process start to the game logic's
// first line and take the check's own duration from its log line (goal: check / start-up at most 0.05).

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Benchmarks.Render;
using Engine.Assets.Package;
using Engine.Raylib.Platform;
using Game.Desktop.Flow;

namespace Benchmarks.Startup;

public static class StartupBenchmark
{
    private const int WIDTH = 360;
    private const int HEIGHT = 640;
    private const string GAME_LOGIC_LINE = "[GameLogic] running";
    private static readonly TimeSpan _lineTimeout = TimeSpan.FromSeconds(60);
    private static readonly Regex _checkMilliseconds = new(@" in ([0-9.]+) ms;", RegexOptions.CultureInvariant);

    public const int DEFAULT_RUNS = 7;

    public static int Run(int runs)
    {
        if (!DisplayProbe.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"Start-up benchmark needs a display ({reason}); run it under xvfb-run.");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("startup-bench-");
        try
        {
            var client = Publish(TestSupport.RepoPaths.Combine("src", "Game.Desktop", "Game.Desktop.csproj"), Path.Combine(data.FullName, "client"));
            var raw = Publish(TestSupport.RepoPaths.Combine("bench", "RawWindow", "RawWindow.csproj"), Path.Combine(data.FullName, "raw"));
            // The client's publish put the sample content and the local server beside it; one server serves it to every run.
            var content = BundledSampleContent.Find(Path.GetDirectoryName(client)!, out var missing)
                ?? throw new InvalidOperationException($"The published client has no sample content ({missing}).");
            string[] ClientArgs(string cdn, string dataFolder) => [client, "--cdn", cdn, "--data-dir", Path.Combine(data.FullName, dataFolder), "--width", $"{WIDTH}", "--height", $"{HEIGHT}"];
            string[] rawArgs = [raw, $"{WIDTH}", $"{HEIGHT}"];
            using var server = DevServerChild.StartContentAsync(content.DevServerDll, content.CdnRoot, content.ServerModule).GetAwaiter().GetResult();
            // One untimed window of each warms the disk and shader caches.
            Time(ClientArgs(server.BaseUrl, "0"), FirstPatchWindowFrame.LINE);
            Time(rawArgs, RawWindow.LINE);
            var clientTimes = new List<double>();
            var rawTimes = new List<double>();
            Console.WriteLine($"Window {WIDTH}x{HEIGHT}, content server {server.BaseUrl}, {RenderBenchmark.THREADS_VARIABLE}={Threads()}, both published for {RuntimeInformation.RuntimeIdentifier} with ReadyToRun code");
            Console.WriteLine("| Run | Client to patch window (ms) | Raw raylib window (ms) |");
            Console.WriteLine("|---:|---:|---:|");
            for (var i = 1; i <= runs; i++)
            {
                clientTimes.Add(Time(ClientArgs(server.BaseUrl, i.ToString(CultureInfo.InvariantCulture)), FirstPatchWindowFrame.LINE));
                rawTimes.Add(Time(rawArgs, RawWindow.LINE));
                Console.WriteLine($"| {i} | {clientTimes[^1]:F0} | {rawTimes[^1]:F0} |");
            }
            var (clientMedian, rawMedian) = (Median(clientTimes), Median(rawTimes));
            Console.WriteLine($"| median | {clientMedian:F0} | {rawMedian:F0} |");
            Console.WriteLine($"Client / raw: {clientMedian / rawMedian:F2} (goal: at most 1.5)");
            // The game logic runs only when its signature checks out: a client given a content server needs the key.
            var moduleKey = Path.Combine(data.FullName, "module-signing.pub.pem");
            File.WriteAllText(moduleKey, content.ModulePublicKeyPem);
            TimeCacheCheck(runs, [.. ClientArgs(server.BaseUrl, "warm"), "--module-key", moduleKey]);
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException)
        {
            Console.Error.WriteLine("Start-up benchmark failed: " + e.Message);
            return 1;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Warm-cache starts to the game logic against the part of them the cached files' hash check took.</summary>
    private static void TimeCacheCheck(int runs, string[] warmArgs)
    {
        // Fills the cache: the unattended client answers the download prompt.
        Time([.. warmArgs, "--unattended"], GAME_LOGIC_LINE);
        Console.WriteLine();
        Console.WriteLine("| Run | Warm start to the game logic (ms) | Cached files' hash check (ms) | Check / start-up |");
        Console.WriteLine("|---:|---:|---:|---:|");
        var ratios = new List<double>();
        var checkLine = "";
        for (var i = 1; i <= runs; i++)
        {
            var output = new List<string>();
            var start = Time(warmArgs, GAME_LOGIC_LINE, output);
            checkLine = output.LastOrDefault(l => l.Contains(PackageStorage.CHECKED_LOG_PREFIX, StringComparison.Ordinal))
                ?? throw new InvalidOperationException("The client did not report its check of the cached files:\n" + string.Join('\n', output));
            var check = double.Parse(_checkMilliseconds.Match(checkLine).Groups[1].Value, CultureInfo.InvariantCulture);
            ratios.Add(check / start);
            Console.WriteLine($"| {i} | {start:F0} | {check:F1} | {ratios[^1]:F3} |");
        }
        Console.WriteLine($"Last check: {checkLine[checkLine.IndexOf(PackageStorage.CHECKED_LOG_PREFIX, StringComparison.Ordinal)..]}");
        Console.WriteLine($"Check / start-up to the game logic, median: {Median(ratios):F3} (goal: at most 0.05)");
    }

    /// <summary>Publishes <paramref name="project"/> into <paramref name="folder"/> as a release for this machine would be; returns its dll.</summary>
    private static string Publish(string project, string folder)
    {
        Console.WriteLine($"Publishing {Path.GetFileNameWithoutExtension(project)} (Release, {RuntimeInformation.RuntimeIdentifier}, ReadyToRun)...");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", folder, "--nologo" })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start dotnet publish.");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish {project} failed ({process.ExitCode}):\n{output}{errors.GetAwaiter().GetResult()}");
        }
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(project) + ".dll");
    }

    /// <summary>
    /// Milliseconds from starting `dotnet args` to <paramref name="line"/> on its stdout; the process is then stopped.
    /// The lines it printed until then go to <paramref name="printed"/> when one is given.
    /// </summary>
    private static double Time(string[] args, string line, List<string>? printed = null)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment[RenderBenchmark.THREADS_VARIABLE] = Threads();
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start dotnet.");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                seen.TrySetException(new InvalidOperationException($"{args[0]} ended before \"{line}\":\n{string.Join('\n', output)}"));
                return;
            }
            var at = watch.Elapsed.TotalMilliseconds;
            output.Enqueue(e.Data);
            if (e.Data.Contains(line, StringComparison.Ordinal))
            {
                seen.TrySetResult(at);
            }
        };
        process.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var elapsed = seen.Task.WaitAsync(_lineTimeout).GetAwaiter().GetResult();
            printed?.AddRange(output);
            return elapsed;
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"{args[0]} did not print \"{line}\" within {_lineTimeout.TotalSeconds:0} s:\n{string.Join('\n', output)}");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
        }
    }

    private static string Threads() => Environment.GetEnvironmentVariable(RenderBenchmark.THREADS_VARIABLE) is { Length: > 0 } set ? set : RenderBenchmark.PINNED_THREADS;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
