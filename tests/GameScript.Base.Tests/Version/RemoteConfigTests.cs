/*
 * Checks that RemoteConfig.ParseFrom swaps the static RemoteConfig.Default for a new object on
 * success and leaves it alone on failure, and that RemoteServices builds its download addresses.
 * The test runner creates a new instance of the class per test, so each case gets its own
 * GameHost, disposed afterwards.
 */
using Engine.Core.Loop;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Version;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_parse_replaces_the_whole_configuration_and_ignores_unknown_keys()
    {
        RemoteConfig.ParseFrom("""{"ReviewVersion":"1.0.5","ReviewState":1,"MinForceUpdateVersion":"1.0.0","MinHotUpdateResVer":"2024-01-01-0000","ResVer":"2024-02-02-0200","MiniGameRestartFunction":3,"Unknown":[1]}""");
        var first = RemoteConfig.Default;
        Assert.Equal(("1.0.5", EReviewState.Reviewing, "1.0.0", "2024-01-01-0000", "2024-02-02-0200", 3),
            (first.ReviewVersion, first.ReviewState, first.MinForceUpdateVersion, first.MinHotUpdateResVer, first.ResVer, first.MiniGameRestartFunction));

        // This file names ResVer alone. The other values must return to their defaults rather than
        // keep those of the first parse, so nothing is merged.
        RemoteConfig.ParseFrom("""{"ResVer":"2024-03-03-0300"}""");

        // Code still holding the earlier object keeps seeing the old values.
        Assert.NotSame(first, RemoteConfig.Default);
        Assert.Equal(("", EReviewState.Default, "", "2024-03-03-0300"),
            (RemoteConfig.Default.ReviewVersion, RemoteConfig.Default.ReviewState, RemoteConfig.Default.MinForceUpdateVersion, RemoteConfig.Default.ResVer));
    }

    /// <summary>
    /// Covers text that is not JSON, a number where a string belongs, and no content. The log line
    /// repeats the rejected content.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"ResVer\":42}")]
    [InlineData("")]
    public void A_malformed_file_is_logged_and_the_previous_configuration_stays(string content)
    {
        RemoteConfig.ParseFrom("""{"ResVer":"2024-04-04-0400"}""");
        var before = RemoteConfig.Default;
        using var log = new LogCapture();

        RemoteConfig.ParseFrom(content);

        Assert.Same(before, RemoteConfig.Default);
        Assert.Contains(log.Messages, m => m.StartsWith("RemoteConfig[" + content + "] Parse Error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// A literal null is valid JSON that yields no object, so there is neither an error to log nor
    /// anything to install.
    /// </summary>
    [Fact]
    public void An_empty_result_leaves_the_configuration_silently()
    {
        RemoteConfig.ParseFrom("""{"ResVer":"2024-05-05-0500"}""");
        var before = RemoteConfig.Default;
        using var log = new LogCapture();

        RemoteConfig.ParseFrom("null");

        Assert.Same(before, RemoteConfig.Default);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void Remote_services_put_the_file_below_each_host()
    {
        var services = new RemoteServices("http://main/StandaloneWindows64/norvel", "http://fallback/x");

        Assert.Equal("http://main/StandaloneWindows64/norvel/a.bundle", services.GetRemoteMainURL("a.bundle"));
        Assert.Equal("http://fallback/x/a.bundle", services.GetRemoteFallbackURL("a.bundle"));
    }
}
