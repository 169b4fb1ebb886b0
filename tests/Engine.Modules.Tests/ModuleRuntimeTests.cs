/*
 * Loads small modules, emitted in memory as bytes, through ModuleRuntime, then looks up a type and
 * a static method in them and invokes it. The tests check which load context a module lands in,
 * what a failure inside it reports, and how missing names and unreadable bytes are answered.
 */
using System.Runtime.Loader;
using Engine.Modules.Loading;
using TestSupport;

namespace Engine.Modules.Tests;

public class ModuleRuntimeTests
{
    [Fact]
    public void A_module_from_bytes_runs_its_entry_against_the_engine_of_the_default_context()
    {
        using var log = new LogCapture();
        var module = ModuleRuntime.Load(ModuleImages.WithEntry("Entry.Module", "GameScriptStart", "entry ran"), "Entry.Module");

        var context = AssemblyLoadContext.GetLoadContext(module)!;
        // The module gets a collectible context of its own, while the engine assemblies it refers
        // to still resolve to the ones the test uses.
        Assert.NotSame(AssemblyLoadContext.Default, context);
        Assert.True(context.IsCollectible);
        var type = ModuleRuntime.FindType(module, "GameScriptStart");
        Assert.NotNull(type);
        var run = ModuleRuntime.FindStaticMethod(type, "Run");
        Assert.NotNull(run);
        ModuleRuntime.Invoke(run);

        // The emitted entry logs through Engine.Core; the line reaching this capture proves one shared engine.
        Assert.Contains("entry ran", log.Messages);
    }

    [Fact]
    public void A_module_loaded_with_its_symbols_names_the_source_line_of_a_failure()
    {
        var (image, symbols) = ModuleImages.WithThrowingEntry("Symbols.Module", "GameScriptStart", "game code failed", "/src/Game/GameScriptStart.cs", 42);
        var withSymbols = ModuleRuntime.Load(image, "Symbols.Module", symbols);
        // The same image without symbols is the control: it shows that the source line comes from
        // the symbols and not from the image.
        var without = ModuleRuntime.Load(image, "Symbols.Module.Bare");

        // Assert.Throws accepts the exact type only, so Invoke has to surface the module's own
        // exception, not a reflection wrapper. ToString is used because it includes the stack
        // trace.
        string Trace(System.Reflection.Assembly module) =>
            Assert.Throws<InvalidOperationException>(() => ModuleRuntime.Invoke(ModuleRuntime.FindStaticMethod(ModuleRuntime.FindType(module, "GameScriptStart")!, "Run")!)).ToString();

        Assert.Contains("GameScriptStart.cs:line 42", Trace(withSymbols));
        Assert.DoesNotContain("GameScriptStart.cs", Trace(without));
    }

    [Fact]
    public void Missing_entries_are_reported_as_none_and_bad_bytes_as_bad_images()
    {
        var module = ModuleRuntime.Load(ModuleImages.WithEntry("Other.Module", "Other", "x"), "Other.Module");

        Assert.Null(ModuleRuntime.FindType(module, "GameScriptStart"));
        // The type exists here and only the method is missing, so this covers the second lookup
        // apart from the first.
        Assert.Null(ModuleRuntime.FindStaticMethod(ModuleRuntime.FindType(module, "Other")!, "Start"));
        Assert.Throws<BadImageFormatException>(() => ModuleRuntime.Load("not a module"u8.ToArray(), "Broken"));
    }
}
