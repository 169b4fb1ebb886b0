/*
 * Creates a small game in a temp folder, a content file plus two project files, and checks that
 * the client and DevServer builds pick it up from MSBuild properties. The constructor writes the
 * game for each test, and MsBuild runs one target of a real project with the properties pointing
 * at it. The JSON it returns holds the evaluated items and properties, which the tests compare
 * with paths inside the temp folder.
 */
using System.Text.Json;
using TestSupport;

namespace Integration.Tests.Desktop;

/// <summary>
/// The client's and the DevServer's builds take the game (its module, content folder and server module) from their
/// MSBuild properties: evaluated, and their locating targets run, for a game outside the sample.
/// </summary>
public sealed class GameBuildSettingsTests : IDisposable
{
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(2);
    private readonly TempDir _game = new("othergame");

    public GameBuildSettingsTests()
    {
        Directory.CreateDirectory(_game.Combine("Content", "Views"));
        // The only content file, so the tests can expect the content items to be exactly this one
        // path.
        File.WriteAllText(_game.Combine("Content", "Views", "Home.view.json"), "{}");
        // Project and assembly names differ on purpose: Logic.csproj gives GameLogic.dll and
        // Server.csproj gives OtherServer.dll, so a build that guessed the file name from the
        // project name would fail the tests.
        WriteProject("Logic", "GameLogic");
        WriteProject("Server", "OtherServer");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_client_build_uses_the_game_module_content_and_server_module_it_is_given()
    {
        var result = MsBuild("src/Game.Desktop/Game.Desktop.csproj", "LocateSampleTools",
            ["_GameLogicDll", "_GameServerModuleFile"], ["ProjectReference", "Content", "SampleContentInput"]);

        var projects = Items(result, "ProjectReference").Select(i => i.GetProperty("FullPath").GetString()!).ToList();
        Assert.Contains(_game.Combine("Logic", "Logic.csproj"), projects);
        Assert.Contains(_game.Combine("Server", "Server.csproj"), projects);
        // Being given another game must replace the sample's projects, not add to them.
        Assert.DoesNotContain(projects, p => p.Contains($"{Path.DirectorySeparatorChar}samples{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        var view = _game.Combine("Content", "Views", "Home.view.json");
        // Equality with a one-element list also fails if sample content is still included beside
        // the given folder.
        Assert.Equal([view], Items(result, "SampleContentInput").Select(i => i.GetProperty("FullPath").GetString()));
        Assert.Equal([view], Items(result, "Content").Select(i => i.GetProperty("FullPath").GetString()));
        var properties = result.GetProperty("Properties");
        Assert.Equal(_game.Combine("Logic", "bin", RepoPaths.Configuration, "net10.0", "GameLogic.dll"), properties.GetProperty("_GameLogicDll").GetString());
        Assert.Equal("ServerModule/OtherServer.dll", properties.GetProperty("_GameServerModuleFile").GetString());
    }

    [Fact]
    public void The_devserver_build_records_the_server_module_it_is_given_as_its_default()
    {
        var result = MsBuild("tools/DevServer/DevServer.csproj", "LocateDefaultServerModule", [], ["ProjectReference", "AssemblyAttribute"]);

        Assert.Contains(_game.Combine("Server", "Server.csproj"), Items(result, "ProjectReference").Select(i => i.GetProperty("FullPath").GetString()));
        // Single fails on a missing or duplicate attribute. TryGetProperty is needed because other
        // assembly attributes may lack the _Parameter1 metadata.
        var recorded = Items(result, "AssemblyAttribute").Single(a => a.TryGetProperty("_Parameter1", out var key) && key.GetString() == "DefaultServerModule");
        Assert.Equal("ServerModule/OtherServer.dll", recorded.GetProperty("_Parameter2").GetString());
    }

    /// <summary>A project of its own whose output assembly is <paramref name="assembly"/>.dll.</summary>
    private void WriteProject(string name, string assembly)
    {
        Directory.CreateDirectory(_game.Combine(name));
        File.WriteAllText(_game.Combine(name, name + ".csproj"),
            $"""<Project Sdk="Microsoft.NET.Sdk"><PropertyGroup><TargetFramework>net10.0</TargetFramework><AssemblyName>{assembly}</AssemblyName></PropertyGroup></Project>""");
    }

    /// <summary>Runs <paramref name="target"/> of a project for this game (no build, no restore) and returns what MSBuild reports.</summary>
    private JsonElement MsBuild(string project, string target, string[] properties, string[] items)
    {
        // Properties given on the command line are global, so they override the values the project
        // files set for the same names.
        List<string> args =
        [
            "msbuild", RepoPaths.Combine(project), "-nologo", "-t:" + target, "-p:Configuration=" + RepoPaths.Configuration,
            "-p:GameModuleProject=" + _game.Combine("Logic", "Logic.csproj"),
            // Relative to the project, as MSBuild paths are.
            "-p:GameContentDir=" + Path.GetRelativePath(Path.GetDirectoryName(RepoPaths.Combine(project))!, _game.Combine("Content")),
            "-p:GameServerModuleProject=" + _game.Combine("Server", "Server.csproj"),
        ];
        // Asking for properties or items makes MSBuild print their values after the target has
        // run, so items the target adds are included.
        args.AddRange(properties.Select(p => "-getProperty:" + p));
        args.AddRange(items.Select(i => "-getItem:" + i));
        using var process = DotnetProcess.Run(args, _timeout, _game.Path);
        Assert.True(process.ExitCode == 0, $"msbuild failed:\n{process.Output}");
        // Only standard output is parsed, since it must be pure JSON; the failure message above
        // uses the combined output.
        using var doc = JsonDocument.Parse(process.StandardOutput);
        // The clone outlives the document, which is disposed on return; an element still tied to
        // it would throw when read.
        return doc.RootElement.Clone();
    }

    private static IEnumerable<JsonElement> Items(JsonElement result, string name) => result.GetProperty("Items").GetProperty(name).EnumerateArray();
}
