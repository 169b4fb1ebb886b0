using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>Runs the built desktop client as a child process, optionally inside xvfb-run.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Game.Desktop.dll in its own output folder (same configuration and framework as the tests), with its content beside it.</summary>
    public static string ClientDll
    {
        get
        {
            // <repo>/tests/Engine.Raylib.Tests/bin/<Configuration>/<framework>/
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
            var configuration = framework.Parent!;
            var repo = configuration.Parent!.Parent!.Parent!.Parent!;
            return Path.Combine(repo.FullName, "src", "Game.Desktop", "bin", configuration.Name, framework.Name, "Game.Desktop.dll");
        }
    }

    public static Result Run(IEnumerable<string> args, string? xvfbRun = null, IDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(xvfbRun ?? DotNet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetDirectoryName(ClientDll)!,
        };
        if (xvfbRun != null)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", DotNet() })
            {
                info.ArgumentList.Add(a);
            }
        }
        info.ArgumentList.Add(ClientDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("Game.Desktop did not exit within 90 s.");
        }
        return new Result(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string DotNet() => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
}
