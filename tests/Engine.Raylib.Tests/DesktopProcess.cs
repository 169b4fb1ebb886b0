using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>Runs the built desktop client to its end from its own output folder.</summary>
internal static class DesktopProcess
{
    public static DotnetProcess Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        DotnetProcess.Run([RepoPaths.ClientDll, .. args], TimeSpan.FromSeconds(90), Path.GetDirectoryName(RepoPaths.ClientDll), environment);
}
