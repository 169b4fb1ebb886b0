/*
 * Compares start-up reads done ahead by BootPrefetch with direct reads of the same built-in files.
 * Start takes the folder to read and Install makes the result available to BuiltinViews and the
 * version record. The tests then alter or remove files, or record exceptions, to tell which source
 * was used and when an error surfaces.
 */
using Engine.Core.Platform;
using Engine.UI.Templates;
using Game.BaseSystem;
using GameScript.Base.Tests.Version;
using TestSupport;

namespace GameScript.Base.Tests.Boot;

/// <summary>Files read ahead on a worker give the start-up what reading them on the main thread gives, failures included.</summary>
public class BootPrefetchTests
{
    private const string NAME = FsmPatchPrepare.PATCH_WINDOW_TEMPLATE;

    [Fact]
    public void The_prefetched_patch_window_is_the_authored_one_and_later_copies_come_from_the_file()
    {
        using var fixture = new PatchWindowFixture();
        BootPrefetch.Start(Application.StreamingAssetsPath).Install();

        var first = fixture.Open();
        Assert.NotNull(first.Skin.textVer);
        Assert.NotNull(first.Skin.slider);
        // Taken once: the next copy is read again, as every copy was before.
        File.WriteAllText(BuiltinViews.PathOf(Application.StreamingAssetsPath, NAME), "{ broken");
        // The file was broken after the prefetched copy was used, so this failure shows that the
        // second copy is read from disk.
        Assert.Throws<ViewTemplateException>(() => BuiltinViews.Instantiate(NAME));
    }

    /// <summary>
    /// The cases are a missing file, valid JSON naming an unknown component, and text that is not
    /// valid JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"name\": \"PatchWindow\", \"root\": { \"name\": \"PatchWindow\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] } }")]
    [InlineData("{ broken")]
    public void A_template_that_cannot_be_read_fails_on_the_main_thread_as_a_direct_read_does(string? template)
    {
        using var builtin = new TempDir("prefetch");
        if (template != null)
        {
            File.WriteAllText(BuiltinViews.PathOf(builtin.Path, NAME), template);
        }
        using var fresh = new FreshVersionHost(builtin);
        // Read before any prefetch is installed, as the reference for the exception's type and
        // message.
        var direct = Record.Exception(() => BuiltinViews.Instantiate(NAME));
        Assert.True(direct is FileNotFoundException or ViewTemplateException, direct?.ToString());

        BootPrefetch.Start(builtin.Path).Install();
        var prefetched = Record.Exception(() => BuiltinViews.Instantiate(NAME));
        Assert.IsType(direct!.GetType(), prefetched);
        // Equal messages mean that reading ahead neither wraps nor rewords the failure.
        Assert.Equal(direct.Message, prefetched!.Message);
    }

    [Fact]
    public void A_prefetch_of_another_folder_is_not_used()
    {
        using var fixture = new PatchWindowFixture();
        using var other = new TempDir("prefetch");
        File.Copy(BuiltinViews.PathOf(Application.StreamingAssetsPath, NAME), BuiltinViews.PathOf(other.Path, NAME));
        // The template now exists only in the other folder. If the prefetch were used regardless
        // of its folder, the call below would succeed instead of throwing.
        File.Delete(BuiltinViews.PathOf(Application.StreamingAssetsPath, NAME));
        BootPrefetch.Start(other.Path).Install();

        Assert.Throws<FileNotFoundException>(() => BuiltinViews.Instantiate(NAME));
    }

    [Fact]
    public void An_unreadable_version_record_read_ahead_logs_its_error_when_the_record_is_first_used()
    {
        using var builtin = new TempDir("prefetch");
        // The closing brace is missing, so the record cannot be parsed.
        File.WriteAllText(Path.Combine(builtin.Path, "VersionInfo.json"), "{ \"BundleVersion\": 7 ");
        using var log = new LogCapture();
        using var fresh = new FreshVersionHost(builtin);
        BootPrefetch.Start(builtin.Path).Install();
        // Installing the failed read stays silent; its error is held until PackInfo is first read.
        Assert.DoesNotContain(log.Messages, m => m.Contains(builtin.Path, StringComparison.Ordinal));

        var info = Game.VersionManager.PackInfo;

        // The 7 in the broken record is not picked up; the defaults apply as a whole.
        Assert.Equal("0.0.0", info.BundleVersion);
        var line = Assert.Single(log.Messages, m => m.Contains("[VersionInfo] built-in record", StringComparison.Ordinal));
        Assert.StartsWith($"[VersionInfo] built-in record {Path.Combine(builtin.Path, "VersionInfo.json")} unreadable, using defaults: ", line);
    }
}
