using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>Runs the built desktop client to its end from its own output folder, optionally inside xvfb-run.</summary>
internal static class DesktopProcess
{
    public static DotnetProcess Run(IEnumerable<string> args, string? xvfbRun = null, IReadOnlyDictionary<string, string?>? environment = null) =>
        DotnetProcess.Run([RepoPaths.ClientDll, .. args], TimeSpan.FromSeconds(90), Path.GetDirectoryName(RepoPaths.ClientDll), environment,
            xvfbRun == null ? null : [xvfbRun, "-a", "-s", "-screen 0 1280x1024x24"]);
}
