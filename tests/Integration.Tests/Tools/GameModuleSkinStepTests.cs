using System.Text.RegularExpressions;
using PackTool.Sample;
using TestSupport;

namespace Integration.Tests.Tools;

/// <summary>
/// The game module's build generates its skins from its views first: a renamed node fails `dotnet build` of the module,
/// naming the view and the node when the node table still points at the old name, and at the code that still uses the
/// old field when the table follows the rename.
/// </summary>
public sealed class GameModuleSkinStepTests
{
    private const string DIALOG = "SampleDialogWindow.view.json";

    public static TheoryData<string, string, string> Renames => new()
    {
        // The node renamed, its table entry left behind: MSBuild shows the tool's error line as an error of the view.
        { "\"name\": \"Title\"", "\"name\": \"Heading\"",
            "Content/Views/Game/" + DIALOG + " : error : node 'SampleDialogWindow': ScriptViewSkin.singlePropList[0]: no node 'Frame/Header/Title' in this view ('Frame/Header' holds Heading)." },
        // The table follows: the skin's field is renamed with it, and the window's code no longer compiles.
        { "\"propName\": \"title\"", "\"propName\": \"heading\"", "SampleDialogWindow.cs(" },
    };

    [Theory]
    [MemberData(nameof(Renames))]
    public void A_renamed_node_fails_the_game_modules_build(string find, string replace, string expected)
    {
        var repo = RepoLayout.Find()!;
        using var work = new TempDir("skinstep");
        var project = CopyGameModule(repo, work.Path);
        var view = Path.Combine(work.Path, "samples", "Content", "Views", "Game", DIALOG);
        var text = File.ReadAllText(view);
        Assert.Contains(find, text);
        File.WriteAllText(view, text.Replace(find, replace, StringComparison.Ordinal));

        using var build = DotnetProcess.Run(["build", project, "-c", repo.Configuration, "-o", Path.Combine(work.Path, "out"), "-p:BuildProjectReferences=false", "-nologo"],
            TimeSpan.FromMinutes(3));
        Assert.True(build.ExitCode != 0, "the build passed:\n" + build.Output);
        Assert.True(build.Output.Replace('\\', '/').Contains(expected, StringComparison.Ordinal), $"no \"{expected}\" in:\n{build.Output}");
    }

    /// <summary>The module and its views in the same places relative to each other; every other path points back into the checkout.</summary>
    private static string CopyGameModule(RepoLayout repo, string root)
    {
        Copy(repo.SamplesGameLogic, Path.Combine(root, "samples", "GameLogic"));
        foreach (var views in new[] { "Game", "Shared" })
        {
            Copy(Path.Combine(repo.SamplesContent, "Views", views), Path.Combine(root, "samples", "Content", "Views", views));
        }
        foreach (var props in new[] { "Directory.Build.props", "Directory.Packages.props", "build/BannedSymbols.txt", "build/BannedSymbols.Engine.txt" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, props))!);
            File.Copy(Path.Combine(repo.Root, props), Path.Combine(root, props));
        }
        var project = Path.Combine(root, "samples", "GameLogic", "GameLogic.csproj");
        File.WriteAllText(project, Regex.Replace(File.ReadAllText(project), "\"(\\.\\./[^\"]*)\"",
            m => m.Groups[1].Value.StartsWith("../Content/Views/", StringComparison.Ordinal)
                ? m.Value
                : "\"" + Path.GetFullPath(Path.Combine(repo.SamplesGameLogic, m.Groups[1].Value)) + "\""));
        return project;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal))
            {
                continue;
            }
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
