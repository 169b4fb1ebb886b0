/*
 * Feeds images to SupplementaryMetadata.Load and checks the result code for each kind of input.
 * Real files of the running modules are accepted, and generated images stand for other builds,
 * unshipped modules and modules loaded at run time. Accepted modules stay registered by name, so
 * the order of loads within a test matters: a refused load must come before the accepted one for
 * the same module.
 */
using System.Reflection;
using Engine.Modules.Loading;
using Engine.Modules.Metadata;
using TestSupport;

namespace Engine.Modules.Tests;

public class SupplementaryMetadataTests
{
    private static byte[] FileOf(Assembly assembly) => File.ReadAllBytes(assembly.Location);

    /// <summary>
    /// Holds names instead of bytes, so that a test case is readable in the results; the test turns
    /// a name into its image.
    /// </summary>
    public static TheoryData<string, MetadataLoadResult> RejectedInputs => new()
    {
        { "empty", MetadataLoadResult.BAD_IMAGE },
        { "text", MetadataLoadResult.BAD_IMAGE },
        { "truncated module", MetadataLoadResult.BAD_IMAGE },
        { "portable symbols", MetadataLoadResult.PDB_BAD_FILE },
        { "mixed native image", MetadataLoadResult.NOT_IMPLEMENT },
        { "module the application does not ship", MetadataLoadResult.AOT_ASSEMBLY_NOT_FIND },
    };

    [Theory]
    [MemberData(nameof(RejectedInputs))]
    public void Rejects_bytes_that_are_no_image_of_a_shipped_module(string input, MetadataLoadResult expected)
    {
        // A genuine module file, cut to its first 512 bytes for the truncated case, so it begins
        // correctly and then ends too early.
        var own = FileOf(typeof(SupplementaryMetadataTests).Assembly);
        var bytes = input switch
        {
            "empty" => [],
            "text" => "{\"not\":\"a module\"}"u8.ToArray(),
            "truncated module" => own[..512],
            "portable symbols" => File.ReadAllBytes(Path.ChangeExtension(typeof(SupplementaryMetadataTests).Assembly.Location, ".pdb")),
            "mixed native image" => ModuleImages.WithoutIlOnlyFlag(ModuleImages.WithTypes("Mixed.Native", ["A"])),
            _ => ModuleImages.WithTypes("Not.Shipped.Anywhere", ["A"]),
        };

        Assert.Equal(expected, SupplementaryMetadata.Load(bytes, MetadataImageMode.SuperSet));
    }

    [Fact]
    public void The_files_of_running_modules_load_once_in_either_mode()
    {
        // The core library itself, and a module that ships with the tests but may not be loaded yet.
        Assert.Equal(MetadataLoadResult.OK, SupplementaryMetadata.Load(FileOf(typeof(object).Assembly), MetadataImageMode.Consistent));
        // Framework modules lie beside the core library, so its directory gives the path without
        // loading the module first.
        var collections = Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "System.Collections.Concurrent.dll");
        Assert.Equal(MetadataLoadResult.OK, SupplementaryMetadata.Load(File.ReadAllBytes(collections), MetadataImageMode.SuperSet));
        Assert.True(SupplementaryMetadata.IsRegistered("System.Private.CoreLib"));

        // The earlier load used Consistent; asking again in the other mode still counts as a
        // repeat.
        Assert.Equal(MetadataLoadResult.HOMOLOGOUS_ASSEMBLY_HAS_LOADED,
            SupplementaryMetadata.Load(FileOf(typeof(object).Assembly), MetadataImageMode.SuperSet));
    }

    [Fact]
    public void Another_build_counts_only_as_a_superset_of_the_running_types()
    {
        var running = typeof(TempDir).Assembly.GetExportedTypes().Select(t => t.FullName!).ToList();
        // With no types, Skip(1) would remove nothing and the incomplete image would no longer
        // differ from the running module.
        Assert.NotEmpty(running);
        // One image lacks a single running type, the other has them all plus one more. Only the
        // second can serve as a superset, and neither matches exactly.
        var missingOne = ModuleImages.WithTypes("TestSupport", running.Skip(1));
        var superset = ModuleImages.WithTypes("TestSupport", running.Append("TestSupport.AddedLater"));

        Assert.Equal(MetadataLoadResult.BAD_IMAGE, SupplementaryMetadata.Load(missingOne, MetadataImageMode.SuperSet));
        Assert.Equal(MetadataLoadResult.BAD_IMAGE, SupplementaryMetadata.Load(superset, MetadataImageMode.Consistent));
        // Both refusals must leave nothing registered, otherwise the load below would be reported
        // as a repeat.
        Assert.False(SupplementaryMetadata.IsRegistered("TestSupport"));
        Assert.Equal(MetadataLoadResult.OK, SupplementaryMetadata.Load(superset, MetadataImageMode.SuperSet));
    }

    [Fact]
    public void A_module_loaded_at_run_time_takes_no_supplementary_metadata()
    {
        var image = ModuleImages.WithEntry("Runtime.Loaded.Module", "Entry", "unused");
        // Loading it first is what makes the difference: a module that is merely unknown gives
        // AOT_ASSEMBLY_NOT_FIND instead.
        ModuleRuntime.Load(image, "Runtime.Loaded.Module");

        Assert.Equal(MetadataLoadResult.HOMOLOGOUS_ONLY_SUPPORT_AOT_ASSEMBLY, SupplementaryMetadata.Load(image, MetadataImageMode.SuperSet));
    }

    [Fact]
    public void An_unknown_mode_is_refused_before_the_image_is_read()
    {
        // Three bytes are no image either, so getting the mode error and not BAD_IMAGE proves
        // which check comes first.
        Assert.Equal(MetadataLoadResult.INVALID_HOMOLOGOUS_MODE, SupplementaryMetadata.Load([1, 2, 3], (MetadataImageMode)7));
    }
}
