/*
 * Runs the pack build on a temporary copy of the sample views and checks that a view which cannot
 * bind stops it with a precise message. CopyViews fills the content folder, Edit breaks one file
 * in place, and Build runs the command and hands back its exit code and error text. Component
 * types come from the module paths given to Build, so one test emits a small assembly to show that
 * a view can use a component defined there. The last test compares the checked-in view schema with
 * a freshly generated one.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine.Core.Scene;
using Engine.UI.Templates;
using PackTool.Build;
using PackTool.Views;
using TestSupport;

namespace GameScript.Base.Tests.Ui;

/// <summary>What the client's build runs to pack the content: a broken view fails it naming the file and the node.</summary>
public sealed class ViewCheckTests : IDisposable
{
    private const string DIALOG = "Views/Game/SampleDialogWindow.view.json";
    private const string CONFIRM = "Views/UIConfirm.view.json";
    private static readonly string _gameLogic = Path.Combine(AppContext.BaseDirectory, "modules", "GameLogic.dll");
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Content => Path.Combine(_dir.Path, "content");

    /// <summary>
    /// Kept beside the content folder, not inside it, so a test can delete it or test for its
    /// existence without touching the views.
    /// </summary>
    private string Output => Path.Combine(_dir.Path, "out");

    /// <summary>The sample's views and pack description: all a build needs to bind the views.</summary>
    private void CopyViews()
    {
        var views = RepoPaths.Combine("samples", "Content", "Views");
        foreach (var file in Directory.EnumerateFiles(views, "*.json", SearchOption.AllDirectories))
        {
            // Subfolders are kept, because the view constants and the expected error paths are
            // relative to the content root.
            var target = Path.Combine(Content, "Views", Path.GetRelativePath(views, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.Copy(RepoPaths.Combine("samples", "Content", "pack.json"), Path.Combine(Content, "pack.json"));
    }

    /// <summary>
    /// Replaces every occurrence of the text. The Contains check makes a test fail here if the
    /// sample no longer holds that text, instead of going on with an unbroken view.
    /// </summary>
    private void Edit(string view, string find, string replace)
    {
        var path = Path.Combine(Content, view);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }

    /// <summary>
    /// Normal output is discarded. Trailing line breaks are trimmed from the errors, so a clean
    /// build compares equal to (0, "").
    /// </summary>
    private (int ExitCode, string Error) Build(params string[] modules)
    {
        var error = new StringWriter();
        var code = BuildCommand.Run(new BuildOptions { ContentRoot = Content, OutputRoot = Output, Version = "2025-01-01-0000", Modules = modules }, TextWriter.Null, error);
        return (code, error.ToString().TrimEnd());
    }

    /// <summary>
    /// Each row gives a label, the view, the text to find, its replacement and the start of the
    /// expected message. The renamed node is reported at the view's root, because the reference to
    /// it sits in the ScriptViewSkin table there. The invalid JSON row ends at the colon, leaving
    /// the parser's own detail unchecked.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BrokenViews => new()
    {
        { "misspelt property", DIALOG, "\"Color\": \"#D8C8A0\"", "\"Colr\": \"#D8C8A0\"",
            "node 'SampleDialogWindow/Frame': Image has no settable property 'Colr'; did you mean 'Color'?" },
        { "unknown component", CONFIRM, "{\"type\": \"Button\"}", "{\"type\": \"Buton\"}",
            "node 'UIConfirm/panel/btnOk': unknown component type 'Buton'; did you mean 'Button'?" },
        { "bad node reference", DIALOG, "\"ref\": \"Frame/Body/Message\"", "\"ref\": \"Frame/Body/Mesage\"",
            "node 'SampleDialogWindow': ScriptViewSkin.singlePropList[1].propVal: no node 'Frame/Body/Mesage' in this template; did you mean 'Frame/Body/Message'?" },
        { "renamed node", DIALOG, "\"name\": \"Message\"", "\"name\": \"Msg\"",
            "node 'SampleDialogWindow': ScriptViewSkin.singlePropList[1].propVal: no node 'Frame/Body/Message' in this template ('Frame/Body' holds Msg)." },
        { "invalid JSON", DIALOG, "\"name\": \"Title\",", "\"name\": \"Title\"",
            "node 'SampleDialogWindow/Frame/Header/Title': invalid JSON: " },
    };

    [Theory]
    [MemberData(nameof(BrokenViews))]
    public void A_broken_view_fails_the_build_naming_the_file_and_the_node_before_anything_is_written(string kind, string view, string find, string replace, string expected)
    {
        CopyViews();
        // A passing build first proves that the later failure comes from the edit alone.
        Assert.True(Build(_gameLogic).ExitCode == 0, "the sample's views bind as they are");
        // Without this the output of the first build would make the final check fail.
        Directory.Delete(Output, recursive: true);

        Edit(view, find, replace);
        var (code, error) = Build(_gameLogic);
        // The row's label is passed as the failure message, to show which breakage went unnoticed.
        Assert.True(code == 1, kind);
        // The line MSBuild lifts out of the command's output as an error of that file.
        Assert.StartsWith($"{Path.Combine(Content, view)}: error: {expected}", error);
        Assert.False(Directory.Exists(Output), "nothing is packed from broken content");
    }

    [Fact]
    public void Views_bind_against_the_view_components_of_the_game_module()
    {
        CopyViews();
        var module = Path.Combine(_dir.Path, "BadgeModule.dll");
        File.WriteAllBytes(module, ModuleWithBadge());
        // The new component goes next to the CanvasGroup, with a caption for the emitted field to
        // receive.
        Edit(DIALOG, "{\"type\": \"CanvasGroup\"}", "{\"type\": \"CanvasGroup\"}, {\"type\": \"Badge\", \"caption\": \"新\"}");

        // Built with no modules, the type is unknown, and the message ends without a suggestion.
        Assert.StartsWith($"{Path.Combine(Content, DIALOG)}: error: node 'SampleDialogWindow': unknown component type 'Badge'.", Build().Error);
        // The same content now binds, so the module alone made the difference.
        Assert.Equal((0, ""), Build(module));

        // This edits the already edited file: the type stays known and just the key is wrong,
        // which moves the error from the component to its property.
        Edit(DIALOG, "\"caption\"", "\"captoin\"");
        Assert.StartsWith($"{Path.Combine(Content, DIALOG)}: error: node 'SampleDialogWindow': Badge has no settable property 'captoin'; did you mean 'caption'?", Build(module).Error);
    }

    [Fact]
    public void The_checked_in_schema_is_the_one_the_component_registry_gives()
    {
        var schema = GenSchemaCommand.Generate(_gameLogic);
        // The whole text is compared, so a registry change that alters the schema fails here until
        // the checked-in file is generated again.
        Assert.Equal(schema, File.ReadAllText(RepoPaths.Combine("samples", "Content", "Views", "view.schema.json")));
        // Each component lists what views may set on it, so an editor flags a misspelt key.
        using var doc = System.Text.Json.JsonDocument.Parse(schema);
        var image = doc.RootElement.GetProperty("$defs").GetProperty("component-Image");
        Assert.False(image.GetProperty("additionalProperties").GetBoolean());
        Assert.True(image.GetProperty("properties").TryGetProperty("color", out _));
        // The camel-case key is listed by name, while the capitalised spelling, which the sample
        // views use, is accepted through a pattern.
        Assert.True(image.GetProperty("patternProperties").TryGetProperty("^Color$", out _));
    }

    /// <summary>A game module of one view component, "Badge" (class BadgeModule.Badge), with a settable field "caption".</summary>
    private static byte[] ModuleWithBadge()
    {
        // This builder can save its assembly to a stream, which gives the build a real DLL to
        // load.
        var builder = new PersistedAssemblyBuilder(new AssemblyName("BadgeModule"), typeof(object).Assembly);
        var module = builder.DefineDynamicModule("BadgeModule");
        var badge = module.DefineType("BadgeModule.Badge", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Component));
        // The attribute's argument is the name that views write as "type"; the class name is not
        // used for that.
        badge.SetCustomAttribute(new CustomAttributeBuilder(typeof(ViewComponentAttribute).GetConstructor([typeof(string)])!, ["Badge"]));
        badge.DefineField("caption", typeof(string), FieldAttributes.Public);
        badge.DefineDefaultConstructor(MethodAttributes.Public);
        // The type must be completed before the assembly is saved.
        badge.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
