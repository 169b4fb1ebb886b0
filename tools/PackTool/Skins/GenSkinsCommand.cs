using System.CommandLine;
using CommandLineSupport;

namespace PackTool.Skins;

/// <summary>
/// gen-skins [--views DIR] [--out DIR] [--namespace NS] [--check]: writes one skin class per node table of the
/// view templates of the folder (not its subfolders): a view's own, and one per list item template inside it.
/// The defaults are the base layer's views and skins; a game module names its own views folder, output folder
/// and namespace. Generated files no view defines any more are deleted. With --check nothing is written; the
/// exit code is 1 when a generated file is missing, differs or is left over.
/// </summary>
public static class GenSkinsCommand
{
    public const string DEFAULT_VIEWS = "samples/Content/Views";
    public const string DEFAULT_OUT = "src/GameScript.Base/ui/goskin";

    public static Command Create()
    {
        var views = CommandLines.Text("--views", "DIR", $"views folder (default: {DEFAULT_VIEWS})");
        var output = CommandLines.Text("--out", "DIR", $"folder of the generated skins (default: {DEFAULT_OUT})");
        var ns = CommandLines.Parsed("--namespace", "NS", $"namespace of the generated classes (default: {SkinGenerator.NAMESPACE})",
            static text => SkinGenerator.IsNamespace(text) ? text : null, static text => $"--namespace needs a C# namespace such as GameLogic.Skins, got '{text}'");
        var check = CommandLines.Flag("--check", "write nothing; exit 1 when a generated file is missing, differs or is left over");
        var command = new Command("gen-skins", "generate the skin classes of the views' node tables") { views, output, ns, check };
        command.SetAction(r => Run(r.GetValue(views) ?? DEFAULT_VIEWS, r.GetValue(output) ?? DEFAULT_OUT, r.GetValue(ns) ?? SkinGenerator.NAMESPACE, r.IsSet(check)));
        return command;
    }

    public static int Run(string views, string output, string ns, bool check)
    {
        try
        {
            var results = Generate(views, ns);
            return check ? Check(results, output) : Write(results, output);
        }
        catch (Engine.UI.Templates.ViewTemplateException e)
        {
            Console.Error.WriteLine(ViewErrors.Line(e, views));
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"gen-skins: {e.Message}");
            return 1;
        }
    }

    /// <summary>File name and source of every skin the views in <paramref name="viewsFolder"/> define, sorted by file name.</summary>
    public static List<(string FileName, string Source)> Generate(string viewsFolder, string ns = SkinGenerator.NAMESPACE)
    {
        if (!Directory.Exists(viewsFolder))
        {
            throw new IOException($"views folder '{viewsFolder}' does not exist.");
        }
        Views.ViewCheck.LoadBaseLayer();
        var results = new List<(string, string)>();
        var madeBy = new Dictionary<string, string>(StringComparer.Ordinal);
        // A subfolder holds another module's views, generated with its own namespace.
        var files = Directory.GetFiles(viewsFolder, "*.view.json", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        var parts = new Engine.UI.Templates.FolderViewPartResolver(SharedPartsFolder(viewsFolder));
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(viewsFolder, file).Replace('\\', '/');
            var template = Engine.UI.Templates.ViewTemplateLoader.Parse(File.ReadAllText(file), relative, parts);
            foreach (var skin in SkinGenerator.Generate(template, relative, ns))
            {
                if (!madeBy.TryAdd(skin.ClassName, relative))
                {
                    throw new Engine.UI.Templates.ViewTemplateException(relative, skin.NodePath, $"its skin class '{skin.ClassName}' is also made by {madeBy[skin.ClassName]}.");
                }
                results.Add((skin.ClassName + ".cs", skin.Source));
            }
        }
        results.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return results;
    }

    // A module's views sit in a subfolder of the content's views; the shared parts stay beside the top folder.
    private static string SharedPartsFolder(string viewsFolder)
    {
        var own = Path.Combine(viewsFolder, Engine.UI.Templates.ViewTemplateLoader.SHARED_PARTS_FOLDER);
        var beside = Path.Combine(viewsFolder, "..", Engine.UI.Templates.ViewTemplateLoader.SHARED_PARTS_FOLDER);
        return Directory.Exists(own) || !Directory.Exists(beside) ? own : beside;
    }

    /// <summary>
    /// Generated files in <paramref name="output"/> that <paramref name="results"/> no longer hold: skins of nodes
    /// renamed or removed from their views, which would still compile and bind nothing.
    /// </summary>
    public static List<string> LeftOver(List<(string FileName, string Source)> results, string output)
    {
        if (!Directory.Exists(output))
        {
            return [];
        }
        var made = results.Select(r => r.FileName).ToHashSet(StringComparer.Ordinal);
        var files = Directory.GetFiles(output, "*.cs", SearchOption.TopDirectoryOnly)
            .Where(f => !made.Contains(Path.GetFileName(f)) && File.ReadAllText(f).StartsWith(SkinGenerator.HEADER, StringComparison.Ordinal))
            .ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static int Write(List<(string FileName, string Source)> results, string output)
    {
        Directory.CreateDirectory(output);
        foreach (var (name, source) in results)
        {
            var path = Path.Combine(output, name);
            if (File.Exists(path) && File.ReadAllText(path) == source)
            {
                Console.WriteLine($"gen-skins: {name} is up to date");
                continue;
            }
            File.WriteAllText(path, source);
            Console.WriteLine($"gen-skins: wrote {path}");
        }
        foreach (var path in LeftOver(results, output))
        {
            File.Delete(path);
            Console.WriteLine($"gen-skins: deleted {path}; no view defines its skin any more");
        }
        return 0;
    }

    private static int Check(List<(string FileName, string Source)> results, string output)
    {
        var stale = 0;
        foreach (var (name, source) in results)
        {
            var path = Path.Combine(output, name);
            if (!File.Exists(path) || File.ReadAllText(path) != source)
            {
                Console.Error.WriteLine($"gen-skins: {path} is missing or out of date; run PackTool gen-skins.");
                stale++;
            }
        }
        foreach (var path in LeftOver(results, output))
        {
            Console.Error.WriteLine($"gen-skins: {path} is left over: no view defines its skin any more; run PackTool gen-skins.");
            stale++;
        }
        return stale == 0 ? 0 : 1;
    }
}
