using System.Collections;
using System.Text.RegularExpressions;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.UI.Texts;
using Game.BaseSystem;
using PackTool.Sample;
using TestSupport;

namespace Integration.Tests.Boot;

/// <summary>
/// Two builds of the game-logic module that differ in one on-screen string are packed and served one
/// after the other; the same client, not rebuilt, shows the new string after patching. The module's symbols
/// ship with it, so a failure in the downloaded code is logged with its source file and line.
/// </summary>
public sealed class HotUpdateDemonstrationTests
{
    private const string V1_TEXT = "GameLogic 运行中";
    private const string V2_TEXT = "GameLogic 运行中 v2";
    private const string FAILING_PROBE = "FailingProbe";

    [Fact]
    public void The_client_runs_the_new_game_logic_after_patching_without_a_rebuild()
    {
        var repo = RepoLayout.Find()!;
        using var work = new TempDir("hotupdate");
        var v2Module = BuildChangedGameLogic(repo, work.Combine("gamelogic-v2"));
        var builder = new SampleContentBuilder(repo, work.Combine("content"));
        var v1 = builder.Build("2025-07-01-0000");
        using var server = DevServerProcess.StartContent(v1.CdnRoot);
        using var data = new TempDir("hotupdatedata");

        using (var first = new PatchFlowRun(v1, server.BaseUrl, data.Path))
        {
            first.Boot();
            first.StepUntil(() => first.FoundUpdates == 1, "the first download prompt");
            first.PressOnlyBox();
            first.StepUntil(() => first.GameLogicRunning, "the first game logic");
            Assert.Equal(V1_TEXT, RunningTitle());
        }

        // The new module is packed as a newer version into the folder the same server serves.
        builder.GameLogicDll = v2Module;
        var v2 = builder.Build("2025-07-02-0000");

        // A restarted client: a new host starts without the first run's module.
        using var second = new PatchFlowRun(v2, server.BaseUrl, data.Path);
        second.Boot();
        second.StepUntil(() => second.FoundUpdates == 1, "the second download prompt");
        // Only the changed module and its signature need fetching.
        var names = BundleNames(v2);
        Assert.Equal(["hotupdate_GameLogic.dll", "signatures_GameLogic.dll.sig", "symbols_GameLogic.pdb"], PatchManager.Instance.Downloader!.FileNames.Select(f => names[f]).Order(StringComparer.Ordinal));
        second.PressOnlyBox();
        second.StepUntil(() => second.GameLogicRunning, "the second game logic");
        Assert.Equal(V2_TEXT, RunningTitle());

        using var log = new LogCapture();
        var probe = DllHotUpdate.GetScriptEntranceAsm()!.GetType(FAILING_PROBE)!;
        SingletonHost.StartCoroutine((IEnumerator)probe.GetMethod("CoFail")!.Invoke(null, null)!);
        second.StepUntil(() => log.Contains("v2 failed"), "the failing stepped task of the new module");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("v2 failed", StringComparison.Ordinal)
            && e.Message.Contains(FAILING_PROBE + ".cs:line 8", StringComparison.Ordinal));
    }

    private static string RunningTitle()
    {
        var root = SceneManager.RootObjects.Single(o => o.Name == "GameLogicRunning");
        return root.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!.Text;
    }

    /// <summary>Bundle names by file name, from the served manifest of <paramref name="content"/>.</summary>
    private static Dictionary<string, string> BundleNames(SampleContent content)
    {
        var path = Path.Combine(content.CdnRoot, SampleContentFixture.SERVER_FOLDER, "DefaultPackage_" + content.Version + ".json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("Bundles").EnumerateArray()
            .ToDictionary(b => b.GetProperty("FileName").GetString()!, b => b.GetProperty("Name").GetString()!);
    }

    /// <summary>Builds a copy of the sample game logic whose running screen says <see cref="V2_TEXT"/>.</summary>
    private static string BuildChangedGameLogic(RepoLayout repo, string folder)
    {
        foreach (var file in Directory.EnumerateFiles(repo.SamplesGameLogic, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(repo.SamplesGameLogic, file);
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal))
            {
                continue;
            }
            var target = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The build settings come along, with the banned-API lists they name.
        foreach (var props in new[] { "Directory.Build.props", "Directory.Packages.props", "build/BannedSymbols.txt", "build/BannedSymbols.Engine.txt" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, props))!);
            File.Copy(Path.Combine(repo.Root, props), Path.Combine(folder, props));
        }
        var view = Path.Combine(folder, "RunningView.cs");
        var source = File.ReadAllText(view);
        Assert.Contains("\"" + V1_TEXT + "\"", source);
        File.WriteAllText(view, source.Replace("\"" + V1_TEXT + "\"", "\"" + V2_TEXT + "\"", StringComparison.Ordinal));
        // A stepped task that fails, its throw on line 8.
        File.WriteAllText(Path.Combine(folder, FAILING_PROBE + ".cs"), $$"""
            using System.Collections;

            public static class {{FAILING_PROBE}}
            {
                public static IEnumerator CoFail()
                {
                    yield return null;
                    throw new System.InvalidOperationException("v2 failed");
                }
            }
            """);
        var project = Path.Combine(folder, "GameLogic.csproj");
        // The copy lives elsewhere: every relative path of the project file points back into the checkout.
        File.WriteAllText(project, Regex.Replace(File.ReadAllText(project), "\"(\\.\\./[^\"]*)\"",
            m => "\"" + Path.GetFullPath(Path.Combine(repo.SamplesGameLogic, m.Groups[1].Value)) + "\""));

        var output = Path.Combine(folder, "out");
        using var build = DotnetProcess.Run(["build", project, "-c", repo.Configuration, "-o", output, "-p:BuildProjectReferences=false", "-v", "q", "-nologo"], TimeSpan.FromMinutes(3));
        Assert.True(build.ExitCode == 0, "building the changed game logic failed:\n" + build.Output);
        return Path.Combine(output, "GameLogic.dll");
    }
}
