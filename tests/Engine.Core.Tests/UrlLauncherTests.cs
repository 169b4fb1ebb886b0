/*
 * Checks which URLs the launcher passes to an attached browser callback and what it logs for each
 * request. The callback here just adds to a list, so nothing is really opened. Two hosts run one
 * after the other to show that an attachment ends with its host.
 */
using Engine.Core.Loop;
using Engine.Core.Platform;
using TestSupport;

namespace Engine.Core.Tests;

public sealed class UrlLauncherTests
{
    [Fact]
    public void Urls_are_logged_always_and_reach_a_browser_only_when_one_is_attached_to_the_host()
    {
        using var log = new LogCapture();
        var opened = new List<string>();
        using (new GameHost())
        {
            UrlLauncher.Open("https://dl.example.test/package/a.apk");
            UrlLauncher.Attach(opened.Add);
            UrlLauncher.Open("http://dl.example.test/package/b.apk");
            // A browser is attached by now, so only the scheme check can keep this and the next
            // string out of the list.
            UrlLauncher.Open("file:///etc/passwd");
            UrlLauncher.Open("xdg-open; rm -rf ~");
        }
        // Nothing is attached to this second host, so its URL is logged but must not reach the
        // earlier callback.
        using (new GameHost())
        {
            UrlLauncher.Open("https://dl.example.test/package/c.apk");
        }

        Assert.Equal(["http://dl.example.test/package/b.apk"], opened);
        Assert.Equal(
            [
                "[UrlLauncher] open URL (no browser attached): https://dl.example.test/package/a.apk",
                "[UrlLauncher] open URL: http://dl.example.test/package/b.apk",
                "[UrlLauncher] not opened, not an http(s) URL: file:///etc/passwd",
                "[UrlLauncher] not opened, not an http(s) URL: xdg-open; rm -rf ~",
                "[UrlLauncher] open URL (no browser attached): https://dl.example.test/package/c.apk",
            ],
            log.Messages.Where(m => m.StartsWith("[UrlLauncher]", StringComparison.Ordinal)));
    }
}
