/*
 * Checks the preference store against real files in a temporary directory that is deleted after
 * each test. A test saves through one store, or plants a file by hand, and then builds a new store
 * on the same path, because construction is what reads the file. The assertions on the second
 * store therefore show what reached the disk, not what the first one held in memory.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Prefs;
using TestSupport;

namespace Engine.Core.Tests;

public sealed class PreferenceStoreTests : HostFixture
{
    private readonly TempDir _dir = new("prefs");

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Saved_values_survive_a_reload_and_no_temporary_file_is_left()
    {
        var path = _dir.Combine("sub", "prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("setting_music_status_key", "1");
        // A key and value outside ASCII show that the text encoding survives the round trip.
        store.SetString("名字", "值");
        store.Save();

        var reloaded = new PreferenceStore(path);

        Assert.Equal("1", reloaded.GetString("setting_music_status_key"));
        Assert.Equal("值", reloaded.GetString("名字"));
        Assert.Equal("", reloaded.GetString("missing"));
        Assert.Equal("fallback", reloaded.GetString("missing", "fallback"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_does_not_disturb_the_saved_file()
    {
        var path = _dir.Combine("prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("k", "old");
        store.Save();
        // Cut off in mid-string, this would not parse if it were read; the load must ignore it and
        // the next save must succeed despite it.
        File.WriteAllText(path + ".tmp", "{\"k\":\"half-writ");

        Assert.Equal("old", new PreferenceStore(path).GetString("k"));

        store.SetString("k", "new");
        store.Save();
        Assert.Equal("new", new PreferenceStore(path).GetString("k"));
    }

    /// <summary>
    /// The cases are broken syntax, a valid document that is null, a number where a string is
    /// expected, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{\"k\": 5}")]
    [InlineData("")]
    public void A_corrupt_file_reads_as_empty_and_is_logged(string content)
    {
        var path = _dir.Combine("prefs.json");
        File.WriteAllText(path, content);

        var store = new PreferenceStore(path);

        Assert.Empty(store.Values);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path));
        // The unreadable file stays as it is until something is saved.
        store.Save();
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void Deleting_keys_marks_the_store_for_saving()
    {
        var path = _dir.Combine("prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("a", "1");
        store.SetString("b", "2");
        store.Save();

        store.DeleteKey("a");
        // Save writes only after a change, so a deletion that did not count as one would bring "a"
        // back on reload.
        store.Save();

        var reloaded = new PreferenceStore(path);
        Assert.False(reloaded.HasKey("a"));
        Assert.True(reloaded.HasKey("b"));
    }
}
