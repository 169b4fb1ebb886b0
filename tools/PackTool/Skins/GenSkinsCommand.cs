namespace PackTool.Skins;

/// <summary>
/// gen-skins [--views DIR] [--out DIR] [--namespace NS] [--check]: writes one skin class per view template of
/// the folder (not its subfolders) that has a node table. The defaults are the base layer's views and skins; a
/// game module names its own views folder, output folder and namespace. With --check nothing is written; the
/// exit code is 1 when a generated file is missing or differs.
/// </summary>
public static class GenSkinsCommand
{
    public const string DEFAULT_VIEWS = "samples/Content/Views";
    public const string DEFAULT_OUT = "src/GameScript.Base/ui/goskin";

    public static int Run(string[] args)
    {
        var views = DEFAULT_VIEWS;
        var output = DEFAULT_OUT;
        var ns = SkinGenerator.NAMESPACE;
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--views" when i + 1 < args.Length:
                    views = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--namespace" when i + 1 < args.Length && SkinGenerator.IsNamespace(args[i + 1]):
                    ns = args[++i];
                    break;
                case "--check":
                    check = true;
                    break;
                default:
                    throw new UsageException($"unknown argument '{args[i]}'");
            }
        }
        try
        {
            var results = Generate(views, ns);
            return check ? Check(results, output) : Write(results, output);
        }
        catch (Exception e) when (e is Engine.UI.ViewTemplateException or IOException or UnauthorizedAccessException)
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
        // Node tables may name the base layer's view components (red dots, tap-outside panels): load its assembly
        // so the registry's scan finds them, as it does in the game.
        _ = typeof(goskin.ScriptViewSkin).Assembly;
        var results = new List<(string, string)>();
        // A subfolder holds another module's views, generated with its own namespace.
        var files = Directory.GetFiles(viewsFolder, "*.view.json", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        var parts = new Engine.UI.FolderViewPartResolver(SharedPartsFolder(viewsFolder));
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(viewsFolder, file).Replace('\\', '/');
            var template = Engine.UI.ViewTemplateLoader.Parse(File.ReadAllText(file), relative, parts);
            var source = SkinGenerator.Generate(template, relative, ns);
            if (source != null)
            {
                results.Add((SkinGenerator.ClassName(template) + ".cs", source));
            }
        }
        return results;
    }

    // A module's views sit in a subfolder of the content's views; the shared parts stay beside the top folder.
    private static string SharedPartsFolder(string viewsFolder)
    {
        var own = Path.Combine(viewsFolder, Engine.UI.ViewTemplateLoader.SHARED_PARTS_FOLDER);
        var beside = Path.Combine(viewsFolder, "..", Engine.UI.ViewTemplateLoader.SHARED_PARTS_FOLDER);
        return Directory.Exists(own) || !Directory.Exists(beside) ? own : beside;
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
        return stale == 0 ? 0 : 1;
    }
}
