using System.Diagnostics;
using TestSupport;

namespace Integration.Tests.Window;

/// <summary>The WindowShots screenshot host (it references the sample game logic, which the tests never do): built, then run under xvfb-run.</summary>
public static class WindowShotsProcess
{
    private static readonly TimeSpan _limit = TimeSpan.FromMinutes(5);

    /// <summary>Builds WindowShots and runs it with <paramref name="arguments"/> on a virtual screen; fails the test if either fails.</summary>
    public static void Run(string xvfbRun, string arguments)
    {
        var repo = RepoPaths.Root;
        Exec("dotnet", $"build \"{Path.Combine(repo, "tests", "WindowShots", "WindowShots.csproj")}\" -v q", repo);
        var dll = Path.Combine(repo, "tests", "WindowShots", "bin", "Debug", "net10.0", "WindowShots.dll");
        Exec(xvfbRun, $"-a -s \"-screen 0 1280x1024x24\" dotnet \"{dll}\" {arguments}", repo);
    }

    private static void Exec(string file, string arguments, string workingDirectory)
    {
        using var process = Process.Start(new ProcessStartInfo(file, arguments)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(_limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {arguments} did not finish within {_limit.TotalMinutes} minutes");
        }
        Assert.True(process.ExitCode == 0, $"{file} {arguments} exited with {process.ExitCode}:\n{output.Result}\n{error.Result}");
    }
}
